/*
 * Checks the debug aids on shipped content: the environment switch, the time-scale keys, the log
 * console, the debug menu and the frame-rate counter, then the same aids in a fully booted game.
 * The usual path is to create a canvas, make the aid through a private helper, act by key, click
 * or direct call, step the frames and read the state. The step matters, because input, new objects
 * and destroyed objects take effect in a frame. Errors reported on the way collect in the game's
 * error list, which many tests require to be empty at the end. The console and menu tests share
 * DebugClicks for real pointer clicks.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Corvane.Debug;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Implementation;
using Game.Tests.Foundation;
using Game.Tests.UI;
using Lodestar.DebugSettings.Implementation;
using Lodestar.DebugSettings.Interface;
using Lodestar.Item.Foundation.Implementation;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Time.Interface;
using Lodestar.UI.Menu.DebugConsoleMenu.Implementation;
using Test.TestMenu.Implementation;
using Xunit;
using Vector2 = System.Numerics.Vector2;

namespace Game.Tests.DebugTools;

/// <summary>The debug switches by the build's release environment, on the shipped services.</summary>
public sealed class DebugSwitchTests
{
    /// <summary>
    /// The environments run from Development through Internal to Production, and a build qualifies
    /// when it is no further along than the minimum. A Development build passes an Internal
    /// minimum, while an Internal build fails a Development one.
    /// </summary>
    [Theory]
    [InlineData(ReleaseEnvironment.Development, ReleaseEnvironment.Internal, true)]
    [InlineData(ReleaseEnvironment.Development, ReleaseEnvironment.Development, true)]
    [InlineData(ReleaseEnvironment.Internal, ReleaseEnvironment.Internal, true)]
    [InlineData(ReleaseEnvironment.Internal, ReleaseEnvironment.Development, false)]
    [InlineData(ReleaseEnvironment.Production, ReleaseEnvironment.Internal, false)]
    public void A_switch_makes_its_objects_active_exactly_from_its_minimum_environment_on(ReleaseEnvironment build, ReleaseEnvironment minimum, bool active)
    {
        using WidgetCanvas ui = new();
        // Set before the first step, so the switch finds this environment when it runs.
        Settings(ui).releaseEnvironment = build;
        (SceneObject on, SceneObject off) = Switched(ui, minimum);
        ui.Step();
        // One target starts on and the other off, so whichever result a row expects, one of the
        // two has to change for it to pass.
        Assert.Equal((active, active), (on.activeSelf, off.activeSelf));
        Assert.Empty(ui.game.errors);
    }

    [Fact]
    public void A_production_minimum_is_reported_with_its_text_and_changes_nothing()
    {
        using WidgetCanvas ui = new();
        Settings(ui).releaseEnvironment = ReleaseEnvironment.Development;
        (SceneObject on, SceneObject off) = Switched(ui, ReleaseEnvironment.Production);
        ui.Step();
        // These are the states the targets started in. Had the switch acted, both would be equal.
        Assert.Equal((true, false), (on.activeSelf, off.activeSelf));
        string report = Assert.Single(ui.game.errors);
        Assert.StartsWith(DebugSwitch.ProductionMinimumMessage, report, StringComparison.Ordinal);
    }

    /// <summary>
    /// The locator hands out the interface; the cast reaches the concrete service, on which the
    /// tests set the environment.
    /// </summary>
    private static DebugSettingsService Settings(WidgetCanvas ui) => (DebugSettingsService)ui.game.Locate<IDebugSettingsService>("DebugSettingsServiceLocator");

    // one target on and one off as the editor left them, so "changes nothing" can be told from "switched"
    private static (SceneObject on, SceneObject off) Switched(WidgetCanvas ui, ReleaseEnvironment minimum)
    {
        SceneObject holder = new("Switch");
        holder.SetParent(ui.Layer("HUD"));
        SceneObject on = new("On");
        on.SetParent(holder);
        SceneObject off = new("Off");
        off.SetParent(holder);
        off.SetActive(false);
        // The fields are filled only after the component is added, so a caller has to step the
        // canvas before the targets show the switch's effect.
        DebugSwitch debugSwitch = holder.AddComponent<DebugSwitch>();
        debugSwitch.objectsToEnable = [on, off];
        debugSwitch.minimumEnvironment = minimum;
        debugSwitch.debugSettingsServiceLocator = ui.game.host.content.LoadAsset<DebugSettingsServiceLocator>("assets/locators/DebugSettingsServiceLocator");
        debugSwitch.failureServiceLocator = ui.game.host.content.LoadAsset<Lodestar.Failure.Interface.FailureServiceLocator>("assets/locators/FailureServiceLocator");
        return (on, off);
    }
}

/// <summary>The time-scale keys, held frame by frame through the headless backend.</summary>
public sealed class TimeControllerTests
{
    /// <summary>
    /// A row holds the frame rate, the keys, the number of frames held and the expected scale.
    /// Starting from 1, a frame is worth 0.01, so 150 frames of A would reach 1 - 1.5 = -0.5 and
    /// only the lower limit gives the expected 0.
    /// </summary>
    public static IEnumerable<object[]> Holds()
    {
        foreach (double fps in new[] { 30.0, 60.0 })
        {
            // 10 frames of S add 0.1 whatever the frame rate
            yield return [fps, new[] { Key.S }, 10, 1.1f];
        }
        // A and S together lower and raise by the same step: nothing moves
        yield return [60.0, new[] { Key.A, Key.S }, 10, 1f];
        // D wins over both, at exactly 1
        yield return [60.0, new[] { Key.A, Key.D }, 3, 1f];
        // held long enough, A parks the scale at 0, not below
        yield return [60.0, new[] { Key.A }, 150, 0f];
    }

    [Theory]
    [MemberData(nameof(Holds))]
    public void Held_keys_change_the_scale_by_the_difference_each_frame(double fps, Key[] keys, int frames, float expected)
    {
        using WidgetCanvas ui = new();
        ui.game.backend.frameSeconds = 1.0 / fps;
        Controller(ui);
        // One frame without keys lets the controller start, so the count of held frames begins
        // cleanly.
        ui.Step();
        Hold(ui, keys, frames);
        // Compared to four decimals, because repeated float steps of 0.01 do not add up exactly.
        Assert.Equal(expected, ui.game.host.time.timeScale, 4);
    }

    [Fact]
    public void From_0_S_climbs_again_and_D_sets_exactly_1()
    {
        using WidgetCanvas ui = new();
        Controller(ui);
        ui.Step();
        // A hundred frames are enough to reach 0; the other twenty push against the limit. If they
        // were counted below 0, ten frames of S could not bring the scale up to 0.1.
        Hold(ui, [Key.A], 120);
        Assert.Equal(0f, ui.game.host.time.timeScale);
        Hold(ui, [Key.S], 10);
        Assert.Equal(0.1f, ui.game.host.time.timeScale, 4);
        Hold(ui, [Key.D], 1);
        // Compared without a tolerance, since D sets the value instead of stepping towards it.
        Assert.Equal(1f, ui.game.host.time.timeScale);
    }

    [Fact]
    public void The_keys_do_nothing_while_a_text_field_has_the_focus()
    {
        using WidgetCanvas ui = new();
        Controller(ui);
        SceneObject field = new("Name Field");
        field.SetParent(ui.Layer("Screen"));
        field.AddComponent<RectTransform>();
        field.AddComponent<InputField>();
        ui.Step();
        ui.game.host.ui.SetSelected(field);
        // Confirms the precondition: without the focus, an unchanged scale further down would say
        // nothing about text fields.
        Assert.True(field.GetComponent<InputField>()!.isFocused);
        Hold(ui, [Key.S], 10);
        Assert.Equal(1f, ui.game.host.time.timeScale);
        // The same hold is repeated with the focus gone, which shows that the focus alone held the
        // keys back.
        ui.game.host.ui.SetSelected(null);
        Hold(ui, [Key.S], 10);
        Assert.Equal(1.1f, ui.game.host.time.timeScale, 4);
    }

    private static void Controller(WidgetCanvas ui) => new SceneObject("Time Controller").AddComponent<TimeController>();

    /// <summary>
    /// The keys go down together before the first frame, so combinations act on the same frames.
    /// The extra frame at the end lets the release arrive, so a following Hold starts with no key
    /// down, and it must not change the scale itself.
    /// </summary>
    private static void Hold(WidgetCanvas ui, Key[] keys, int frames)
    {
        foreach (Key key in keys)
        {
            ui.game.backend.KeyDown(key);
        }
        ui.Step(frames);
        foreach (Key key in keys)
        {
            ui.game.backend.KeyUp(key);
        }
        ui.Step();
    }
}

/// <summary>The shipped console blueprint on the HUD layer, fed by the engine's log.</summary>
public sealed class DebugConsoleTests
{
    [Fact]
    public void Twelve_errors_leave_the_newest_ten_rows_and_warnings_and_infos_add_none()
    {
        using WidgetCanvas ui = new();
        UIDebugConsoleMenu console = Console(ui);
        for (int i = 1; i <= 12; i++)
        {
            ui.game.host.log.Error("fault " + i);
            ui.game.host.log.Warning("warning " + i);
            ui.game.host.log.Info("info " + i);
        }
        ui.Step();
        // Twelve errors with room for ten drop the two oldest, so the rows run from fault 3 to
        // fault 12, oldest first.
        Assert.Equal(Enumerable.Range(3, 10).Select(i => "fault " + i), Rows(console).Select(r => r.label!.GetText()));
        // The queue behind the rows has to shrink with them; otherwise it would grow with each
        // error logged.
        Assert.Equal(10, console.entryQueue.Count);
    }

    [Fact]
    public void An_exceptions_row_shows_its_stack_trace_when_tapped_and_keeps_it_after_closing()
    {
        using WidgetCanvas ui = new();
        UIDebugConsoleMenu console = Console(ui);
        Exception thrown;
        // Really thrown and caught, because an exception that was only constructed has no stack
        // trace.
        try
        {
            throw new InvalidOperationException("the lamp went out");
        }
        catch (InvalidOperationException error)
        {
            thrown = error;
        }
        ui.game.host.log.Exception(thrown);
        ui.Step();
        console.Show();
        ui.Step();
        UIDebugConsoleEntry row = Assert.Single(Rows(console));
        // The row carries the short type name and the message, without the namespace.
        Assert.Equal("InvalidOperationException: the lamp went out", row.label!.GetText());
        DebugClicks.Click(ui, row.GetComponent<RectTransform>()!);
        Assert.Equal(thrown.StackTrace, console.stackTraceLabel!.GetText());
        // The trace must name this method, so the comparison above cannot pass on two empty texts.
        Assert.Contains(nameof(An_exceptions_row_shows_its_stack_trace_when_tapped_and_keeps_it_after_closing), console.stackTraceLabel.GetText(), StringComparison.Ordinal);
        console.OnTapCloseButton();
        ui.Step();
        // Closing switches off the root only; the rows stay in their container.
        Assert.False(console.root!.activeSelf);
        Assert.Single(Rows(console));
    }

    [Fact]
    public void Errors_logged_before_the_first_opening_and_on_another_thread_are_listed()
    {
        using WidgetCanvas ui = new();
        UIDebugConsoleMenu console = Console(ui);
        // The panel is still hidden here, so the rows below show that collecting does not depend
        // on the console being open.
        Assert.False(console.root!.activeSelf);
        ui.game.host.log.Error("before the console was opened");
        Thread worker = new(() => ui.game.host.log.Error("from a worker"));
        worker.Start();
        // Joining guarantees that the worker has finished logging. The single row that follows is
        // therefore due to the message waiting for a frame, not to a slow thread.
        worker.Join();
        // the worker's message waits for the main thread's next frame
        Assert.Single(Rows(console));
        ui.Step();
        console.Show();
        ui.Step();
        Assert.Equal(["before the console was opened", "from a worker"], Rows(console).Select(r => r.label!.GetText()));
    }

    [Fact]
    public void A_disabled_console_collects_nothing()
    {
        using WidgetCanvas ui = new();
        UIDebugConsoleMenu console = Console(ui);
        // Switching off the console's own object stops the collecting, unlike a closed panel, and
        // what was logged meanwhile is not caught up when it is switched on again.
        console.sceneObject.SetActive(false);
        ui.game.host.log.Error("while off");
        console.sceneObject.SetActive(true);
        ui.game.host.log.Error("while on");
        ui.Step();
        Assert.Equal(["while on"], Rows(console).Select(r => r.label!.GetText()));
    }

    /// <summary>
    /// The step lets the new console start up before a test logs anything.
    /// </summary>
    private static UIDebugConsoleMenu Console(WidgetCanvas ui)
    {
        UIDebugConsoleMenu console = ui.Make<UIDebugConsoleMenu>("debug/Debug Console", "HUD");
        ui.Step();
        return console;
    }

    /// <summary>
    /// Reads the rows in child order. A destroyed row can still be among the children until its
    /// frame ends, so rows on their way out are passed over to keep them out of the counts.
    /// </summary>
    private static List<UIDebugConsoleEntry> Rows(UIDebugConsoleMenu console)
    {
        List<UIDebugConsoleEntry> rows = new();
        SceneObject container = console.entryContainer!;
        for (int i = 0; i < container.childCount; i++)
        {
            if (!container.GetChild(i).IsDestroyedOrPending())
            {
                rows.Add(container.GetChild(i).GetComponent<UIDebugConsoleEntry>()!);
            }
        }
        return rows;
    }
}

/// <summary>The shipped debug menu with its game pages on the HUD layer of the shipped services.</summary>
public sealed class DebugMenuTests
{
    private static readonly string[] HomeButtons = ["Skip", "Get", "Misc", "Reset"];

    [Fact]
    public void It_starts_closed_and_the_home_tab_opens_and_closes_it()
    {
        using WidgetCanvas ui = new();
        DebugMenu menu = Menu(ui);
        // A closed menu still has one tab, the home tab that opens it, and no buttons.
        Assert.Equal((true, 1, 0), (menu.isClosed, menu.GetTabs().Count, menu.GetItems().Count));
        Assert.All(menu.backgrounds, b => Assert.False(b.enabled));

        Tap(ui, menu.homeTab!);
        Assert.False(menu.isClosed);
        // Opening adds a page tab called Home beside the fixed home tab, which is why later checks
        // skip the first tab.
        Assert.Equal(["Debug Menu Home Tab", "Home"], menu.GetTabs().Select(t => t.name));
        Assert.Equal(HomeButtons, menu.GetItems().Select(i => i.text));
        Assert.All(menu.GetItems(), i => Assert.True(i.nestedIcon!.sceneObject.activeSelf));
        Assert.All(menu.backgrounds, b => Assert.True(b.enabled));

        Tap(ui, menu.homeTab!);
        Assert.Equal((true, 1, 0), (menu.isClosed, menu.GetTabs().Count, menu.GetItems().Count));
        Assert.All(menu.backgrounds, b => Assert.False(b.enabled));
        Tap(ui, menu.homeTab!);
        // Reopening must give four buttons again, not eight, so closing has to have cleared the
        // earlier ones.
        Assert.Equal(HomeButtons, menu.GetItems().Select(i => i.text));
        Assert.Empty(ui.game.errors);
    }

    /// <summary>
    /// A row holds the pages opened from Home, the tab tapped, then the page tabs and the buttons
    /// expected afterwards.
    /// </summary>
    public static IEnumerable<object[]> Breadcrumbs() =>
    [
        // Home → Skip, then the "Home" tab: the home tab and one "Home" tab, with the four home buttons
        [new[] { "Skip" }, "Home", new[] { "Home" }, HomeButtons],
        // Home → Get, then the "Get" tab: that last tab made again, the Get buttons again
        [new[] { "Get" }, "Get", new[] { "Home", "Get" }, new[] { "+10000 wood", "+10000 stone", "+10000 gold", "+100 axes", "+100 drills", "+100 hammers" }],
        // Home → Misc, then the "Home" tab and Reset: the path cut back and grown again
        [new[] { "Misc" }, "Home", new[] { "Home" }, HomeButtons],
    ];

    [Theory]
    [MemberData(nameof(Breadcrumbs))]
    public void A_page_tab_cuts_the_breadcrumb_back_to_its_page(string[] opened, string tapped, string[] tabsAfter, string[] buttonsAfter)
    {
        using WidgetCanvas ui = new();
        DebugMenu menu = Menu(ui);
        Tap(ui, menu.homeTab!);
        foreach (string page in opened)
        {
            Tap(ui, Item(menu, page));
        }
        Assert.Equal(["Home", .. opened], menu.GetTabs().Skip(1).Select(t => t.name));
        // Single also fails when two tabs share the name, so a page left twice in the breadcrumb
        // is caught here.
        Tap(ui, menu.GetTabs().Single(t => t.name == tapped));
        Assert.Equal(tabsAfter, menu.GetTabs().Skip(1).Select(t => t.name));
        Assert.Equal(buttonsAfter, menu.GetItems().Select(i => i.text));
        // Counts the real children of the parent, so buttons dropped from the menu's list but
        // never destroyed would show up.
        Assert.Equal(buttonsAfter.Length, menu.debugMenuItemParent!.sceneObject.childCount);
        Assert.Empty(ui.game.errors);
    }

    /// <summary>
    /// Runs the same six grants without a storage limit and with one of 25.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_grant_fills_the_main_inventory_up_to_its_cap_and_shows_at_once(bool capped)
    {
        using WidgetCanvas ui = new();
        DebugMenu menu = Menu(ui);
        (string button, string item, int quantity)[] grants =
        [
            ("+10000 wood", "Timber", 10000), ("+10000 stone", "Stone", 10000), ("+10000 gold", "Gold", 10000),
            ("+100 axes", "Hatchet", 100), ("+100 drills", "Spark Jar", 100), ("+100 hammers", "Mallet", 100),
        ];
        const int Cap = 25;
        if (capped)
        {
            // The limit is itself a held quantity: 25 of this item are granted first, then each
            // granted item is pointed at it as its storage item.
            Assert.True(ui.game.Grant(ItemTransactionCapacityExceedBehavior.FillUpToLimit, ("Oil Capacity", Cap)));
            foreach ((_, string item, _) in grants)
            {
                ((Item)ui.game.Item(item)).storageItem = ui.game.host.content.LoadBlueprint("resources/Items/Oil Capacity");
            }
            // one already held: the grant stops at the cap, it does not add the whole amount
            Assert.True(ui.game.Grant(ItemTransactionCapacityExceedBehavior.FillUpToLimit, ("Timber", 5)));
        }
        Tap(ui, menu.homeTab!);
        Tap(ui, Item(menu, "Get"));
        foreach ((string button, string item, int quantity) in grants)
        {
            Tap(ui, Item(menu, button));
            // With the limit, wood starts at 5 and stops at 25, while the others rise from 0 to
            // 25; without it, each item gets its full amount.
            int expected = capped ? Cap : quantity;
            // The visible quantity is compared as well, since it is a separate figure and has to
            // follow the grant at once.
            Assert.Equal((expected, expected), (ui.game.inventory.GetQuantity(item), ui.game.inventory.GetVisibleQuantity(item)));
        }
        // twice: without a cap it adds again, with one it stays
        Tap(ui, Item(menu, "+10000 wood"));
        // Without the limit the two grants of 10000 add up to 20000.
        Assert.Equal(capped ? Cap : 20000, ui.game.inventory.GetQuantity("Timber"));
        Assert.Empty(ui.game.errors);
    }

    [Fact]
    public void A_grant_whose_constant_is_unset_is_reported_naming_its_button_and_grants_nothing()
    {
        using WidgetCanvas ui = new();
        DebugMenuScriptTemplate script = Menu(ui).GetComponent<DebugMenuScriptTemplate>()!;
        // The selector returns null, which is how an unset constant reaches the grant. The label
        // given here is the one the report must quote.
        script.AddItem(_ => null, 10000, "+10000 wood");
        ui.Step();
        string report = Assert.Single(ui.game.errors);
        Assert.StartsWith("The debug menu's \"+10000 wood\" grants an item the constant parameters do not set; nothing was granted.", report, StringComparison.Ordinal);
        Assert.Equal(0, ui.game.inventory.GetQuantity("Timber"));
    }

    /// <summary>
    /// The spans are in hours, so one minute is written as 1.0 / 60.
    /// </summary>
    [Theory]
    [InlineData("+1 min", 1.0 / 60)]
    [InlineData("+1 hour", 1.0)]
    [InlineData("+1 day", 24.0)]
    public void Each_skip_moves_the_game_clock_by_its_span_at_once(string button, double hours)
    {
        using WidgetCanvas ui = new();
        DebugMenu menu = Menu(ui);
        ITimeService time = ui.game.Locate<ITimeService>("TimeServiceLocator");
        Tap(ui, menu.homeTab!);
        Tap(ui, Item(menu, "Skip"));
        DateTime before = time.Now();
        // Called directly instead of through Tap, which runs four frames; time passing in them
        // could spoil the exact difference between the two readings.
        Item(menu, button).DidTapDebugMenuItem();
        Assert.Equal(TimeSpan.FromHours(hours), time.Now() - before);
        Assert.Empty(ui.game.errors);
    }

    [Fact]
    public void Toggle_FPS_hides_and_shows_the_live_counter_and_does_nothing_without_one()
    {
        using WidgetCanvas ui = new();
        DebugMenu menu = Menu(ui);
        Tap(ui, menu.homeTab!);
        Tap(ui, Item(menu, "Misc"));
        Tap(ui, Item(menu, "Toggle FPS"));
        // There is no counter in the scene yet, so the tap finds nothing to toggle and must not
        // report an error.
        Assert.Null(FPSCounter.For(ui.game.host));
        Assert.Empty(ui.game.errors);

        FPSCounter counter = ui.Make<FPSCounter>("debug/FPS Counter", "HUD");
        ui.Step(2);
        Assert.Same(counter, FPSCounter.For(ui.game.host));
        Tap(ui, Item(menu, "Toggle FPS"));
        // Both the flag and the text object are read, so a flag that changes without hiding the
        // text fails.
        Assert.Equal((false, false), (counter.visible, counter.displayText!.sceneObject.activeSelf));
        Tap(ui, Item(menu, "Toggle FPS"));
        Assert.Equal((true, true), (counter.visible, counter.displayText.sceneObject.activeSelf));
        Assert.Empty(ui.game.errors);
    }

    [Fact]
    public void Reset_deletes_the_save_quits_and_nothing_writes_the_save_again()
    {
        using WidgetCanvas ui = new();
        DebugMenu menu = Menu(ui);
        string folder = Lodestar.Foundation.Interface.AppPlatform.For(ui.game.host).persistentDataPath;
        Assert.True(ui.game.Grant(ItemTransactionCapacityExceedBehavior.FillUpToLimit, ("Timber", 7)));
        // Saved twice so that a backup lies beside the current file. Both must exist before the
        // reset, or their absence at the end would prove nothing.
        ui.game.Save();
        ui.game.Save();
        Assert.Contains("current.wrapper", Files(folder));
        Assert.Contains("current.wrapper.bak", Files(folder));
        Tap(ui, menu.homeTab!);
        Tap(ui, Item(menu, "Reset"));
        Tap(ui, Item(menu, "Reset game state"));
        // The reset has to ask the host to quit as well as delete the files.
        Assert.True(ui.game.host.isQuitting);
        // a change after the reset, and the autosave's steps: the save does not come back from memory
        Assert.True(ui.game.Grant(ItemTransactionCapacityExceedBehavior.FillUpToLimit, ("Timber", 1)));
        ui.game.Save();
        // The prefix also covers the backup, so neither of the two files seen earlier may be left,
        // nor any file starting with state_.
        Assert.DoesNotContain(Files(folder), f => f.StartsWith("current.wrapper", StringComparison.Ordinal) || f.StartsWith("state_", StringComparison.Ordinal));
        Assert.Empty(ui.game.errors);
    }

    /// <summary>
    /// Gives bare file names from the top level of the folder; subfolders are not searched.
    /// </summary>
    private static string[] Files(string folder) => System.IO.Directory.GetFiles(folder).Select(f => System.IO.Path.GetFileName(f)!).ToArray();

    /// <summary>
    /// The step lets the menu build its closed state before a test reads or taps it.
    /// </summary>
    private static DebugMenu Menu(WidgetCanvas ui)
    {
        DebugMenu menu = ui.Make<DebugMenu>("debug/Debug Menu", "HUD");
        ui.Step();
        return menu;
    }

    /// <summary>
    /// Finds a button by its exact text and throws when there is none or more than one, so the page
    /// holding it must already be open.
    /// </summary>
    private static DebugMenuItem Item(DebugMenu menu, string text) => menu.GetItems().Single(i => i.text == text);

    // a real click on the control, then a frame for the destroyed ones to go
    private static void Tap(WidgetCanvas ui, Behaviour control)
    {
        DebugClicks.Click(ui, control.GetComponent<RectTransform>()!);
        ui.Step();
    }
}

/// <summary>The frame-rate counter: its text, its one live instance, and a steady text at a steady rate.</summary>
public sealed class FPSCounterTests
{
    /// <summary>
    /// The rate is rounded to one decimal and needless zeros are left out on both sides: 59.96
    /// becomes 60.0 and shows as 60, while 0.5 shows as .5 without its leading zero.
    /// </summary>
    [Theory]
    [InlineData(59.96, "60 fps")]
    [InlineData(29.94, "29.9 fps")]
    [InlineData(30.0, "30 fps")]
    [InlineData(144.04, "144 fps")]
    [InlineData(0.5, ".5 fps")]
    public void The_rate_is_shown_to_the_nearest_tenth(double rate, string shown) => Assert.Equal(shown, FPSCounter.Format(rate));

    [Fact]
    public void It_shows_the_unscaled_rate_and_a_zero_length_frame_leaves_the_text()
    {
        using WidgetCanvas ui = new();
        FPSCounter counter = ui.Make<FPSCounter>("debug/FPS Counter", "HUD");
        ui.game.backend.frameSeconds = 1.0 / 30.0;
        // Tells the two rates apart: at a quarter of the speed, a scaled frame would last 1/120 s
        // and show 120 fps instead of 30.
        ui.game.host.time.timeScale = 0.25f;
        ui.Step(2);
        Assert.Equal("30 fps", counter.displayText!.text);
        // A frame of no length has no rate to work out, so the last text has to stay.
        ui.game.backend.frameSeconds = 0;
        ui.Step(2);
        Assert.Equal("30 fps", counter.displayText.text);
        // A hidden counter stops updating, so the text still reads 30 after frames at 60.
        counter.ToggleVisibility();
        ui.game.backend.frameSeconds = 1.0 / 60.0;
        ui.Step(2);
        Assert.Equal("30 fps", counter.displayText.text);
    }

    [Fact]
    public void A_second_counter_removes_itself_and_the_first_stays_live()
    {
        using WidgetCanvas ui = new();
        FPSCounter first = ui.Make<FPSCounter>("debug/FPS Counter", "HUD");
        FPSCounter second = ui.Make<FPSCounter>("debug/FPS Counter", "HUD");
        // The second counter gives way to the one already registered, and the frames let its
        // destruction finish.
        ui.Step(2);
        Assert.True(second.sceneObject.IsDestroyed());
        Assert.Same(first, FPSCounter.For(ui.game.host));
        EngineObject.Destroy(first.sceneObject);
        ui.Step();
        // Once the live counter is destroyed the lookup gives null, not a dead object.
        Assert.Null(FPSCounter.For(ui.game.host));
    }
}

/// <summary>A real pointer click on a control of the widget canvas: move, press, release, a frame each.</summary>
internal static class DebugClicks
{
    /// <summary>
    /// Aims at the middle of the control's screen rectangle: with x 100 and width 40 the pointer
    /// goes to 120. Each phase gets its own frame, so the input system sees the pointer arrive,
    /// press and release in that order. The target must be laid out already, as its rectangle is
    /// read once at the start.
    /// </summary>
    internal static void Click(WidgetCanvas ui, RectTransform target)
    {
        Engine.Rendering.Rect screen = target.GetScreenRect();
        Vector2 centre = new(screen.x + (screen.width / 2f), screen.y + (screen.height / 2f));
        ui.game.backend.MovePointer(centre);
        ui.Step();
        ui.game.backend.Press(centre);
        ui.Step();
        ui.game.backend.Release(centre);
        ui.Step();
    }
}

/// <summary>The shipped HUD and game scene as the start-up makes them: the debug aids are there and wired.</summary>
public sealed class ShippedDebugAidsTests : IDisposable
{
    private readonly TempFolder data = new();

    /// <summary>
    /// Runs after the test method has returned, by which time its using declaration has disposed
    /// the game that worked in this folder.
    /// </summary>
    public void Dispose() => data.Dispose();

    [Fact]
    public void The_HUD_shows_its_debug_aids_and_its_console_button_shows_the_console()
    {
        using Game.Tests.Foundation.Startup.HeadlessGame game = new Game.Tests.Foundation.Startup.HeadlessGame(data.path).Boot();
        game.Step(3);
        global::UI.HUD.Implementation.UIHUD hud = game.FindRoot("Main", "ServiceRegistry")!.Find("UICanvasService/Game Canvas/HUD Layer/HUD")!.GetComponent<global::UI.HUD.Implementation.UIHUD>()!;
        Assert.True(hud.debugMenu!.activeInHierarchy);
        Assert.True(hud.fpsCounter!.activeInHierarchy);
        // The registered counter must be the HUD's own, which shows that no other one claimed the
        // place first.
        Assert.Same(hud.fpsCounter.GetComponent<FPSCounter>(), FPSCounter.For(game.host));
        UIDebugConsoleMenu console = (UIDebugConsoleMenu)hud.consoleMenu!.Get()!;
        // The panel starts hidden while the console's object is active, which it needs to be to
        // collect errors before the first opening.
        Assert.False(console.root!.activeSelf);
        Assert.True(console.sceneObject.activeInHierarchy);

        hud.sceneObject.Find("Console Button")!.GetComponent<Button>()!.Press();
        game.Step();
        Assert.True(console.root.activeInHierarchy);
        console.OnTapCloseButton();
        game.Step();
        Assert.False(console.root.activeSelf);

        // the Misc page's "Console" shows it too
        DebugMenu menu = hud.debugMenu.GetComponent<DebugMenu>()!;
        // The handlers are called directly here. Each call is followed by a step, so the next
        // page's buttons exist before they are looked up by text.
        menu.homeTab!.DidTapDebugMenuTab();
        game.Step();
        menu.GetItems().Single(i => i.text == "Misc").DidTapDebugMenuItem();
        game.Step();
        menu.GetItems().Single(i => i.text == "Console").DidTapDebugMenuItem();
        game.Step();
        // The console was closed above, so an active root can only come from the menu's button.
        Assert.True(console.root.activeInHierarchy);
        Assert.True(game.FindRoot("Main", "Time Controller")!.GetComponent<TimeController>()!.isActiveAndEnabled);
        Assert.Empty(game.errors);
    }
}
