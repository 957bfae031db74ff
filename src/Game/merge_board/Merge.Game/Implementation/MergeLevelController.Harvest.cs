using System.Collections.Generic;
using Engine.Scenes;
using Lodestar.Merge.Object.Interface;
using Merge.Game.Interface;

namespace Merge.Game.Implementation;

// The harvest queue, the tools and the hero avatars of the level controller.
public sealed partial class MergeLevelController
{
    /// <summary>The three tools the avatars hold; shared, and back in <see cref="unusedToolContainer"/> before each dispatch.</summary>
    public SceneObject? equippableAxe;
    public SceneObject? equippableDynamite;
    public SceneObject? equippableHammer;
    public SceneObject[] allTools = [];
    public SceneObject? unusedToolContainer;

    /// <summary>Harvests waiting for an avatar, in tap order.</summary>
    private readonly List<ScheduledHarvest> scheduledHarvests = new();

    /// <summary>The harvest an avatar is performing; none while the queue is free.</summary>
    private ScheduledHarvest? currentHarvest;

    public void ToggleHarvest(IMergeChainElementInstance objectToHarvest, IHarvestInteraction harvestInteraction)
    {
        for (int i = 0; i < scheduledHarvests.Count; i++)
        {
            if (ReferenceEquals(scheduledHarvests[i].objectToHarvest, objectToHarvest))
            {
                scheduledHarvests.RemoveAt(i);
                return;
            }
        }
        scheduledHarvests.Add(new ScheduledHarvest(objectToHarvest, harvestInteraction));
    }

    public void FinishCurrentHarvest() => currentHarvest = null;

    /// <summary>Whether an avatar is performing a harvest, so that later taps only queue.</summary>
    public bool IsHarvesting() => currentHarvest is not null;

    public void ReclaimTools()
    {
        foreach (SceneObject tool in allTools)
        {
            if (!tool.IsDestroyed())
            {
                tool.SetParent(unusedToolContainer);
            }
        }
    }

    /// <summary>One tapped object waiting for its harvest, with the interaction that harvests it.</summary>
    public sealed class ScheduledHarvest
    {
        public readonly IMergeChainElementInstance objectToHarvest;
        public readonly IHarvestInteraction harvestInteraction;

        public ScheduledHarvest(IMergeChainElementInstance objectToHarvest, IHarvestInteraction harvestInteraction)
        {
            this.objectToHarvest = objectToHarvest;
            this.harvestInteraction = harvestInteraction;
        }
    }
}
