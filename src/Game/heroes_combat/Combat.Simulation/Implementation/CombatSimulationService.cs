/*
 * Turns an encounter's raw parameter lists into a finished fight. GetResult passes both lists
 * through Present, which drops the fighters that cannot be placed, then builds a fresh simulation
 * and runs it. The simulation pays the reward itself, so what remains here after a victory is to
 * mark the encounter as finished. Missing setup or fighters go to Report, and the call carries on
 * with what is left.
 */
using System;
using System.Collections.Generic;
using Combat.Parameter.Interface;
using Combat.Simulation.Interface;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.ParameterRegistry.Interface;
using Merge.Encounter.Interface;

namespace Combat.Simulation.Implementation;

/// <summary>Builds both teams from their parameters and runs one <see cref="CombatSimulation"/> per call.</summary>
[ContentType("combatSimulationService")]
public sealed class CombatSimulationService : Service, ICombatSimulationService
{
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;

    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    public EncounterServiceLocator? encounterServiceLocator;

    /// <summary>The definition of the status a beaten enemy gets (folder "Encounter Status").</summary>
    public Blueprint? encounterFinishedStatus;

    public ICombatSimulationResult GetResult(
        IEncounter? encounter,
        ICombatConfiguration? combatConfiguration,
        IReadOnlyList<ICombatUnitInfo?> unitInfos1,
        IReadOnlyList<ICombatUnitInfo?> unitInfos2,
        ICombatReward? reward)
    {
        string encounterName = encounter?.GetDescription() ?? "Rehearsal";
        // Without a configuration both sides have no cells, so Present drops every fighter and the
        // fight ends in tick 1 as a defeat.
        IReadOnlyList<CombatCell> cells1 = combatConfiguration?.GetFirstTeamSpawnPositions() ?? Array.Empty<CombatCell>();
        IReadOnlyList<CombatCell> cells2 = combatConfiguration?.GetSecondTeamSpawnPositions() ?? Array.Empty<CombatCell>();
        if (combatConfiguration is null)
        {
            Report("The encounter '" + encounterName + "' has no combat configuration; nobody can be placed.");
        }
        // Capping each team at its number of cells is what keeps the simulation's constructor from
        // throwing.
        CombatTeam team1 = CombatSimulation.MakeTeam(Present(encounterName, "party member", unitInfos1, cells1.Count));
        CombatTeam team2 = CombatSimulation.MakeTeam(Present(encounterName, "enemy", unitInfos2, cells2.Count));
        CombatSimulation simulation = new(
            cells1, cells2, team1, team2, reward, host.random,
            itemTransactionServiceLocator?.Get(), playerInventoryServiceLocator?.Get().GetInventory());
        ICombatSimulationResult result = simulation.GetResult();
        // The reward was handled inside the simulation, so a missing store or status below costs
        // only the marking.
        if (result.IsVictory() && encounter is not null)
        {
            if (encounterServiceLocator is null || BlueprintDefinitions.Get<IEncounterStatus>(encounterFinishedStatus) is not { } finished)
            {
                Report("The combat simulation has no encounter store or finished status; the beaten encounter '" + encounterName + "' stays on its board.");
            }
            else
            {
                encounterServiceLocator.Get().SetEncounterStatus(encounter.GetIdentifier(), finished);
            }
        }
        return result;
    }

    /// <summary>
    /// Keeps the input order and counts cells by fighters kept, not by input index: for A, null, B
    /// and two cells, A gets cell 0 and B gets cell 1. The index in the message is the input's,
    /// counted from 0.
    /// </summary>
    private List<ICombatUnitInfo> Present(string encounterName, string role, IReadOnlyList<ICombatUnitInfo?> infos, int cells)
    {
        List<ICombatUnitInfo> present = new(infos.Count);
        for (int i = 0; i < infos.Count; i++)
        {
            if (infos[i] is not ICombatUnitInfo info)
            {
                Report(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The encounter '{encounterName}' has no combat parameters for its {role} {i}; it is left out of the fight."));
            }
            else if (present.Count >= cells)
            {
                Report(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The encounter '{encounterName}' has more of its {role} side than its {cells} spawn cells; '{info.GetName()}' is left out of the fight."));
            }
            else
            {
                present.Add(info);
            }
        }
        return present;
    }

    /// <summary>
    /// Falls back to the host's log when no failure service is wired up, so the message goes out
    /// either way.
    /// </summary>
    private void Report(string message)
    {
        if (failureServiceLocator is not null)
        {
            failureServiceLocator.Get().Fail(message, sceneObject, false, false, false);
        }
        else
        {
            host.log.Error(message, this);
        }
    }
}
