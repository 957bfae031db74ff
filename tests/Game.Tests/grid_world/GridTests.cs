/*
 * Pins down the arithmetic and bookkeeping of Grid and GridTenant: which cells a footprint covers,
 * how positions and directions snap, how placements pass to a transform and back, and who holds a
 * cell. NewGrid makes a grid with its default corners and cell size, and Tenant hangs a sized
 * tenant under it; many expected numbers follow from those defaults. A tenant's placement, its
 * transform and the cells it occupies are separate records, so a test sets just the ones it is
 * about. Occupy and Vacate change the cells, while CanOccupy only asks.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Xunit;
using Ray = Engine.Physics.Ray;

namespace Game.Tests.GridWorld;

public sealed class GridTests : IDisposable
{
    /// <summary>
    /// No test names the host, but it is made before a test's body runs and disposed after it. The
    /// clock is moved by hand and the random seed is fixed, so neither can make two runs differ.
    /// </summary>
    private readonly GameHost host = new(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });

    public void Dispose() => host.Dispose();

    /// <summary>Footprint cells (in order), extents, local centre and turned size of one placement.</summary>
    [Theory]
    [InlineData(1, 1, 0, 0, GridOrientation.Forward, "(0, 0)", 0f, 0f, 1, 1)]
    [InlineData(2, 1, 0, 0, GridOrientation.Forward, "(0, 0) (1, 0)", 0.5f, 0f, 2, 1)]
    [InlineData(2, 1, 0, 0, GridOrientation.Back, "(0, 0) (1, 0)", 0.5f, 0f, 2, 1)]
    [InlineData(2, 1, 0, 0, GridOrientation.Right, "(0, 0) (0, 1)", 0f, 0.5f, 1, 2)]
    [InlineData(2, 1, 0, 0, GridOrientation.Left, "(0, 0) (0, 1)", 0f, 0.5f, 1, 2)]
    [InlineData(3, 3, 5, 5, GridOrientation.Forward, "(4, 4) (5, 4) (6, 4) (4, 5) (5, 5) (6, 5) (4, 6) (5, 6) (6, 6)", 0f, 0f, 3, 3)]
    [InlineData(2, 2, 0, 0, GridOrientation.Forward, "(0, 0) (1, 0) (0, 1) (1, 1)", 0.5f, 0.5f, 2, 2)]
    [InlineData(4, 1, 0, 0, GridOrientation.Forward, "(-1, 0) (0, 0) (1, 0) (2, 0)", 0.5f, 0f, 4, 1)]
    [InlineData(5, 1, 0, 0, GridOrientation.Forward, "(-2, 0) (-1, 0) (0, 0) (1, 0) (2, 0)", 0f, 0f, 5, 1)]
    [InlineData(3, 2, 1, -1, GridOrientation.Right, "(1, -2) (2, -2) (1, -1) (2, -1) (1, 0) (2, 0)", 0.5f, 0f, 2, 3)]
    [InlineData(0, 2, 0, 0, GridOrientation.Forward, "", -0.5f, 0.5f, 0, 2)]
    [InlineData(2, 1, 0, 0, (GridOrientation)7, "(0, 0) (1, 0)", 0.5f, 0f, 2, 1)]
    public void FootprintsFollowSizeAndOrientation(
        int width, int height, int x, int y, GridOrientation orientation, string cells, float centreX, float centreY, int turnedWidth, int turnedHeight)
    {
        // Along each axis the first cell is the anchor minus (n - 1) / 2 in whole numbers, so odd
        // sizes centre on the anchor and even ones reach one cell further up: 4 gives -1 to 2.
        // Right and Left swap width and height first, so 3 by 2 at (1, -1) covers x 1 to 2 and y
        // -2 to 0. Cells are listed with x running fastest. A width of 0 gives no cells and a
        // centre of -0.5, and an undefined orientation counts as unturned.
        GridTenant tenant = Tenant(NewGrid(), width, height);
        GridPlacement placement = new(x, y, orientation);
        // GetSize takes no argument and turns the size by the placement the tenant holds, so that
        // has to be set first. The other calls are handed the placement or orientation.
        tenant.placement = placement;

        Assert.Equal(cells, string.Join(" ", tenant.GetAllCoordinates(placement).Select(c => c.ToString())));
        Assert.Equal(new Vector2(centreX, centreY), tenant.GetLocalCenter(orientation));
        Assert.Equal(new Vector2Int(turnedWidth, turnedHeight), tenant.GetSize());
        // The extents span the full size, so max is not the last cell: a single cell gives a
        // difference of 1, not 0.
        tenant.GetExtents(placement, out Vector2Int min, out Vector2Int max);
        Assert.Equal(new Vector2Int(turnedWidth, turnedHeight), max - min);
    }

    /// <summary>
    /// Only exact halves go to the even neighbour: 0.5 falls to 0 while 1.5 rises to 2, and 0.51
    /// simply gives 1. Rounding halves away from zero would turn 2.5 into 3 and fail the first row.
    /// </summary>
    [Theory]
    [InlineData(2.5f, -1.5f, 2, -2)]
    [InlineData(0.5f, 1.5f, 0, 2)]
    [InlineData(-0.5f, -2.5f, 0, -2)]
    [InlineData(0.49f, 0.51f, 0, 1)]
    [InlineData(-3.6f, 3.5f, -4, 4)]
    public void GridPositionsRoundToTheNearestCellWithHalvesToEven(float x, float y, int cellX, int cellY) =>
        Assert.Equal(new Vector2Int(cellX, cellY), Grid.GridPositionToNearestGridCoordinate(new Vector2(x, y)));

    /// <summary>
    /// Height plays no part, so (-1, 5, 0.2) is still Left. A direction exactly between two
    /// orientations gives Forward, even (-1, 0, -1), which lies between Left and Back; so do the
    /// zero vector and one pointing straight up. Just off the diagonal, (1, 0, 0.9) is already
    /// Right.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, GridOrientation.Forward)]
    [InlineData(1f, 0f, 0.9f, GridOrientation.Right)]
    [InlineData(0f, 1f, 0f, GridOrientation.Forward)]
    [InlineData(-0.2f, 0f, -1f, GridOrientation.Back)]
    [InlineData(-1f, 5f, 0.2f, GridOrientation.Left)]
    [InlineData(-1f, 0f, -1f, GridOrientation.Forward)]
    [InlineData(0f, 0f, 0f, GridOrientation.Forward)]
    [InlineData(0.3f, -2f, 3f, GridOrientation.Forward)]
    public void DirectionsTakeTheOrientationWithinFortyFiveDegrees(float x, float y, float z, GridOrientation expected) =>
        Assert.Equal(expected, Grid.LocalDirectionToNearestGridOrientation(new Vector3(x, y, z)));

    [Fact]
    public void APlacementReadsAsItsCellAndOrientation() =>
        Assert.Equal("(3, -1) Right", new GridPlacement(3, -1, GridOrientation.Right).ToString());

    [Fact]
    public void ATwoByTwoTenantStandsBetweenItsCellsAndReadsBackItsPlacement()
    {
        GridTenant tenant = Tenant(NewGrid(), 2, 2);

        // The local centre of a 2 by 2 footprint is (0.5, 0.5), and a cell is 2 world units wide
        // by default, which puts the transform at (1, 0, 1).
        tenant.SetGridPlacement(new GridPlacement(0, 0, GridOrientation.Forward));

        AssertClose(new Vector3(1f, 0f, 1f), tenant.transform.position);
        // A wrong placement is put in first, so that (0, 0) can only come from reading the
        // position: (1, 0, 1) is (0.5, 0.5) on the grid, and taking off the centre leaves (0, 0).
        tenant.placement = new GridPlacement(4, 4, GridOrientation.Forward);
        tenant.ApplyPositionToPlacement(new Vector3(1f, 0f, 1f));
        Assert.Equal(new GridPlacement(0, 0, GridOrientation.Forward), tenant.GetGridPlacement());
        // the transform itself is not moved by reading a position
        AssertClose(new Vector3(1f, 0f, 1f), tenant.transform.position);
    }

    /// <summary>On a moved, turned and scaled grid every placement goes to the transform and back unchanged.</summary>
    [Theory]
    [InlineData(1, 1, GridOrientation.Forward)]
    [InlineData(1, 1, GridOrientation.Right)]
    [InlineData(2, 1, GridOrientation.Back)]
    [InlineData(2, 3, GridOrientation.Left)]
    [InlineData(2, 2, GridOrientation.Right)]
    public void PlacementsSurviveTheRoundTripThroughATurnedGrid(int width, int height, GridOrientation orientation)
    {
        Grid grid = NewGrid();
        // Position, turn and cell size all differ from the defaults, so leaving any of them out in
        // one direction of the conversion would show.
        grid.transform.position = new Vector3(10f, 3f, -4f);
        grid.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
        grid.worldGridSize = 1.5f;
        GridTenant tenant = Tenant(grid, width, height);
        GridPlacement placement = new(2, -3, orientation);

        tenant.SetGridPlacement(placement);
        // the centre taken is that of the orientation held before the read, so only the cell is forgotten
        tenant.placement = new GridPlacement(0, 0, orientation);
        // The centre has to come off before rounding. A 2 by 3 tenant facing Left has its centre
        // at (0, 0.5), so it stands at (2, -2.5) on the grid; rounded directly that would give y
        // -2 instead of -3.
        tenant.ApplyTransformToPlacement();

        Assert.Equal(placement, tenant.GetGridPlacement());
        // forward points along the orientation in the grid's frame
        AssertClose(grid.transform.TransformDirection(Grid.GridOrientationToLocalDirection(orientation)), tenant.transform.forward);
    }

    [Fact]
    public void CanOccupyAsksEveryFootprintCellToBeInsideAllowedAndFreeOfOthers()
    {
        Grid grid = NewGrid();
        GridTenant asking = Tenant(grid, 2, 1);
        GridTenant other = Tenant(grid, 1, 1);
        GridPlacement atOrigin = new(0, 0, GridOrientation.Forward);

        // A tenant's own cells do not block it, so it can ask again for the place where it stands,
        // while another tenant is refused there.
        asking.Occupy(atOrigin);
        Assert.True(asking.CanOccupy(atOrigin));
        Assert.False(other.CanOccupy(atOrigin));
        // Now (1, 0) is shared with another tenant, which blocks the Forward footprint. Turned
        // Right, the same anchor needs (0, 0) and (0, 1) and is allowed again.
        other.Occupy(new GridPlacement(1, 0, GridOrientation.Forward));
        Assert.False(asking.CanOccupy(atOrigin));
        Assert.True(asking.CanOccupy(new GridPlacement(0, 0, GridOrientation.Right)));

        // The default corners are (-5, -5) and (5, 5), both included. The 2 by 1 footprint at (4,
        // 5) ends on the last column, at (5, 5) it would need x 6, and at (-6, 0) its first cell
        // is already outside.
        Assert.True(asking.CanOccupy(new GridPlacement(4, 5, GridOrientation.Forward)));
        Assert.False(asking.CanOccupy(new GridPlacement(5, 5, GridOrientation.Forward)));
        Assert.False(asking.CanOccupy(new GridPlacement(-6, 0, GridOrientation.Forward)));
        // The disabled cell is the second one of the footprint at (2, 3), so testing the anchor
        // alone would not be enough.
        grid.SetOccupationEnabled(new Vector2Int(3, 3), false);
        Assert.False(asking.CanOccupy(new GridPlacement(2, 3, GridOrientation.Forward)));
        grid.SetOccupationEnabled(new Vector2Int(3, 3), true);
        Assert.True(asking.CanOccupy(new GridPlacement(2, 3, GridOrientation.Forward)));
        // switching off is not bounded by the grid
        grid.SetOccupationEnabled(new Vector2Int(40, 40), false);
        Assert.False(grid.IsOccupationAllowed(new Vector2Int(40, 40)));
        Assert.True(grid.IsOccupationAllowed(new Vector2Int(41, 40)));
    }

    [Fact]
    public void OccupyAndVacateTouchOnlyTheCellsInsideAndKeepEachTenantOnce()
    {
        Grid grid = NewGrid();
        GridTenant wide = Tenant(grid, 3, 1);
        GridTenant other = Tenant(grid, 1, 1);
        // Three cells wide and anchored at x 5, the footprint covers x 4, 5 and 6, of which 6 lies
        // outside and is passed over without an error.
        GridPlacement onTheEdge = new(5, 0, GridOrientation.Forward);
        grid.SetOccupationEnabled(new Vector2Int(4, 0), false);
        other.Occupy(new GridPlacement(5, 0, GridOrientation.Forward));

        // no vacancy test and no test of disabled cells: the edge cell now holds both
        wide.Occupy(onTheEdge);
        wide.Occupy(onTheEdge);

        Assert.Equal([wide], Occupants(grid, 4, 0));
        // Tenants are listed in the order they came, and the second Occupy of the same placement
        // adds no second entry.
        Assert.Equal([other, wide], Occupants(grid, 5, 0));
        Assert.False(grid.Contains(new Vector2Int(6, 0)));
        wide.Vacate(onTheEdge);
        Assert.False(grid.HasTenants(new Vector2Int(4, 0)));
        Assert.Equal([other], Occupants(grid, 5, 0));
        // Vacating again finds nothing to remove and leaves the other tenant in place.
        wide.Vacate(onTheEdge);
        Assert.Equal([other], Occupants(grid, 5, 0));
    }

    /// <summary>
    /// The search looks at each tenant's own scene object and not at its children, so the marker
    /// below the plain tenant is not found. When nothing matches, the out list is null and not
    /// empty.
    /// </summary>
    [Fact]
    public void OccupantsAreTheComponentsOnTheTenantsOwnObjects()
    {
        Grid grid = NewGrid();
        GridTenant marked = Tenant(grid, 1, 1);
        Marker onChild = new SceneObject("Child").AddComponent<Marker>();
        GridTenant plain = Tenant(grid, 1, 1);
        onChild.sceneObject.SetParent(plain.sceneObject);
        Marker own = marked.sceneObject.AddComponent<Marker>();
        GridPlacement cell = new(2, 2, GridOrientation.Forward);
        plain.Occupy(cell);

        Assert.False(grid.TryGetOccupants(new Vector2Int(2, 2), out List<Marker>? none));
        Assert.Null(none);
        marked.Occupy(cell);
        Assert.True(grid.TryGetOccupants(new Vector2Int(2, 2), out List<Marker>? found));
        Assert.Equal([own], found);
        // Outside the grid this answers false with a null list, whereas HasTenants throws for such
        // a cell.
        Assert.False(grid.TryGetOccupants(new Vector2Int(9, 9), out List<GridTenant>? outside));
        Assert.Null(outside);
    }

    /// <summary>
    /// The cell (6, 0) is one step past the default corner. The message is compared word for word,
    /// including the name GetTenants, although the call made is HasTenants.
    /// </summary>
    [Fact]
    public void ACellOutsideTheGridFailsHasTenantsWithTheCoordinate()
    {
        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => NewGrid().HasTenants(new Vector2Int(6, 0)));
        Assert.Equal("Invalid grid coordinate for GetTenants: (6, 0)", error.Message);
    }

    /// <summary>
    /// The first row repeats the default corners, so clearing must not depend on a change of size.
    /// The second moves them and leaves 8 by 3, or 24, cells.
    /// </summary>
    [Theory]
    [InlineData(-5, -5, 5, 5)]
    [InlineData(0, 0, 7, 2)]
    public void ClearingEmptiesEveryCellAndTheDisabledOnesWhetherOrNotTheCornersChange(int minX, int minY, int maxX, int maxY)
    {
        Grid grid = NewGrid();
        GridTenant tenant = Tenant(grid, 2, 2);
        tenant.Occupy(new GridPlacement(0, 0, GridOrientation.Forward));
        grid.SetOccupationEnabled(new Vector2Int(1, 1), false);

        grid.ClearTenantsAndResize(new Vector2Int(minX, minY), new Vector2Int(maxX, maxY));

        Assert.Equal(new Vector2Int(minX, minY), grid.GetMin());
        Assert.Equal(new Vector2Int(maxX, maxY), grid.GetMax());
        Assert.All(grid.GetAllCoordinates(), cell => Assert.False(grid.HasTenants(cell)));
        Assert.Equal((maxX - minX + 1) * (maxY - minY + 1), grid.GetAllCoordinates().Count());
        Assert.True(grid.IsOccupationAllowed(new Vector2Int(1, 1)));
        // This footprint reaches from (1, 1) to (2, 2), so it needs the cell that was disabled and
        // occupied before, and it fits within both sets of corners.
        Assert.True(tenant.CanOccupy(new GridPlacement(1, 1, GridOrientation.Forward)));
    }

    [Fact]
    public void AWorldRayMeetsTheGridPlaneOnlyAheadOfItsOrigin()
    {
        Grid grid = NewGrid();
        grid.transform.position = new Vector3(0f, 1f, 0f);

        // The ray goes straight down and meets the grid's plane at (3, 1, -4); divided by the cell
        // size of 2 that is (1.5, -2), left unrounded. With the plane behind the ray, or the ray
        // parallel to it, the answer is false, and the position is zero in the first case.
        Assert.True(grid.WorldRayToGridCoordinate(new Ray(new Vector3(3f, 5f, -4f), -Vector3.UnitY), out Vector2 below));
        Assert.Equal(new Vector2(1.5f, -2f), below);
        Assert.False(grid.WorldRayToGridCoordinate(new Ray(new Vector3(3f, 5f, -4f), Vector3.UnitY), out Vector2 away));
        Assert.Equal(Vector2.Zero, away);
        Assert.False(grid.WorldRayToGridCoordinate(new Ray(new Vector3(3f, 5f, -4f), Vector3.UnitX), out _));
        Assert.Equal(new Vector3(3f, 1f, -4f), grid.GridPositionToWorldPosition(new Vector2(1.5f, -2f)));
    }

    /// <summary>
    /// Turns the null list of a failed search into an empty one, so a test can compare it directly.
    /// </summary>
    private static List<GridTenant> Occupants(Grid grid, int x, int y) =>
        grid.TryGetOccupants(new Vector2Int(x, y), out List<GridTenant>? tenants) ? tenants : new List<GridTenant>();

    /// <summary>
    /// Corners and cell size stay at their defaults, (-5, -5) to (5, 5) with cells 2 units wide,
    /// and the expected numbers in several tests rest on them.
    /// </summary>
    private static Grid NewGrid() => new SceneObject("Grid").AddComponent<Grid>();

    /// <summary>
    /// The tenant is handed no grid, so being a child of the grid's object is its link to it. It
    /// occupies no cell until a test calls Occupy.
    /// </summary>
    private static GridTenant Tenant(Grid grid, int width, int height)
    {
        SceneObject owner = new("Tenant");
        owner.SetParent(grid.sceneObject);
        GridTenant tenant = owner.AddComponent<GridTenant>();
        tenant.SetSize(new Vector2Int(width, height));
        return tenant;
    }

    /// <summary>
    /// Compares by distance, because turning and scaling leave small floating-point errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// An empty component that a tenant carries only when a test adds it, so a search by type can
    /// tell tenants apart.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }
}
