using System;
using Engine.Device;
using Xunit;

namespace Engine.Tests.Device;

/// <summary>The device clock that follows the frames: a scripted run meets device-clock timers after as many frames as a player would.</summary>
public sealed class FrameClockTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(1800, 1f, 30.0)]
    [InlineData(1800, 0f, 30.0)]     // a paused game still lets the device clock run
    [InlineData(90, 2f, 1.5)]
    public void Headless_frames_move_it_by_their_real_seconds_whatever_the_time_scale(int frames, float timeScale, double seconds)
    {
        using TestHost test = new();
        test.Step(10);
        var clock = new FrameClock(Start, test.host.time);
        test.host.clock = clock;
        Assert.Equal(Start, test.host.clock.utcNow);

        test.host.time.timeScale = timeScale;
        test.Step(frames);

        Assert.Equal(seconds, (test.host.clock.utcNow - Start).TotalSeconds, 6);
        Assert.Equal(seconds, clock.elapsed.TotalSeconds, 6);
        Assert.Equal(DateTimeKind.Utc, clock.utcNow.Kind);
    }
}
