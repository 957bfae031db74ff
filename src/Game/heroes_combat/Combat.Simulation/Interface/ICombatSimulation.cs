using System;
using System.Collections.Generic;
using Combat.Parameter.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Combat.Simulation.Interface;

/// <summary>A unit stepped onto a cell.</summary>
public readonly record struct PositionChange(Guid unitGuid, CombatCell position);

/// <summary>A unit started an action on a target.</summary>
public readonly record struct ActionStart(Guid unitGuid, Guid targetGuid, string actionName);

/// <summary>What happened in one tick; tick 0 is the spawn.</summary>
public interface ICombatSimulationTick
{
    int GetNumber();

    /// <summary>In recording order.</summary>
    IReadOnlyList<PositionChange> GetPositionChanges();

    /// <summary>In recording order.</summary>
    IReadOnlyList<ActionStart> GetActionStarts();
}

/// <summary>The recorded ticks in increasing number; only ticks in which something happened, and tick 0 always.</summary>
public interface ICombatSimulationTimeline
{
    IReadOnlyList<ICombatSimulationTick> GetTicks();
}

/// <summary>A decided fight, immutable once built.</summary>
public interface ICombatSimulationResult
{
    ICombatSimulationTimeline GetTimeline();

    /// <summary>The parameters of a unit of either team, or null for a GUID the fight does not know.</summary>
    ICombatUnitInfo? GetUnitInfo(Guid unitGuid);

    IReadOnlyList<Guid> GetUnitGuidsForTeam1();

    IReadOnlyList<Guid> GetUnitGuidsForTeam2();

    /// <summary>True when the player's party won.</summary>
    bool IsVictory();

    /// <summary>The reward, already executed; a defeat pays nothing and has none.</summary>
    IItemTransaction? GetRewardTransaction();
}

/// <summary>One fight, run once.</summary>
public interface ICombatSimulation
{
    ICombatSimulationResult GetResult();
}
