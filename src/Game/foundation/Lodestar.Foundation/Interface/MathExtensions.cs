using System;
using System.Numerics;
using Engine.Physics;

namespace Lodestar.Foundation.Interface;

public static class MathExtensions
{
    private const float Pi = 3.1415927f;

    public static float Sine(float t, float period, float amplitude) => MathF.Sin(2f * t * Pi / period) * amplitude;

    /// <summary>sign(f) × |f|^p with the sign of 0 taken as +1.</summary>
    public static float PowPreserveSign(float f, float p) => (f < 0f ? -1f : 1f) * MathF.Pow(MathF.Abs(f), p);

    public static float Reciprocal(float f) => f == 0f ? 0f : 1f / f;

    /// <summary>A soft upper limit: values above max approach max + margin without reaching it.</summary>
    public static float LazyClamp(float value, float max, float margin)
    {
        if (margin == 0f)
        {
            return value;
        }
        float a = (value - max) / margin;
        return a < 0f ? value : max + (a / (a + 1f) * margin);
    }

    /// <summary>
    /// A soft limit to a volume: a point inside stays; a point outside is drawn towards the volume's
    /// nearest point so that it stays within <paramref name="margin"/> of it, closer the farther out it was.
    /// </summary>
    public static Vector3 LazyClampToVolume(Vector3 position, BoxCollider volume, float margin)
    {
        Vector3 closest = volume.ClosestPoint(position);
        // the engine's vector equality: within 0.00001
        if (margin == 0f || Vector3.DistanceSquared(closest, position) < 1e-10f)
        {
            return closest;
        }
        (position - closest).Analyze(out Vector3 direction, out float distance);
        return closest + (direction * LazyClamp(distance, 0f, margin));
    }
}
