using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Lodestar.Audio.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;

namespace Lodestar.Merge.Object.Interface;

/// <summary>A live object on a board's object grid, made from a chain element.</summary>
public interface IMergeChainElementInstance : IGridPlacementObject
{
    /// <summary>A floating text rising from the object's text anchor; no sound.</summary>
    void ShowScrollingText(string text, Color color);

    /// <summary>Puts the object at a world position, from where it slides to its cell.</summary>
    void SpawnFrom(Vector3 spawnPosition);

    /// <summary>Plays the cue on the object's clip player; nothing without one.</summary>
    void TriggerAudio(IAudioTrigger? trigger);
}

/// <summary>A live prop: it never moves.</summary>
public interface IPropObjectInstance : IMergeChainElementInstance
{
    /// <summary>Raises a harvestable prop on the platform of the terrain tile under it.</summary>
    void CreateStaticObjectPlatform();
}

/// <summary>On a terrain tile: board objects cannot occupy its cell; avatars may still cross when it is accessible to them.</summary>
public interface IMergeObjectBlocker
{
    bool IsAccessibleToAvatars();
}

[ContentType("mergeObjectBlockerReference")]
public sealed class MergeObjectBlockerReference : ComponentReference<IMergeObjectBlocker>
{
}
