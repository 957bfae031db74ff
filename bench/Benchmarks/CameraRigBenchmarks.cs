/*
 * Measures a frame of the services with the camera rig always on the move and a sound requested
 * each time, against the same arithmetic in a bare struct. Setup builds the host, rig and clip
 * pool, then runs both sides for 200 steps so that later steps are steady ones. Frame and Floor
 * each carry their state from call to call, starting a new set of moves when the last one has
 * ended.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.Audio.Implementation;
using Lodestar.Audio.Interface;
using Lodestar.Camera.Interface;
using RenderCamera = Engine.Rendering.Camera;

namespace Benchmarks;

/// <summary>
/// One frame of the shipped services with the current rig running a pan, a zoom and a turn and a clip pool
/// playing a sound, against its floor: the same moves and the same one-shot list kept by hand in a plain
/// struct. The allocation column is bytes per steady frame (meant to be zero).
/// </summary>
[MemoryDiagnoser]
public class CameraRigBenchmarks
{
    private static readonly Vector3 ForwardA = Vector3.Normalize(new Vector3(1, -1.2f, 1));
    private static readonly Vector3 ForwardB = Vector3.Normalize(new Vector3(1, -1.2f, -1));

    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-bench-rig-" + Guid.NewGuid().ToString("N"));
    private GameHost host = null!;
    private HeadlessBackend backend = null!;
    private ICameraController rig = null!;
    private AudioClipPool pool = null!;
    private bool towardsA;
    /// <summary>
    /// Must stay a writable field: Step changes the struct in place, and on a readonly field it
    /// would change a copy.
    /// </summary>
    private PlainRig plain;

    [GlobalSetup]
    public void Setup()
    {
        host = ShippedBenchHost.Create(data);
        SceneObject template = new("Template Camera");
        RenderCamera camera = template.AddComponent<RenderCamera>();
        template.transform.SetPositionAndRotation(new Vector3(-8, 13, -8), MathUtil.LookRotation(ForwardA, Vector3.UnitY));
        ICameraService cameras = host.content.LoadAsset<CameraServiceLocator>("assets/locators/CameraServiceLocator").Get();
        rig = cameras.InstantiateAndRegisterCameraController(camera, true);
        cameras.SetCurrentCameraController(rig);
        rig.SetBounds(new Engine.Rendering.Rect(-20, -20, 40, 40));
        IAudioService audio = host.content.LoadAsset<AudioServiceLocator>("assets/locators/AudioServiceLocator").Get();
        pool = (AudioClipPool)audio.CreateOrGetAudioClipPoolInstance(host.content.LoadBlueprint("blueprints/audio/pools/Merge"))!;
        // Frame asks for a sound on each call, so no pause between shots is wanted.
        pool.secondsBetweenShots = 0f;
        backend = new HeadlessBackend(1.0 / 60.0);
        plain = new PlainRig(new List<int>(8));
        for (int i = 0; i < 200; i++)
        {
            Frame();
            Floor();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        // A new leg starts only once the rig is at rest. The first goes to (6, 0, 4) with
        // ForwardB; as the rig starts out facing ForwardA, that leg includes a turn.
        if (!rig.IsChanging())
        {
            towardsA = !towardsA;
            rig.PanToLookAt(towardsA ? new Vector3(6, 0, 4) : new Vector3(-5, 0, -3));
            rig.TransitionZoom(towardsA ? 3f : -2f);
            rig.TransitionForward(towardsA ? ForwardB : ForwardA);
        }
        pool.Play();
        host.RunFrame(1.0 / 60.0, backend);
    }

    [Benchmark(Baseline = true)]
    public void Floor() => plain.Step(1f / 60f);

    /// <summary>The rig's three moves and a one-shot voice list, with no scene, services or lookups.</summary>
    private struct PlainRig(List<int> voices)
    {
        private Vector3 anchor;
        private Vector3 cameraPosition = new(-8, 13, -8);
        private Vector3 forward = ForwardA;
        private float zoom;
        private bool towardsA;
        private Vector3 panTarget;
        private float zoomTarget;
        private Vector3 forwardTarget = ForwardA;

        public void Step(float dt)
        {
            // Exact comparison works for the pan and the zoom because their last step lands on the
            // target value itself.
            if (anchor == panTarget && zoom == zoomTarget && forward == forwardTarget)
            {
                towardsA = !towardsA;
                panTarget = towardsA ? new Vector3(6, 0, 4) : new Vector3(-5, 0, -3);
                zoomTarget = towardsA ? 3f : -2f;
                forwardTarget = towardsA ? ForwardB : ForwardA;
            }
            anchor = Towards(anchor, panTarget, 12f * dt);
            // Moves at 6 units a second, 0.1 per step at 1/60 s, so 0 to 3 takes about 30 steps.
            // Within one step it takes the target, so it cannot overshoot.
            float next = MathF.Abs(zoomTarget - zoom) <= 6f * dt ? zoomTarget : zoom + (MathF.Sign(zoomTarget - zoom) * 6f * dt);
            // Only the change in zoom moves the camera, along its view direction.
            cameraPosition += (next - zoom) * forward;
            zoom = next;
            Vector3 turned = Towards(forward, forwardTarget, 2f * dt);
            // Halfway between opposite directions the vector can be zero, which cannot be
            // normalised; the old direction then stays.
            if (turned.LengthSquared() > 0f)
            {
                forward = Vector3.Normalize(turned);
                // Swings the camera round the anchor at its present distance, so that it looks at
                // the anchor again.
                cameraPosition = anchor - (Vector3.Distance(anchor, cameraPosition) * forward);
            }
            // Added and taken off at once, so the list never outgrows its capacity of 8 and
            // allocates nothing.
            voices.Add(1);
            voices.RemoveAt(voices.Count - 1);
        }

        private static Vector3 Towards(Vector3 current, Vector3 target, float step)
        {
            Vector3 delta = target - current;
            float length = delta.Length();
            // The first case also covers a length of zero, which would otherwise be divided by.
            // With a step of 0.2 and 1 unit to go, it moves a fifth of the way.
            return length <= step ? target : current + (delta * (step / length));
        }
    }
}
