using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Combat.Parameter.Implementation;
using Constants.Interface;
using Engine.Scenes;
using Hero.Event.Interface;
using Hero.Parameter.Interface;
using Hero.Rescue.Implementation;
using Hero.Stable.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Input.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.World.Interface;
using Merge.Game.Implementation;
using Xunit;
using HeroDefinition = Hero.Parameter.Implementation.Hero;

namespace Game.Tests.HeroesCombat;

/// <summary>
/// Lirra's cocoon on the shipped O2 board, tapped on the real services: the close-in on a recording rig, the curtain
/// held until the test lets it fall, and the presentation in the hero unlock world on a manual clock (frames of 0.02 s).
/// </summary>
public sealed class HeroRescueTests : IGameEventListener<IQuestEvent>, IGameEventListener<IHeroEvent>
{
    private readonly List<string> events = new();

    void IGameEventListener<IQuestEvent>.HandleEvent(IQuestEvent gameEvent) => events.Add("quest " + gameEvent.GetSignature().GetKey());

    void IGameEventListener<IHeroEvent>.HandleEvent(IHeroEvent gameEvent) => events.Add("hero " + gameEvent.GetSignature().GetKey() + " " + gameEvent.GetHero()?.GetName());

    /// <summary>
    /// The tap takes both input keys at once and turns the tap boxes off, so a second tap is refused; the rig gets
    /// 0.2 s, the pan above the cocoon, zoom 2.5 and the downward turn; once it settles 1.8 s and zoom 3; once it
    /// settles again 0.2 s, zoom 1.5 and a white curtain of 0.15 s. Behind it the old duration and zoom 0 come
    /// back and the game moves to the hero unlock world; Confirm's switch back to the campaign frees both keys.
    /// </summary>
    [Fact]
    public void TheCloseInCallsTheRigInOrderAndHoldsBothKeysUntilTheWorldSwitch()
    {
        using RescueRig rig = new();
        RecordingRig camera = rig.RecordRig(50f, 45f);
        RecordingCurtain curtain = rig.RecordCurtain();
        IInputController input = rig.GameInput();
        Vector3 at = rig.cocoon.GetSceneObject().transform.position;

        rig.Tap();
        Assert.True(input.GetInteractionLock().IsLocked() && input.GetWorldDragLock().IsLocked());
        Assert.False(rig.TapCollidersOn());
        Assert.False(input.TryTap(rig.cocoon));
        rig.game.Step(20);

        string pan = FormattableString.Invariant($"pan {at.X:0.##} {at.Y + 0.6f:0.##} {at.Z:0.##}");
        string[] settle = ["look", "look", "look", "look"];
        Assert.Equal(
            ["duration 0.2", pan, "zoom to 2.5", "turn 0.657 -0.371 0.657", .. settle, "duration 1.8", "zoom to 3", .. settle, "duration 0.2", "zoom to 1.5"],
            camera.calls);
        Assert.Equal(["curtain #FFFFFFFF 0.15"], curtain.calls);
        Assert.Single(rig.cocoon.GetSceneObject().GetComponentsInChildren<RescueInteractionTransition>());
        Assert.True(input.GetInteractionLock().IsLocked() && input.GetWorldDragLock().IsLocked());

        camera.calls.Clear();
        curtain.Fall();
        Assert.Equal(["duration 0.5", "zoom set 0"], camera.calls);
        Assert.Equal("Hero Unlock World", rig.Locate<WorldServiceLocator>().Get().GetCurrentWorld()!.GetName());
        // taken on the game canvas, the keys are freed by the switch back to the campaign
        Assert.True(input.GetInteractionLock().IsLocked() && input.GetWorldDragLock().IsLocked());
        rig.Screen().OnTapConfirm();
        rig.game.Step();
        Assert.Equal("Campaign World", rig.Locate<WorldServiceLocator>().Get().GetCurrentWorld()!.GetName());
        Assert.False(input.GetInteractionLock().IsLocked() || input.GetWorldDragLock().IsLocked());
        Assert.Empty(rig.game.errors);
    }

    /// <summary>The model stands where the cocoon stood and looks back at the camera along the ground, whatever its pitch and heading.</summary>
    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(50f, 45f)]
    [InlineData(85f, 200f)]
    public void ThePlacedModelFacesTheCameraAlongTheGround(float pitch, float heading)
    {
        using RescueRig rig = new();
        RecordingRig camera = rig.RecordRig(pitch, heading);
        RecordingCurtain curtain = rig.RecordCurtain();
        SceneObject board = rig.cocoon.GetSceneObject();
        SceneObject parent = board.parent!;
        Vector3 at = board.transform.position;
        rig.Tap();
        rig.game.Step(20);
        curtain.Fall();

        SceneObject model = parent.Find("Lirra")!;
        Vector3 f = camera.GetCamera().transform.forward;
        Vector3 towardsCamera = -Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
        Assert.True(Vector3.Distance(at, model.transform.position) < 1e-4f);
        Assert.True(MathF.Abs(model.transform.forward.Y) < 1e-4f, "the model leans: " + model.transform.forward);
        Assert.True(Vector3.Dot(towardsCamera, model.transform.forward) > 0.9999f, $"the model looks along {model.transform.forward}, not {towardsCamera}");
        Assert.NotNull(model.GetComponent<Hero.View.Interface.HeroViewReference>());
    }

    /// <summary>
    /// Behind the curtain Lirra is unlocked inside the presentation: her state, the party's second slot, the quest
    /// event then the hero event, O2's hero objective met; the cocoon has left the grid and its saved placement is gone.
    /// </summary>
    [Fact]
    public void TheUnlockGivesTheStateThePartySlotBothEventsTheObjectiveAndDropsThePlacement()
    {
        using RescueRig rig = new();
        IConstantParametersService constants = rig.Locate<ConstantParametersServiceLocator>().Get();
        IGameEventService bus = rig.Locate<GameEventServiceLocator>().Get();
        bus.AddListener<IQuestEvent>(new QuestEventSignature(constants.GetUnlockHeroQuestEventType()!, []), this);
        bus.AddListener<IHeroEvent>(new HeroEventSignature(constants.GetUnlockRewardHeroEventType()!), this);
        rig.RecordRig(50f, 45f);
        RecordingCurtain curtain = rig.RecordCurtain();
        IPersistenceService persistence = rig.Locate<PersistenceServiceLocator>().Get();
        Guid placement = rig.cocoon.GetGuid();
        Assert.NotNull(persistence.GetStateByGUID<IGridPlacementState>(placement));

        rig.Tap();
        rig.game.Step(20);
        Assert.Empty(events);
        curtain.Fall();
        rig.game.Step();

        IHeroStableService stable = rig.Locate<HeroStableServiceLocator>().Get();
        IHeroState lirra = stable.GetHeroState(rig.Hero("Lirra"))!;
        Assert.Equal(lirra.GetGuid(), stable.GetCampaignParty()!.GetHeroStateGuid(1));
        Assert.Equal(["quest Unlock Hero", "hero Hero Unlock Reward Lirra"], events);
        IMergeLevelState level = persistence.GetStateByGUID<IMergeLevelState>(rig.campaign.mergeLevelController!.mergeLevelStateGuid)!;
        Assert.Equal(1, level.GetObjectiveProgress(2));
        Assert.Null(persistence.GetStateByGUID<IGridPlacementState>(placement));
        Assert.DoesNotContain(rig.campaign.gridController!.GetObjects(), o => o.GetData()?.GetName() == "Lirra Cocoon");
        Assert.True(rig.UnlockWorldRescue().GetHero() == rig.Hero("Lirra"));
        Assert.Empty(rig.game.errors);
    }

    /// <summary>
    /// Skip before the end signal shows the card at the screen's next frame and the end signal then changes nothing;
    /// after the end signal the card is up already and Skip changes nothing. The spotlight comes on at its signal.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SkipOrTheEndSignalShowsTheCardOnce(bool skipFirst)
    {
        using RescueRig rig = new();
        (HeroRescue rescue, UIHeroUnlockScreen screen) = Present(rig, rig.Hero("Lirra"));
        SceneObject heroInfo = screen.heroInfo!, skip = screen.skipButton!;
        SceneObject spotlight = rescue.spotlightVFX!;
        rig.game.Step(20);
        Assert.False(spotlight.activeSelf);
        rig.game.Step(20);
        Assert.True(spotlight.activeSelf);
        Assert.All(spotlight.GetComponentsInChildren<Engine.Rendering.ParticleEffect>(), e => Assert.True(e.isPlaying));
        Assert.False(heroInfo.activeSelf);
        Assert.True(skip.activeSelf);

        if (skipFirst)
        {
            screen.OnTapSkip();
            Assert.False(heroInfo.activeSelf);
            rig.game.Step();
            Assert.True(heroInfo.activeSelf);
            Assert.False(skip.activeSelf);
            Assert.True(screen.heroUnlockInfo!.sceneObject.activeSelf);
            rig.game.Step(200);
        }
        else
        {
            rig.game.Step(160);
            Assert.True(rescue.IsHeroPresentationFinished());
            Assert.True(heroInfo.activeSelf);
            screen.OnTapSkip();
            rig.game.Step();
        }
        Assert.True(heroInfo.activeSelf && !skip.activeSelf && rescue.IsHeroPresentationFinished());
        Assert.True(screen.heroUnlockInfo!.sceneObject.activeSelf);
        Assert.False(screen.villagerUnlockInfo!.sceneObject.activeSelf);
        Assert.Empty(rig.game.errors);
    }

    /// <summary>
    /// Lirra's card shows her name, stars, stats and ability and her one unit type; Tamsk's, shown next in the same
    /// frame, only his own; a fighter without abilities gets a card without the ability row; Ottilo's the Kiln.
    /// </summary>
    [Fact]
    public void EachCardShowsItsOwnHero()
    {
        using RescueRig rig = new();
        GoToUnlockWorld(rig);
        rig.Screen().heroInfo!.SetActive(true);
        UIHeroUnlockInfo card = rig.Screen().heroUnlockInfo!;
        card.Show(rig.Hero("Lirra"));
        Assert.Equal(("Lirra", "Keen Eye", "Ranger"), (Text(card.nameLabel), Text(card.abilityNameLabel), UnitTypes(card)));
        Assert.Equal(("14", "5", "130", "12"), (Text(card.attackStatView!.pointsLabel), Text(card.defenseStatView!.pointsLabel), Text(card.healthStatView!.pointsLabel), Text(card.agilityStatView!.pointsLabel)));
        Assert.NotNull(card.abilityIcon!.sprite);
        Assert.True(card.abilityRow!.activeSelf);

        card.Show(rig.Hero("Tamsk"));
        Assert.Equal(("Tamsk", "Blast Craft", "Sapper"), (Text(card.nameLabel), Text(card.abilityNameLabel), UnitTypes(card)));
        Assert.Equal("18", Text(card.attackStatView!.pointsLabel));

        CombatUnitInfo tamsk = (CombatUnitInfo)rig.Hero("Tamsk").GetCombatUnitInfo()!;
        tamsk.abilities.Clear();
        card.Show(rig.Hero("Tamsk"));
        Assert.False(card.abilityRow!.activeSelf);

        UIVillagerUnlockInfo villager = rig.Screen().villagerUnlockInfo!;
        villager.Show(rig.Hero("Ottilo"));
        Unlock.Implementation.UIUnlockableView preview = Assert.Single(villager.unlockContainer!.sceneObject.GetComponentsInChildren<Unlock.Implementation.UIUnlockableView>());
        Assert.Equal(("Ottilo", "Kiln"), (Text(villager.nameLabel), Text(preview.nameLabel)));
        Engine.Rendering.RenderTexture texture = preview.renderTextureRental!.GetRenderTexture();
        Assert.Equal((256, 256), (texture.width, texture.height));
        Assert.Same(texture, preview.image!.texture);
        Assert.Empty(rig.game.errors);
    }

    /// <summary>A villager's presentation unlocks them without a party slot and ends on their card.</summary>
    [Fact]
    public void AVillagerIsUnlockedWithoutAPartySlotAndGetsTheVillagerCard()
    {
        using RescueRig rig = new();
        IHeroStableService stable = rig.Locate<HeroStableServiceLocator>().Get();
        (HeroRescue rescue, UIHeroUnlockScreen screen) = Present(rig, rig.Hero("Ottilo"));
        Assert.NotNull(stable.GetHeroState(rig.Hero("Ottilo")));
        Assert.Equal(Guid.Empty, stable.GetCampaignParty()!.GetHeroStateGuid(1));
        rescue.SkipPresentation();
        rig.game.Step();
        Assert.True(screen.villagerUnlockInfo!.sceneObject.activeSelf);
        Assert.False(screen.heroUnlockInfo!.sceneObject.activeSelf);
        Assert.Empty(rig.game.errors);
    }

    /// <summary>
    /// A preview gives its stage back once, whatever comes first: hidden then destroyed, or hidden, shown again and
    /// destroyed. A second return would hand the same stage to the next preview while a newer one still shows it.
    /// </summary>
    [Theory]
    [InlineData("destroy")]
    [InlineData("hide, destroy")]
    [InlineData("hide, show, destroy")]
    public void APreviewReturnsItsStageExactlyOnce(string order)
    {
        using RescueRig rig = new();
        GoToUnlockWorld(rig);
        rig.Screen().heroInfo!.SetActive(true);
        UIVillagerUnlockInfo card = rig.Screen().villagerUnlockInfo!;
        card.Show(rig.Hero("Ottilo"));
        Unlock.Implementation.UIUnlockableView old = card.unlockContainer!.sceneObject.GetComponentInChildren<Unlock.Implementation.UIUnlockableView>()!;
        Guid first = old.renderTextureRental!.GetGuid();
        RenderTextures.Interface.IRenderTextureService service = rig.Locate<RenderTextures.Interface.RenderTextureServiceLocator>().Get();
        RenderTextures.Interface.IRenderTextureRental? newer = null;
        foreach (string step in order.Split(", "))
        {
            switch (step)
            {
                case "hide":
                    card.Hide();
                    Assert.Null(old.renderTextureRental);
                    // the returned stage goes to the next preview under the same GUID
                    newer ??= service.RentRenderTexture(256, 256, rig.Hero("Ottilo").TryGetUnlockables(out var u) ? u[0].GetRenderTextureStageObject()! : null!, null);
                    break;
                case "show":
                    card.sceneObject.SetActive(true);
                    break;
                default:
                    EngineObject.Destroy(old.sceneObject);
                    rig.game.Step();
                    break;
            }
        }
        newer ??= service.RentRenderTexture(256, 256, rig.Hero("Ottilo").TryGetUnlockables(out var again) ? again[0].GetRenderTextureStageObject()! : null!, null);
        Assert.Equal(first, newer.GetGuid());
        // the stage the newer preview holds is not handed out a third time
        RenderTextures.Interface.IRenderTextureRental third = service.RentRenderTexture(256, 256, rig.Hero("Ottilo").TryGetUnlockables(out var more) ? more[0].GetRenderTextureStageObject()! : null!, null);
        Assert.NotEqual(newer.GetGuid(), third.GetGuid());
        Assert.Empty(rig.game.errors);
    }

    /// <summary>A cocoon whose rescue names no hero, or a hero without a model, is reported naming its file; the tap changes nothing.</summary>
    [Theory]
    [InlineData("no hero", "The rescue on 'resources/Merge Objects/Lirra Cocoon.blueprint.json' names no hero; nothing was rescued.")]
    [InlineData("no model", "The rescue on 'resources/Merge Objects/Lirra Cocoon.blueprint.json' holds 'Lirra', who has no model; nothing was rescued.")]
    public void ABrokenRescueIsReportedAndTheCocoonStaysTappable(string fault, string report)
    {
        using RescueRig rig = new();
        RecordingRig camera = rig.RecordRig(50f, 45f);
        RescueInteraction interaction = rig.cocoon.GetData()!.GetSceneObject().GetComponent<RescueInteraction>()!;
        if (fault == "no hero")
        {
            interaction.hero = null;
        }
        else
        {
            ((HeroDefinition)rig.Hero("Lirra")).view = null;
        }
        rig.Tap();
        rig.game.Step(5);

        Assert.Equal(report, Assert.Single(rig.game.errors).Split("\n\nFrom object: ")[0].TrimEnd('\n'));
        Assert.True(rig.TapCollidersOn());
        Assert.Empty(camera.calls);
        Assert.False(rig.GameInput().GetInteractionLock().IsLocked());
        Assert.Empty(rig.cocoon.GetSceneObject().GetComponentsInChildren<RescueInteractionTransition>());
    }

    /// <summary>An owned hero, or one without an unlock timeline, gets no timeline and no end signal: only Skip finishes it.</summary>
    [Theory]
    [InlineData("owned")]
    [InlineData("no timeline")]
    public void WithoutAnUnlockTimelineOnlySkipFinishes(string why)
    {
        using RescueRig rig = new();
        IHero hero = rig.Hero(why == "owned" ? "Brannoc" : "Lirra");
        if (why == "no timeline")
        {
            ((HeroDefinition)hero).unlockDirector = null;
        }
        (HeroRescue rescue, UIHeroUnlockScreen screen) = Present(rig, hero);
        rig.game.Step(300);
        Assert.Equal(0, rescue.heroAnchor!.sceneObject.childCount);
        Assert.False(rescue.IsHeroPresentationFinished());
        Assert.False(screen.heroInfo!.activeSelf);
        screen.OnTapSkip();
        rig.game.Step();
        Assert.True(screen.heroInfo!.activeSelf);
        Assert.Empty(rig.game.errors);
    }

    /// <summary>The unlock timeline's camera shot is bound to the unlock world's camera: its drawn view moves in to the shot and back out.</summary>
    [Fact]
    public void TheUnlockTimelineMovesTheDrawnViewToItsShotAndBack()
    {
        using RescueRig rig = new();
        Present(rig, rig.Hero("Lirra"));
        Engine.Rendering.Camera camera = rig.Locate<Lodestar.Camera.Interface.CameraServiceLocator>().Get().GetCurrentCameraController()!.GetCamera();
        Assert.NotNull(camera.GetComponent<Engine.Rendering.CameraBlend>());
        rig.game.Step(100);
        SceneObject shot = rig.UnlockWorldRescue().heroAnchor!.sceneObject.GetChild(0).Find("Shot Camera")!;
        Assert.True(Vector3.Distance(shot.transform.position, camera.viewPosition) < 1e-3f, $"at 2 s the view is drawn from {camera.viewPosition}, not the shot's {shot.transform.position}");
        rig.game.Step(120);
        Assert.Equal(camera.transform.position, camera.viewPosition);
        Assert.Empty(rig.game.errors);
    }

    /// <summary>The hero unlock canvas has an input controller of its own, so Escape on the card goes back to the campaign as Confirm does.</summary>
    [Fact]
    public void EscapeOnTheCardGoesBackToTheCampaign()
    {
        using RescueRig rig = new();
        (HeroRescue rescue, _) = Present(rig, rig.Hero("Lirra"));
        rescue.SkipPresentation();
        rig.game.Step(3);
        rig.game.backend.KeyDown(Engine.Input.Key.Escape);
        rig.game.Step();
        rig.game.backend.KeyUp(Engine.Input.Key.Escape);
        rig.game.Step();
        Assert.Equal("Campaign World", rig.Locate<WorldServiceLocator>().Get().GetCurrentWorld()!.GetName());
        Assert.Empty(rig.game.errors);
    }

    /// <summary>Moves to the hero unlock world as the rescue does and begins the presentation there.</summary>
    private static (HeroRescue rescue, UIHeroUnlockScreen screen) Present(RescueRig rig, IHero hero)
    {
        GoToUnlockWorld(rig);
        HeroRescue rescue = rig.UnlockWorldRescue();
        UIHeroUnlockScreen screen = rig.Screen();
        screen.ShowHeroRescue(rescue);
        rescue.BeginPresentation(hero);
        return (rescue, screen);
    }

    private static void GoToUnlockWorld(RescueRig rig) =>
        rig.Locate<NavigationServiceLocator>().Get().GoTo(rig.Locate<ConstantParametersServiceLocator>().Get().GetHeroUnlockWorldVertex()!);

    private static string Text(Lodestar.UI.Foundation.Implementation.UILabel? label) => label!.GetComponent<Engine.UI.Text>()!.text;

    private static string UnitTypes(UIHeroUnlockInfo card) =>
        string.Join(", ", card.unitTypeContainer!.sceneObject.GetComponentsInChildren<global::UI.Combat.Shared.CombatStatView.Implementation.UICombatUnitTypeView>(includeInactive: true).Select(v => Text(v.nameLabel)));
}
