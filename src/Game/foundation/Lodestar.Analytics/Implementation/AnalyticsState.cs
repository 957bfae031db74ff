/*
 * Holds the player's install version and the record texts awaiting acknowledgement, as saved
 * state. A reader copies a batch of GUIDs into its own buffer, then fetches each text by GUID. The
 * methods here only read; both fields are public and are changed from outside.
 */
using System;
using System.Collections.Generic;
using Lodestar.Analytics.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Analytics.Implementation;

[SavedType("AnalyticsState")]
public sealed class AnalyticsState : PersistentState, IAnalyticsState
{
    /// <summary>The app's version at the player's first session start; empty until then.</summary>
    public string initialInstallVersion = string.Empty;

    /// <summary>Stored record texts by record GUID, oldest first, kept until acknowledged.</summary>
    public OrderedDictionary<Guid, string> jsonByEventGuid = new();

    public bool TryGetUnacknowledgedEventGuids(Guid[] guidBuffer, out int numGuids)
    {
        numGuids = 0;
        foreach (Guid guid in jsonByEventGuid.Keys)
        {
            // With five records and a buffer of two, the two oldest are copied; an empty buffer
            // gives false even when records wait.
            if (numGuids >= guidBuffer.Length)
            {
                break;
            }
            guidBuffer[numGuids++] = guid;
        }
        return numGuids > 0;
    }

    public bool TryGetEventJSON(Guid eventGuid, out string eventJSON) => jsonByEventGuid.TryGetValue(eventGuid, out eventJSON!);

    public bool IsInstallRecorded() => !string.IsNullOrEmpty(initialInstallVersion);

    public bool TryGetInitialInstallVersion(out string initialInstallVersion)
    {
        // A null field reads as empty, so this agrees with IsInstallRecorded.
        initialInstallVersion = this.initialInstallVersion ?? string.Empty;
        return initialInstallVersion.Length > 0;
    }

    public int GetUnacknowledgedEventCount() => jsonByEventGuid.Count;
}
