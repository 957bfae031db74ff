using System;
using System.Collections;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Engine.Mathematics;
using Engine.Scenes;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Input.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Startup.Implementation;
using Lodestar.Startup.Interface;
using Plane = Engine.Physics.Plane;
using Ray = Engine.Physics.Ray;
using RenderCamera = Engine.Rendering.Camera;

namespace Lodestar.Grids.Placement.Implementation;

/// <summary>The data definition of the grid lab's crates and barrels: a placed object's data and nothing more.</summary>
[ContentType("gridLabObjectData")]
public sealed class GridLabObjectData : GridPlacementObjectData
{
}

/// <summary>
/// A placed object of the grid lab. One standing in a template names its data definition, which it
/// takes when it starts (a template's own object has no saved state, so it keeps that in memory only).
/// The pointer drags it with the placed object's own drag: cell by cell, committed on a free cell and
/// sent back from a taken one; the lab only tells each step. A tap (through the relay on its tap box)
/// says where it stands.
/// </summary>
[ContentType("gridLabPlacedObject")]
public sealed class GridLabPlacedObject : GridPlacementObject, IDraggable, ITappable
{
    public Blueprint? dataDefinition;

    private bool isDragged;

    // the cell under the pointer in the drag so far: at its end, the drop cell
    private Vector2Int overCell;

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

    public override void OnStartDrag(Vector3 worldPosition)
    {
        isDragged = true;
        Say("picked up from " + GetPersistentPlacement().coordinate);
        base.OnStartDrag(worldPosition);
        overCell = GetGridTenant().GetGridPlacement().coordinate;
    }

    public override void OnStopDrag(Vector3 worldPosition)
    {
        GridPlacement committed = GetPersistentPlacement();
        base.OnStopDrag(worldPosition);
        isDragged = false;
        GridPlacement now = GetPersistentPlacement();
        Say(now != committed
            ? "dropped on " + now.coordinate + ", committed"
            : "dropped on " + overCell + ", " + (overCell == committed.coordinate ? "put back" : "taken, back to " + committed.coordinate));
    }

    public void OnTap(float secondsPressed) => Say("tapped at " + GetPersistentPlacement().coordinate);

    protected override void OnChangeGridPlacement()
    {
        base.OnChangeGridPlacement();
        if (isDragged)
        {
            overCell = GetGridTenant().GetGridPlacement().coordinate;
            Say("over " + overCell);
        }
    }

    private void Say(string text) => host.log.Info("Grid Lab: " + (data?.GetName() ?? name) + " " + text);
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
/// template (fresh the first time, then from the save); the template is switched off once read. A fixed
/// rig made from the scene's camera and the game's input handler on the lab's canvas let the pointer
/// drag the crates and barrels; the push key pushes the object under the pointer aside.
/// </summary>
[ContentType("gridLab")]
public sealed class GridLab : Behaviour, IDeveloperScene
{
    public Blueprint? templateBlueprint;

    public GridController? controller;

    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;

    public CameraServiceLocator? cameraServiceLocator;

    public InputServiceLocator? inputServiceLocator;

    public IInputHandler? inputHandler;

    /// <summary>The camera the lab's rig is made from, switched off once the rig is current.</summary>
    public RenderCamera? templateCamera;

    /// <summary>Where the rig's anchor may stand, as x, z, width and depth: over the board, so it stays put.</summary>
    public Rect bounds = new(-1, -1, 9, 7);

    /// <summary>Pushes the object under the pointer to the nearest free cell.</summary>
    public Key pushKey = Key.P;

    /// <summary>The folder of the lab's data definitions.</summary>
    public string definitionsFolder = "Grid Lab Objects";

    private bool isLoaded;

    public void ShowScene(IPersistenceService persistence)
    {
        if (templateBlueprint is null || controller is null || parameterRegistryServiceLocator is null)
        {
            host.log.Error("The grid lab is missing its template, its controller or a locator.");
            return;
        }
        parameterRegistryServiceLocator.Get().LoadParameters<GridPlacementObjectDataReference, IGridPlacementObjectData>(definitionsFolder, null, null, null);
        MakePointerWork();
        StartRoutine(LoadBoard(persistence, templateBlueprint.Instantiate()));
    }

    protected override void OnUpdate()
    {
        if (isLoaded && host.input.GetKeyDown(pushKey))
        {
            PushAsideUnderPointer();
        }
    }

    /// <summary>The cell of the board a screen point (bottom-left pixels) shows; none without a rig.</summary>
    public Vector2Int? CellUnder(Vector2 screen)
    {
        if (cameraServiceLocator?.Get().GetCurrentCameraController()?.GetCamera() is not { } camera || controller is null)
        {
            return null;
        }
        Ray ray = camera.ScreenPointToRay(screen);
        float height = controller.GetGrid().GetTransform().position.Y;
        if (!new Plane(Vector3.UnitY, new Vector3(0f, height, 0f)).Raycast(ray, out float enter))
        {
            return null;
        }
        Vector3 point = ray.GetPoint(enter);
        return new Vector2Int(Grid.NearestInteger(point.X), Grid.NearestInteger(point.Z));
    }

    private void MakePointerWork()
    {
        if (cameraServiceLocator is null || templateCamera is null)
        {
            return;
        }
        ICameraService cameras = cameraServiceLocator.Get();
        // not controllable: the board keeps still under the pointer
        ICameraController rig = cameras.InstantiateAndRegisterCameraController(templateCamera, false);
        rig.SetBounds(bounds);
        cameras.SetCurrentCameraController(rig);
        templateCamera.enabled = false;
        if (inputServiceLocator is not null && inputHandler is not null && GetComponent<DeveloperSceneBoot>()?.canvas is { } canvas)
        {
            inputServiceLocator.Get().SetCurrentInputHandler(canvas, inputHandler);
        }
    }

    private void PushAsideUnderPointer()
    {
        if (CellUnder(host.input.mousePosition) is not Vector2Int cell)
        {
            return;
        }
        IGrid grid = controller!.GetGrid();
        if (!grid.Contains(cell) || !grid.TryGetOccupants(cell, out List<GridPlacementObject>? occupants))
        {
            Say("nothing to push at " + cell);
            return;
        }
        GridPlacementObject pushed = occupants[0];
        StartRoutine(PushAside(pushed, cell));
    }

    private IEnumerator PushAside(GridPlacementObject pushed, Vector2Int from)
    {
        string what = pushed.GetData()?.GetName() ?? pushed.name;
        yield return controller!.PushAside(pushed, pushed.viewRoot ?? pushed.transform, static _ => true);
        Vector2Int to = pushed.GetPersistentPlacement().coordinate;
        Say(to == from ? "no free cell for " + what + " at " + from : "pushed " + what + " from " + from + " to " + to);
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
        isLoaded = true;
        List<string> placed = new();
        foreach (IGridPlacementObject item in controller.GetObjects())
        {
            placed.Add((item.GetData()?.GetName() ?? "?") + " " + item.GetPersistentPlacement().coordinate);
        }
        placed.Sort(StringComparer.Ordinal);
        Say("board loaded: " + string.Join(", ", placed));
    }

    private void Say(string text) => host.log.Info("Grid Lab: " + text);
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
