using Engine.Content;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Merge.Object.Interface;

namespace Merge.Game.Interface;

/// <summary>
/// A tap interaction that harvests: a tap queues the object with the level controller, and a hero avatar
/// sent to it runs one harvest step at its timeline's hit.
/// </summary>
public interface IHarvestInteraction
{
    /// <summary>The tool item a step needs; none when it needs none. The avatar's tool and timeline follow it.</summary>
    IItem? GetRequiredItem();

    /// <summary>Whether the player holds (and could pay) the tool a step needs; true when it needs none.</summary>
    bool CanHarvest(IMergeChainElementInstance instance);

    /// <summary>One harvest step: the tool, the drops, the count, and the clearing after the last.</summary>
    void DoHarvest(IMergeChainElementInstance instance);

    /// <summary>The effect shown where the avatar strikes; none for no effect.</summary>
    Blueprint? GetHarvestVFX();
}
