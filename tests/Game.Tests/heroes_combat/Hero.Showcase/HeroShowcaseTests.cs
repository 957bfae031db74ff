using System;
using Engine.Animation;
using Engine.Scenes;
using Game.Tests.Presentation;
using Hero.Parameter.Interface;
using Hero.Showcase.Implementation;
using Hero.Showcase.Interface;
using Xunit;
using HeroDefinition = Hero.Parameter.Implementation.Hero;

namespace Game.Tests.HeroesCombat;

/// <summary>The shipped hero showcase world's controller on the shipped services; frames are 0.02 s.</summary>
public sealed class HeroShowcaseTests : IDisposable
{
    private readonly ShippedServices game = new();
    private readonly SceneObject world;
    private readonly HeroShowcaseController showcase;

    public HeroShowcaseTests()
    {
        world = game.Blueprint("blueprints/worlds/Hero Showcase World").Instantiate();
        showcase = (HeroShowcaseController)world.GetComponent<HeroShowcaseControllerReference>()!.Get()!;
        game.Step();
    }

    public void Dispose() => game.Dispose();

    private SceneObject anchor => showcase.heroAnchor!.sceneObject;

    private IHero Brannoc() => game.Blueprint("resources/Heroes/Brannoc").Instantiate().GetComponent<IHero>()!;

    private static IHero WithoutShowcase() => new SceneObject("Ottilo").AddComponent<HeroDefinition>();

    /// <summary>Brannoc's showcase stands alone under the anchor and plays: he cheers, then stands at ease; showing him again replaces it.</summary>
    [Fact]
    public void AHeroWithAShowcasePlaysItAlone()
    {
        showcase.ShowHero(Brannoc());
        showcase.ShowHero(Brannoc());
        game.Step();

        Assert.Equal(1, anchor.childCount);
        SceneObject shown = anchor.transform.GetChild(0).sceneObject;
        Assert.Same(showcase.currentShowcase, shown);
        Assert.True(shown.GetComponent<TimelinePlayer>()!.isPlaying);
        Animator animator = shown.Find("Brannoc/Rig")!.GetComponent<Animator>()!;
        Assert.Equal("Cheer", animator.currentStateName);
        game.Step(70);
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// Lirra's and Tamsk's showcases start by themselves when made under the anchor: each steps up with its own move,
    /// cheers, then stands at ease, looping; shown through the controller they stand alone under the anchor.
    /// </summary>
    [Theory]
    [InlineData("Lirra", "Interact")]
    [InlineData("Tamsk", "Throw")]
    public void LirrasAndTamsksShowcasesPlayByThemselves(string hero, string firstMove)
    {
        SceneObject alone = game.Blueprint("blueprints/heroes/" + hero + " Showcase").Instantiate(anchor);
        game.Step();
        Assert.True(alone.GetComponent<TimelinePlayer>()!.isPlaying);
        Animator animator = alone.Find(hero + "/Rig")!.GetComponent<Animator>()!;
        Assert.Equal(firstMove, animator.currentStateName);
        game.Step(60);
        Assert.Equal("Cheer", animator.currentStateName);
        game.Step(90);
        Assert.Equal("Idle", animator.currentStateName);
        game.Step(200);
        Assert.Equal(firstMove, animator.currentStateName);

        showcase.ShowHero(game.Blueprint("resources/Heroes/" + hero).Instantiate().GetComponent<IHero>()!);
        game.Step();
        Assert.Equal(1, anchor.childCount);
        Assert.Equal(hero + " Showcase", showcase.currentShowcase!.name);
        Assert.True(alone.IsDestroyed());
        Assert.Empty(game.errors);
    }

    /// <summary>A hero without a showcase clears what was shown and leaves the anchor empty.</summary>
    [Fact]
    public void AHeroWithoutAShowcaseEmptiesTheAnchor()
    {
        showcase.ShowHero(Brannoc());
        game.Step();
        SceneObject brannoc = anchor.transform.GetChild(0).sceneObject;

        showcase.ShowHero(WithoutShowcase());
        game.Step();

        Assert.Equal(0, anchor.childCount);
        Assert.True(brannoc.IsDestroyed());
        Assert.Null(showcase.currentShowcase);
        Assert.Empty(game.errors);
    }
}
