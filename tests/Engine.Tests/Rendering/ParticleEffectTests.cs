/*
 * Checks the life of particles: birth rate and place, playing and stopping through a hierarchy,
 * prewarming, blending over life, and effects loaded from content. Most tests advance the host in
 * frames of 0.05 seconds, so 20 steps make one second, and expected counts are rate times time.
 * Counts are given as ranges where a birth or death can fall on a frame boundary. Lifetime jitter
 * is set to 0 in the tests that count, so that the time of death can be predicted.
 */
using System;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class ParticleEffectTests
{
    [Fact]
    public void PlayingEffectBirthsAtItsRateInsideItsTurnedBoxAndRetiresAtTheEndOfLife()
    {
        using TestHost test = new(frameSeconds: 0.05);
        var root = new SceneObject("Mist");
        root.transform.position = new Vector3(3, 1, 2);
        // A quarter turn makes a wrong space visible: the box is 1 long in local x and 0.2 in
        // local z, and the turn swaps them in the world.
        root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        ParticleEffect mist = root.AddComponent<ParticleEffect>();
        mist.rate = 8;
        mist.lifetime = 2;
        mist.lifetimeJitter = 0;
        mist.area = new Vector3(1, 0, 0.2f);
        mist.offset = new Vector3(0, 0.5f, 0);
        test.Step();

        // Nothing here calls Play: the effect starts by itself once it is enabled.
        Assert.True(mist.isPlaying);
        test.Step(20);
        // one second at 8 a second, give or take the birth that lands on the boundary
        Assert.InRange(mist.aliveCount, 7, 9);
        foreach (Particle p in mist.alive)
        {
            // turned a quarter round y, the long side of the box runs along z
            Assert.InRange(p.position.X, 2.9f, 3.1f);
            Assert.InRange(p.position.Z, 1.5f, 2.5f);
            // The object's height of 1 plus the offset of 0.5. The box has no height, so all
            // particles share this Y.
            Assert.Equal(1.5f, p.position.Y, 4);
        }
        test.Step(60);
        // steady state: births equal deaths, 8 a second for 2 seconds
        Assert.InRange(mist.aliveCount, 15, 17);
        Assert.All(mist.alive.ToArray(), p => Assert.True(p.age < p.lifetime));
    }

    [Fact]
    public void StopAndPlayReachTheEffectsBelowAndStoppedParticlesLiveOut()
    {
        using TestHost test = new(frameSeconds: 0.05);
        var fire = new SceneObject("Fire");
        // built inactive, so nothing plays on enable before the settings are in
        fire.SetActive(false);
        ParticleEffect flames = fire.AddComponent<ParticleEffect>();
        var smokeObject = new SceneObject("Smoke");
        smokeObject.SetParent(fire);
        ParticleEffect smoke = smokeObject.AddComponent<ParticleEffect>();
        var hidden = new SceneObject("Sparks");
        hidden.SetParent(fire);
        // Inactive in its own right, so activating the parent later does not wake it.
        hidden.SetActive(false);
        ParticleEffect sparks = hidden.AddComponent<ParticleEffect>();
        foreach (ParticleEffect effect in new[] { flames, smoke, sparks })
        {
            effect.rate = 20;
            effect.lifetime = 1;
            effect.lifetimeJitter = 0;
            effect.playOnEnable = false;
        }
        fire.SetActive(true);
        test.Step();
        // With playOnEnable off, activation must not start anything.
        Assert.False(flames.isAlive);

        flames.Play();
        test.Step(10);
        // Play on the parent also marks the inactive child as playing, but without being stepped
        // it has no particles.
        Assert.True(smoke.isPlaying && sparks.isPlaying);
        // Ten steps are half a second, and 20 births a second make about 10.
        Assert.InRange(smoke.aliveCount, 9, 11);
        Assert.Equal(0, sparks.aliveCount);

        flames.Stop();
        int left = flames.aliveCount;
        // After 0.75 seconds the particles that were older than 0.25 at the stop have died and the
        // younger ones remain, so the count lies between 1 and one less than before.
        test.Step(15);
        Assert.False(flames.isPlaying || smoke.isPlaying);
        Assert.InRange(flames.aliveCount, 1, left - 1);
        // Now 21 steps, or 1.05 seconds, have passed since the stop. That is more than the
        // lifetime of 1, so nothing can be left.
        test.Step(6);
        Assert.False(flames.isAlive || smoke.isAlive);

        flames.Play(withChildren: false);
        test.Step(5);
        Assert.True(flames.aliveCount > 0);
        Assert.False(smoke.isAlive);
        // With clear the particles go at once, without a step to age them out.
        flames.Stop(clear: true);
        Assert.Equal(0, flames.aliveCount);

        // an inactive effect told to play starts once it is active
        hidden.SetActive(true);
        test.Step(5);
        // The earlier Stop reached this effect while it was inactive and took back its pending
        // play, so activation leaves it silent.
        Assert.False(sparks.isPlaying);
        hidden.SetActive(false);
        sparks.Play();
        hidden.SetActive(true);
        test.Step(5);
        Assert.True(sparks.aliveCount > 0);
    }

    [Fact]
    public void PrewarmFillsAtOnceAndAFullEffectWaitsWithoutSavingBirths()
    {
        using TestHost test = new(frameSeconds: 0.05);
        var glow = new SceneObject("Glow");
        glow.SetActive(false);
        ParticleEffect effect = glow.AddComponent<ParticleEffect>();
        // Keeps activation from playing, so that the prewarm can be seen to come from the call to
        // Play.
        effect.playOnEnable = false;
        effect.prewarm = true;
        effect.rate = 10;
        effect.lifetime = 3;
        effect.lifetimeJitter = 0;
        effect.maxParticles = 12;
        glow.SetActive(true);
        Assert.False(effect.isAlive);

        effect.Play();
        // Three seconds at 10 a second would be 30 particles, but the limit holds them at 12. No
        // step has run yet.
        Assert.Equal(12, effect.aliveCount);
        Assert.All(effect.alive.ToArray(), p => Assert.InRange(p.age, 0f, 3f));
        test.Step(2);
        Assert.Equal(12, effect.aliveCount);

        effect.maxParticles = 100;
        // A quarter second at 10 a second owes 2 or 3 births, so the count may rise to about 15
        // but not jump towards 30.
        effect.Simulate(0.25f);
        // no burst of births owed from the time it was full
        Assert.InRange(effect.aliveCount, 12, 16);
        // Unlike Stop, disabling removes the living particles immediately and ends playing.
        effect.enabled = false;
        Assert.Equal(0, effect.aliveCount);
        Assert.False(effect.isPlaying);
    }

    [Theory]
    [InlineData(0.0f, 0f, 1.0f)]
    [InlineData(0.1f, 0.5f, 0.9f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.9f, 0.5f, 0.1f)]
    public void ColourFadesInAndOutAndSizeBlendsOverLife(float lifeFraction, float alpha, float size)
    {
        using TestHost test = new();
        ParticleEffect effect = new SceneObject("Smoke").AddComponent<ParticleEffect>();
        effect.color = new Color(1, 0, 0, 0.8f);
        effect.endColor = new Color(0, 0, 1, 0.8f);
        effect.fadeIn = 0.2f;
        effect.fadeOut = 0.2f;
        effect.startSize = 1f;
        effect.endSize = 0f;
        // The age is the life fraction times a lifetime of 2, so the theory rows can be given as
        // fractions.
        var particle = new Particle(Vector3.Zero, Vector3.Zero, lifeFraction * 2f, 2f, 1f);

        Color seen = effect.ColorOf(particle);

        // The fade scales the colour's own alpha of 0.8. At 0.1 of life it is 0.1 / 0.2 = 0.5, and
        // at 0.9 it is (1 - 0.9) / 0.2 = 0.5 again.
        Assert.Equal(0.8f * alpha, seen.a, 3);
        // Red runs from 1 to 0 while blue rises from 0 to 1, in a straight line over life; size
        // follows the same line from 1 to 0.
        Assert.Equal(1f - lifeFraction, seen.r, 3);
        Assert.Equal(lifeFraction, seen.b, 3);
        Assert.Equal(size, effect.SizeOf(particle), 3);
    }

    [Fact]
    public void ContentEffectIsRegisteredWhileEnabledAndItsParticlesRiseAgainstNegativeGravity()
    {
        using var folder = new ContentFolder().Write("blueprints/Smoke.blueprint.json", """
            { "name": "Smoke", "components": [ { "type": "particleEffect", "rate": 30, "lifetime": 1, "lifetimeJitter": 0,
              "gravity": -2, "sprite": "Soft", "color": "#8C8C8C80", "prewarm": true } ] }
            """);
        using TestHost test = new();
        test.host.content = folder.Open();

        ParticleEffect smoke = test.host.content.Instantiate<ParticleEffect>(test.host.content.LoadBlueprint("blueprints/Smoke"));

        Assert.Contains(smoke, test.host.rendering.particleEffects);
        Assert.Equal(ParticleSprite.Soft, smoke.sprite);
        // Prewarming fills about one lifetime, 30 a second for 1 second, during instantiation; the
        // test never steps the host.
        Assert.True(smoke.aliveCount >= 25);
        Assert.All(smoke.alive.ToArray(), p => Assert.True(p.velocity.Y >= 0 && p.position.Y >= 0));
        // The prewarmed particles must have moved as well as aged, or none would have risen this
        // far yet.
        Assert.Contains(smoke.alive.ToArray(), p => p.position.Y > 0.5f);
        smoke.sceneObject.SetActive(false);
        // Deactivating the object takes the effect off the list at once, without waiting for a
        // frame.
        Assert.DoesNotContain(smoke, test.host.rendering.particleEffects);
    }
}
