/*
 * Checks the first battle from outside the program, by the save files it leaves and the pixels it
 * draws. Both tests start from the shipped script cut before the tap, which leaves a save with the
 * swarm still standing. The headless test compares that save with the one the whole script leaves;
 * the window test plays on from it with real clicks. To know where to click and look,
 * Spots.Measure first plays the same battle in process on a copy of the folder and records screen
 * rectangles. Small colour counters then turn a grab into a number to hold against a threshold,
 * and a click follows only once the expected picture or save has appeared.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.RegularExpressions;
using Combat.World.Implementation;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Merge.Object.Interface;
using Lodestar.Startup.Implementation;
using Lodestar.World.Interface;
using Merge.Game.Implementation;
using UI.HUD.Implementation;
using Xunit;
using Xunit.Abstractions;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The first battle on O3 Mothwater Ford: headless as the shipped script plays it, and in a real window from the
/// folder that script leaves just before the tap: a click on the Mite Swarm opens the battle floater, Battle
/// replays the fight (fighters, green and red bars, white numbers, the countdown running down from 0:30), the
/// result screen shows, and Exit brings the board back, where the reward flies and the swarm dies and goes.
/// Grabs are kept under lodestar-screens/&lt;checkout&gt;/battle-*.png.
/// </summary>
public sealed class FirstBattleWindowTests : IDisposable
{
    /// <summary>
    /// Matched against the raw text of a save: a match means the swarm is still placed on the
    /// board, no match that it is gone.
    /// </summary>
    private const string SwarmPlacement = "\"dataParameterKey\"\\s*:\\s*\"Mite Swarm\"";

    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the tests do not share these
    /// folders.
    /// </summary>
    private readonly TempDirectory cut = new("battle-cut");
    private readonly TempDirectory full = new("battle-full");

    public FirstBattleWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        cut.Dispose();
        full.Dispose();
    }

    private static string Script => Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "o3-first-battle.input");

    /// <summary>The shipped script up to the tap on the swarm: the new player on O3 with the swarm standing.</summary>
    private string CutScript()
    {
        string[] lines = File.ReadAllLines(Script);
        // The cut hangs on this comment line in the fixture. If it is renamed there, FindIndex
        // gives -1, Take(-1) yields no lines, and the run gets an empty script.
        int tap = Array.FindIndex(lines, l => l.StartsWith("# on the ford", StringComparison.Ordinal));
        // Written beside the data folder, not in it, so that the folder holds only what the game
        // saved when Measure copies it.
        string path = Path.Combine(cut.path, "..", Path.GetFileName(cut.path) + ".input");
        File.WriteAllLines(path, lines.Take(tap));
        return path;
    }

    /// <summary>
    /// Runs the game to its last frame without a window; the save left in the folder is the result
    /// the callers read. A run that ends without the start-up marker, or that logs "Error:", fails
    /// here, before a save is compared.
    /// </summary>
    private void Play(string folder, string script, int frames)
    {
        using GameProcess game = GameProcess.Start(null, "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", folder, "--input-script", script);
        string log = game.AssertFinished(output);
        Assert.Contains(GameProcess.StartupFinished, log, StringComparison.Ordinal);
        Assert.DoesNotContain("Error:", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Takes the first "Silver" number in the save's text. A save without one makes int.Parse
    /// throw, so a missing balance fails the test and is not read as 0.
    /// </summary>
    private static int Silver(string save) => int.Parse(Regex.Match(save, "\"Silver\"\\s*:\\s*(\\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Against the script cut before the tap, the whole script leaves 10 Silver more, and neither the swarm's placement nor its beaten status.</summary>
    [Fact]
    public void The_headless_program_plays_the_shipped_first_battle_to_the_swarms_death()
    {
        // The two runs use separate folders, so the second plays the script from its beginning and
        // does not continue the first.
        Play(cut.path, CutScript(), 600);
        Play(full.path, Script, 1500);
        string before = FirstBoardLayout.StateFile(cut.path);
        string after = FirstBoardLayout.StateFile(full.path);

        Assert.Equal(Silver(before) + 10, Silver(after));
        Assert.Matches(SwarmPlacement, before);
        Assert.DoesNotMatch(SwarmPlacement, after);
        // An empty object is wanted here: the swarm's "Defeated" entry, there once the fight is
        // decided, must be removed again when the swarm dies.
        Assert.Matches("\"statusIdentifiersByEncounterIdentifier\"\\s*:\\s*\\{\\s*\\}", after);
    }

    [WindowFact("xdotool")]
    public void A_new_player_beats_the_Mite_Swarm_with_real_input_and_sees_it_die()
    {
        // This has to come first: Measure copies the folder this run leaves, the window game
        // continues from it, and its Silver is the base for the final comparison.
        Play(cut.path, CutScript(), 600);
        Spots spots = Spots.Measure(cut.path);
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        // Read before the window game starts on the same folder, since that game overwrites the
        // save.
        string before = FirstBoardLayout.StateFile(cut.path);
        using GameProcess game = GameProcess.Start(display, "--data", cut.path, "--frames", "1000000000");
        string window = FindWindow(display, game);
        game.WaitForStartup();

        // every start lands on the first board: back to the ford by Return, Voyages and O3's Go
        WaitForPicture(display, window, game, "battle-0-first-board", p => Blue(p, spots.returnButton) > 300, "the first board's Return").Dispose();
        WindowSteps.Tap(display, window, Centre(spots.returnButton));
        // Either button colour counts as drawn, so the wait does not depend on which of the two
        // Voyages has.
        WaitForPicture(display, window, game, "battle-0-home", p => Orange(p, spots.voyages) > 300 || Blue(p, spots.voyages) > 300, "Voyages at home").Dispose();
        WindowSteps.Tap(display, window, Centre(spots.voyages));
        WaitForPicture(display, window, game, "battle-0-menu", p => Orange(p, spots.goO3) > 1000, "O3's Go in the campaign menu").Dispose();
        WindowSteps.Tap(display, window, Centre(spots.goO3));
        using (Picture board = WaitForPicture(display, window, game, "battle-1-board", p => Indigo(p, spots.swarm) > 30, "the Mite Swarm on the ford"))
        {
            WindowSteps.Tap(display, window, Centre(spots.swarm));
        }
        using (Picture floater = WaitForPicture(display, window, game, "battle-2-floater", p => Orange(p, spots.battle) > 2000, "the battle floater with Battle"))
        {
            Assert.True(Cream(floater, spots.floaterPanel) > 4000, "the battle floater's panel is not drawn");
        }
        // The victory is in the save before Battle is tapped: opening the floater decides the
        // fight, and the replay only shows it. The key must end in ":4,3", the cell whose world
        // point Measure uses for the swarm.
        WaitForSave(game, cut.path, "the decided victory", "\"statusIdentifiersByEncounterIdentifier\"\\s*:\\s*\\{\\s*\"[^\"]+:4,3\"\\s*:\\s*\"Defeated\"");
        WindowSteps.Tap(display, window, Centre(spots.battle));

        using Picture early = WaitForPicture(display, window, game, "battle-3-replay", p => Green(p, spots.arena) > 40 && Red(p, spots.arena) > 40, "the fighters with their bars");
        // Lets the countdown move on, so that its digits differ between the two grabs compared
        // below.
        Pause(4000);
        using Picture later = WindowSteps.Grab(output, display, window, "battle-4-replay-later");
        Assert.True(Green(later, spots.arena) > 40, "the party's bar went missing during the replay");
        Assert.True(WhiteDiffers(early, later, spots.countdown) > 20, "the countdown did not run down from 0:30");
        // One grab with numbers is enough, since either may fall at a moment when none is showing.
        Assert.True(Math.Max(White(early, spots.arena), White(later, spots.arena)) > 20, "no damage numbers were drawn");

        using (Picture result = WaitForPicture(display, window, game, "battle-5-result", p => Orange(p, spots.exit) > 2000, "the result screen's Exit"))
        {
        }
        WindowSteps.Tap(display, window, Centre(spots.exit));
        // The save is written some time after the tap, so the file is read only once the beaten
        // status has left it.
        WaitForSave(game, cut.path, "the swarm gone from the board", "\"statusIdentifiersByEncounterIdentifier\"\\s*:\\s*\\{\\s*\\}");
        string after = FirstBoardLayout.StateFile(cut.path);
        Assert.Equal(Silver(before) + 10, Silver(after));
        Assert.DoesNotMatch(SwarmPlacement, after);
        // the wall is open: the light floods the middle room, which turns from dim grey to meadow green
        using Picture gone = WaitForPicture(display, window, game, "battle-6-swarm-gone", p => Meadow(p, spots.middleRoom) > 60, "the middle room lit");
        // Same rectangle and same limit of 30 as the wait that found the swarm, so the two checks
        // are exact opposites except at 30 itself.
        Assert.True(Indigo(gone, spots.swarm) < 30, "the Mite Swarm still stands on the ford");
        // The frame count given at the start is far too high to be reached, so the test has to end
        // the game itself.
        game.Terminate();
    }

    // the mites' indigo (#2E2A5A-ish under the lit board), the Primary button's orange (#F2A541), the panel's cream
    // (#FFF6E5), the bars' green #6CCB5F and red #E0584B, the numbers' and countdown's white
    private static int Indigo(Picture p, Rect r) => WindowSteps.Count(p, r, c => c.B > c.R + 25 && c.B > c.G + 20 && c.R < 110);

    /// <summary>
    /// #F2A541 is (242, 165, 65), inside all three limits, with room for blending at the edges.
    /// </summary>
    private static int Orange(Picture p, Rect r) => WindowSteps.Count(p, r, c => c.R > 215 && c.G is > 140 and < 195 && c.B < 110);

    /// <summary>
    /// Works on differences between channels: a grey such as (160, 160, 160) is bright enough but
    /// fails, as green must lead red by more than 20 and blue by more than 40.
    /// </summary>
    private static int Meadow(Picture p, Rect r) => WindowSteps.Count(p, r, c => c.G > 150 && c.G > c.R + 20 && c.G > c.B + 40);

    private static int Blue(Picture p, Rect r) => WindowSteps.Count(p, r, c => c.R is > 60 and < 120 && c.G is > 115 and < 170 && c.B > 160);

    /// <summary>
    /// #FFF6E5 is (255, 246, 229) and passes, but so does pure white; the count therefore includes
    /// white drawn on the panel.
    /// </summary>
    private static int Cream(Picture p, Rect r) => WindowSteps.Count(p, r, c => c.R > 245 && c.G > 238 && c.B > 218);

    /// <summary>
    /// #6CCB5F is (108, 203, 95). The upper limits on red and blue keep out paler greens and white.
    /// </summary>
    private static int Green(Picture p, Rect r) => WindowSteps.Count(p, r, c => c.R is > 80 and < 130 && c.G > 180 && c.B is > 70 and < 120);

    private static int Red(Picture p, Rect r) => WindowSteps.Count(p, r, c => c.R > 200 && c.G is > 65 and < 115 && c.B is > 50 and < 105);

    /// <summary>
    /// The limit of 235 on blue keeps out the panel's cream, whose blue is 229.
    /// </summary>
    private static int White(Picture p, Rect r) => WindowSteps.Count(p, r, c => c.R > 235 && c.G > 235 && c.B > 235);

    /// <summary>
    /// Counts the points that are white in just one of the two pictures, so digits that changed add
    /// up while unchanged ones cancel out. It samples every second point both ways: a 60×20
    /// rectangle gives 30 × 10 = 300 samples, not 1200.
    /// </summary>
    private static int WhiteDiffers(Picture a, Picture b, Rect r)
    {
        int differ = 0;
        for (float y = r.y; y < r.y + r.height; y += 2)
        {
            for (float x = r.x; x < r.x + r.width; x += 2)
            {
                bool wa = a.At(new Vector2(x, y)) is { R: > 200, G: > 200, B: > 200 };
                bool wb = b.At(new Vector2(x, y)) is { R: > 200, G: > 200, B: > 200 };
                differ += wa != wb ? 1 : 0;
            }
        }
        return differ;
    }

    private static Vector2 Centre(Rect r) => new(r.x + (r.width / 2f), r.y + (r.height / 2f));

    private Picture WaitForPicture(Display display, string window, GameProcess game, string label, Func<Picture, bool> test, string what) =>
        WindowSteps.WaitForPicture(output, display, window, game, label, test, what, pollMs: 300, settleMs: 400);

    private static void WaitForSave(GameProcess game, string folder, string what, string pattern) =>
        WindowSteps.WaitForSave(game, folder, what, pattern, pollMs: 100);

    /// <summary>Screen rectangles (origin bottom left) of a 1280×720 window, read from a headless run on a copy of the prepared folder.</summary>
    private sealed record Spots(Rect returnButton, Rect voyages, Rect goO3, Rect swarm, Rect middleRoom, Rect battle, Rect floaterPanel, Rect arena, Rect countdown, Rect exit)
    {
        /// <summary>
        /// Plays the battle through in process and reads each rectangle while its screen is up: the
        /// HUD and menu first, then the board, the floater and the result screen. The prepared
        /// folder must hold a save with the swarm alive; only the copy is played on, so the window
        /// game still finds it standing.
        /// </summary>
        public static Spots Measure(string prepared)
        {
            string folder = Path.Combine(Path.GetTempPath(), "lodestar-battle-layout-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            // Copies the files at the top of the folder only; subfolders are not followed.
            foreach (string file in Directory.GetFiles(prepared))
            {
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }
            // A fixed clock start and a fixed seed keep the measured run repeatable.
            GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
            try
            {
                host.ConfigureDevice(new DeviceSettings { dataFolder = folder });
                host.content = ContentLibrary.Open(Path.Combine(GameProcess.RepositoryRoot, "content"), typeof(Lodestar.GameAssembly).Assembly);
                host.scenes.LoadScene("Loader");
                HeadlessBackend backend = new(screenWidth: HeadlessScene.ScreenWidth, screenHeight: HeadlessScene.ScreenHeight);
                Stopwatch waited = Stopwatch.StartNew();
                // Start-up counts as reached when the initializer has a current run. A scene,
                // object or component that is not there yet makes the whole chain null, so the
                // loop simply steps on.
                while (host.scenes.GetSceneByName("Main")?.FindRoot("Game Initializer")?.GetComponent<GameInitializer>()?.currentRun is null)
                {
                    Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the headless start-up did not run");
                    backend.Step(1, host);
                }
                backend.Step(30, host);
                host.MakeCurrent();
                IWorldService worlds = host.content.LoadAsset<WorldServiceLocator>("assets/locators/WorldServiceLocator").Get();
                // Searches all loaded scenes afresh on each call, because the swarm appears only
                // after the mission has loaded. Gives null while no undestroyed one exists.
                IMergeChainElementInstance? Enemy()
                {
                    System.Collections.Generic.List<Lodestar.Merge.Object.Implementation.PropObjectInstance> objects = new();
                    for (int i = 0; i < host.scenes.sceneCount; i++)
                    {
                        host.scenes.GetSceneAt(i).FindComponents(true, objects);
                    }
                    return objects.FirstOrDefault(o => o.GetData()?.GetName() == "Mite Swarm" && !o.IsDestroyed());
                }
                UIExplorationHUD exploration = FindIn<UIExplorationHUD>(host);
                SceneObject canvas = exploration.sceneObject;
                // Climbs from the exploration HUD to the canvas that the paths below start from.
                // Without a "Game Canvas" above it, the climb ends in a null reference.
                while (canvas.name != "Game Canvas")
                {
                    canvas = canvas.transform.parent!.sceneObject;
                }
                // Brings the layout up to date, as the rectangles read next would otherwise be
                // those of an earlier layout.
                Canvas.ForceUpdateCanvases();
                Rect At(string path) => canvas.Find(path)!.GetComponent<RectTransform>()!.GetScreenRect();
                Rect returnButton = At("HUD Layer/HUD/Exploration HUD/Return Button");
                Rect voyages = At("HUD Layer/HUD/Base HUD/Voyages Button");
                // the menu's rows stand 60 high, 10 apart, from the top of its list; Go is 80 in from a row's right end; O3 is the third row
                Rect missions = At("Menu Layer/Campaign Menu/Panel/Missions");
                // Goes from the list's top right corner to the centre of Go on row three, then
                // back by half its 80×32 size. For a list at (100, 100) of 600×400, x is 700 - 80
                // - 40 = 580 and y is 500 - 30 - 140 - 16 = 314, so the centre is (620, 330),
                // midway in a row from 300 to 360.
                Rect goO3 = new(missions.x + missions.width - 80 - 40, missions.y + missions.height - 30 - (70 * 2) - 16, 80, 32);
                Campaign.Mission.Interface.ICampaignMission ford = Lodestar.ParameterRegistry.Interface.BlueprintDefinitions
                    .Get<Campaign.Mission.Interface.CampaignMissionReference>(host.content.LoadBlueprint("blueprints/campaign/O3 Mothwater Ford"))!.Get()!;
                // Loads the mission straight through the world's controller, so the menu need not
                // be opened here.
                worlds.GetWorld("Campaign World")!.GetSceneObject().GetComponent<Campaign.World.Interface.ICampaignWorldController>()!.Load(ford);
                // Restarted before each wait, so each one gets its own 60 seconds.
                waited.Restart();
                UnityLike.StepUntil(backend, host, () => Enemy() is not null, waited);
                backend.Step(30, host);
                IMergeChainElementInstance enemy = Enemy()!;
                Camera camera = worlds.GetCameraController("Campaign World")!.GetCamera();
                Vector2 Screen(Vector3 world)
                {
                    Vector3 point = camera.WorldToScreenPoint(world);
                    return new Vector2(point.X, point.Y);
                }
                Vector2 swarmAt = Screen(new Vector3(4f, 0.25f, 3f));
                // Reaches 10 below the point and 18 above it, since the swarm's body rises from
                // its cell.
                Rect swarm = new(swarmAt.X - 14, swarmAt.Y - 10, 28, 28);
                Vector2 middleAt = Screen(new Vector3(6f, 0f, 2f));
                Rect middleRoom = new(middleAt.X - 12, middleAt.Y - 8, 24, 16);

                ((CombatInteraction)((Lodestar.Merge.Foundation.Interface.IMergeChainElement)enemy.GetData()!).GetTapInteraction()!).Execute(enemy);
                // The tap interaction has just been executed; the floater gets 90 frames to open
                // before its rectangles are read.
                backend.Step(90, host);
                Canvas.ForceUpdateCanvases();
                UICombatInteractionFloaterContent floater = FindIn<UICombatInteractionFloaterContent>(host);
                Rect RectOf(SceneObject o) => o.GetComponent<RectTransform>()!.GetScreenRect();
                Rect battle = RectOf(floater.sceneObject.Find("Panel/Battle Button")!);
                Rect panel = RectOf(floater.sceneObject.Find("Panel")!);

                // Calls the button's handler directly, which starts the replay; the result
                // screen's Exit is measured only after that replay is over.
                floater.OnTapBattleButton();
                CombatWorldController arena = worlds.GetWorld("Combat World")!.GetSceneObject().GetComponent<CombatWorldController>()!;
                waited.Restart();
                UnityLike.StepUntil(backend, host, () => !arena.isReplaying, waited);
                backend.Step(10, host);
                Canvas.ForceUpdateCanvases();
                Combat.UI.Implementation.UICombatHUD hud = FindIn<Combat.UI.Implementation.UICombatHUD>(host);
                Rect exit = RectOf(hud.sceneObject.Find("Result Screen/Panel/Exit Button")!);
                Rect countdown = hud.countdownLabel!.GetComponent<RectTransform>()!.GetScreenRect();
                // the arena between the HUD's hero views and the countdown
                Rect field = new(160, 140, 960, 420);
                // Ten arguments of the same type go by position, so a swapped pair would compile
                // and send clicks or colour counts to the wrong place.
                return new Spots(returnButton, voyages, goO3, swarm, middleRoom, battle, panel, field, countdown, exit);
            }
            finally
            {
                // The host goes first, so that it is no longer using the folder when the folder is
                // deleted.
                host.Dispose();
                Directory.Delete(folder, recursive: true);
            }
        }

        /// <summary>
        /// Gives the first match in scene order and throws when there is none, so a missing screen
        /// fails by name and not later as a null.
        /// </summary>
        private static T FindIn<T>(GameHost host)
            where T : Component
        {
            for (int i = 0; i < host.scenes.sceneCount; i++)
            {
                if (host.scenes.GetSceneAt(i).FindComponent<T>(true) is T found)
                {
                    return found;
                }
            }
            throw new InvalidOperationException("no " + typeof(T).Name);
        }
    }

    private static class UnityLike
    {
        /// <summary>
        /// Tests the condition before the first step, so a state already reached costs no frame.
        /// The 60 seconds are real time on the caller's stopwatch, which the caller must restart
        /// beforehand.
        /// </summary>
        public static void StepUntil(HeadlessBackend backend, GameHost host, Func<bool> done, Stopwatch waited)
        {
            while (!done())
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the headless game did not get there");
                backend.Step(1, host);
            }
        }
    }
}
