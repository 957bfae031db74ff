using System;
using Engine.Mathematics;

namespace Lodestar.Grids.Foundation.Interface;

/// <summary>Which way a tenant faces; each step is a quarter turn clockwise seen from above. Any other value counts as Forward.</summary>
public enum GridOrientation
{
    Forward = 0,
    Right = 1,
    Back = 2,
    Left = 3,
}

/// <summary>A cell and a facing: where a tenant stands. Saved as part of a placed object's committed placement.</summary>
public struct GridPlacement : IEquatable<GridPlacement>
{
    public Vector2Int coordinate;
    public GridOrientation orientation;

    public GridPlacement(Vector2Int coordinate, GridOrientation orientation)
    {
        this.coordinate = coordinate;
        this.orientation = orientation;
    }

    public GridPlacement(int x, int y, GridOrientation orientation)
        : this(new Vector2Int(x, y), orientation)
    {
    }

    public static bool operator ==(GridPlacement a, GridPlacement b) => a.coordinate == b.coordinate && a.orientation == b.orientation;

    public static bool operator !=(GridPlacement a, GridPlacement b) => !(a == b);

    public readonly bool Equals(GridPlacement other) => this == other;

    public override readonly bool Equals(object? obj) => obj is GridPlacement other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(coordinate, orientation);

    /// <summary>"(3, -1) Right".</summary>
    public override readonly string ToString() => coordinate.ToString() + " " + orientation.ToString();
}
