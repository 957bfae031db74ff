using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Lodestar.Foundation.Interface;

/// <summary>
/// A small picture described in editor data as flat shapes painted one over the other, drawn into a
/// square texture the first time it is asked for. Icons of items and tabs are made this way, so the
/// game ships no image files. Coordinates run from (0, 0) at the bottom left to (1, 1) at the top right.
/// A field of type <see cref="Sprite"/> names one as <c>{ "asset": "assets/icons/Silver" }</c>.
/// </summary>
[ContentType("shapeSprite")]
public sealed class ShapeSprite : DataAsset, IDataAssetOf<Sprite>
{
    private const int SamplesPerAxis = 4;

    private Sprite? sprite;
    private int sizeValue = 64;

    /// <summary>Width and height of the texture in pixels, 1 to 4096.</summary>
    public int size
    {
        get => sizeValue;
        set => sizeValue = ContentValues.Pixels(value);
    }

    /// <summary>Painted in order: later shapes cover earlier ones.</summary>
    public List<Shape> shapes = new();

    /// <summary>The drawn sprite, named after the asset.</summary>
    public Sprite value => GetSprite(name);

    /// <summary>The drawn sprite; made once, then the same object.</summary>
    public Sprite GetSprite(string name)
    {
        if (sprite is null)
        {
            Texture2D texture = Draw();
            texture.name = name;
            sprite = Sprite.Whole(texture, default, size);
            sprite.name = name;
        }
        return sprite;
    }

    /// <summary>Rasterises the shapes with 4 × 4 samples per pixel, so edges are smooth.</summary>
    public Texture2D Draw()
    {
        int pixels = size;
        Texture2D texture = new(pixels, pixels);
        Color[] buffer = new Color[pixels * pixels];
        float sampleStep = 1f / (pixels * SamplesPerAxis);
        const float sampleWeight = 1f / (SamplesPerAxis * SamplesPerAxis);
        for (int y = 0; y < pixels; y++)
        {
            for (int x = 0; x < pixels; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < SamplesPerAxis; sy++)
                {
                    for (int sx = 0; sx < SamplesPerAxis; sx++)
                    {
                        Vector2 point = new(((x * SamplesPerAxis) + sx + 0.5f) * sampleStep, ((y * SamplesPerAxis) + sy + 0.5f) * sampleStep);
                        sum += Premultiplied(Sample(point)) * sampleWeight;
                    }
                }
                buffer[(y * pixels) + x] = sum.W <= 0f ? Color.Clear : new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W);
            }
        }
        texture.SetPixels(buffer);
        texture.Apply();
        return texture;
    }

    private static Vector4 Premultiplied(Color color) => new(color.r * color.a, color.g * color.a, color.b * color.a, color.a);

    /// <summary>The colour at one point: the shapes composited over transparency.</summary>
    private Color Sample(Vector2 point)
    {
        Color result = Color.Clear;
        foreach (Shape shape in shapes)
        {
            if (shape.Contains(point))
            {
                result = Over(shape.color, result);
            }
        }
        return result;
    }

    private static Color Over(Color top, Color bottom)
    {
        float alpha = top.a + (bottom.a * (1f - top.a));
        if (alpha <= 0f)
        {
            return Color.Clear;
        }
        float Channel(float t, float b) => ((t * top.a) + (b * bottom.a * (1f - top.a))) / alpha;
        return new Color(Channel(top.r, bottom.r), Channel(top.g, bottom.g), Channel(top.b, bottom.b), alpha);
    }

    public enum ShapeKind
    {
        Circle,
        Rectangle,
        RoundedRectangle,
        Triangle,
        Diamond,
        Ring,
        Star,
        Hexagon,
    }

    /// <summary>One flat shape: an ellipse, box or polygon fitted into a box at a centre, turned anticlockwise by degrees.</summary>
    public sealed class Shape
    {
        public ShapeKind kind;
        public Vector2 center = new(0.5f, 0.5f);
        public Vector2 size = new(0.5f, 0.5f);
        public float rotation;
        public Color color = Color.White;

        /// <summary>Ring: the band's width; rounded rectangle: the corner radius (both in the same units as the size).</summary>
        public float thickness = 0.1f;

        public bool Contains(Vector2 point)
        {
            Vector2 local = point - center;
            if (rotation != 0f)
            {
                float radians = -rotation * MathF.PI / 180f;
                (float sin, float cos) = MathF.SinCos(radians);
                local = new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
            }
            Vector2 half = size * 0.5f;
            if (half.X <= 0f || half.Y <= 0f)
            {
                return false;
            }
            // in unit space the shape fills the square from -1 to 1
            Vector2 unit = local / half;
            switch (kind)
            {
                case ShapeKind.Circle:
                    return unit.LengthSquared() <= 1f;
                case ShapeKind.Ring:
                {
                    float inner = 1f - (2f * thickness / Math.Max(size.X, size.Y));
                    float squared = unit.LengthSquared();
                    return squared <= 1f && squared >= inner * inner;
                }
                case ShapeKind.Rectangle:
                    return MathF.Abs(unit.X) <= 1f && MathF.Abs(unit.Y) <= 1f;
                case ShapeKind.RoundedRectangle:
                {
                    float radius = Math.Clamp(thickness, 0f, Math.Min(half.X, half.Y));
                    Vector2 inset = Vector2.Max(Vector2.Abs(local) - (half - new Vector2(radius)), Vector2.Zero);
                    return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && inset.LengthSquared() <= radius * radius;
                }
                case ShapeKind.Triangle:
                    // apex at the top, base along the bottom
                    return unit.Y >= -1f && MathF.Abs(unit.X) <= (1f - unit.Y) * 0.5f;
                case ShapeKind.Diamond:
                    return MathF.Abs(unit.X) + MathF.Abs(unit.Y) <= 1f;
                case ShapeKind.Hexagon:
                    return InsidePolygon(unit, Hexagon);
                case ShapeKind.Star:
                    return InsidePolygon(unit, Star);
                default:
                    return false;
            }
        }

        private static readonly Vector2[] Hexagon = Regular(6, 1f, 1f, 0f);
        private static readonly Vector2[] Star = Regular(10, 1f, 0.45f, 90f);

        private static Vector2[] Regular(int corners, float outer, float inner, float startDegrees)
        {
            Vector2[] points = new Vector2[corners];
            for (int i = 0; i < corners; i++)
            {
                float angle = (startDegrees + (360f * i / corners)) * MathF.PI / 180f;
                float radius = i % 2 == 0 ? outer : inner;
                points[i] = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
            }
            return points;
        }

        private static bool InsidePolygon(Vector2 point, Vector2[] polygon)
        {
            bool inside = false;
            for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            {
                Vector2 a = polygon[i];
                Vector2 b = polygon[j];
                if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
                {
                    inside = !inside;
                }
            }
            return inside;
        }
    }
}
