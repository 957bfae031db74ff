using System;
using System.Numerics;

namespace Engine.Physics;

/// <summary>A half-line from <see cref="origin"/> along a unit <see cref="direction"/>.</summary>
public readonly struct Ray : IEquatable<Ray>
{
    /// <summary>Makes a ray; the direction is normalised and must not be zero or non-finite.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            throw new ArgumentException("A ray needs a non-zero, finite direction", nameof(direction));
        }
        this.origin = origin;
        this.direction = direction / length;
    }

    public Vector3 origin { get; }

    /// <summary>Unit length, except for <c>default(Ray)</c>, whose direction is zero and which hits nothing.</summary>
    public Vector3 direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public bool Equals(Ray other) => origin == other.origin && direction == other.direction;

    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(origin, direction);

    public static bool operator ==(Ray left, Ray right) => left.Equals(right);

    public static bool operator !=(Ray left, Ray right) => !left.Equals(right);

    public override string ToString() => FormattableString.Invariant($"Ray(origin {origin}, direction {direction})");
}
