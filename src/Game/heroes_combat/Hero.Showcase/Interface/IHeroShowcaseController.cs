using Engine.Content;
using Hero.Parameter.Interface;
using Lodestar.Foundation.Interface;

namespace Hero.Showcase.Interface;

/// <summary>Plays a hero's showcase in the hero showcase world, for the hero menu.</summary>
public interface IHeroShowcaseController
{
    /// <summary>Clears the podium and plays the hero's showcase timeline there; a hero without one leaves it empty.</summary>
    void ShowHero(IHero hero);
}

[ContentType("heroShowcaseControllerReference")]
public sealed class HeroShowcaseControllerReference : ComponentReference<IHeroShowcaseController>
{
}
