using System;
using System.Collections.Generic;
using Lodestar.Persistence.Interface;
using Merge.Game.Interface;

namespace Merge.Game.Implementation;

/// <summary>One board object's remaining harvests; made at its first harvest step, destroyed when it is cleared.</summary>
[SavedType("HarvestState")]
public sealed class HarvestState : PersistentState, IHarvestState
{
    public int numHarvestsRemaining;

    public int GetNumHarvestsRemaining() => numHarvestsRemaining;
}

/// <summary>The one map from a harvested board object's GUID to the GUID of its harvest state.</summary>
[SavedType("CollectiveHarvestState")]
public sealed class CollectiveHarvestState : PersistentState, ICollectiveHarvestState
{
    public Dictionary<Guid, Guid> harvestStateGuidsByObjectGuid = new();

    public bool TryGetHarvestStateGuid(Guid objectGuid, out Guid harvestStateGuid) =>
        harvestStateGuidsByObjectGuid.TryGetValue(objectGuid, out harvestStateGuid);
}
