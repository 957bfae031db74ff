using System;
using BenchmarkDotNet.Attributes;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;

namespace Benchmarks;

/// <summary>One steady frame with a thousand behaviours doing a little work each: cost per behaviour and bytes per frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int BehaviourCount = 1000;

    private GameHost host = null!;
    private HeadlessBackend backend = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        backend = new HeadlessBackend(1.0 / 60.0);
        for (int i = 0; i < BehaviourCount; i++)
        {
            SceneObject node = new("spinner " + i);
            node.AddComponent<Spinner>();
        }
        backend.Step(10, host);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Reported per behaviour: the frame's cost divided by the behaviours it ran.</summary>
    [Benchmark(OperationsPerInvoke = BehaviourCount)]
    public void FramePerBehaviour() => host.RunFrame(1.0 / 60.0, backend);

    /// <summary>Reported per frame: the allocation column is bytes per steady frame (meant to be zero).</summary>
    [Benchmark]
    public void Frame() => host.RunFrame(1.0 / 60.0, backend);

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void OnUpdate()
        {
            angle += 90f * host.time.deltaTime;
            transform.localEulerAngles = new System.Numerics.Vector3(0f, angle, 0f);
        }

        protected override void OnFixedUpdate() => angle *= 0.999f;
    }
}
