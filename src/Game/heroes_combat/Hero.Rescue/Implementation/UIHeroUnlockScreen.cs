using System;
using Combat.Parameter.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Hero.Parameter.Interface;
using Hero.Rescue.Interface;
using Lodestar.Input.Implementation;
using Lodestar.Input.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.QualityStars.Interface;
using UI.Combat.Shared.CombatStatView.Implementation;
using UI.Combat.Shared.CombatStatView.Interface;
using Unlock.Interface;

namespace Hero.Rescue.Implementation;

/// <summary>
/// The screen of the hero-unlock world: Skip while the presentation plays; once it is finished, the hero's
/// card (a fighter's stats or a villager's previews) with Confirm, which goes back. Its canvas gets an input
/// controller of its own, so Escape goes back too.
/// </summary>
[ContentType("uiHeroUnlockScreen")]
public sealed class UIHeroUnlockScreen : Behaviour, IUIHeroUnlockScreen
{
    public SceneObject? skipButton;

    public SceneObject? heroInfo;

    public UIVillagerUnlockInfo? villagerUnlockInfo;

    public UIHeroUnlockInfo? heroUnlockInfo;

    public NavigationServiceLocator? navigationServiceLocator;

    /// <summary>With the input handler and layer below, gives the canvas its own input controller, so Escape reaches the back action.</summary>
    public InputServiceLocator? inputServiceLocator;

    public Blueprint? inputHandlerBlueprint;

    public UICanvasLayerLocator? inputLayerLocator;

    [DontSerialize]
    public IHeroRescue? heroRescue { get; private set; }

    public void ShowHeroRescue(IHeroRescue heroRescue)
    {
        this.heroRescue = heroRescue;
        ResetScreen();
    }

    [UICallable]
    public void OnTapSkip() => heroRescue?.SkipPresentation();

    [UICallable]
    public void OnTapConfirm() => navigationServiceLocator?.Get().GoBack();

    protected override void OnEnable() => ResetScreen();

    protected override void OnStart() => BindInput();

    protected override void OnUpdate()
    {
        if (heroRescue is null || !heroRescue.IsHeroPresentationFinished() || heroInfo is null || heroInfo.activeSelf)
        {
            return;
        }
        heroInfo.SetActive(true);
        skipButton?.SetActive(false);
        if (heroRescue.GetHero() is not { } hero)
        {
            return;
        }
        if (hero.GetCombatUnitInfo() is not null)
        {
            heroUnlockInfo?.Show(hero);
        }
        else
        {
            villagerUnlockInfo?.Show(hero);
        }
    }

    private void ResetScreen()
    {
        heroInfo?.SetActive(false);
        skipButton?.SetActive(true);
        heroUnlockInfo?.Hide();
        villagerUnlockInfo?.Hide();
    }

    private void BindInput() => CanvasInputBinding.EnsureHandler(sceneObject, inputServiceLocator, inputHandlerBlueprint, inputLayerLocator);
}

/// <summary>A fighter's card: name, description, stars, the first ability, the unit types and the four base stats.</summary>
[ContentType("uiHeroUnlockInfo")]
public sealed class UIHeroUnlockInfo : UIRootController
{
    public Blueprint? unitTypeViewBlueprint;

    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    public UILabel? nameLabel;

    public UILabel? descriptionLabel;

    public Image? abilityIcon;

    public UILabel? abilityNameLabel;

    public UILabel? abilityDescriptionLabel;

    /// <summary>Hidden for a fighter without abilities.</summary>
    public SceneObject? abilityRow;

    public RectTransform? unitTypeContainer;

    public UICombatStatView? attackStatView;

    public UICombatStatView? defenseStatView;

    public UICombatStatView? healthStatView;

    public UICombatStatView? agilityStatView;

    public UIQualityStarsReference? qualityStars;

    public void Show(IHero hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        Show();
        nameLabel?.SetText(hero.GetName());
        descriptionLabel?.SetText(hero.GetDescription());
        qualityStars?.Get()?.SetNumStars(hero.GetNumStars());
        if (hero.GetCombatUnitInfo() is not { } info)
        {
            return;
        }
        // a fighter without abilities gets a card without the ability row
        ICombatAbility? ability = info.GetAbilities() is { Count: > 0 } abilities ? abilities[0] : null;
        abilityRow?.SetActive(ability is not null);
        if (abilityIcon is not null)
        {
            abilityIcon.sprite = ability?.GetIconSprite();
        }
        abilityNameLabel?.SetText(ability?.GetName() ?? string.Empty);
        abilityDescriptionLabel?.SetText(ability?.GetDescription() ?? string.Empty);
        if (unitTypeContainer is not null)
        {
            SceneObject container = unitTypeContainer.sceneObject;
            for (int i = container.childCount - 1; i >= 0; i--)
            {
                // detached at once, so a card shown twice in a frame lists only the new hero's types
                SceneObject old = container.GetChild(i);
                old.SetParent(null);
                EngineObject.Destroy(old);
            }
            foreach (ICombatUnitType unitType in info.GetUnitTypes())
            {
                if (unitTypeViewBlueprint?.Instantiate(container).GetComponent<IUICombatUnitTypeView>() is { } view)
                {
                    view.SetCombatUnitType(unitType);
                }
            }
        }
        attackStatView?.SetPoints(info.GetBaseAttack());
        defenseStatView?.SetPoints(info.GetBaseDefense());
        healthStatView?.SetPoints(info.GetBaseHealth());
        agilityStatView?.SetPoints(info.GetBaseAgility());
    }
}

/// <summary>A villager's card: name, description and a live preview of each thing they unlock.</summary>
[ContentType("uiVillagerUnlockInfo")]
public sealed class UIVillagerUnlockInfo : UIRootController
{
    public Blueprint? unlockableViewBlueprint;

    public UILabel? nameLabel;

    public UILabel? descriptionLabel;

    public RectTransform? unlockContainer;

    public void Show(IHero hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        Show();
        nameLabel?.SetText(hero.GetName());
        descriptionLabel?.SetText(hero.GetDescription());
        if (unlockContainer is null)
        {
            return;
        }
        SceneObject container = unlockContainer.sceneObject;
        for (int i = container.childCount - 1; i >= 0; i--)
        {
            SceneObject old = container.GetChild(i);
            old.SetParent(null);
            EngineObject.Destroy(old);
        }
        if (!hero.TryGetUnlockables(out var unlockables))
        {
            return;
        }
        foreach (IUnlockable unlockable in unlockables)
        {
            if (unlockableViewBlueprint?.Instantiate(container).GetComponent<UIUnlockableViewReference>()?.Get() is { } view)
            {
                view.Initialize(unlockable);
            }
        }
    }
}
