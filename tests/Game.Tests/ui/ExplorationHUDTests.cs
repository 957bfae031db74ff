using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Campaign.World.Implementation;
using Campaign.World.Interface;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Foundation.Implementation;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Merge.Level.Implementation;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.Doober.Implementation;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.DialogueBox.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Lodestar.World.Interface;
using Onboarding.FeatureUnlock.Implementation;
using Onboarding.FeatureUnlock.Interface;
using Lodestar.Tutorials.Implementation;
using UI.HUD.Implementation;
using Xunit;

namespace Game.Tests.UI;

/// <summary>
/// The shipped HUD's two sub-HUDs for a new player who has accepted the agreements, so O1 Lantern Landing is
/// loaded in the campaign world.
/// </summary>
public sealed class ExplorationHUDTests : IDisposable
{
    private const string HUDPath = "UICanvasService/Game Canvas/HUD Layer/HUD";

    private readonly TempFolder data = new();
    private readonly HeadlessGame game;

    public ExplorationHUDTests()
    {
        game = new HeadlessGame(data.path).Boot();
        game.Click(game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        game.Step(2);
    }

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    private SceneObject HUD => game.FindRoot("Main", "ServiceRegistry")!.Find(HUDPath)!;

    private UIExplorationHUD exploration => HUD.Find("Exploration HUD")!.GetComponent<UIExplorationHUD>()!;

    private UIExplorationObjectiveWidget widget => exploration.objectiveWidget!;

    private UIExplorationObjective view => widget.objectiveView!;

    private T Locate<T>(string locator)
        where T : DataAsset => game.host.content.LoadAsset<T>("assets/locators/" + locator);

    private IPersistenceService persistence => Locate<PersistenceServiceLocator>("PersistenceServiceLocator").Get();

    private MergeLevelState LevelState(string mission) =>
        persistence.GetSingletonState<ICampaignWorldState>()!.TryGetMergeLevelStateGuid(mission, out Guid guid)
            ? (MergeLevelState)persistence.GetStateByGUID<Lodestar.Merge.Level.Interface.IMergeLevelState>(guid)!
            : throw new InvalidOperationException(mission + " has no saved level");

    private static string TextOf(UILabel? label) => label!.GetText();

    private static float AlphaOf(UILabel? label) => label!.GetComponent<Text>()!.color.a;

    /// <summary>
    /// O1's first objective top-centre, "Merge three Glow Seeds" at "0 / 1"; the three tool counters for the constants'
    /// axe, pickaxe and hammer items, each showing 0 and drawing that tool's reward icons; Return tagged for the tutorial,
    /// the base HUD hidden and the mission-complete banner hidden.
    /// </summary>
    [Fact]
    public void TheCampaignHUDShowsTheFirstObjectiveAndThreeEmptyToolCounters()
    {
        Assert.Equal("O1 Lantern Landing", exploration.GetMission()!.GetName());
        Assert.Equal(("Merge three Glow Seeds", "0 / 1"), (TextOf(view.descriptionLabel), TextOf(view.progressLabel)));
        Assert.Equal(0, widget.currentObjectiveIndex);
        UIToolCounter[] counters = [exploration.axeCounter!, exploration.drillCounter!, exploration.hammerCounter!];
        Assert.Equal(["Hatchet", "Spark Jar", "Mallet"], counters.Select(c => c.GetTool()!.GetName()));
        Assert.All(counters, c => Assert.Equal("0", TextOf(c.itemStackIcon!.quantityLabel)));
        Assert.Equal(["Hatchet", "Spark Jar", "Mallet"], counters.Select(c => c.GetComponent<UIDooberMagnet>()!.GetDooberCategory()));
        Assert.Equal(["return button"], HUD.Find("Exploration HUD/Return Button")!.GetComponent<TutorialTarget>()!.tags);
        Assert.Equal(["explore button"], HUD.Find("Base HUD/Explore Button")!.GetComponent<TutorialTarget>()!.tags);
        Assert.False(HUD.Find("Base HUD")!.activeSelf);
        Assert.False(HUD.Find("Exploration HUD/Mission Complete")!.activeSelf);

        // top-centre, 420 x 72, under the row of counters and clear of the board's far end
        Rect placed = widget.GetComponent<RectTransform>()!.GetScreenRect();
        Rect timber = HUD.Find("Counters/Timber")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal((640f, 420f, 72f), (placed.center.X, placed.width, placed.height));
        Assert.True(placed.yMax < timber.yMin, placed + " against the counters' row " + timber);
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// The exploration HUD only in the campaign world, the base HUD only in the main world, neither elsewhere; the
    /// counters stay wherever the game's canvas is drawn (the combat and hero unlock worlds draw their own).
    /// </summary>
    [Theory]
    [InlineData("Home", "Main World", false, true, true)]
    [InlineData("Campaign", "Campaign World", true, false, true)]
    [InlineData("Combat", "Combat World", false, false, false)]
    [InlineData("Hero Unlock", "Hero Unlock World", false, false, false)]
    [InlineData("Hero Showcase", "Hero Showcase World", false, false, true)]
    public void EachWorldShowsItsOwnSubHUD(string vertex, string world, bool exploring, bool atHome, bool gameCanvas)
    {
        Locate<NavigationServiceLocator>("NavigationServiceLocator").Get().GoTo(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/" + vertex));
        game.Step(2);

        Assert.Equal(world, Locate<WorldServiceLocator>("WorldServiceLocator").Get().GetCurrentWorld()!.GetName());
        Assert.Equal((exploring, atHome), (HUD.Find("Exploration HUD")!.activeInHierarchy, HUD.Find("Base HUD")!.activeInHierarchy));
        Assert.Equal(gameCanvas, HUD.Find("Counters")!.activeInHierarchy);
    }

    /// <summary>Explore's ring pulses in the main world: its scale follows the oscillator within its range, and the glow's alpha with it.</summary>
    [Fact]
    public void TheExploreRingPulses()
    {
        Locate<NavigationServiceLocator>("NavigationServiceLocator").Get().GoTo(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Home"));
        game.Step(2);
        UIRingCTA ring = HUD.Find("Base HUD/Explore Button/Ring")!.GetComponent<UIRingCTA>()!;
        List<(float scale, float alpha)> seen = new();
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            seen.Add((ring.ring!.transform.localScale.X, ring.glow!.color.a));
        }

        Assert.All(seen, s => Assert.InRange(s.scale, 0.92f - 1e-4f, 1.08f + 1e-4f));
        Assert.True(seen.Max(s => s.scale) - seen.Min(s => s.scale) > 0.08f, "the ring does not pulse");
        // the glow's alpha is its start alpha times the same value
        float startAlpha = seen[0].alpha / seen[0].scale;
        Assert.All(seen, s => Assert.Equal(startAlpha * s.scale, s.alpha, 3));
    }

    /// <summary>
    /// With no saved level for the loaded mission the HUD shows nothing and looks again every frame; the objectives
    /// appear once the level state is recorded.
    /// </summary>
    [Fact]
    public void TheObjectivesAppearOnceTheMissionsLevelStateIsRecorded()
    {
        Guid saved = LevelState("O1 Lantern Landing").guid;
        persistence.MutateState(new CampaignWorldController.SetMergeLevelMutator("O1 Lantern Landing", Guid.Empty));
        exploration.sceneObject.SetActive(false);
        exploration.sceneObject.SetActive(true);
        game.Step(3);
        Assert.Null(exploration.GetMission());

        persistence.MutateState(new CampaignWorldController.SetMergeLevelMutator("O1 Lantern Landing", saved));
        game.Step();

        Assert.Equal("O1 Lantern Landing", exploration.GetMission()!.GetName());
        Assert.Equal(saved, exploration.GetMergeLevelState()!.GetGuid());
        Assert.Equal("Merge three Glow Seeds", TextOf(view.descriptionLabel));
    }

    /// <summary>
    /// M1 played to its end, then Explore again: every exploration mission is reset and M1 loads fresh; back in the
    /// campaign world the HUD and the objective view read the fresh board, not the one they read before.
    /// </summary>
    [Fact]
    public void AMissionResetAndLoadedFreshShowsItsFreshProgress()
    {
        Locate<FeatureUnlockServiceLocator>("FeatureUnlockServiceLocator").Get().UnlockFeature(game.host.content.LoadAsset<Feature>("assets/features/Free Exploration"));
        UIBaseHUD baseHUD = HUD.Find("Base HUD")!.GetComponent<UIBaseHUD>()!;
        // M1 the only voyage, so that with it complete every voyage is
        baseHUD.explorationMissions = [game.host.content.LoadBlueprint("blueprints/campaign/M1 Hollow Banks")];
        exploration.ReturnToBase();
        game.Step(2);
        baseHUD.OnTapExploreButton();
        game.Step(2);
        MergeLevelState first = LevelState("M1 Hollow Banks");
        Assert.Same(first, exploration.GetMergeLevelState());
        // every objective met
        first.objectiveProgress.Clear();
        first.objectiveProgress.AddRange([1, 2, 1]);
        game.Step(2);
        exploration.ReturnToBase();
        game.Step(2);

        baseHUD.OnTapExploreButton();
        game.Step(2);

        MergeLevelState fresh = LevelState("M1 Hollow Banks");
        Assert.NotEqual(first.guid, fresh.guid);
        Assert.Same(fresh, exploration.GetMergeLevelState());
        Assert.Equal(0, widget.currentObjectiveIndex);
        Assert.Equal(("Grow a Lantern Bloom (it shines after your next clear)", "0 / 1"), (TextOf(view.descriptionLabel), TextOf(view.progressLabel)));
        Assert.False(widget.allObjectivesCompletedView!.activeSelf);
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// The widget starts at the first objective not met; when the current one is met it fades out over 1/1.5 s,
    /// shows the next one faded, pauses 0.5 s and fades back in; after the last, only the all-completed view shows.
    /// </summary>
    [Fact]
    public void TheWidgetFadesToTheNextObjectiveAndEndsAllCompleted()
    {
        MergeLevelState state = LevelState("O1 Lantern Landing");
        state.objectiveProgress.AddRange([1, 0, 0]);
        widget.ShowObjectives(exploration.GetMission()!.GetObjectives(), state);
        Assert.Equal(1, widget.currentObjectiveIndex);
        Assert.Equal("Clear two Bramble Tangles", TextOf(view.descriptionLabel));

        state.objectiveProgress[1] = 2;
        List<(double time, float alpha, int index, bool transitioning)> seen = new();
        for (int frame = 1; frame <= 120; frame++)
        {
            game.Step();
            seen.Add((frame * 0.02, AlphaOf(view.descriptionLabel), widget.currentObjectiveIndex, widget.isTransitioningToNextObjective));
        }

        // fading out, the index moves once alpha reaches 0 (about 0.67 s), then 0.5 s at 0, then about 0.67 s back to 1
        (double time, float alpha, int index, bool transitioning) moved = seen.First(s => s.index == 2);
        Assert.InRange(moved.time, 0.62, 0.76);
        Assert.Equal(0f, moved.alpha);
        Assert.All(seen.Where(s => s.index == 1).Skip(5), s => Assert.True(s.alpha < 1f));
        Assert.All(seen.Where(s => s.time > moved.time + 0.02 && s.time < moved.time + 0.46), s => Assert.Equal(0f, s.alpha));
        (double time, float alpha, int index, bool transitioning) ended = seen.First(s => s.time > moved.time && !s.transitioning);
        Assert.InRange(ended.time - moved.time, 1.1, 1.26);
        Assert.Equal(1f, seen[^1].alpha);
        Assert.Equal("Light the old jetty", TextOf(view.descriptionLabel));
        Assert.False(widget.allObjectivesCompletedView!.activeSelf);

        // the last objective met: out it fades with the background, and only the all-completed view stays
        float background = widget.background!.color.a;
        state.objectiveProgress[2] = 1;
        game.Step(60);
        Assert.Equal(3, widget.currentObjectiveIndex);
        Assert.True(widget.allObjectivesCompletedView!.activeSelf);
        Assert.Equal((0f, 0f), (AlphaOf(view.descriptionLabel), widget.background.color.a));
        Assert.True(background > 0f);

        // shown again for a level whose objectives are all met: the all-completed view alone at once
        widget.ShowObjectives(exploration.GetMission()!.GetObjectives(), state);
        Assert.Equal((3, true, 0f), (widget.currentObjectiveIndex, widget.allObjectivesCompletedView.activeSelf, AlphaOf(view.progressLabel)));
    }

    /// <summary>Progress beyond the required quantity shows the required quantity, a full bar and the complete colour; below it, the incomplete colour.</summary>
    [Fact]
    public void ProgressAboveTheRequiredQuantityShowsAFullBarInTheCompleteColour()
    {
        MergeLevelState state = LevelState("O1 Lantern Landing");
        view.SetElement(exploration.GetMission()!.GetObjectives()[1]);
        state.objectiveProgress.AddRange([0, 1]);
        game.Step();
        Assert.Equal(("1 / 2", 0.5f), (TextOf(view.progressLabel), view.progressBar!.ratio));
        Assert.Equal(view.incompleteColor, view.progressBarFill!.color);

        state.objectiveProgress[1] = 7;
        game.Step();

        Assert.Equal(("2 / 2", 1f), (TextOf(view.progressLabel), view.progressBar.ratio));
        Assert.Equal(view.completeColor, view.progressBarFill.color);
    }

    /// <summary>
    /// Hatchets falling 5 → 2 rise from the counter as a red "-3" on the floating-text layer, and the count flashes red
    /// to white over 0.3 s; rising 2 → 5 only changes the count.
    /// </summary>
    [Fact]
    public void AToolCountThatFallsShowsTheLossInRedAndARiseOnlyTheCount()
    {
        IInventory inventory = Locate<PlayerInventoryServiceLocator>("PlayerInventoryServiceLocator").Get().GetInventory();
        UIToolCounter hatchets = exploration.axeCounter!;
        Set(inventory, 5);
        game.Step();
        Assert.Equal("5", TextOf(hatchets.itemStackIcon!.quantityLabel));
        Assert.Empty(LossTexts());

        Set(inventory, 2);
        game.Step();
        Assert.Equal("2", TextOf(hatchets.itemStackIcon.quantityLabel));
        Text loss = Assert.Single(LossTexts());
        Assert.Equal("-3", loss.text);
        Assert.Equal((1f, 0f, 0f), (loss.color.r, loss.color.g, loss.color.b));
        Color flashed = hatchets.itemStackIcon.quantityLabel!.GetComponent<Text>()!.color;
        Assert.True(flashed.r == 1f && flashed.g < 0.2f && flashed.b < 0.2f, flashed.ToString());
        game.Step(8);
        Color midway = hatchets.itemStackIcon.quantityLabel.GetComponent<Text>()!.color;
        Assert.True(midway.g > flashed.g && midway.g < 1f, midway.ToString());
        game.Step(10);
        Assert.Equal(Color.White, hatchets.itemStackIcon.quantityLabel.GetComponent<Text>()!.color);

        Set(inventory, 5);
        game.Step(2);
        Assert.Equal("5", TextOf(hatchets.itemStackIcon.quantityLabel));
        Assert.Single(LossTexts());
        Assert.Equal(Color.White, hatchets.itemStackIcon.quantityLabel.GetComponent<Text>()!.color);
        Assert.Empty(game.errors);
    }

    /// <summary>The mission-complete banner shows once every objective is met, and hides while a dialogue shows; the shipped box before any dialogue counts as none.</summary>
    [Fact]
    public void TheCompletionBannerWaitsForTheDialogueToEnd()
    {
        SceneObject banner = HUD.Find("Exploration HUD/Mission Complete")!;
        Assert.NotNull(exploration.dialogueBoxServiceLocator);
        MergeLevelState state = LevelState("O1 Lantern Landing");
        state.objectiveProgress.AddRange([1, 2]);
        game.Step();
        Assert.False(banner.activeSelf);

        state.objectiveProgress.Add(1);
        game.Step();
        Assert.True(banner.activeSelf);

        StandInDialogueBox box = InstallStandInDialogueBox();
        exploration.dialogueBoxServiceLocator = new UIDialogueBoxServiceLocator { name = "Stand-in Dialogue", serviceClass = typeof(StandInDialogueBox) };
        box.showing = true;
        game.Step();
        Assert.False(banner.activeSelf);

        box.showing = false;
        game.Step();
        Assert.True(banner.activeSelf);
    }

    private static void Set(IInventory inventory, int quantity)
    {
        inventory.SetQuantity("Hatchet", quantity);
        inventory.SetVisibleQuantity("Hatchet", quantity);
    }

    private IEnumerable<Text> LossTexts() =>
        game.FindRoot("Main", "ServiceRegistry")!.Find("UICanvasService/Game Canvas/Floating Text Layer")!
            .GetComponentsInChildren<Text>(true).Where(t => t.text.StartsWith('-') && !t.IsDestroyedOrPending());

    // a stand-in whose showing flag the test sets joins the registry's services by reflection, as no content names it
    private StandInDialogueBox InstallStandInDialogueBox()
    {
        ServiceRegistry registry = ServiceRegistry.GetInstance()!;
        StandInDialogueBox box = new SceneObject("Stand-in Dialogue").AddComponent<StandInDialogueBox>();
        var byType = (Dictionary<Type, Service>)typeof(ServiceRegistry).GetField("servicesByType", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(registry)!;
        byType[typeof(StandInDialogueBox)] = box;
        return box;
    }

    private sealed class StandInDialogueBox : Service, IUIDialogueBoxService
    {
        public bool showing;

        public void ShowDialogue(IReadOnlyList<UIDialogueUnitSequence> dialogueUnitSequences, Action? onDialogueFinish)
        {
        }

        public void ShowDialogue(UIDialogueUnitSequence dialogueUnitSequence, Action? onDialogueFinish)
        {
        }

        public bool IsShowingDialogue() => showing;
    }
}
