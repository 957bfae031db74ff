/*
 * Drives the game's account, settings and inventory menus in a real window and judges the result
 * from screen grabs, the save file and the log. Prepare first runs the game headless on a
 * temporary folder to make a save, and while that host is still alive Spots.Measure opens the
 * menus and records where their parts lie. The host is then disposed and a separate process starts
 * on the same folder, with taps aimed at the recorded rectangles. The colour counters and
 * Difference turn grabs into numbers for the waits and assertions. A second test plays an input
 * script headless instead.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Startup.Implementation;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Lodestar.UI.Menu.Implementation;
using Xunit;
using Xunit.Abstractions;

using static Game.Window.Tests.WindowSteps;
using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The common menus in a real window, toured with real input on a data folder that the game's own services
/// prepared headless (agreements accepted, a Hatchet and Timber granted): the player widget opens the account
/// menu, Edit takes a typed name that the HUD and the save show; the settings show the version, take a slider
/// drag and mute, open the licences that Escape closes; the base HUD's Inventory lists Currency, Tools and
/// Materials and switches tabs. Grabs are kept under lodestar-screens/&lt;checkout&gt;/menus-*.png.
/// </summary>
public sealed class CommonMenusWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the two tests do not share this
    /// object, and Dispose runs after each of them.
    /// </summary>
    private readonly TempDirectory data = new("menus");

    public CommonMenusWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => data.Dispose();

    /// <summary>
    /// The game runs in its own process, so a tap returns before its effect is drawn. Steps that
    /// open a menu therefore wait for a picture of it before the next tap; tapping too early would
    /// hit whatever still lies at that spot.
    /// </summary>
    [WindowFact("xdotool")]
    public void A_player_renames_themselves_sets_the_sound_and_browses_the_inventory_with_real_input()
    {
        Spots spots = Prepare(data.path);
        output.WriteLine(spots.ToString());
        // The order matters as well as the names: further down tabs[0] is taken for Currency and
        // tabs[1] for Tools.
        Assert.Equal(["Currency", "Tools", "Materials"], spots.tabNames);
        Assert.Equal("v0.1.0", spots.version);
        Display display = Display.Require();
        // A screen that cannot be grabbed fails the test here with the reason as its message,
        // before a game process is started.
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        using GameProcess game = GameProcess.Start(display, "--data", data.path, "--frames", "1000000000");
        string window = FindWindow(display, game);
        game.WaitForStartup();
        // The grab that follows is the baseline for the player widget's name, so the HUD gets time
        // to come to rest first.
        Pause(1500);
        using Picture before = Grab(display, window, "menus-0-hud");

        Tap(display, window, Centre(spots.widget));
        WaitForPicture(display, window, game, "menus-1-account", p => Cream(p, spots.accountPanel) > 20000, "the account menu").Dispose();
        Tap(display, window, Centre(spots.editName));
        WaitForPicture(display, window, game, "menus-2-change-name", p => White(p, spots.nameField) > 8000, "the name field").Dispose();
        // Removes up to eight characters of the old name. A longer remainder in front of the typed
        // text would make the save check fail, because its pattern wants the opening quote
        // directly before "Captain Wren".
        Xdotool(display, "key", "--repeat", "8", "--delay", "60", "BackSpace");
        Xdotool(display, "type", "--delay", "60", "Captain Wren");
        Pause(300);
        Grab(display, window, "menus-2-typed").Dispose();
        Tap(display, window, Centre(spots.confirmName));
        // The clock starts after Tap has returned, so Tap's own 150 ms pause is not part of the
        // 1.5 seconds allowed for the name to reach the save.
        Stopwatch named = Stopwatch.StartNew();
        WaitForSave(game, data.path, "the new name", "\"playerName\"\\s*:\\s*\"Captain Wren\"");
        Assert.True(named.Elapsed < TimeSpan.FromSeconds(1.5), "the name reached the save after " + named.Elapsed);
        using Picture renamed = Grab(display, window, "menus-3-renamed");
        // Compares only the name's rectangle with the grab taken before any input, so more than 5%
        // of its sampled points must have changed colour.
        Assert.True(Difference(before, renamed, spots.widgetName) > 0.05, "the player widget does not show a new name");

        Tap(display, window, Centre(spots.settingsButton));
        using Picture settings = WaitForPicture(display, window, game, "menus-4-settings", p => Cream(p, spots.settingsPanel) > 30000, "the settings");
        Assert.True(DarkInk(settings, spots.versionLabel) > 20, "no version text at the settings' foot");
        // Taken before the drag as the reference for the slider's fill. The drag goes left by 60%
        // of the track: on a full track 200 wide that is 120, leaving 80, which is under the half
        // (100) that the later assertion demands.
        int fullFill = Orange(settings, spots.musicTrack);
        Drag(display, window, spots.musicHandle, spots.musicHandle - new Vector2(spots.musicTrack.width * 0.6f, 0));
        // The button has to be up before the mute box is tapped, so that the tap is a press of its
        // own and not part of the drag.
        Xdotool(display, "mouseup", "1");
        Pause(300);
        // The grab that follows also serves as the picture of the plain settings menu: the
        // licences count as open when the panel differs from it by more than 20%, and as closed
        // when it differs by less than 5%. The gap between the limits keeps a half-changed panel
        // from passing for either.
        Tap(display, window, Centre(spots.muteBox));
        using Picture muted = WaitForPicture(display, window, game, "menus-5-muted", p => Green(p, spots.muteBox) > 50, "the mute check");
        Assert.True(Orange(muted, spots.musicTrack) < fullFill / 2, $"the music slider did not move left ({Orange(muted, spots.musicTrack)} of {fullFill} orange)");

        Tap(display, window, Centre(spots.licences));
        using Picture licences = WaitForPicture(display, window, game, "menus-6-licences", p => Difference(muted, p, spots.settingsPanel) > 0.2, "the licences");
        Xdotool(display, "key", "Escape");
        WaitForPicture(display, window, game, "menus-7-licences-closed", p => Difference(muted, p, spots.settingsPanel) < 0.05, "the settings again").Dispose();

        Tap(display, window, Centre(spots.confirmSettings));
        // The settings panel is cream too, so cream in the account panel's area does not prove
        // that the settings have gone. The second condition does: the version label's area must
        // have lost its cream.
        WaitForPicture(display, window, game, "menus-8-account-again", p => Cream(p, spots.versionLabel) < 500 && Cream(p, spots.accountPanel) > 20000, "the account menu again").Dispose();
        Tap(display, window, Centre(spots.closeAccount));
        Pause(500);
        Tap(display, window, Centre(spots.returnButton));
        WaitForPicture(display, window, game, "menus-9-home", p => Blue(p, spots.inventoryButton) > 1000, "the Inventory button").Dispose();
        Tap(display, window, Centre(spots.inventoryButton));
        using Picture inventory = WaitForPicture(display, window, game, "menus-10-inventory", p => Cream(p, spots.inventoryPanel) > 30000, "the inventory");
        // A selected tab is drawn orange and the others tan, so counting both colours over the tab
        // rectangles shows which one is active and that the rest are present.
        Assert.True(Orange(inventory, spots.tabs[0]) > 1500, "the first tab should be selected");
        Assert.All(spots.tabs.Skip(1), t => Assert.True(Tan(inventory, t) > 1500, "a further tab is missing at " + t));
        Tap(display, window, Centre(spots.tabs[1]));
        using Picture tools = WaitForPicture(display, window, game, "menus-11-tools", p => Orange(p, spots.tabs[1]) > 1500, "the Tools tab selected");
        Assert.True(Orange(tools, spots.tabs[0]) < 500, "the Currency tab should no longer be selected");
        // The tab's colour alone would not show that the content followed it, so the list area is
        // compared between the two tabs.
        Assert.True(Difference(inventory, tools, spots.list) > 0.02, "the list did not change with the tab");
        // a click on the Hatchet's icon opens its tooltip over the grid
        Tap(display, window, Centre(spots.firstIcon));
        using Picture tooltip = WaitForPicture(display, window, game, "menus-12-tooltip", p => Difference(tools, p, new Rect(spots.firstIcon.x, spots.firstIcon.yMax + 10, 180, 80)) > 0.2, "the Hatchet's tooltip above its icon");

        // The process was started with a billion frames, so it does not run out of them during the
        // tour and has to be told to stop.
        game.Terminate();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
        // Searched only after the exit, so that errors logged during shutdown count too.
        Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
    }

    /// <summary>The shipped tour script, headless on a folder prepared the same way, ends with the new name saved and no error.</summary>
    [Fact]
    public void The_headless_program_plays_the_shipped_common_menus_script()
    {
        // Only the prepared folder is needed here; the measured rectangles are dropped.
        Prepare(data.path);
        string script = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "common-menus.input");
        using (GameProcess game = GameProcess.Start(null, "--headless", "--frames", "900", "--data", data.path, "--input-script", script))
        {
            string log = game.AssertFinished(output);
            Assert.DoesNotContain("Error:", log, StringComparison.Ordinal);
        }
        // Read after the using block has disposed the process, so the game is no longer writing to
        // the folder.
        Assert.Matches("\"playerName\"\\s*:\\s*\"Captain Wren\"", FirstBoardLayout.StateFile(data.path));
    }

    /// <summary>
    /// Makes the folder as a new player's first session would, with the game's own services run headless: the
    /// agreements accepted, a Hatchet and Timber granted, saved; and reads where the menus are drawn.
    /// </summary>
    internal static Spots Prepare(string folder)
    {
        // The clock's starting time and the random source's argument are constants, so neither
        // varies from one run to the next.
        GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        try
        {
            // Set before the Loader scene is loaded, so that start-up already works on the test's
            // folder.
            host.ConfigureDevice(new DeviceSettings { dataFolder = folder });
            host.content = ContentLibrary.Open(Path.Combine(GameProcess.RepositoryRoot, "content"), typeof(Lodestar.GameAssembly).Assembly);
            host.scenes.LoadScene("Loader");
            // The rectangles measured later hold only for this screen size, so it has to agree
            // with the size of the real window.
            HeadlessBackend backend = new(screenWidth: HeadlessScene.ScreenWidth, screenHeight: HeadlessScene.ScreenHeight);
            Stopwatch waited = Stopwatch.StartNew();
            // Steps one frame at a time until the initializer has a current run. A missing scene,
            // root object or component also gives null and simply means another step; the 60
            // seconds are real time, not the host's manual clock, so a stuck start-up fails
            // instead of looping for ever.
            while (host.scenes.GetSceneByName("Main")?.FindRoot("Game Initializer")?.GetComponent<GameInitializer>()?.currentRun is null)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the headless start-up did not run");
                backend.Step(1, host);
            }
            backend.Step(2, host);
            host.MakeCurrent();
            // Calls the button's handler directly, as no pointer input exists here. If the menu is
            // not found, the call throws and the finally block still disposes the host.
            host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.OnTapAcceptButton();
            backend.Step(2, host);
            IItemRegistryService registry = Service<IItemRegistryService>(host, "ItemRegistryServiceLocator");
            Assert.True(registry.TryGetItem("Hatchet", out IItem? hatchet));
            Assert.True(registry.TryGetItem("Timber", out IItem? timber));
            // Grants one Hatchet and twelve Timber. The Hatchet is needed by Measure, which takes
            // the first element of the Tools list and would find nothing to index in an empty one.
            Service<IItemTransactionService>(host, "ItemTransactionServiceLocator").CreateTransaction(
                Service<IPlayerInventoryService>(host, "PlayerInventoryServiceLocator").GetInventory(), ItemTransactionCapacityExceedBehavior.FillUpToLimit, true, null,
                [(hatchet!, 1), (timber!, 12)]).TryExecute(out _);
            Service<IPersistenceService>(host, "PersistenceServiceLocator").UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
            backend.Step(2, host);
            // The return value is computed before the finally block runs, so Measure still has a
            // live host. It comes after the save request, and the menus it opens are left without
            // confirming a change.
            return Spots.Measure(host, backend);
        }
        finally
        {
            // stopped first: the host's workers write the save before the test reads it
            host.Dispose();
        }
    }

    /// <summary>
    /// Resolves a service through its locator asset in the host's content, so the test uses the
    /// same instances as the running game. The locator's asset name must belong to the interface
    /// given as T.
    /// </summary>
    private static T Service<T>(GameHost host, string locator)
        where T : class, Lodestar.Foundation.Interface.IService =>
        host.content.LoadAsset<Lodestar.Foundation.Interface.ServiceLocator<T>>("assets/locators/" + locator).Get();

    /// <summary>Screen rectangles (origin bottom left) of a 1280×720 window, read from the menus opened headless.</summary>
    internal sealed record Spots(
        Rect widget, Rect widgetName, Rect accountPanel, Rect editName, Rect nameField, Rect confirmName, Rect settingsButton, Rect closeAccount,
        Rect settingsPanel, Rect versionLabel, Rect musicTrack, Vector2 musicHandle, Rect muteBox, Rect licences, Rect confirmSettings,
        Rect returnButton, Rect inventoryButton, Rect inventoryPanel, Rect[] tabs, Rect list, Rect firstIcon, string[] tabNames, string version)
    {
        public static Spots Measure(GameHost host, HeadlessBackend backend)
        {
            INavigationService navigation = Service<INavigationService>(host, "NavigationServiceLocator");
            NavigationVertex Vertex(string name) => host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/" + name);
            // Either branch gives only some object beneath the canvas, which is why the loop below
            // climbs through the parents until it reaches "Game Canvas". Without an ancestor of
            // that name it would fail at the root, where there is no parent to follow.
            SceneObject canvas = host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>(true)?.sceneObject ?? FindCanvas(host);
            while (canvas.name != "Game Canvas")
            {
                canvas = canvas.transform.parent!.sceneObject;
            }
            // Layout is forced before each reading, since a rectangle read after a change but
            // before layout could be out of date. A renamed or moved object fails with its path in
            // the message.
            Rect At(string path)
            {
                Canvas.ForceUpdateCanvases();
                return (canvas.Find(path) ?? throw new InvalidOperationException("no " + path)).GetComponent<RectTransform>()!.GetScreenRect();
            }
            // The HUD is measured first, before any navigation has put a menu over it.
            Rect widget = At("HUD Layer/HUD/Player Widget"), widgetName = At("HUD Layer/HUD/Player Widget/Panel/Name"), returnButton = At("HUD Layer/HUD/Exploration HUD/Return Button");
            navigation.GoTo(Vertex("Account Menu"));
            backend.Step(2, host);
            Rect accountPanel = At("Menu Layer/Account Menu/Panel"), edit = At("Menu Layer/Account Menu/Panel/Edit Name Button"),
                settingsButton = At("Menu Layer/Account Menu/Panel/Settings Button"), close = At("Menu Layer/Account Menu/Panel/Close Button");
            // The name field and its Confirm button belong to a menu inside the account menu, so
            // that one is opened before they are measured. Cancel then closes it without changing
            // the name.
            canvas.Find("Menu Layer/Account Menu")!.GetComponent<UIAccountMenu>()!.OnTapEditNameButton();
            backend.Step(2, host);
            Rect field = At("Menu Layer/Account Menu/Change Name Menu/Panel/Name Field"), confirmName = At("Menu Layer/Account Menu/Change Name Menu/Panel/Confirm Button");
            canvas.Find("Menu Layer/Account Menu")!.GetComponent<UIAccountMenu>()!.changeNameMenu!.OnTapCancelButton();
            navigation.GoTo(Vertex("Settings Menu"));
            backend.Step(2, host);
            const string S = "Menu Layer/Settings Menu/Panel/";
            Rect track = At(S + "Music Slider/Fill Area"), handle = At(S + "Music Slider/Handle Area/Handle");
            string version = canvas.Find(S + "Version")!.GetComponent<Lodestar.UI.Foundation.Implementation.UILabel>()!.GetText();
            Rect settingsPanel = At("Menu Layer/Settings Menu/Panel"), versionLabel = At(S + "Version"), mute = At(S + "Mute Toggle/Box"), licences = At(S + "Licences Button"), confirm = At(S + "Confirm Button");
            // Two vertices were entered, Account Menu and Settings Menu, so it takes two steps
            // back before the inventory is opened.
            navigation.GoBack();
            navigation.GoBack();
            navigation.GoTo(Vertex("Inventory Menu"));
            backend.Step(2, host);
            UIInventoryMenu inventory = canvas.Find("Menu Layer/Inventory Menu")!.GetComponent<UIInventoryMenu>()!;
            Rect[] tabs = [.. inventory.GetTabs().Select(t => { Canvas.ForceUpdateCanvases(); return t.GetComponent<RectTransform>()!.GetScreenRect(); })];
            string[] names = [.. inventory.GetTabs().Select(t => t.label!.GetText())];
            Rect inventoryPanel = At("Menu Layer/Inventory Menu/Panel"), list = At("Menu Layer/Inventory Menu/Panel/Lists");
            // The first icon is wanted from the second tab, so that tab is selected and given two
            // frames to show its list before the element is read.
            inventory.itemFilterTabGroup!.SelectTab(inventory.GetTabs()[1]);
            backend.Step(2, host);
            Canvas.ForceUpdateCanvases();
            Rect firstIcon = ((Lodestar.UI.ItemIcon.Implementation.UIItemStackIconListView)((UIInventoryItemCollectionView)inventory.GetTabs()[1].associatedRootControllers[0]).itemStackIconListView!.Get()!)
                .GetElementViews()[0].GetComponent<RectTransform>()!.GetScreenRect();
            navigation.GoBack();
            backend.Step(1, host);
            // the base HUD's buttons stand bottom-left in the main world; Quests, Heroes, Inventory, Voyages from the left
            Rect inventoryButton = new(168, 16, 64, 64);
            // The arguments are positional and nearly all of type Rect, so two swapped ones would
            // still compile and send taps to the wrong place; keep them in the record's order. The
            // Inventory button is the one rectangle written as numbers instead of read from an
            // object: its centre, (200, 48), is where the test taps.
            return new Spots(widget, widgetName, accountPanel, edit, field, confirmName, settingsButton, close, settingsPanel, versionLabel, track, Centre(handle),
                mute, licences, confirm, returnButton, inventoryButton, inventoryPanel, tabs, list, firstIcon, names, version);
        }

        /// <summary>
        /// Returns the inventory menu's object, not the canvas itself; the caller climbs from
        /// there.
        /// </summary>
        private static SceneObject FindCanvas(GameHost host) =>
            host.scenes.activeScene.FindComponent<UIInventoryMenu>(true)!.sceneObject;
    }

    // the panels' cream (#FFF6E5), the field's white, the Primary orange (#F2A541), the tabs' tan (#E8C99A), the
    // Secondary blue (#5B8DB8), the check's green (#4E9F3D), dark text
    private static int Cream(Picture p, Rect r) => Count(p, r, c => c.R > 245 && c.G > 238 && c.B > 218 && c.B < 240);

    /// <summary>
    /// Cannot overlap with Cream, which wants blue below 240 while this wants it above: the panel's
    /// cream (255, 246, 229) fails here on blue. The name field therefore stands out from the panel
    /// around it.
    /// </summary>
    private static int White(Picture p, Rect r) => Count(p, r, c => c.R > 240 && c.G > 240 && c.B > 240);

    private static int Orange(Picture p, Rect r) => Count(p, r, c => c.R > 215 && c.G is > 140 and < 195 && c.B < 110);

    /// <summary>
    /// Kept apart from Orange by the blue channel: tan (232, 201, 154) needs more than 135, orange
    /// (242, 165, 65) less than 110. No point counts as both, so a tab's state can be read from
    /// either count.
    /// </summary>
    private static int Tan(Picture p, Rect r) => Count(p, r, c => c.R is > 215 and < 245 && c.G is > 185 and < 215 && c.B is > 135 and < 170);

    /// <summary>
    /// The ceiling on red keeps out light colours such as cream and white, whose blue is also above
    /// 160.
    /// </summary>
    private static int Blue(Picture p, Rect r) => Count(p, r, c => c.R is > 60 and < 120 && c.G is > 115 and < 170 && c.B > 160);

    private static int Green(Picture p, Rect r) => Count(p, r, c => c.R < 110 && c.G > 130 && c.B < 90);

    /// <summary>
    /// Finds text by its dark strokes; the pale edges of smoothed letters are not counted, so the
    /// limit for the version label is set low, at 20.
    /// </summary>
    private static int DarkInk(Picture p, Rect r) => Count(p, r, c => c.R < 140 && c.G < 130 && c.B < 120);


    /// <summary>The share of points on a 3-pixel lattice over the rectangle whose colours differ by more than 60.</summary>
    private static double Difference(Picture a, Picture b, Rect r)
    {
        // A rectangle 180 by 80 gives 60 by 27, or 1620 points, so a share above 0.2 means more
        // than 324 of them differ. An empty rectangle gives 0/0, which is NaN, and a comparison
        // with NaN is false whichever way it points, so no wait or assertion can pass on one.
        int differ = 0, total = 0;
        for (float y = r.y; y < r.y + r.height; y += 3)
        {
            for (float x = r.x; x < r.x + r.width; x += 3)
            {
                total++;
                if (Picture.Distance(a.At(new Vector2(x, y)), b.At(new Vector2(x, y))) > 60)
                {
                    differ++;
                }
            }
        }
        return (double)differ / total;
    }

    private static Vector2 Centre(Rect r) => new(r.x + (r.width / 2f), r.y + (r.height / 2f));

    /// <summary>
    /// Hides the imported Tap of the same name, so the inner call must stay qualified; without the
    /// class name it would call itself without end. The pause gives the game time to take the click
    /// before the next input.
    /// </summary>
    private static void Tap(Display display, string window, Vector2 at)
    {
        WindowSteps.Tap(display, window, at);
        Pause(150);
    }

    /// <summary>
    /// The caller owns the picture and disposes it, at once where only the kept grab matters.
    /// </summary>
    private Picture Grab(Display display, string window, string label) => WindowSteps.Grab(output, display, window, label);

    private Picture WaitForPicture(Display display, string window, GameProcess game, string label, Func<Picture, bool> test, string what) =>
        WindowSteps.WaitForPicture(output, display, window, game, label, test, what, pollMs: 250, settleMs: 400);

    /// <summary>
    /// Polls every 50 ms, against 250 ms for pictures, because the caller measures how long the
    /// save takes and a slow poll would add to that time.
    /// </summary>
    private static void WaitForSave(GameProcess game, string folder, string what, string pattern) =>
        WindowSteps.WaitForSave(game, folder, what, pattern, pollMs: 50);
}
