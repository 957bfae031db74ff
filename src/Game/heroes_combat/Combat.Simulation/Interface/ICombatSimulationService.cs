using System.Collections.Generic;
using Combat.Parameter.Interface;
using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Combat.Simulation.Interface;

/// <summary>Decides fights; holds nothing between calls.</summary>
public interface ICombatSimulationService : IService
{
    /// <summary>
    /// Runs the fight of the party (<paramref name="unitInfos1"/>, in party order) against the enemies
    /// (<paramref name="unitInfos2"/>, in authored order) once. A victory pays the reward into the player's
    /// main inventory; a defeat pays nothing. A missing fighter, or one more than its side's spawn cells,
    /// is reported naming <paramref name="encounterName"/> and left out; the call never fails.
    /// </summary>
    ICombatSimulationResult GetResult(
        string encounterName,
        ICombatConfiguration? combatConfiguration,
        IReadOnlyList<ICombatUnitInfo?> unitInfos1,
        IReadOnlyList<ICombatUnitInfo?> unitInfos2,
        ICombatReward? reward);
}

[ContentType("combatSimulationServiceLocator")]
public sealed class CombatSimulationServiceLocator : ServiceLocator<ICombatSimulationService>
{
}
