using Combat.Parameter.Interface;
using Engine.Content;
using Lodestar.Foundation.Interface;

namespace UI.Combat.Shared.CombatStatView.Interface;

/// <summary>A combat stat's icon and name with the points of one fighter.</summary>
public interface IUICombatStatView
{
    void SetStat(ICombatStat? stat);

    void SetPoints(int points);
}

/// <summary>A unit type's icon and name.</summary>
public interface IUICombatUnitTypeView
{
    void SetCombatUnitType(ICombatUnitType? combatUnitType);
}

/// <summary>An ability's icon.</summary>
public interface IUICombatAbilityIcon
{
    void SetAbility(ICombatAbility? ability);
}

[ContentType("uiCombatStatViewReference")]
public sealed class UICombatStatViewReference : ComponentReference<IUICombatStatView>
{
}

[ContentType("uiCombatUnitTypeViewReference")]
public sealed class UICombatUnitTypeViewReference : ComponentReference<IUICombatUnitTypeView>
{
}

[ContentType("uiCombatAbilityIconReference")]
public sealed class UICombatAbilityIconReference : ComponentReference<IUICombatAbilityIcon>
{
}
