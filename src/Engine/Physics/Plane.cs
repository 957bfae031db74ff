using System;
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// An infinite plane through a point, for casting rays onto (the board, the ground).
/// </summary>
/// <remarks>
/// The name matches <see cref="System.Numerics.Plane"/>; a file that uses both namespaces picks one
/// with an alias (<c>using Plane = Engine.Physics.Plane;</c>).
/// </remarks>
public readonly struct Plane : IEquatable<Plane>
{
    /// <summary>The plane through <paramref name="point"/> facing <paramref name="normal"/> (normalised here).</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        float length = normal.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            throw new ArgumentException("A plane needs a non-zero, finite normal", nameof(normal));
        }
        this.normal = normal / length;
        distance = -Vector3.Dot(this.normal, point);
    }

    /// <summary>Unit normal.</summary>
    public Vector3 normal { get; }

    /// <summary>Signed distance from the world origin to the plane along <see cref="normal"/>, negated (dot(normal, p) + distance = 0 on the plane).</summary>
    public float distance { get; }

    /// <summary>Signed distance of a point from the plane, positive on the side the normal faces.</summary>
    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(normal, point) + distance;

    /// <summary>
    /// Where the ray meets the plane: true with <paramref name="enter"/> the distance along the ray
    /// when the meeting point lies at or in front of the origin. A ray parallel to the plane, or one
    /// that meets it only behind its origin, gives false and <paramref name="enter"/> 0.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float facing = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(facing) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        float along = -GetDistanceToPoint(ray.origin) / facing;
        if (!(along >= 0f) || !float.IsFinite(along))
        {
            enter = 0f;
            return false;
        }
        enter = along;
        return true;
    }

    public bool Equals(Plane other) => normal == other.normal && distance == other.distance;

    public override bool Equals(object? obj) => obj is Plane other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(normal, distance);

    public static bool operator ==(Plane left, Plane right) => left.Equals(right);

    public static bool operator !=(Plane left, Plane right) => !left.Equals(right);
}
