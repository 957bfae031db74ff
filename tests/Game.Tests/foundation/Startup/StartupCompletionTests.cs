/*
 * Boots whole headless games and checks the state in which the start-up leaves them: current
 * world, mission board, agreements menu, session number, notice and duration log. Tests about
 * returning players run a first game, accept the agreements by a click, force the save with
 * UpdateSave, and dispose that game before a second one boots over the same data folder. Boot
 * returns only when the start-up has ended, so the assertions after it look at a settled game.
 * Locate reaches services through the locator assets of the given game's content.
 */
using System.Linq;
using Campaign.World.Implementation;
using Engine.Mathematics;
using Lodestar.World.Interface;
using Engine.Scenes;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.SceneLoading.Implementation;
using Lodestar.Session.Interface;
using Lodestar.Startup.Implementation;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Onboarding.FeatureUnlock.Implementation;
using Onboarding.FeatureUnlock.Interface;
using UI.Popup.DurationLogPopup.Implementation;
using UI.VersionUpgrade.Implementation;
using Utility.TransitionCurtain.Interface;
using Xunit;

namespace Game.Tests.Foundation.Startup;

/// <summary>
/// The end of the start-up (the starting world, the tutorial layer, agreements, the start of the game,
/// the notice and the duration log), booted from the shipped "Loader" scene as the program does.
/// </summary>
public sealed class StartupCompletionTests : System.IDisposable
{
    /// <summary>
    /// A cell of the first board that must not be fully lit yet, the counterpart to the lit row
    /// checked beside it.
    /// </summary>
    private static readonly Vector2Int Jetty = new(7, 4);

    private readonly TempFolder data = new();

    /// <summary>
    /// xUnit calls this after the test method has returned, when the games in its using
    /// declarations are already disposed, so the folder goes last.
    /// </summary>
    public void Dispose() => data.Dispose();

    /// <summary>
    /// A new player: the start-up runs to its end in the campaign world with the first mission's board
    /// loaded and lit behind the agreements menu; the game starts only when they are accepted, and the
    /// board is in the save.
    /// </summary>
    [Fact]
    public void A_new_player_s_start_up_ends_with_the_agreements_over_the_lit_first_board_and_starts_on_acceptance()
    {
        using HeadlessGame game = new HeadlessGame(data.path).Boot();
        GameInitializer initializer = game.initializer!;
        Assert.Null(initializer.currentRun!.fault);
        // Compares sequences, so a step that is missing, repeated or out of order in the log fails
        // here.
        Assert.Equal(GameInitializer.StepNames, initializer.currentRun.durationLog.GetEntries().Select(e => e.description));
        Assert.NotNull(Locate<UITransitionCurtainServiceLocator>(game, "UITransitionCurtainServiceLocator").Get().GetCurtain());
        // The progress on the next line is read from a static member with no host argument, so
        // this game's host is made current first.
        game.host.MakeCurrent();
        Assert.Equal(1f, SceneLoader.initializationProgress);
        Assert.Null(game.host.scenes.GetSceneByName("Loader"));

        Assert.Equal("Campaign World", Locate<WorldServiceLocator>(game, "WorldServiceLocator").Get().GetCurrentWorld()!.GetName());
        Assert.Same(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Campaign"), Locate<NavigationServiceLocator>(game, "NavigationServiceLocator").Get().GetCurrentVertex());
        CampaignWorldController campaign = game.FindCampaignWorld();
        Assert.Equal("O1 Lantern Landing", campaign.GetCurrentMission()!.GetName());
        Assert.Equal("O1 Lantern Landing", campaign.GetCurrentMergeLevel()!.GetName());
        // Covers the cells (0, 2) to (4, 2).
        Assert.All(Enumerable.Range(0, 5), x => Assert.True(campaign.floodfillLightMap!.IsFullyLit(new Vector2Int(x, 2))));
        Assert.False(campaign.floodfillLightMap!.IsFullyLit(Jetty));
        Assert.Equal(11, campaign.gridController!.GetObjects().Count);

        UIAcceptAgreementsMenu menu = game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!;
        Assert.Equal("Agreements Layer", menu.sceneObject.parent!.name);
        Assert.False(initializer.hasStartedGame);
        // No session may be counted while the agreements wait; the click below takes the number
        // from 0 to 1.
        Assert.Equal(0, Locate<SessionServiceLocator>(game, "SessionServiceLocator").Get().GetSessionNumber());

        // Click runs three frames, for move, press and release, so the menu has handled it before
        // the next assertion.
        game.Click(menu.acceptButton!.rectTransform);

        Assert.True(initializer.hasStartedGame);
        Assert.Equal(1, Locate<SessionServiceLocator>(game, "SessionServiceLocator").Get().GetSessionNumber());
        Assert.Null(initializer.currentRun.versionUpgradeNotice);
        Assert.Null(game.host.scenes.activeScene.FindComponent<UIDurationLogPopup>());
        // Leaves the saving to the running game: 60 frames of 0.02 s are 1.2 s. No UpdateSave is
        // called here, unlike in the tests that restart.
        game.Step(60);
        string saved = StateFile();
        // The closing brace right after the guid means that the map holds this one mission and
        // nothing else, tied to the very board now on screen.
        Assert.Matches("\"stateGuidsByMissionName\":\\{\"O1 Lantern Landing\":\"" + campaign.mergeLevelController!.mergeLevelStateGuid.ToString("D") + "\"\\}", saved);
        Assert.Contains("\"$type\":\"MergeLevelState\"", saved, System.StringComparison.Ordinal);
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// The first game accepts the agreements under 0.1.0, yet the second, under 0.2.0, must show
    /// the menu again, because the older save was wiped. The notice must be absent until the second
    /// acceptance.
    /// </summary>
    [Fact]
    public void After_a_wiped_save_of_an_older_version_the_notice_follows_the_acceptance()
    {
        using (HeadlessGame first = new HeadlessGame(data.path, "0.1.0").Boot())
        {
            first.Click(first.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
            // Writes the save at once; the game is disposed at the end of this block, and the next
            // one reads only the folder.
            Locate<PersistenceServiceLocator>(first, "PersistenceServiceLocator").Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        }

        using HeadlessGame second = new HeadlessGame(data.path, "0.2.0").Boot();
        UIAcceptAgreementsMenu menu = second.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!;
        Assert.Null(second.initializer!.currentRun!.versionUpgradeNotice);

        second.Click(menu.acceptButton!.rectTransform);

        SceneObject notice = second.initializer.currentRun.versionUpgradeNotice!;
        Assert.Equal("Agreements Layer", notice.parent!.name);
        Assert.True(second.initializer.hasStartedGame);
        second.Click(notice.GetComponent<UIVersionUpgradeNotice>()!.okButton!.rectTransform);
        // OK destroys the notice, whereas closing the duration log only switches its object off.
        Assert.True(notice.IsDestroyed());
    }

    /// <summary>
    /// A returning player starts within the start-up on the board of the save, with no agreements menu, and
    /// sees the duration log only when the debug settings ask for it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_returning_player_starts_within_the_start_up_on_the_saved_board_and_sees_the_duration_log_only_when_asked(bool showLog)
    {
        using ContentCopy content = new ContentCopy().Replace("blueprints/services/DebugSettingsService.blueprint.json",
            "\"showStartupDurationLog\": false", "\"showStartupDurationLog\": " + (showLog ? "true" : "false"));
        // Declared outside the block so that the first board's identity outlives the first game.
        System.Guid firstBoard;
        System.Guid[] firstObjects;
        using (HeadlessGame first = new HeadlessGame(data.path, contentFolder: content.path).Boot())
        {
            first.Click(first.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
            Locate<PersistenceServiceLocator>(first, "PersistenceServiceLocator").Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
            firstBoard = first.FindCampaignWorld().mergeLevelController!.mergeLevelStateGuid;
            firstObjects = ObjectGuids(first.FindCampaignWorld());
        }

        using HeadlessGame second = new HeadlessGame(data.path, contentFolder: content.path).Boot();

        // True straight after Boot, with no click, which sets a returning player apart from a new
        // one.
        Assert.True(second.initializer!.hasStartedGame);
        Assert.False(second.initializer.currentRun!.didVersionUpgrade);
        Assert.Null(second.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>());
        CampaignWorldController campaign = second.FindCampaignWorld();
        // Equal guids show that the saved board was loaded and not an equal one built afresh.
        Assert.Equal(firstBoard, campaign.mergeLevelController!.mergeLevelStateGuid);
        Assert.Equal(firstObjects, ObjectGuids(campaign));
        UIDurationLogPopup? popup = second.host.scenes.activeScene.FindComponent<UIDurationLogPopup>();
        Assert.Equal(showLog, popup is not null);
        if (popup is not null)
        {
            Assert.Equal("Agreements Layer", popup.sceneObject.parent!.name);
            // The text must open with the first step, so entries are shown in the order they ran.
            Assert.StartsWith("Create service registry: <color=", popup.text!.GetText(), System.StringComparison.Ordinal);
            second.Click(popup.closeButton!.rectTransform);
            Assert.False(popup.sceneObject.activeSelf);
        }
        Assert.Empty(second.errors);
    }

    /// <summary>
    /// The first game starts in the campaign as usual and unlocks the feature only after
    /// acceptance. The second must therefore choose its starting world from the saved unlock, and
    /// leave the campaign without a mission or any objects on its grid.
    /// </summary>
    [Fact]
    public void With_the_base_feature_unlocked_the_game_starts_in_the_main_world_not_the_onboarding_mission()
    {
        using (HeadlessGame first = new HeadlessGame(data.path).Boot())
        {
            first.Click(first.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
            Locate<FeatureUnlockServiceLocator>(first, "FeatureUnlockServiceLocator").Get()
                .UnlockFeature(first.host.content.LoadAsset<Feature>("assets/features/Home Base"));
            // Has to follow the unlock, or the save written here would lack it.
            Locate<PersistenceServiceLocator>(first, "PersistenceServiceLocator").Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        }

        using HeadlessGame second = new HeadlessGame(data.path).Boot();

        NavigationVertex? current = Locate<NavigationServiceLocator>(second, "NavigationServiceLocator").Get().GetCurrentVertex();
        Assert.Same(second.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Home"), current);
        Assert.Equal("Main World", Locate<WorldServiceLocator>(second, "WorldServiceLocator").Get().GetCurrentWorld()!.GetName());
        Assert.Null(second.FindCampaignWorld().GetCurrentMission());
        Assert.Empty(second.FindCampaignWorld().gridController!.GetObjects());
        Assert.Empty(second.errors);
    }

    /// <summary>
    /// Sorted so that two boards compare equal whatever order their grids list the objects in.
    /// </summary>
    private static System.Guid[] ObjectGuids(CampaignWorldController campaign) =>
        campaign.gridController!.GetObjects().Select(o => o.GetGuid()).OrderBy(g => g).ToArray();

    /// <summary>
    /// Single throws unless exactly one state file exists, so a stray second one fails the test
    /// too.
    /// </summary>
    private string StateFile() => System.IO.File.ReadAllText(System.IO.Directory.GetFiles(data.path, "state_*.dat").Single());

    /// <summary>
    /// The type and the asset name are given separately and must agree, as neither is derived from
    /// the other.
    /// </summary>
    private static T Locate<T>(HeadlessGame game, string name)
        where T : Engine.Content.DataAsset =>
        game.host.content.LoadAsset<T>("assets/locators/" + name);
}
