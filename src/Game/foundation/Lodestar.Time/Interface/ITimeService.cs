using Engine.Content;
using System;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Time.Interface;

/// <summary>The game clock: every game timer (refills, appointments, quest cycles) reads <see cref="Now"/>.</summary>
public interface ITimeService : IService
{
    /// <summary>Moves the game clock by the span (back for a negative one); the offset is saved.</summary>
    void AdvanceTime(TimeSpan timeSpan);

    /// <summary>The device's UTC time plus the saved offset.</summary>
    DateTime Now();
}

/// <summary>The saved offset of the game clock from the device clock.</summary>
public interface ITimeState : IPersistentReadState
{
    TimeSpan GetAdvancedTime();
}

[ContentType("timeServiceLocator")]
public sealed class TimeServiceLocator : ServiceLocator<ITimeService>
{
}
