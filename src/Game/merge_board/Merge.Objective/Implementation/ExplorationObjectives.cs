using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Mathematics;
using FloodfillLighting.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.ParameterRegistry.Interface;
using Merge.Event.Interface;
using Merge.Objective.Interface;
using RenderTextures.Interface;

namespace Merge.Objective.Implementation;

/// <summary>Merge (or clear, or collect, by the event type chosen) a given board object a number of times.</summary>
[ContentType("explorationMergeObjective")]
public sealed class ExplorationMergeObjective : ExplorationObjective
{
    /// <summary>A merge event type asset.</summary>
    public IMergeEventType? mergeEventType;

    public int quantity = 1;

    /// <summary>The board object's data definition.</summary>
    public Blueprint? target;

    public IMergeEventType? GetMergeEventType() => mergeEventType;

    public IGridPlacementObjectData? GetTarget() => BlueprintDefinitions.Get<IGridPlacementObjectData>(target);

    public override int GetRequiredQuantity() => quantity;

    /// <summary>The stage object on the target's view, when it has one.</summary>
    public override bool TryGetRenderTextureStageObjectReference([NotNullWhen(true)] out RenderTextureStageObjectReference? stageObject)
    {
        stageObject = GetTarget()?.GetView()?.GetSceneObject().GetComponent<RenderTextureStageObjectReference>();
        return stageObject is not null;
    }
}

/// <summary>Light a given cell: met by the first light event of the type about that cell.</summary>
[ContentType("explorationFloodfillLightObjective")]
public sealed class ExplorationFloodfillLightObjective : ExplorationObjective
{
    /// <summary>A light event type asset.</summary>
    public IFloodfillLightEventType? floodfillLightEventType;

    public Vector2Int coordinate;

    public IFloodfillLightEventType? GetFloodfillLightEventType() => floodfillLightEventType;

    public override int GetRequiredQuantity() => 1;

    public override bool TryGetBeaconPositions([NotNullWhen(true)] out IReadOnlyList<Vector2Int>? beaconPositions)
    {
        beaconPositions = [coordinate];
        return true;
    }
}
