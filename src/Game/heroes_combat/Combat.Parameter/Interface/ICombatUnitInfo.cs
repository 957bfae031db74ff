using System.Collections.Generic;
using Engine.Content;
using Engine.Rendering;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;

namespace Combat.Parameter.Interface;

/// <summary>The combat parameters of one kind of fighter; a hero without one is a villager and never fights.</summary>
public interface ICombatUnitInfo
{
    string GetName();

    IReadOnlyList<ICombatAbility> GetAbilities();

    IReadOnlyList<ICombatUnitType> GetUnitTypes();

    int GetBaseHealth();

    int GetBaseAttack();

    int GetBaseDefense();

    int GetBaseAgility();

    /// <summary>The base health scaled by the authored level.</summary>
    int GetHealth();

    /// <summary>The base attack scaled by the authored level.</summary>
    int GetAttack();

    /// <summary>In cells, Chebyshev distance.</summary>
    int GetRange();

    /// <summary>The blueprint of the fighter's model (a hero view at its root).</summary>
    Blueprint? GetView();

    /// <summary>In order of preference.</summary>
    IReadOnlyList<ICombatAction> GetActions();

    Blueprint? GetRightHandEquipment();

    Blueprint? GetLeftHandEquipment();

    Sprite? GetPortraitSprite();
}

/// <summary>One move a fighter can make.</summary>
public interface ICombatAction
{
    /// <summary>Unique within a fighter; names the action in the timeline.</summary>
    string GetName();

    IReadOnlyList<CombatActionHit> GetHits();

    int GetCooldownInTicks();

    int GetDurationInTicks();

    /// <summary>The timeline player that animates the action in the replay and fires its hit signals.</summary>
    Blueprint? GetDirector();
}

/// <summary>The spawn layout of the combat grid.</summary>
public interface ICombatConfiguration
{
    IReadOnlyList<CombatCell> GetFirstTeamSpawnPositions();

    IReadOnlyList<CombatCell> GetSecondTeamSpawnPositions();
}

/// <summary>The loot of one encounter.</summary>
public interface ICombatReward
{
    /// <summary>Only shown on the battle floater.</summary>
    IReadOnlyList<ItemReference> GetPotentialDropShowcase();

    IReadOnlyList<ItemStack> GetFixedDrops();

    IReadOnlyList<ItemStack> GetRandomDrops();
}

public interface ICombatStat
{
    string GetName();

    Sprite? GetIconSprite();
}

public interface ICombatUnitType
{
    string GetName();

    Sprite? GetIconSprite();
}

public interface ICombatAbility
{
    string GetName();

    string GetDescription();

    Sprite? GetIconSprite();
}

/// <summary>A cell of the combat grid; cell (x, y) stands at the world point (x, 0, y).</summary>
public readonly record struct CombatCell(int x, int y)
{
    /// <summary>The Chebyshev distance, max(|dx|, |dy|).</summary>
    public int DistanceTo(CombatCell other) => System.Math.Max(System.Math.Abs(other.x - x), System.Math.Abs(other.y - y));
}

public static class CombatConstants
{
    public const int maxDurationInSeconds = 30;

    public const int ticksPerSecond = 10;

    public const int maxTicks = maxDurationInSeconds * ticksPerSecond;
}

[ContentType("combatUnitInfoReference")]
public sealed class CombatUnitInfoReference : ComponentReference<ICombatUnitInfo>
{
}

[ContentType("combatActionReference")]
public sealed class CombatActionReference : ComponentReference<ICombatAction>
{
}

[ContentType("combatConfigurationReference")]
public sealed class CombatConfigurationReference : ComponentReference<ICombatConfiguration>
{
}

[ContentType("combatRewardReference")]
public sealed class CombatRewardReference : ComponentReference<ICombatReward>
{
}

[ContentType("combatStatReference")]
public sealed class CombatStatReference : ComponentReference<ICombatStat>
{
}

[ContentType("combatUnitTypeReference")]
public sealed class CombatUnitTypeReference : ComponentReference<ICombatUnitType>
{
}

[ContentType("combatAbilityReference")]
public sealed class CombatAbilityReference : ComponentReference<ICombatAbility>
{
}
