using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Content;
using Engine.Mathematics;
using Engine.Scenes;
using Lodestar.Grids.Foundation.Interface;
using Ray = Engine.Physics.Ray;

namespace Lodestar.Grids.Foundation.Implementation;

/// <summary>
/// A rectangle of cells between two inclusive corners on the grid object's local plane (grid x along
/// local x, grid y along local z). Its ledger keeps, per cell, the tenants standing there, in rows of
/// constant y with x fastest; a cell's set is made on its first use.
/// </summary>
[ContentType("grid")]
public sealed class Grid : Behaviour, IGrid
{
    public const string InvalidCoordinateFormat = "Invalid grid coordinate for {0}: {1}";

    /// <summary>cos 45°: a direction must be nearer than a diagonal to an orientation to count as it.</summary>
    private const float OrientationThreshold = 0.70710677f;

    public Vector2Int min = new(-5, -5);
    public Vector2Int max = new(5, 5);

    /// <summary>The edge of a cell in world units.</summary>
    public float worldGridSize = 2f;

    public Blueprint? gridUnitTileBlueprint;
    public Blueprint? gridTenantUnitTileBlueprint;

    private Vector2Int tenantLedgerSize;
    private List<IGridTenant>?[]? tenantsForTenantIndex;
    private readonly HashSet<Vector2Int> disabledOccupationCoordinates = new();

    protected override void OnStart()
    {
        if (tenantsForTenantIndex is null)
        {
            CreateTenantLedger();
        }
    }

    public void CreateTenantLedger()
    {
        tenantLedgerSize = new Vector2Int(max.x - min.x + 1, max.y - min.y + 1);
        tenantsForTenantIndex = new List<IGridTenant>?[tenantLedgerSize.x * tenantLedgerSize.y];
    }

    public Transform GetTransform() => transform;

    public Blueprint? GetGridUnitTileBlueprint() => gridUnitTileBlueprint;

    public Blueprint? GetGridTenantUnitTileBlueprint() => gridTenantUnitTileBlueprint;

    public float GetWorldGridSize() => worldGridSize;

    public Vector2Int GetMin() => min;

    public Vector2Int GetMax() => max;

    public bool Contains(Vector2Int coordinate) =>
        coordinate.x >= min.x && coordinate.x <= max.x && coordinate.y >= min.y && coordinate.y <= max.y;

    public void ClearTenantsAndResize(Vector2Int newMin, Vector2Int newMax)
    {
        disabledOccupationCoordinates.Clear();
        if (newMin == min && newMax == max && tenantsForTenantIndex is not null)
        {
            foreach (List<IGridTenant>? tenants in tenantsForTenantIndex)
            {
                tenants?.Clear();
            }
            return;
        }
        min = newMin;
        max = newMax;
        CreateTenantLedger();
    }

    public bool TryGetOccupants<T>(Vector2Int coordinate, [NotNullWhen(true)] out List<T>? occupants)
        where T : class
    {
        occupants = null;
        if (!Contains(coordinate))
        {
            return false;
        }
        List<IGridTenant> tenants = GetTenants(coordinate);
        for (int i = 0; i < tenants.Count; i++)
        {
            // the tenant's own object only: parents and children are not searched
            T? component = tenants[i].GetTransform().sceneObject.GetComponent<T>();
            if (component is not null)
            {
                (occupants ??= new List<T>()).Add(component);
            }
        }
        return occupants is not null;
    }

    public void GetOccupants<T>(Vector2Int coordinate, List<T> occupants)
        where T : class
    {
        occupants.Clear();
        if (!Contains(coordinate) || Ledger()[GridCoordinateToTenantIndex(coordinate)] is not { } tenants)
        {
            return;
        }
        for (int i = 0; i < tenants.Count; i++)
        {
            if (tenants[i].GetTransform().sceneObject.GetComponent<T>() is { } component)
            {
                occupants.Add(component);
            }
        }
    }

    public void Occupy(IGridTenant tenant, GridPlacement placement)
    {
        foreach (Vector2Int cell in tenant.GetAllCoordinates(placement))
        {
            if (!Contains(cell))
            {
                continue;
            }
            List<IGridTenant> tenants = GetTenants(cell);
            if (!tenants.Contains(tenant))
            {
                tenants.Add(tenant);
            }
        }
    }

    public void Vacate(IGridTenant tenant, GridPlacement placement)
    {
        foreach (Vector2Int cell in tenant.GetAllCoordinates(placement))
        {
            if (Contains(cell))
            {
                GetTenants(cell).Remove(tenant);
            }
        }
    }

    public bool CanOccupy(IGridTenant tenant, GridPlacement placement)
    {
        foreach (Vector2Int cell in tenant.GetAllCoordinates(placement))
        {
            if (!Contains(cell) || disabledOccupationCoordinates.Contains(cell))
            {
                return false;
            }
            // read without making the cell's set: a test allocates nothing
            List<IGridTenant>? tenants = Ledger()[GridCoordinateToTenantIndex(cell)];
            if (tenants is not null && tenants.Count > 0 && (tenants.Count > 1 || !ReferenceEquals(tenants[0], tenant)))
            {
                return false;
            }
        }
        return true;
    }

    public bool IsOccupationAllowed(Vector2Int coordinate) => !disabledOccupationCoordinates.Contains(coordinate);

    public bool HasTenants(Vector2Int coordinate) => GetTenants(coordinate).Count > 0;

    public void SetOccupationEnabled(Vector2Int coordinate, bool enabled)
    {
        if (enabled)
        {
            disabledOccupationCoordinates.Remove(coordinate);
        }
        else
        {
            disabledOccupationCoordinates.Add(coordinate);
        }
    }

    public Vector3 GridPositionToWorldPosition(Vector2 gridPosition) => transform.TransformPoint(GridPositionToLocalPosition(gridPosition));

    public Vector3 GridPositionToLocalPosition(Vector2 gridPosition) => new(gridPosition.X * worldGridSize, 0f, gridPosition.Y * worldGridSize);

    /// <summary>The local height is ignored.</summary>
    public Vector2 LocalPositionToGridPosition(Vector3 localPosition) => new(localPosition.X / worldGridSize, localPosition.Z / worldGridSize);

    /// <summary>Each axis to the nearest integer, a half to the even neighbour (0.5 → 0, 1.5 → 2, −0.5 → 0).</summary>
    public static Vector2Int GridPositionToNearestGridCoordinate(Vector2 gridPosition) => new(NearestInteger(gridPosition.X), NearestInteger(gridPosition.Y));

    /// <summary>Nearest integer with halves to even, as every rounding of the grid is done.</summary>
    public static int NearestInteger(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static Vector3 GridOrientationToLocalDirection(GridOrientation orientation) => orientation switch
    {
        GridOrientation.Right => Vector3.UnitX,
        GridOrientation.Back => -Vector3.UnitZ,
        GridOrientation.Left => -Vector3.UnitX,
        _ => Vector3.UnitZ,
    };

    /// <summary>
    /// The first of Forward, Right, Back and Left whose direction lies within 45° (strictly) of the
    /// flattened direction; Forward for an exact diagonal, a vertical or a zero direction.
    /// </summary>
    public static GridOrientation LocalDirectionToNearestGridOrientation(Vector3 localDirection)
    {
        Vector3 flat = new(localDirection.X, 0f, localDirection.Z);
        float length = flat.Length();
        if (!(length > 0f))
        {
            return GridOrientation.Forward;
        }
        flat /= length;
        for (GridOrientation orientation = GridOrientation.Forward; orientation <= GridOrientation.Left; orientation++)
        {
            if (Vector3.Dot(GridOrientationToLocalDirection(orientation), flat) > OrientationThreshold)
            {
                return orientation;
            }
        }
        return GridOrientation.Forward;
    }

    /// <summary>Where a world ray meets the grid's plane ahead of its origin, in cell units; (0, 0) and false when it does not.</summary>
    public bool WorldRayToGridCoordinate(Ray worldRay, out Vector2 gridPosition)
    {
        gridPosition = Vector2.Zero;
        Matrix4x4 worldToLocal = transform.worldToLocalMatrix;
        Vector3 origin = Vector3.Transform(worldRay.origin, worldToLocal);
        Vector3 direction = Vector3.TransformNormal(worldRay.direction, worldToLocal);
        if (direction.Y == 0f)
        {
            return false;
        }
        float distance = -origin.Y / direction.Y;
        if (!(distance > 0f))
        {
            return false;
        }
        Vector3 hit = origin + (direction * distance);
        gridPosition = new Vector2(hit.X / worldGridSize, hit.Z / worldGridSize);
        return true;
    }

    /// <summary>Every cell, rows of constant y from min.y to max.y, x fastest.</summary>
    public GridCoordinates GetAllCoordinates() => new(min, new Vector2Int(max.x + 1, max.y + 1));

    private List<IGridTenant> GetTenants(Vector2Int coordinate)
    {
        if (!Contains(coordinate))
        {
            throw new InvalidOperationException(string.Format(
                System.Globalization.CultureInfo.InvariantCulture, InvalidCoordinateFormat, nameof(GetTenants), coordinate.ToString()));
        }
        return Ledger()[GridCoordinateToTenantIndex(coordinate)] ??= new List<IGridTenant>();
    }

    // a grid filled in the frame it was made has no ledger from its start yet
    private List<IGridTenant>?[] Ledger()
    {
        if (tenantsForTenantIndex is null)
        {
            CreateTenantLedger();
        }
        return tenantsForTenantIndex!;
    }

    private int GridCoordinateToTenantIndex(Vector2Int coordinate) => coordinate.x - min.x + (tenantLedgerSize.x * (coordinate.y - min.y));
}
