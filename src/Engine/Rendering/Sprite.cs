using System;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A rectangle of a texture, with a nine-slice border and a size in world units.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture.name;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Whole(Texture2D texture, Vector4 border = default, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), border, pixelsPerUnit);

    public string name { get; set; }

    public Texture2D texture { get; }

    /// <summary>The sprite's texels in the texture (origin bottom left).</summary>
    public Rect rect { get; }

    /// <summary>Nine-slice border in pixels: x = left, y = bottom, z = right, w = top.</summary>
    public Vector4 border { get; }

    public float pixelsPerUnit { get; }
}
