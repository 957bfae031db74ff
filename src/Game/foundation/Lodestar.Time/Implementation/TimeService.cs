using Engine.Content;
using System;
using System.Collections.Generic;
using System.Globalization;
using Lodestar.Failure.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Time.Interface;

namespace Lodestar.Time.Implementation;

/// <summary>Device UTC plus an offset that the debug tools advance; the offset survives a restart.</summary>
[ContentType("timeService")]
public sealed class TimeService : BasePersistenceClientService, ITimeService
{
    private ITimeState? timeState;

    public DateTime Now()
    {
        DateTime device = DateTime.SpecifyKind(host.clock.utcNow, DateTimeKind.Utc);
        return device + (timeState?.GetAdvancedTime() ?? TimeSpan.Zero);
    }

    /// <summary>Moves the clock by a span; one that would take it past the dates there are is refused and logged.</summary>
    public void AdvanceTime(TimeSpan timeSpan)
    {
        TimeSpan offset = timeState?.GetAdvancedTime() ?? TimeSpan.Zero;
        DateTime device = DateTime.SpecifyKind(host.clock.utcNow, DateTimeKind.Utc);
        if (!TimeState.TryAdd(offset, timeSpan, out TimeSpan sum) || !TimeState.CanAdd(device, sum))
        {
            host.log.Warning("The clock cannot be advanced by " + timeSpan.ToString("c", System.Globalization.CultureInfo.InvariantCulture)
                + ": it would pass the last or first date there is; it stays where it is.", this);
            return;
        }
        persistence.MutateState(new AdvanceTimeMutator(timeSpan));
    }

    protected override void InitializeForNewPlayer() => timeState = persistence.CreateSingletonState<TimeState, ITimeState>();

    // a save written before the clock kept its state simply starts with no offset
    protected override void InitializeAfterPersistenceLoad() =>
        timeState = persistence.GetSingletonState<ITimeState>() ?? persistence.CreateSingletonState<TimeState, ITimeState>();

    /// <summary>Adds a span to the saved offset.</summary>
    public readonly struct AdvanceTimeMutator(TimeSpan timeSpan) : IPersistenceMutator<TimeState>
    {
        public TimeSpan timeSpan { get; } = timeSpan;

        public bool TryExecute(TimeState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = TimeState.TryAdd(persistentState.advancedTime, timeSpan, out TimeSpan sum);
            if (didChangeState)
            {
                persistentState.advancedTime = sum;
            }
            return didChangeState;
        }
    }
}

[SavedType("TimeState")]
public sealed class TimeState : PersistentState, ITimeState
{
    public TimeSpan advancedTime;

    public TimeSpan GetAdvancedTime() => advancedTime;

    /// <summary>An offset that cannot be added to the time of the load would fail every reading of the clock: it is read as 0.</summary>
    public override void RepairAfterLoad(List<string> mended, DateTime utcNow)
    {
        if (!CanAdd(utcNow, advancedTime))
        {
            mended.Add("the clock offset 'advancedTime' was " + advancedTime.ToString("c", CultureInfo.InvariantCulture)
                + ", which cannot be added to the current time; it is read as 0.");
            advancedTime = TimeSpan.Zero;
        }
    }

    /// <summary>True when the offset added to that time is a date there is.</summary>
    public static bool CanAdd(DateTime utcNow, TimeSpan offset) =>
        offset >= TimeSpan.Zero ? DateTime.MaxValue.Ticks - utcNow.Ticks >= offset.Ticks : utcNow.Ticks + offset.Ticks >= DateTime.MinValue.Ticks;

    public static bool TryAdd(TimeSpan a, TimeSpan b, out TimeSpan sum)
    {
        long ticks = a.Ticks + b.Ticks;
        // overflow when both have one sign and the sum the other
        bool overflows = ((a.Ticks ^ ticks) & (b.Ticks ^ ticks)) < 0;
        sum = overflows ? a : new TimeSpan(ticks);
        return !overflows;
    }
}
