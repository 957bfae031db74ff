using System;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

public enum SpriteShape
{
    /// <summary>A rounded rectangle, nine-sliced so that its corners keep their radius at any size.</summary>
    RoundedRect,

    /// <summary>A rounded rectangle's outline of <see cref="GeneratedSprite.thickness"/>, nine-sliced.</summary>
    RoundedFrame,

    Circle,

    /// <summary>A circle's outline of <see cref="GeneratedSprite.thickness"/>.</summary>
    Ring,

    /// <summary>A check mark.</summary>
    Check,

    /// <summary>A triangle pointing right (play, next).</summary>
    TriangleRight,

    /// <summary>A triangle pointing down (drop-down, expand).</summary>
    TriangleDown,

    /// <summary>A soft round glow: opaque at the centre, fading smoothly to nothing at the edge, with no rim.</summary>
    Glow,
}

/// <summary>
/// A white, anti-aliased sprite drawn in code (tint it with the image colour): rounded panels and
/// buttons, circles, rings and a few icon shapes. Content names it as an asset.
/// </summary>
[ContentType("generatedSprite")]
public sealed class GeneratedSprite : DataAsset, IDataAssetOf<Sprite>
{
    private Sprite? made;
    private int sizeValue = 64;
    private int radiusValue = 14;

    public SpriteShape shape { get; set; } = SpriteShape.RoundedRect;

    /// <summary>Texture size in pixels of the round and icon shapes, 1 to 4096.</summary>
    public int size
    {
        get => sizeValue;
        set => sizeValue = ContentValues.Pixels(value);
    }

    /// <summary>Corner radius (and nine-slice border) of the rectangle shapes, in pixels, 1 to 4096.</summary>
    public int radius
    {
        get => radiusValue;
        set => radiusValue = ContentValues.Pixels(value);
    }

    /// <summary>Line width of the frame, ring and check shapes, in pixels.</summary>
    public int thickness { get; set; } = 3;

    public Sprite value => made ??= Make();

    public Sprite Make()
    {
        Sprite sprite = shape switch
        {
            SpriteShape.RoundedRect => UISprites.RoundedRect(radius),
            SpriteShape.RoundedFrame => UISprites.RoundedFrame(radius, thickness),
            SpriteShape.Circle => UISprites.Circle(size),
            SpriteShape.Ring => UISprites.Ring(size, thickness),
            SpriteShape.Check => UISprites.Check(size, thickness),
            SpriteShape.TriangleRight => UISprites.Triangle(size, down: false),
            SpriteShape.Glow => UISprites.Glow(size),
            _ => UISprites.Triangle(size, down: true),
        };
        if (name.Length > 0)
        {
            sprite.name = name;
            sprite.texture.name = name;
        }
        return sprite;
    }
}

/// <summary>Makes the kit's white sprites; each call makes a new texture, so keep what you make.</summary>
public static class UISprites
{
    public static Sprite RoundedRect(int radius) => Rounded(radius, 0);

    public static Sprite RoundedFrame(int radius, int thickness) => Rounded(radius, Math.Max(1, thickness));

    public static Sprite Circle(int diameter)
    {
        diameter = Math.Max(2, diameter);
        float r = diameter * 0.5f;
        return Paint(diameter, diameter, Vector4.Zero, (x, y) => Coverage(r - Vector2.Distance(new Vector2(x, y), new Vector2(r, r))));
    }

    /// <summary>
    /// A radial falloff: the opacity eases from 1 at the centre to 0 at the edge along a smooth curve
    /// whose slope is zero at both ends, so neither a bright core nor a rim shows when it is scaled up.
    /// </summary>
    public static Sprite Glow(int diameter)
    {
        diameter = Math.Max(2, diameter);
        float r = diameter * 0.5f;
        return Paint(diameter, diameter, Vector4.Zero, (x, y) =>
        {
            float t = Math.Clamp(1f - (Vector2.Distance(new Vector2(x, y), new Vector2(r, r)) / r), 0f, 1f);
            // smoothstep, squared: a long, soft tail like light spreading into dusk
            float eased = t * t * (3f - (2f * t));
            return eased * eased;
        });
    }

    public static Sprite Ring(int diameter, int thickness)
    {
        diameter = Math.Max(2, diameter);
        float r = diameter * 0.5f;
        float inner = r - Math.Max(1, thickness);
        return Paint(diameter, diameter, Vector4.Zero, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(r, r));
            return MathF.Min(Coverage(r - d), Coverage(d - inner));
        });
    }

    public static Sprite Check(int size, int thickness)
    {
        size = Math.Max(8, size);
        float half = Math.Max(1, thickness) * 0.5f * (size / 16f);
        Vector2 a = new(size * 0.18f, size * 0.52f);
        Vector2 b = new(size * 0.42f, size * 0.26f);
        Vector2 c = new(size * 0.84f, size * 0.76f);
        return Paint(size, size, Vector4.Zero, (x, y) =>
        {
            Vector2 p = new(x, y);
            float d = MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c));
            return Coverage(half - d);
        });
    }

    public static Sprite Triangle(int size, bool down)
    {
        size = Math.Max(4, size);
        float s = size;
        Vector2 p0 = down ? new Vector2(s * 0.15f, s * 0.75f) : new Vector2(s * 0.25f, s * 0.15f);
        Vector2 p1 = down ? new Vector2(s * 0.85f, s * 0.75f) : new Vector2(s * 0.25f, s * 0.85f);
        Vector2 p2 = down ? new Vector2(s * 0.5f, s * 0.2f) : new Vector2(s * 0.85f, s * 0.5f);
        Vector2 e0 = p1 - p0;
        Vector2 e1 = p2 - p0;
        float winding = MathF.Sign((e0.X * e1.Y) - (e0.Y * e1.X));
        return Paint(size, size, Vector4.Zero, (x, y) =>
        {
            Vector2 p = new(x, y);
            float inside = MathF.Min(MathF.Min(EdgeDistance(p, p0, p1) * winding, EdgeDistance(p, p1, p2) * winding), EdgeDistance(p, p2, p0) * winding);
            return Coverage(inside);
        });
    }

    /// <summary>A rectangle of 2 × radius + 2 pixels whose corners are quarter circles; the border is the radius.</summary>
    private static Sprite Rounded(int radius, int frame)
    {
        radius = Math.Max(1, radius);
        int side = (radius * 2) + 2;
        float half = side * 0.5f;
        float halfInner = half - radius;
        return Paint(side, side, new Vector4(radius, radius, radius, radius), (x, y) =>
        {
            // signed distance to a rounded box centred in the texture
            Vector2 q = new(MathF.Abs(x - half) - halfInner, MathF.Abs(y - half) - halfInner);
            float outside = new Vector2(MathF.Max(q.X, 0f), MathF.Max(q.Y, 0f)).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
            float fill = Coverage(-outside);
            return frame > 0 ? MathF.Min(fill, Coverage(outside + frame)) : fill;
        });
    }

    private static Sprite Paint(int width, int height, Vector4 border, Func<float, float, float> coverage)
    {
        Texture2D texture = new(width, height);
        Color[] pixels = new Color[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // sample at the pixel centre
                float alpha = Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f);
                pixels[(y * width) + x] = new Color(1f, 1f, 1f, alpha);
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return new Sprite(texture, new Rect(0, 0, width, height), border);
    }

    /// <summary>Anti-aliased coverage from a signed distance (positive inside), one pixel of blend.</summary>
    private static float Coverage(float insideDistance) => Math.Clamp(insideDistance + 0.5f, 0f, 1f);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Signed distance to the edge a→b, positive on the left of it (inside a counter-clockwise triangle).</summary>
    private static float EdgeDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 edge = b - a;
        Vector2 normal = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
        return Vector2.Dot(p - a, normal);
    }
}
