/*
 * Plays a rescue in a windowed game process and judges it from outside, by counting coloured
 * pixels in screen grabs and by searching the saved state. Spots.Compute first steps the game
 * headless inside the test process to learn where the buttons, the card and the cocoon stand on
 * screen. A separate headless process then plays a shortened script into the temporary folder, and
 * must finish before the windowed process starts on that same folder. From there the taps
 * alternate with waits for a picture showing that the next screen is up, because a tap sent too
 * early would land on the previous one.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Campaign.Mission.Interface;
using Campaign.World.Implementation;
using Constants.Interface;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Hero.Rescue.Implementation;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.World.Interface;
using Xunit;
using Xunit.Abstractions;

using static Game.Window.Tests.WindowSteps;
using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// Lirra's rescue in a real window, with real no-delay clicks, on the folder the shipped O2 script leaves when it is
/// cut before its tap on the cocoon (the tangle at (4, 3) cleared, the cocoon in full light). The start comes back to
/// O1; Return, Voyages and Go on O2's row sail there; a click on the cocoon closes the camera in, the hero unlock world
/// shows Lirra under the spotlight, Skip brings her card, Confirm the board again without the cocoon. Grabs are kept
/// under lodestar-screens/&lt;checkout&gt;/rescue-*.png for a person to look at.
/// </summary>
public sealed class RescueWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempDirectory data = new("rescue");

    public RescueWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => data.Dispose();

    [WindowFact("xdotool")]
    public void Lirra_is_freed_from_her_cocoon_with_real_clicks_and_the_board_comes_back_without_it()
    {
        Spots spots = Spots.Compute();
        string folder = data.path;
        PrepareBeforeTheCocoon(folder);
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        using GameProcess game = GameProcess.Start(display, "--data", folder, "--frames", "1000000000");
        string window = FindWindow(display, game);
        game.WaitForStartup();
        Pause(1500);

        Tap(display, window, Centre(spots.returnButton));
        // Either button style is accepted, as only the button's presence matters here; the picture
        // is a signal to go on and is dropped at once.
        WaitForPicture(display, window, game, "rescue-0-home", p => Orange(p, spots.voyages) > 400 || Blue(p, spots.voyages) > 400, "the main world").Dispose();
        Tap(display, window, Centre(spots.voyages));
        WaitForPicture(display, window, game, "rescue-0-menu", p => Orange(p, spots.goO2) > 1500, "the campaign menu").Dispose();
        Tap(display, window, Centre(spots.goO2));
        using Picture board = WaitForPicture(display, window, game, "rescue-1-o2", p => Amber(p, spots.cocoonBox) > 150 && Cream(p, spots.card) < 2000, "O2 with the lit cocoon");

        // The picture held in board is the baseline for two later checks, the camera move and the
        // vanished amber, so it has to be taken before this tap.
        Tap(display, window, spots.cocoon);
        // A fixed delay and a single grab, not a wait on a condition: the picture has to catch the
        // camera on its way, before the unlock world replaces the board.
        Pause(1000);
        using (Picture closeIn = Grab(display, window, "rescue-2-close-in"))
        {
            output.WriteLine($"the close-in against the board: {Difference(board, closeIn, spots.board):P1} of the samples differ");
            Assert.True(Difference(board, closeIn, spots.board) > 0.25, "the camera should close in on the cocoon");
        }
        using (Picture stage = WaitForPicture(display, window, game, "rescue-3-unlock-spotlight", p => Blue(p, spots.skip) > 1500, "the hero unlock world with Skip"))
        {
            Assert.True(Cream(stage, spots.card) < 2000, "the card should wait for Skip or the end of the presentation");
        }
        Tap(display, window, Centre(spots.skip));
        using (Picture card = WaitForPicture(display, window, game, "rescue-4-card", p => Cream(p, spots.card) > 20000, "Lirra's card"))
        {
            Assert.True(Orange(card, spots.confirm) > 1500, "Confirm should stand under the card");
            Assert.True(Blue(card, spots.skip) < 200, "Skip should be gone with the card up");
        }
        Tap(display, window, Centre(spots.confirm));
        // Little cream alone would not prove the return, since the spotlight stage also has under
        // 2000 such pixels; the objective widget's panel tells the board apart.
        using (Picture back = WaitForPicture(display, window, game, "rescue-5-board-again", p => Cream(p, spots.card) < 2000 && Panel(p, spots.widget) > 8000, "the board again"))
        {
            // The limit is relative to the baseline, which the earlier wait put above 150: with
            // 160 amber pixels before, fewer than 80 may remain.
            Assert.True(Amber(back, spots.cocoonBox) < Amber(board, spots.cocoonBox) / 2, "the cocoon's amber should be gone from its cell");
        }
        // [^}]* keeps the match from crossing a closing brace, so Lirra must be named inside this
        // object. The check below reads the state once without retrying, so it has to come after
        // this wait.
        WaitForSave(game, folder, "Lirra's hero state", "\"heroStateGuidsByHeroName\"\\s*:\\s*\\{[^}]*\"Lirra\"");
        Assert.DoesNotContain("\"dataParameterKey\":\"Lirra Cocoon\"", FirstBoardLayout.StateFile(folder), StringComparison.Ordinal);

        game.Terminate();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
        // Read after the process has ended, so errors logged while quitting count too.
        Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
    }

    /// <summary>The shipped script up to its tap on the cocoon, headless on the folder.</summary>
    private void PrepareBeforeTheCocoon(string folder)
    {
        string[] lines = File.ReadAllLines(Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "o2-rescue-lirra.input"));
        int cut = Array.FindIndex(lines, l => l.Contains("world:6,", StringComparison.Ordinal));
        Assert.True(cut > 0, "the script has no tap on the cocoon");
        // Written beside the data folder, not in it, so the game's folder holds no foreign file;
        // the folder's name in the file name ties it to this run.
        string script = Path.Combine(folder, "..", Path.GetFileName(folder) + "-before-cocoon.input");
        File.WriteAllLines(script, lines.Take(cut));
        try
        {
            using GameProcess game = GameProcess.Start(null, "--headless", "--frames", "700", "--data", folder, "--input-script", script);
            game.AssertFinished(output);
        }
        finally
        {
            // The game declared in the try block is disposed before this runs, and the script is
            // removed even when the run fails.
            File.Delete(script);
        }
        Assert.Matches("\"O2 Reedmarsh\"", FirstBoardLayout.StateFile(folder));
    }

    // the Primary button's orange (#F2A541), the Secondary button's blue (#5B8DB8), the card's cream (#FFF6E5), the
    // objective widget's panel, the cocoon's lit amber
    private static int Orange(Picture p, Rect r) => Count(p, r, c => c.R > 215 && c.G is > 140 and < 195 && c.B < 110);

    private static int Blue(Picture p, Rect r) => Count(p, r, c => c.R is > 60 and < 120 && c.G is > 115 and < 170 && c.B > 160);

    private static int Cream(Picture p, Rect r) => Count(p, r, c => c.R > 245 && c.G > 238 && c.B > 218);

    /// <summary>
    /// The last condition demands a blue tint: a grey of (72, 72, 72) passes the three ranges but
    /// fails 72 &gt; 92.
    /// </summary>
    private static int Panel(Picture p, Rect r) => Count(p, r, c => c.R is > 30 and < 75 && c.G is > 45 && c.G < 90 && c.B is > 70 and < 115 && c.B > c.R + 20);

    /// <summary>
    /// The Primary button's (242, 165, 65) passes this test as well, so it points to the cocoon
    /// only in a rectangle without such a button.
    /// </summary>
    private static int Amber(Picture p, Rect r) => Count(p, r, c => c.R > 220 && c.G is > 140 and < 215 && c.B < 90);

    /// <summary>The share of points on a 6-pixel lattice over the rectangle whose colours differ by more than 60.</summary>
    private static double Difference(Picture a, Picture b, Rect r)
    {
        int differ = 0, total = 0;
        // A width of 1040 gives 174 columns, at offsets 0 to 1038.
        for (float y = r.y; y < r.y + r.height; y += 6)
        {
            for (float x = r.x; x < r.x + r.width; x += 6)
            {
                total++;
                if (Picture.Distance(a.At(new Vector2(x, y)), b.At(new Vector2(x, y))) > 60)
                {
                    differ++;
                }
            }
        }
        // An empty rectangle would give 0.0 / 0, which is NaN and fails any "greater than" check.
        return (double)differ / total;
    }

    private static Vector2 Centre(Rect r) => new(r.x + (r.width / 2f), r.y + (r.height / 2f));

    /// <summary>
    /// WindowSteps is named because this method hides the statically imported one of the same name.
    /// </summary>
    private Picture Grab(Display display, string window, string label) => WindowSteps.Grab(output, display, window, label);

    private Picture WaitForPicture(Display display, string window, GameProcess game, string label, Func<Picture, bool> test, string what) =>
        WindowSteps.WaitForPicture(output, display, window, game, label, test, what, pollMs: 200, settleMs: 300);

    private static void WaitForSave(GameProcess game, string folder, string what, string pattern) =>
        WindowSteps.WaitForSave(game, folder, what, pattern, pollMs: 100);

    /// <summary>Screen rectangles (origin bottom left) of a 1280×720 window, from the shipped game run headless with O2 loaded.</summary>
    private sealed record Spots(Rect returnButton, Rect voyages, Rect goO2, Vector2 cocoon, Rect cocoonBox, Rect board, Rect widget, Rect skip, Rect card, Rect confirm)
    {
        /// <summary>
        /// Kept for the life of the test process, so the costly measuring is not repeated once it
        /// has succeeded.
        /// </summary>
        private static Spots? computed;

        public static Spots Compute() => computed ??= FirstBoardLayout.Measure(layout =>
        {
            // Climbs from the menu to the canvas because the paths below are relative to it.
            SceneObject canvas = layout.menu.sceneObject;
            while (canvas.name != "Game Canvas")
            {
                canvas = canvas.transform.parent!.sceneObject;
            }
            Rect At(SceneObject root, string path) => root.Find(path)!.GetComponent<RectTransform>()!.GetScreenRect();
            // the menu's rows stand 60 high, 10 apart, from the top of its list; Go is 80 in from a row's right end; O2 is the second row
            Rect missions = At(canvas, "Menu Layer/Campaign Menu/Panel/Missions");
            // With the list's right end at 1080 and its top at 500, the second row's centre is 500
            // - 30 - 70 = 400 and Go's centre is 1080 - 80 = 1000. Half of its 80 × 32 size is
            // taken off, giving a corner at (960, 384).
            Rect goO2 = new(missions.x + missions.width - 80 - 40, missions.y + missions.height - 30 - 70 - 16, 80, 32);
            T Locate<T>()
                where T : Engine.Content.DataAsset => layout.host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);
            CampaignWorldController campaign = Locate<WorldServiceLocator>().Get().GetWorld("Campaign World")!.GetSceneObject().GetComponent<CampaignWorldController>()!;
            campaign.Load(BlueprintDefinitions.Get<ICampaignMission>(layout.host.content.LoadBlueprint("blueprints/campaign/O2 Reedmarsh"))!);
            HeadlessBackend backend = new(screenWidth: HeadlessScene.ScreenWidth, screenHeight: HeadlessScene.ScreenHeight);
            // Frames must run after Load before the cocoon's cell is projected and the HUD is
            // measured, and both must happen before GoTo leaves the board.
            backend.Step(30, layout.host);
            Vector2 cocoon = layout.Screen(6f, 0.7f, 3f);
            Vector2 foot = layout.Screen(6f, 0.3f, 3f);
            Rect widget = At(canvas, "HUD Layer/HUD/Exploration HUD/Objective Widget");
            Rect returnButton = At(canvas, "HUD Layer/HUD/Exploration HUD/Return Button");
            Rect voyages = At(canvas, "HUD Layer/HUD/Base HUD/Voyages Button");
            Locate<NavigationServiceLocator>().Get().GoTo(Locate<ConstantParametersServiceLocator>().Get().GetHeroUnlockWorldVertex()!);
            backend.Step(2, layout.host);
            Canvas.ForceUpdateCanvases();
            UIHeroUnlockScreen screen = layout.host.scenes.activeScene.FindRoot("ServiceRegistry")!.GetComponentInChildren<UIHeroUnlockScreen>(includeInactive: true)!;
            Rect skip = screen.skipButton!.GetComponent<RectTransform>()!.GetScreenRect();
            // The card is switched on by hand to measure it without playing the presentation; the
            // canvases are then updated again, since the earlier update came before it was shown.
            screen.heroInfo!.SetActive(true);
            screen.heroUnlockInfo!.Show();
            Canvas.ForceUpdateCanvases();
            Rect card = screen.heroUnlockInfo.GetComponent<RectTransform>()!.GetScreenRect();
            Rect confirm = screen.heroInfo.Find("Confirm Button")!.GetComponent<RectTransform>()!.GetScreenRect();
            // The cocoon's box is centred on its foot: a foot at (600, 300) gives x 575 to 625 and
            // y 290 to 350. The board's area starts at y 100 and ends 10 pixels below the widget,
            // so a widget at y 600 gives a height of 490.
            return new Spots(returnButton, voyages, goO2, cocoon, new Rect(foot.X - 25, foot.Y - 10, 50, 60),
                new Rect(120, 100, 1040, widget.y - 110), widget, skip, card, confirm);
        });
    }
}
