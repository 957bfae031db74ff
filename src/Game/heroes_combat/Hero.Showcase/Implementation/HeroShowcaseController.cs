using Engine.Animation;
using Engine.Content;
using Engine.Scenes;
using Hero.Parameter.Interface;
using Hero.Showcase.Interface;

namespace Hero.Showcase.Implementation;

/// <summary>On the hero showcase world: the one showcase under <see cref="heroAnchor"/>, replaced by each <see cref="ShowHero"/>.</summary>
[ContentType("heroShowcaseController")]
public sealed class HeroShowcaseController : Behaviour, IHeroShowcaseController
{
    public Transform? heroAnchor;

    private SceneObject? showcase;

    /// <summary>The showcase playing now, or null.</summary>
    public SceneObject? currentShowcase => showcase.IsDestroyedOrPending() ? null : showcase;

    public void ShowHero(IHero hero)
    {
        showcase = null;
        if (heroAnchor is null)
        {
            return;
        }
        for (int i = heroAnchor.childCount - 1; i >= 0; i--)
        {
            SceneObject child = heroAnchor.GetChild(i).sceneObject;
            // detached first, so that the new showcase is the anchor's only child from this frame on
            child.transform.SetParent(null, false);
            EngineObject.Destroy(child);
        }
        Blueprint? director = hero.GetShowcaseDirector();
        if (director is null)
        {
            return;
        }
        showcase = director.Instantiate(heroAnchor.sceneObject);
        showcase.GetComponent<TimelinePlayer>()?.Play();
    }
}
