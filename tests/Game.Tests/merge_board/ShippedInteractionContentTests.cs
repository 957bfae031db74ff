/*
 * Pins the tap behaviour of the shipped chain elements to tables in the tests: harvest costs and
 * drops, collected stacks, rescued heroes and the elements with no interaction. Elements are
 * looked up by name in the shipped parameter registry and their interaction is cast to its
 * concrete class, so the tests can read configured fields without performing a tap. The rig test
 * goes further and loads the first level onto a hand-built grid controller, because the overrides
 * sit on the placed objects and not on the shared definitions.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Foundation;
using Lodestar.Failure.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Merge.Foundation.Implementation;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Merge.Game.Implementation;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>What a tap does on each shipped chain element, and the rigged drops of the first board.</summary>
public sealed class ShippedInteractionContentTests : IDisposable
{
    /// <summary>
    /// The glow chain's elements; the test that uses this list adds the two Hush creatures that
    /// have no interaction either.
    /// </summary>
    private static readonly string[] Untappable = ["Glow Seed", "Glowcap Sprout", "Glowcap Cluster", "Lantern Bloom", "Beacon Lily", "Starwick"];

    private readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    private IParameterRegistryService parameters => game.Asset<ParameterRegistryServiceLocator>("assets/locators/ParameterRegistryServiceLocator").Get();

    /// <summary>
    /// Fails with the name when the registry has no such element, and casts to the concrete class
    /// because the tests read fields such as audioClipPlayer from it.
    /// </summary>
    private MergeChainElement Element(string name)
    {
        Assert.True(parameters.TryGetParameter(name, out IMergeChainElement? element), name);
        return (MergeChainElement)element!;
    }

    /// <summary>Each obstacle: its tool, paid at each step, its harvests and the drops of its normal and final harvests.</summary>
    [Theory]
    [InlineData("Bramble Tangle", "Lamp Oil", 2, "1 of Twig, Glow Seed", "2 of Twig, Glow Seed, Oil Drop", true)]
    [InlineData("Thornwall", "Lamp Oil", 3, "1 of Twig", "3 of Glow Seed, Glow Seed, Silver Speck", false)]
    [InlineData("Dead Shrub", "Hatchet", 2, "1 of Twig", "2 of Twig, Stick Bundle", true)]
    [InlineData("Gnarled Tree", "Hatchet", 3, "1 of Twig, Stick Bundle", "2 of Driftwood Log, Glow Seed", false)]
    [InlineData("Loose Rock", "Lamp Oil", 1, "0 of ", "2 of Pebble", true)]
    [InlineData("Boulder", "Spark Jar", 2, "1 of Pebble, Cobble", "3 of Cobble, Cobble, Silver Speck", true)]
    [InlineData("Wreck Pile", "Mallet", 3, "1 of Silver Speck, Oil Drop, Twig", "2 of Oil Flask, Silver Pouch", false)]
    public void ObstaclesAreHarvestedWithTheirToolAndDrops(string name, string tool, int steps, string normal, string final, bool tapHint)
    {
        MergeChainElement element = Element(name);
        // IsType accepts the exact class only, so a subclass of HarvestInteraction would fail
        // here.
        HarvestInteraction harvest = Assert.IsType<HarvestInteraction>(element.GetTapInteraction());

        Assert.Equal(tool, harvest.GetRequiredItem()?.GetName());
        // One unit is paid and consumed at each harvest, so a Bramble Tangle with two steps costs
        // 2 Lamp Oil in all.
        Assert.Equal(1, harvest.requiredItemStack.quantity);
        Assert.True(harvest.shouldConsumeRequiredItemStack);
        // The count includes the final harvest: Loose Rock has one step, so its normal harvest is
        // empty and is described as "0 of " with the trailing space.
        Assert.Equal(steps, harvest.numHarvests);
        Assert.Equal(normal, Describe(harvest.normalHarvest));
        Assert.Equal(final, Describe(harvest.finalHarvest));
        Assert.NotNull(harvest.GetHarvestVFX());
        // The names are compared in the order harvest, clear, error; an unassigned trigger gives a
        // null name and fails the comparison.
        Assert.Equal(["Hit", "Clear", "Error"], new[] { harvest.harvestAudioTrigger, harvest.clearAudioTrigger, harvest.errorAudioTrigger }.Select(t => t?.name));
        Assert.NotNull(harvest.scrollingTextLayerLocator);
        // Elements without the tap hint must have no helper assigned at all.
        Assert.Equal(tapHint ? "Free Exploration" : null, element.featureLockingTimedTapHelper?.name);
        Assert.NotNull(element.audioClipPlayer);
        Assert.Empty(game.errors);
    }

    /// <summary>Each collectable pays its stacks; the tops of the chains add Renown, chests their tools.</summary>
    [Theory]
    [InlineData("Twig", "1 Timber")]
    [InlineData("Stick Bundle", "4 Timber")]
    [InlineData("Driftwood Log", "14 Timber")]
    [InlineData("Timber Stack", "50 Timber")]
    [InlineData("Timber Crate", "175 Timber, 10 Renown")]
    [InlineData("Pebble", "1 Stone")]
    [InlineData("Cobble", "4 Stone")]
    [InlineData("Stone Block", "14 Stone")]
    [InlineData("Carved Stone", "50 Stone")]
    [InlineData("Stone Cache", "175 Stone, 10 Renown")]
    [InlineData("Silver Speck", "2 Silver")]
    [InlineData("Silver Pouch", "7 Silver")]
    [InlineData("Silver Purse", "25 Silver")]
    [InlineData("Strongbox", "90 Silver, 1 Gold")]
    [InlineData("Amber Geode", "3 Amber, 3 Gold, 20 Renown")]
    [InlineData("Oil Drop", "1 Lamp Oil")]
    [InlineData("Oil Flask", "4 Lamp Oil")]
    [InlineData("Oil Jar", "15 Lamp Oil")]
    [InlineData("Supply Crate", "2 Hatchet, 2 Mallet, 1 Spark Jar")]
    [InlineData("Warden Chest", "4 Hatchet, 4 Mallet, 3 Spark Jar, 25 Renown")]
    public void CollectablesPayTheirStacks(string name, string pays)
    {
        CollectInteraction collect = Assert.IsType<CollectInteraction>(Element(name).GetTapInteraction());

        // The main stack comes first and the extras follow in their configured order: Timber
        // Crate's 175 Timber and then its extra 10 Renown read "175 Timber, 10 Renown". Reordering
        // the extras therefore fails the test.
        Assert.Equal(pays, string.Join(", ", collect.extraItemStacks.Prepend(collect.itemStack).Select(s => s.quantity + " " + s.item?.GetName())));
        Assert.NotNull(collect.dooberServiceLocator);
        Assert.NotNull(collect.cameraServiceLocator);
        Assert.Empty(game.errors);
    }

    /// <summary>The glow chain merges only; the Hush not fought on a board yet wait for their own interactions.</summary>
    [Fact]
    public void GlowAndHushHaveNoTapInteractionYet()
    {
        // Gathers every element with no tap interaction, so this fails both when a listed one
        // gains an interaction and when a new element arrives without one.
        string[] others = parameters.GetAllParameters<IMergeChainElement>(null).Where(e => e.GetTapInteraction() is null).Select(e => e.GetName()).Order().ToArray();

        Assert.Equal(Untappable.Concat(["Moth Cloud", "Toad Pack"]).Order(), others);
    }

    /// <summary>A tap on a cocoon rescues the hero of its name through the shipped rescue transition.</summary>
    [Theory]
    [InlineData("Lirra")]
    [InlineData("Tamsk")]
    [InlineData("Ottilo")]
    [InlineData("Mabbin")]
    [InlineData("Sabeth")]
    public void EachCocoonRescuesItsHero(string hero)
    {
        // Cocoon and hero are tied by name: "Lirra" looks up "Lirra Cocoon", whose interaction
        // must name the hero "Lirra".
        Assert.True(parameters.TryGetParameter(hero + " Cocoon", out IMergeChainElement? cocoon));
        RescueInteraction rescue = Assert.IsType<RescueInteraction>(cocoon!.GetTapInteraction());
        Assert.Equal(hero, rescue.GetHero()!.GetName());
        // Compares the path of the blueprint reference, so the transition need not be
        // instantiated.
        Assert.Equal("blueprints/rescue/Rescue Transition", rescue.heroRescueTransition!.path);
        Assert.NotNull(rescue.failureServiceLocator);
    }

    /// <summary>Every item a board object pays has the dispense sound.</summary>
    [Fact]
    public void EveryItemOfTheBoardHasItsDispenseSound()
    {
        // Only collect interactions pay items; main and extra stacks are both gathered, because an
        // item such as Renown appears only among the extras.
        IEnumerable<IItem> paid = parameters.GetAllParameters<IMergeChainElement>(null).Select(e => e.GetTapInteraction()).OfType<CollectInteraction>()
            .SelectMany(c => c.extraItemStacks.Prepend(c.itemStack)).Select(s => s.item!);

        // Timber is paid by five elements, so the items are reduced to one per name before the
        // check.
        Assert.All(paid.DistinctBy(i => i.GetName()), item => Assert.Equal("Dispense 1", item.GetDooberDispenseAudioClip()?.name));
    }

    /// <summary>
    /// The first board's three tangles carry their rigs: a sequence of two harvests each, Glow Seeds first, so
    /// clearing two of them always drops what the tutorial's merges need; a plain Bramble Tangle marker carries none.
    /// </summary>
    [Fact]
    public void TheFirstBoardRigsTheDropsOfItsTangles()
    {
        Assert.True(game.host.content.TryGetResource("Merge Levels", "O1 Lantern Landing", out Blueprint levelBlueprint));
        IMergeLevel level = levelBlueprint.Instantiate().GetComponent<IMergeLevel>()!;
        GridController objects = Controller();

        // Only the objects are loaded; the rigs sit on them, so neither terrain nor light is
        // needed.
        level.Load(objects, null);

        // The tangles are keyed by row, the grid's second coordinate. ToDictionary throws on a
        // repeated key, so two tangles in one row would fail here.
        Dictionary<int, string> rigs = objects.GetObjects().Where(o => o.GetData()?.GetName() == "Bramble Tangle").ToDictionary(
            o => o.GetGridTenant().GetGridPlacement().coordinate.y,
            o =>
            {
                HarvestOverride rig = o.GetSceneObject().GetComponent<HarvestOverride>()!;
                // A tangle whose marker lost its rig has no HarvestOverride, and the test stops
                // here with a null reference.
                Assert.True(rig.shouldOverrideWithHarvestSequence);
                // The rig must work through the sequence alone, with neither of the single-harvest
                // overrides switched on.
                Assert.False(rig.shouldOverrideNormalHarvest || rig.shouldOverrideFinalHarvest);
                // A bar separates the harvests in order and a comma the drops of one harvest.
                return string.Join(" | ", rig.riggedHarvests.Select(h => string.Join(", ", h.GetDrops().Select(d => d.GetName()))));
            });
        // The rows give 2, 2 and 1 Glow Seeds, from row 4 down to row 2. Clearing any two tangles
        // thus drops at least 2 + 1 = 3, enough for one merge of three; keep that sum when
        // changing a rig.
        Assert.Equal(new Dictionary<int, string>
        {
            [4] = "Glow Seed | Glow Seed, Oil Drop",
            [3] = "Twig | Glow Seed, Glow Seed",
            [2] = "Glow Seed | Twig, Oil Drop",
        }, rigs);
        SceneObject plain = game.host.content.LoadBlueprint("blueprints/board/markers/Bramble Tangle Marker").Instantiate();
        Assert.Null(plain.GetComponent<HarvestOverride>());
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// Writes a harvest as its number of drops and its candidates in configured order: one drop
    /// from Twig or Glow Seed becomes "1 of Twig, Glow Seed". The candidates are blueprints, so
    /// their names come from the definitions behind them.
    /// </summary>
    private static string Describe(RandomHarvest harvest) =>
        harvest.numDrops + " of " + string.Join(", ", harvest.possibleDrops.Select(d => BlueprintDefinitions.Get<IMergeObject>(d)!.GetName()));

    /// <summary>
    /// Builds a controller by hand with its Grid on a child object. The grid, the persistence flag
    /// and the locators are set before it is returned, so it is ready for a level's Load.
    /// </summary>
    private GridController Controller()
    {
        SceneObject holder = new("Objects");
        SceneObject gridObject = new("Grid");
        gridObject.SetParent(holder);
        GridController controller = holder.AddComponent<GridController>();
        controller.grid = gridObject.AddComponent<Grid>();
        controller.isPersistent = true;
        controller.persistenceServiceLocator = game.Asset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator");
        controller.failureServiceLocator = game.Asset<FailureServiceLocator>("assets/locators/FailureServiceLocator");
        controller.parameterRegistryServiceLocator = game.Asset<ParameterRegistryServiceLocator>("assets/locators/ParameterRegistryServiceLocator");
        return controller;
    }
}
