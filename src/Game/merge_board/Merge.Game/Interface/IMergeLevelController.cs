using Engine.Content;
using Engine.Mathematics;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Merge.Object.Interface;

namespace Merge.Game.Interface;

/// <summary>
/// The rules of the merge level now loaded in the campaign world: where a board object may be dropped and
/// where avatars may stand, the harvest queue, the counting of the mission's objectives, and the usage records of board actions.
/// </summary>
public interface IMergeLevelController
{
    IMergeLevel? GetMergeLevel();

    /// <summary>Whether the object may be dropped on the cell of its tenant's current placement.</summary>
    bool CanPlace(IGridPlacementObject placementObject);

    /// <summary>Fully lit, open to occupation and free of props.</summary>
    bool CanPlace(Vector2Int coordinate);

    /// <summary>Fully lit, enabled for traversal and free of props.</summary>
    bool CanTraverse(Vector2Int coordinate);

    void OnMerge(IGridPlacementObject placementObject, Vector2Int coordinate);

    void OnClearHarvest(IGridPlacementObject placementObject, Vector2Int coordinate);

    void OnCollect(IGridPlacementObject placementObject, Vector2Int coordinate);

    void SetTraversalEnabled(Vector2Int coordinate);

    bool IsTraversalEnabled(Vector2Int coordinate);

    /// <summary>Queues a harvest of the object, or takes its first queued harvest out again; the harvest being performed is not in the queue.</summary>
    void ToggleHarvest(IMergeChainElementInstance objectToHarvest, IHarvestInteraction harvestInteraction);

    /// <summary>Frees the queue for its next harvest.</summary>
    void FinishCurrentHarvest();

    /// <summary>Puts every tool back in the container of unused tools.</summary>
    void ReclaimTools();
}

[ContentType("mergeLevelControllerReference")]
public sealed class MergeLevelControllerReference : ComponentReference<IMergeLevelController>
{
}
