using System;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>An off-screen picture a camera draws into, with a colour buffer and a depth buffer.</summary>
[ContentType("renderTexture")]
public sealed class RenderTexture : Texture
{
    private int widthValue = 256;
    private int heightValue = 256;
    private int depthValue = 24;

    public RenderTexture()
        : this(256, 256)
    {
    }

    public RenderTexture(int width, int height, int depth = 24)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (depth is not (0 or 16 or 24 or 32))
        {
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "Depth bits must be 0, 16, 24 or 32");
        }
        widthValue = width;
        heightValue = height;
        depthValue = depth;
        name = "RenderTexture";
    }

    /// <summary>Pixels across; changing the size makes the backend build a new target.</summary>
    public override int width => widthValue;

    public override int height => heightValue;

    /// <summary>Authored size: [width, height].</summary>
    public System.Numerics.Vector2 size
    {
        get => new(widthValue, heightValue);
        set
        {
            if (value.X < 1 || value.Y < 1 || value.X > 8192 || value.Y > 8192)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A render texture is 1 to 8192 pixels on each side");
            }
            widthValue = (int)value.X;
            heightValue = (int)value.Y;
        }
    }

    /// <summary>Bits of the depth buffer (0, 16, 24 or 32).</summary>
    public int depth
    {
        get => depthValue;
        set => depthValue = value is 0 or 16 or 24 or 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Depth bits must be 0, 16, 24 or 32");
    }

    /// <summary>True after <see cref="Release"/> until the texture is drawn into or shown again.</summary>
    public bool released { get; private set; }

    /// <summary>Frees the GPU buffers; using the texture again makes new ones.</summary>
    public void Release() => released = true;

    /// <summary>The backend calls this when it made the GPU buffers again.</summary>
    internal void MarkInUse() => released = false;
}
