using System;
using System.Collections.Generic;
using System.Linq;
using Combat.Parameter.Interface;
using Combat.Simulation.Implementation;
using Combat.Simulation.Interface;
using Engine.Device;
using Game.Tests.Economy;
using Game.Tests.Foundation;
using Lodestar.Item.Foundation.Interface;
using Xunit;

namespace Game.Tests.HeroesCombat.Fights;

internal sealed class TestReward(ItemStack[] fixedDrops, ItemStack[] randomDrops) : ICombatReward
{
    public IReadOnlyList<ItemReference> GetPotentialDropShowcase() => Array.Empty<ItemReference>();

    public IReadOnlyList<ItemStack> GetFixedDrops() => fixedDrops;

    public IReadOnlyList<ItemStack> GetRandomDrops() => randomDrops;
}

public sealed class CombatRewardSlotTests
{
    // stacks told apart by quantity alone: fixed drops 1, 2, ...; random drops 101, 102, ...
    private static ItemStack[] Stacks(int count, int first) => Enumerable.Range(first, count).Select(q => new ItemStack(null, q)).ToArray();

    [Theory]
    [InlineData(2, 5, 3)]
    [InlineData(5, 5, 3)]
    [InlineData(0, 0, 3)]
    [InlineData(1, 1, 3)]
    [InlineData(0, 6, 11)]
    [InlineData(0, 6, 12)]
    public void FixedDropsComeFirstThenDistinctRandomDropsInTheDrawnOrder(int fixedCount, int randomCount, int seed)
    {
        ItemStack[] slots = CombatSimulation.AssembleRewardSlots(Stacks(fixedCount, 1), Stacks(randomCount, 101), new SharedRandom(seed));

        // the same draws, one key per random drop, sorted stably
        SharedRandom again = new(seed);
        int[] drawnOrder = Enumerable.Range(0, randomCount).Select(i => (i, key: again.value)).OrderBy(p => p.key).Select(p => 101 + p.i).ToArray();
        int[] expected = Enumerable.Range(1, Math.Min(fixedCount, 4)).Concat(drawnOrder).Concat(Enumerable.Repeat(0, 4)).Take(4).ToArray();

        Assert.Equal(4, slots.Length);
        Assert.Equal(expected, slots.Select(s => s.quantity).ToArray());
        Assert.Equal(slots.Where(s => s.quantity > 100).Distinct().Count(), slots.Count(s => s.quantity > 100));
    }

    [Fact]
    public void SeedsDifferInTheRandomOrderOnly()
    {
        string[] orders = Enumerable.Range(0, 8)
            .Select(seed => string.Join(",", CombatSimulation.AssembleRewardSlots(Stacks(1, 1), Stacks(6, 101), new SharedRandom(seed)).Select(s => s.quantity)))
            .ToArray();
        Assert.All(orders, o => Assert.StartsWith("1,", o, StringComparison.Ordinal));
        Assert.True(orders.Distinct().Count() > 1);
    }
}

public sealed class CombatPaymentTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly EconomyGame game;

    public CombatPaymentTests() => game = new EconomyGame(data.path, EconomyGame.Start);

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    private ICombatSimulationService service => game.Locate<ICombatSimulationService>("CombatSimulationServiceLocator");

    private sealed class Spawns : ICombatConfiguration
    {
        public IReadOnlyList<CombatCell> GetFirstTeamSpawnPositions() => new CombatCell[] { new(0, 0), new(0, 1), new(0, 2) };

        public IReadOnlyList<CombatCell> GetSecondTeamSpawnPositions() => new CombatCell[] { new(2, 0) };
    }

    [Theory]
    [InlineData(true, 15)]
    [InlineData(false, 0)]
    public void OnlyAVictoryPaysAndItsGainWaitsForTheIcons(bool strongParty, int silverGained)
    {
        int silver = game.inventory.GetQuantity("Silver");
        int shown = game.inventory.GetVisibleQuantity("Silver");
        TestUnit hero = new("Hero", 20, strongParty ? 50 : 1, 1, new TestAction("Swing", 2, 1, 1f));
        TestUnit mite = new("Mite", 30, 4, 1, new TestAction("Bite", 1, 0, 1f));
        // the same item twice, fixed and random: both are given and add up
        TestReward reward = new(new[] { game.Stack("Silver", 10) }, new[] { game.Stack("Silver", 5) });

        ICombatSimulationResult result = service.GetResult(new TestEncounter("Test Ford"), new Spawns(), new ICombatUnitInfo?[] { hero }, new ICombatUnitInfo?[] { mite }, reward);

        Assert.Equal(strongParty, result.IsVictory());
        Assert.Equal(silver + silverGained, game.inventory.GetQuantity("Silver"));
        Assert.Equal(shown, game.inventory.GetVisibleQuantity("Silver"));
        Assert.Equal(strongParty, result.GetRewardTransaction() is not null);
        if (strongParty)
        {
            Assert.Equal(15, result.GetRewardTransaction()!.GetAllDeltasByItemName()["Silver"]);
        }
        Assert.Empty(game.errors);
    }

    [Fact]
    public void MissingFightersAndFightersBeyondTheSpawnCellsAreReportedAndLeftOut()
    {
        TestUnit hero = new("Hero", 20, 50, 1, new TestAction("Swing", 2, 1, 1f));
        TestUnit mite = new("Mite", 30, 4, 1, new TestAction("Bite", 1, 0, 1f));

        ICombatSimulationResult result = service.GetResult(new TestEncounter("Test Ford"), new Spawns(), new ICombatUnitInfo?[] { null, hero }, new ICombatUnitInfo?[] { mite, mite }, null);

        Assert.Single(result.GetUnitGuidsForTeam1());
        Assert.Single(result.GetUnitGuidsForTeam2());
        Assert.True(result.IsVictory());
        Assert.Equal(2, game.errors.Count);
        Assert.All(game.errors, e => Assert.Contains("'Test Ford'", e, StringComparison.Ordinal));
        Assert.Contains(game.errors, e => e.Contains("'Mite' is left out", StringComparison.Ordinal));
    }
}

public sealed class ShippedEncounterTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly EconomyGame game;

    public ShippedEncounterTests() => game = new EconomyGame(data.path, EconomyGame.Start);

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    private T Load<T>(string path)
        where T : class => game.host.content.LoadBlueprint(path).Instantiate().GetComponent<T>() ?? throw new InvalidOperationException(path);

    [Fact]
    public void BrannocAloneBeatsTheMiteSwarmAtTick112()
    {
        // Brannoc (260, attack 12, Lantern Shield every 12 ticks) from (2,3); mites (60, attack 7, Nibble every 10 ticks)
        // from (7,3) and (8,2). Steps at ticks 1 and 3 put Brannoc on (4,3) and the first mite on (5,3); the second
        // waits out its move cooldown at 4 and reaches (5,3) at 5. Brannoc strikes the first at 4, 16, 28, 40, 52
        // (12 each: 60 → 0), the second at 64 ... 112. The first bites 5 times (4 to 44), the second 11 times (6 to 106):
        // 16 × 7 = 112, so Brannoc ends at 148 and the fight at tick 112, his blow falling before the mite's turn.
        ICombatUnitInfo brannoc = Load<ICombatUnitInfo>("blueprints/combat/units/Brannoc");
        ICombatUnitInfo mite = Load<ICombatUnitInfo>("blueprints/combat/units/Gloom Mite L1");
        ICombatConfiguration arena = Load<ICombatConfiguration>("blueprints/combat/Riverbank Arena");
        Assert.Equal(new CombatCell(2, 3), arena.GetFirstTeamSpawnPositions()[0]);
        Assert.Equal(5, arena.GetSecondTeamSpawnPositions().Count);

        CombatSimulation simulation = new(
            arena.GetFirstTeamSpawnPositions(), arena.GetSecondTeamSpawnPositions(),
            CombatSimulation.MakeTeam(new[] { brannoc }), CombatSimulation.MakeTeam(new[] { mite, mite }), null, new SharedRandom(1), null, null);
        ICombatSimulationResult result = simulation.GetResult();

        Assert.True(result.IsVictory());
        Assert.Equal(112, result.GetTimeline().GetTicks()[^1].GetNumber());
        Assert.Equal(148, simulation.team1.units[0].health);
        Assert.All(simulation.team2.units, u => Assert.Equal(0, u.health));
        Assert.Empty(game.errors);
    }
}

public sealed class ShippedEncounterTableTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly EconomyGame game;

    public ShippedEncounterTableTests() => game = new EconomyGame(data.path, EconomyGame.Start);

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Each shipped enemy against the party a player has when they reach it (Brannoc alone, until heroes can be
    /// rescued), as the battle floater decides it: the element's own enemies and layout, Brannoc's hero definition.
    /// Worked by hand in the comments; every figure is single precision.
    /// </summary>
    [Theory]
    // Brannoc (260 health, 12 attack, Lantern Shield every 12 ticks) against two Gloom Mites (60, 7): worked in
    // ShippedEncounterTests above; he strikes the first at 4 ... 52 and the second at 64 ... 112, taking 16 bites of 7.
    [InlineData("Mite Swarm", "", true, 112, "148", "0 0")]
    // Against the Bramble Knight at level 5 (pow(1.05, 4) = 1.2155: 437 health, 12 attack; Thorn Sweep of 12 and 6
    // every 16 ticks) and a Hush Moth at level 5 (85 health, 10 attack, range 3; Dust Bolt every 14 ticks). Steps at
    // 1 and 3 put Brannoc on (4, 3) and the Knight on (5, 3); the Moth reaches range 3 at (7, 3) and shoots at 3.
    // Brannoc strikes the Knight at 4, 16, ..., 124 (11 × 12 = 132: 305 left); the Knight sweeps at 4, 20, ..., 132
    // (9 × 18 = 162) and the Moth shoots at 3, 17, ..., 129 (10 × 10 = 100): 262 ≥ 260, so Brannoc falls to the
    // Knight's sweep at 132, after his own turn; tick 133 records nothing, and the fight is lost.
    [InlineData("Bramble Knight", "", false, 132, "0", "305 85")]
    // with the heroes to be rescued, at their planned figures (Lirra 130/14, range 3, Reed Arrow every 12 ticks;
    // Tamsk 170/18, range 2, Spark Toss of two hits every 24): Lirra's arrows halve the swarm's time, the Knight
    // needs all three
    [InlineData("Mite Swarm", "Lirra", true, 52, "204 130", "0 0")]
    [InlineData("Bramble Knight", "Lirra", false, 212, "0 0", "53 85")]
    [InlineData("Bramble Knight", "Lirra Tamsk", true, 136, "44 130 160", "0 0")]
    public void EachShippedEncounterEndsAsWorkedByHand(string element, string companions, bool victory, int lastTick, string partyHealths, string enemyHealths)
    {
        Lodestar.ParameterRegistry.Interface.IParameterRegistryService registry = game.Locate<Lodestar.ParameterRegistry.Interface.IParameterRegistryService>("ParameterRegistryServiceLocator");
        Assert.True(registry.TryGetParameter(element, out Lodestar.Merge.Foundation.Interface.IMergeChainElement? enemy));
        global::Merge.Game.Implementation.CombatInteraction interaction = Assert.IsType<global::Merge.Game.Implementation.CombatInteraction>(enemy!.GetTapInteraction());
        Assert.True(registry.TryGetParameter("Brannoc", out Hero.Parameter.Interface.IHero? brannoc));
        ICombatConfiguration arena = Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<ICombatConfiguration>(interaction.combatConfiguration)!;
        ICombatUnitInfo[] enemies = interaction.enemyUnitInfoReferences.Select(b => Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<ICombatUnitInfo>(b)!).ToArray();

        CombatSimulation simulation = new(
            arena.GetFirstTeamSpawnPositions(), arena.GetSecondTeamSpawnPositions(),
            CombatSimulation.MakeTeam(new[] { brannoc!.GetCombatUnitInfo()! }.Concat(Companions(companions))), CombatSimulation.MakeTeam(enemies), null, new SharedRandom(1), null, null);
        ICombatSimulationResult result = simulation.GetResult();

        string Healths(CombatTeam team) => string.Join(" ", team.units.Select(u => u.health));
        Assert.Equal((victory, lastTick, partyHealths, enemyHealths), (result.IsVictory(), result.GetTimeline().GetTicks()[^1].GetNumber(), Healths(simulation.team1), Healths(simulation.team2)));
        Assert.Empty(game.errors);
    }

    /// <summary>The heroes still to be rescued, from their planned figures and their shipped actions.</summary>
    private IEnumerable<ICombatUnitInfo> Companions(string names)
    {
        ICombatAction Action(string name) => game.host.content.LoadBlueprint("blueprints/combat/actions/" + name).Instantiate().GetComponent<ICombatAction>()!;
        foreach (string name in names.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            yield return name == "Lirra" ? new TestUnit("Lirra", 130, 14, 3, Action("Reed Arrow")) : new TestUnit("Tamsk", 170, 18, 2, Action("Spark Toss"));
        }
    }
}

public sealed class CombatContentValueTests
{
    [Theory]
    [InlineData("blueprints/combat/actions/Nibble", "\"durationInTicks\": 4", "\"durationInTicks\": -1", "durationInTicks")]
    [InlineData("blueprints/combat/actions/Nibble", "\"cooldownInTicks\": 6", "\"cooldownInTicks\": -6", "cooldownInTicks")]
    [InlineData("blueprints/combat/units/Brannoc", "\"range\": 1", "\"range\": -1", "range")]
    public void ANegativeDurationCooldownOrRangeIsRefusedAtLoadNamingFileAndField(string blueprint, string find, string replacement, string field)
    {
        using ContentCopy content = new();
        content.Replace(blueprint + ".blueprint.json", find, replacement);
        using Engine.Hosting.GameHost host = new(null, new SharedRandom(1), new Log { output = null });
        host.content = Engine.Content.ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly);
        Engine.Content.ContentException error = Assert.Throws<Engine.Content.ContentException>(() => host.content.LoadBlueprint(blueprint).Instantiate());
        Assert.Contains(blueprint + ".blueprint.json", error.Message, StringComparison.Ordinal);
        Assert.Contains("field '" + field + "'", error.Message, StringComparison.Ordinal);
        Assert.Contains("must be 0 or more", error.Message, StringComparison.Ordinal);
    }
}
