using System;
using System.Numerics;

namespace Engine.Device;

/// <summary>The one random generator every system draws from; seed it for repeatable runs.</summary>
public sealed class SharedRandom
{
    private Random generator;

    public SharedRandom(int seed) => generator = new Random(seed);

    /// <summary>A generator seeded from the system's entropy.</summary>
    public SharedRandom()
        : this(Random.Shared.Next())
    {
    }

    public void Reseed(int seed) => generator = new Random(seed);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float value => (float)(generator.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>Uniform integer in [0, bound); 0 when bound is 0 or less.</summary>
    public int Below(int bound) => bound <= 0 ? 0 : generator.Next(bound);

    /// <summary>Uniform integer in [minInclusive, maxExclusive); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : generator.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + ((max - min) * value);

    /// <summary>A point uniformly inside the unit disc.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            double angle = generator.NextDouble() * Math.PI * 2;
            double radius = Math.Sqrt(generator.NextDouble());
            return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
        }
    }
}
