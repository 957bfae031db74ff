using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Mathematics;
using Engine.Scenes;
using RenderTextures.Interface;

namespace Merge.Objective.Interface;

/// <summary>
/// One goal of a mission, listed in the mission's objectives. Progress is kept by the level's saved
/// state at the objective's index; the objective is met when that count reaches the required quantity.
/// </summary>
public abstract class ExplorationObjective : Behaviour
{
    /// <summary>Shown to the player.</summary>
    public string description = string.Empty;

    public abstract int GetRequiredQuantity();

    /// <summary>What a render-texture stage can show for this objective; false and none when there is nothing.</summary>
    public virtual bool TryGetRenderTextureStageObjectReference([NotNullWhen(true)] out RenderTextureStageObjectReference? stageObject)
    {
        stageObject = null;
        return false;
    }

    /// <summary>The board cells a beacon marks for this objective; false and none when it marks none.</summary>
    public virtual bool TryGetBeaconPositions([NotNullWhen(true)] out IReadOnlyList<Vector2Int>? beaconPositions)
    {
        beaconPositions = null;
        return false;
    }
}
