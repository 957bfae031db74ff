/*
 * Runs the dispense and craft functions of real structures inside a BaseWorld and checks what a
 * tap on a structure does with them. Start opens a world on the test's own folder and records it
 * for Dispose, so two worlds in one test share saved data. Time moves only when a test moves it,
 * through the world's clock or the time service, so every amount and duration is exact. A test
 * usually reads the function's answer, calls OnTap, then compares inventory, persisted state,
 * selection and reported errors. A tap the function cannot handle falls through to selecting the
 * structure, which is how the tests tell the two outcomes apart.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Base.Appointment.Interface;
using Base.StructureFunctions.Implementation;
using Constants.Interface;
using Craft.Event.Interface;
using Craft.Registry.Interface;
using Game.Tests.Foundation;
using Lodestar.Base.Function.Interface;
using Lodestar.Base.Instance.Implementation;
using Lodestar.Base.Selection.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.Time.Interface;
using Lodestar.UI.CurrencyView.Implementation;
using Xunit;

namespace Game.Tests.HomeBase;

/// <summary>The shipped dispensers and crafters on a small base of shipped structures, with a manual clock.</summary>
public sealed class StructureFunctionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this folder is private to one case but
    /// common to every world that case starts.
    /// </summary>
    private readonly TempFolder data = new();
    /// <summary>
    /// Holds worlds still to be closed; a test that disposes one itself must also take it out of
    /// here, or it is disposed twice.
    /// </summary>
    private readonly List<BaseWorld> worlds = new();

    /// <summary>
    /// Worlds close before the folder, because they were opened on its path.
    /// </summary>
    public void Dispose()
    {
        foreach (BaseWorld world in worlds)
        {
            world.Dispose();
        }
        data.Dispose();
    }

    /// <summary>
    /// Each array is indexed by level - 1. Production and capacity are a base plus a multiplier to
    /// the power level - 1: the Sawpit makes 12 + 3^0 = 13 at level 1 and 12 + 3^4 = 93 at level 5,
    /// and holds 18 more than it makes in an hour.
    /// </summary>
    public static TheoryData<string, int[], int[], int[]> Rates => new()
    {
        // structure, per hour L1..L5, capacity L1..L5, smallest collection L1..L5
        { "Lamp House", [5, 6, 8, 12, 20], [5, 6, 8, 12, 20], [1, 1, 1, 2, 4] },
        { "Sawpit", [13, 15, 21, 39, 93], [31, 33, 39, 57, 111], [1, 1, 1, 2, 5] },
        { "Quarry", [13, 15, 21, 39, 93], [31, 33, 39, 57, 111], [1, 1, 1, 2, 5] },
        { "Market", [21, 23, 29, 47, 101], [41, 43, 49, 67, 121], [2, 2, 2, 3, 6] },
        { "Beacon Spire", [1, 1, 2, 3, 5], [3, 4, 6, 10, 18], [1, 1, 2, 3, 6] },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void ShippedDispensersProduceAndHoldByLevelAndNoneCollectsOnEveryTap(string structure, int[] perHour, int[] capacity, int[] threshold)
    {
        BaseWorld world = Start([structure]);
        DispenseStructureFunction dispenser = world.Structure(structure).GetStructure()!.GetFunction<DispenseStructureFunction>()!;
        int[] levels = [1, 2, 3, 4, 5];

        Assert.Equal(perHour, levels.Select(dispenser.GetProductionPerHour));
        Assert.Equal(capacity, levels.Select(dispenser.GetCapacity));
        // The threshold is a fraction of capacity, cut to a whole number. The Sawpit's row fits
        // about 0.05: 31 gives 1.55, so 1, and 111 gives 5.55, so 5. The fraction differs by
        // structure, since the Lamp House's 5 gives 1 and its 20 gives 4.
        Assert.Equal(threshold, levels.Select(l => (int)(dispenser.collectThreshold * dispenser.GetCapacity(l))));
        // Truncation can turn a small capacity into a threshold of 0, which would be no lower
        // limit: a capacity of 3 at 0.05 is 0.15. A retuned capacity or fraction has to keep this
        // at 1 or more.
        Assert.All(threshold, t => Assert.True(t >= 1));
    }

    [Fact]
    public void TheFormulaPowersTheMultiplierInFloatAndTruncates()
    {
        BaseWorld world = Start(["Sawpit"]);
        // A bare component on the world's root, so its numbers come from the fields set here and
        // not from a shipped structure.
        DispenseStructureFunction dispenser = world.root.AddComponent<DispenseStructureFunction>();
        dispenser.startingProductionPerHour = 10;
        dispenser.productionPerHourLevelMultiplier = 2f;
        dispenser.startingCapacity = 100;
        dispenser.capacityLevelMultiplier = 1.5f;

        // 10 + 2^0, 2^1 and 2^2 give 11, 12 and 14: the multiplier's power is added to the base,
        // not multiplied with it.
        Assert.Equal([11, 12, 14], new[] { 1, 2, 3 }.Select(dispenser.GetProductionPerHour));
        // 100 + 1.5^0 = 101, 100 + 1.5 = 101.5 and 100 + 2.25 = 102.25. The last two lose their
        // fraction, so level 2 holds no more than level 1; rounding would give 102 there.
        Assert.Equal([101, 101, 102], new[] { 1, 2, 3 }.Select(dispenser.GetCapacity));
        // The fraction is left at the component's default here; 5 out of 101 puts it near 0.05.
        Assert.Equal(5, (int)(dispenser.collectThreshold * dispenser.GetCapacity(1)));
    }

    /// <summary>
    /// A new dispenser offers its whole capacity; a tap hands it over with a green "+31 Timber", icons that
    /// land at once without a counter and later with one, and the dispenser starts again from now.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewDispenserOffersItsCapacityAndATapCollectsItWithOrWithoutACounter(bool counterOnScreen)
    {
        BaseWorld world = Start(BaseWorld.Loop);
        StructureInstance sawpit = world.Structure("Sawpit");
        DispenseStructureFunction dispenser = sawpit.GetStructure()!.GetFunction<DispenseStructureFunction>()!;
        if (counterOnScreen)
        {
            // The counter is bound to Timber before the tap, since its presence decides whether
            // the visible quantity waits for the flying icons.
            UICurrencyView counter = world.game.Blueprint("blueprints/ui/Currency Counter").Instantiate(world.Layer("HUD")).GetComponent<UICurrencyView>()!;
            counter.ShowOwnedQuantityInInventory(world.Inventory, world.Definition<IItem>("resources/Items/Timber"));
            world.game.Step();
        }
        Assert.Equal(0, world.Inventory.GetQuantity("Timber"));
        // Nothing has been collected yet, and the answer is the full 31 rather than 0.
        Assert.Equal(31, dispenser.GetAmountDispensed(sawpit));
        Assert.True(sawpit.TryGetActionBubbleSprite(out _));

        sawpit.OnTap(0.1f);

        Assert.Equal(31, world.Inventory.GetQuantity("Timber"));
        // The owned quantity rises at once in both cases. With a counter the visible one stays at
        // 0 while the icons fly, and catches up within the 120 frames stepped below.
        Assert.Equal(counterOnScreen ? 0 : 31, world.Inventory.GetVisibleQuantity("Timber"));
        // The dispenser used up the tap, so the structure must not be selected as well.
        Assert.Null(world.game.Locate<BaseSelectionServiceLocator>().Get().GetSelectedStructure());
        Engine.UI.Text text = Assert.Single(world.FloatingTexts());
        Assert.Equal("+31 Timber", text.text);
        Assert.Equal(DispenseStructureFunction.CollectedColor.g, text.color.g);
        Assert.Equal(0f, text.color.r);
        // The state is keyed by the structure's persistent guid. Its timestamp is now and its
        // store is 0, so zero elapsed time plus zero stored makes the next offer 0.
        IDispenseStructureFunctionState state = world.persistence.GetStateByGUID<IDispenseStructureFunctionState>(sawpit.GetPersistentStateGuid())!;
        Assert.Equal(world.Now, state.GetLastDispenseTimestamp());
        Assert.Equal(0, state.GetAmountStored());
        Assert.Equal(0, dispenser.GetAmountDispensed(sawpit));
        world.game.Step(120);
        Assert.Equal(31, world.Inventory.GetVisibleQuantity("Timber"));

        // 13 an hour at level 1; three hours fill it to the capacity, not 39
        world.Clock.utcNow += TimeSpan.FromHours(1);
        // No frame runs between moving the clock and asking, so the amount is worked out from the
        // time since the last dispense, not added up frame by frame.
        Assert.Equal(13, dispenser.GetAmountDispensed(sawpit));
        world.Clock.utcNow += TimeSpan.FromHours(2);
        Assert.Equal(31, dispenser.GetAmountDispensed(sawpit));
        Assert.Empty(world.game.errors);
    }

    /// <summary>
    /// A new player's tank is full (Lamp Oil 20 of 20): the Lamp House offers 0 and a tap selects it. With 3
    /// burnt it hands over 3 and keeps the other 2 of its 5; a clock set back produces nothing and no minus.
    /// </summary>
    [Fact]
    public void AFullTankSelectsTheLampHouseAndWhatDoesNotFitStaysInIt()
    {
        BaseWorld world = Start(BaseWorld.Loop);
        StructureInstance lampHouse = world.Structure("Lamp House");
        DispenseStructureFunction dispenser = lampHouse.GetStructure()!.GetFunction<DispenseStructureFunction>()!;
        // the start-up's grant of a new player, which these services alone do not make
        world.Inventory.SetQuantity("Oil Capacity", 20);
        world.Inventory.SetQuantity("Lamp Oil", 20);
        world.Inventory.SetVisibleQuantity("Lamp Oil", 20);
        // Confirms the premise of the test: with a maximum of 20 and 20 owned there is no room, so
        // the 5 the Lamp House holds are offered as 0.
        Assert.Equal(20, world.Inventory.GetMaxQuantity("Lamp Oil"));
        Assert.Equal(0, dispenser.GetAmountDispensed(lampHouse));
        Assert.False(dispenser.CanHandleTap(lampHouse));

        lampHouse.OnTap(0.1f);

        Assert.Same(lampHouse, world.game.Locate<BaseSelectionServiceLocator>().Get().GetSelectedStructure());
        Assert.Empty(world.FloatingTexts());
        // Clears the selection left by the first tap before the collecting tap.
        world.game.Locate<BaseSelectionServiceLocator>().Get().SetSelectedStructure(null);

        world.Inventory.SetQuantity("Lamp Oil", 17);
        world.Inventory.SetVisibleQuantity("Lamp Oil", 17);
        // The offer is the smaller of what is held and what fits: 5 held, 20 - 17 = 3 free, so 3.
        Assert.Equal(3, dispenser.GetAmountDispensed(lampHouse));
        lampHouse.OnTap(0.1f);

        Assert.Equal(20, world.Inventory.GetQuantity("Lamp Oil"));
        Assert.Equal("+3 Lamp Oil", Assert.Single(world.FloatingTexts()).text);
        IDispenseStructureFunctionState state = world.persistence.GetStateByGUID<IDispenseStructureFunctionState>(lampHouse.GetPersistentStateGuid())!;
        Assert.Equal(2, state.GetAmountStored());
        // Emptying the tank removes the limit of room while no time has passed, so the offer shows
        // the stored 2 alone.
        world.Inventory.SetQuantity("Lamp Oil", 0);
        Assert.Equal(2, dispenser.GetAmountDispensed(lampHouse));

        // the clock goes back two hours: the kept 2, nothing produced, never a negative amount
        world.game.Locate<TimeServiceLocator>().Get().AdvanceTime(TimeSpan.FromHours(-2));
        // At 5 an hour, two hours backwards would count as -10 and turn the kept 2 into -8 if
        // negative time were let through.
        Assert.Equal(2, dispenser.GetAmountDispensed(lampHouse));
        // Owned is set above the maximum of 20, where the free room 20 - 25 would be -5; the offer
        // has to stop at 0.
        world.Inventory.SetQuantity("Lamp Oil", 25);
        Assert.Equal(0, dispenser.GetAmountDispensed(lampHouse));
        Assert.Empty(world.game.errors);
    }

    [Fact]
    public void ASavedStoreAboveTheCapacityReadsAsTheCapacity()
    {
        BaseWorld world = Start(["Market"]);
        StructureInstance market = world.Structure("Market");
        DispenseStructureFunction dispenser = market.GetStructure()!.GetFunction<DispenseStructureFunction>()!;
        // Cast to the concrete state so its fields can be written directly, giving a value that
        // normal play would not store.
        var state = (DispenseStructureFunctionState)world.persistence.CreateOrGetState<DispenseStructureFunctionState, IDispenseStructureFunctionState>(market.GetPersistentStateGuid());
        // With the last dispense set to now, production is 0 and only the stored amount counts.
        state.lastDispenseTimestamp = world.Now;
        state.amountStored = 500;
        // Taken before the tap so the check is on the gain, whatever Silver the world starts with.
        int silver = world.Inventory.GetQuantity("Silver");

        Assert.Equal(41, dispenser.GetAmountDispensed(market));
        market.OnTap(0.1f);

        Assert.Equal(silver + 41, world.Inventory.GetQuantity("Silver"));
        // The surplus is dropped, not kept: 500 reads as 41, the tap takes 41, and 0 is left
        // rather than 459.
        Assert.Equal(0, world.persistence.GetStateByGUID<IDispenseStructureFunctionState>(market.GetPersistentStateGuid())!.GetAmountStored());
    }

    /// <summary>
    /// An order of 3 Spark Jars runs 90 s: before then a tap selects the Workshop; once ready a tap grants the 3
    /// beyond any capacity, counts 3 for craft-item quests, raises the start and collect events and clears it.
    /// </summary>
    [Fact]
    public void ACraftRunsItsTimeThenATapCollectsItAndCountsForQuests()
    {
        BaseWorld world = Start(BaseWorld.Loop);
        StructureInstance workshop = world.Structure("Workshop");
        CraftStructureFunction crafter = workshop.GetStructure()!.GetFunction<CraftStructureFunction>()!;
        ICraftRecipe sparkJar = crafter.GetRecipes()[0];
        IItem jar = sparkJar.GetOutput()!;
        IConstantParametersService constants = world.game.Locate<ConstantParametersServiceLocator>().Get();
        // The listeners have to be in place before StartCrafting and the tap, or the events they
        // count would be missed. Each signature names the event type and the item, so events for
        // other items do not match.
        List<IQuestEvent> quests = world.Listen<IQuestEvent>(new QuestEventSignature(constants.GetCraftItemQuestEventType()!, [jar.GetSceneObject()]));
        List<ICraftEvent> started = world.Listen<ICraftEvent>(new CraftEventSignature(constants.GetStartCraftEventType()!, jar));
        List<ICraftEvent> collected = world.Listen<ICraftEvent>(new CraftEventSignature(constants.GetCollectCraftEventType()!, jar));
        Assert.Equal(["Spark Jar", "Hatchet", "Mallet"], crafter.GetRecipes().Select(r => r.GetName()));
        Assert.True(crafter.IsIdle(workshop));

        crafter.StartCrafting(workshop, sparkJar, 3);

        Assert.Equal(StructureAppointmentType.Craft, workshop.GetAppointmentType());
        Assert.Equal(TimeSpan.FromSeconds(90), world.game.Locate<Lodestar.Appointment.Interface.AppointmentServiceLocator>().Get().GetTotalWaitDuration(workshop.GetAppointmentGuid()));
        Assert.Single(started);
        Assert.False(crafter.IsIdle(workshop));
        // One second short of the 90, to pin the boundary; the single second added further down
        // makes the order ready at exactly its full duration.
        world.Clock.utcNow += TimeSpan.FromSeconds(89);
        Assert.False(crafter.CanHandleTap(workshop));
        workshop.OnTap(0.1f);
        Assert.Same(workshop, world.game.Locate<BaseSelectionServiceLocator>().Get().GetSelectedStructure());
        world.game.Locate<BaseSelectionServiceLocator>().Get().SetSelectedStructure(null);

        world.Clock.utcNow += TimeSpan.FromSeconds(1);
        Assert.True(workshop.TryGetActionBubbleSprite(out var icon));
        Assert.Same(jar.GetIconSprite(), icon);
        // Fills the store to its limit so that the grant of 3 has to go past it. An item without a
        // limit reports int.MaxValue, and adding 3 to that would overflow, so it starts from 0.
        world.Inventory.SetQuantity("Spark Jar", world.Inventory.GetMaxQuantity("Spark Jar") == int.MaxValue ? 0 : world.Inventory.GetMaxQuantity("Spark Jar"));
        int before = world.Inventory.GetQuantity("Spark Jar");
        workshop.OnTap(0.1f);

        Assert.Equal(before + 3, world.Inventory.GetQuantity("Spark Jar"));
        Assert.Equal(Guid.Empty, workshop.GetAppointmentGuid());
        // A single event carries the whole quantity as its delta; three events of 1 would fail
        // here.
        Assert.Equal(3, Assert.Single(quests).GetProgressDelta());
        Assert.Single(collected);
        Assert.True(crafter.IsIdle(workshop));
        ICraftStructureFunctionState craft = world.persistence.GetStateByGUID<ICraftStructureFunctionState>(workshop.GetPersistentStateGuid())!;
        // The craft state keeps its recipe and quantity after collection while IsIdle is already
        // true, so a filled-in recipe does not mean a craft is running.
        Assert.Equal(("Spark Jar", 3), (craft.GetRecipeName(), craft.GetQuantity()));
        Assert.Null(world.game.Locate<BaseSelectionServiceLocator>().Get().GetSelectedStructure());
        Assert.Empty(world.game.errors);
    }

    [Fact]
    public void ACraftStartedBeforeARestartIsCollectedAfterIt()
    {
        BaseWorld first = Start(["Workshop"]);
        CraftStructureFunction crafter = first.Structure("Workshop").GetStructure()!.GetFunction<CraftStructureFunction>()!;
        crafter.StartCrafting(first.Structure("Workshop"), crafter.GetRecipes()[1], 2);
        first.Save();
        first.Dispose();
        // Already disposed above, so it leaves the list before Dispose walks it.
        worlds.Remove(first);

        // Opens on the same folder, so it loads what the first world saved. Structures and
        // functions have to be fetched again from this world.
        BaseWorld second = Start(["Workshop"]);
        StructureInstance workshop = second.Structure("Workshop");
        Assert.Equal(StructureAppointmentType.Craft, workshop.GetAppointmentType());
        // The output's name is restored with the appointment.
        Assert.Equal("Hatchet", second.persistence.GetStateByGUID<Lodestar.Base.Instance.Interface.IStructureState>(workshop.GetPersistentStateGuid())!.GetAppointmentItemName());
        second.Clock.utcNow += TimeSpan.FromSeconds(40);
        int hatchets = second.Inventory.GetQuantity("Hatchet");

        workshop.OnTap(0.1f);

        Assert.Equal(hatchets + 2, second.Inventory.GetQuantity("Hatchet"));
        Assert.Equal(Guid.Empty, workshop.GetAppointmentGuid());
    }

    [Fact]
    public void StartCraftingDuringABuildOnlyMakesTheCraftState()
    {
        BaseWorld world = Start(["Workshop"]);
        StructureInstance workshop = world.Structure("Workshop");
        CraftStructureFunction crafter = workshop.GetStructure()!.GetFunction<CraftStructureFunction>()!;
        workshop.StartUpgrade();
        // Remembered so the check below can tell the untouched build from a new appointment of the
        // same type.
        Guid build = workshop.GetAppointmentGuid();
        List<ICraftEvent> started = world.Listen<ICraftEvent>(new CraftEventSignature(
            world.game.Locate<ConstantParametersServiceLocator>().Get().GetStartCraftEventType()!, crafter.GetRecipes()[0].GetOutput()!));

        crafter.StartCrafting(workshop, crafter.GetRecipes()[0], 1);

        Assert.Equal((build, StructureAppointmentType.Build), (workshop.GetAppointmentGuid(), workshop.GetAppointmentType()));
        ICraftStructureFunctionState craft = world.persistence.GetStateByGUID<ICraftStructureFunctionState>(workshop.GetPersistentStateGuid())!;
        // The state exists, which shows StartCrafting got as far as creating it, but its name is
        // blank and its quantity 0 because the order was not written.
        Assert.Equal((string.Empty, 0), (craft.GetRecipeName(), craft.GetQuantity()));
        Assert.Empty(started);
        Assert.Empty(world.game.errors);
    }

    /// <summary>
    /// A ready order whose saved recipe is unknown is reported once and dropped, so the structure can be selected
    /// again; one whose grant is refused (a corrupt negative quantity) is reported and stays ready, counting nothing.
    /// </summary>
    [Fact]
    public void AnOrderThatCannotBeDeliveredIsReportedAndEitherDroppedOrKept()
    {
        BaseWorld world = Start(["Workshop"]);
        StructureInstance workshop = world.Structure("Workshop");
        CraftStructureFunction crafter = workshop.GetStructure()!.GetFunction<CraftStructureFunction>()!;
        IConstantParametersService constants = world.game.Locate<ConstantParametersServiceLocator>().Get();
        List<IQuestEvent> quests = world.Listen<IQuestEvent>(new QuestEventSignature(constants.GetCraftItemQuestEventType()!, [crafter.GetRecipes()[0].GetOutput()!.GetSceneObject()]));

        crafter.StartCrafting(workshop, crafter.GetRecipes()[0], 1);
        // Overwrites only the saved recipe name; the appointment started above keeps running,
        // which yields a ready order with nothing to deliver.
        world.persistence.MutateState(new CraftStructureFunction.StartCraftMutator(workshop.GetPersistentStateGuid(), "Nope", 1));
        world.Clock.utcNow += TimeSpan.FromMinutes(1);
        workshop.OnTap(0.1f);

        Assert.Equal([CraftStructureFunction.UnknownRecipeMessage("Workshop", "Nope")], world.game.errorMessages);
        Assert.Equal(Guid.Empty, workshop.GetAppointmentGuid());
        // With the appointment gone, this tap selects the structure instead of reporting the same
        // error again.
        workshop.OnTap(0.1f);
        Assert.Same(workshop, world.game.Locate<BaseSelectionServiceLocator>().Get().GetSelectedStructure());
        world.game.Locate<BaseSelectionServiceLocator>().Get().SetSelectedStructure(null);

        crafter.StartCrafting(workshop, crafter.GetRecipes()[0], 1);
        world.persistence.MutateState(new CraftStructureFunction.StartCraftMutator(workshop.GetPersistentStateGuid(), "Spark Jar", -5));
        world.Clock.utcNow += TimeSpan.FromMinutes(1);
        // Drops the first half's message so the single error counted below belongs to the refused
        // grant.
        world.game.errors.Clear();
        workshop.OnTap(0.1f);

        Assert.Single(world.game.errors);
        Assert.Equal(StructureAppointmentType.Craft, workshop.GetAppointmentType());
        Assert.True(crafter.CanHandleTap(workshop));
        // Covers both halves, as the listener was added before the first order.
        Assert.Empty(quests);
    }

    /// <summary>
    /// Both worlds of a restart test come through here with the same path, which is what lets the
    /// second read the first one's save.
    /// </summary>
    private BaseWorld Start(string[] template)
    {
        BaseWorld world = new(data.path, template);
        worlds.Add(world);
        return world;
    }
}
