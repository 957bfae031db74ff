using System;

namespace Engine.Device;

/// <summary>The device's wall clock in UTC. Replace it to test anything that depends on the date.</summary>
public interface IDeviceClock
{
    DateTime utcNow { get; }
}

/// <summary>The real clock of the machine.</summary>
public sealed class SystemClock : IDeviceClock
{
#pragma warning disable RS0030 // the one place that reads the machine's clock
    public DateTime utcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IDeviceClock
{
    public ManualClock(DateTime start) => utcNow = DateTime.SpecifyKind(start, DateTimeKind.Utc);

    public DateTime utcNow { get; set; }

    public void Advance(TimeSpan by) => utcNow += by;
}

/// <summary>
/// A clock that follows the frames: the time it was made at, plus the real seconds the host's frames
/// have counted since (each headless frame counts its fixed length), so a scripted run meets a timer
/// of the device clock after as many frames as a player would, however fast the frames run.
/// </summary>
public sealed class FrameClock : IDeviceClock
{
    private readonly DateTime start;
    private readonly Engine.Hosting.GameTime time;
    private readonly double startSeconds;

    /// <param name="start">The device time when the host's frames stand at <paramref name="time"/>'s present count.</param>
    public FrameClock(DateTime start, Engine.Hosting.GameTime time)
    {
        this.start = DateTime.SpecifyKind(start, DateTimeKind.Utc);
        this.time = time;
        startSeconds = time.unscaledTime;
    }

    public DateTime utcNow => start + elapsed;

    /// <summary>How far the clock has moved since it was made.</summary>
    public TimeSpan elapsed => TimeSpan.FromSeconds(time.unscaledTime - startSeconds);
}
