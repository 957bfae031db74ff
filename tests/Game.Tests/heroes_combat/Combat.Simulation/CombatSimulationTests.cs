using System;
using System.Linq;
using Combat.Parameter.Interface;
using Combat.Simulation.Implementation;
using Combat.Simulation.Interface;
using Xunit;

namespace Game.Tests.HeroesCombat.Fights;

public sealed class CombatArithmeticTests
{
    [Theory]
    [InlineData(100, 1, 100)]
    [InlineData(100, 2, 104)] // 104.99999 in single precision, 105 in double
    [InlineData(100, 11, 162)]
    [InlineData(7, 1, 7)]
    [InlineData(0, 9, 0)]
    public void LevelScalingTruncatesTheSinglePrecisionProduct(int baseValue, int level, int expected) =>
        Assert.Equal(expected, CombatScaling.Scale(baseValue, level));

    [Theory]
    [InlineData(1.5f, 7, 11)]
    [InlineData(0f, 7, 0)]
    [InlineData(1f, 10, 10)]
    [InlineData(0.5f, 7, 4)]
    [InlineData(0.1f, 10, 1)] // 0.1f × 10 rounds to exactly 1 in single precision; in double it is 1.0000000149, ceiling 2
    [InlineData(-1f, 5, -5)]
    public void DamageIsTheCeilingOfMultiplierTimesAttack(float multiplier, int attack, int expected)
    {
        CombatActionHit hit = new() { damageMultiplier = multiplier };
        TestUnit attacker = new("a", 10, attack, 1);
        Assert.Equal(expected, hit.ComputeDamage(attacker, new TestUnit("d", 10, 999, 1)));
    }

    [Theory]
    [InlineData(2.5f, 3.5f, 2, 4)]
    [InlineData(-0.5f, 0.4f, 0, 0)]
    [InlineData(-1.5f, 1.49f, -2, 1)]
    public void SpawnTransformsRoundHalvesToEven(float x, float z, int cellX, int cellY) =>
        Assert.Equal(new CombatCell(cellX, cellY), CombatScaling.CellAt(x, z));

    [Theory]
    [InlineData(5, 20)]
    [InlineData(-25, 0)]
    [InlineData(-3, 17)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MaxValue, 20)]
    public void HealthStaysBetweenZeroAndTheMaximum(int delta, int expected)
    {
        CombatUnit unit = new(Guid.NewGuid(), new TestUnit("u", 20, 1, 1), new CombatTeam());
        unit.ModifyHealth(-0);
        unit.ModifyHealth(delta);
        Assert.Equal(expected, unit.health);
    }
}

public sealed class CombatSimulationTests
{
    private static readonly CombatCell[] Left = { new(0, 0), new(0, 1), new(0, 2) };
    private static readonly CombatCell[] Right = { new(3, 0), new(3, 1), new(3, 2), new(4, 0), new(4, 1) };

    [Fact]
    public void TurnOrderInterleavesTheTeamsThenTheRestFollows()
    {
        TestUnit[] heroes = Enumerable.Range(0, 3).Select(i => new TestUnit("H" + i, 10, 1, 1)).ToArray();
        TestUnit[] enemies = Enumerable.Range(0, 5).Select(i => new TestUnit("E" + i, 10, 1, 1)).ToArray();
        Fight fight = new(Left, heroes, Right, enemies);
        Assert.Equal("H0 E0 H1 E1 H2 E2 E3 E4", string.Join(" ", fight.simulation.AllUnits.Select(u => u.info.GetName())));
    }

    [Fact]
    public void AHandWorkedDuelIsWonAtTickTwelve()
    {
        // A: 50 health, attack 10, Swing (duration 3, cooldown 2, one hit of 1.0) from (0,0);
        // E: 25 health, attack 4, Bite (duration 1, cooldown 0) from (3,0).
        // Tick 1 both step (1,0)/(2,0); tick 2 both strike; E bites every tick from then on (4 a bite),
        // A swings at 2, 7 and 12 (every duration + cooldown): 25 → 15 → 5 → 0; at tick 12 A acts first, so E
        // bit ten times (ticks 2 to 11) and A ends at 50 − 40 = 10.
        TestUnit a = new("A", 50, 10, 1, new TestAction("Swing", 3, 2, 1f));
        TestUnit e = new("E", 25, 4, 1, new TestAction("Bite", 1, 0, 1f));
        Fight fight = new(new[] { new CombatCell(0, 0) }, new ICombatUnitInfo[] { a }, new[] { new CombatCell(3, 0) }, new ICombatUnitInfo[] { e });

        Assert.True(fight.result.IsVictory());
        Assert.Equal(Enumerable.Range(0, 13).ToArray(), fight.TickNumbers);
        Assert.Equal(new[] { 2, 7, 12 }, fight.StartsOf(1, 0));
        Assert.Equal(Enumerable.Range(2, 10).ToArray(), fight.StartsOf(2, 0));
        Assert.Equal(new[] { 10 }, fight.Healths1);
        Assert.Equal(new[] { 0 }, fight.Healths2);
        Assert.Equal(new[] { new CombatCell(0, 0), new CombatCell(1, 0) }, fight.PathOf(1, 0));
    }

    [Fact]
    public void AVictimActingAfterItsKillerIsFoundDefeatedOneTickLater()
    {
        // E (acting second) kills A in tick 1; team 1 was alive at its turn, so the defeat is found in tick 2.
        TestUnit a = new("A", 10, 3, 1, new TestAction("Poke", 1, 0, 1f));
        TestUnit e = new("E", 30, 20, 1, new TestAction("Crush", 1, 0, 1f));
        Fight lost = new(new[] { new CombatCell(0, 0) }, new ICombatUnitInfo[] { a }, new[] { new CombatCell(1, 1) }, new ICombatUnitInfo[] { e });
        Assert.False(lost.result.IsVictory());
        Assert.Equal(new[] { 0, 1 }, lost.TickNumbers);
        Assert.Equal(new[] { 0 }, lost.Healths1);
        Assert.Equal(new[] { 27 }, lost.Healths2);

        // A (acting first) kills E in tick 1: E neither acts nor counts as alive, the fight ends at once.
        TestUnit strong = new("A", 10, 30, 1, new TestAction("Smash", 1, 0, 1f));
        Fight won = new(new[] { new CombatCell(0, 0) }, new ICombatUnitInfo[] { strong }, new[] { new CombatCell(1, 0) }, new ICombatUnitInfo[] { e });
        Assert.True(won.result.IsVictory());
        Assert.Equal(new[] { 0, 1 }, won.TickNumbers);
        Assert.Equal(new[] { 10 }, won.Healths1);
        Assert.Empty(won.StartsOf(2, 0));
    }

    [Theory]
    [InlineData(0, 0, 0)] // both empty: team 2 wins
    [InlineData(1, 0, 1)] // no enemy: the party wins without a target
    public void EmptyTeamsEndTheFightAtTickOne(int party, int enemies, int victory)
    {
        TestUnit[] heroes = Enumerable.Range(0, party).Select(_ => new TestUnit("H", 10, 1, 1, new TestAction("Hit", 1, 0, 1f))).ToArray();
        TestUnit[] foes = Enumerable.Range(0, enemies).Select(_ => new TestUnit("E", 10, 1, 1, new TestAction("Hit", 1, 0, 1f))).ToArray();
        Fight fight = new(Left, heroes, Right, foes);
        Assert.Equal(victory == 1, fight.result.IsVictory());
        Assert.Equal(new[] { 0 }, fight.TickNumbers);
        Assert.Equal(party, fight.ticks[0].GetPositionChanges().Count);
        Assert.Empty(fight.ticks[0].GetActionStarts());
    }

    [Fact]
    public void AnEmptyPartyLosesWithTheEnemiesStandingStill()
    {
        Fight fight = new(Left, Array.Empty<ICombatUnitInfo>(), Right, new ICombatUnitInfo[] { new TestUnit("E", 10, 1, 1, new TestAction("Hit", 1, 0, 1f)) });
        Assert.False(fight.result.IsVictory());
        Assert.Equal(new[] { 0 }, fight.TickNumbers);
        Assert.Single(fight.result.GetUnitGuidsForTeam2());
    }

    [Theory]
    [InlineData(2, 0, 0, 2, 0)] // equal distance: the first in the enemy team's order
    [InlineData(0, 2, 2, 0, 0)]
    [InlineData(3, 0, 0, 2, 1)] // the nearer one, wherever it stands
    public void TheTargetIsTheNearestLivingEnemyFirstInOrderOnATie(int x0, int y0, int x1, int y1, int expectedIndex)
    {
        TestUnit a = new("A", 10, 1, 5, new TestAction("Shot", 1, 0, 1f));
        TestUnit idle = new("E", 10, 1, 0);
        Fight fight = new(new[] { new CombatCell(0, 0) }, new ICombatUnitInfo[] { a }, new[] { new CombatCell(x0, y0), new CombatCell(x1, y1) }, new ICombatUnitInfo[] { idle, idle });
        ActionStart first = fight.ticks[1].GetActionStarts()[0];
        Assert.Equal(fight.simulation.team2.units[expectedIndex].guid, first.targetGuid);
        Assert.Equal("Shot", first.actionName);
    }

    [Theory]
    [InlineData(1, "0,0 1,1 2,2", "0 1 3")] // range 1 stops next to the target, diagonals included
    [InlineData(0, "0,0 1,1 2,2 3,2", "0 1 3 5")] // range 0 walks onto its cell, a step every second tick
    public void AWalkerStepsTowardsItsTargetUntilInRange(int range, string path, string ticks)
    {
        TestUnit walker = new("A", 10, 1, range);
        TestUnit post = new("E", 10, 1, 9);
        Fight fight = new(new[] { new CombatCell(0, 0) }, new ICombatUnitInfo[] { walker }, new[] { new CombatCell(3, 2) }, new ICombatUnitInfo[] { post });
        Assert.Equal(path, string.Join(" ", fight.PathOf(1, 0).Select(c => c.x + "," + c.y)));
        Assert.Equal(ticks, string.Join(" ", fight.TickNumbers));
        Assert.False(fight.result.IsVictory()); // nobody can hit: undecided after tick 299
    }

    [Fact]
    public void HarmlessHitsLeaveTheFightUndecidedUntilTheTimeRunsOut()
    {
        // duration 0: never pending, never cooling down, so both strike in every one of the 299 ticks
        TestUnit a = new("A", 10, 5, 1, new TestAction("Tap", 0, 0, 0f));
        TestUnit e = new("E", 10, 5, 1, new TestAction("Tap", 0, 0, 0f));
        Fight fight = new(new[] { new CombatCell(0, 0) }, new ICombatUnitInfo[] { a }, new[] { new CombatCell(1, 0) }, new ICombatUnitInfo[] { e });
        Assert.False(fight.result.IsVictory());
        Assert.Equal(299, fight.TickNumbers[^1]);
        Assert.Equal(300, fight.ticks.Count);
        Assert.Equal(Enumerable.Range(1, 299).ToArray(), fight.StartsOf(1, 0));
        Assert.Equal(new[] { 10 }, fight.Healths1);
        Assert.Equal(new[] { 10 }, fight.Healths2);
    }

    [Fact]
    public void ANextActionStartsWhileTheFirstCoolsDownAndAUnitWithoutActionsOnlyWaits()
    {
        // A: Heavy (duration 1, cooldown 3) first, Jab (duration 1, cooldown 0) second; the bystander B has no actions.
        TestUnit a = new("A", 100, 10, 1, new TestAction("Heavy", 1, 3, 1f), new TestAction("Jab", 1, 0, 0.1f));
        TestUnit bystander = new("B", 10, 10, 1);
        TestUnit dummy = new("E", 100, 1, 0);
        Fight fight = new(new[] { new CombatCell(0, 0), new CombatCell(0, 1) }, new ICombatUnitInfo[] { a, bystander }, new[] { new CombatCell(1, 0) }, new ICombatUnitInfo[] { dummy });
        string[] names = fight.ticks.Skip(1).Take(6).Select(t => string.Join("+", t.GetActionStarts().Select(s => s.actionName))).ToArray();
        // Heavy at 1 (busy to 1, cooling 2..4), Jab at 2, 3, 4, Heavy again at 5, Jab at 6
        Assert.Equal(new[] { "Heavy", "Jab", "Jab", "Jab", "Heavy", "Jab" }, names);
        Assert.Empty(fight.StartsOf(1, 1));
        Assert.Empty(fight.PathOf(1, 1).Skip(1));
    }

    [Fact]
    public void OneSeedAndOneSetOfTeamsGiveOneTimeline()
    {
        ICombatUnitInfo[] heroes =
        {
            new TestUnit("H0", 60, 9, 1, new TestAction("Swing", 4, 3, 1f, 0.5f)),
            new TestUnit("H1", 40, 7, 3, new TestAction("Shot", 3, 4, 1f)),
            new TestUnit("H2", 45, 8, 2, new TestAction("Throw", 5, 2, 1.5f)),
        };
        ICombatUnitInfo[] enemies = Enumerable.Range(0, 5).Select(i => (ICombatUnitInfo)new TestUnit("E" + i, 30 + i, 4, 1, new TestAction("Bite", 2, 2, 1f))).ToArray();
        Fight first = new(Left, heroes, Right, enemies, seed: 7);
        Fight second = new(Left, heroes, Right, enemies, seed: 7);
        Assert.Equal(first.Describe(), second.Describe());
        Assert.Equal(first.Healths1, second.Healths1);
        Assert.Equal(first.Healths2, second.Healths2);
        Assert.Equal(first.result.IsVictory(), second.result.IsVictory());
        Assert.All(first.result.GetUnitGuidsForTeam1().Concat(first.result.GetUnitGuidsForTeam2()), g => Assert.NotNull(first.result.GetUnitInfo(g)));
    }
}
