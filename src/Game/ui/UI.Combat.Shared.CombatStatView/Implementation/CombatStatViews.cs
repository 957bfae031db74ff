/*
 * Fills small combat views with the icon and name of a stat, unit type or ability. The stat and
 * unit type views can carry an authored reference, which OnCreate passes through the same setter
 * that other code calls later, so both routes give the same result. Each setter accepts null and
 * then empties the view, and image and label fields that are not set are skipped.
 */
using System.Globalization;
using Combat.Parameter.Interface;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.Foundation.Implementation;
using UI.Combat.Shared.CombatStatView.Interface;

namespace UI.Combat.Shared.CombatStatView.Implementation;

/// <summary>Without a stat reference it keeps the icon and name it was authored with until <see cref="SetStat"/>. An icon without a sprite draws nothing, here and in the views below.</summary>
[ContentType("uiCombatStatView")]
public sealed class UICombatStatView : Behaviour, IUICombatStatView
{
    public CombatStatReference? stat;

    public Image? icon;

    public UILabel? nameLabel;

    public UILabel? pointsLabel;

    protected override void OnCreate()
    {
        // The check keeps an unset reference from reaching SetStat, where null would wipe the
        // authored icon and name.
        if (stat?.Get() is { } authored)
        {
            SetStat(authored);
        }
    }

    public void SetStat(ICombatStat? combatStat)
    {
        if (icon is not null)
        {
            icon.sprite = combatStat?.GetIconSprite();
            icon.enabled = icon.sprite is not null;
        }
        nameLabel?.SetText(combatStat?.GetName() ?? string.Empty);
    }

    /// <summary>
    /// Points are separate from the stat: SetStat leaves this label as it is, so a view reused for
    /// another stat needs both calls.
    /// </summary>
    public void SetPoints(int points) => pointsLabel?.SetText(points.ToString(CultureInfo.InvariantCulture));
}

[ContentType("uiCombatUnitTypeView")]
public sealed class UICombatUnitTypeView : Behaviour, IUICombatUnitTypeView
{
    public CombatUnitTypeReference? combatUnitType;

    public Image? icon;

    public UILabel? nameLabel;

    protected override void OnCreate()
    {
        if (combatUnitType?.Get() is { } authored)
        {
            SetCombatUnitType(authored);
        }
    }

    public void SetCombatUnitType(ICombatUnitType? type)
    {
        if (icon is not null)
        {
            icon.sprite = type?.GetIconSprite();
            icon.enabled = icon.sprite is not null;
        }
        nameLabel?.SetText(type?.GetName() ?? string.Empty);
    }
}

[ContentType("uiCombatAbilityIcon")]
public sealed class UICombatAbilityIcon : Behaviour, IUICombatAbilityIcon
{
    public Image? icon;

    /// <summary>
    /// Kept even when there is no icon to draw, so the view can still be asked which ability it
    /// stands for.
    /// </summary>
    public ICombatAbility? ability { get; private set; }

    public void SetAbility(ICombatAbility? combatAbility)
    {
        ability = combatAbility;
        if (icon is not null)
        {
            icon.sprite = combatAbility?.GetIconSprite();
            icon.enabled = icon.sprite is not null;
        }
    }
}
