using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.WindowSteps;
using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The HUD over O1 in a real window, as a new player finds it on a fresh data folder: after a real click on Accept
/// the top bar stands over the board (the player widget top-left, the counters top-right with Lamp Oil beneath);
/// a real tap on the Twig at (0, 4) sends its Timber flying as an icon from the board to the Timber counter, which
/// then reads what the save holds. Grabs are kept under lodestar-screens/&lt;checkout&gt;/hud-*.png for a person.
/// </summary>
public sealed class HudWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempDirectory data = new("hud");

    public HudWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => data.Dispose();

    [WindowFact("xdotool")]
    public void The_HUD_stands_over_the_first_board_and_a_collected_Twig_flies_into_the_Timber_counter()
    {
        Spots spots = Spots.Compute();
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        string folder = data.path;
        using GameProcess game = GameProcess.Start(display, "--data", folder, "--frames", "1000000000");
        string window = FindWindow(display, game);
        game.WaitForStartup();
        FirstBoardLayout.Accept(display, window, spots.accept, folder);
        Pause(500);

        using Picture board = Grab(display, window, "hud-1-over-board");
        // every pill is drawn, with its face and its number's ink; "50" and "20 / 20" carry more ink than a lone "0"
        Dictionary<string, int> ink = spots.counters.ToDictionary(c => c.Key, c => Ink(board, c.Value));
        output.WriteLine("ink of the counts: " + string.Join(", ", ink.Select(p => p.Key + " " + p.Value)));
        Assert.All(spots.counters, c => Assert.True(Face(board, c.Value) > 1500, c.Key + " has no pill face"));
        Assert.All(new[] { "Timber", "Stone", "Amber" }, name => Assert.InRange(ink[name], 40, 400));
        Assert.True(Math.Abs(ink["Timber"] - ink["Stone"]) < 25 && Math.Abs(ink["Timber"] - ink["Amber"]) < 25, "Timber, Stone and Amber should all read 0");
        Assert.True(ink["Silver"] > ink["Timber"] * 1.5, "Silver should read 50");
        Assert.True(ink["Lamp Oil"] > ink["Silver"] * 1.5, "Lamp Oil should read 20 / 20");
        Assert.True(Ink(board, spots.name) > 60, "no player name");
        Assert.True(Ink(board, spots.level) > 60, "no level badge");
        // the board stays clear: the counters stand above and right of its far corner
        Assert.True(spots.counters.Values.All(r => r.y > spots.boardTop.Y || r.x > spots.boardRight.X), "a counter covers the board");

        Tap(display, window, spots.twig);
        List<(string name, Vector2? icon)> grabs = new();
        Stopwatch flying = Stopwatch.StartNew();
        while (flying.Elapsed < TimeSpan.FromSeconds(1.6))
        {
            string name = "hud-2-flight-" + grabs.Count;
            using Picture during = Grab(display, window, name);
            grabs.Add((name, FlyingIcon(board, during, spots)));
        }
        output.WriteLine("the icon in the grabs: " + string.Join(", ", grabs.Select(g => g.name + " " + (g.icon?.ToString() ?? "-"))));
        // the grabs are a few tenths of a second apart, and the icon scatters up to 300 px off the Twig before it flies
        // up to the counter: every grab that catches it finds it near the way between the two
        Assert.Contains(grabs, g => g.icon is not null);
        Vector2 counter = Centre(spots.counters["Timber"]);
        Assert.All(grabs.Where(g => g.icon is not null), g => Assert.True(DistanceToSegment(g.icon!.Value, spots.twig, counter) < 330f, g.name + " has an icon off the way"));

        WaitForSave(game, folder, "\"Timber\"\\s*:\\s*1\\b");
        Pause(600);
        using Picture after = Grab(display, window, "hud-3-collected");
        int timberAfter = Ink(after, spots.counters["Timber"]), stoneAfter = Ink(after, spots.counters["Stone"]);
        output.WriteLine($"Timber's ink {ink["Timber"]} -> {timberAfter}; Stone's {stoneAfter}");
        Assert.True(Face(after, spots.counters["Timber"]) > 1500, "the Timber counter's pill should be back in its place after its pulse");
        Assert.True(Math.Abs(timberAfter - stoneAfter) > 25, "the Timber counter should read 1 now, not 0");
        Assert.True(Math.Abs(stoneAfter - ink["Stone"]) < 25, "the Stone counter should not change");

        game.Terminate();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
        Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
    }

    /// <summary>The shipped script, headless on a fresh folder as its header says, ends with the Timber in the save.</summary>
    [Fact]
    public void The_headless_program_plays_the_shipped_collect_script()
    {
        string script = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "o1-hud-collect.input");
        using (GameProcess game = GameProcess.Start(null, "--headless", "--frames", "600", "--data", data.path, "--input-script", script))
        {
            Assert.Contains(GameProcess.StartupFinished, game.AssertFinished(output), StringComparison.Ordinal);
        }
        Assert.Matches("\"Timber\"\\s*:\\s*1\\b", FirstBoardLayout.StateFile(data.path));
    }

    // the counts' dark brown ink (#3B2A1E) and the pills' cream face (#FFF6E5)
    private static int Ink(Picture picture, Rect r) => Count(picture, r, c => c.R < 110 && c.G < 90 && c.B < 70 && c.R > c.B);

    private static int Face(Picture picture, Rect r) => Count(picture, r, c => c.R > 240 && c.G > 230 && c.B > 210);


    /// <summary>
    /// The centre of the pixels of the Timber icon's bark (#8B5A2B, #6B4423) that a grab has and the calm board had not,
    /// away from the tapped Twig and the Timber counter (which pulses); none when there are too few for an icon.
    /// </summary>
    private Vector2? FlyingIcon(Picture calm, Picture during, Spots spots)
    {
        static bool Bark(RL.Color c) => c.R is > 90 and < 160 && c.G is > 55 && c.G < c.R - 25 && c.B < c.G - 10;
        Vector2 sum = Vector2.Zero;
        int count = 0;
        for (int y = 0; y < 720; y += 2)
        {
            for (int x = 0; x < 1280; x += 2)
            {
                Vector2 at = new(x, y);
                if (Vector2.Distance(at, spots.twig) < 45 || Inside(spots.timberPill, at, 10))
                {
                    continue;
                }
                if (Bark(during.At(at)) && !Bark(calm.At(at)))
                {
                    sum += at;
                    count++;
                }
            }
        }
        output.WriteLine("bark pixels " + count + (count > 0 ? " about " + (sum / count) : string.Empty));
        return count >= 30 ? sum / count : null;
    }

    private static Vector2 Centre(Rect r) => new(r.x + (r.width / 2f), r.y + (r.height / 2f));

    private static float DistanceToSegment(Vector2 point, Vector2 from, Vector2 to)
    {
        Vector2 along = to - from;
        float t = Math.Clamp(Vector2.Dot(point - from, along) / along.LengthSquared(), 0f, 1f);
        return Vector2.Distance(point, from + (along * t));
    }

    private static bool Inside(Rect r, Vector2 at, float margin) =>
        at.X >= r.x - margin && at.X <= r.x + r.width + margin && at.Y >= r.y - margin && at.Y <= r.y + r.height + margin;

    private Picture Grab(Display display, string window, string label) => WindowSteps.Grab(output, display, window, label);

    private static void WaitForSave(GameProcess game, string folder, string pattern) =>
        WindowSteps.WaitForSave(game, folder, pattern, pattern, pollMs: 100);

    /// <summary>Screen rectangles and points (origin bottom left) of a 1280×720 window, from the shipped start-up run headless.</summary>
    private sealed record Spots(Vector2 accept, Vector2 twig, Vector2 boardTop, Vector2 boardRight, Dictionary<string, Rect> counters, Rect timberPill, Rect name, Rect level)
    {
        private static Spots? computed;

        public static Spots Compute() => computed ??= FirstBoardLayout.Measure(layout =>
        {
            SceneObject canvas = layout.menu.sceneObject;
            while (canvas.name != "Game Canvas")
            {
                canvas = canvas.transform.parent!.sceneObject;
            }
            SceneObject hud = canvas.Find("HUD Layer/HUD")!;
            Rect On(string path) => hud.Find(path)!.GetComponent<RectTransform>()!.GetScreenRect();
            return new Spots(
                accept: layout.acceptButton,
                twig: layout.Screen(0f, 0.05f, 4f),
                // the board's far corner tiles: the top of (7, 5) and the right of (7, 0)
                boardTop: layout.Screen(7.5f, 0f, 5.5f),
                boardRight: layout.Screen(7.5f, 0f, -0.5f),
                counters: new[] { "Timber", "Stone", "Silver", "Amber", "Lamp Oil" }.ToDictionary(n => n, n => On("Counters/" + n + "/Pill/Quantity")),
                timberPill: On("Counters/Timber"),
                name: On("Player Widget/Panel/Name"),
                level: On("Player Widget/Panel/Level Badge"));
        });
    }
}
