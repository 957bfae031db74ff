/*
 * Holds the changing state of one fighter: its cell, health, step timer and two timers per action.
 * The simulation calls Tick on all units before any takes its turn, then asks for a pending or
 * available action and calls Move or StartAction. A started action counts down its duration first
 * and its cooldown after that, while its damage is dealt at the start.
 */
using System;
using System.Collections.Generic;
using Combat.Parameter.Interface;

namespace Combat.Simulation.Implementation;

/// <summary>The timers of one action of one unit; the action is available when both are 0.</summary>
public sealed class CombatActionState
{
    public int pendingTicksRemaining;

    public int cooldownTicksRemaining;

    public bool IsAvailable => pendingTicksRemaining == 0 && cooldownTicksRemaining == 0;
}

/// <summary>The units of one side, in the order of the parameters they were made from.</summary>
public sealed class CombatTeam
{
    public readonly List<CombatUnit> units = new();
}

/// <summary>One fighter in one fight.</summary>
public sealed class CombatUnit
{
    /// <summary>Steps taken by a unit are at least this many ticks apart.</summary>
    public const int moveCooldownTicks = 2;

    public readonly Guid guid;

    public readonly ICombatUnitInfo info;

    public readonly CombatTeam team;

    public CombatCell position;

    public int health;

    public readonly int maxHealth;

    public int ticksUntilMoveEnabled;

    /// <summary>In action order; an action listed twice keeps one state.</summary>
    private readonly List<ICombatAction> actions = new();
    /// <summary>
    /// Parallel to actions: index i means the same action in both lists, so they must grow
    /// together.
    /// </summary>
    private readonly List<CombatActionState> states = new();
    private readonly int range;

    public CombatUnit(Guid guid, ICombatUnitInfo info, CombatTeam team)
    {
        this.guid = guid;
        this.info = info;
        this.team = team;
        // ModifyHealth needs this floor, since Math.Clamp throws when the upper bound is below the
        // lower. A unit with 0 here is dead from the start.
        maxHealth = Math.Max(0, info.GetHealth());
        health = maxHealth;
        range = info.GetRange();
        foreach (ICombatAction action in info.GetActions())
        {
            if (action is not null && !actions.Contains(action))
            {
                actions.Add(action);
                states.Add(new CombatActionState());
            }
        }
    }

    public IReadOnlyList<ICombatAction> Actions => actions;

    /// <summary>
    /// Throws for an action the unit does not have, as IndexOf then gives -1.
    /// </summary>
    public CombatActionState GetState(ICombatAction action) => states[actions.IndexOf(action)];

    public void Tick()
    {
        for (int i = 0; i < states.Count; i++)
        {
            CombatActionState state = states[i];
            if (state.pendingTicksRemaining > 0)
            {
                state.pendingTicksRemaining--;
                if (state.pendingTicksRemaining == 0)
                {
                    // The cooldown is set in the tick the duration runs out. With duration 3 and
                    // cooldown 5, an action started in tick 10 ends in tick 13 and is available
                    // again in tick 18.
                    state.cooldownTicksRemaining = actions[i].GetCooldownInTicks();
                }
            }
            else if (state.cooldownTicksRemaining > 0)
            {
                state.cooldownTicksRemaining--;
            }
        }
        if (ticksUntilMoveEnabled > 0)
        {
            ticksUntilMoveEnabled--;
        }
    }

    public bool IsAlive() => health > 0;

    public CombatCell GetPosition() => position;

    public int GetRange() => range;

    public bool CanMove() => ticksUntilMoveEnabled == 0;

    public void Move(CombatCell newPosition)
    {
        position = newPosition;
        // A step in tick 4 leaves 1 after tick 5 and 0 in tick 6, when the next step is possible.
        ticksUntilMoveEnabled = moveCooldownTicks;
    }

    public bool TryGetPendingAction(out ICombatAction? action)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].pendingTicksRemaining > 0)
            {
                action = actions[i];
                return true;
            }
        }
        action = null;
        return false;
    }

    public bool CanAct() => IsAlive() && !TryGetPendingAction(out _);

    public bool CanBeTargetOfAction(ICombatAction action) => CanAct();

    /// <summary>
    /// Takes the first one ready, so list order is preference. Another action can be ready while
    /// one is pending, so the caller checks for that first.
    /// </summary>
    public bool TryGetAvailableAction(out ICombatAction? action)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].IsAvailable)
            {
                action = actions[i];
                return true;
            }
        }
        action = null;
        return false;
    }

    /// <summary>The action runs for its duration; its hits land on the target at once, in order.</summary>
    public void StartAction(ICombatAction action, CombatUnit target)
    {
        GetState(action).pendingTicksRemaining = action.GetDurationInTicks();
        IReadOnlyList<CombatActionHit> hits = action.GetHits();
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i] is CombatActionHit hit)
            {
                // Each hit is rounded up by itself: attack 21 with multipliers 0.5 and 1.2 deals
                // 11, then 26, taking health from 50 to 39 to 13.
                target.ModifyHealth(-hit.ComputeDamage(info, target.info));
            }
        }
    }

    /// <summary>Health + delta, clamped to 0 .. maxHealth.</summary>
    public void ModifyHealth(int delta)
    {
        // Widened because int would wrap: health 100 plus 2147483647 would turn negative and clamp
        // to 0 instead of maxHealth.
        long next = (long)health + delta;
        health = (int)Math.Clamp(next, 0L, maxHealth);
    }
}
