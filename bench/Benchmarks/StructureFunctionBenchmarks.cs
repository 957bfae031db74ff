/*
 * Measures three costs of the home base, each paired with a baseline in its own category: a drawn
 * frame, a quantity step in the craft menu, and the collection of a full Sawpit. Build assembles
 * the base in code from a camera, five structure markers, a layout and a world controller, then
 * loads it and gathers the resulting structure instances. For the frame baseline it first swaps
 * the function lists on the structure definitions for empty ones. Cleanup puts the saved lists
 * back while the host is still alive.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Base.StructureFunctions.Implementation;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Base.Instance.Implementation;
using Lodestar.Base.Marker.Implementation;
using Lodestar.Base.Marker.Interface;
using Lodestar.Base.Parameter.Implementation;
using Lodestar.Base.Selection.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.Time.Interface;
using Lodestar.UI.StructureMenus.Implementation;
using Main.Implementation;

namespace Benchmarks;

/// <summary>
/// The home base's structure functions. A frame of the five built shipped structures whose dispensers and crafter
/// are asked every frame for their tap (the bubble) and idle state (the smoke), meant to allocate nothing, beside
/// the same base with the functions taken off the definitions. The craft menu's frame while its quantity steps one
/// unit, beside a payment transaction made by hand per step. One collection of a full Sawpit, beside its
/// transaction and mutator made by hand.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StructureFunctionBenchmarks
{
    /// <summary>
    /// The names serve as blueprint names under resources/Structures, as marker names and as keys
    /// of shippedFunctions, so they must match the content exactly.
    /// </summary>
    private static readonly (string name, Vector3 at)[] Structures =
    [
        ("Lamp House", new(5f, 0f, 9f)), ("Sawpit", new(1f, 0f, 6.5f)), ("Quarry", new(1f, 0f, 3.5f)), ("Market", new(9f, 0f, 6.5f)), ("Workshop", new(9f, 0f, 3.5f)),
    ];

    private readonly UIBenchmarks.NullDrawer drawer = new();
    /// <summary>
    /// Filled only by the setup without functions; after the other setup it is empty and Cleanup
    /// has nothing to restore.
    /// </summary>
    private readonly Dictionary<string, List<Blueprint?>> shippedFunctions = new();
    private HudBench bench = null!;
    private List<StructureInstance> made = null!;
    private UICraftMenu menu = null!;
    private StructureInstance sawpit = null!;
    private DispenseStructureFunction dispenser = null!;
    private DispenseStructureFunctionState sawpitState = null!;
    private bool high;

    /// <summary>
    /// A setup with targets runs only for the benchmarks it lists, so a new benchmark must be added
    /// to one of these lists or it starts with bench still null.
    /// </summary>
    [GlobalSetup(Targets = [nameof(FrameWithFunctions), nameof(CraftMenuStep), nameof(FloorPaymentByHand), nameof(Collect), nameof(FloorCollectByHand)])]
    public void Setup() => Build(withFunctions: true);

    [GlobalSetup(Target = nameof(FloorFrameWithoutFunctions))]
    public void SetupFloor() => Build(withFunctions: false);

    [GlobalCleanup]
    public void Cleanup()
    {
        // the definitions as shipped again
        foreach ((string name, List<Blueprint?> functions) in shippedFunctions)
        {
            Definition(name).functions = functions;
        }
        // Disposed last, because Definition in the loop above still loads blueprints through this
        // host.
        bench.Dispose();
    }

    [Benchmark]
    [BenchmarkCategory("Frame")]
    public void FrameWithFunctions()
    {
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    /// <summary>
    /// The body matches FrameWithFunctions on purpose; what differs is the base that Build has
    /// prepared.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Frame")]
    public void FloorFrameWithoutFunctions()
    {
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    /// <summary>One frame of the open craft menu in which the shown quantity steps one unit towards the slider.</summary>
    [Benchmark]
    [BenchmarkCategory("Craft menu step")]
    public int CraftMenuStep()
    {
        // Calls alternate between 2 and 1, so the slider moves on each call and the frame has a
        // step to work through; an unchanged value would measure an idle menu.
        high = !high;
        menu.outputQuantitySlider!.value = high ? 2 : 1;
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        return menu.quantity;
    }

    /// <summary>The floor of a step: the payment of the Spark Jar's inputs for the new quantity, made by hand.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Craft menu step")]
    public IItemTransaction FloorPaymentByHand()
    {
        high = !high;
        int quantity = high ? 2 : 1;
        // For quantity 2 this asks for -4 Stone and -2 Timber, for quantity 1 for -2 and -1. The
        // transaction is returned without being executed, as only the making of it is the floor.
        return Locate<ItemTransactionServiceLocator>().Get().CreateTransaction(bench.inventory, ItemTransactionCapacityExceedBehavior.PreventExecution, true, null,
            [(bench.Item("Stone"), -2 * quantity), (bench.Item("Timber"), -1 * quantity)]);
    }

    /// <summary>A full Sawpit collected: its amount, the transaction, the reward icons, the mutator, the floating text and the record.</summary>
    [Benchmark]
    [BenchmarkCategory("Collection")]
    public void Collect()
    {
        // Refilling is part of the measured time here and in the floor alike, so it weighs equally
        // on both.
        Refill();
        dispenser.Execute(sawpit);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Collection")]
    public void FloorCollectByHand()
    {
        Refill();
        // Passes false where FloorPaymentByHand passes true, and settles the gain with its own
        // ResolvePending call after executing it.
        IItemTransaction gain = Locate<ItemTransactionServiceLocator>().Get().CreateTransaction(bench.inventory, ItemTransactionCapacityExceedBehavior.PreventExecution, false, null,
            [(bench.Item("Timber"), 31)]);
        gain.TryExecute(out _);
        gain.ResolvePending();
        // Writes the record that goes with the gain: the same 31 as above, under the Sawpit's
        // persistent id and with the time service's current time.
        Locate<PersistenceServiceLocator>().Get().MutateState(new DispenseStructureFunction.DispenseMutator(sawpit.GetPersistentStateGuid(), 0, 31, Locate<TimeServiceLocator>().Get().Now()));
    }

    // the Sawpit full again and the Timber spent, so each collection hands over the whole 31
    private void Refill()
    {
        // The oldest possible timestamp makes the Sawpit full through elapsed time, even though
        // the stored amount is set to zero. The fields are written directly, without a mutator.
        sawpitState.lastDispenseTimestamp = DateTime.MinValue;
        sawpitState.amountStored = 0;
        bench.inventory.SetQuantity("Timber", 0);
        // The visible quantity is reset along with the real one; otherwise Timber would pile up by
        // 31 with each collection.
        bench.inventory.SetVisibleQuantity("Timber", 0);
    }

    private void Build(bool withFunctions)
    {
        bench = new HudBench();
        SceneObject template = new("Template Camera");
        Engine.Rendering.Camera camera = template.AddComponent<Engine.Rendering.Camera>();
        camera.fieldOfView = 35f;
        template.transform.SetPositionAndRotation(new Vector3(-5.9f, 18.4f, -5.9f), MathUtil.FromEuler(50f, 45f, 0f));
        ICameraService cameras = Locate<CameraServiceLocator>().Get();
        cameras.SetCurrentCameraController(cameras.InstantiateAndRegisterCameraController(camera, false));
        if (!withFunctions)
        {
            foreach ((string name, Vector3 _) in Structures)
            {
                Structure definition = Definition(name);
                // Keeps the list object itself and assigns a new one to the definition. Clearing
                // it in place would empty the saved list too, and Cleanup would have nothing to
                // put back. This has to happen before the markers are loaded, so that the
                // structures come up without functions.
                shippedFunctions[name] = definition.functions;
                definition.functions = new List<Blueprint?>();
            }
        }
        SceneObject homeBase = new("Home Base");
        SceneObject container = new("Structures");
        container.SetParent(homeBase, false);
        foreach ((string name, Vector3 at) in Structures)
        {
            SceneObject marker = new(name + " Marker");
            marker.SetParent(container, false);
            marker.transform.position = at;
            marker.AddComponent<StructureMarker>().structure = bench.host.content.LoadBlueprint("resources/Structures/" + name);
            marker.AddComponent<StructureMarkerReference>();
        }
        Lodestar.Base.Instance.Implementation.Base layout = homeBase.AddComponent<Lodestar.Base.Instance.Implementation.Base>();
        layout.structureInstanceBlueprint = bench.host.content.LoadBlueprint("blueprints/base/Structure Instance");
        layout.persistenceServiceLocator = Locate<PersistenceServiceLocator>();
        layout.failureServiceLocator = Locate<FailureServiceLocator>();
        MainWorldController controller = homeBase.AddComponent<MainWorldController>();
        controller.baseToLoad = layout;
        controller.structureContainer = container.transform;
        controller.persistenceServiceLocator = Locate<PersistenceServiceLocator>();
        controller.constantParametersServiceLocator = Locate<ConstantParametersServiceLocator>();
        controller.questEventFactoryServiceLocator = Locate<QuestEventFactoryServiceLocator>();
        controller.gameEventServiceLocator = Locate<GameEventServiceLocator>();
        controller.parameterRegistryServiceLocator = Locate<ParameterRegistryServiceLocator>();
        // Called by hand once the layout, the container and the locators are assigned, since
        // loading the base draws on them.
        controller.LoadOnce();
        bench.backend.Step(2, bench.host);
        made = new List<StructureInstance>();
        container.GetComponentsInChildren(false, made);
        // The frame floor uses none of the fields set here, so they stay null in its setup.
        if (withFunctions)
        {
            sawpit = made.Find(s => s.GetName() == "Sawpit")!;
            dispenser = sawpit.GetStructure()!.GetFunction<DispenseStructureFunction>()!;
            // Cast to the concrete state so that Refill can write its fields. It is looked up by
            // the Sawpit's own id, the one the collection record uses.
            sawpitState = (DispenseStructureFunctionState)Locate<PersistenceServiceLocator>().Get()
                .CreateOrGetState<DispenseStructureFunctionState, Lodestar.Base.Function.Interface.IDispenseStructureFunctionState>(sawpit.GetPersistentStateGuid());
            bench.inventory.SetQuantity("Stone", 1000);
            bench.inventory.SetQuantity("Timber", 1000);
            // The Workshop is selected before the menu is instantiated, because the menu is not
            // handed a structure directly.
            Locate<BaseSelectionServiceLocator>().Get().SetSelectedStructure(made.Find(s => s.GetName() == "Workshop"));
            menu = bench.host.content.LoadBlueprint("blueprints/ui/Craft Menu").Instantiate(bench.Layer("Menu")).GetComponent<UICraftMenu>()!;
        }
        bench.Settle(drawer);
    }

    /// <summary>
    /// Build and Cleanup rely on a name giving the same definition object each time; the lists are
    /// swapped and restored on that shared object.
    /// </summary>
    private Structure Definition(string name) => (Structure)BlueprintDefinitions.Get<Lodestar.Base.Parameter.Interface.IStructure>(bench.host.content.LoadBlueprint("resources/Structures/" + name))!;

    /// <summary>
    /// The asset is found by the type's name, so a locator type and its asset under assets/locators
    /// must be named alike.
    /// </summary>
    private T Locate<T>()
        where T : DataAsset => (T)bench.host.content.LoadAsset("assets/locators/" + typeof(T).Name);
}
