using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Audio.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Input.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.UI.Floater.Interface;

namespace Lodestar.Merge.Object.Interface;

/// <summary>A live object on a board's object grid, made from a chain element: tapped, and anchoring its floaters.</summary>
public interface IMergeChainElementInstance : IGridPlacementObject, ITappable, IFloaterAnchor
{
    /// <summary>The object under which the definition's view is made; merges animate it.</summary>
    SceneObject? GetView();

    /// <summary>A rising floating text at the object's text anchor, at 1.2 times the base size; no sound.</summary>
    void ShowScrollingText(string text, Color color);

    /// <summary>Puts the object at a world point and lets it slide to its cell in about half a second.</summary>
    void SpawnFrom(System.Numerics.Vector3 spawnPosition);

    IAudioClipPlayer? GetAudioClipPlayer();

    /// <summary>Plays the cue on the object's clip player; nothing without one.</summary>
    void TriggerAudio(IAudioTrigger trigger);

    IFloaterAnchor? GetSelectionFloaterAnchor();
}

/// <summary>A live merge object: dragged, dropped and merged.</summary>
public interface IMergeObjectInstance : IMergeChainElementInstance, IDraggable
{
    /// <summary>The object's definition as a merge object; none when it has no merge object data.</summary>
    IMergeObject? GetMergeObject();

    /// <summary>A disabled object cannot be dragged, tapped or joined to a group.</summary>
    void SetEnabled(bool isEnabled);

    bool IsEnabled();

    /// <summary>Sways between its cell (plus the offset) and a point 0.3 units towards the target, driven by its wiggle oscillator.</summary>
    void StartWiggling(System.Numerics.Vector3 startPositionOffset, System.Numerics.Vector3 targetPosition);

    /// <summary>Stops the sway and glides back towards its cell.</summary>
    void StopWiggling();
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
