using System.Collections.Generic;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Merge.Game.Implementation;

/// <summary>What one harvest step drops: new board objects, by their definitions.</summary>
public abstract class Harvest
{
    public abstract IReadOnlyList<IMergeObject> GetDrops();
}

/// <summary>
/// <see cref="numDrops"/> drops, each drawn on its own, uniformly, from <see cref="possibleDrops"/> (repeats
/// possible). An empty list of possible drops drops nothing.
/// </summary>
[ContentType("randomHarvest")]
public sealed class RandomHarvest : Harvest
{
    public int numDrops;

    /// <summary>Definitions of the folder "Merge Objects".</summary>
    public Blueprint[] possibleDrops = [];

    /// <summary>Drops asked for, with nothing to draw them from: a data fault the harvest reports.</summary>
    public bool isMissingPossibleDrops => numDrops > 0 && possibleDrops.Length == 0;

    public override IReadOnlyList<IMergeObject> GetDrops()
    {
        List<IMergeObject> drops = new(numDrops > 0 ? numDrops : 0);
        if (possibleDrops.Length == 0)
        {
            return drops;
        }
        GameHost host = GameHost.Current ?? throw new System.InvalidOperationException("No game host is running on this thread");
        for (int i = 0; i < numDrops; i++)
        {
            if (BlueprintDefinitions.Get<IMergeObject>(possibleDrops[host.random.Below(possibleDrops.Length)]) is { } drop)
            {
                drops.Add(drop);
            }
        }
        return drops;
    }
}

/// <summary>Exactly these drops, in this order.</summary>
[ContentType("riggedHarvest")]
public sealed class RiggedHarvest : Harvest
{
    /// <summary>Definitions of the folder "Merge Objects".</summary>
    public Blueprint[] drops = [];

    public override IReadOnlyList<IMergeObject> GetDrops()
    {
        List<IMergeObject> resolved = new(drops.Length);
        foreach (Blueprint drop in drops)
        {
            if (BlueprintDefinitions.Get<IMergeObject>(drop) is { } definition)
            {
                resolved.Add(definition);
            }
        }
        return resolved;
    }
}

/// <summary>
/// Rigs the drops of one board object: a sequence for its first harvests, or its normal or final harvest.
/// Read from the object's own scene object; a prop marker that carries one hands a copy to the object made for it.
/// </summary>
[ContentType("harvestOverride")]
public sealed class HarvestOverride : Behaviour
{
    public bool shouldOverrideWithHarvestSequence;

    /// <summary>The harvests of the first steps, in order; later steps fall back to the interaction's own.</summary>
    public RiggedHarvest[] riggedHarvests = [];

    public bool shouldOverrideNormalHarvest;

    public RiggedHarvest riggedNormalHarvest = new();

    public bool shouldOverrideFinalHarvest;

    public RiggedHarvest riggedFinalHarvest = new();

    /// <summary>Takes all six settings; the arrays and harvests are shared with the other, not copied.</summary>
    public void CopyFrom(HarvestOverride other)
    {
        shouldOverrideWithHarvestSequence = other.shouldOverrideWithHarvestSequence;
        riggedHarvests = other.riggedHarvests;
        shouldOverrideNormalHarvest = other.shouldOverrideNormalHarvest;
        riggedNormalHarvest = other.riggedNormalHarvest;
        shouldOverrideFinalHarvest = other.shouldOverrideFinalHarvest;
        riggedFinalHarvest = other.riggedFinalHarvest;
    }
}
