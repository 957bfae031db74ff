using System;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned rectangle; in screen and canvas space the origin is at the bottom left, y up.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;

    public float yMin => y;

    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 position => new(x, y);

    public Vector2 size => new(width, height);

    public Vector2 center => new(x + (width / 2f), y + (height / 2f));

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public bool Contains(Vector2 point) => point.X >= xMin && point.X <= xMax && point.Y >= yMin && point.Y <= yMax;

    public bool Overlaps(Rect other) => other.xMin < xMax && other.xMax > xMin && other.yMin < yMax && other.yMax > yMin;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        float left = Math.Max(xMin, other.xMin);
        float bottom = Math.Max(yMin, other.yMin);
        float right = Math.Min(xMax, other.xMax);
        float top = Math.Min(yMax, other.yMax);
        return right <= left || top <= bottom ? new Rect(left, bottom, 0, 0) : MinMax(left, bottom, right, top);
    }
}
