/*
 * Plays a grid fight to its end in memory and returns a record of it for replay. MakeTeam builds
 * each side, the constructor merges both into one turn order, and GetResult places the units,
 * steps the ticks until a side has fallen or time is out, and on a victory pays the reward before
 * building the result. Health, positions and timers live in the CombatUnit objects and change in
 * place, so GetResult is meant for one call per instance. The small classes at the end carry the
 * record.
 */
using System;
using System.Collections.Generic;
using Combat.Parameter.Interface;
using Combat.Simulation.Interface;
using Engine.Device;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Combat.Simulation.Implementation;

/// <summary>
/// One deterministic grid fight between the player's party (team 1) and an enemy group (team 2), stepped
/// tick by tick until a team is wiped out or the time runs out. A plain class: it needs no scene.
/// </summary>
public sealed class CombatSimulation : ICombatSimulation
{
    /// <summary>Reward slots of one fight.</summary>
    public const int numDrops = 4;

    private readonly IReadOnlyList<CombatCell> firstTeamCells;
    private readonly IReadOnlyList<CombatCell> secondTeamCells;
    private readonly ICombatReward? reward;
    /// <summary>
    /// The ticks draw nothing from this; only the ordering of a victory's random drops does.
    /// </summary>
    private readonly SharedRandom random;
    private readonly IItemTransactionService? itemTransactionService;
    private readonly IInventory? inventory;
    /// <summary>
    /// The turn order, fixed at construction. A unit added to a team later would be placed and
    /// could be targeted, but would get no turn.
    /// </summary>
    private readonly List<CombatUnit> allUnits = new();

    /// <param name="team1">The party, every unit with a spawn cell of <paramref name="firstTeamCells"/>.</param>
    /// <param name="team2">The enemies, every unit with a spawn cell of <paramref name="secondTeamCells"/>.</param>
    /// <param name="itemTransactionService">With <paramref name="inventory"/>, where a victory pays; without either nothing is paid.</param>
    public CombatSimulation(
        IReadOnlyList<CombatCell> firstTeamCells,
        IReadOnlyList<CombatCell> secondTeamCells,
        CombatTeam team1,
        CombatTeam team2,
        ICombatReward? reward,
        SharedRandom random,
        IItemTransactionService? itemTransactionService,
        IInventory? inventory)
    {
        // Place gives unit i the cell i of its side, so too few cells would otherwise fail there;
        // spare cells are fine.
        if (team1.units.Count > firstTeamCells.Count || team2.units.Count > secondTeamCells.Count)
        {
            throw new ArgumentException("every unit needs a spawn cell");
        }
        this.firstTeamCells = firstTeamCells;
        this.secondTeamCells = secondTeamCells;
        this.team1 = team1;
        this.team2 = team2;
        this.reward = reward;
        this.random = random;
        this.itemTransactionService = itemTransactionService;
        this.inventory = inventory;
        int most = Math.Max(team1.units.Count, team2.units.Count);
        // Two units against three give a0, b0, a1, b1, b2. Hits land at once, so the earlier turn
        // matters, and at equal index team 1 has it.
        for (int i = 0; i < most; i++)
        {
            if (i < team1.units.Count)
            {
                allUnits.Add(team1.units[i]);
            }
            if (i < team2.units.Count)
            {
                allUnits.Add(team2.units[i]);
            }
        }
    }

    public CombatTeam team1 { get; }

    public CombatTeam team2 { get; }

    /// <summary>Both teams interleaved: team 1 unit 0, team 2 unit 0, team 1 unit 1, ...</summary>
    public IReadOnlyList<CombatUnit> AllUnits => allUnits;

    /// <summary>A team of new units made from the parameters, in order.</summary>
    public static CombatTeam MakeTeam(IEnumerable<ICombatUnitInfo> infos)
    {
        CombatTeam team = new();
        foreach (ICombatUnitInfo info in infos)
        {
            // The unit keeps its team because the simulation tells friend from enemy by that
            // reference. The new GUID lets several units share the same parameters.
            team.units.Add(new CombatUnit(Guid.NewGuid(), info, team));
        }
        return team;
    }

    public ICombatSimulationResult GetResult()
    {
        List<CombatSimulationTick> ticks = new();
        CombatSimulationTick spawn = new(0);
        Place(team1, firstTeamCells, spawn);
        Place(team2, secondTeamCells, spawn);
        ticks.Add(spawn);

        int winner = 0;
        // The number stays below maxTicks, so with 300 the last tick played is 299. If nobody has
        // won by then, winner stays 0 and the fight is no victory.
        for (int number = 1; number < CombatConstants.maxTicks && winner == 0; number++)
        {
            CombatSimulationTick tick = new(number);
            winner = Tick(tick);
            // Quiet ticks are dropped, so the list has gaps and a reader must go by GetNumber, not
            // by the index.
            if (tick.HasRecords)
            {
                ticks.Add(tick);
            }
        }

        bool isVictory = winner == 1;
        IItemTransaction? transaction = isVictory ? Pay() : null;

        Dictionary<Guid, ICombatUnitInfo> infos = new(allUnits.Count);
        Guid[] guids1 = new Guid[team1.units.Count];
        Guid[] guids2 = new Guid[team2.units.Count];
        for (int i = 0; i < guids1.Length; i++)
        {
            guids1[i] = team1.units[i].guid;
            infos[guids1[i]] = team1.units[i].info;
        }
        for (int i = 0; i < guids2.Length; i++)
        {
            guids2[i] = team2.units[i].guid;
            infos[guids2[i]] = team2.units[i].info;
        }
        return new CombatSimulationResult(new CombatSimulationTimeline(ticks), infos, guids1, guids2, isVictory, transaction);
    }

    /// <summary>
    /// The fixed drops in authored order, then the random drops in the order of a uniform key drawn
    /// for each (a stable sort), four slots at most; slots left over stay empty.
    /// </summary>
    public static ItemStack[] AssembleRewardSlots(IReadOnlyList<ItemStack> fixedDrops, IReadOnlyList<ItemStack> randomDrops, SharedRandom random)
    {
        int[] order = new int[randomDrops.Count];
        float[] keys = new float[randomDrops.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
            // A key is drawn for every random drop, even when the fixed drops fill all slots.
            keys[i] = random.value;
        }
        // insertion sort: stable, and the lists are a handful long
        for (int i = 1; i < order.Length; i++)
        {
            int moving = order[i];
            int j = i - 1;
            // The strict comparison leaves equal keys in authored order. Keys 0.7, 0.2, 0.5 turn
            // the order 0, 1, 2 into 1, 0, 2 and then into 1, 2, 0.
            while (j >= 0 && keys[order[j]] > keys[moving])
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = moving;
        }

        ItemStack[] slots = new ItemStack[numDrops];
        for (int i = 0; i < numDrops; i++)
        {
            // With two fixed drops and the random order 1, 2, 0, the slots hold fixed 0, fixed 1,
            // random 1, random 2, and random 0 is left out.
            if (i < fixedDrops.Count)
            {
                slots[i] = fixedDrops[i];
            }
            else if (i - fixedDrops.Count < order.Length)
            {
                slots[i] = randomDrops[order[i - fixedDrops.Count]];
            }
        }
        return slots;
    }

    private IItemTransaction? Pay()
    {
        // Assembled before the null check below, so a victory uses up the same random numbers
        // whether or not there is somewhere to pay.
        ItemStack[] slots = AssembleRewardSlots(
            reward?.GetFixedDrops() ?? Array.Empty<ItemStack>(),
            reward?.GetRandomDrops() ?? Array.Empty<ItemStack>(),
            random);
        if (itemTransactionService is null || inventory is null)
        {
            return null;
        }
        IItemTransaction transaction = itemTransactionService.CreateTransaction(
            inventory, ItemTransactionCapacityExceedBehavior.ExceedLimit, false, null, slots, null);
        transaction.TryExecute(out _);
        return transaction;
    }

    /// <summary>
    /// Sets the positions that the distances in Tick start from, so it must run for both teams
    /// before the first tick.
    /// </summary>
    private static void Place(CombatTeam team, IReadOnlyList<CombatCell> cells, CombatSimulationTick spawn)
    {
        for (int i = 0; i < team.units.Count; i++)
        {
            CombatUnit unit = team.units[i];
            unit.position = cells[i];
            spawn.positionChanges.Add(new PositionChange(unit.guid, cells[i]));
        }
    }

    /// <summary>One tick; 1 or 2 when that team won in it, else 0.</summary>
    private int Tick(CombatSimulationTick tick)
    {
        // All timers move before anyone acts, so a timer started in this tick first counts down in
        // the next, whatever the unit's place in the turn order.
        for (int i = 0; i < allUnits.Count; i++)
        {
            allUnits[i].Tick();
        }

        bool team1Defeated = true;
        bool team2Defeated = true;
        for (int i = 0; i < allUnits.Count; i++)
        {
            CombatUnit unit = allUnits[i];
            // A unit felled earlier in this tick gets no turn and does not keep its team standing.
            // One felled after its turn has already cleared the flag, so its team's defeat shows
            // in the next tick.
            if (unit.health <= 0)
            {
                continue;
            }
            if (ReferenceEquals(unit.team, team1))
            {
                team1Defeated = false;
            }
            else
            {
                team2Defeated = false;
            }
            // Checked after the flag is cleared: a unit busy with an action still counts as
            // standing.
            if (unit.TryGetPendingAction(out _))
            {
                continue;
            }
            CombatUnit? target = NearestEnemy(unit, out int distance);
            if (target is null)
            {
                continue;
            }
            // A unit steps or acts in a turn, not both. In range with no action available, it
            // holds its cell and waits.
            if (distance > unit.GetRange())
            {
                if (unit.CanMove())
                {
                    CombatCell from = unit.position;
                    // One cell towards the target on each axis: from (0, 0) with the target at (3,
                    // -1) this gives (1, -1), and the distance falls from 3 to 2.
                    CombatCell to = new(from.x + Math.Sign(target.position.x - from.x), from.y + Math.Sign(target.position.y - from.y));
                    unit.Move(to);
                    tick.positionChanges.Add(new PositionChange(unit.guid, to));
                }
            }
            else if (unit.TryGetAvailableAction(out ICombatAction? action))
            {
                unit.StartAction(action!, target);
                tick.actionStarts.Add(new ActionStart(unit.guid, target.guid, action!.GetName()));
            }
        }

        // A side without units loses in tick 1; with both sides empty, this test coming first
        // gives the win to team 2.
        if (team1Defeated)
        {
            return 2;
        }
        return team2Defeated ? 1 : 0;
    }

    private CombatUnit? NearestEnemy(CombatUnit unit, out int distance)
    {
        CombatTeam other = ReferenceEquals(unit.team, team1) ? team2 : team1;
        CombatUnit? nearest = null;
        distance = int.MaxValue;
        for (int i = 0; i < other.units.Count; i++)
        {
            CombatUnit candidate = other.units[i];
            if (!candidate.IsAlive())
            {
                continue;
            }
            int d = unit.position.DistanceTo(candidate.position);
            // Strictly less, so of equally near enemies the first in team order is taken. With
            // none alive, distance stays int.MaxValue and the result is null.
            if (d < distance)
            {
                distance = d;
                nearest = candidate;
            }
        }
        return nearest;
    }
}

/// <summary>
/// Filled while the fight runs and only read afterwards. The getters hand out the lists themselves,
/// not copies.
/// </summary>
internal sealed class CombatSimulationTick(int number) : ICombatSimulationTick
{
    internal readonly List<PositionChange> positionChanges = new();
    internal readonly List<ActionStart> actionStarts = new();

    internal bool HasRecords => positionChanges.Count > 0 || actionStarts.Count > 0;

    public int GetNumber() => number;

    public IReadOnlyList<PositionChange> GetPositionChanges() => positionChanges;

    public IReadOnlyList<ActionStart> GetActionStarts() => actionStarts;
}

internal sealed class CombatSimulationTimeline(List<CombatSimulationTick> ticks) : ICombatSimulationTimeline
{
    /// <summary>
    /// No copy is needed because IReadOnlyList is covariant, which holds for reference types only,
    /// so the tick must stay a class.
    /// </summary>
    public IReadOnlyList<ICombatSimulationTick> GetTicks() => ticks;
}

internal sealed class CombatSimulationResult(
    CombatSimulationTimeline timeline,
    Dictionary<Guid, ICombatUnitInfo> unitInfosByGuid,
    Guid[] unitGuidsForTeam1,
    Guid[] unitGuidsForTeam2,
    bool isVictory,
    IItemTransaction? rewardTransaction) : ICombatSimulationResult
{
    public ICombatSimulationTimeline GetTimeline() => timeline;

    public ICombatUnitInfo? GetUnitInfo(Guid unitGuid) => unitInfosByGuid.TryGetValue(unitGuid, out ICombatUnitInfo? info) ? info : null;

    public IReadOnlyList<Guid> GetUnitGuidsForTeam1() => unitGuidsForTeam1;

    public IReadOnlyList<Guid> GetUnitGuidsForTeam2() => unitGuidsForTeam2;

    public bool IsVictory() => isVictory;

    public IItemTransaction? GetRewardTransaction() => rewardTransaction;
}
