/*
 * Measures two costs of merging on shipped content: finding a merge group, and running a whole
 * frame while a drag shows one. For the search, Setup lays out one board twice, as element
 * instances on a grid and as numbers in an array, so that Search and Floor answer the same
 * question and can be checked against each other. For the frame, FirstBoard assembles the level
 * and its controllers, FindMergingDrag picks a seed and a point where it merges, and Warm runs
 * frames before timing starts. Both classes work over a temporary folder that their Cleanup
 * deletes after disposing the host.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Constants.Interface;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using Lodestar.Analytics.Interface;
using Lodestar.Audio.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Merge.Logic.Interface;
using Lodestar.Merge.Object.Implementation;
using Lodestar.Merge.Object.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Merge.Game.Implementation;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Benchmarks;

/// <summary>
/// The group search of the merge rule on a 64 × 64 board of shipped elements, for groups of 3, 30 and 300
/// Glow Seeds fenced by Twigs, beside its floor: the same breadth-first walk over a plain array of element
/// numbers with an array of visited stamps and an array queue (the Ratio column). Both are meant to allocate 0 B.
/// </summary>
[MemoryDiagnoser]
public class MergeGroupSearchBenchmarks
{
    /// <summary>
    /// Cells per side. Cell (x, y) has index x + Size * y in the flat arrays, so (63, 63) is 63 +
    /// 64 × 63 = 4095, the last of 4096.
    /// </summary>
    private const int Size = 64;
    /// <summary>
    /// Seed and Twig differ from 0, the value left in a cell that Setup keeps free, so a free cell
    /// never matches either of them.
    /// </summary>
    private const int Seed = 1;
    private const int Twig = 2;

    /// <summary>
    /// Offsets of the eight cells around the drop cell. Floor queues them without a check, so the
    /// walk starts even though the drop cell itself holds no element.
    /// </summary>
    private static readonly Vector2Int[] DropNeighbours = [new(-1, -1), new(-1, 0), new(-1, 1), new(0, -1), new(0, 1), new(1, -1), new(1, 0), new(1, 1)];
    /// <summary>
    /// The same eight offsets with the four sides first. The order decides only which cell is
    /// visited earlier, not how many are counted.
    /// </summary>
    private static readonly Vector2Int[] MemberNeighbours = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-1, -1), new(-1, 1), new(1, -1), new(1, 1)];

    private readonly int[] elements = new int[Size * Size];
    /// <summary>
    /// Holds for each cell the stamp of the last Floor call that reached it. A cell is visited only
    /// if its value equals the current stamp, so a new walk needs no clearing pass over 4096 cells.
    /// </summary>
    private readonly int[] visited = new int[Size * Size];
    /// <summary>
    /// The queue never wraps. One walk queues a cell of the board at most once, plus drop
    /// neighbours that may lie off the board, so it needs at most 4096 + 8 entries of these 32768.
    /// </summary>
    private readonly int[] queueX = new int[Size * Size * 8];
    private readonly int[] queueY = new int[Size * Size * 8];
    private int stamp;
    private string folder = string.Empty;
    private GameHost host = null!;
    private IMergeLogicService logic = null!;
    private IMergeObjectInstance dragged = null!;
    private Vector2Int drop;

    /// <summary>
    /// Counts the dragged seed too, so Setup places one seed fewer next to the drop cell.
    /// </summary>
    [Params(3, 30, 300)]
    public int GroupSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A new GUID in the name keeps benchmark processes from sharing a folder.
        folder = Path.Combine(Path.GetTempPath(), "lodestar-bench-" + Guid.NewGuid().ToString("N"));
        host = ShippedBenchHost.Create(folder);
        IParameterRegistryService registry = ((ParameterRegistryServiceLocator)host.content.LoadAsset("assets/locators/ParameterRegistryServiceLocator")).Get();
        // Both names must be in the registry: the elements are used below with the null check
        // suppressed, so a null one would stop the setup at its first CreateInstance.
        registry.TryGetParameter("Glow Seed", out IMergeChainElement? seed);
        registry.TryGetParameter("Twig", out IMergeChainElement? twig);
        logic = ((MergeLogicServiceLocator)host.content.LoadAsset("assets/locators/MergeLogicServiceLocator")).Get();
        GridController controller = BoardController(host, Size);
        // the group's seeds fill rows from (1, 1), 20 a row; twigs stand on every other cell
        int members = GroupSize - 1;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Position in the group's rows of 20, counted from (1, 1). With GroupSize 30 there
                // are 29 members: y = 1 takes indexes 0 to 19 and y = 2 takes 20 to 28, which ends
                // at x = 9. The limits on x matter, because x = 21 in row 1 would also give index
                // 20.
                int index = (y - 1) * 20 + (x - 1);
                bool member = x >= 1 && x <= 20 && y >= 1 && index < members;
                // Two opposite corners stay empty: (0, 0) to receive the drop and (63, 63) for the
                // dragged seed, which is created after the loop.
                bool free = (x == 0 && y == 0) || (x == Size - 1 && y == Size - 1);
                if (free)
                {
                    continue;
                }
                // The array and the grid must be filled by the same choice, or the two searches
                // would walk different boards.
                elements[x + (Size * y)] = member ? Seed : Twig;
                (member ? seed : twig)!.CreateInstance(controller, new GridPlacement(x, y, GridOrientation.Forward), null);
            }
        }
        // the dragged seed waits at the far corner and is dropped on the free corner next to the group
        dragged = (IMergeObjectInstance)seed!.CreateInstance(controller, new GridPlacement(Size - 1, Size - 1, GridOrientation.Forward), null)!;
        // Floor's array records the dragged seed as well, and Floor then has to skip that cell
        // just as it would have to on a real board.
        elements[(Size - 1) + (Size * (Size - 1))] = Seed;
        drop = Vector2Int.zero;
        // Both searches must find the full group before anything is timed. A wrong layout, or a
        // rule that finds no group and so gives 0, stops the run here instead of yielding a
        // meaningless ratio.
        if (Search() != GroupSize || Floor() != GroupSize)
        {
            throw new InvalidOperationException("the benchmark board is not laid out as meant: " + Search() + " and " + Floor() + " members, not " + GroupSize);
        }
    }

    /// <summary>
    /// The host was created over the folder, so it is disposed before the folder is deleted.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The count includes the dragged seed, as the check in Setup requires. A drop that merges
    /// nothing gives 0.
    /// </summary>
    [Benchmark]
    public int Search() => logic.TryGetMergeableObjectInstances(dragged, drop, out IReadOnlyList<IMergeObjectInstance>? group, out _) ? group.Count : 0;

    /// <summary>The plainest way: element numbers in an array, visited stamps, an array queue.</summary>
    [Benchmark(Baseline = true)]
    public int Floor()
    {
        // Raised before use, so the first walk has stamp 1 and differs from the zeros that the
        // array starts with.
        stamp++;
        // The count starts at 1 for the dragged seed, which the walk itself never counts.
        int head = 0, tail = 0, count = 1;
        int kind = Seed;
        // The cell the dragged seed still occupies. It holds Seed in the array, so it is marked
        // visited and also skipped below, or the seed could be counted twice.
        int saved = (Size - 1) + (Size * (Size - 1));
        visited[saved] = stamp;
        visited[drop.x + (Size * drop.y)] = stamp;
        foreach (Vector2Int offset in DropNeighbours)
        {
            Vector2Int n = drop + offset;
            if (n.x >= 0 && n.y >= 0 && n.x < Size && n.y < Size)
            {
                visited[n.x + (Size * n.y)] = stamp;
            }
            // Neighbours off the board are queued as well and dropped when taken out. For the drop
            // at (0, 0) that is five of the eight, which leaves (0, 1), (1, 0) and (1, 1).
            queueX[tail] = n.x;
            queueY[tail++] = n.y;
        }
        while (head < tail)
        {
            int x = queueX[head], y = queueY[head++];
            if (x < 0 || y < 0 || x >= Size || y >= Size)
            {
                continue;
            }
            int cell = x + (Size * y);
            // Twigs and free cells end the walk here: they are not counted and their neighbours
            // are not queued, which is how the fence bounds the group.
            if (cell == saved || elements[cell] != kind)
            {
                continue;
            }
            count++;
            foreach (Vector2Int offset in MemberNeighbours)
            {
                int nx = x + offset.x, ny = y + offset.y;
                if (nx >= 0 && ny >= 0 && nx < Size && ny < Size && visited[nx + (Size * ny)] != stamp)
                {
                    // Marked when queued, not when taken out, so a cell that touches several
                    // members enters the queue once and is counted once.
                    visited[nx + (Size * ny)] = stamp;
                    queueX[tail] = nx;
                    queueY[tail++] = ny;
                }
            }
        }
        // With GroupSize 3, (1, 1) raises the count from 1 to 2 and queues (2, 1), which raises it
        // to 3. The rest of the queue is twigs or lies off the board.
        return count;
    }

    /// <summary>A non-persistent controller over a live grid of unit cells from (0, 0).</summary>
    internal static GridController BoardController(GameHost host, int size)
    {
        SceneObject root = new("Board");
        SceneObject gridObject = new("Grid");
        gridObject.SetParent(root);
        Grid grid = gridObject.AddComponent<Grid>();
        grid.min = Vector2Int.zero;
        // The upper bound is inclusive, so size 64 gives cells 0 to 63 on each axis. The bounds
        // are set before the tenant ledger is created.
        grid.max = new Vector2Int(size - 1, size - 1);
        grid.worldGridSize = 1f;
        grid.CreateTenantLedger();
        GridController controller = root.AddComponent<GridController>();
        controller.grid = grid;
        controller.failureServiceLocator = (FailureServiceLocator)host.content.LoadAsset("assets/locators/FailureServiceLocator");
        return controller;
    }
}

/// <summary>
/// One frame of the first mission's board loaded as the game loads it, with a Glow Seed held over a cell
/// where it would merge, so that the tile, the group's tiles and the group pulse and sway; beside its
/// floor, a frame of the same board with nothing dragged (the Ratio column). Both are meant to allocate 0 B.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class MergeDragFrameBenchmarks
{
    private string folder = string.Empty;
    private HeadlessBackend backend = null!;
    private MergeObjectInstance dragged = null!;
    /// <summary>
    /// The world point handed to the drag each frame. It stays the same, so the seed remains over
    /// one cell.
    /// </summary>
    private Vector3 over;

    private GameHost host = null!;

    /// <summary>Each benchmark builds only its own board, warmed by the same two seconds of frames.</summary>
    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag()
    {
        // The order matters: the board must exist before a drag can be found, and Warm uses both
        // dragged and over.
        MergeLevelController controller = Build(out GridController objects);
        (dragged, over) = FindMergingDrag(host, objects);
        dragged.OnStartDrag(dragged.transform.position with { Y = 0f });
        Warm(drag: true);
        // Checked after the warm-up, when the feedback has had frames to appear: a group of at
        // least three and something pulsing. Without this the benchmark could time a drag that
        // shows nothing.
        if (controller.GetMergeableObjectInstances().Count < 3 || controller.GetPulsingRenderControllers().Count == 0)
        {
            throw new InvalidOperationException("the dragged seed shows no merge group");
        }
    }

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle()
    {
        Build(out _);
        Warm(drag: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The input controller hands the drag its point every frame; the feedback stays as it is over one tile.</summary>
    [Benchmark]
    public void DragFrame()
    {
        dragged.OnUpdateDrag(over);
        host.RunFrame(1.0 / 60.0, backend);
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => host.RunFrame(1.0 / 60.0, backend);

    private MergeLevelController Build(out GridController objects)
    {
        folder = Path.Combine(Path.GetTempPath(), "lodestar-bench-" + Guid.NewGuid().ToString("N"));
        backend = new HeadlessBackend(1.0 / 60.0);
        host = ShippedBenchHost.Create(folder);
        return FirstBoard(host, out objects);
    }

    private void Warm(bool drag)
    {
        // 120 frames of 1/60 s make the two seconds. With a drag, the point is handed over before
        // each frame, in the same order as in DragFrame.
        for (int i = 0; i < 120; i++)
        {
            if (drag)
            {
                dragged.OnUpdateDrag(over);
            }
            host.RunFrame(1.0 / 60.0, backend);
        }
    }

    /// <summary>
    /// Tries the Glow Seeds in the controller's order and returns the first seed and cell that
    /// work, scanning x from 0 to 4 and the grid's full height for each seed. It only queries the
    /// board and moves nothing.
    /// </summary>
    private static (MergeObjectInstance, Vector3) FindMergingDrag(GameHost host, GridController objects)
    {
        host.MakeCurrent();
        IMergeLogicService logic = ((MergeLogicServiceLocator)host.content.LoadAsset("assets/locators/MergeLogicServiceLocator")).Get();
        IGrid grid = objects.GetGrid();
        foreach (IGridPlacementObject placed in objects.GetObjects())
        {
            if (placed is not MergeObjectInstance seed || seed.GetData()?.GetName() != "Glow Seed")
            {
                continue;
            }
            for (int x = 0; x <= 4; x++)
            {
                for (int y = grid.GetMin().y; y <= grid.GetMax().y; y++)
                {
                    Vector2Int cell = new(x, y);
                    // The seed must be able to stand on the cell and must merge there, so both the
                    // placement rule and the merge rule have to agree.
                    if (grid.CanOccupy(seed.GetGridTenant(), new GridPlacement(cell, GridOrientation.Forward))
                        && logic.TryGetMergeableObjectInstances(seed, cell, out _, out _))
                    {
                        // The grid's y becomes the world's z: cell (3, 5) gives the point (3, 0,
                        // 5).
                        return (seed, new Vector3(x, 0f, y));
                    }
                }
            }
        }
        throw new InvalidOperationException("no drag of the first board merges");
    }

    /// <summary>The first mission's level loaded onto an object grid under a level controller, its terrain and light grids, and lit.</summary>
    internal static MergeLevelController FirstBoard(GameHost host, out GridController objects)
    {
        host.MakeCurrent();
        T Asset<T>(string path)
            where T : DataAsset => (T)host.content.LoadAsset(path);
        // Persistence is loaded before the level, because the object controller below is
        // persistent.
        Asset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator").Get().Load();
        host.content.TryGetResource("Merge Levels", "O1 Lantern Landing", out Blueprint levelBlueprint);
        IMergeLevel level = levelBlueprint.Instantiate().GetComponent<IMergeLevel>()!;
        SceneObject root = new("Board");
        FloodfillLightMap light = root.AddComponent<FloodfillLightMap>();
        light.gameEventServiceLocator = Asset<GameEventServiceLocator>("assets/locators/GameEventServiceLocator");
        light.constantParametersServiceLocator = Asset<ConstantParametersServiceLocator>("assets/locators/ConstantParametersServiceLocator");
        light.floodfillLightEventFactoryServiceLocator = Asset<FloodfillLighting.Interface.FloodfillLightEventFactoryServiceLocator>("assets/locators/FloodfillLightEventFactoryServiceLocator");
        MergeLevelController controller = root.AddComponent<MergeLevelController>();
        objects = Controller(host, root, "Objects", persistent: true);
        GridController terrain = Controller(host, root, "Terrain", persistent: false);
        GridController lights = Controller(host, root, "Light", persistent: false);
        // Objects are loaded by the level itself, which returns the GUID of its state for the
        // controller. Terrain and light go through LevelGrid instead.
        Guid stateGuid = level.Load(objects, null);
        terrain.Load(new LevelGrid(level.GetTerrainGrid(), level), null);
        lights.Load(new LevelGrid(level.GetLightGrid(), level), null);
        // Light needs all three grids, so it is initialized after their loads and calculated after
        // that.
        light.Initialize(terrain.GetGrid(), lights.GetGrid(), objects.GetGrid());
        light.CalculateLight();
        controller.gameEventServiceLocator = Asset<GameEventServiceLocator>("assets/locators/GameEventServiceLocator");
        controller.constantParametersServiceLocator = Asset<ConstantParametersServiceLocator>("assets/locators/ConstantParametersServiceLocator");
        controller.persistenceServiceLocator = Asset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator");
        controller.analyticsServiceLocator = Asset<AnalyticsServiceLocator>("assets/locators/AnalyticsServiceLocator");
        controller.audioServiceLocator = Asset<AudioServiceLocator>("assets/locators/AudioServiceLocator");
        controller.questEventFactoryServiceLocator = Asset<QuestEventFactoryServiceLocator>("assets/locators/QuestEventFactoryServiceLocator");
        controller.failureServiceLocator = Asset<FailureServiceLocator>("assets/locators/FailureServiceLocator");
        controller.gridPlacementServiceLocator = Asset<GridPlacementServiceLocator>("assets/locators/GridPlacementServiceLocator");
        controller.mergeLogicServiceLocator = Asset<MergeLogicServiceLocator>("assets/locators/MergeLogicServiceLocator");
        controller.terrainGridController = terrain;
        controller.objectGridController = objects;
        controller.floodfillLightMap = light;
        controller.mergeLevel = level;
        controller.mergeLevelStateGuid = stateGuid;
        // Runs last, once the locators, grids, light map, level and state GUID have all been
        // assigned.
        controller.Initialize(Vector3.Zero);
        return controller;
    }

    /// <summary>
    /// Puts the grid on a child of the controller's own holder, so each of the three controllers
    /// has a separate grid under the shared root.
    /// </summary>
    private static GridController Controller(GameHost host, SceneObject root, string name, bool persistent)
    {
        SceneObject holder = new(name);
        holder.SetParent(root);
        SceneObject gridObject = new("Grid");
        gridObject.SetParent(holder);
        GridController controller = holder.AddComponent<GridController>();
        controller.grid = gridObject.AddComponent<Grid>();
        controller.isPersistent = persistent;
        controller.persistenceServiceLocator = (PersistenceServiceLocator)host.content.LoadAsset("assets/locators/PersistenceServiceLocator");
        controller.failureServiceLocator = (FailureServiceLocator)host.content.LoadAsset("assets/locators/FailureServiceLocator");
        controller.parameterRegistryServiceLocator = (ParameterRegistryServiceLocator)host.content.LoadAsset("assets/locators/ParameterRegistryServiceLocator");
        return controller;
    }

    /// <summary>One of the level's grids read as a template whose markers the level converts.</summary>
    private sealed class LevelGrid(IGrid grid, IMergeLevel level) : IPlacementGridTemplate
    {
        public IGrid GetObjectGrid() => grid;

        public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output) => level.TryConvert(input, out output);
    }
}
