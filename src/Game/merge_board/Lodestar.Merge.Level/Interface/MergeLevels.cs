using System;
using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Merge.Level.Interface;

/// <summary>
/// The template of one board (loaded by "Merge Levels/" + its name): the object grid with its markers
/// and pre-placed objects, the terrain and light grids, the environment that converts markers, and
/// what is shown and played with it.
/// </summary>
public interface IMergeLevel : IPlacementGridTemplate
{
    /// <summary>
    /// Fills the grid controller from the saved level state named by the GUID, or fresh from the template
    /// under a new level state; gives the level state's GUID.
    /// </summary>
    Guid Load(IGridController gridController, Guid? mergeLevelStateGuid);

    Guid GetGuid();

    string GetName();

    IGrid GetTerrainGrid();

    IGrid GetLightGrid();

    /// <summary>What is shown around the board (the water), made anew at each load.</summary>
    Blueprint? GetDecorations();

    IMergeLevel? GetNextMergeLevel();

    AudioClip? GetAudioAmbience();

    AudioClip? GetAudioMusic();

    int GetCombatLevel();
}

/// <summary>Converts a level's markers into the chain elements and objects of its environment.</summary>
public interface IMergeEnvironment : Template.Interface.ITemplate<IGridPlacementObjectMarker, IGridPlacementObjectData>
{
}

/// <summary>The saved part of one mission's board: its grid state, objective progress and where the heroes stood.</summary>
public interface IMergeLevelState : IPersistentReadState
{
    Guid GetGridStateGuid();

    /// <summary>The progress of objective <paramref name="objectiveIndex"/>; 0 when it never progressed.</summary>
    int GetObjectiveProgress(int objectiveIndex);

    /// <summary>The hero's last position at height 0; (0, 0, 0) and false when never placed.</summary>
    bool TryGetHeroPosition(string heroName, out Vector3 position);

    bool TryGetHeroForward(string heroName, out Vector3 forward);

    bool TryGetLastUpdatedHeroPosition(out Vector3 position);
}

/// <summary>A kind of level event (enter, exit); listeners subscribe by its identifier.</summary>
public interface IMergeLevelEventType
{
    string GetIdentifier();
}

/// <summary>A mission's level was entered or left.</summary>
public interface IMergeLevelEvent : IGameEvent
{
    IMergeLevelEventType? GetEventType();

    string GetMissionName();
}

/// <summary>Makes the level events the campaign world dispatches.</summary>
public interface IMergeLevelEventFactoryService : IService
{
    /// <summary><paramref name="levelName"/> is the mission's name.</summary>
    IMergeLevelEvent CreateEvent(MergeLevelEventSignature signature, string levelName);
}

/// <summary>
/// The kind of level event. Authored as data it names the type's asset (a tutorial condition); built in
/// code it holds the resolved type. Its key is the type's identifier.
/// </summary>
public struct MergeLevelEventSignature : IGameEventSignature
{
    /// <summary>The event type's data asset, when authored.</summary>
    public IMergeLevelEventType? eventTypeReference;

    private IMergeLevelEventType? _eventType;

    public MergeLevelEventSignature(IMergeLevelEventType mergeEventType)
    {
        eventTypeReference = null;
        _eventType = mergeEventType;
    }

    public IMergeLevelEventType? eventType => _eventType ??= eventTypeReference;

    public string GetKey() => eventType?.GetIdentifier() ?? string.Empty;
}

[ContentType("mergeLevelEventFactoryServiceLocator")]
public sealed class MergeLevelEventFactoryServiceLocator : ServiceLocator<IMergeLevelEventFactoryService>
{
}

[ContentType("mergeEnvironmentReference")]
public sealed class MergeEnvironmentReference : ComponentReference<IMergeEnvironment>
{
}

[ContentType("mergeLevelReference")]
public sealed class MergeLevelReference : ComponentReference<IMergeLevel>
{
}
