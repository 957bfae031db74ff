using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>How a particle's square is filled.</summary>
public enum ParticleSprite
{
    /// <summary>A solid square (sparks, glints).</summary>
    Square,

    /// <summary>A round blob fading to its edge (mist, smoke, glow).</summary>
    Soft,
}

/// <summary>
/// A continuous stream of camera-facing particles (mist, fire, smoke, sparkles) born at
/// <see cref="rate"/> per second in a box round the transform, drifting with <see cref="velocity"/>,
/// growing or shrinking and fading in and out over their lifetime. <see cref="Play"/> and
/// <see cref="Stop"/> act on the effects below it too; a stopped effect lets its particles live out
/// their lifetime. The simulation runs here, so it is the same with or without a window.
/// </summary>
[ContentType("particleEffect")]
public sealed class ParticleEffect : Behaviour
{
    private const int PrewarmSteps = 20;

    private readonly List<ParticleEffect> subtree = new();
    private Particle[] particles = Array.Empty<Particle>();
    private float owed;

    /// <summary>Particles born per second while playing.</summary>
    public float rate { get; set; } = 10f;

    /// <summary>Births wait while this many particles are alive.</summary>
    public int maxParticles { get; set; } = 64;

    /// <summary>Seconds a particle lives.</summary>
    public float lifetime { get; set; } = 2f;

    /// <summary>Each particle's lifetime is shortened by up to this fraction at random.</summary>
    public float lifetimeJitter { get; set; } = 0.25f;

    /// <summary>Size of the box (in the transform's rotated space, world units) particles are born in.</summary>
    public Vector3 area { get; set; }

    /// <summary>Centre of that box from the transform's position, in the same rotated space.</summary>
    public Vector3 offset { get; set; }

    /// <summary>World velocity at birth.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>Up to this much is added to or taken from each axis of the velocity at birth.</summary>
    public Vector3 velocityJitter { get; set; }

    /// <summary>Downward acceleration in units per second squared (negative rises, as smoke does).</summary>
    public float gravity { get; set; }

    /// <summary>Edge of a particle's square in world units at birth and at death.</summary>
    public float startSize { get; set; } = 0.2f;

    public float endSize { get; set; } = 0.2f;

    /// <summary>Colour at birth, blending to <see cref="endColor"/> at death.</summary>
    public Color color { get; set; } = Color.White;

    public Color endColor { get; set; } = Color.White;

    /// <summary>Fractions of the lifetime over which a particle's alpha rises from 0 and falls back to 0.</summary>
    public float fadeIn { get; set; }

    public float fadeOut { get; set; } = 0.3f;

    public ParticleSprite sprite { get; set; } = ParticleSprite.Square;

    /// <summary>Plays when enabled.</summary>
    public bool playOnEnable { get; set; } = true;

    /// <summary>Starting to play fills the effect as if it had already run for a lifetime.</summary>
    public bool prewarm { get; set; }

    /// <summary>True while particles are being born.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>True while playing or while particles from before a stop are still alive.</summary>
    public bool isAlive => isPlaying || aliveCount > 0;

    public int aliveCount { get; private set; }

    /// <summary>The live particles are the first <see cref="aliveCount"/>.</summary>
    public ReadOnlySpan<Particle> alive => particles.AsSpan(0, aliveCount);

    /// <summary>Starts births here and, with <paramref name="withChildren"/>, on every effect below; an inactive one plays once it is active.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (ParticleEffect effect in Targets(withChildren))
        {
            effect.StartPlaying();
        }
    }

    /// <summary>Stops births here and below; <paramref name="clear"/> also removes the live particles at once.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (ParticleEffect effect in Targets(withChildren))
        {
            effect.isPlaying = false;
            effect.owed = 0;
            if (clear)
            {
                effect.aliveCount = 0;
            }
        }
    }

    /// <summary>A particle's colour at its age: the colour blend times the fade in and out.</summary>
    public Color ColorOf(in Particle particle)
    {
        float t = particle.age / particle.lifetime;
        Color blended = Color.Lerp(color, endColor, t);
        float envelope = 1f;
        if (fadeIn > 0 && t < fadeIn)
        {
            envelope = t / fadeIn;
        }
        if (fadeOut > 0 && t > 1f - fadeOut)
        {
            envelope = MathF.Min(envelope, (1f - t) / fadeOut);
        }
        return blended.WithAlpha(blended.a * Math.Clamp(envelope, 0f, 1f));
    }

    /// <summary>A particle's edge length at its age.</summary>
    public float SizeOf(in Particle particle) => particle.size * MathUtil.Lerp(startSize, endSize, particle.age / particle.lifetime);

    /// <summary>Moves the effect on by <paramref name="seconds"/>: ages, moves and retires particles, then births.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0)
        {
            return;
        }
        aliveCount = Particle.Advance(particles, aliveCount, seconds, gravity);
        if (!isPlaying || rate <= 0)
        {
            return;
        }
        owed += rate * seconds;
        while (owed >= 1f)
        {
            owed -= 1f;
            if (aliveCount >= maxParticles)
            {
                // a full effect does not save births up for later
                owed = MathF.Min(owed, 1f);
                break;
            }
            // a particle born part-way through the step has already lived the rest of it
            Emit(owed / rate);
        }
    }

    protected override void OnEnable()
    {
        host.rendering.Register(this);
        isPlaying |= playOnEnable;
        if (isPlaying)
        {
            Prewarm();
        }
    }

    protected override void OnDisable()
    {
        host.rendering.Unregister(this);
        isPlaying = false;
        aliveCount = 0;
        owed = 0;
    }

    protected override void OnUpdate() => Simulate(host.time.deltaTime);

    private void StartPlaying()
    {
        if (isPlaying)
        {
            return;
        }
        isPlaying = true;
        if (isActiveAndEnabled)
        {
            Prewarm();
        }
    }

    private void Prewarm()
    {
        if (!prewarm || aliveCount > 0)
        {
            return;
        }
        for (int i = 0; i < PrewarmSteps; i++)
        {
            Simulate(lifetime / PrewarmSteps);
        }
    }

    private List<ParticleEffect> Targets(bool withChildren)
    {
        subtree.Clear();
        if (withChildren)
        {
            sceneObject.GetComponentsInChildren(true, subtree);
        }
        else
        {
            subtree.Add(this);
        }
        return subtree;
    }

    private void Emit(float alreadyLived)
    {
        if (particles.Length <= aliveCount)
        {
            Array.Resize(ref particles, Math.Max(8, Math.Min(Math.Max(1, maxParticles), particles.Length * 2)));
        }
        Vector3 local = offset + new Vector3(Spread(area.X / 2f), Spread(area.Y / 2f), Spread(area.Z / 2f));
        Vector3 position = transform.position + Vector3.Transform(local, transform.rotation);
        Vector3 v = velocity + new Vector3(Spread(velocityJitter.X), Spread(velocityJitter.Y), Spread(velocityJitter.Z));
        float life = MathF.Max(0.01f, lifetime * (1f - (Math.Clamp(lifetimeJitter, 0f, 1f) * host.random.value)));
        float scale = 0.8f + (0.4f * host.random.value);
        var particle = new Particle(position, v, 0f, life, scale);
        if (alreadyLived > 0)
        {
            particle.age = MathF.Min(alreadyLived, life * 0.999f);
            particle.position += v * particle.age;
        }
        particles[aliveCount++] = particle;
    }

    private float Spread(float half) => half == 0 ? 0 : half * ((2f * host.random.value) - 1f);
}
