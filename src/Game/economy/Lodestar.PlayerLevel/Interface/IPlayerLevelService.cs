using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.PlayerLevel.Interface;

/// <summary>The player's level and experience: the visible quantities of two items of the main inventory.</summary>
public interface IPlayerLevelService : IService
{
    /// <summary>At most one level-up, when the shown experience reaches the requirement.</summary>
    void UpdateLevel();

    int GetLevel();

    int GetXP();

    /// <summary>20 × level + 80: level 1 needs 100, level 2 needs 120.</summary>
    int GetRequiredXPForNextLevel();
}

[ContentType("playerLevelServiceLocator")]
public sealed class PlayerLevelServiceLocator : ServiceLocator<IPlayerLevelService>
{
}
