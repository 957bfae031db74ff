using Engine.Content;
using Hero.Parameter.Interface;
using Hero.Stable.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Foundation.Interface;

namespace UI.HeroMenu.Interface;

/// <summary>Every fighter of the game, owned ones and locked ones in two lists, with the selected one's details and showcase.</summary>
public interface IUIHeroMenu : IUIRootController
{
    /// <summary>The owned heroes by level ascending, then rarity value descending, then name; equal ones keep their order.</summary>
    void SortUnlockedHeroes();

    /// <summary>The locked heroes by rarity value descending, then name; equal ones keep their order.</summary>
    void SortLockedHeroes();

    /// <summary>Both lists, owned first.</summary>
    void SortHeroes();
}

/// <summary>One hero's portrait tile in the hero menu, drawn as a silhouette until the hero is owned.</summary>
public interface IUIHeroOption
{
    IHero? hero { get; }

    void Initialize(IHero hero, IHeroStableService heroStableService);

    void OnLockStatusChange();
}

[ContentType("uiHeroMenuReference")]
public sealed class UIHeroMenuReference : ComponentReference<IUIHeroMenu>
{
}
