/*
 * Exercises themed buttons and tab groups against the services of a WidgetKit, driving them by
 * button presses, tab taps and direct group calls. The two helpers at the end build each widget
 * switched off, fill in its locators and references, and only then activate it, so its start-up
 * code meets finished wiring. Start-time work, such as the first paint or the group's starting
 * selection, waits for the kit's step, which is why tests step before they act. Root controllers
 * made for a button write to one shared log, and the assertions compare its exact order.
 */
using System;
using System.Collections.Generic;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;
using Lodestar.UI.Popup.Implementation;
using Xunit;

namespace Game.Tests.UI.Foundation;

/// <summary>Themed buttons and tabs over the shipped navigation: what a tap opens, and how a tab group keeps its selection.</summary>
public sealed class ButtonAndTabTests : IDisposable
{
    private readonly WidgetKit kit = new();
    /// <summary>
    /// Filled by the listeners the button helper registers. xUnit builds a new instance per test,
    /// so each test begins with an empty log.
    /// </summary>
    private readonly List<string> log = new();
    private readonly INavigationService navigation;
    private readonly NavigationVertex shop;
    private readonly NavigationVertex counter;

    public ButtonAndTabTests()
    {
        navigation = kit.navigationLocator.Get();
        shop = kit.Vertex("Shop");
        // Shop is given as the vertex before Counter, so going back from Counter has somewhere to
        // land.
        counter = kit.Vertex("Counter", shop);
    }

    public void Dispose() => kit.Dispose();

    [Fact]
    public void A_button_paints_its_set_when_it_starts_and_repaints_only_for_another_set()
    {
        UIButton button = Button(null, out _);
        kit.Step();
        Assert.Equal((Color.FromHex("#8A5A1C"), Color.FromHex("#F2A541")), (button.border!.color, button.background!.color));

        button.ChangeToColorSet(UITheme.ButtonColorSetName.Reward);
        Assert.Equal((Color.FromHex("#3D7A34"), Color.FromHex("#7BC96F")), (button.border.color, button.background.color));
        // White is painted by hand as a marker: a repaint for the repeated Reward set would put
        // #7BC96F back, so white surviving shows the second call painted nothing.
        button.background.color = Color.White;
        button.ChangeToColorSet(UITheme.ButtonColorSetName.Reward);
        Assert.Equal(Color.White, button.background.color);
    }

    /// <summary>With a vertex a tap goes there, and the vertex's own show and hide events show and hide the associated controllers, in order.</summary>
    [Fact]
    public void A_button_with_a_vertex_goes_there_and_follows_the_vertex_with_its_controllers()
    {
        Button(counter, out Button control, "Basket", "Till");
        kit.Step();

        control.Press();
        Assert.Same(counter, navigation.GetCurrentVertex());
        Assert.Equal(["Basket shown", "Till shown"], log);

        // Nothing hides the controllers directly here; leaving the vertex raises its hide event,
        // and the button passes that on to both.
        navigation.GoBack();
        Assert.Equal(["Basket shown", "Till shown", "Basket hidden", "Till hidden"], log);
        // the show event of another way to the vertex shows them too
        navigation.GoTo(counter);
        // Two shown by the press, two hidden by going back and two shown by this direct navigation
        // make 6.
        Assert.Equal(6, log.Count);
        Assert.Empty(kit.game.errors);
    }

    [Fact]
    public void A_button_without_a_vertex_shows_its_controllers_directly()
    {
        Button(null, out Button control, "Basket", "Till");
        kit.Step();

        control.Press();

        // No navigation ran before the press, so a current vertex here would mean the tap had gone
        // through navigation.
        Assert.Null(navigation.GetCurrentVertex());
        Assert.Equal(["Basket shown", "Till shown"], log);
    }

    /// <summary>A tab with a vertex is selected by the vertex's show event, so a tap and any other way there select it alike.</summary>
    [Fact]
    public void A_tab_with_a_vertex_goes_there_and_its_show_event_selects_it()
    {
        // Only the second tab gets a vertex and locators, set through the callback because they
        // must be in place before the group is activated.
        UITabGroup group = Group(out UITab first, out UITab second, out _, configure: tabs =>
        {
            tabs[1].navigationVertex = counter;
            tabs[1].gameEventServiceLocator = kit.eventsLocator;
            tabs[1].navigationServiceLocator = kit.navigationLocator;
        });
        kit.Step();
        Assert.Same(first, group.selectedTab);

        // No step follows the tap: navigation, the show event and the selection all complete
        // within this call.
        second.OnTap();

        Assert.Same(counter, navigation.GetCurrentVertex());
        Assert.Same(second, group.selectedTab);
        Assert.Equal((false, true), (first.isSelected, second.isSelected));
    }

    /// <summary>Selecting shows the tab's active elements and controllers and hides its inactive elements; the group tells who was selected, also on a reselect.</summary>
    [Fact]
    public void A_tap_selects_the_tab_and_switches_its_elements_and_controllers()
    {
        UITabGroup group = Group(out UITab first, out UITab second, out _);
        SceneObject page = kit.On("Page");
        SceneObject dimmed = kit.On("Dimmed");
        UIPopup menu = kit.On("Menu").AddComponent<UIPopup>();
        second.activeElements = [page];
        second.inactiveElements = [dimmed];
        second.associatedRootControllers = [menu];
        List<UITab?> told = new();
        // Subscribed before the step so that the starting selection is recorded too. A sender
        // other than this group would be logged as null and break the comparison below.
        group.TabSelected += (sender, args) => told.Add(Assert.IsType<UITabGroup>(sender) == group ? args.tab : null);
        kit.Step();

        second.OnTap();
        Assert.Equal((true, false, true), (page.activeSelf, dimmed.activeSelf, menu.sceneObject.activeSelf));
        second.OnTap();
        first.OnTap();
        // Selecting the first tab undoes all three switches of the second, although the first has
        // no elements of its own.
        Assert.Equal((false, true, false), (page.activeSelf, dimmed.activeSelf, menu.sceneObject.activeSelf));

        // the group's start selected the first tab, and a reselect tells again
        Assert.Equal([first, second, second, first], told);
    }

    [Fact]
    public void The_group_starts_on_its_default_tab_else_on_the_first()
    {
        // Index 2 names the third tab as default, while the plain group below gets none and falls
        // back to its first; one step starts both.
        UITabGroup withDefault = Group(out _, out UITab second, out UITab third, defaultIndex: 2);
        UITabGroup plain = Group(out UITab first, out _, out _);
        kit.Step();

        Assert.Same(third, withDefault.selectedTab);
        Assert.Equal((false, true), (second.isSelected, third.isSelected));
        Assert.Same(first, plain.selectedTab);
        Assert.Equal(3, plain.GetTabs().Count);
    }

    /// <summary>A first tab that is not active in the hierarchy when the group starts (added by its caller) leaves the group with no selection.</summary>
    [Fact]
    public void A_group_whose_first_tab_is_inactive_starts_with_no_selection()
    {
        SceneObject groupObject = kit.Off("Tabs");
        UITabGroup group = groupObject.AddComponent<UITabGroup>();
        // Stays inactive when the group above it is switched on, because its own flag is off.
        SceneObject hidden = kit.Off("Hidden Tab", groupObject);
        UITab waiting = hidden.AddComponent<UITab>();
        groupObject.SetActive(true);
        // Added by hand ahead of the shown tab, so the inactive one holds the first place. The
        // shown tab joins without such a call, which the count of 2 confirms.
        group.AddTab(waiting);
        kit.On("Shown Tab", groupObject).AddComponent<UITab>();

        kit.Step();

        Assert.Null(group.selectedTab);
        Assert.Equal(2, group.GetTabs().Count);
        Assert.All(group.GetTabs(), t => Assert.False(t.isSelected));
    }

    /// <summary>Removing or destroying the selected tab leaves the group without a selection until another is selected.</summary>
    [Theory]
    [InlineData("removed")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void A_selected_tab_that_leaves_takes_the_selection_with_it(string how)
    {
        UITabGroup group = Group(out UITab first, out UITab second, out _);
        kit.Step();
        // Indexes count from 0, so this selects the second tab, the one about to leave.
        group.SelectTab(1);

        switch (how)
        {
            case "removed":
                group.RemoveTab(second);
                break;
            case "disabled":
                second.sceneObject.SetActive(false);
                break;
            default:
                EngineObject.Destroy(second.sceneObject);
                break;
        }
        // Lets a pending destruction finish before the group is examined.
        kit.Step();

        Assert.Null(group.selectedTab);
        Assert.DoesNotContain(second, group.GetTabs());
        // The selection does not slide over to a remaining tab; it stays empty until the explicit
        // call below.
        Assert.False(first.isSelected);
        group.SelectTab(0);
        Assert.Same(first, group.selectedTab);
    }

    [Fact]
    public void A_tab_outside_a_group_is_reported()
    {
        SceneObject loose = kit.Off("Loose Tab");
        // The failure locator is set while the object is off, since the search for a group runs on
        // activation and needs somewhere to report. The error arrives without a step.
        loose.AddComponent<UITab>().failureServiceLocator = kit.failureLocator;
        loose.SetActive(true);

        Assert.Equal([UITab.NoGroupMessage], kit.game.errorMessages);
    }

    /// <summary>
    /// Returns an activated but not yet stepped button, so the caller decides when it starts. A
    /// null vertex gives a button that shows its controllers itself.
    /// </summary>
    private UIButton Button(NavigationVertex? vertex, out Button control, params string[] controllers)
    {
        SceneObject holder = kit.Off("Button");
        holder.AddComponent<Image>();
        control = holder.AddComponent<Button>();
        UIButton button = holder.AddComponent<UIButton>();
        button.navigationVertex = vertex;
        button.themeServiceLocator = kit.themeLocator;
        button.navigationServiceLocator = kit.navigationLocator;
        button.gameEventServiceLocator = kit.eventsLocator;
        button.background = holder.GetComponent<Image>();
        button.border = kit.Image("Border", holder);
        // Each name becomes a popup that logs its own shows and hides. The array keeps the
        // argument order, which is the order the log assertions expect.
        button.associatedRootControllers = Array.ConvertAll(controllers, name =>
        {
            UIPopup popup = kit.On(name).AddComponent<UIPopup>();
            popup.ListenForShow((_, _) => log.Add(name + " shown"));
            popup.ListenForHide((_, _) => log.Add(name + " hidden"));
            // The cast makes the converted array's element type UIRootController instead of
            // UIPopup.
            return (UIRootController)popup;
        });
        holder.SetActive(true);
        return button;
    }

    /// <summary>
    /// Builds three tabs under one group and activates it last. Callers can still attach elements
    /// or subscribe to events before their first step, when the starting selection is made.
    /// </summary>
    private UITabGroup Group(out UITab first, out UITab second, out UITab third, int defaultIndex = -1, Action<UITab[]>? configure = null)
    {
        SceneObject groupObject = kit.Off("Tabs");
        UITabGroup group = groupObject.AddComponent<UITabGroup>();
        UITab[] tabs = new UITab[3];
        for (int i = 0; i < tabs.Length; i++)
        {
            // each tab under a row of its own: the group is found above it
            SceneObject row = kit.On("Row " + i, groupObject);
            // The tab is active itself but not in the hierarchy while the group object is off, so
            // it wakes together with the group.
            tabs[i] = kit.On("Tab " + i, row).AddComponent<UITab>();
        }
        // A negative index means no default: -1 leaves null, and the group then starts on its
        // first tab.
        group.defaultSelectedTab = defaultIndex >= 0 ? tabs[defaultIndex] : null;
        // Runs once all tabs exist and before activation, the last moment to wire a tab ahead of
        // its start-up.
        configure?.Invoke(tabs);
        groupObject.SetActive(true);
        (first, second, third) = (tabs[0], tabs[1], tabs[2]);
        return group;
    }
}
