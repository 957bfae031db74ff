using System;
using System.IO;
using System.Linq;
using Campaign.Mission.Implementation;
using Campaign.Mission.Interface;
using Campaign.World.Implementation;
using Campaign.World.Interface;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Merge.Level.Implementation;
using Lodestar.Merge.Level.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.World.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Onboarding.FeatureUnlock.Implementation;
using Onboarding.FeatureUnlock.Interface;
using UI.HUD.Implementation;
using Xunit;

namespace Game.Tests.UI;

/// <summary>
/// The shipped base HUD over test content: six exploration missions T1-T6, each of two objectives (one Glow Seed
/// merge, two Bramble Tangle clears) on the first mission's level, and two onboarding entries, Home Base → O1
/// Lantern Landing and Test Voyage → T6. A new player has accepted the agreements, so O1's board is loaded.
/// </summary>
public sealed class BaseHUDTests : IDisposable
{
    private const string HUDPath = "UICanvasService/Game Canvas/HUD Layer/HUD";
    private static readonly string[] Missions = ["T1", "T2", "T3", "T4", "T5", "T6"];

    private readonly TempFolder data = new();
    private readonly ContentCopy content = new();
    private readonly HeadlessGame game;

    public BaseHUDTests()
    {
        foreach (string mission in Missions)
        {
            TestMission(mission);
        }
        File.WriteAllText(Path.Combine(content.path, "assets", "features", "Test Voyage.asset.json"), "{ \"type\": \"feature\" }");
        content.Replace("blueprints/ui/HUD.blueprint.json", ShippedExplorationEntries,
            "{ " + string.Join(" }, { ", Missions.Select(m => "\"blueprint\": \"blueprints/campaign/" + m + "\"")) + " }");
        content.Replace("blueprints/ui/HUD.blueprint.json", ShippedOnboardingEntries,
            "\"onboardingMissions\": [ { \"feature\": { \"asset\": \"assets/features/Home Base\" }, \"mission\": { \"blueprint\": \"blueprints/campaign/O1 Lantern Landing\" } },"
            + " { \"feature\": { \"asset\": \"assets/features/Test Voyage\" }, \"mission\": { \"blueprint\": \"blueprints/campaign/T6\" } } ]");
        game = new HeadlessGame(data.path, contentFolder: content.path).Boot();
        game.Click(game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        game.Step(2);
    }

    /// <summary>The entries of the shipped list of exploration missions, which the tests replace with their own.</summary>
    internal const string ShippedExplorationEntries = """
        {
                      "blueprint": "blueprints/campaign/M1 Hollow Banks"
                    },
                    {
                      "blueprint": "blueprints/campaign/M2 Kilnstone Rise"
                    },
                    {
                      "blueprint": "blueprints/campaign/M3 Moth Hollow"
                    },
                    {
                      "blueprint": "blueprints/campaign/M4 Wreckers Cove"
                    },
                    {
                      "blueprint": "blueprints/campaign/M5 Toadmire"
                    },
                    {
                      "blueprint": "blueprints/campaign/M6 The Thornkeep"
                    }
        """;

    /// <summary>The shipped list of onboarding entries, which the tests replace with their own.</summary>
    private const string ShippedOnboardingEntries = """
        "onboardingMissions": [
                    {
                      "feature": {
                        "asset": "assets/features/Home Base"
                      },
                      "mission": {
                        "blueprint": "blueprints/campaign/O2 Reedmarsh"
                      }
                    },
                    { "feature": { "asset": "assets/features/Third Voyage" }, "mission": { "blueprint": "blueprints/campaign/O3 Mothwater Ford" } }
                  ]
        """;

    public void Dispose()
    {
        game.Dispose();
        content.Dispose();
        data.Dispose();
    }

    private IPersistenceService persistence => game.host.content.LoadAsset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator").Get();

    private UIBaseHUD hud => game.FindRoot("Main", "ServiceRegistry")!.Find(HUDPath + "/Base HUD")!.GetComponent<UIBaseHUD>()!;

    private Guid? SavedGuid(string mission) =>
        persistence.GetSingletonState<ICampaignWorldState>()!.TryGetMergeLevelStateGuid(mission, out Guid guid) ? guid : null;

    // a saved level of the mission with the progress given, recorded under its name
    private Guid Save(string mission, params int[] progress)
    {
        MergeLevelState state = (MergeLevelState)persistence.CreateState<MergeLevelState, IMergeLevelState>();
        state.objectiveProgress.AddRange(progress);
        persistence.MutateState(new CampaignWorldController.SetMergeLevelMutator(mission, state.guid));
        return state.guid;
    }

    private void Unlock(string feature) =>
        game.host.content.LoadAsset<FeatureUnlockServiceLocator>("assets/locators/FeatureUnlockServiceLocator").Get()
            .UnlockFeature(game.host.content.LoadAsset<Feature>("assets/features/" + feature));

    /// <summary>
    /// Which mission Explore takes. Saved: "c" a saved level whose objectives are all met (progress above the
    /// required quantity counts), "i" one with an objective short, "u" a GUID that names no state. With free
    /// exploration unlocked, the first mission not complete; before it, the last onboarding entry whose feature
    /// is unlocked; with none taken, every exploration mission is reset and the first one taken.
    /// </summary>
    [Theory]
    [InlineData("none played", "Free Exploration", "", "T1", false)]
    [InlineData("some complete", "Free Exploration", "c c i", "T3", false)]
    [InlineData("one never played between complete ones", "Free Exploration", "c - c", "T2", false)]
    [InlineData("progress beyond the required quantity", "Free Exploration", "C i", "T2", false)]
    [InlineData("an unknown saved state", "Free Exploration", "c u c", "T2", false)]
    [InlineData("all complete", "Free Exploration", "c c c c c c", "T1", true)]
    [InlineData("no onboarding feature", "", "c c i", "T1", true)]
    [InlineData("the first onboarding entry", "Home Base", "c", "O1 Lantern Landing", false)]
    [InlineData("the last unlocked onboarding entry", "Home Base|Test Voyage", "", "T6", false)]
    public void ExploreTakesTheFirstMissionNotCompleteOrTheLastUnlockedOnboardingOne(string road, string unlocked, string saved, string expected, bool reset)
    {
        foreach (string feature in unlocked.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            Unlock(feature);
        }
        string[] marks = saved.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Guid?[] guids = new Guid?[Missions.Length];
        for (int i = 0; i < marks.Length; i++)
        {
            guids[i] = marks[i] switch
            {
                "c" => Save(Missions[i], 1, 2),
                "C" => Save(Missions[i], 3, 5),
                "i" => Save(Missions[i], 1, 1),
                "u" => Record(Missions[i], Guid.NewGuid()),
                _ => null,
            };
        }

        ICampaignMission? chosen = hud.ChooseMission();

        Assert.True(chosen is not null, road);
        Assert.Equal(expected, chosen.GetName());
        for (int i = 0; i < Missions.Length; i++)
        {
            if (reset)
            {
                // every exploration mission's saved level is gone, and so is its entry
                Assert.Null(SavedGuid(Missions[i]));
                Assert.True(guids[i] is not { } old || persistence.GetStateByGUID<IMergeLevelState>(old) is null, road + ": " + Missions[i]);
            }
            else
            {
                Assert.Equal(guids[i], SavedGuid(Missions[i]));
            }
        }
        Assert.Empty(game.errors);
    }

    /// <summary>Explore with every mission complete goes to the campaign world and loads the first one on a fresh board under a new GUID.</summary>
    [Fact]
    public void ExploreAfterEveryMissionIsCompleteLoadsTheFirstFresh()
    {
        Unlock("Free Exploration");
        Guid[] old = Missions.Select(m => Save(m, 1, 2)).ToArray();
        NavigateHome();

        hud.OnTapExploreButton();

        CampaignWorldController campaign = game.FindCampaignWorld();
        Assert.Equal("T1", campaign.GetCurrentMission()!.GetName());
        Assert.Same(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Campaign"), Navigation().GetCurrentVertex());
        Guid fresh = SavedGuid("T1")!.Value;
        Assert.DoesNotContain(fresh, old);
        Assert.Equal(0, persistence.GetStateByGUID<IMergeLevelState>(fresh)!.GetObjectiveProgress(0));
        Assert.All(Missions.Skip(1), m => Assert.Null(SavedGuid(m)));
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// A listed mission whose level is not in the resource folder is reported as the campaign world reports it,
    /// and the player stays in the main world with the last board untouched.
    /// </summary>
    [Fact]
    public void ExploreToAMissionWithoutItsLevelReportsItAndStaysHome()
    {
        Unlock("Free Exploration");
        ((CampaignMission)BlueprintMission("T1")).mergeLevelName = "Nowhere";
        int objects = game.FindCampaignWorld().gridController!.GetObjects().Count;
        NavigateHome();

        hud.OnTapExploreButton();

        Assert.Same(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Home"), Navigation().GetCurrentVertex());
        Assert.Contains(game.errors, e => e.Contains(CampaignWorldController.MissingLevelMessage("Nowhere"), StringComparison.Ordinal));
        Assert.Equal(objects, game.FindCampaignWorld().gridController!.GetObjects().Count);
        Assert.Null(SavedGuid("T1"));
    }

    /// <summary>Voyages opens the campaign menu on its vertex; the menu's close button hides it and goes back home, as Escape does.</summary>
    [Fact]
    public void VoyagesOpensTheCampaignMenuAndItsCloseButtonGoesBackHome()
    {
        NavigateHome();
        SceneObject menu = game.FindRoot("Main", "ServiceRegistry")!.Find("UICanvasService/Game Canvas/Menu Layer/Campaign Menu")!;
        Assert.False(menu.activeSelf);

        game.Click(hud.sceneObject.Find("Voyages Button")!.GetComponent<RectTransform>()!);

        Assert.True(menu.activeSelf);
        Assert.Same(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Campaign Menu"), Navigation().GetCurrentVertex());
        game.Step(2);
        Assert.Equal(["O1 Lantern Landing", "O2 Reedmarsh", "O3 Mothwater Ford", "M1 Hollow Banks", "M2 Kilnstone Rise", "M3 Moth Hollow", "M4 Wreckers Cove", "M5 Toadmire", "M6 The Thornkeep"], menu.GetComponentsInChildren<Campaign.UI.Implementation.UICampaignMissionOption>().Select(o => o.GetMission()!.GetName()));

        game.Click(menu.Find("Panel/Close Button")!.GetComponent<RectTransform>()!);

        Assert.False(menu.activeSelf);
        Assert.Same(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Home"), Navigation().GetCurrentVertex());
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// Heroes opens the hero menu on its vertex over the hero showcase world, with Brannoc, the one owned fighter,
    /// selected and his showcase on the podium; the menu's close button goes back home.
    /// </summary>
    [Fact]
    public void HeroesOpensTheHeroMenuOverTheShowcaseWorldAndItsCloseButtonGoesBackHome()
    {
        NavigateHome();
        SceneObject menu = game.FindRoot("Main", "ServiceRegistry")!.Find("UICanvasService/Game Canvas/Menu Layer/Hero Menu")!;
        Assert.False(menu.activeSelf);

        game.Click(hud.sceneObject.Find("Heroes Button")!.GetComponent<RectTransform>()!);
        game.Step();

        Assert.True(menu.activeSelf);
        Assert.Same(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Hero Menu"), Navigation().GetCurrentVertex());
        IWorld world = game.host.content.LoadAsset<WorldServiceLocator>("assets/locators/WorldServiceLocator").Get().GetCurrentWorld()!;
        Assert.Equal("Hero Showcase World", world.GetName());
        Assert.Equal("Brannoc", menu.GetComponent<global::UI.HeroMenu.Implementation.UIHeroMenu>()!.GetShowcasedHero()!.GetName());
        Assert.Equal("Brannoc Showcase", world.GetSceneObject().GetComponent<Hero.Showcase.Implementation.HeroShowcaseController>()!.currentShowcase!.name);

        game.Click(menu.Find("Details/Close Button")!.GetComponent<RectTransform>()!);

        Assert.False(menu.activeSelf);
        Assert.Same(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Home"), Navigation().GetCurrentVertex());
        Assert.Empty(game.errors);
    }

    /// <summary>A mission name in the save that no mission bears stays in the state through a reset.</summary>
    [Fact]
    public void AResetLeavesTheEntryOfAMissionNoOneBears()
    {
        Guid stranger = Save("Z9 Lost Isle", 1, 2);

        hud.ChooseMission();

        Assert.Equal(stranger, SavedGuid("Z9 Lost Isle"));
        Assert.NotNull(persistence.GetStateByGUID<IMergeLevelState>(stranger));
    }

    private Guid Record(string mission, Guid guid)
    {
        persistence.MutateState(new CampaignWorldController.SetMergeLevelMutator(mission, guid));
        return guid;
    }

    private ICampaignMission BlueprintMission(string name) =>
        Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<CampaignMissionReference>(game.host.content.LoadBlueprint("blueprints/campaign/" + name))!.Get()!;

    private INavigationService Navigation() => game.host.content.LoadAsset<NavigationServiceLocator>("assets/locators/NavigationServiceLocator").Get();

    private void NavigateHome()
    {
        Navigation().GoTo(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Home"));
        game.Step(2);
    }

    private void TestMission(string name) =>
        File.WriteAllText(Path.Combine(content.path, "blueprints", "campaign", name + ".blueprint.json"), $$"""
            { "name": "{{name}}",
              "components": [
                { "type": "campaignMission", "title": "{{name}}", "mergeLevelName": "O1 Lantern Landing",
                  "objectives": [ { "ref": "Merge", "component": "explorationMergeObjective" }, { "ref": "Clear", "component": "explorationMergeObjective" } ] },
                { "type": "campaignMissionReference" } ],
              "children": [
                { "name": "Merge", "components": [ { "type": "explorationMergeObjective", "description": "Merge three Glow Seeds", "mergeEventType": { "asset": "assets/merge-event-types/Combine" }, "quantity": 1, "target": { "blueprint": "resources/Merge Objects/Glow Seed" } } ] },
                { "name": "Clear", "components": [ { "type": "explorationMergeObjective", "description": "Clear two Bramble Tangles", "mergeEventType": { "asset": "assets/merge-event-types/Clear" }, "quantity": 2, "target": { "blueprint": "resources/Merge Objects/Bramble Tangle" } } ] } ] }
            """);
}

/// <summary>The shipped HUD with its base HUD's exploration missions emptied, for a new player who has accepted the agreements.</summary>
public sealed class EmptyExplorationMissionsTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly ContentCopy content = new();

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Reported once, naming the HUD's blueprint and the field, when the base HUD starts in the main world; Explore then
    /// does nothing: the player stays home and no mission's board is recorded.
    /// </summary>
    [Fact]
    public void AnEmptyListIsReportedOnceAndExploreDoesNothing()
    {
        content.Replace("blueprints/ui/HUD.blueprint.json", BaseHUDTests.ShippedExplorationEntries, string.Empty);
        using HeadlessGame game = new HeadlessGame(data.path, contentFolder: content.path).Boot();
        game.Click(game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        INavigationService navigation = game.host.content.LoadAsset<NavigationServiceLocator>("assets/locators/NavigationServiceLocator").Get();
        NavigationVertex home = game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Home");
        Assert.Empty(game.errors);

        navigation.GoTo(home);
        game.Step(3);
        UIBaseHUD hud = game.FindRoot("Main", "ServiceRegistry")!.Find("UICanvasService/Game Canvas/HUD Layer/HUD/Base HUD")!.GetComponent<UIBaseHUD>()!;
        hud.OnTapExploreButton();
        game.Step(3);

        string report = Assert.Single(game.errors);
        Assert.Contains("blueprints/ui/HUD.blueprint.json", report, StringComparison.Ordinal);
        Assert.Contains("explorationMissions", report, StringComparison.Ordinal);
        Assert.Contains(UIBaseHUD.NoExplorationMissionsProblem, report, StringComparison.Ordinal);
        Assert.Same(home, navigation.GetCurrentVertex());
        IPersistenceService persistence = game.host.content.LoadAsset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator").Get();
        Assert.False(persistence.GetSingletonState<ICampaignWorldState>()!.TryGetMergeLevelStateGuid("M1 Hollow Banks", out _));
    }
}
