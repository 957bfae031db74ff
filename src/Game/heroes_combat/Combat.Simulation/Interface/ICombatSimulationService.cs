using System.Collections.Generic;
using Combat.Parameter.Interface;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Merge.Encounter.Interface;

namespace Combat.Simulation.Interface;

/// <summary>Decides fights; holds nothing between calls.</summary>
public interface ICombatSimulationService : IService
{
    /// <summary>
    /// Runs the fight of the party (<paramref name="unitInfos1"/>, in party order) against the enemies
    /// (<paramref name="unitInfos2"/>, in authored order) once. A victory pays the reward into the player's
    /// main inventory and marks the encounter finished; a defeat pays nothing and leaves it as it was. A missing
    /// fighter, or one more than its side's spawn cells, is reported naming the encounter and left out; the call
    /// never fails. Without an encounter (a rehearsal) nothing is marked.
    /// </summary>
    ICombatSimulationResult GetResult(
        IEncounter? encounter,
        ICombatConfiguration? combatConfiguration,
        IReadOnlyList<ICombatUnitInfo?> unitInfos1,
        IReadOnlyList<ICombatUnitInfo?> unitInfos2,
        ICombatReward? reward);
}

[ContentType("combatSimulationServiceLocator")]
public sealed class CombatSimulationServiceLocator : ServiceLocator<ICombatSimulationService>
{
}
