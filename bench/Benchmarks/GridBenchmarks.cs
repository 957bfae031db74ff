/*
 * Times two grid queries, a nearest-free-cell search and a footprint test, against loops over a
 * flag array. Setup fills the grid's ledger and the taken array in the same pass, so each query
 * and its floor see the same board. It then runs all four benchmark methods once and throws if any
 * gives an unexpected answer. The benchmarks only query, so the board stays as Setup left it for
 * the whole run.
 */
using System;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;

namespace Benchmarks;

/// <summary>
/// The nearest-cell search on a 64 × 64 grid with every cell taken but one near a far corner, and
/// CanOccupy of a 3 × 3 footprint on a free spot; each beside its floor, the same walk over a plain
/// array of flags (the Ratio column). Both are meant to allocate 0 B.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class GridBenchmarks
{
    private const int Size = 64;
    /// <summary>
    /// Cell (61, 59). Seen from the search start (2, 60) it lies on ring 59, the larger of the gaps
    /// 59 and 1, so nearly the whole board is covered before it is found.
    /// </summary>
    private static readonly Vector2Int FreeCell = new(Size - 3, Size - 5);

    private readonly bool[] taken = new bool[Size * Size];
    private GameHost host = null!;
    private GridController controller = null!;
    private GridTenant single = null!;
    private GridTenant square = null!;
    private Grid grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        SceneObject root = new("Board");
        SceneObject gridObject = new("Grid");
        gridObject.SetParent(root);
        grid = gridObject.AddComponent<Grid>();
        grid.min = Vector2Int.zero;
        grid.max = new Vector2Int(Size - 1, Size - 1);
        grid.worldGridSize = 1f;
        grid.CreateTenantLedger();
        controller = root.AddComponent<GridController>();
        controller.grid = grid;
        // These two tenants are only asked about and never placed; the separate filler takes the
        // cells. All three need the grid field set first, because Tenant parents them to it.
        single = Tenant(1);
        square = Tenant(3);
        GridTenant filler = Tenant(1);
        foreach (Vector2Int cell in grid.GetAllCoordinates())
        {
            // the 3 × 3 spot round (10, 10) stays free for CanOccupy; the search finds only FreeCell outside it
            bool spot = Math.Abs(cell.x - 10) <= 1 && Math.Abs(cell.y - 10) <= 1;
            if (cell != FreeCell && !spot)
            {
                filler.Occupy(new GridPlacement(cell, GridOrientation.Forward));
                taken[cell.x + (Size * cell.y)] = true;
            }
        }
        if (!NearestAvailable().Equals(FreeCell) || !FloorNearest().Equals(FreeCell) || !CanOccupyThreeByThree() || !FloorCanOccupy())
        {
            throw new InvalidOperationException("the benchmark board is not laid out as meant");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>From a corner far from the free cell, every ring up to it is walked.</summary>
    [Benchmark]
    [BenchmarkCategory("Search")]
    public Vector2Int NearestAvailable()
    {
        // The filter rejects the spot kept free round (10, 10), where x is at most 11 and y at
        // least 9, leaving FreeCell as the one match. Being static, the lambda captures nothing,
        // so its delegate can be reused without allocating per call.
        controller.TryGetNearestAvailableCoordinate(new Vector2Int(2, 60), single, static c => c.x > 20 || c.y < 8, true, out Vector2Int cell);
        return cell;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Search")]
    public Vector2Int FloorNearest()
    {
        Vector2Int start = new(2, 60);
        for (int r = 1; r < Size; r++)
        {
            for (int side = 0; side < 4; side++)
            {
                // Each side covers 2r + 1 cells, so corners are looked at twice. The free cell
                // turns up on side 1 of ring 59, where x = 2 + 59 = 61 and y = 60 + 59 - i reaches
                // 59 at i = 60.
                for (int i = 0; i <= 2 * r; i++)
                {
                    int x = side switch { 0 => start.x - r + i, 1 => start.x + r, 2 => start.x + r - i, _ => start.x - r };
                    int y = side switch { 0 => start.y + r, 1 => start.y + r - i, 2 => start.y - r, _ => start.y - r + i };
                    // The bounds must be tested before the array is indexed, as most rings reach
                    // outside the board.
                    if ((x > 20 || y < 8) && x >= 0 && y >= 0 && x < Size && y < Size && !taken[x + (Size * y)])
                    {
                        return new Vector2Int(x, y);
                    }
                }
            }
        }
        return Vector2Int.zero;
    }

    [Benchmark]
    [BenchmarkCategory("CanOccupy")]
    public bool CanOccupyThreeByThree() => grid.CanOccupy(square, new GridPlacement(10, 10, GridOrientation.Forward));

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("CanOccupy")]
    public bool FloorCanOccupy()
    {
        // The footprint is centred on (10, 10), hence 9 to 11 on both axes. All nine cells are
        // free, so the loop never leaves early and the full test is timed.
        for (int y = 9; y <= 11; y++)
        {
            for (int x = 9; x <= 11; x++)
            {
                if (taken[x + (Size * y)])
                {
                    return false;
                }
            }
        }
        return true;
    }

    private GridTenant Tenant(int size)
    {
        SceneObject owner = new("Tenant");
        owner.SetParent(grid.sceneObject);
        GridTenant tenant = owner.AddComponent<GridTenant>();
        tenant.gridSize = new Vector2Int(size, size);
        return tenant;
    }
}
