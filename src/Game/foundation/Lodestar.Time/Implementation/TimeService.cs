using Engine.Content;
using System;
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

    public void AdvanceTime(TimeSpan timeSpan) => persistence.MutateState(new AdvanceTimeMutator(timeSpan));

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
            persistentState.advancedTime += timeSpan;
            didChangeState = true;
            return true;
        }
    }
}

[SavedType("TimeState")]
public sealed class TimeState : PersistentState, ITimeState
{
    public TimeSpan advancedTime;

    public TimeSpan GetAdvancedTime() => advancedTime;
}
