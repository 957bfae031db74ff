using System;
using System.Collections.Generic;
using Engine.Scenes;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Popup.Implementation;
using Lodestar.UI.Popup.Interface;
using Xunit;

namespace Game.Tests.UI.Foundation;

/// <summary>Screens and their root menus, and the hider that closes the root it sits in, over the shipped navigation and popups.</summary>
public sealed class RootControllerTests : IDisposable
{
    private readonly WidgetKit kit = new();
    private readonly List<string> log = new();
    private readonly INavigationService navigation;
    private readonly NavigationVertex shop;
    private readonly NavigationVertex counter;

    public RootControllerTests()
    {
        navigation = kit.navigationLocator.Get();
        shop = kit.Vertex("Shop");
        counter = kit.Vertex("Counter", shop);
    }

    public void Dispose() => kit.Dispose();

    /// <summary>Showing or hiding a root menu shows or hides its screen first (root and notification), then the menu tells its own listeners; the menu's own root is left alone.</summary>
    [Fact]
    public void A_root_menu_shows_and_hides_through_its_screen_and_the_screen_is_told_first()
    {
        SceneObject screenObject = kit.Off("Screen");
        UIScreen screen = screenObject.AddComponent<UIScreen>();
        SceneObject menuObject = kit.On("Menu", screenObject);
        SceneObject menuRoot = kit.Off("Menu Root", menuObject);
        UIPopup menu = menuObject.AddComponent<UIPopup>();
        menu.root = menuRoot;
        screen.rootMenu = menu;
        screenObject.SetActive(true);
        screen.Hide();
        Listen(screen, "screen");
        Listen(menu, "menu");

        menu.Show();
        Assert.True(screenObject.activeSelf);
        Assert.False(menuRoot.activeSelf);
        menu.Hide();
        Assert.False(screenObject.activeSelf);

        Assert.Equal(["screen shown", "menu shown", "screen hidden", "menu hidden"], log);
    }

    /// <summary>The top popup closes through the back action; a hide handler added after the show runs once, a show handler not at all.</summary>
    [Fact]
    public void A_hider_in_the_top_popup_closes_it_through_the_back_action()
    {
        navigation.GoTo(shop);
        IUIPopup popup = kit.popupLocator.Get().ShowPopup(kit.game.Blueprint("blueprints/ui/Quit Popup"), null)!;
        UIRootHider hider = Hider(((UIPopup)popup).sceneObject);
        Listen((UIPopup)popup, "popup");

        hider.HideRootElement();

        Assert.Equal(["popup hidden"], log);
        Assert.Null(kit.popupLocator.Get().GetTopPopup());
        Assert.Same(shop, navigation.GetCurrentVertex());
        Assert.Empty(kit.game.errors);
    }

    /// <summary>The screen of the current vertex closes through the back action, also from inside its root menu: the vertex before it becomes current.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hider_in_the_current_vertex_screen_goes_back(bool insideRootMenu)
    {
        UIScreen screen = Screen("Counter Screen", counter, out UIPopup menu);
        navigation.GoTo(counter);
        screen.Show();
        UIRootHider hider = Hider(insideRootMenu ? menu.sceneObject : screen.sceneObject);

        hider.HideRootElement();

        Assert.Same(shop, navigation.GetCurrentVertex());
        Assert.Empty(kit.game.errors);
    }

    /// <summary>
    /// A menu beside the navigation (not the top popup, not the current vertex's screen) hides itself: the
    /// back action would have closed the current vertex behind it. So does the screen of a vertex that is
    /// no longer current.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hider_in_any_other_root_hides_only_that_root(bool staleScreen)
    {
        navigation.GoTo(counter);
        SceneObject menuObject;
        if (staleScreen)
        {
            UIScreen old = Screen("Shop Screen", shop, out _);
            old.Show();
            menuObject = old.sceneObject;
        }
        else
        {
            menuObject = kit.On("Reward Menu");
            menuObject.AddComponent<UIPopup>().navigationServiceLocator = kit.navigationLocator;
        }
        UIRootHider hider = Hider(menuObject);
        kit.popupLocator.Get().ShowPopup(kit.game.Blueprint("blueprints/ui/Quit Popup"), null);

        hider.HideRootElement();

        Assert.False(menuObject.activeSelf);
        Assert.Same(counter, navigation.GetCurrentVertex());
        Assert.NotNull(kit.popupLocator.Get().GetTopPopup());
    }

    [Fact]
    public void A_hider_outside_any_root_reports_when_it_starts_and_on_every_use()
    {
        UIRootHider hider = Hider(kit.On("Loose Button"));

        hider.HideRootElement();

        Assert.Equal([UIRootHider.NoRootMessage, UIRootHider.NoRootMessage], kit.game.errorMessages);
        Assert.Null(navigation.GetCurrentVertex());
    }

    private UIScreen Screen(string name, NavigationVertex vertex, out UIPopup menu)
    {
        SceneObject screenObject = kit.Off(name);
        UIScreen screen = screenObject.AddComponent<UIScreen>();
        screen.navigationServiceLocator = kit.navigationLocator;
        SceneObject menuObject = kit.On("Root Menu", screenObject);
        menu = menuObject.AddComponent<UIPopup>();
        menu.navigationServiceLocator = kit.navigationLocator;
        screen.rootMenu = menu;
        screenObject.SetActive(true);
        screen.mappedVertex = vertex;
        screen.Hide();
        return screen;
    }

    private UIRootHider Hider(SceneObject inside)
    {
        SceneObject button = kit.Off("Close Button", inside);
        UIRootHider hider = button.AddComponent<UIRootHider>();
        hider.failureServiceLocator = kit.failureLocator;
        hider.popupServiceLocator = kit.popupLocator;
        button.SetActive(true);
        kit.Step();
        return hider;
    }

    private void Listen(UIRootController controller, string what)
    {
        controller.ListenForShow((_, _) => log.Add(what + " shown"));
        controller.ListenForHide((_, _) => log.Add(what + " hidden"));
    }
}
