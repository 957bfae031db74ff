using System;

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
}
