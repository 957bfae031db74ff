using System;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// A line of text drawn over the screen (for developer scenes and debug read-outs), on an optional
/// backing panel. Its position is in screen pixels from the bottom left; negative values count from
/// the right or top edge.
/// </summary>
[ContentType("textOverlay")]
public sealed class TextOverlay : Behaviour
{
    private readonly Action<IOverlayDrawer> draw;
    private Font? font;

    public TextOverlay() => draw = Draw;

    public string text { get; set; } = string.Empty;

    public Vector2 position { get; set; } = new(16, 16);

    public float size { get; set; } = 20f;

    public Color color { get; set; } = Color.FromHex("#F7F1E3");

    /// <summary>Drawn behind the text when its alpha is above 0.</summary>
    public Color panelColor { get; set; } = Color.Clear;

    public float padding { get; set; } = 8f;

    /// <summary>Content path of the font; empty for the shipped one.</summary>
    public string fontPath { get; set; } = string.Empty;

    public int order { get; set; } = 1000;

    /// <summary>
    /// Pins the text under the main camera's view of this object: centred on its screen point, moved by
    /// <see cref="position"/> in pixels, and hidden while the object is behind the camera.
    /// </summary>
    public bool followWorld { get; set; }

    protected override void OnEnable()
    {
        font = string.IsNullOrEmpty(fontPath) ? Font.Default : new Font(fontPath);
        host.rendering.AddOverlay(order, draw);
    }

    protected override void OnDisable() => host.rendering.RemoveOverlay(draw);

    private void Draw(IOverlayDrawer drawer)
    {
        if (text.Length == 0 || font is null)
        {
            return;
        }
        Vector2 measured = drawer.MeasureText(font, text, size);
        float x, y;
        if (followWorld)
        {
            if (host.rendering.mainCamera is not { } camera)
            {
                return;
            }
            Vector3 screen = camera.WorldToScreenPoint(transform.position);
            if (screen.Z <= 0)
            {
                return;
            }
            x = screen.X + position.X - (measured.X / 2f);
            y = screen.Y + position.Y - (measured.Y / 2f);
        }
        else
        {
            x = position.X >= 0 ? position.X : drawer.screenWidth + position.X - measured.X;
            y = position.Y >= 0 ? position.Y : drawer.screenHeight + position.Y - measured.Y;
        }
        if (panelColor.a > 0)
        {
            drawer.FillRect(new Rect(x - padding, y - padding, measured.X + (2 * padding), measured.Y + (2 * padding)), panelColor);
        }
        drawer.DrawText(font, text, new Vector2(x, y), size, color);
    }
}
