using System;

namespace Engine.Rendering;

/// <summary>
/// An image: either a file by content path (loaded by the backend) or pixels made in code. Generated
/// pixels are stored row by row from the bottom row up; <see cref="Apply"/> tells the backend to upload them again.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color[]? pixels;
    private int widthValue;
    private int heightValue;

    /// <summary>A texture from a content file; <paramref name="width"/> and <paramref name="height"/> describe it when known.</summary>
    public Texture2D(string path, int width = 0, int height = 0)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        this.path = path;
        widthValue = width;
        heightValue = height;
        name = path;
    }

    /// <summary>A generated texture, filled with transparent black.</summary>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        widthValue = width;
        heightValue = height;
        pixels = new Color[width * height];
        name = "Generated";
    }

    /// <summary>Content path of the image file; null for a generated texture.</summary>
    public string? path { get; }

    public override int width => widthValue;

    public override int height => heightValue;

    public bool isGenerated => pixels is not null;

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int version { get; private set; }

    /// <summary>Point sampling instead of bilinear filtering.</summary>
    public bool pointFilter { get; set; }

    public Color GetPixel(int x, int y) => Pixels()[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => Pixels()[Index(x, y)] = color;

    /// <summary>The pixels, bottom row first; a generated texture only.</summary>
    public ReadOnlySpan<Color> GetPixels() => Pixels();

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        Color[] target = Pixels();
        if (colors.Length != target.Length)
        {
            throw new ArgumentException($"Expected {target.Length} pixels, got {colors.Length}", nameof(colors));
        }
        colors.CopyTo(target);
    }

    /// <summary>The backend reports the size of a file texture once it loaded it.</summary>
    internal void SetLoadedSize(int loadedWidth, int loadedHeight)
    {
        widthValue = loadedWidth;
        heightValue = loadedHeight;
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => version++;

    private Color[] Pixels() =>
        pixels ?? throw new InvalidOperationException($"Texture '{name}' is loaded from a file; its pixels are not readable");

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {width}x{height}");
        }
        return (y * width) + x;
    }
}
