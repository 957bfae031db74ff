using System;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Menu.Implementation;
using Xunit;
using Xunit.Abstractions;

using static Game.Window.Tests.WindowSteps;
using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The debug aids in a real window, tried with real clicks as a new developer would, on a copy of the content whose
/// terms-of-service address is empty and whose constants name no stone item: Accept; Terms in the settings, opened
/// from the HUD's player widget (no address, so nothing is opened: reported as an error, which the console lists
/// first), Confirm and Close; the debug menu: Get, "+10000 wood" (the Timber counter and the save agree), Skip,
/// "+1 hour" (the save's advanced time an hour on), Misc, "Toggle FPS" twice (the counter goes and comes back), Get,
/// "+10000 stone" (refused: no stone item); then the HUD's console button, and a click on the refusal's row, the
/// second, shows its stack trace. Grabs are kept under lodestar-screens/&lt;checkout&gt;/debug-*.png.
/// </summary>
public sealed class DebugMenuWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempDirectory data = new("debug-menu");
    private readonly TempDirectory content = new("debug-menu-content");

    public DebugMenuWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        data.Dispose();
        content.Dispose();
    }

    [WindowFact("xdotool")]
    public void The_debug_menu_grants_skips_toggles_the_counter_and_the_console_shows_a_refusals_stack_trace()
    {
        Spots spots = Spots.Compute();
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        string folder = data.path;
        using GameProcess game = GameProcess.Start(display, "--content", CopyContent(), "--data", folder, "--frames", "1000000000");
        string window = FindWindow(display, game);
        game.WaitForStartup();
        Pause(1500);
        FirstBoardLayout.Accept(display, window, spots.accept, folder);
        Tap(display, window, spots.widget);
        WaitForPicture(output, display, window, game, "debug-0-account", p => Cream(p, spots.accountPanel) > 20000, "the account menu", pollMs: 200, settleMs: 300).Dispose();
        Tap(display, window, spots.settingsButton);
        WaitForPicture(output, display, window, game, "debug-0-settings", p => Cream(p, spots.settingsPanel) > 30000, "the settings", pollMs: 200, settleMs: 300).Dispose();
        Tap(display, window, spots.settingsTerms);
        WaitForLog(game, UISettingsMenu.NoTermsOfServiceMessage);
        Tap(display, window, spots.confirmSettings.center);
        // the account panel stands where Confirm was
        WaitForPicture(output, display, window, game, "debug-0-account-again", p => Cream(p, spots.confirmSettings) > 4000 && Cream(p, spots.accountPanel) > 20000, "the account menu again", pollMs: 200, settleMs: 300).Dispose();
        Tap(display, window, spots.closeAccount);
        WaitForPicture(output, display, window, game, "debug-0-hud", p => Cream(p, spots.accountPanel) < 2000, "the board again", pollMs: 200, settleMs: 300).Dispose();
        using Picture closed = Grab(display, window, "debug-1-closed");
        int timberBefore = Ink(closed, spots.timber);
        int fpsShown = Light(closed, spots.fps);
        Assert.True(fpsShown > 20, "the frame-rate counter shows no text");

        Tap(display, window, spots.Tab(0));
        Pause(300);
        Grab(display, window, "debug-2-home").Dispose();
        Tap(display, window, spots.Item(1));
        Pause(300);
        Grab(display, window, "debug-3-get").Dispose();
        Tap(display, window, spots.Item(0));
        Stopwatch granted = Stopwatch.StartNew();
        WaitForSave(game, folder, "\"Timber\"\\s*:\\s*10000\\b");
        Assert.True(granted.Elapsed < TimeSpan.FromSeconds(1.5), $"the save took {granted.Elapsed} to hold the granted Timber");
        using (Picture wood = Grab(display, window, "debug-4-wood"))
        {
            int timberAfter = Ink(wood, spots.timber);
            output.WriteLine($"Timber's ink {timberBefore} -> {timberAfter}");
            Assert.True(timberAfter > timberBefore * 3, "the Timber counter should read 10000");
        }

        // the skip is seen on the quest menu's daily countdown, at home: Return, Quests, the daily tab
        TimeSpan advanced = AdvancedTime(folder);
        Tap(display, window, QuestSpots.returnButton);
        Pause(1500);
        Picture before = OpenDailyQuests(display, window, "debug-5-quests-before");
        Tap(display, window, spots.Tab(1));
        Pause(300);
        Tap(display, window, spots.Item(0));
        Pause(300);
        Tap(display, window, spots.Item(1));
        WaitForSave(game, folder, "\"advancedTime\"\\s*:\\s*\"" + Regex.Escape((advanced + TimeSpan.FromHours(1)).ToString("c", System.Globalization.CultureInfo.InvariantCulture)) + "\"");
        Grab(display, window, "debug-5-skip").Dispose();
        using (before)
        using (Picture after = OpenDailyQuests(display, window, "debug-5-quests-after"))
        {
            // "Refreshes In: 16h 37m" became "15h 37m": its hours changed (the words move only when the hours lose a digit)
            double words = Changed(before, after, QuestSpots.countdownWords), hours = Changed(before, after, QuestSpots.countdownHours);
            output.WriteLine($"the countdown's words changed {words:P0}, its hours {hours:P0}");
            // the description text (#5E5045) on the panel's tan strip
            Assert.True(Count(before, QuestSpots.countdownWords, c => c.R < 150 && c.G < 130) > 40, "no countdown on the daily panel");
            Assert.True(hours > 0.04 || words > 0.04, "the daily countdown should read an hour less after the skip");
        }

        Tap(display, window, spots.Tab(1));
        Pause(300);
        Tap(display, window, spots.Item(2));
        Pause(300);
        Tap(display, window, spots.Item(0));
        Pause(400);
        using (Picture hidden = Grab(display, window, "debug-6-fps-hidden"))
        {
            Assert.True(Light(hidden, spots.fps) < fpsShown / 4, "the frame-rate counter should be hidden");
        }
        Tap(display, window, spots.Item(0));
        Pause(400);
        using (Picture shown = Grab(display, window, "debug-7-fps-shown"))
        {
            Assert.True(Light(shown, spots.fps) > fpsShown / 2, "the frame-rate counter should show again");
        }

        Tap(display, window, spots.Tab(1));
        Pause(300);
        Tap(display, window, spots.Item(1));
        Pause(300);
        Tap(display, window, spots.Item(1));
        Pause(400);
        Assert.Contains("The debug menu's \"+10000 stone\" grants an item the constant parameters do not set", game.log, StringComparison.Ordinal);

        Tap(display, window, spots.consoleButton);
        Pause(500);
        int traceBefore;
        using (Picture console = Grab(display, window, "debug-8-console"))
        {
            traceBefore = Light(console, spots.stackTrace);
        }
        Tap(display, window, spots.Row(1));
        Pause(500);
        using (Picture trace = Grab(display, window, "debug-9-stack-trace"))
        {
            int traceAfter = Light(trace, spots.stackTrace);
            output.WriteLine($"the stack trace's ink {traceBefore} -> {traceAfter}");
            Assert.True(traceAfter > traceBefore * 3, "the row's click should show its stack trace");
        }
        Assert.True(AdvancedTime(folder) >= advanced + TimeSpan.FromHours(1));

        game.Terminate();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
        Assert.Equal(2, Regex.Matches(game.log, "Error: ").Count);
        Assert.Contains("Error: " + UISettingsMenu.NoTermsOfServiceMessage, game.log, StringComparison.Ordinal);
    }

    /// <summary>Quests on the base HUD, the daily tab, a grab, and the menu's close button (positions as QuestMenuWindowTests takes them).</summary>
    private Picture OpenDailyQuests(Display display, string window, string label)
    {
        Tap(display, window, QuestSpots.questsButton);
        Pause(600);
        Tap(display, window, QuestSpots.dailyTab);
        Pause(600);
        Picture grab = Grab(display, window, label);
        Tap(display, window, QuestSpots.close);
        Pause(400);
        return grab;
    }

    /// <summary>The share of pixels of the rectangle whose colours differ by more than 60.</summary>
    private static double Changed(Picture a, Picture b, Rect r)
    {
        int differ = 0, total = 0;
        for (float y = r.y; y < r.y + r.height; y += 2)
        {
            for (float x = r.x; x < r.x + r.width; x += 2)
            {
                total++;
                differ += Picture.Distance(a.At(new Vector2(x, y)), b.At(new Vector2(x, y))) > 60 ? 1 : 0;
            }
        }
        return (double)differ / total;
    }

    // a 1280 × 720 window (origin bottom left): Return on the board, Quests on the base HUD, the quest menu's daily
    // tab and close button, and the daily countdown "Refreshes In: 16h 37m", right-aligned: its words, then its hours
    private static class QuestSpots
    {
        public static readonly Vector2 returnButton = new(96, 45), questsButton = new(48, 48), dailyTab = new(462, 520), close = new(1104, 573);
        public static readonly Rect countdownWords = new(930, 436, 84, 20), countdownHours = new(1026, 436, 24, 20);
    }

    private string CopyContent()
    {
        string shipped = Path.Combine(GameProcess.RepositoryRoot, "content");
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(content.path, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Replace("blueprints/services/LegalParametersService.blueprint.json", "\"termsOfServiceURL\": \"https://tidewander.example/terms.html\"", "\"termsOfServiceURL\": \"\"");
        Replace("assets/constants/Constants.asset.json", "\"stone\": { \"blueprint\": \"resources/Items/Stone\" },", "\"stone\": null,");
        return content.path;
    }

    private void Replace(string file, string find, string replacement)
    {
        string path = Path.Combine(content.path, file);
        string text = File.ReadAllText(path);
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(find, replacement, StringComparison.Ordinal));
    }

    private static TimeSpan AdvancedTime(string folder) =>
        TimeSpan.Parse(Regex.Match(FirstBoardLayout.StateFile(folder), "\"advancedTime\"\\s*:\\s*\"([^\"]+)\"").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    // the counts' dark brown ink (#3B2A1E)
    private static int Ink(Picture picture, Rect r) => Count(picture, r, c => c.R < 110 && c.G < 90 && c.B < 70 && c.R > c.B);

    // the debug aids' light text (#F7F1E3)
    private static int Light(Picture picture, Rect r) => Count(picture, r, c => c.R > 200 && c.G > 195 && c.B > 180);

    // the menu panels' cream (#FFF6E5)
    private static int Cream(Picture picture, Rect r) => Count(picture, r, c => c.R > 245 && c.G > 238 && c.B > 218 && c.B < 240);

    private static void WaitForLog(GameProcess game, string text)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (!game.log.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(game.hasExited, "the game ended while waiting for \"" + text + "\":\n" + game.log);
            Assert.True(waited.Elapsed < StageLimit, "the log never said \"" + text + "\":\n" + game.log);
            Pause(50);
        }
    }


    private Picture Grab(Display display, string window, string label) => WindowSteps.Grab(output, display, window, label);

    private static void WaitForSave(GameProcess game, string folder, string pattern) =>
        WindowSteps.WaitForSave(game, folder, pattern, pattern, pollMs: 50);

    /// <summary>Screen rectangles and points (origin bottom left) of a 1280×720 window, from the shipped start-up run headless.</summary>
    private sealed record Spots(
        Vector2 accept, Vector2 widget, Rect accountPanel, Vector2 settingsButton, Vector2 closeAccount, Rect settingsPanel, Vector2 settingsTerms, Rect confirmSettings,
        Rect tabs, Rect buttons, Vector2 consoleButton, Rect fps, Rect rows, Rect stackTrace, Rect timber)
    {
        private static Spots? computed;

        // the tabs' and buttons' sizes and spacing of their blueprints: the home tab 72 wide, page tabs 84, 4 apart;
        // buttons 112 × 32, 6 apart, three to a row
        public Vector2 Tab(int index) => new(tabs.x + (index == 0 ? 36f : 76f + ((index - 1) * 88f) + 42f), tabs.y + tabs.height - 15f);

        public Vector2 Item(int index) => new(buttons.x + ((index % 3) * 118f) + 56f, buttons.y + buttons.height - ((index / 3) * 38f) - 16f);

        public Vector2 Row(int index) => new(rows.x + (rows.width / 2f), rows.y + rows.height - (index * 29f) - 13f);

        public static Spots Compute() => computed ??= FirstBoardLayout.Measure(layout =>
        {
            SceneObject canvas = layout.menu.sceneObject;
            while (canvas.name != "Game Canvas")
            {
                canvas = canvas.transform.parent!.sceneObject;
            }
            SceneObject hud = canvas.Find("HUD Layer/HUD")!;
            Rect On(string path) => hud.Find(path)!.GetComponent<RectTransform>()!.GetScreenRect();
            Rect Menu(string path)
            {
                Canvas.ForceUpdateCanvases();
                return canvas.Find("Menu Layer/" + path)!.GetComponent<RectTransform>()!.GetScreenRect();
            }
            Rect viewport = On("Debug Console/Panel/Entries/Viewport");
            Vector2 accept = layout.acceptButton;
            // the settings, as the player widget and the account menu's Settings open them
            HeadlessBackend backend = new(screenWidth: HeadlessScene.ScreenWidth, screenHeight: HeadlessScene.ScreenHeight);
            layout.menu.OnTapAcceptButton();
            backend.Step(2, layout.host);
            INavigationService navigation = layout.host.content.LoadAsset<NavigationServiceLocator>("assets/locators/NavigationServiceLocator").Get();
            navigation.GoTo(layout.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Account Menu"));
            backend.Step(2, layout.host);
            Rect accountPanel = Menu("Account Menu/Panel"), settingsButton = Menu("Account Menu/Panel/Settings Button"), closeAccount = Menu("Account Menu/Panel/Close Button");
            navigation.GoTo(layout.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Settings Menu"));
            backend.Step(2, layout.host);
            Rect settingsPanel = Menu("Settings Menu/Panel"), settingsTerms = Menu("Settings Menu/Panel/Terms Button"), confirmSettings = Menu("Settings Menu/Panel/Confirm Button");
            return new Spots(
                accept: accept,
                widget: On("Player Widget").center,
                accountPanel: accountPanel,
                settingsButton: settingsButton.center,
                closeAccount: closeAccount.center,
                settingsPanel: settingsPanel,
                settingsTerms: settingsTerms.center,
                confirmSettings: confirmSettings,
                tabs: On("Debug Menu/Tabs"),
                buttons: On("Debug Menu/Buttons"),
                consoleButton: On("Console Button").center,
                fps: On("FPS Counter"),
                rows: viewport,
                stackTrace: On("Debug Console/Panel/Stack Trace"),
                timber: On("Counters/Timber/Pill/Quantity"));
        });
    }
}
