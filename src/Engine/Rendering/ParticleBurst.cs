using System;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Bursts of camera-facing squares from the transform's position: each particle flies out in a random
/// direction at <see cref="speed"/>, falls with <see cref="gravity"/>, shrinks and fades over its lifetime.
/// The simulation runs here, so it is the same with or without a window.
/// </summary>
[ContentType("particleBurst")]
public sealed class ParticleBurst : Behaviour
{
    private Particle[] particles = Array.Empty<Particle>();
    private float sinceBurst;

    /// <summary>Particles per burst.</summary>
    public int count { get; set; } = 24;

    public Color color { get; set; } = Color.FromHex("#FFD27A");

    /// <summary>Colour at the end of a particle's life.</summary>
    public Color endColor { get; set; } = Color.FromHex("#FFD27A").WithAlpha(0f);

    public float speed { get; set; } = 3f;

    /// <summary>Seconds a particle lives.</summary>
    public float lifetime { get; set; } = 1f;

    /// <summary>Edge of a particle's square in world units at birth.</summary>
    public float size { get; set; } = 0.15f;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity { get; set; } = 4f;

    /// <summary>Bursts once when enabled.</summary>
    public bool playOnEnable { get; set; } = true;

    /// <summary>Seconds between automatic bursts; 0 bursts only when asked.</summary>
    public float repeatInterval { get; set; }

    /// <summary>Particles alive now.</summary>
    public int aliveCount { get; private set; }

    /// <summary>The live particles are the first <see cref="aliveCount"/>.</summary>
    public ReadOnlySpan<Particle> alive => particles.AsSpan(0, aliveCount);

    /// <summary>Emits <see cref="count"/> particles now.</summary>
    public void Burst() => Burst(count);

    public void Burst(int howMany)
    {
        if (howMany <= 0)
        {
            return;
        }
        EnsureCapacity(aliveCount + howMany);
        Vector3 origin = transform.position;
        for (int i = 0; i < howMany; i++)
        {
            Vector3 direction = RandomDirection();
            float jitter = 0.6f + (0.4f * host.random.value);
            particles[aliveCount++] = new Particle(origin, direction * (speed * jitter), 0f, lifetime * jitter, size);
        }
        sinceBurst = 0;
    }

    protected override void OnEnable()
    {
        host.rendering.Register(this);
        if (playOnEnable)
        {
            Burst();
        }
    }

    protected override void OnDisable()
    {
        host.rendering.Unregister(this);
        aliveCount = 0;
    }

    protected override void OnUpdate()
    {
        float dt = host.time.deltaTime;
        sinceBurst += dt;
        aliveCount = Particle.Advance(particles, aliveCount, dt, gravity);
        if (repeatInterval > 0 && sinceBurst >= repeatInterval)
        {
            Burst();
        }
    }

    /// <summary>A particle's colour at its age.</summary>
    public Color ColorOf(in Particle particle) => Color.Lerp(color, endColor, particle.age / particle.lifetime);

    /// <summary>A particle's edge length at its age.</summary>
    public float SizeOf(in Particle particle) => particle.size * (1f - (0.7f * (particle.age / particle.lifetime)));

    private Vector3 RandomDirection()
    {
        // uniform on the upper hemisphere, so bursts fountain up before gravity pulls them down
        float z = host.random.value;
        float angle = host.random.value * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0, 1 - (z * z)));
        return new Vector3(r * MathF.Cos(angle), z, r * MathF.Sin(angle));
    }

    private void EnsureCapacity(int needed)
    {
        if (particles.Length < needed)
        {
            Array.Resize(ref particles, Math.Max(needed, particles.Length * 2));
        }
    }
}
