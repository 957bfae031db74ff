using System;
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;
using Lodestar.Startup.Interface;

namespace Lodestar.Grids.Placement.Implementation;

/// <summary>The data definition of the grid lab's crates and barrels: a placed object's data and nothing more.</summary>
[ContentType("gridLabObjectData")]
public sealed class GridLabObjectData : GridPlacementObjectData
{
}

/// <summary>
/// A placed object of the grid lab. One standing in a template names its data definition, which it
/// takes when it starts (a template's own object has no saved state, so it keeps that in memory only).
/// </summary>
[ContentType("gridLabPlacedObject")]
public sealed class GridLabPlacedObject : GridPlacementObject
{
    public Blueprint? dataDefinition;

    protected override void OnStart()
    {
        base.OnStart();
        if (data is null && BlueprintDefinitions.Get<IGridPlacementObjectData>(dataDefinition) is { } definition)
        {
            if (GetGuid() == Guid.Empty)
            {
                DisablePersistence();
            }
            SetData(definition);
        }
    }
}

/// <summary>The grid lab's level template: an object grid whose markers a skin converts.</summary>
[ContentType("gridLabTemplate")]
public sealed class GridLabTemplate : Behaviour, IPlacementGridTemplate
{
    public GridReference? objectGrid;

    public GridSkinReference? gridSkin;

    public IGrid GetObjectGrid() =>
        objectGrid?.Get() ?? throw new InvalidOperationException("Grid lab template '" + name + "' has no object grid.");

    public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output)
    {
        output = null;
        return gridSkin?.Get() is { } skin && skin.TryConvert(input, out output);
    }
}

/// <summary>
/// The grid lab, a developer scene booted by the developer-scene boot beside it (the game's services,
/// a save of the lab's own): the lab's definitions registered, and the lab controller loaded from its
/// template (fresh the first time, then from the save); the template is switched off once read.
/// </summary>
[ContentType("gridLab")]
public sealed class GridLab : Behaviour, IDeveloperScene
{
    public Blueprint? templateBlueprint;

    public GridController? controller;

    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;

    public SessionServiceLocator? sessionServiceLocator;

    /// <summary>The folder of the lab's data definitions.</summary>
    public string definitionsFolder = "Grid Lab Objects";

    public void ShowScene(IPersistenceService persistence)
    {
        if (templateBlueprint is null || controller is null || parameterRegistryServiceLocator is null || sessionServiceLocator is null)
        {
            host.log.Error("The grid lab is missing its template, its controller or a locator.");
            return;
        }
        // the first session records the install version; a save without one is wiped at the next start
        sessionServiceLocator.Get().BeginTrackingSessions();
        parameterRegistryServiceLocator.Get().LoadParameters<GridPlacementObjectDataReference, IGridPlacementObjectData>(definitionsFolder, null, null, null);
        StartRoutine(LoadBoard(persistence, templateBlueprint.Instantiate()));
    }

    private IEnumerator LoadBoard(IPersistenceService persistence, SceneObject template)
    {
        // the template's own objects take their definitions when they start
        yield return null;
        IGridLabState state = persistence.GetSingletonState<IGridLabState>() ?? persistence.CreateSingletonState<GridLabState, IGridLabState>()!;
        Guid saved = state.GetGridStateGuid();
        Guid loaded = controller!.Load(template.GetComponent<IPlacementGridTemplate>()!, saved == Guid.Empty ? null : saved);
        persistence.MutateState(new GridLabState.SetGridStateGuidMutator(loaded));
        template.SetActive(false);
    }
}

/// <summary>The lab's saved part: which grid state its controller loads.</summary>
public interface IGridLabState : IPersistentReadState
{
    Guid GetGridStateGuid();
}

[SavedType("GridLabState")]
public sealed class GridLabState : PersistentState, IGridLabState
{
    public Guid gridStateGuid;

    public Guid GetGridStateGuid() => gridStateGuid;

    public readonly struct SetGridStateGuidMutator : IPersistenceMutator<GridLabState>
    {
        private readonly Guid gridStateGuid;

        public SetGridStateGuidMutator(Guid gridStateGuid) => this.gridStateGuid = gridStateGuid;

        public bool TryExecute(GridLabState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = persistentState.gridStateGuid != gridStateGuid;
            persistentState.gridStateGuid = gridStateGuid;
            return true;
        }
    }
}
