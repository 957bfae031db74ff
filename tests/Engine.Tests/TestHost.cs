using System;
using Engine.Device;
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>A headless host with a manual clock, a seeded random generator and a quiet log.</summary>
internal sealed class TestHost : IDisposable
{
    public TestHost(double frameSeconds = 1.0 / 60.0)
    {
        host = new GameHost(new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(7), new Log { output = null });
        backend = new HeadlessBackend(frameSeconds);
    }

    public GameHost host { get; }

    public HeadlessBackend backend { get; }

    public void Step(int frames = 1) => backend.Step(frames, host);

    public void Dispose() => host.Dispose();
}
