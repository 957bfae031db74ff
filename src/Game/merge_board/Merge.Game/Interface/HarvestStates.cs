using System;
using Lodestar.Persistence.Interface;

namespace Merge.Game.Interface;

/// <summary>How many harvests a board object has left before it is cleared.</summary>
public interface IHarvestState : IPersistentReadState
{
    int GetNumHarvestsRemaining();
}

/// <summary>Which harvest state belongs to which board object, by the object's saved GUID.</summary>
public interface ICollectiveHarvestState : IPersistentReadState
{
    /// <summary>Whether the object has been harvested at least once and not yet cleared.</summary>
    bool TryGetHarvestStateGuid(Guid objectGuid, out Guid harvestStateGuid);
}
