using System.Collections.Generic;
using Engine.Scenes;
using Lodestar.DebugSettings.Implementation;
using Lodestar.DebugSettings.Interface;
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
/// The end of the start-up (tutorial layer, agreements, the start of the game, the notice and the
/// duration log), with the work of the services this build lacks stood in for.
/// </summary>
public sealed class StartupCompletionTests : System.IDisposable
{
    private readonly TempFolder data = new();
    private readonly List<string> stoodInFor = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_new_player_sees_the_agreements_and_the_game_starts_only_when_they_are_accepted()
    {
        using HeadlessGame game = new(data.path, missingServiceStandIn: stoodInFor.Add);
        GameInitializer initializer = game.initializer!;
        Assert.Equal(["input service", "world service", "campaign world"], stoodInFor);
        Assert.Equal(7, initializer.currentRun!.durationLog.GetEntries().Count);
        Assert.NotNull(Locate<UITransitionCurtainServiceLocator>(game, "UITransitionCurtainServiceLocator").Get().GetCurtain());
        game.host.MakeCurrent();
        Assert.Equal(1f, SceneLoader.initializationProgress);

        UIAcceptAgreementsMenu menu = game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!;
        Assert.NotNull(menu);
        Assert.False(initializer.hasStartedGame);
        Assert.Equal(0, Locate<SessionServiceLocator>(game, "SessionServiceLocator").Get().GetSessionNumber());

        game.Click(menu.acceptButton!.rectTransform);

        Assert.True(initializer.hasStartedGame);
        Assert.Equal(1, Locate<SessionServiceLocator>(game, "SessionServiceLocator").Get().GetSessionNumber());
        Assert.Null(initializer.currentRun.versionUpgradeNotice);
        Assert.Null(game.host.scenes.activeScene.FindComponent<UIDurationLogPopup>());
        Assert.Empty(game.errors);
    }

    [Fact]
    public void After_a_wiped_save_of_an_older_version_the_notice_follows_the_acceptance()
    {
        using (HeadlessGame first = new(data.path, "0.1.0", stoodInFor.Add))
        {
            first.Click(first.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
            Locate<PersistenceServiceLocator>(first, "PersistenceServiceLocator").Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        }

        using HeadlessGame second = new(data.path, "0.2.0", stoodInFor.Add);
        UIAcceptAgreementsMenu menu = second.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!;
        Assert.Null(second.initializer!.currentRun!.versionUpgradeNotice);

        second.Click(menu.acceptButton!.rectTransform);

        SceneObject notice = second.initializer.currentRun.versionUpgradeNotice!;
        Assert.Equal("Agreements Layer", notice.parent!.name);
        Assert.True(second.initializer.hasStartedGame);
        second.Click(notice.GetComponent<UIVersionUpgradeNotice>()!.okButton!.rectTransform);
        Assert.True(notice.IsDestroyed());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_returning_player_starts_within_the_start_up_and_sees_the_duration_log_only_when_asked(bool showLog)
    {
        using (HeadlessGame first = new(data.path, "0.1.0", stoodInFor.Add))
        {
            first.Click(first.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
            Locate<PersistenceServiceLocator>(first, "PersistenceServiceLocator").Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        }

        // the debug setting is switched inside the start-up, after the registry made it and before the closing actions read it
        using HeadlessGame second = new(data.path, "0.1.0", _ =>
            ((DebugSettingsService)Engine.Hosting.GameHost.Current!.content
                .LoadAsset<DebugSettingsServiceLocator>("assets/locators/DebugSettingsServiceLocator").Get()).showStartupDurationLog = showLog);

        Assert.True(second.initializer!.hasStartedGame);
        Assert.False(second.initializer.currentRun!.didVersionUpgrade);
        Assert.Null(second.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>());
        UIDurationLogPopup? popup = second.host.scenes.activeScene.FindComponent<UIDurationLogPopup>();
        Assert.Equal(showLog, popup is not null);
        if (popup is not null)
        {
            Assert.Equal("Agreements Layer", popup.sceneObject.parent!.name);
            Assert.StartsWith("Create service registry: <color=", popup.text!.GetText(), System.StringComparison.Ordinal);
            second.Click(popup.closeButton!.rectTransform);
            Assert.False(popup.sceneObject.activeSelf);
        }
    }

    [Fact]
    public void With_the_base_feature_unlocked_the_game_starts_in_the_main_world_not_the_onboarding_mission()
    {
        using (HeadlessGame first = new(data.path, "0.1.0", stoodInFor.Add))
        {
            first.Click(first.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
            Locate<FeatureUnlockServiceLocator>(first, "FeatureUnlockServiceLocator").Get()
                .UnlockFeature(first.host.content.LoadAsset<Feature>("assets/features/Home Base"));
            Locate<PersistenceServiceLocator>(first, "PersistenceServiceLocator").Get().UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        }
        stoodInFor.Clear();

        using HeadlessGame second = new(data.path, "0.1.0", stoodInFor.Add);

        Assert.Equal(["input service", "world service"], stoodInFor);
        NavigationVertex? current = Locate<NavigationServiceLocator>(second, "NavigationServiceLocator").Get().GetCurrentVertex();
        Assert.Same(second.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Home"), current);
        Assert.Empty(second.errors);
    }

    private static T Locate<T>(HeadlessGame game, string name)
        where T : Engine.Content.DataAsset =>
        game.host.content.LoadAsset<T>("assets/locators/" + name);
}
