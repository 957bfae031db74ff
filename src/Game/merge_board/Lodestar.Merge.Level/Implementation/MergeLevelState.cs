using System;
using System.Collections.Generic;
using System.Numerics;
using Lodestar.Merge.Level.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Merge.Level.Implementation;

/// <summary>
/// The saved part of one mission's board: its grid state, each objective's progress by index, and where
/// each hero avatar stood and faced (x, z at height 0).
/// </summary>
[SavedType("MergeLevelState")]
public sealed class MergeLevelState : PersistentState, IMergeLevelState
{
    public Guid gridStateGuid;

    public List<int> objectiveProgress = new();

    public Dictionary<string, PlanePoint> heroPositions = new();

    public Dictionary<string, PlanePoint> heroForwards = new();

    public PlanePoint? lastUpdatedHeroPosition;

    public Guid GetGridStateGuid() => gridStateGuid;

    public int GetObjectiveProgress(int objectiveIndex) =>
        objectiveIndex >= 0 && objectiveIndex < objectiveProgress.Count ? objectiveProgress[objectiveIndex] : 0;

    public bool TryGetHeroPosition(string heroName, out Vector3 position) => TryGet(heroPositions, heroName, out position);

    public bool TryGetHeroForward(string heroName, out Vector3 forward) => TryGet(heroForwards, heroName, out forward);

    public bool TryGetLastUpdatedHeroPosition(out Vector3 position)
    {
        position = lastUpdatedHeroPosition?.ToWorld() ?? Vector3.Zero;
        return lastUpdatedHeroPosition.HasValue;
    }

    private static bool TryGet(Dictionary<string, PlanePoint> points, string heroName, out Vector3 value)
    {
        bool found = points.TryGetValue(heroName, out PlanePoint point);
        value = found ? point.ToWorld() : Vector3.Zero;
        return found;
    }
}

/// <summary>A point or direction on the board's plane, saved as its x and z.</summary>
public struct PlanePoint
{
    public float x;

    public float z;

    public PlanePoint(float x, float z)
    {
        this.x = x;
        this.z = z;
    }

    public readonly Vector3 ToWorld() => new(x, 0f, z);
}
