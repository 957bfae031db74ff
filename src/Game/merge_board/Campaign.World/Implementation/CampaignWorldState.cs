using System;
using System.Collections.Generic;
using Campaign.World.Interface;
using Lodestar.Persistence.Interface;

namespace Campaign.World.Implementation;

/// <summary>The GUID of each mission's saved level state, by the mission's name; made at the first level load ever.</summary>
[SavedType("CampaignWorldState")]
public sealed class CampaignWorldState : PersistentState, ICampaignWorldState
{
    public Dictionary<string, Guid> stateGuidsByMissionName = new(StringComparer.Ordinal);

    public bool TryGetMergeLevelStateGuid(string missionName, out Guid mergeLevelStateGuid) =>
        stateGuidsByMissionName.TryGetValue(missionName, out mergeLevelStateGuid);
}
