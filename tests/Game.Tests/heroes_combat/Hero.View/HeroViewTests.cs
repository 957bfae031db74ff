/*
 * Checks hero models and hero definitions from the shipped content: what the hands hold, how
 * timelines and outside directors drive a model, how animator parameters are set, and which names
 * and figures heroes carry. Tests about behaviour get a live model from Model() and advance time
 * with game.Step, where a frame is 0.02 s, so 30 steps are 0.6 s. Tests about data read the
 * definition straight from its blueprint and need no frames. xUnit makes a new instance of the
 * class for each case, so cases do not share a game. Many tests end by checking that the game
 * logged no errors.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Animation;
using Engine.Scenes;
using Game.Tests.Presentation;
using Hero.Parameter.Interface;
using Hero.View.Implementation;
using Hero.View.Interface;
using Lodestar.ParameterRegistry.Interface;
using TweenTracks.Implementation;
using Xunit;
using HeroDefinition = Hero.Parameter.Implementation.Hero;

namespace Game.Tests.HeroesCombat;

/// <summary>Brannoc's shipped model and definition on the shipped services; frames are 0.02 s.</summary>
public sealed class HeroViewTests : IDisposable
{
    private readonly ShippedServices game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A hand holds one thing at its origin, unrotated and at its own size; equipping gives back what it held, detached, and none empties it.</summary>
    [Fact]
    public void TheRightHandHoldsOneThingAndGivesBackWhatItHeld()
    {
        IHeroView view = Model();
        SceneObject hand = view.GetSceneObject().Find("Rig/Right Arm/Right Hand")!;
        SceneObject sword = new("Sword"), axe = new("Axe");
        // The turn and the doubled size differ from the defaults on purpose: the hand has to clear
        // the first and keep the second.
        sword.transform.rotation = MathUtil.FromEuler(0, 40, 0);
        sword.transform.localScale = new Vector3(2f, 2f, 2f);

        Assert.Null(view.EquipRightHand(sword));
        Assert.Same(hand, sword.parent);
        Assert.Equal(Vector3.Zero, sword.transform.localPosition);
        Assert.Equal(Quaternion.Identity, sword.transform.localRotation);
        // lossyScale includes the scale of the parents, so this checks the size in the world, not
        // the local one; the tolerance allows for rounding.
        Assert.True(Vector3.Distance(new Vector3(2f, 2f, 2f), sword.transform.lossyScale) < 1e-4f);

        // Each call returns the previous holding, which must already be without a parent, so the
        // caller can put it elsewhere or destroy it.
        Assert.Same(sword, view.EquipRightHand(axe));
        Assert.Null(sword.parent);
        Assert.Same(hand, axe.parent);
        Assert.Same(axe, view.EquipRightHand(null));
        Assert.Null(axe.parent);
        Assert.Equal(0, hand.childCount);
        // The sword was detached when the axe took its place, so it is free to go into the other
        // hand; null comes back because the left hand was empty.
        Assert.Null(view.EquipLeftHand(sword));
        Assert.Same(view.GetSceneObject().Find("Rig/Left Arm/Left Hand"), sword.parent);
        Assert.Empty(game.errors);
    }

    /// <summary>A timeline plays from its start every time it is given, and its signals reach only the handler given last.</summary>
    [Fact]
    public void EverySignalOfTheTimelineReachesTheHandlerGivenLast()
    {
        IHeroView view = Model();
        TimelineAsset chop = game.Asset<TimelineAsset>("assets/timelines/interact/Chop");
        List<string> first = new(), second = new();

        view.PlayTimeline(chop, signal => first.Add(signal.name));
        // 30 frames are 0.6 s, long enough for the hit signal but not for the end signal.
        game.Step(30);
        Assert.Equal(["Harvest Hit"], first);
        // The second play begins while the first is unfinished. Had it carried on from 0.6 s, the
        // second handler would get only "Harvest End"; getting the hit as well shows that it
        // started over.
        view.PlayTimeline(chop, signal => second.Add(signal.name));
        game.Step(60);

        // The first list must not grow, which shows that the new handler replaced the old one and
        // was not added beside it.
        Assert.Equal(["Harvest Hit"], first);
        Assert.Equal(["Harvest Hit", "Harvest End"], second);
        Animator animator = view.GetSceneObject().GetComponentInChildren<Animator>()!;
        Assert.Equal("Idle", animator.currentStateName);
        Assert.NotNull(animator.GetComponent<AnimationEventHandler>());
    }

    /// <summary>Another player's animator and transform tracks drive the model, and its signals go to the model's own receiver unless an override is given.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADirectorBoundToTheModelDrivesItsAnimatorTransformAndReceiver(bool withOverride)
    {
        IHeroView view = Model();
        // Starts away from the origin so that the move's result can be told apart from an offset.
        // The model ends at (1, 0, 0) and not at (4, 0, 0), so the track sets the position and
        // does not add to it.
        view.GetSceneObject().transform.position = new Vector3(3f, 0f, 0f);
        SignalAsset cue = new() { name = "Cue" };
        TimelinePlayer director = new SceneObject("Director").AddComponent<TimelinePlayer>();
        // Keeps the player still until the model is bound to it; Play starts it explicitly below.
        director.playOnAwake = false;
        director.timeline = new TimelineAsset
        {
            tracks =
            {
                new AnimatorTrack { name = "Pose", clips = { new TimelineClip { duration = 0.2, asset = new AnimatorAsset { play = "Cheer" } } } },
                new MoveTrack { name = "Step", clips = { new TimelineClip { duration = 0.2, asset = new MoveAsset { direction = Vector3.UnitX, distance = 1f } } } },
                new SignalTrack { name = "Cues", signals = { new SignalEmitter { time = 0.1, signal = cue } } },
            },
        };
        SignalReceiver other = new SceneObject("Other").AddComponent<SignalReceiver>();
        List<string> own = new(), overridden = new();
        // Both receivers are listened to in both cases, so the test sees that the signal reached
        // the right one and also that it missed the other.
        view.GetSceneObject().GetComponent<SignalReceiver>()!.signalReceived += s => own.Add(s.name);
        other.signalReceived += s => overridden.Add(s.name);

        view.BindDirector(director, withOverride ? other : null);
        director.Play();
        // past the end of the 0.2 s clips; the cheer lasts 0.8 s
        game.Step(15);

        Assert.True(view.GetSceneObject().GetComponentInChildren<Animator>()!.IsInState("Cheer"));
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), view.GetSceneObject().transform.position) < 1e-4f);
        Assert.Equal(withOverride ? [] : ["Cue"], own);
        Assert.Equal(withOverride ? ["Cue"] : [], overridden);
    }

    /// <summary>Every model's animator knows the names that fights set; once the animator is gone, setting them does nothing.</summary>
    [Fact]
    public void AnimatorParametersAreSetWhileTheAnimatorLivesAndIgnoredAfter()
    {
        IHeroView view = Model();
        // Kept in a variable because it is needed for reading values back and later for destroying
        // it.
        Animator animator = view.GetSceneObject().GetComponentInChildren<Animator>()!;
        view.SetAnimationBool("Combat", true);
        view.SetAnimationFloat("Forward", 0.5f);
        Assert.True(animator.GetBool("Combat"));
        Assert.Equal(0.5f, animator.GetFloat("Forward"));
        foreach (string trigger in new[] { "Hit", "Die", "Cheer" })
        {
            view.SetAnimationTrigger(trigger);
            Assert.True(animator.GetTrigger(trigger));
            // The trigger is cleared after each check, so none is left set when the next name is
            // tried.
            animator.ResetTrigger(trigger);
        }

        EngineObject.Destroy(animator);
        // The frame lets the destruction take effect, so the calls below meet a view whose
        // animator is gone. They must neither throw nor log an error.
        game.Step();
        view.SetAnimationTrigger("Hit");
        view.SetAnimationFloat("Forward", 1f);
        view.SetAnimationBool("Combat", false);
        Assert.Empty(game.errors);
    }

    /// <summary>A hero is named by its display name, or by its definition's object name when that is empty; Brannoc is a rare hero of three stars whose model has a portrait.</summary>
    [Fact]
    public void AHeroIsNamedByItsDisplayNameElseItsObjectName()
    {
        IHero brannoc = BlueprintDefinitions.Get<IHero>(game.Blueprint("resources/Heroes/Brannoc"))!;
        Assert.Equal("Brannoc", brannoc.GetName());
        Assert.Equal((3, "Rare", 2), (brannoc.GetNumStars(), brannoc.GetRarity()!.GetName(), brannoc.GetRarity()!.GetValue()));
        Assert.Equal("#3F7CC0FF", brannoc.GetRarity()!.GetColor().ToHex());
        // Having a stage reference is not enough; it must also resolve to an object.
        Assert.NotNull(BlueprintDefinitions.Get<IHeroView>(brannoc.GetView())!.GetRenderTextureStageObject()?.Get());

        // A definition made in code has no content behind it, so its combat info and rarity are
        // null and its name falls back to the object's name.
        HeroDefinition plain = new SceneObject("Ottilo").AddComponent<HeroDefinition>();
        Assert.Equal("Ottilo", plain.GetName());
        Assert.Null(plain.GetCombatUnitInfo());
        Assert.Null(plain.GetRarity());
        // GetName was already called once, so this also shows that the name is worked out on each
        // call and not remembered.
        plain.displayName = "Ottilo the Potter";
        Assert.Equal("Ottilo the Potter", plain.GetName());
    }

    /// <summary>The rescued fighters are rare, name their own model and carry their combat figures, unit type and ability.</summary>
    [Theory]
    [InlineData("Lirra", 3, 130, 14, 5, 12, 3, "Reed Arrow", "Ranger", "Keen Eye")]
    [InlineData("Tamsk", 4, 170, 18, 8, 6, 2, "Spark Toss", "Sapper", "Blast Craft")]
    public void EachRescuedFighterCarriesItsModelRarityAndCombatFigures(string name, int stars, int health, int attack, int defense, int agility, int range, string action, string unitType, string ability)
    {
        IHero hero = BlueprintDefinitions.Get<IHero>(game.Blueprint("resources/Heroes/" + name))!;
        // The 2 is the value of the "Rare" rarity, as checked for Brannoc, and is the same for
        // both fighters although their stars differ.
        Assert.Equal((name, stars, 2), (hero.GetName(), hero.GetNumStars(), hero.GetRarity()!.GetValue()));
        IHeroView model = BlueprintDefinitions.Get<IHeroView>(hero.GetView())!;
        Assert.NotNull(model.GetRenderTextureStageObject()?.Get());
        Assert.NotNull(model.GetSceneObject().Find("Rig/Right Arm/Right Hand"));

        Combat.Parameter.Interface.ICombatUnitInfo info = hero.GetCombatUnitInfo()!;
        Assert.Equal(name, info.GetName());
        // The combat info must point to the very same blueprint as the hero, so that both lead to
        // one model.
        Assert.Same(hero.GetView(), info.GetView());
        Assert.Equal((health, attack, defense, agility, range), (info.GetHealth(), info.GetAttack(), info.GetBaseDefense(), info.GetBaseAgility(), info.GetRange()));
        // Comparing whole lists also fixes the count: an extra action, unit type or ability would
        // fail here.
        Assert.Equal([action], info.GetActions().Select(a => a.GetName()));
        Assert.Equal([unitType], info.GetUnitTypes().Select(t => t.GetName()));
        Assert.Equal([ability], info.GetAbilities().Select(a => a.GetName()));
        Assert.NotNull(info.GetUnitTypes()[0].GetIconSprite());
        Assert.NotNull(info.GetAbilities()[0].GetIconSprite());
        Assert.Empty(game.errors);
    }

    /// <summary>The board views scene shows Brannoc standing and held mid-swing with each tool in his right hand.</summary>
    [Theory]
    [InlineData("Brannoc", null, "Idle")]
    [InlineData("Brannoc Chopping", "Hatchet", "Chop")]
    [InlineData("Brannoc Throwing", "Spark Jar", "Throw")]
    [InlineData("Brannoc Hammering", "Mallet", "Hammer")]
    public void TheBoardViewsSceneShowsBrannocWithEachTool(string cell, string? tool, string state)
    {
        game.host.scenes.LoadScene("Board Views");
        game.Step(3);

        SceneObject model = game.host.scenes.activeScene.FindRoot("Right")!.Find("Heroes/" + cell + "/Model")!;
        SceneObject hand = model.Find("Rig/Right Arm/Right Hand")!;
        // The child count is checked first because the plain Brannoc holds nothing; an empty hand
        // gives null, which matches the null tool of that row.
        Assert.Equal(tool, hand.childCount > 0 ? hand.GetChild(0).name : null);
        Assert.True(model.GetComponentInChildren<Animator>()!.IsInState(state));
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// Makes a new Brannoc on each call and runs one frame before handing out the view, which is
    /// reached through the reference component on the model's root.
    /// </summary>
    private IHeroView Model()
    {
        SceneObject made = game.Blueprint("blueprints/heroes/Brannoc Model").Instantiate();
        game.Step();
        return made.GetComponent<HeroViewReference>()!.Get()!;
    }
}
