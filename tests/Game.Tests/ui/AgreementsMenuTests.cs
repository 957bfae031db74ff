using System.Linq;
using System;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Legal.Parameters.Implementation;
using Lodestar.Legal.Parameters.Interface;
using Lodestar.Legal.State.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The shipped agreements menu on the game's canvas, clicked with scripted pointer input.</summary>
public sealed class AgreementsMenuTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly HeadlessGame game;
    private readonly UIAcceptAgreementsMenu menu;
    private int startedGames;

    public AgreementsMenuTests()
    {
        // the start-up's own menu lies below this one, which is made later on the same layer and takes the clicks
        game = new HeadlessGame(data.path).Boot();
        UICanvasLayerLocator agreements = game.host.content.LoadAsset<UICanvasLayerLocator>("assets/layer-locators/Agreements");
        SceneObject made = game.host.content.LoadBlueprint("blueprints/ui/Agreements Menu").Instantiate(agreements.Get()!.GetRectTransform()!.sceneObject);
        menu = made.GetComponent<UIAcceptAgreementsMenu>()!;
        // as the start-up's callback does, the game starts by beginning sessions, which records the install
        menu.Show(() =>
        {
            startedGames++;
            game.host.content.LoadAsset<SessionServiceLocator>("assets/locators/SessionServiceLocator").Get().BeginTrackingSessions();
        });
        game.Step(2);
    }

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    [Fact]
    public void Accepting_records_it_in_the_save_starts_the_game_once_and_removes_the_menu()
    {
        ILegalStateService legal = game.host.content.LoadAsset<LegalStateServiceLocator>("assets/locators/LegalStateServiceLocator").Get();
        Assert.False(legal.HasAcceptedAgreements());
        RectTransform accept = menu.acceptButton!.rectTransform;

        game.Click(accept);
        game.Click(accept);

        Assert.True(legal.HasAcceptedAgreements());
        Assert.Equal(1, startedGames);
        Assert.True(menu.IsDestroyed());
        IPersistenceService persistence = game.host.content.LoadAsset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator").Get();
        persistence.UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        using HeadlessGame again = new HeadlessGame(data.path).Boot();
        Assert.True(again.host.content.LoadAsset<LegalStateServiceLocator>("assets/locators/LegalStateServiceLocator").Get().HasAcceptedAgreements());
    }

    /// <summary>
    /// Escape over the agreements offers to quit in front of them: the popup is drawn after the agreements
    /// layer and takes the click on its Cancel, which closes it and leaves the agreements waiting.
    /// </summary>
    [Fact]
    public void Escape_on_the_agreements_shows_the_quit_popup_in_front_and_Cancel_returns_to_them()
    {
        game.backend.KeyDown(Engine.Input.Key.Escape);
        game.Step();
        game.backend.KeyUp(Engine.Input.Key.Escape);
        game.Step(2);

        global::UI.Popup.QuitPopup.Implementation.UIQuitPopup quit = game.host.scenes.activeScene.FindComponent<global::UI.Popup.QuitPopup.Implementation.UIQuitPopup>()!;
        Assert.True(quit.sceneObject.activeInHierarchy);
        SceneObject agreementsLayer = menu.sceneObject.parent!;
        Assert.Same(agreementsLayer.parent, quit.sceneObject.parent);
        Assert.True(quit.sceneObject.siblingIndex > agreementsLayer.siblingIndex);

        game.Click(quit.cancelButton!.rectTransform);

        Assert.False(quit.sceneObject.activeInHierarchy);
        Assert.False(game.host.isQuitting);
        Assert.True(menu.sceneObject.activeInHierarchy);
        Assert.False(game.host.content.LoadAsset<LegalStateServiceLocator>("assets/locators/LegalStateServiceLocator").Get().HasAcceptedAgreements());
        Assert.Empty(game.errors);
    }

    [Fact]
    public void The_links_open_the_configured_secure_addresses_in_the_browser()
    {
        game.Click(menu.termsOfServiceButton!.rectTransform);
        game.Click(menu.privacyPolicyButton!.rectTransform);

        Assert.Equal(["https://tidewander.example/terms.html", "https://tidewander.example/tidewander.html"], game.browser.opened);
        Assert.Equal(0, startedGames);
        Assert.False(menu.IsDestroyed());
    }

    /// <summary>
    /// Where no browser can be opened the panel names the page's address for six seconds and then clears;
    /// the log keeps the device's line. A second link in the meantime replaces the notice and starts its time again.
    /// </summary>
    [Fact]
    public void A_link_no_browser_can_open_shows_its_address_on_the_panel_for_six_seconds()
    {
        game.browser.canOpen = false;
        Assert.Null(menu.GetNotice());

        game.Click(menu.termsOfServiceButton!.rectTransform);
        Assert.Equal(UIAcceptAgreementsMenu.NoBrowserNotice("terms of service", "https://tidewander.example/terms.html"), menu.GetNotice());
        Assert.Contains(game.warnings, w => w.StartsWith("Could not open 'https://tidewander.example/terms.html'", StringComparison.Ordinal));
        game.Step(200);
        game.Click(menu.privacyPolicyButton!.rectTransform);
        string privacy = UIAcceptAgreementsMenu.NoBrowserNotice("privacy policy", "https://tidewander.example/tidewander.html");
        Assert.Equal(privacy, menu.GetNotice());
        Assert.Contains("https://tidewander.example/tidewander.html", menu.noticeText!.text, StringComparison.Ordinal);

        // 0.02 s frames: the notice stands through 5.9 s and is gone just after 6
        game.Step(294);
        Assert.Equal(privacy, menu.GetNotice());
        game.Step(8);
        Assert.Null(menu.GetNotice());
        Assert.False(menu.IsDestroyed());
        Assert.Equal(0, startedGames);
        Assert.Empty(game.errors);
    }

    [Fact]
    public void A_link_a_browser_opens_shows_no_notice()
    {
        game.Click(menu.termsOfServiceButton!.rectTransform);
        Assert.Null(menu.GetNotice());
    }

    [Theory]
    [InlineData("http://tidewander.example/terms.html", "the scheme 'http' is not https")]
    [InlineData("file:///etc/passwd", "the scheme 'file' is not https")]
    [InlineData("", "the address is empty")]
    [InlineData("https://tidewander.example/terms of service.html", "the address contains a space (U+0020) at position 33")]
    [InlineData("tidewander.example/terms.html", "the address is not absolute")]
    public void A_link_that_is_not_an_absolute_https_address_opens_nothing_and_says_why(string configured, string reason)
    {
        LegalParametersService parameters = (LegalParametersService)game.host.content.LoadAsset<LegalParametersServiceLocator>("assets/locators/LegalParametersServiceLocator").Get();
        parameters.termsOfServiceURL = configured;
        int warnings = game.warnings.Count;

        game.Click(menu.termsOfServiceButton!.rectTransform);

        Assert.Empty(game.browser.opened);
        Assert.Empty(game.errors);
        Assert.Equal("The terms of service page is not opened: its address in the settings is refused (" + reason + ").", Assert.Single(game.warnings.Skip(warnings)));
    }
}
