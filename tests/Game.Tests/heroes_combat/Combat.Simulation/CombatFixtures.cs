/*
 * Builds fighters, actions and encounters in code, so a test can run a fight from numbers it
 * states itself. TestAction and TestUnit answer the combat interfaces from their constructor
 * arguments, with null or empty results for views, equipment, abilities and unit types. Fight
 * passes such units and their spawn cells to a CombatSimulation, takes its result in the
 * constructor, and then answers questions about the timeline and the units' final health.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Combat.Parameter.Interface;
using Combat.Simulation.Implementation;
using Combat.Simulation.Interface;
using Engine.Content;
using Engine.Device;
using Engine.Rendering;

namespace Game.Tests.HeroesCombat.Fights;

/// <summary>An action built in code: name, duration, cooldown and the multipliers of its hits.</summary>
internal sealed class TestAction(string name, int duration, int cooldown, params float[] multipliers) : ICombatAction
{
    /// <summary>
    /// One hit per multiplier, in argument order; with no multipliers the action has an empty hit
    /// list.
    /// </summary>
    private readonly List<CombatActionHit> hits = multipliers.Select(m => new CombatActionHit { damageMultiplier = m }).ToList();

    public string GetName() => name;

    public IReadOnlyList<CombatActionHit> GetHits() => hits;

    public int GetCooldownInTicks() => cooldown;

    public int GetDurationInTicks() => duration;

    public Blueprint? GetDirector() => null;
}

/// <summary>A fighter built in code, at level 1 unless told.</summary>
internal sealed class TestUnit(string name, int health, int attack, int range, params ICombatAction[] actions) : ICombatUnitInfo
{
    /// <summary>
    /// Read on each call of GetHealth and GetAttack, so set it before the unit enters a fight. The
    /// base getters and the range ignore it.
    /// </summary>
    internal int level = 1;

    public string GetName() => name;

    public IReadOnlyList<ICombatAbility> GetAbilities() => Array.Empty<ICombatAbility>();

    public IReadOnlyList<ICombatUnitType> GetUnitTypes() => Array.Empty<ICombatUnitType>();

    public int GetBaseHealth() => health;

    public int GetBaseAttack() => attack;

    public int GetBaseDefense() => 0;

    public int GetBaseAgility() => 0;

    /// <summary>
    /// A base of 100 gives 100 at level 1 and 104 at level 2, because the scaled product is
    /// truncated.
    /// </summary>
    public int GetHealth() => CombatScaling.Scale(health, level);

    public int GetAttack() => CombatScaling.Scale(attack, level);

    public int GetRange() => range;

    public Blueprint? GetView() => null;

    public IReadOnlyList<ICombatAction> GetActions() => actions;

    public Blueprint? GetRightHandEquipment() => null;

    public Blueprint? GetLeftHandEquipment() => null;

    public Sprite? GetPortraitSprite() => null;
}

/// <summary>An encounter that stands nowhere, named for reports.</summary>
internal sealed class TestEncounter(string description, int x = 0, int y = 0) : Merge.Encounter.Interface.IEncounter
{
    /// <summary>
    /// Shared by all test encounters, so only x and y tell their identifiers apart.
    /// </summary>
    internal static readonly Guid LevelGuid = new("0d5b8e0c-7a1f-4d2e-9b57-2f0e3c4a6b18");

    public Merge.Encounter.Interface.EncounterIdentifier GetIdentifier() => new(LevelGuid, new Engine.Mathematics.Vector2Int(x, y));

    public Lodestar.Merge.Level.Interface.IMergeLevel? GetMergeLevel() => null;

    public string GetDescription() => description;
}

/// <summary>One fight over given spawn cells, run once; the units stay readable afterwards.</summary>
internal sealed class Fight
{
    internal readonly CombatSimulation simulation;
    internal readonly ICombatSimulationResult result;

    internal Fight(CombatCell[] cells1, ICombatUnitInfo[] party, CombatCell[] cells2, ICombatUnitInfo[] enemies, int seed = 1)
    {
        simulation = new CombatSimulation(
            cells1, cells2, CombatSimulation.MakeTeam(party),
            CombatSimulation.MakeTeam(enemies), null, new SharedRandom(seed), null, null);
        result = simulation.GetResult();
    }

    /// <summary>
    /// Quiet ticks can be absent, so an index is not a tick number: a walk recorded at ticks 0, 1
    /// and 3 has number 3 at index 2.
    /// </summary>
    internal IReadOnlyList<ICombatSimulationTick> ticks => result.GetTimeline().GetTicks();

    internal int[] TickNumbers => ticks.Select(t => t.GetNumber()).ToArray();

    internal int[] Healths1 => simulation.team1.units.Select(u => u.health).ToArray();

    internal int[] Healths2 => simulation.team2.units.Select(u => u.health).ToArray();

    /// <summary>
    /// Team 1 selects the party and any other number the enemies. A tick is listed once even if the
    /// unit starts several actions in it.
    /// </summary>
    internal int[] StartsOf(int team, int index)
    {
        Guid guid = (team == 1 ? simulation.team1 : simulation.team2).units[index].guid;
        return ticks.Where(t => t.GetActionStarts().Any(a => a.unitGuid == guid)).Select(t => t.GetNumber()).ToArray();
    }

    /// <summary>
    /// The spawn cell recorded at tick 0 comes first, so a unit that never moves yields one cell.
    /// </summary>
    internal CombatCell[] PathOf(int team, int index)
    {
        Guid guid = (team == 1 ? simulation.team1 : simulation.team2).units[index].guid;
        return ticks.SelectMany(t => t.GetPositionChanges()).Where(p => p.unitGuid == guid).Select(p => p.position).ToArray();
    }

    /// <summary>"U1.0 Swing U2.0" for every start, with units named by team and index.</summary>
    internal string Describe()
    {
        // Names built from team and index stand in for guids, which lets two separate runs be
        // compared as text.
        Dictionary<Guid, string> names = new();
        for (int i = 0; i < simulation.team1.units.Count; i++)
        {
            names[simulation.team1.units[i].guid] = "A" + i;
        }
        for (int i = 0; i < simulation.team2.units.Count; i++)
        {
            names[simulation.team2.units[i].guid] = "E" + i;
        }
        // Within a tick, moves are written before starts, whatever order the units acted in. A
        // tick where both duellists strike reads "2: A0 Swing E0 E0 Bite A0".
        return string.Join(
            " | ",
            ticks.Select(t => t.GetNumber() + ":"
                + string.Concat(t.GetPositionChanges().Select(p => " " + names[p.unitGuid] + "@" + p.position.x + "," + p.position.y))
                + string.Concat(t.GetActionStarts().Select(a => " " + names[a.unitGuid] + " " + a.actionName + " " + names[a.targetGuid]))));
    }
}
