/*
 * Plays the home base's loop in the real program and judges it by its log, its pictures and its
 * save. One test lets an input script play, waits for the program to end and parses the final save
 * with Read. The other sends real clicks: Measure first plays the same road headless and returns
 * the screen points as a Road, then each tap is followed by a pause, a picture or a wait for text
 * in the save. The two roads must keep the same order of clicks, since each point is measured
 * after the clicks before it.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Base.Instance.Implementation;
using Lodestar.Camera.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Xunit;
using Xunit.Abstractions;

using static Game.Window.Tests.WindowSteps;
using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The home base's loop in a real window from a fresh data folder, played by the shipped script: the Sawpit and the
/// Quarry collected, the Lamp House selected (its full tank takes nothing), upgraded from its context menu and built
/// within the script's frames, which the window paces to 60 a second. The picture stays under lodestar-screens.
/// </summary>
public sealed class BaseLoopWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// A new name for each instance, and xUnit makes an instance for each test, so both tests start
    /// without a save. The folder is not created here, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-base-loop-" + Guid.NewGuid().ToString("N"));

    public BaseLoopWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void The_shipped_script_collects_and_upgrades_the_Lamp_House_to_level_2_in_the_window()
    {
        string script = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "base-collect-upgrade.input");
        string shot = Path.Combine(GameProcess.ScreensFolder, "base-loop-upgraded.png");
        // Removes a picture kept from an earlier run, so that the one opened below can only come
        // from this run.
        File.Delete(shot);
        using (GameProcess game = GameProcess.Start(Display.Require(), "--data", data, "--input-script", script, "--frames", "3000", "--screenshot", shot))
        {
            // 3000 frames are 50 s at 60 a second; a shared machine's software renderer draws fewer, so it may take longer
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(6)), "the program did not finish:\n" + game.log);
            output.WriteLine(game.log);
            Assert.Equal(0, game.exitCode);
            Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
        }
        output.WriteLine("kept " + shot);
        using (Picture upgraded = new(shot))
        {
            Assert.False(upgraded.IsOneColour());
        }
        (Dictionary<string, int> items, Dictionary<string, int> levels) = Read(FirstBoardLayout.StateFile(data));
        // Each collection brings 31, and the upgrade takes 20 Timber and 10 Stone, which leaves 11
        // and 21.
        Assert.Equal((11, 21), (items["Timber"], items["Stone"]));
        Assert.Equal(2, levels["Lamp House"]);
        // The Sawpit was only collected from, so its level must not have moved.
        Assert.Equal(1, levels["Sawpit"]);
    }

    /// <summary>
    /// A new player's first visit with real input: accept, Return, a click on the Sawpit and on the Quarry (each hands
    /// over its 31 with a green text), a click on the Lamp House (its full tank takes nothing, so it selects), Upgrade
    /// from its context menu, Build: scaffolding, and 30 s later the level-2 Lamp House in the save. Then the Workshop:
    /// Craft, the slider dragged to 1, Craft pays one Spark Jar, and 30 s later a click on its bubble collects it.
    /// Where each control stands comes from the same road played headless beforehand.
    /// </summary>
    [WindowFact("xdotool")]
    public void A_new_player_collects_upgrades_the_Lamp_House_and_crafts_a_Spark_Jar_with_real_clicks()
    {
        // Measured before the window opens, so the real game does not run on while the headless
        // one is played.
        Road road = Measure();
        Display display = Display.Require();
        // A null reason means that the screen can be grabbed; otherwise the reason itself becomes
        // the failure message.
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        using GameProcess game = GameProcess.Start(display, "--data", data, "--frames", "1000000000");
        string window = FindWindow(display, game);
        game.WaitForStartup();
        FirstBoardLayout.Accept(display, window, road.accept, data);
        Tap(display, window, road.returnButton);
        // Waits until more than 1500 orange pixels stand where the Explore button was measured,
        // which shows that Return has led to the base and its HUD is drawn.
        WaitForPicture(output, display, window, game, "loop-1-base", p => Count(p, road.explore, c => c.R > 215 && c.G is > 140 and < 195 && c.B < 110) > 1500, "the base", 300, 1500).Dispose();

        Tap(display, window, road.sawpit);
        // Kept short because the green text fades: a longer wait could miss it.
        Pause(250);
        using (Picture collected = Grab(output, display, window, "loop-2-sawpit-collected"))
        {
            // Screen points have their origin at the bottom left, so adding 60 to Y looks above
            // the Sawpit, where the text rises.
            int green = collected.Count(road.sawpit + new Vector2(0, 60), 140, 90, c => c.G > 200 && c.R < 90 && c.B < 90);
            output.WriteLine($"green text pixels over the Sawpit {green}");
            Assert.True(green > 30, "the Sawpit's collection should show its green '+31 Timber'");
        }
        WaitForSave(game, data, "31 Timber", "\"Timber\":31", 100);
        Tap(display, window, road.quarry);
        WaitForSave(game, data, "31 Stone", "\"Stone\":31", 100);
        Pause(1200);
        Grab(output, display, window, "loop-3-quarry-collected").Dispose();

        Tap(display, window, road.lampHouse);
        Pause(1200);
        Grab(output, display, window, "loop-4-lamp-house-selected").Dispose();
        Tap(display, window, road.upgradeButton);
        Pause(1500);
        using (Picture menu = Grab(output, display, window, "loop-5-upgrade-menu"))
        {
            // Counts green pixels inside the measured button rectangle, so a menu that is missing
            // or stands elsewhere fails here and not later at the save.
            Assert.True(Count(menu, road.buildRect, c => c.G > 170 && c.R < 160 && c.B < 140) > 2000, "the upgrade menu's Build button should show");
        }
        Tap(display, window, road.buildButton);
        Pause(1200);
        Grab(output, display, window, "loop-6-scaffolding").Dispose();
        // The lookahead rejects an id that begins with eight zeros, as Guid.Empty does, so the
        // level-1 Lamp House must have a real appointment.
        WaitForSave(game, data, "a Build appointment on the Lamp House", "\"Lamp House\",\"level\":1,\"appointmentGuid\":\"(?!0{8})", 200);
        // The window runs on real time, so the 30-second build has to be waited out, with a second
        // to spare. Measure moves its clock forward by the same 31 seconds.
        Pause(31000);
        WaitForSave(game, data, "the Lamp House at level 2", "\"Lamp House\",\"level\":2", 200);
        // The pattern needs Timber directly followed by Stone, so it depends on the order in which
        // the save writes the items.
        WaitForSave(game, data, "Timber 11 and Stone 21", "\"Timber\":11,\"Stone\":21", 200);
        Grab(output, display, window, "loop-7-level-2").Dispose();

        Tap(display, window, road.workshop);
        Pause(1200);
        Tap(display, window, road.craftContextButton);
        Pause(1500);
        Grab(output, display, window, "loop-8-craft-menu").Dispose();
        Drag(display, window, road.sliderHandle, road.sliderLeft);
        // The button is released as a step of its own after the drag, as Measure does after its
        // last move.
        Xdotool(display, "mouseup", "1");
        Pause(800);
        Grab(output, display, window, "loop-9-slider-at-1").Dispose();
        Tap(display, window, road.craftButton);
        WaitForSave(game, data, "a Spark Jar order", "\"recipeName\":\"Spark Jar\",\"quantity\":1", 200);
        // One Spark Jar costs 1 Timber and 2 Stone: 11 and 21 become 10 and 19. A slider left
        // above 1 would already fail the quantity check before this.
        WaitForSave(game, data, "one Spark Jar paid", "\"Timber\":10,\"Stone\":19", 200);
        Pause(31000);
        using (Picture ready = Grab(output, display, window, "loop-10-craft-ready"))
        {
            Assert.False(ready.IsOneColour());
        }
        Tap(display, window, road.workshopBubble);
        WaitForSave(game, data, "the Spark Jar collected", "\"Spark Jar\":1", 200);
        Pause(1000);
        Grab(output, display, window, "loop-11-collected").Dispose();
        // The frame limit given at the start is far too high to be reached, so the game has to be
        // told to stop. Its log is read after it has exited, so errors during shutdown count too.
        game.Terminate();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
        Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
    }

    /// <summary>Screen points (origin bottom left) of a 1280×720 window along the loop's road.</summary>
    private readonly record struct Road(Vector2 accept, Vector2 returnButton, Rect explore, Vector2 sawpit, Vector2 quarry, Vector2 lampHouse,
        Vector2 upgradeButton, Vector2 buildButton, Rect buildRect, Vector2 workshop, Vector2 craftContextButton, Vector2 sliderHandle, Vector2 sliderLeft,
        Vector2 craftButton, Vector2 workshopBubble);

    /// <summary>
    /// Plays the road headless on a fresh folder with the shipped content and a manual clock, as a player's clicks
    /// would, and reads where each control and structure stands when it is clicked (the camera settled each time).
    /// </summary>
    private static Road Measure()
    {
        // A folder apart from the window's data, so that the headless play leaves no progress in
        // the save the real game starts from.
        string folder = Path.Combine(Path.GetTempPath(), "lodestar-base-loop-layout-" + Guid.NewGuid().ToString("N"));
        // This clock moves only when told to, so the 30-second build and craft are passed by
        // adding 31 seconds instead of waiting.
        ManualClock clock = new(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        GameHost host = new(clock, new SharedRandom(1), new Log { output = null });
        try
        {
            host.ConfigureDevice(new DeviceSettings { dataFolder = folder });
            host.content = ContentLibrary.Open(Path.Combine(GameProcess.RepositoryRoot, "content"), typeof(Lodestar.GameAssembly).Assembly);
            host.scenes.LoadScene("Loader");
            HeadlessBackend backend = new(screenWidth: HeadlessScene.ScreenWidth, screenHeight: HeadlessScene.ScreenHeight);
            Stopwatch waited = Stopwatch.StartNew();
            UIAcceptAgreementsMenu? menu = null;
            // Steps frames until the menu both exists and is active in the hierarchy. The limit of
            // 60 seconds is real time from the stopwatch, because the manual clock stands still
            // here.
            while ((menu = host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()) is null || !menu.sceneObject.activeInHierarchy)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the headless road did not reach the agreements");
                backend.Step(1, host);
            }
            host.MakeCurrent();
            backend.Step(30, host);
            SceneObject canvas = menu.sceneObject;
            // Climbs from the menu to the canvas that holds it, because the paths given to At
            // start there. Without such an ancestor the climb ends in an exception.
            while (canvas.name != "Game Canvas")
            {
                canvas = canvas.transform.parent!.sceneObject;
            }
            // Looks the control up at the moment of the call, so it may only be used once the
            // click that opens the control has settled. A wrong path throws with its name.
            Rect At(string path) => (canvas.Find(path) ?? throw new InvalidOperationException("no " + path)).GetComponent<RectTransform>()!.GetScreenRect();
            // Move, press and release each get a frame of their own, so that the game sees them
            // one after the other. The settle frames let the camera and menus come to rest before
            // the next point is read.
            void Click(Vector2 at, int settle)
            {
                backend.MovePointer(at);
                backend.Step(1, host);
                backend.Press(at);
                backend.Step(1, host);
                backend.Release(at);
                backend.Step(settle, host);
            }
            // Asks for the current camera on each call, so World projects with the view as it is
            // at that moment and its result is outdated once the camera moves.
            Camera Eye() => host.content.LoadAsset<CameraServiceLocator>("assets/locators/CameraServiceLocator").Get().GetCurrentCameraController()!.GetCamera();
            Vector2 World(float x, float y, float z)
            {
                Vector3 s = Eye().WorldToScreenPoint(new Vector3(x, y, z));
                return new Vector2(s.X, s.Y);
            }
            Vector2 accept = menu.acceptButton!.GetComponent<RectTransform>()!.GetScreenRect().center;
            Click(accept, 30);
            Vector2 returnButton = At("HUD Layer/HUD/Exploration HUD/Return Button").center;
            Click(returnButton, 150);
            Rect explore = At("HUD Layer/HUD/Base HUD/Explore Button");
            Vector2 sawpit = World(1f, 1f, 6.5f);
            Click(sawpit, 60);
            Vector2 quarry = World(1f, 1f, 3.5f);
            Click(quarry, 60);
            Vector2 lampHouse = World(5f, 1f, 9f);
            Click(lampHouse, 70);
            Vector2 upgrade = At("Floater Layer/Lamp House Context Menu/Content/Columns/Upgrade/Button").center;
            Click(upgrade, 90);
            Rect build = At("Menu Layer/Structure Upgrade Menu/Panel/Build Button");
            Click(build.center, 60);
            // Passes the 30-second build in one jump; the frames after it let the game notice that
            // the time is up, which the level check below confirms.
            clock.utcNow += TimeSpan.FromSeconds(31);
            backend.Step(60, host);
            List<StructureInstance> structures = new();
            host.scenes.GetSceneByName("Main")!.FindComponents(false, structures);
            Assert.Equal(2, structures.Single(s => s.GetName() == "Lamp House").GetLevel());
            Vector2 workshop = World(9f, 1f, 3.5f);
            Click(workshop, 70);
            Vector2 craft = At("Floater Layer/Workshop Context Menu/Content/Columns/Craft/Button").center;
            Click(craft, 60);
            Rect handle = At("Menu Layer/Craft Menu/Panel/Craft Section/Quantity Slider/Handle Area/Handle");
            Rect track = At("Menu Layer/Craft Menu/Panel/Craft Section/Quantity Slider");
            // Aims 20 pixels beyond the track's left end, so the slider reaches its lowest value
            // even if the handle is not gripped exactly at its centre.
            Vector2 left = new(track.x - 20f, handle.center.Y);
            backend.MovePointer(handle.center);
            backend.Step(1, host);
            backend.Press(handle.center);
            backend.Step(1, host);
            // Moves in twelve equal parts, from 1/12 of the way to exactly the end point, with two
            // frames each, so the slider sees a drag and not a single jump.
            for (int i = 1; i <= 12; i++)
            {
                backend.MovePointer(Vector2.Lerp(handle.center, left, i / 12f));
                backend.Step(2, host);
            }
            backend.Release(left);
            backend.Step(20, host);
            Vector2 craftButton = At("Menu Layer/Craft Menu/Panel/Craft Section/Craft Button").center;
            Click(craftButton, 60);
            StructureInstance built = structures.Single(s => s.GetName() == "Workshop");
            // Proves that the Craft click took effect; without an order there would be no finished
            // craft and no bubble to measure.
            Assert.Equal(Base.Appointment.Interface.StructureAppointmentType.Craft, built.GetAppointmentType());
            clock.utcNow += TimeSpan.FromSeconds(31);
            backend.Step(30, host);
            Vector2 bubble = ((Component)built.bubble!).sceneObject.GetComponent<RectTransform>()!.GetScreenRect().center;
            Click(bubble, 30);
            // Collecting clears the appointment, so an empty id shows that the click on the
            // measured bubble point really hit it.
            Assert.Equal(Guid.Empty, built.GetAppointmentGuid());
            // Most of these values are Vector2, so the compiler would not notice two of them
            // swapped; keep them in the order of Road's parameters.
            return new Road(accept, returnButton, explore, sawpit, quarry, lampHouse, upgrade, build.center, build, workshop, craft, handle.center, left, craftButton, bubble);
        }
        finally
        {
            // The host is disposed before its data folder is deleted, also when a check above has
            // failed.
            host.Dispose();
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>The main inventory's quantities by item name, and each structure's level by its name, as the state file holds them.</summary>
    private static (Dictionary<string, int> items, Dictionary<string, int> levels) Read(string stateFile)
    {
        using JsonDocument save = JsonDocument.Parse(stateFile);
        // Flattens the save, whose root properties each hold an array of entries, into one list of
        // their "state" objects. The elements are only valid while the document is open, so names
        // and numbers are copied out before the method returns.
        List<JsonElement> states = save.RootElement.EnumerateObject().SelectMany(e => e.Value.EnumerateArray()).Select(w => w.GetProperty("state")).ToList();
        // States without a structure name are passed over. Two structures of the same name would
        // make ToDictionary throw, so this suits only a base where each name occurs once.
        Dictionary<string, int> levels = states.Where(s => s.TryGetProperty("structureName", out _))
            .ToDictionary(s => s.GetProperty("structureName").GetString()!, s => s.GetProperty("level").GetInt32());
        Dictionary<string, int> items = new();
        foreach (JsonElement state in states)
        {
            // Takes a state for the main inventory if its quantities include Timber. If none does,
            // the items stay empty and the caller's lookup of "Timber" throws.
            if (state.TryGetProperty("quantitiesByItemName", out JsonElement quantities) && quantities.ValueKind == JsonValueKind.Object
                && quantities.TryGetProperty("Timber", out _))
            {
                foreach (JsonProperty item in quantities.EnumerateObject())
                {
                    items[item.Name] = item.Value.GetInt32();
                }
            }
        }
        return (items, levels);
    }
}
