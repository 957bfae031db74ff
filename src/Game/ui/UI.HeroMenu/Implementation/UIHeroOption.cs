using System;
using System.Globalization;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Hero.Parameter.Interface;
using Hero.Stable.Interface;
using Lodestar.Failure.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.QualityStars.Interface;
using UI.HeroMenu.Interface;

namespace UI.HeroMenu.Implementation;

/// <summary>
/// A hero's tile: the rarity's colour behind the fighter's portrait, drawn black (a silhouette) with the locked
/// views while the stable does not own the hero, and as drawn with the tier's stars and "Level " + level once it
/// does. It asks the stable again every fixed step until the hero is owned, so a rescue shows at the next step.
/// A <see cref="UITab"/> of the menu's tab group sits beside it.
/// </summary>
[ContentType("uiHeroOption")]
public sealed class UIHeroOption : UIView, IUIHeroOption
{
    public Image? portrait;

    public Image? rarityBackground;

    public UIQualityStarsReference? qualityStars;

    public SceneObject[] viewsForUnlockedHeroes = Array.Empty<SceneObject>();

    public SceneObject[] viewsForLockedHeroes = Array.Empty<SceneObject>();

    public UILabel? levelLabel;

    public FailureServiceLocator? failureServiceLocator;

    private IHeroStableService? heroStableService;

    private int shownLevel;

    public IHero? hero { get; private set; }

    /// <summary>The hero's saved state; none while the hero is not owned.</summary>
    public IHeroState? heroState { get; private set; }

    public UITab? tab => GetComponent<UITab>();

    /// <summary>Where a hero's file is named in a report: its definition's file, else its name.</summary>
    public static string HeroFile(IHero hero) => (hero as Component)?.contentOrigin?.file ?? hero.GetName();

    public static string NoPortraitMessage(IHero hero) =>
        "Hero '" + HeroFile(hero) + "': its combat unit info has no portrait sprite; the hero menu shows an empty portrait.";

    public void Initialize(IHero hero, IHeroStableService heroStableService)
    {
        this.hero = hero;
        this.heroStableService = heroStableService;
        // a hero without a rarity keeps the tile's own colour
        if (rarityBackground is not null && hero.GetRarity() is { } rarity)
        {
            rarityBackground.color = rarity.GetColor();
        }
        Sprite? face = hero.GetCombatUnitInfo()?.GetPortraitSprite();
        if (portrait is not null)
        {
            portrait.sprite = face;
            portrait.enabled = face is not null;
        }
        if (face is null)
        {
            failureServiceLocator?.Get().Fail(NoPortraitMessage(hero), sceneObject, false, false, false);
        }
        heroState = heroStableService.GetHeroState(hero);
        OnLockStatusChange();
    }

    public void OnLockStatusChange()
    {
        bool owned = heroState is not null;
        foreach (SceneObject view in viewsForLockedHeroes)
        {
            view?.SetActive(!owned);
        }
        foreach (SceneObject view in viewsForUnlockedHeroes)
        {
            view?.SetActive(owned);
        }
        if (heroState is not null)
        {
            qualityStars?.Get()?.SetNumStars(heroState.GetTier());
        }
        if (portrait is not null)
        {
            portrait.color = owned ? Color.White : Color.Black;
        }
        shownLevel = 0;
        ShowLevel();
    }

    // shown again after a while hidden, so that a hero rescued meanwhile is not drawn locked for a step
    protected override void OnEnable()
    {
        base.OnEnable();
        AskStable();
    }

    protected override void OnFixedUpdate() => AskStable();

    private void AskStable()
    {
        if (hero is null || heroStableService is null)
        {
            return;
        }
        if (heroState is null)
        {
            heroState = heroStableService.GetHeroState(hero);
            if (heroState is null)
            {
                return;
            }
            OnLockStatusChange();
        }
        ShowLevel();
    }

    // written on a change only, so that a steady step makes no text
    private void ShowLevel()
    {
        if (heroState is null || levelLabel is null)
        {
            return;
        }
        int level = heroState.GetLevel();
        if (level == shownLevel)
        {
            return;
        }
        shownLevel = level;
        levelLabel.SetText("Level " + level.ToString(CultureInfo.InvariantCulture));
    }
}
