using Engine.Content;
using Engine.Scenes;
using Hero.Parameter.Interface;
using Lodestar.Foundation.Interface;

namespace Hero.Rescue.Interface;

/// <summary>The presentation of a rescued hero: unlocked, shown under a spotlight, then finished by its end signal or by Skip.</summary>
public interface IHeroRescue
{
    void BeginPresentation(IHero hero);

    /// <summary>Finishes the presentation now; the unlock timeline plays on.</summary>
    void SkipPresentation();

    bool IsHeroPresentationFinished();

    /// <summary>Adds a new rescue to the object carrying this one's hero and service locators.</summary>
    void CopyOnto(SceneObject objectToCopyOnto);

    IHero? GetHero();
}

[ContentType("heroRescueReference")]
public sealed class HeroRescueReference : ComponentReference<IHeroRescue>
{
}

/// <summary>The screen over a rescue: Skip while it plays, then the hero's card and Confirm.</summary>
public interface IUIHeroUnlockScreen
{
    void ShowHeroRescue(IHeroRescue heroRescue);
}
