/*
 * Times harvest steps that drop an object against a hand-written minimum, both on one host and one
 * board. Setup builds the grid, the tangle, the harvest component and the floor's list of cells;
 * before an iteration the board is cleared down to the tangle, and then one of the two measured
 * loops runs. The inventory, the saves and the tangle live on from iteration to iteration, so only
 * the board starts afresh. The private types at the end give the board its light and an empty
 * template to load from.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using FloodfillLighting.Interface;
using Lodestar.Audio.Implementation;
using Lodestar.Analytics.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Input.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.UI.Canvases.Interface;
using Constants.Interface;
using Merge.Event.Interface;
using Merge.Game.Implementation;
using Merge.Game.Interface;

namespace Benchmarks;

/// <summary>
/// One harvest step with a drop on the shipped services: a Bramble Tangle of the shipped definition in the
/// middle of a lit 12 × 12 board pays a Lamp Oil, drops a Twig on the nearest free lit cell (which slides in)
/// and counts in the save. Beside it its floor: the same payment, the same count written by its mutator and
/// the same Twig made on a cell already known, with none of the step's rules. Each iteration runs
/// <see cref="StepsPerIteration"/> steps on an emptied board.
/// </summary>
[MemoryDiagnoser]
public class HarvestBenchmarks
{
    private const int Size = 12;
    /// <summary>
    /// Both loops, their OperationsPerInvoke and the length of floorCells use this number, so the
    /// reported cost is per step. It must stay at or below 143, the cells that the tangle leaves
    /// free: beyond that the drops run out of room and the floor's list runs on to row 12, off the
    /// grid.
    /// </summary>
    private const int StepsPerIteration = 40;

    private readonly List<Vector2Int> floorCells = new();
    private GameHost host = null!;
    private GridController objects = null!;
    private HarvestInteraction harvest = null!;
    private IMergeChainElementInstance tangle = null!;
    private IGridPlacementObjectData twig = null!;
    private IPersistenceService persistence = null!;
    private IItemTransactionService transactions = null!;
    private IInventory inventory = null!;
    private ItemStack oil;
    /// <summary>
    /// The count the floor writes goes to a state of its own, so the floor leaves the tangle's
    /// saved count alone.
    /// </summary>
    private Guid floorState;
    private string folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "lodestar-bench-" + Guid.NewGuid().ToString("N"));
        host = ShippedBenchHost.Create(folder);
        persistence = Locate<PersistenceServiceLocator>().Get();
        persistence.Load();
        transactions = Locate<ItemTransactionServiceLocator>().Get();
        inventory = Locate<PlayerInventoryServiceLocator>().Get().GetInventory();
        // At one Lamp Oil a step an iteration uses 40, so the stock lasts 25,000 iterations; a
        // payment that failed for want of oil would change what is measured.
        inventory.SetQuantity("Lamp Oil", 1_000_000);
        // Has to be set before Harvest() runs, which makes it the required stack; the floor pays
        // with the same stack.
        oil = new ItemStack(Resource("Items", "Lamp Oil"), 1);

        SceneObject root = new("Campaign World");
        root.AddComponent<AllLit>();
        SceneObject gridObject = new("Object Grid");
        gridObject.SetParent(root);
        Grid grid = gridObject.AddComponent<Grid>();
        grid.min = Vector2Int.zero;
        grid.max = new Vector2Int(Size - 1, Size - 1);
        grid.worldGridSize = 1f;
        objects = root.AddComponent<GridController>();
        objects.isPersistent = true;
        objects.grid = grid;
        objects.persistenceServiceLocator = Locate<PersistenceServiceLocator>();
        objects.parameterRegistryServiceLocator = Locate<ParameterRegistryServiceLocator>();
        objects.failureServiceLocator = Locate<FailureServiceLocator>();
        objects.canvasServiceLocator = Locate<UICanvasServiceLocator>();
        objects.inputServiceLocator = Locate<InputServiceLocator>();
        // The template shares the grid's bounds and converts no marker, so loading it gives the
        // controller an empty board of the right size.
        EmptyTemplate template = new SceneObject("Template").AddComponent<EmptyTemplate>();
        template.grid = template.sceneObject.AddComponent<Grid>();
        template.grid.min = grid.min;
        template.grid.max = grid.max;
        objects.Load(template, null);

        twig = BlueprintDefinitions.Get<IGridPlacementObjectData>(Resource("Merge Objects", "Twig"))!;
        IGridPlacementObjectData bramble = BlueprintDefinitions.Get<IGridPlacementObjectData>(Resource("Merge Objects", "Bramble Tangle"))!;
        tangle = (IMergeChainElementInstance)bramble.CreateInstance(objects, new GridPlacement(Size / 2, Size / 2, GridOrientation.Forward), null)!;
        harvest = Harvest();
        floorState = persistence.CreateState<HarvestState, IHarvestState>().GetGuid();
        // Walks the cells row by row: i = 0 gives (0, 0), i = 13 gives (1, 1) and the fortieth, i
        // = 39, gives (3, 3). The tangle's cell is i = 78, so the test for it starts to matter
        // only when more than 78 cells are wanted.
        for (int i = 0; floorCells.Count < StepsPerIteration; i++)
        {
            Vector2Int cell = new(i % Size, i / Size);
            if (cell != new Vector2Int(Size / 2, Size / 2))
            {
                floorCells.Add(cell);
            }
        }
        host.RunFrame(0.02);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Takes every drop of the previous iteration off the board and out of the save.</summary>
    [IterationSetup]
    public void EmptyBoard()
    {
        host.MakeCurrent();
        foreach (IGridPlacementObject placed in new List<IGridPlacementObject>(objects.GetObjects()))
        {
            if (!ReferenceEquals(placed, tangle))
            {
                placed.DestroySelf();
            }
        }
        // Runs a frame outside the measurement, so that work left over from the destruction is not
        // charged to the first step.
        host.RunFrame(0.02);
    }

    /// <summary>
    /// The board fills as the loop goes: the first step meets only the tangle and the last one 39
    /// Twigs as well, so the figure is the mean over a growing search for a free cell. Returning
    /// the object count hands the runner a result to consume.
    /// </summary>
    [Benchmark(OperationsPerInvoke = StepsPerIteration)]
    public int HarvestStepWithADrop()
    {
        for (int i = 0; i < StepsPerIteration; i++)
        {
            harvest.DoHarvest(tangle);
        }
        return objects.GetObjects().Count;
    }

    /// <summary>
    /// Step i uses floorCells[i], which is free because the board was emptied just before, and
    /// writes i as the remaining count, so consecutive writes differ.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerIteration)]
    public int FloorPayCountAndMake()
    {
        for (int i = 0; i < StepsPerIteration; i++)
        {
            transactions.CreateTransaction(inventory, ItemTransactionCapacityExceedBehavior.PreventExecution, true, null, null, [oil]).TryExecute(out _);
            persistence.MutateState(new HarvestInteraction.SetNumHarvestsRemainingMutator(floorState, i));
            twig.CreateInstance(objects, new GridPlacement(floorCells[i], GridOrientation.Forward), null);
        }
        return objects.GetObjects().Count;
    }

    /// <summary>Lamp Oil a step, a Twig each, far more steps than a run takes.</summary>
    private HarvestInteraction Harvest()
    {
        SceneObject definition = new("Bench Harvest");
        definition.SetActive(false);
        HarvestInteraction made = definition.AddComponent<HarvestInteraction>();
        made.numHarvests = int.MaxValue;
        made.normalHarvest = new RandomHarvest { numDrops = 1, possibleDrops = [Resource("Merge Objects", "Twig")] };
        made.harvestAudioTrigger = (AudioTrigger)host.content.LoadAsset("assets/audio/triggers/Hit");
        made.errorAudioTrigger = (AudioTrigger)host.content.LoadAsset("assets/audio/triggers/Error");
        made.persistenceServiceLocator = Locate<PersistenceServiceLocator>();
        made.playerInventoryServiceLocator = Locate<PlayerInventoryServiceLocator>();
        made.itemTransactionServiceLocator = Locate<ItemTransactionServiceLocator>();
        made.failureServiceLocator = Locate<FailureServiceLocator>();
        made.gameEventServiceLocator = Locate<GameEventServiceLocator>();
        made.mergeEventFactoryServiceLocator = Locate<MergeEventFactoryServiceLocator>();
        made.constantParametersServiceLocator = Locate<ConstantParametersServiceLocator>();
        made.questEventFactoryServiceLocator = Locate<QuestEventFactoryServiceLocator>();
        made.analyticsServiceLocator = Locate<AnalyticsServiceLocator>();
        made.requiresItemStack = true;
        made.requiredItemStack = oil;
        made.shouldConsumeRequiredItemStack = true;
        return made;
    }

    /// <summary>
    /// The asset's name must equal the type's name: for PersistenceServiceLocator it loads
    /// assets/locators/PersistenceServiceLocator. The cast throws if the asset is of another type.
    /// </summary>
    private T Locate<T>()
        where T : DataAsset => (T)host.content.LoadAsset("assets/locators/" + typeof(T).Name);

    /// <summary>
    /// Fails with the resource's name during setup, instead of letting a missing definition surface
    /// later as a null.
    /// </summary>
    private Blueprint Resource(string folderName, string name) =>
        host.content.TryGetResource(folderName, name, out Blueprint blueprint) ? blueprint : throw new InvalidOperationException(name);

    /// <summary>
    /// Calls each cell fully lit and does nothing on a calculation, so light never limits where a
    /// drop may land.
    /// </summary>
    private sealed class AllLit : Behaviour, IFloodfillLightMap
    {
        public void Initialize(IGrid terrainGrid, IGrid lightGrid, IGrid objectGrid)
        {
        }

        public void CalculateLight()
        {
        }

        public int GetLight(int x, int z) => 11;

        public bool IsFullyLit(Vector2Int coordinate) => true;
    }

    private sealed class EmptyTemplate : Behaviour, IPlacementGridTemplate
    {
        public Grid grid = null!;

        public IGrid GetObjectGrid() => grid;

        public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output)
        {
            output = null;
            return false;
        }
    }
}
