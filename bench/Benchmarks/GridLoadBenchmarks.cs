/*
 * Times GridController.Load on a full board against bare blueprint copies of the same number.
 * Setup builds a game host with its services and a save folder, a template grid holding one marker
 * per cell, and an empty board for the controller to load into. MarkerTemplate stands between the
 * two, answering each marker with the same crate data. ClearBoard runs before every iteration and
 * empties both the controller's board and the floor's parent, since either benchmark leaves a
 * thousand objects behind. Cleanup disposes the host and removes the folder.
 */
using System;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Lodestar.Foundation.Implementation;
using Lodestar.Foundation.Interface;
using Lodestar.GUID.Implementation;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.ParameterRegistry.Implementation;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;

namespace Benchmarks;

/// <summary>
/// A fresh persistent load of a template with 1,000 crate markers on a 40 × 25 grid (objects, views,
/// states, the saved list), beside its floor: 1,000 copies of the same placed-object blueprint with
/// their views, put at their cells.
/// </summary>
[MemoryDiagnoser]
public class GridLoadBenchmarks
{
    private const int Width = 40;
    private const int Height = 25;

    private GameHost host = null!;
    private BasePersistenceService persistence = null!;
    private GridController controller = null!;
    private MarkerTemplate template = null!;
    private Blueprint placedObject = null!;
    private Blueprint crateView = null!;
    private SceneObject floorParent = null!;
    private string folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        // The GUID in the name gives each run its own folder, so saves from another run cannot be
        // picked up.
        folder = Path.Combine(Path.GetTempPath(), "lodestar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        host = new GameHost(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        AppPlatform.Set(host, new FixedAppPlatform(folder) { deviceUniqueIdentifier = "bench", systemMemorySizeMB = 1024, isNetworkReachable = false });
        host.content = ContentLibrary.Open(BenchContent.Root(), typeof(Lodestar.GameAssembly).Assembly);
        // Services are added before Install, and the persistence service is loaded before the
        // registry and the controller are put to use.
        CodeBuiltFoundation foundation = new(false, SavedTypeTable.game);
        foundation.Add<ParameterRegistryService>("ParameterRegistryService", s => s.failureServiceLocator = foundation.failureLocator);
        foundation.Add<GridPlacementService>("GridPlacementService");
        foundation.Install();
        persistence = foundation.persistence;
        persistence.Load();
        ParameterRegistryServiceLocator registry = (ParameterRegistryServiceLocator)host.content.LoadAsset("assets/locators/ParameterRegistryServiceLocator");
        registry.Get().LoadParameters<GridPlacementObjectDataReference, IGridPlacementObjectData>("Grid Lab Objects", null, null, null);
        // The crate data found here is what MarkerTemplate later hands out for every marker.
        registry.Get().TryGetParameter("Crate", out IGridPlacementObjectData? crate);

        template = new SceneObject("Template").AddComponent<MarkerTemplate>();
        template.data = crate!;
        template.grid = Grid(template.sceneObject);
        // One marker per cell gives 40 × 25 = 1,000, each with its own SerializedGUID and its cell
        // stored as the tenant's placement.
        foreach (Vector2Int cell in template.grid.GetAllCoordinates())
        {
            SceneObject marker = new("Crate Marker");
            marker.SetParent(template.grid.sceneObject);
            marker.AddComponent<SerializedGUID>();
            marker.AddComponent<GridTenant>().placement = new GridPlacement(cell, GridOrientation.Forward);
            marker.AddComponent<GridPlacementObjectMarker>();
            marker.AddComponent<GridPlacementObjectMarkerReference>();
        }
        SceneObject board = new("Board");
        controller = board.AddComponent<GridController>();
        controller.isPersistent = true;
        // The board gets its own grid with the same bounds as the template's, so every marker's
        // cell also exists on the board.
        controller.grid = Grid(board);
        controller.persistenceServiceLocator = (PersistenceServiceLocator)host.content.LoadAsset("assets/locators/PersistenceServiceLocator");
        controller.parameterRegistryServiceLocator = registry;
        placedObject = host.content.LoadBlueprint("blueprints/grid-lab/Placed Object");
        crateView = host.content.LoadBlueprint("blueprints/grid-lab/Crate View");
        floorParent = new SceneObject("Floor");
        host.RunFrame(0.02);
        controller.Load(template, null);
        // An untimed first load proves the setup: a board short of 1,000 objects would make the
        // timings meaningless, so it throws. ClearBoard removes these objects before the first
        // measured iteration.
        if (controller.GetObjects().Count != Width * Height)
        {
            throw new InvalidOperationException("the benchmark template did not load every marker");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, so that nothing in it still uses the folder when it is deleted.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Clears the previous load's objects and states so that each load starts on an empty board and save.</summary>
    [IterationSetup]
    public void ClearBoard()
    {
        // With an iteration setup, BenchmarkDotNet by default calls the benchmark once per
        // iteration, so each measured load meets a cleared board. The cache is emptied last, after
        // the clearing and the frame, so anything they put into it goes as well.
        host.MakeCurrent();
        controller.Clear();
        floorParent.transform.DestroyAllChildren();
        host.RunFrame(0.02);
        persistence.ClearCache();
    }

    [Benchmark]
    public Guid FreshLoad() => controller.Load(template, null);

    [Benchmark(Baseline = true)]
    public int FloorCopies()
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Copies go under floorParent because ClearBoard empties it. Each view hangs from
                // the copy's View Root child, and the cell's y becomes world z, so cell (3, 7)
                // lands at (3, 0, 7).
                SceneObject copy = placedObject.Instantiate(floorParent);
                crateView.Instantiate(copy.Find("View Root"));
                copy.transform.position = new System.Numerics.Vector3(x, 0f, y);
            }
        }
        // Returns 1,000 when the parent started empty, and gives BenchmarkDotNet a result to
        // consume.
        return floorParent.childCount;
    }

    /// <summary>
    /// The upper bound is inclusive, hence the - 1: cells run from (0, 0) to (39, 24).
    /// </summary>
    private static Grid Grid(SceneObject parent)
    {
        SceneObject gridObject = new("Grid");
        gridObject.SetParent(parent);
        Grid grid = gridObject.AddComponent<Grid>();
        grid.min = Vector2Int.zero;
        grid.max = new Vector2Int(Width - 1, Height - 1);
        grid.worldGridSize = 1f;
        return grid;
    }

    private sealed class MarkerTemplate : Behaviour, IPlacementGridTemplate
    {
        public IGridPlacementObjectData data = null!;

        public Grid grid = null!;

        public IGrid GetObjectGrid() => grid;

        /// <summary>
        /// Ignores the marker and always succeeds, so the load spends next to nothing on
        /// conversion. The data field must be set before the template is loaded.
        /// </summary>
        public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output)
        {
            output = data;
            return true;
        }
    }
}
