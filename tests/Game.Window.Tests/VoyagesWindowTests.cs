using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using UI.HUD.Implementation;
using Xunit;
using Xunit.Abstractions;

using static Game.Window.Tests.WindowSteps;
using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The roads between the worlds in a real window, as a new player finds them on a fresh data folder, with real
/// no-delay clicks: over O1 the objective widget and three empty tool counters; Return leads to the main world
/// with Explore and Voyages; Explore loads M1 Hollow Banks with its own objective; back home, Voyages lists O1,
/// O2, M1 and the later voyages, and Go on O1 brings back the first board as it was left. Grabs are kept under
/// lodestar-screens/&lt;checkout&gt;/voyage-*.png for a person to look at.
/// </summary>
public sealed class VoyagesWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempDirectory data = new("voyages");

    public VoyagesWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => data.Dispose();

    [WindowFact("xdotool")]
    public void A_new_player_returns_home_explores_M1_and_sails_back_to_O1_with_real_clicks()
    {
        Spots spots = Spots.Compute();
        Assert.Equal("Merge three Glow Seeds", spots.firstObjective);
        Assert.Equal(["0", "0", "0"], spots.toolCounts);
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        string folder = data.path;
        using GameProcess game = GameProcess.Start(display, "--data", folder, "--frames", "1000000000");
        string window = FindWindow(display, game);
        game.WaitForStartup();
        FirstBoardLayout.Accept(display, window, spots.accept, folder);
        Pause(800);

        // O1: the widget's dark panel with its light text top-centre, and three red zeros down the left
        using Picture o1 = Grab(display, window, "voyage-1-o1");
        Assert.True(Panel(o1, spots.widget) > 8000, "no objective panel top-centre");
        Assert.True(LightText(o1, spots.widget) > 150, "the objective widget shows no text");
        Assert.All(spots.tools, t => Assert.True(RedInk(o1, t) > 20, "a tool counter does not show a red 0 at " + t));
        Assert.True(Orange(o1, spots.explore) < 200, "Explore should not show in the campaign world");

        Tap(display, window, Centre(spots.returnButton));
        using Picture home = WaitForPicture(display, window, game, "voyage-2-home", p => Orange(p, spots.explore) > 4000, "Explore in the main world");
        Assert.True(Blue(home, spots.voyages) > 1000, "no round Voyages button bottom-left");
        Assert.True(Difference(o1, home, spots.widget) > 0.3, "the objective widget should be gone in the main world");

        Tap(display, window, Centre(spots.explore));
        WaitForSave(game, folder, "M1's board", "\"stateGuidsByMissionName\"\\s*:\\s*\\{[^}]*\"M1 Hollow Banks\"");
        using Picture m1 = WaitForPicture(display, window, game, "voyage-3-m1", p => Orange(p, spots.explore) < 200 && Panel(p, spots.widget) > 8000, "M1 with its objective");
        Assert.True(LightText(m1, spots.widget) > 150, "M1's objective widget shows no text");
        // another board stands there, and another objective, longer than O1's first
        Assert.True(Difference(o1, m1, spots.board) > 0.2, "M1 looks like O1");
        Assert.True(LightText(m1, spots.widget) > LightText(o1, spots.widget), "M1's first objective should read longer than O1's");

        Tap(display, window, Centre(spots.returnButton));
        WaitForPicture(display, window, game, "voyage-4-home-again", p => Orange(p, spots.explore) > 4000, "Explore again").Dispose();
        Tap(display, window, Centre(spots.voyages));
        using Picture menu = WaitForPicture(display, window, game, "voyage-5-menu", p => Cream(p, spots.menuCentre) > 30000, "the campaign menu");
        // the shipped registry lists the three onboarding missions first, then the free voyages from M1
        Assert.True(Orange(menu, spots.goO1) > 1500 && Orange(menu, spots.goM1) > 1500 && Orange(menu, spots.goThird) > 1500, "the menu should list O1, O2 and O3 first, each with Go");

        Tap(display, window, Centre(spots.goO1));
        using Picture back = WaitForPicture(display, window, game, "voyage-6-o1-again", p => Cream(p, spots.menuCentre) < 2000 && Panel(p, spots.widget) > 8000, "O1 again");
        double changed = Difference(o1, back, spots.board);
        output.WriteLine($"O1's board against its first grab: {changed:P1} of the samples differ");
        Assert.True(changed < 0.08, "O1's board should come back as it was left");
        Assert.True(Difference(m1, back, spots.board) > 0.2, "the board is still M1's");

        game.Terminate();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
        Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
    }

    /// <summary>The shipped script, headless on a fresh folder as its header says, ends with M1's board recorded.</summary>
    [Fact]
    public void The_headless_program_plays_the_shipped_return_and_explore_script()
    {
        string script = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "o1-return-explore.input");
        using (GameProcess game = GameProcess.Start(null, "--headless", "--frames", "900", "--data", data.path, "--input-script", script))
        {
            Assert.Contains(GameProcess.StartupFinished, game.AssertFinished(output), StringComparison.Ordinal);
        }
        string save = FirstBoardLayout.StateFile(data.path);
        Assert.Matches("\"stateGuidsByMissionName\"\\s*:\\s*\\{[^}]*\"O1 Lantern Landing\"[^}]*\"M1 Hollow Banks\"", save);
    }

    // the widget's panel (#2F3B55 at 85 % over the scene), its text (#F7F1E3), the counters' red zeros, the Primary
    // button's orange (#F2A541), the Secondary button's blue (#5B8DB8), the menu's cream (#FFF6E5)
    private static int Panel(Picture p, Rect r) => Count(p, r, c => c.R is > 30 and < 75 && c.G is > 45 && c.G < 90 && c.B is > 70 and < 115 && c.B > c.R + 20);

    private static int LightText(Picture p, Rect r) => Count(p, r, c => c.R > 200 && c.G > 195 && c.B > 175);

    private static int RedInk(Picture p, Rect r) => Count(p, r, c => c.R > 190 && c.G < 70 && c.B < 70);

    private static int Orange(Picture p, Rect r) => Count(p, r, c => c.R > 215 && c.G is > 140 and < 195 && c.B < 110);

    private static int Blue(Picture p, Rect r) => Count(p, r, c => c.R is > 60 and < 120 && c.G is > 115 and < 170 && c.B > 160);

    private static int Cream(Picture p, Rect r) => Count(p, r, c => c.R > 245 && c.G > 238 && c.B > 218);


    /// <summary>The share of points on a 6-pixel lattice over the rectangle whose colours differ by more than 60.</summary>
    private static double Difference(Picture a, Picture b, Rect r)
    {
        int differ = 0, total = 0;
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
        return (double)differ / total;
    }

    private static Vector2 Centre(Rect r) => new(r.x + (r.width / 2f), r.y + (r.height / 2f));

    private Picture Grab(Display display, string window, string label) => WindowSteps.Grab(output, display, window, label);

    private Picture WaitForPicture(Display display, string window, GameProcess game, string label, Func<Picture, bool> test, string what) =>
        WindowSteps.WaitForPicture(output, display, window, game, label, test, what, pollMs: 300, settleMs: 500);

    private static void WaitForSave(GameProcess game, string folder, string what, string pattern) =>
        WindowSteps.WaitForSave(game, folder, what, pattern, pollMs: 100);

    /// <summary>Screen rectangles (origin bottom left) of a 1280×720 window, from the shipped start-up run headless.</summary>
    private sealed record Spots(
        Vector2 accept, Rect widget, Rect[] tools, Rect returnButton, Rect explore, Rect voyages, Rect menuCentre,
        Rect goO1, Rect goM1, Rect goThird, Rect board, string firstObjective, string[] toolCounts)
    {
        private static Spots? computed;

        public static Spots Compute() => computed ??= FirstBoardLayout.Measure(layout =>
        {
            SceneObject canvas = layout.menu.sceneObject;
            while (canvas.name != "Game Canvas")
            {
                canvas = canvas.transform.parent!.sceneObject;
            }
            Rect At(string path) => canvas.Find(path)!.GetComponent<RectTransform>()!.GetScreenRect();
            SceneObject hud = canvas.Find("HUD Layer/HUD")!;
            UIExplorationHUD exploration = hud.Find("Exploration HUD")!.GetComponent<UIExplorationHUD>()!;
            // the menu's rows stand 60 high, 10 apart, from the top of its list; Go is 80 in from a row's right end
            Rect missions = At("Menu Layer/Campaign Menu/Panel/Missions");
            Rect Go(int row) => new(missions.x + missions.width - 80 - 40, missions.y + missions.height - 30 - (70 * row) - 16, 80, 32);
            Rect widget = At("HUD Layer/HUD/Exploration HUD/Objective Widget");
            return new Spots(
                layout.acceptButton,
                widget,
                [At("HUD Layer/HUD/Exploration HUD/Tools/Hatchet"), At("HUD Layer/HUD/Exploration HUD/Tools/Spark Jar"), At("HUD Layer/HUD/Exploration HUD/Tools/Mallet")],
                At("HUD Layer/HUD/Exploration HUD/Return Button"),
                At("HUD Layer/HUD/Base HUD/Explore Button"),
                At("HUD Layer/HUD/Base HUD/Voyages Button"),
                // the panel's head under its title, which stays cream however many rows the list holds
                new Rect(290, 490, 700, 110),
                Go(0), Go(1), Go(2),
                // the water and the board between the tool column and the counters, under the widget
                new Rect(120, 100, 1040, widget.y - 110),
                exploration.objectiveWidget!.objectiveView!.descriptionLabel!.GetText(),
                [.. new[] { exploration.axeCounter!, exploration.drillCounter!, exploration.hammerCounter! }.Select(c => c.itemStackIcon!.quantityLabel!.GetText())]);
        });
    }
}
