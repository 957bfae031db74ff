/*
 * Component-wise arithmetic, scaling and projection for vectors, all returning new values and
 * leaving their inputs unchanged. ProjectOnTo is the base of the projection helpers: RejectOnTo
 * and AnalyzeOnTo subtract its result from the vector. Directions without length give zero vectors
 * instead of a division by zero.
 */
using System;
using System.Numerics;

namespace Lodestar.Foundation.Interface;

public static class Vector3Extensions
{
    private const float NormalizeEpsilon = 0.00001f;

    /// <summary>The vector with its height replaced.</summary>
    public static Vector3 Flattened(this Vector3 v, float y = 0f) => new(v.X, y, v.Z);

    public static Vector3 ElementwiseUnary(this Vector3 v, Func<float, float> unaryOperation) =>
        new(unaryOperation(v.X), unaryOperation(v.Y), unaryOperation(v.Z));

    public static Vector3 ElementwiseBinary(this Vector3 v, Vector3 u, Func<float, float, float> binaryOperation) =>
        new(binaryOperation(v.X, u.X), binaryOperation(v.Y, u.Y), binaryOperation(v.Z, u.Z));

    public static Vector3 PairwiseMultiply(this Vector3 v, Vector3 u) => v * u;

    /// <summary>
    /// Float division: a zero component in u gives infinity or NaN there, not an exception.
    /// </summary>
    public static Vector3 PairwiseDivide(this Vector3 v, Vector3 u) => v / u;

    /// <summary>Per component the larger of v and min, then the smaller of that and max (max wins where min &gt; max).</summary>
    public static Vector3 PairwiseClamp(this Vector3 v, Vector3 min, Vector3 max) => Vector3.Min(Vector3.Max(v, min), max);

    /// <summary>The direction scaled to the length; zero for a direction of length 0.00001 or less.</summary>
    public static Vector3 ScaleTo(this Vector3 direction, float length)
    {
        float magnitude = direction.Length();
        // For example (3, 0, 4) has length 5, so scaling it to 10 gives (6, 0, 8).
        return magnitude > NormalizeEpsilon ? direction / magnitude * length : Vector3.Zero;
    }

    public static void Analyze(this Vector3 v, out Vector3 normal, out float magnitude)
    {
        magnitude = v.Length();
        // Only an exact zero length is special here, so a tiny vector that ScaleTo would turn into
        // zero still gets a unit normal.
        normal = magnitude == 0f ? Vector3.Zero : v / magnitude;
    }

    public static Vector3 ProjectOnTo(this Vector3 v, Vector3 normal)
    {
        float squared = Vector3.Dot(normal, normal);
        // Dividing by the squared length lets the normal have any length: (2, 3, 0) on (0, 2, 0)
        // gives (0, 2, 0) * 6 / 4 = (0, 3, 0). float.Epsilon is the smallest positive float, so
        // the guard catches only a squared length of zero.
        return squared < float.Epsilon ? Vector3.Zero : normal * Vector3.Dot(v, normal) / squared;
    }

    /// <summary>
    /// With a zero normal the projection is zero and v comes back unchanged.
    /// </summary>
    public static Vector3 RejectOnTo(this Vector3 v, Vector3 normal) => v - v.ProjectOnTo(normal);

    public static void AnalyzeOnTo(this Vector3 v, Vector3 normal, out Vector3 projection, out Vector3 rejection)
    {
        projection = v.ProjectOnTo(normal);
        rejection = v - projection;
    }
}

public static class Vector2Extensions
{
    /// <summary>(x, y) becomes (x, 0, y).</summary>
    public static Vector3 ToVector3XZ(this Vector2 v) => new(v.X, 0f, v.Y);

    public static Vector2 ElementwiseUnary(this Vector2 v, Func<float, float> unaryOperation) =>
        new(unaryOperation(v.X), unaryOperation(v.Y));

    public static Vector2 ElementwiseBinary(this Vector2 v, Vector2 u, Func<float, float, float> binaryOperation) =>
        new(binaryOperation(v.X, u.X), binaryOperation(v.Y, u.Y));
}
