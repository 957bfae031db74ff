/*
 * Holds a mutable pair of ints compared by value: both Equals methods and != go through ==, and
 * the hash reads the same two fields, so equality and hashing must change together.
 */
using System;
using System.Globalization;

namespace Engine.Mathematics;

/// <summary>A pair of 32-bit integers: a cell of a grid, a size in cells. Written "(x, y)".</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2Int zero => default;

    public static Vector2Int one => new(1, 1);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);

    /// <summary>
    /// Components may go negative: (1, 1) - (3, 0) gives (-2, 1).
    /// </summary>
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);

    public static bool operator ==(Vector2Int a, Vector2Int b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);

    public readonly bool Equals(Vector2Int other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Vector2Int other && this == other;

    /// <summary>
    /// HashCode seeds itself per process, so never save this value.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>
    /// Invariant culture keeps the minus sign independent of the user's locale.
    /// </summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", x, y);
}
