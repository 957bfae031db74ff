using System.Numerics;
using Engine.Content;
using Engine.Mathematics;
using Engine.Scenes;
using Lodestar.Grids.Foundation.Interface;

namespace Lodestar.Grids.Foundation.Implementation;

/// <summary>
/// A footprint of whole cells (<see cref="gridSize"/> at Forward) with a placement on the grid of its
/// own object or nearest parent. An odd size is centred on the placement's cell; an even size reaches
/// one cell further toward + than toward −.
/// </summary>
[ContentType("gridTenant")]
public sealed class GridTenant : Behaviour, IGridTenant
{
    public Vector2Int gridSize = Vector2Int.one;

    /// <summary>The current placement; while an object is dragged it differs from the committed one.</summary>
    public GridPlacement placement;

    // looked up once: a tenant moved under another grid keeps its first one
    private Grid? grid;

    protected override void OnCreate() => grid = GetComponentInParent<Grid>(includeInactive: true);

    public Transform GetTransform() => transform;

    public IGrid? GetGrid() => grid;

    public void SetGridPlacement(GridPlacement placement)
    {
        this.placement = placement;
        ApplyPlacementToTransform();
    }

    public GridPlacement GetGridPlacement() => placement;

    public void ApplyPlacementToTransform()
    {
        if (grid is null)
        {
            return;
        }
        Vector2 centre = GetLocalCenter(placement.orientation);
        float s = grid.worldGridSize;
        Vector3 position = grid.transform.TransformPoint(new Vector3(
            (placement.coordinate.x + centre.X) * s, 0f, (placement.coordinate.y + centre.Y) * s));
        Quaternion look = MathUtil.LookRotation(Grid.GridOrientationToLocalDirection(placement.orientation), Vector3.UnitY);
        // the look rotation first, then the grid's: forward points along the orientation in the grid's frame
        transform.SetPositionAndRotation(position, Quaternion.Concatenate(look, grid.transform.rotation));
    }

    public void ApplyPositionToPlacement(Vector3 worldPosition)
    {
        if (grid is null)
        {
            return;
        }
        Vector3 local = grid.transform.InverseTransformPoint(worldPosition);
        Vector2 centre = GetLocalCenter(placement.orientation);
        float s = grid.worldGridSize;
        Vector2Int coordinate = new(Grid.NearestInteger((local.X / s) - centre.X), Grid.NearestInteger((local.Z / s) - centre.Y));
        // the orientation follows the object's present rotation, not the given point
        GridOrientation orientation = Grid.LocalDirectionToNearestGridOrientation(grid.transform.InverseTransformDirection(transform.forward));
        placement = new GridPlacement(coordinate, orientation);
    }

    public void ApplyTransformToPlacement() => ApplyPositionToPlacement(transform.position);

    public void Occupy(GridPlacement placement) => grid?.Occupy(this, placement);

    public void Vacate(GridPlacement placement) => grid?.Vacate(this, placement);

    public bool CanOccupy(GridPlacement placement) => grid is not null && grid.CanOccupy(this, placement);

    public void SetSize(Vector2Int size) => gridSize = size;

    public Vector2Int GetSize()
    {
        GetExtents(placement, out Vector2Int min, out Vector2Int max);
        return max - min;
    }

    public GridCoordinates GetAllCoordinates(GridPlacement placement)
    {
        GetExtents(placement, out Vector2Int min, out Vector2Int max);
        return new GridCoordinates(min, max);
    }

    public Vector2 GetLocalCenter(GridOrientation orientation)
    {
        GetLocalExtents(orientation, out Vector2Int min, out Vector2Int max);
        return new Vector2((min.x + max.x - 1) / 2f, (min.y + max.y - 1) / 2f);
    }

    /// <summary>The footprint turned: x and y swap for Right and Left.</summary>
    public Vector2Int GetRotatedGridSize(GridOrientation orientation) =>
        orientation is GridOrientation.Right or GridOrientation.Left ? new Vector2Int(gridSize.y, gridSize.x) : gridSize;

    /// <summary>Offsets from the placement's cell: min inclusive, max exclusive.</summary>
    public void GetLocalExtents(GridOrientation orientation, out Vector2Int min, out Vector2Int max)
    {
        Vector2Int size = GetRotatedGridSize(orientation);
        // C# division truncates toward zero, as the footprint rule asks
        min = new Vector2Int((1 - size.x) / 2, (1 - size.y) / 2);
        max = min + size;
    }

    public void GetExtents(GridPlacement placement, out Vector2Int min, out Vector2Int max)
    {
        GetLocalExtents(placement.orientation, out min, out max);
        min += placement.coordinate;
        max += placement.coordinate;
    }
}
