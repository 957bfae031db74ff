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
