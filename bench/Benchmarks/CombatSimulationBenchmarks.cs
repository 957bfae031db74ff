/*
 * Measures the combat simulation against a hand-written lower bound on the same line-up. Both
 * benchmarks read the same start cells and Unit objects, so a changed stat reaches both.
 * FullLengthFight passes them to CombatSimulation through the interfaces that Unit and Action
 * implement, while Floor copies Unit's plain properties into integer spans and plays the ticks
 * itself. Action's hits carry multiplier 0, and Floor accordingly never lowers hp. The line-up's
 * size is written into Floor, so adding a unit means changing its arrays, its turn order and its
 * team split too.
 */
using System;
using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Combat.Parameter.Interface;
using Combat.Simulation.Implementation;
using Engine.Content;
using Engine.Device;
using Engine.Rendering;

namespace Benchmarks;

/// <summary>
/// A fight of three against five that runs all 299 ticks (hits of multiplier 0 decide nothing), as the tap that opens the
/// battle floater runs it, beside the floor: the same rules over plain arrays in one method. Goal: under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class CombatSimulationBenchmarks
{
    /// <summary>
    /// Floor pairs cells and units by index: party[i] starts on Left[i] and enemies[i] on Right[i].
    /// </summary>
    private static readonly CombatCell[] Left = { new(2, 3), new(1, 2), new(1, 4) };
    private static readonly CombatCell[] Right = { new(7, 3), new(8, 2), new(8, 4), new(9, 3), new(9, 1) };
    private readonly Unit[] party = { new(260, 12, 1, 6, 6), new(130, 14, 3, 5, 7), new(170, 18, 2, 10, 14) };
    private readonly Unit[] enemies = { new(60, 7, 1, 4, 6), new(60, 7, 1, 4, 6), new(70, 9, 3, 6, 8), new(70, 9, 3, 6, 8), new(170, 9, 1, 6, 8) };
    private readonly SharedRandom random = new(3);

    [Benchmark]
    public int FullLengthFight()
    {
        CombatSimulation simulation = new(Left, Right, CombatSimulation.MakeTeam(party), CombatSimulation.MakeTeam(enemies), null, random, null, null);
        return simulation.GetResult().GetTimeline().GetTicks().Count;
    }

    /// <summary>The same 299 ticks over arrays of integers: timers, targets, steps and starts; no timeline.</summary>
    [Benchmark(Baseline = true)]
    public int Floor()
    {
        const int n = 8;
        Span<int> x = stackalloc int[n], y = stackalloc int[n], hp = stackalloc int[n], team = stackalloc int[n], range = stackalloc int[n];
        Span<int> pending = stackalloc int[n], cooldown = stackalloc int[n], move = stackalloc int[n], dur = stackalloc int[n], cd = stackalloc int[n];
        // Turn order by index into the arrays below: the sides alternate (0, 3, 1, 4, 2, 5) until
        // the party runs out, then the last two enemies act. Moves are written in place, so a
        // later unit sees the earlier moves of the same tick.
        int[] order = { 0, 3, 1, 4, 2, 5, 6, 7 };
        Unit[] all = { party[0], party[1], party[2], enemies[0], enemies[1], enemies[2], enemies[3], enemies[4] };
        CombatCell[] cells = { Left[0], Left[1], Left[2], Right[0], Right[1], Right[2], Right[3], Right[4] };
        for (int i = 0; i < n; i++)
        {
            x[i] = cells[i].x;
            y[i] = cells[i].y;
            hp[i] = all[i].health;
            team[i] = i < 3 ? 1 : 2;
            range[i] = all[i].range;
            dur[i] = all[i].duration;
            cd[i] = all[i].cooldown;
        }
        int records = 0;
        for (int tick = 1; tick < 300; tick++)
        {
            for (int i = 0; i < n; i++)
            {
                if (pending[i] > 0)
                {
                    // The cooldown is loaded on the tick the action ends and first counted down on
                    // the next, so starts are at least duration + cooldown apart. With 6 and 6, a
                    // start on tick 4 ends on tick 10 and the next can come on tick 16.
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
            foreach (int i in order)
            {
                if (hp[i] <= 0 || pending[i] > 0)
                {
                    continue;
                }
                int best = -1, bestDistance = int.MaxValue;
                for (int j = 0; j < n; j++)
                {
                    // Distance is the larger of the two axis gaps, so a diagonal step counts as 1.
                    // The strict comparison below leaves a tie with the lower index.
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
                        // One cell per axis towards the target, then no step until two ticks
                        // later. Units 0 and 3 start at x = 2 and x = 7, step on ticks 1 and 3 to
                        // x = 4 and x = 5, and unit 0 can strike on tick 4, since the move timer
                        // does not hold back a start.
                        x[i] += Math.Sign(x[best] - x[i]);
                        y[i] += Math.Sign(y[best] - y[i]);
                        move[i] = 2;
                        records++;
                    }
                }
                else if (pending[i] == 0 && cooldown[i] == 0)
                {
                    pending[i] = dur[i];
                    records++;
                }
            }
        }
        return records;
    }

    private sealed class Action(int duration, int cooldown) : ICombatAction
    {
        private readonly CombatActionHit[] hits = { new() { damageMultiplier = 0f } };

        public string GetName() => "Strike";

        public IReadOnlyList<CombatActionHit> GetHits() => hits;

        public int GetCooldownInTicks() => cooldown;

        public int GetDurationInTicks() => duration;

        public Blueprint? GetDirector() => null;
    }

    /// <summary>
    /// Serves both benchmarks from one set of constructor values: the lower-case properties feed
    /// Floor and the interface methods feed the simulation.
    /// </summary>
    private sealed class Unit(int maxHealth, int attack, int reach, int actionTicks, int coolTicks) : ICombatUnitInfo
    {
        private readonly ICombatAction[] actions = { new Action(actionTicks, coolTicks) };

        public int health => maxHealth;

        public int range => reach;

        public int duration => actionTicks;

        public int cooldown => coolTicks;

        public string GetName() => "Unit";

        public IReadOnlyList<ICombatAbility> GetAbilities() => Array.Empty<ICombatAbility>();

        public IReadOnlyList<ICombatUnitType> GetUnitTypes() => Array.Empty<ICombatUnitType>();

        public int GetBaseHealth() => maxHealth;

        public int GetBaseAttack() => attack;

        public int GetBaseDefense() => 0;

        public int GetBaseAgility() => 0;

        public int GetHealth() => maxHealth;

        public int GetAttack() => attack;

        public int GetRange() => reach;

        public Blueprint? GetView() => null;

        public IReadOnlyList<ICombatAction> GetActions() => actions;

        public Blueprint? GetRightHandEquipment() => null;

        public Blueprint? GetLeftHandEquipment() => null;

        public Sprite? GetPortraitSprite() => null;
    }
}
