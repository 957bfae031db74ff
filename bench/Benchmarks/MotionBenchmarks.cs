/*
 * Compares two of the game's presentation systems with the least work that gives a similar result.
 * MotionBenchmarks builds the game's movers and timeline and also a separate set of floor objects;
 * Frame runs the host, while FloorFrame writes to the floor objects directly and runs no host
 * frame. RenderTextureRentalBenchmarks rents and returns one size in Setup, so that the timed
 * rentals find it pooled, and its Cleanup fails the run if more than one stage was made. Both
 * setups run some frames first, which keeps one-time work out of the timing.
 */
using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using ObjectViews.Implementation;
using ObjectViews.Interface;
using RenderTextures.Implementation;
using RenderTextures.Interface;
using TweenTracks.Implementation;
using Utility.Oscillator.Implementation;
using Utility.Oscillator.Interface;

namespace Benchmarks;

/// <summary>
/// One steady frame of 500 oscillators driving 250 hovers and 250 shakes, and a looping timeline that
/// moves its director and tints and lights 100 renderers; beside it the floor, the same writes done in
/// plain loops without behaviours or a timeline. Allocation per steady frame is meant to be zero.
/// </summary>
[MemoryDiagnoser]
public class MotionBenchmarks
{
    private const int Movers = 500;
    private const int Renderers = 100;

    private GameHost host = null!;
    private HeadlessBackend backend = null!;
    private readonly Transform[] floorTransforms = new Transform[Movers];
    private readonly MeshRenderer[] floorRenderers = new MeshRenderer[Renderers];
    /// <summary>
    /// One block serves all floor renderers and is refilled for each, so the floor allocates no
    /// block per frame.
    /// </summary>
    private readonly MaterialPropertyBlock floorBlock = new();
    /// <summary>
    /// The same 8 degree turn that Setup gives each Shake's offset, computed once so that the floor
    /// does not pay for the Euler conversion.
    /// </summary>
    private static readonly Quaternion FloorOffsetRotation = MathUtil.FromEuler(0, 0, 8);
    private float floorTime;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        backend = new HeadlessBackend(1.0 / 60.0);
        for (int i = 0; i < Movers; i++)
        {
            var carrier = new SceneObject("Mover " + i);
            var body = new SceneObject("Body");
            body.SetParent(carrier);
            Oscillator oscillator = carrier.AddComponent<Oscillator>();
            oscillator.min = 0f;
            oscillator.max = 1f;
            oscillator.startValue = OscillatorStartValue.Min;
            // Seven intervals from 0.5 to 1.1 s spread the movers' phases: mover 8 has 8 % 7 = 1
            // and so 0.6 s. FloorFrame repeats this formula, and the two must stay equal.
            oscillator.intervalInSeconds = 0.5f + (i % 7 * 0.1f);
            // Even movers hover and odd ones shake, 250 of each. FloorFrame splits its transforms
            // by the same test.
            if (i % 2 == 0)
            {
                Hover hover = carrier.AddComponent<Hover>();
                hover.target = body.transform;
                hover.oscillator = oscillator;
                hover.initialTakeOffSpeed = 100f;
            }
            else
            {
                var offset = new SceneObject("Offset");
                offset.SetParent(carrier);
                offset.transform.localPosition = new Vector3(0.1f, 0, 0);
                offset.transform.localRotation = MathUtil.FromEuler(0, 0, 8);
                Shake shake = carrier.AddComponent<Shake>();
                shake.target = body.transform;
                shake.offset = offset.transform;
                shake.oscillator = oscillator;
            }
            floorTransforms[i] = new SceneObject("Floor " + i).transform;
        }

        var view = new SceneObject("View");
        var renderers = new MeshRenderer[Renderers];
        for (int i = 0; i < Renderers; i++)
        {
            var part = new SceneObject("Part " + i);
            part.SetParent(view);
            renderers[i] = part.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, null);
            floorRenderers[i] = new SceneObject("Floor Part " + i).AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, null);
        }
        view.AddComponent<ObjectView>().meshRenderers = renderers;
        ObjectViewReference reference = view.AddComponent<ObjectViewReference>();
        // Tint covers the first second and Glow the next, so one of the two colour tracks is
        // active at a time while Move spans the whole loop.
        var timeline = new TimelineAsset
        {
            duration = 2f,
            tracks =
            {
                new MoveTrack { name = "Move", clips = { new TimelineClip { start = 0, duration = 2, asset = new MoveAsset { direction = Vector3.UnitY, distance = 1 } } } },
                new TintTrack { name = "Tint", clips = { new TimelineClip { start = 0, duration = 1, asset = new TintAsset { startColor = Color.White, endColor = Color.Black } } } },
                new EmissionColorTrack { name = "Glow", clips = { new TimelineClip { start = 1, duration = 1, asset = new EmissionColorAsset { startColor = Color.Black, endColor = Color.White } } } },
            },
        };
        TimelinePlayer player = view.AddComponent<TimelinePlayer>();
        // Playback starts only with the explicit Play below, after the timeline and its bindings
        // are set.
        player.playOnAwake = false;
        player.wrapMode = TimelineWrapMode.Loop;
        player.timeline = timeline;
        // The keys repeat the track names given above, so a renamed track needs its binding
        // renamed too. Move drives a transform, while both colour tracks go through the view
        // reference to its renderers.
        player.SetBinding("Move", view.transform);
        player.SetBinding("Tint", reference);
        player.SetBinding("Glow", reference);
        // The 240 warm-up frames of 1/60 s that follow last 4 s, twice the timeline's length.
        player.Play();
        // past the take-offs and one full loop of the timeline, so every path has run once
        backend.Step(240, host);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The game's frame: behaviours, oscillators and the timeline player.</summary>
    [Benchmark]
    public void Frame() => host.RunFrame(1.0 / 60.0, backend);

    /// <summary>The floor: the same cosines, transform writes and property blocks in plain loops.</summary>
    [Benchmark(Baseline = true)]
    public void FloorFrame()
    {
        floorTime += 1f / 60f;
        Vector3 offset = new(0.1f, 0f, 0f);
        Quaternion offsetRotation = FloorOffsetRotation;
        for (int i = 0; i < Movers; i++)
        {
            float interval = 0.5f + (i % 7 * 0.1f);
            // The shift by half an interval makes the cosine start at its lowest point, like an
            // oscillator that starts at Min. With an interval of 0.5 s, time 0 gives cos π and v =
            // 0, and time 0.25 s gives cos 2π and v = 1.
            float v = 0.5f + (0.5f * MathF.Cos(2f * MathF.PI * (floorTime + (interval * 0.5f)) / interval));
            Transform t = floorTransforms[i];
            if (i % 2 == 0)
            {
                t.localPosition = new Vector3(0f, v, 0f);
            }
            else
            {
                Vector3 mirror = -offset;
                // Swings between the offset and its mirror image: x is 0.1 at v = 0, 0 at v = 0.5
                // and -0.1 at v = 1.
                t.localPosition = offset + ((mirror - offset) * v);
                // The identity factors leave the value unchanged, so this is the inverse turn of
                // -8 degrees; they only add the cost of two multiplications.
                Quaternion mirrorRotation = Quaternion.Identity * Quaternion.Inverse(offsetRotation) * Quaternion.Identity;
                t.localRotation = Quaternion.Lerp(offsetRotation, mirrorRotation, v);
            }
        }
        float f = floorTime % 2f;
        // Stands for the Move track, which covers distance 1 in 2 s: f = 1.5 gives a height of
        // 0.75. It overwrites what the loop just gave transform 0.
        floorTransforms[0].position = new Vector3(0f, f * 0.5f, 0f);
        // The first second writes the colour and the next the emission, as the two clips do. The
        // blend restarts in each half, so f = 1.25 writes emission at 0.25.
        string property = f < 1f ? ShaderProperty.Color : ShaderProperty.EmissionColor;
        Color value = Color.Lerp(Color.White, Color.Black, f % 1f);
        for (int i = 0; i < Renderers; i++)
        {
            // Clearing removes the property written in the other half of the loop, which the
            // shared block would otherwise still carry.
            floorBlock.Clear();
            floorBlock.SetColor(property, value);
            floorRenderers[i].SetPropertyBlock(floorBlock);
        }
    }
}

/// <summary>
/// Renting a pooled size again: the stage, its texture and its GUID come back and only the staged copy
/// is made anew. The floor is that copy alone, made under a plain parent as the stage does.
/// </summary>
[MemoryDiagnoser]
public class RenderTextureRentalBenchmarks
{
    private GameHost host = null!;
    private HeadlessBackend backend = null!;
    private RenderTextureService service = null!;
    private RenderTextureStageObjectReference staged = null!;
    private SceneObject floorParent = null!;
    private RenderTexture texture = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        // Content must be open before the stage blueprint is loaded below, and the floor also
        // instantiates its copies through it.
        host.content = ContentLibrary.Open(BenchContent.Root(), typeof(Lodestar.GameAssembly).Assembly);
        backend = new HeadlessBackend(1.0 / 60.0);
        var serviceObject = new SceneObject("RenderTextureService");
        // Kept inactive while the component is added, so the blueprint is already assigned when
        // the service becomes active.
        serviceObject.SetActive(false);
        service = serviceObject.AddComponent<RenderTextureService>();
        service.renderTextureStageBlueprint = host.content.LoadBlueprint("blueprints/presentation/Render Texture Stage");
        serviceObject.SetActive(true);
        var template = new SceneObject("Beacon");
        template.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, null);
        BoxCollider box = template.AddComponent<BoxCollider>();
        template.AddComponent<RenderTextureStageObject>().boundingBoxCollider = box;
        staged = template.AddComponent<RenderTextureStageObjectReference>();
        floorParent = new SceneObject("Floor Stage");
        // This rental makes the one stage, and returning it leaves that stage for the timed
        // rentals. Its texture is kept so that they can prove they got the same one.
        IRenderTextureRental first = service.RentRenderTexture(256, 256, staged, null);
        texture = first.GetRenderTexture();
        service.ReturnRenderTexture(first.GetGuid());
        backend.Step(2, host);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Read before the host is disposed, and checked afterwards so that a failed check still
        // leaves the host disposed.
        int made = service.stagesCreated;
        host.Dispose();
        if (made != 1)
        {
            throw new InvalidOperationException("Renting a pooled size made a new stage: " + made + " stages.");
        }
    }

    [Benchmark]
    public RenderTexture RentPooledSizeAgain()
    {
        // Returned at once, so the next call finds the size free again. The frame is part of the
        // timing here and in the floor, so it weighs on both sides of the ratio.
        IRenderTextureRental rental = service.RentRenderTexture(256, 256, staged, null);
        service.ReturnRenderTexture(rental.GetGuid());
        host.RunFrame(1.0 / 60.0, backend);
        RenderTexture again = rental.GetRenderTexture();
        // Compares by reference: a new texture of equal size would mean that the pool was missed,
        // and that throws instead of passing as a slow result.
        return ReferenceEquals(again, texture) ? again : throw new InvalidOperationException("Renting a pooled size made a new texture.");
    }

    [Benchmark(Baseline = true)]
    public SceneObject FloorCopyAlone()
    {
        // Removes the copy left by the previous call, so copies do not pile up under the parent.
        // The first call finds none.
        if (floorParent.childCount > 0)
        {
            EngineObject.Destroy(floorParent.GetChild(0));
        }
        SceneObject copy = host.content.Instantiate(staged.sceneObject, floorParent);
        host.RunFrame(1.0 / 60.0, backend);
        return copy;
    }
}
