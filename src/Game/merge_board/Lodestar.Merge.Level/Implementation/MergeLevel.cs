using System;
using System.Diagnostics.CodeAnalysis;
using Engine.Audio;
using Engine.Content;
using Engine.Physics;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.GUID.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Merge.Level.Implementation;

/// <summary>
/// One board's template, on the level blueprint beside its <see cref="SerializedGUID"/>. <see cref="Load"/>
/// builds the board into a grid controller, from the level's saved state or fresh under a new one.
/// </summary>
[ContentType("mergeLevel")]
public sealed class MergeLevel : Behaviour, IMergeLevel
{
    public int combatLevel;

    public MergeEnvironmentReference? mergeEnvironment;

    public GridReference? objectGrid;

    public GridReference? terrainGrid;

    public GridReference? lightGrid;

    /// <summary>Made under the campaign world's decoration container while the level is shown.</summary>
    public Blueprint? decorations;

    public MergeLevelReference? nextMergeLevel;

    public AudioClip? audioAmbience;

    public AudioClip? audioMusic;

    /// <summary>Authored with the level; nothing reads it.</summary>
    public BoxCollider? cameraBounds;

    /// <summary>Authored with the level; nothing reads it.</summary>
    public bool showMarkers = true;

    public PersistenceServiceLocator? persistenceServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    public static string MissingLevelStateMessage(Guid mergeLevelStateGuid) =>
        "Merge level state " + mergeLevelStateGuid.ToString("D") + " was not found; the level is built fresh.";

    public Guid Load(IGridController gridController, Guid? mergeLevelStateGuid)
    {
        IPersistenceService persistence = Persistence();
        if (mergeLevelStateGuid is Guid savedGuid)
        {
            if (persistence.GetStateByGUID<IMergeLevelState>(savedGuid) is IMergeLevelState state)
            {
                Guid loaded = gridController.Load(this, state.GetGridStateGuid());
                // a damaged grid state is rebuilt under a new GUID by the controller; keep that one
                persistence.MutateState(new SetGridStateMutator(savedGuid, loaded));
                return savedGuid;
            }
            failureServiceLocator?.Get().Fail(MissingLevelStateMessage(savedGuid), sceneObject, false, false, false);
        }
        IMergeLevelState created = persistence.CreateState<MergeLevelState, IMergeLevelState>();
        Guid gridStateGuid = gridController.Load(this, null);
        persistence.MutateState(new SetGridStateMutator(created.GetGuid(), gridStateGuid));
        return created.GetGuid();
    }

    public Guid GetGuid() => GetComponent<SerializedGUID>()?.guid ?? Guid.Empty;

    public string GetName() => name;

    public IGrid GetObjectGrid() => Required(objectGrid, "object");

    public IGrid GetTerrainGrid() => Required(terrainGrid, "terrain");

    public IGrid GetLightGrid() => Required(lightGrid, "light");

    public Blueprint? GetDecorations() => decorations;

    public IMergeLevel? GetNextMergeLevel() => nextMergeLevel?.Get();

    public AudioClip? GetAudioAmbience() => audioAmbience;

    public AudioClip? GetAudioMusic() => audioMusic;

    public int GetCombatLevel() => combatLevel;

    public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output)
    {
        output = null;
        return mergeEnvironment?.Get() is { } environment && environment.TryConvert(input, out output);
    }

    private IGrid Required(GridReference? grid, string kind) =>
        grid?.Get() ?? throw new InvalidOperationException("Merge level '" + name + "' has no " + kind + " grid.");

    private IPersistenceService Persistence() =>
        (persistenceServiceLocator ?? throw new InvalidOperationException("Merge level '" + name + "' has no persistence service locator.")).Get();

    /// <summary>Stores the GUID of the level's grid state; a change only when it differs.</summary>
    public readonly struct SetGridStateMutator : IGuidIndexedPersistenceMutator<MergeLevelState>
    {
        public readonly Guid persistentStateGuid;
        public readonly Guid gridStateGuid;

        public SetGridStateMutator(Guid persistentStateGuid, Guid gridStateGuid)
        {
            this.persistentStateGuid = persistentStateGuid;
            this.gridStateGuid = gridStateGuid;
        }

        public Guid GetPersistenceStateGuid() => persistentStateGuid;

        public bool TryExecute(MergeLevelState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = persistentState.gridStateGuid != gridStateGuid;
            persistentState.gridStateGuid = gridStateGuid;
            return true;
        }
    }
}

/// <summary>Converts markers by its mappings, in priority order: the first whose marker carries the same marker GUID.</summary>
[ContentType("mergeEnvironment")]
public sealed class MergeEnvironment : Behaviour, IMergeEnvironment
{
    public TemplateMapping[] templateMappings = [];

    public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output) =>
        GridPlacementTemplateMapping.TryConvert(templateMappings, input, out output);

    /// <summary>A marker blueprint (every copy of it carries its marker GUID) and the data definition made for it.</summary>
    public sealed class TemplateMapping : GridPlacementTemplateMapping
    {
    }
}
