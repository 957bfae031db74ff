using System;
using System.Collections.Generic;
using System.Globalization;
using Combat.Parameter.Interface;
using Engine.Content;
using Engine.Scenes;
using Hero.Parameter.Interface;
using Hero.Showcase.Interface;
using Hero.Stable.Interface;
using Lodestar.Failure.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.QualityStars.Interface;
using Lodestar.World.Interface;
using UI.Combat.Shared.CombatStatView.Interface;
using UI.HeroMenu.Interface;

namespace UI.HeroMenu.Implementation;

/// <summary>
/// The hero menu. On its first enable it makes one option per hero of the stable that fights (in the stable's
/// order); on every enable it puts each option into the owned or the locked list, sorts both and selects the
/// first owned option (the first locked one when none is owned). A selection fills the detail panel; the
/// selected hero's showcase starts once per selection, in the first frame the current world has a showcase
/// controller. It only reads the stable.
/// </summary>
[ContentType("uiHeroMenu")]
public sealed class UIHeroMenu : UIRootController, IUIHeroMenu
{
    public const int MaxExperience = 100;

    public Blueprint? heroOptionBlueprint;

    public Blueprint? unitTypeViewBlueprint;

    public Transform? unlockedHeroOptionContainer;

    public Transform? lockedHeroOptionContainer;

    /// <summary>Above both containers: each option's tab joins it when the option is enabled.</summary>
    public UITabGroup? heroSelectionTabGroup;

    public UILabel? nameLabel;

    public UILabel? descriptionLabel;

    public UILabel? levelLabel;

    public UILabel? xpLabel;

    public Transform? unitTypeViewContainer;

    public UIQualityStarsReference? qualityStars;

    public UICombatStatViewReference? attackStatView;

    public UICombatStatViewReference? defenseStatView;

    public UICombatStatViewReference? healthStatView;

    public UICombatStatViewReference? agilityStatView;

    /// <summary>As many abilities as icons are shown; a hero with more shows its first ones.</summary>
    public UICombatAbilityIconReference[] abilityIcons = Array.Empty<UICombatAbilityIconReference>();

    public HeroStableServiceLocator? heroStableServiceLocator;

    public WorldServiceLocator? worldServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    private readonly List<(UIHeroOption option, int index)> sortBuffer = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private List<UIHeroOption>? heroOptions;
    private IHero? showcasedHero;

    /// <summary>The options made on the first enable, in the stable's order; none before it.</summary>
    public IReadOnlyList<UIHeroOption> GetHeroOptions() => heroOptions ?? (IReadOnlyList<UIHeroOption>)Array.Empty<UIHeroOption>();

    /// <summary>The hero whose showcase was last started for the current selection; none until it starts.</summary>
    public IHero? GetShowcasedHero() => showcasedHero;

    public static string LevelText(int level, int maxLevel) =>
        "Level " + level.ToString(CultureInfo.InvariantCulture) + " / " + maxLevel.ToString(CultureInfo.InvariantCulture);

    public static string ExperienceText(int experience) =>
        experience.ToString(CultureInfo.InvariantCulture) + " / " + MaxExperience.ToString(CultureInfo.InvariantCulture);

    public static string NoIconMessage(IHero hero, string what, string name) =>
        "Hero '" + UIHeroOption.HeroFile(hero) + "': the " + what + " '" + name + "' has no icon; the hero menu shows an empty image.";

    protected override void OnCreate()
    {
        base.OnCreate();
        if (heroSelectionTabGroup is not null)
        {
            heroSelectionTabGroup.TabSelected += OnHeroSelected;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (heroStableServiceLocator is null || unlockedHeroOptionContainer is null || lockedHeroOptionContainer is null)
        {
            return;
        }
        IHeroStableService stable = heroStableServiceLocator.Get();
        heroOptions ??= MakeOptions(stable);
        foreach (UIHeroOption option in heroOptions)
        {
            Transform list = option.hero is { } hero && stable.IsHeroOwned(hero) ? unlockedHeroOptionContainer : lockedHeroOptionContainer;
            option.transform.SetParent(list, false);
        }
        SortHeroes();
        // with no hero owned yet, the first locked one fills the panel rather than leaving it blank
        if ((FirstOption(unlockedHeroOptionContainer) ?? FirstOption(lockedHeroOptionContainer))?.tab is { } first)
        {
            heroSelectionTabGroup?.SelectTab(first);
        }
    }

    protected override void OnUpdate()
    {
        if (showcasedHero is not null || heroSelectionTabGroup?.selectedTab is not { } tab || worldServiceLocator is null)
        {
            return;
        }
        if (worldServiceLocator.Get().GetCurrentWorld()?.GetSceneObject().GetComponent<IHeroShowcaseController>() is not { } showcase
            || tab.GetComponent<UIHeroOption>()?.hero is not { } hero)
        {
            return;
        }
        showcasedHero = hero;
        showcase.ShowHero(hero);
    }

    [Engine.UI.UICallable]
    public void SortUnlockedHeroes() => Sort(unlockedHeroOptionContainer, CompareUnlocked);

    [Engine.UI.UICallable]
    public void SortLockedHeroes() => Sort(lockedHeroOptionContainer, CompareLocked);

    [Engine.UI.UICallable]
    public void SortHeroes()
    {
        SortUnlockedHeroes();
        SortLockedHeroes();
    }

    /// <summary>The tab group's selection handler: fills the detail panel from the selected option's hero.</summary>
    public void OnHeroSelected(object? sender, UITabGroup.TabSelectedEventArgs eventArgs)
    {
        UITab? tab = eventArgs.tab ?? heroSelectionTabGroup?.selectedTab;
        if (tab?.GetComponent<UIHeroOption>()?.hero is not { } hero)
        {
            return;
        }
        IHeroState? state = heroStableServiceLocator?.Get().GetHeroState(hero);
        ICombatUnitInfo? unit = hero.GetCombatUnitInfo();
        nameLabel?.SetText(hero.GetName());
        descriptionLabel?.SetText(hero.GetDescription());
        ShowUnitTypes(hero, unit);
        qualityStars?.Get()?.SetNumStars(state?.GetTier() ?? 1);
        levelLabel?.SetText(state is null ? LevelText(1, 10) : LevelText(state.GetLevel(), state.GetMaxLevel()));
        xpLabel?.SetText(ExperienceText(state?.GetXP() ?? 0));
        attackStatView?.Get()?.SetPoints(unit?.GetBaseAttack() ?? 0);
        defenseStatView?.Get()?.SetPoints(unit?.GetBaseDefense() ?? 0);
        healthStatView?.Get()?.SetPoints(unit?.GetBaseHealth() ?? 0);
        agilityStatView?.Get()?.SetPoints(unit?.GetBaseAgility() ?? 0);
        ShowAbilities(hero, unit);
        showcasedHero = null;
    }

    private List<UIHeroOption> MakeOptions(IHeroStableService stable)
    {
        List<UIHeroOption> made = new();
        if (heroOptionBlueprint is null || lockedHeroOptionContainer is null)
        {
            return made;
        }
        foreach (IHero hero in stable.GetAllHeroes())
        {
            // a villager does not fight, so it has no place here
            if (hero.GetCombatUnitInfo() is null)
            {
                continue;
            }
            SceneObject optionObject = heroOptionBlueprint.Instantiate(lockedHeroOptionContainer.sceneObject);
            optionObject.name = hero.GetName();
            UIHeroOption option = optionObject.GetComponent<UIHeroOption>()
                ?? throw new InvalidOperationException("Hero option blueprint '" + heroOptionBlueprint.path + "' holds no hero option.");
            option.Initialize(hero, stable);
            made.Add(option);
        }
        return made;
    }

    private void ShowUnitTypes(IHero hero, ICombatUnitInfo? unit)
    {
        if (unitTypeViewContainer is null)
        {
            return;
        }
        // off the screen and out of the container at once; destroyed at the end of the frame
        for (int i = unitTypeViewContainer.childCount - 1; i >= 0; i--)
        {
            SceneObject old = unitTypeViewContainer.GetChild(i).sceneObject;
            old.SetActive(false);
            old.transform.SetParent(null, false);
            EngineObject.Destroy(old);
        }
        if (unit is null || unitTypeViewBlueprint is null)
        {
            return;
        }
        foreach (ICombatUnitType unitType in unit.GetUnitTypes())
        {
            SceneObject view = unitTypeViewBlueprint.Instantiate(unitTypeViewContainer.sceneObject);
            view.name = unitType.GetName();
            view.GetComponent<UICombatUnitTypeViewReference>()?.Get()?.SetCombatUnitType(unitType);
            if (unitType.GetIconSprite() is null)
            {
                ReportOnce(NoIconMessage(hero, "unit type", unitType.GetName()));
            }
        }
    }

    private void ShowAbilities(IHero hero, ICombatUnitInfo? unit)
    {
        foreach (UICombatAbilityIconReference icon in abilityIcons)
        {
            icon?.sceneObject.SetActive(false);
        }
        if (unit is null)
        {
            return;
        }
        IReadOnlyList<ICombatAbility> abilities = unit.GetAbilities();
        for (int i = 0; i < abilities.Count && i < abilityIcons.Length; i++)
        {
            if (abilityIcons[i] is not { } icon)
            {
                continue;
            }
            icon.Get()?.SetAbility(abilities[i]);
            icon.sceneObject.SetActive(true);
            if (abilities[i].GetIconSprite() is null)
            {
                ReportOnce(NoIconMessage(hero, "ability", abilities[i].GetName()));
            }
        }
    }

    private void ReportOnce(string message)
    {
        if (reported.Add(message))
        {
            failureServiceLocator?.Get().Fail(message, sceneObject, false, false, false);
        }
    }

    private static UIHeroOption? FirstOption(Transform container)
    {
        for (int i = 0; i < container.childCount; i++)
        {
            if (container.GetChild(i).sceneObject.GetComponent<UIHeroOption>() is { hero: not null } option)
            {
                return option;
            }
        }
        return null;
    }

    private int CompareUnlocked(UIHeroOption a, UIHeroOption b)
    {
        IHeroStableService? stable = heroStableServiceLocator?.Get();
        int byLevel = (stable?.GetHeroState(a.hero!)?.GetLevel() ?? 0).CompareTo(stable?.GetHeroState(b.hero!)?.GetLevel() ?? 0);
        return byLevel != 0 ? byLevel : CompareLocked(a, b);
    }

    // a hero without a rarity counts as value 0
    private static int CompareLocked(UIHeroOption a, UIHeroOption b)
    {
        int byRarity = (b.hero!.GetRarity()?.GetValue() ?? 0).CompareTo(a.hero!.GetRarity()?.GetValue() ?? 0);
        return byRarity != 0 ? byRarity : string.CompareOrdinal(a.hero.GetName(), b.hero.GetName());
    }

    // stable: the current place breaks every tie
    private void Sort(Transform? container, Comparison<UIHeroOption> compare)
    {
        if (container is null)
        {
            return;
        }
        sortBuffer.Clear();
        for (int i = 0; i < container.childCount; i++)
        {
            if (container.GetChild(i).sceneObject.GetComponent<UIHeroOption>() is { hero: not null } option)
            {
                sortBuffer.Add((option, i));
            }
        }
        sortBuffer.Sort((x, y) =>
        {
            int byKeys = compare(x.option, y.option);
            return byKeys != 0 ? byKeys : x.index.CompareTo(y.index);
        });
        for (int i = 0; i < sortBuffer.Count; i++)
        {
            sortBuffer[i].option.transform.SetSiblingIndex(i);
        }
        sortBuffer.Clear();
    }
}
