using System;
using System.Collections.Generic;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Analytics.Interface;

/// <summary>Turns what happens in the game into usage records kept until the collection endpoint acknowledges them.</summary>
public interface IAnalyticsService : IService
{
    void LogSessionStart(int sessionNumber, long sessionStartTimeInSecondsSinceEpoch);

    void LogSessionEnd(int sessionNumber, long sessionEndTimeInSecondsSinceEpoch, long sessionDurationInSeconds);

    /// <summary>Stores one custom record; supplementary values are texts or integers, in the caller's order.</summary>
    void LogCustomEvent(string customEventType, IEnumerable<KeyValuePair<string, object>>? supplementaryCustomFields);

    /// <summary>Stores an "error" record for a description not yet recorded in this run.</summary>
    void LogError(string errorDescription);
}

/// <summary>The player's stored usage records and install version.</summary>
public interface IAnalyticsState : IPersistentReadState
{
    /// <summary>Copies stored record GUIDs into the buffer from its start until it is full; true when any was copied.</summary>
    bool TryGetUnacknowledgedEventGuids(Guid[] guidBuffer, out int numGuids);

    bool TryGetEventJSON(Guid eventGuid, out string eventJSON);

    bool IsInstallRecorded();

    bool TryGetInitialInstallVersion(out string initialInstallVersion);

    int GetUnacknowledgedEventCount();
}

[ContentType("analyticsServiceLocator")]
public sealed class AnalyticsServiceLocator : ServiceLocator<IAnalyticsService>
{
}
