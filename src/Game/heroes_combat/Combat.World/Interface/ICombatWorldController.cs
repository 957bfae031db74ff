using System.Collections.Generic;
using Combat.Parameter.Interface;
using Combat.Simulation.Interface;
using Lodestar.UI.HealthBar.Interface;

namespace Combat.World.Interface;

/// <summary>Replays a decided fight in the combat world.</summary>
public interface ICombatWorldController
{
    /// <summary>Replaces whatever was shown with the avatars of this result and starts the replay.</summary>
    void Show(ICombatSimulationResult simulationResult);

    /// <summary>The ceiling of the ticks remaining over ten.</summary>
    int GetNumSecondsRemaining();

    IReadOnlyList<ICombatAvatar> GetAvatarsInTeam1();

    IReadOnlyList<ICombatAvatar> GetAvatarsInTeam2();
}

/// <summary>One fighter of a replay.</summary>
public interface ICombatAvatar : IHealthBarData
{
    ICombatUnitInfo? GetUnitInfo();
}
