using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Content;
using Engine.Mathematics;
using Engine.Scenes;
using Lodestar.Foundation.Interface;

// Not "Lodestar.Grid": a namespace of that name would hide the Grid class from every Lodestar module.
namespace Lodestar.Grids.Foundation.Interface;

/// <summary>
/// A rectangle of integer cells on the horizontal plane of a scene object, with the tenants standing
/// on each cell and the cells on which occupation is switched off.
/// </summary>
public interface IGrid
{
    /// <summary>The grid object's transform: placed objects are made as its children.</summary>
    Transform GetTransform();

    /// <summary>The tile blueprint a template grid hands to a live one.</summary>
    Blueprint? GetGridUnitTileBlueprint();

    /// <summary>The tile of the debug display (which this game does not offer).</summary>
    Blueprint? GetGridTenantUnitTileBlueprint();

    /// <summary>The edge of a cell in world units.</summary>
    float GetWorldGridSize();

    Vector2Int GetMin();

    Vector2Int GetMax();

    /// <summary>The components of kind T on the tenants of a cell, in the cell's order; false and none outside the grid or when no tenant has one.</summary>
    bool TryGetOccupants<T>(Vector2Int coordinate, [NotNullWhen(true)] out List<T>? occupants)
        where T : class;

    /// <summary>As <see cref="TryGetOccupants{T}"/>, into a list the caller keeps (emptied first), so a hot loop makes no garbage.</summary>
    void GetOccupants<T>(Vector2Int coordinate, List<T> occupants)
        where T : class;

    bool Contains(Vector2Int coordinate);

    /// <summary>Empties the grid (tenants and disabled cells) and takes new corners.</summary>
    void ClearTenantsAndResize(Vector2Int newMin, Vector2Int newMax);

    /// <summary>Puts the tenant on every cell of its footprint inside the grid; no vacancy test.</summary>
    void Occupy(IGridTenant tenant, GridPlacement placement);

    void Vacate(IGridTenant tenant, GridPlacement placement);

    /// <summary>True when every footprint cell is inside, allowed and empty (or holds only this tenant).</summary>
    bool CanOccupy(IGridTenant tenant, GridPlacement placement);

    /// <summary>The cell is not switched off; any coordinate answers, inside the grid or not.</summary>
    bool IsOccupationAllowed(Vector2Int coordinate);

    /// <summary>Raises for a cell outside the grid: callers test <see cref="Contains"/> first.</summary>
    bool HasTenants(Vector2Int coordinate);

    void SetOccupationEnabled(Vector2Int coordinate, bool enabled);

    Vector3 GridPositionToWorldPosition(Vector2 gridPosition);
}

/// <summary>A footprint of whole cells with a placement, standing on one grid.</summary>
public interface IGridTenant
{
    Transform GetTransform();

    /// <summary>Stores the placement and moves the tenant's object to it at once.</summary>
    void SetGridPlacement(GridPlacement placement);

    GridPlacement GetGridPlacement();

    /// <summary>The placement nearest to the world point; the orientation follows the object's present rotation. The transform is not changed.</summary>
    void ApplyPositionToPlacement(Vector3 worldPosition);

    void ApplyPlacementToTransform();

    IGrid? GetGrid();

    void Occupy(GridPlacement placement);

    void Vacate(GridPlacement placement);

    bool CanOccupy(GridPlacement placement);

    /// <summary>Sets the footprint at orientation Forward.</summary>
    void SetSize(Vector2Int size);

    /// <summary>The footprint as the current orientation turns it.</summary>
    Vector2Int GetSize();

    GridCoordinates GetAllCoordinates(GridPlacement placement);

    /// <summary>The footprint's centre relative to the placement's cell: 0 on an odd axis, 0.5 on an even one.</summary>
    Vector2 GetLocalCenter(GridOrientation orientation);
}

[ContentType("gridReference")]
public sealed class GridReference : ComponentReference<IGrid>
{
}

[ContentType("gridTenantReference")]
public sealed class GridTenantReference : ComponentReference<IGridTenant>
{
}
