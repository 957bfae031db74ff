using System.Collections.Generic;
using System.Numerics;
using Engine.Rendering;
using FloodfillLighting.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Logic.Interface;
using Lodestar.Merge.Object.Interface;
using Merge.TerrainTile.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Merge.Game.Implementation;

/// <summary>
/// The drag feedback: while an object is being placed, the terrain tile under it pulses white where it
/// may go down and red, with everything standing there, where it may not; the group a drop would merge
/// sways towards the cell and its tiles pulse white. Where no tile lies under the object (open water, off
/// the board) a marker made from <see cref="refusedCellMarkerBlueprint"/> stands on that cell and pulses red.
/// Nothing restarts while the object stays over one cell, and everything stops once nothing is being placed.
/// </summary>
public sealed partial class MergeLevelController
{
    /// <summary>Where the dragged object itself sways about, relative to its cell.</summary>
    public static readonly Vector3 DraggedWiggleOffset = new(0.5f, 0.25f, 0.25f);

    public GridPlacementServiceLocator? gridPlacementServiceLocator;
    public MergeLogicServiceLocator? mergeLogicServiceLocator;

    /// <summary>What pulses red on a cell with no tile; made once, under the controller, when first needed.</summary>
    public Engine.Content.Blueprint? refusedCellMarkerBlueprint;

    private Engine.Scenes.SceneObject? refusedCellMarker;
    private Vector2Int? markedCell;

    private ITerrainTileInstance? selectedTerrainTile;
    private readonly HashSet<IFloodfillRenderController> pulsingRenderControllers = new();
    private readonly List<IMergeObjectInstance> mergeableObjectInstances = new();
    private bool hasMergeableObjectInstances;

    // reused by every frame of feedback
    private readonly List<ITerrainTileInstance> terrainTiles = new();
    private readonly List<IFloodfillRenderController> renderControllers = new();
    private readonly List<IGridPlacementObject> placedObjects = new();

    /// <summary>The tile the feedback is shown over; none while nothing is being placed.</summary>
    public ITerrainTileInstance? GetSelectedTerrainTile() => selectedTerrainTile;

    /// <summary>The cell with no tile that the marker pulses red on now; none while it is hidden.</summary>
    public Vector2Int? GetMarkedCell() => markedCell;

    /// <summary>The marker of a cell with no tile, once made.</summary>
    public Engine.Scenes.SceneObject? GetRefusedCellMarker() => refusedCellMarker;

    /// <summary>The render controllers pulsing now.</summary>
    public IReadOnlyCollection<IFloodfillRenderController> GetPulsingRenderControllers() => pulsingRenderControllers;

    /// <summary>The group swaying now; empty when none.</summary>
    public IReadOnlyList<IMergeObjectInstance> GetMergeableObjectInstances() => mergeableObjectInstances;

    private void ShowDragFeedback()
    {
        if (gridPlacementServiceLocator is null || !gridPlacementServiceLocator.Get().TryGetObjectBeingPlaced(out IGridPlacementObject? placed)
            || terrainGridController is null)
        {
            StopWiggling();
            StopPulsing();
            HideRefusedCellMarker();
            selectedTerrainTile = null;
            return;
        }
        Vector2Int cell = placed.GetGridTenant().GetGridPlacement().coordinate;
        if (!TryGetTerrainTile(cell, out ITerrainTileInstance? tile))
        {
            if (markedCell == cell)
            {
                return;
            }
            StopWiggling();
            StopPulsing();
            selectedTerrainTile = null;
            ShowRefusedCellMarker(placed, cell);
            return;
        }
        if (ReferenceEquals(tile, selectedTerrainTile))
        {
            return;
        }
        StopPulsing();
        StopWiggling();
        HideRefusedCellMarker();
        selectedTerrainTile = tile;
        bool placeable = CanPlace(placed);
        Color color = placeable ? Color.White : new Color(1f, 0f, 0f, 1f);
        Pulse(tile.GetSceneObject(), color);
        if (!placeable)
        {
            if (ObjectGrid() is { } grid)
            {
                grid.GetOccupants(cell, placedObjects);
                foreach (IGridPlacementObject standing in placedObjects)
                {
                    Pulse(standing.GetSceneObject(), color);
                }
                placedObjects.Clear();
            }
            return;
        }
        if (placed is not IMergeObjectInstance dragged || mergeLogicServiceLocator is null
            || !mergeLogicServiceLocator.Get().TryGetMergeableObjectInstances(dragged, cell, out IReadOnlyList<IMergeObjectInstance>? group, out _))
        {
            return;
        }
        // the service's list is its own until the next search: the group that sways is kept here
        for (int i = 0; i < group.Count; i++)
        {
            mergeableObjectInstances.Add(group[i]);
        }
        hasMergeableObjectInstances = true;
        IGrid? dropGrid = placed.GetGridTenant().GetGrid();
        Vector3 target = dropGrid?.GridPositionToWorldPosition(new Vector2(cell.x, cell.y)) ?? new Vector3(cell.x, 0f, cell.y);
        foreach (IMergeObjectInstance member in mergeableObjectInstances)
        {
            member.StartWiggling(ReferenceEquals(member, dragged) ? DraggedWiggleOffset : Vector3.Zero, target);
            if (TryGetTerrainTiles(member.GetGridTenant().GetGridPlacement().coordinate))
            {
                foreach (ITerrainTileInstance under in terrainTiles)
                {
                    Pulse(under.GetSceneObject(), Color.White);
                }
                terrainTiles.Clear();
            }
        }
    }

    // nothing may go down where there is no tile: the marker stands in for one, on the cell's place
    private void ShowRefusedCellMarker(IGridPlacementObject placed, Vector2Int cell)
    {
        HideRefusedCellMarker();
        if (refusedCellMarkerBlueprint is null)
        {
            return;
        }
        if (refusedCellMarker is null || Engine.Scenes.EngineObjectExtensions.IsDestroyed(refusedCellMarker))
        {
            refusedCellMarker = refusedCellMarkerBlueprint.Instantiate(sceneObject);
            refusedCellMarker.name = "Refused Cell Marker";
        }
        IGrid? grid = placed.GetGridTenant().GetGrid() ?? ObjectGrid();
        refusedCellMarker.transform.position = grid?.GridPositionToWorldPosition(new Vector2(cell.x, cell.y)) ?? new Vector3(cell.x, 0f, cell.y);
        refusedCellMarker.SetActive(true);
        markedCell = cell;
        Pulse(refusedCellMarker, new Color(1f, 0f, 0f, 1f));
    }

    private void HideRefusedCellMarker()
    {
        markedCell = null;
        if (refusedCellMarker is not null && !Engine.Scenes.EngineObjectExtensions.IsDestroyed(refusedCellMarker))
        {
            refusedCellMarker.SetActive(false);
        }
    }

    private void Pulse(Engine.Scenes.SceneObject on, Color color)
    {
        renderControllers.Clear();
        on.GetComponentsInChildren(false, renderControllers);
        foreach (IFloodfillRenderController controller in renderControllers)
        {
            pulsingRenderControllers.Add(controller);
            controller.StartPulsing(color);
        }
        renderControllers.Clear();
    }

    private void StopPulsing()
    {
        foreach (IFloodfillRenderController controller in pulsingRenderControllers)
        {
            if (controller is not Engine.Scenes.Component component || !Engine.Scenes.EngineObjectExtensions.IsDestroyed(component))
            {
                controller.StopPulsing();
            }
        }
        pulsingRenderControllers.Clear();
    }

    private void StopWiggling()
    {
        if (!hasMergeableObjectInstances)
        {
            return;
        }
        foreach (IMergeObjectInstance member in mergeableObjectInstances)
        {
            if (member is not Engine.Scenes.Component component || !Engine.Scenes.EngineObjectExtensions.IsDestroyed(component))
            {
                member.StopWiggling();
            }
        }
        mergeableObjectInstances.Clear();
        hasMergeableObjectInstances = false;
    }

    private bool TryGetTerrainTile(Vector2Int cell, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ITerrainTileInstance? tile)
    {
        tile = null;
        if (TryGetTerrainTiles(cell))
        {
            tile = terrainTiles[0];
        }
        terrainTiles.Clear();
        return tile is not null;
    }

    private bool TryGetTerrainTiles(Vector2Int cell)
    {
        terrainTiles.Clear();
        terrainGridController?.GetGrid().GetOccupants(cell, terrainTiles);
        return terrainTiles.Count > 0;
    }
}
