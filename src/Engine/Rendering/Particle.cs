using System;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>One camera-facing particle of a burst or an effect.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;

    /// <summary>A burst's edge length at birth; an effect's size multiple (0.8 to 1.2).</summary>
    public float size;

    public Particle(Vector3 position, Vector3 velocity, float age, float lifetime, float size)
    {
        this.position = position;
        this.velocity = velocity;
        this.age = age;
        this.lifetime = lifetime;
        this.size = size;
    }

    /// <summary>Ages and moves the first <paramref name="count"/> particles, packing the survivors to the front; returns how many live.</summary>
    public static int Advance(Span<Particle> particles, int count, float seconds, float gravity)
    {
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            Particle p = particles[read];
            p.age += seconds;
            if (p.age >= p.lifetime)
            {
                continue;
            }
            p.velocity.Y -= gravity * seconds;
            p.position += p.velocity * seconds;
            particles[write++] = p;
        }
        return write;
    }
}
