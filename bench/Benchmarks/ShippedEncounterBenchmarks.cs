/*
 * Times the combat simulation of a shipped encounter against a hand-written version of the same
 * fight over stack-allocated integers. Setup resolves the enemies, the spawn cells and Brannoc
 * from the content, then runs both methods once and throws if their counts differ, so a change to
 * the combat rules that alters the count stops the run. Fight builds a new simulation on each call
 * and counts from its timeline, while Floor counts as it goes. A rule changed in the simulation
 * therefore has to be carried over to Floor by hand.
 */
using System;
using System.Collections.Generic;
using System.IO;
using BenchmarkDotNet.Attributes;
using Combat.Parameter.Interface;
using Combat.Simulation.Implementation;
using Engine.Device;
using Engine.Hosting;
using Hero.Parameter.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Merge.Game.Implementation;

namespace Benchmarks;

/// <summary>
/// Each shipped encounter decided as its tap decides it (the element's enemies and layout, Brannoc from his hero
/// definition, a fresh simulation and timeline), beside the floor: the same rules over plain arrays in one method,
/// with the same units, cells and damage. Time and bytes; goal under 1 ms, since it runs inside the tap.
/// </summary>
[MemoryDiagnoser]
public class ShippedEncounterBenchmarks
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-bench-encounters-" + Guid.NewGuid().ToString("N"));
    private readonly SharedRandom random = new(3);
    private GameHost host = null!;
    private IReadOnlyList<CombatCell> cells1 = null!;
    private IReadOnlyList<CombatCell> cells2 = null!;
    private ICombatUnitInfo[] party = null!;
    private ICombatUnitInfo[] enemies = null!;

    [Params("Mite Swarm", "Bramble Knight")]
    public string encounter = "Mite Swarm";

    [GlobalSetup]
    public void Setup()
    {
        host = ShippedBenchHost.Create(data);
        host.MakeCurrent();
        IParameterRegistryService registry = host.content.LoadAsset<ParameterRegistryServiceLocator>("assets/locators/ParameterRegistryServiceLocator").Get();
        // The three conditions short-circuit, so past the throw element, interaction and brannoc
        // are all assigned and usable.
        if (!registry.TryGetParameter(encounter, out IMergeChainElement? element) || element.GetTapInteraction() is not CombatInteraction interaction
            || !registry.TryGetParameter("Brannoc", out IHero? brannoc))
        {
            throw new InvalidOperationException("no shipped encounter " + encounter);
        }
        ICombatConfiguration arena = BlueprintDefinitions.Get<ICombatConfiguration>(interaction.combatConfiguration)!;
        cells1 = arena.GetFirstTeamSpawnPositions();
        cells2 = arena.GetSecondTeamSpawnPositions();
        party = new[] { brannoc.GetCombatUnitInfo()! };
        enemies = interaction.enemyUnitInfoReferences.ConvertAll(b => BlueprintDefinitions.Get<ICombatUnitInfo>(b)!).ToArray();
        if (Fight() != Floor())
        {
            throw new InvalidOperationException("the floor should record as many steps and starts as the fight");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>Steps and starts recorded, so the floor can be checked against it.</summary>
    [Benchmark]
    public int Fight()
    {
        // The random source is shared by all calls, so any draws carry on its sequence instead of
        // restarting from the seed.
        CombatSimulation simulation = new(cells1, cells2, CombatSimulation.MakeTeam(party), CombatSimulation.MakeTeam(enemies), null, random, null, null);
        int records = 0;
        foreach (Combat.Simulation.Interface.ICombatSimulationTick tick in simulation.GetResult().GetTimeline().GetTicks())
        {
            // Position changes of tick 0 are left out because Floor counts only steps made from
            // tick 1 on. A later tick with two action starts and one move adds 3.
            records += tick.GetActionStarts().Count + (tick.GetNumber() == 0 ? 0 : tick.GetPositionChanges().Count);
        }
        return records;
    }

    /// <summary>The same fight over arrays of integers: timers, targets, steps, starts with their damage, the winner; no timeline.</summary>
    [Benchmark(Baseline = true)]
    public int Floor()
    {
        int n = party.Length + enemies.Length;
        // The timers and the damage sums are read before anything is assigned to them, so they
        // rely on the zeroed stack memory that C# gives by default; under SkipLocalsInit they
        // would need clearing.
        Span<int> x = stackalloc int[n], y = stackalloc int[n], hp = stackalloc int[n], max = stackalloc int[n], team = stackalloc int[n], range = stackalloc int[n];
        Span<int> pending = stackalloc int[n], cooldown = stackalloc int[n], move = stackalloc int[n], dur = stackalloc int[n], cd = stackalloc int[n], damage = stackalloc int[n];
        Span<int> order = stackalloc int[n];
        int k = 0;
        // Interleaves the teams, and the longer one fills the tail: two against three would give
        // 0, 2, 1, 3, 4. The order matters because hits and steps take effect at once, so units
        // later in the tick see them.
        for (int i = 0; i < Math.Max(party.Length, enemies.Length); i++)
        {
            if (i < party.Length)
            {
                order[k++] = i;
            }
            if (i < enemies.Length)
            {
                order[k++] = party.Length + i;
            }
        }
        for (int i = 0; i < n; i++)
        {
            bool first = i < party.Length;
            ICombatUnitInfo info = first ? party[i] : enemies[i - party.Length];
            // A unit takes the cell with its own index in its team, so each cell list must be at
            // least as long as its team.
            CombatCell cell = first ? cells1[i] : cells2[i - party.Length];
            ICombatAction action = info.GetActions()[0];
            x[i] = cell.x;
            y[i] = cell.y;
            hp[i] = max[i] = info.GetHealth();
            team[i] = first ? 1 : 2;
            range[i] = info.GetRange();
            dur[i] = action.GetDurationInTicks();
            cd[i] = action.GetCooldownInTicks();
            foreach (CombatActionHit hit in action.GetHits())
            {
                // The unit is passed for both arguments, so the damage of a start is worked out
                // once here and does not depend on the target picked later.
                damage[i] += hit.ComputeDamage(info, info);
            }
        }
        int records = 0;
        // Caps the fight at 299 ticks if neither team falls.
        for (int tick = 1; tick < 300; tick++)
        {
            // Timers run down before anyone acts. The cooldown is set when the action ends and
            // first drops a tick later: with duration 2 and cooldown 3, a start in tick 10 ends in
            // tick 12 and the next start can come in tick 15.
            for (int i = 0; i < n; i++)
            {
                if (pending[i] > 0)
                {
                    if (--pending[i] == 0)
                    {
                        cooldown[i] = cd[i];
                    }
                }
                else if (cooldown[i] > 0)
                {
                    cooldown[i]--;
                }
                if (move[i] > 0)
                {
                    move[i]--;
                }
            }
            // Each team counts as defeated until a living member is met below. A unit killed after
            // its own turn has already cleared the flag, so its death ends the fight one tick
            // later.
            bool defeated1 = true, defeated2 = true;
            foreach (int i in order)
            {
                if (hp[i] <= 0)
                {
                    continue;
                }
                if (team[i] == 1)
                {
                    defeated1 = false;
                }
                else
                {
                    defeated2 = false;
                }
                // A unit in the middle of an action counts as alive but neither moves nor picks a
                // target.
                if (pending[i] > 0)
                {
                    continue;
                }
                int best = -1, bestDistance = int.MaxValue;
                for (int j = 0; j < n; j++)
                {
                    // Distance is the larger of the two axis gaps, so offsets of 3 and -2 are 3
                    // apart. The strict comparison below gives ties to the lowest index.
                    int d = Math.Max(Math.Abs(x[j] - x[i]), Math.Abs(y[j] - y[i]));
                    if (team[j] != team[i] && hp[j] > 0 && d < bestDistance)
                    {
                        best = j;
                        bestDistance = d;
                    }
                }
                if (best < 0)
                {
                    continue;
                }
                if (bestDistance > range[i])
                {
                    if (move[i] == 0)
                    {
                        // Moves up to one cell on both axes at once: from (1, 1) towards (4, 2)
                        // the unit lands on (2, 2). The timer of 2 then allows a step every second
                        // tick.
                        x[i] += Math.Sign(x[best] - x[i]);
                        y[i] += Math.Sign(y[best] - y[i]);
                        move[i] = 2;
                        records++;
                    }
                }
                else if (cooldown[i] == 0)
                {
                    pending[i] = dur[i];
                    // Damage lands when the action starts, not when its duration ends. The clamp
                    // keeps health within 0 and the maximum, so 5 health less 8 damage is 0.
                    hp[best] = Math.Clamp(hp[best] - damage[i], 0, max[best]);
                    records++;
                }
            }
            if (defeated1 || defeated2)
            {
                break;
            }
        }
        return records;
    }
}
