using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The first mission, O1 Lantern Landing, played to its end in one real window from a fresh data folder with
/// real input only, as a new player would: a click on Accept, a drag that merges three Glow Seeds, a tap
/// that collects a Twig, a tap on a dim Twig ("Too dark!"), and four taps that send Brannoc to chop the two
/// Bramble Tangles in the wall, which lights the old jetty. Each stage waits for the save to show it, and a
/// grab of the window is kept for each (lodestar-screens/&lt;checkout&gt;/o1-*.png). A second start on the same
/// folder finds the board as it was left.
/// </summary>
public sealed class O1PlaythroughWindowTests : IDisposable
{
    private static readonly TimeSpan StageLimit = TimeSpan.FromSeconds(20);

    private readonly ITestOutputHelper output;
    private readonly TempDirectory data = new("o1-playthrough");

    public O1PlaythroughWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => data.Dispose();

    [WindowFact("xdotool")]
    public void A_new_player_plays_the_first_mission_to_its_end_with_real_input()
    {
        Spots spots = Spots.Compute();
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        string folder = data.path;
        Dictionary<string, string> board;
        using (GameProcess game = GameProcess.Start(display, "--data", folder, "--frames", "1000000000"))
        {
            string window = FindWindow(display, game);
            game.WaitForStartup();
            Pause(1500);
            Grab(display, window, "o1-1-agreements").Dispose();

            FirstBoardLayout.Accept(display, window, spots.accept, folder);
            Pause(500);
            Grab(display, window, "o1-2-board").Dispose();

            Drag(display, window, spots.seed, spots.drop);
            Xdotool(display, "mouseup", "1");
            WaitForSave(game, folder, "the merge", "\"dataParameterKey\"\\s*:\\s*\"Glowcap Sprout\"", "\"objectiveProgress\"\\s*:\\s*\\[\\s*1\\s*\\]");
            Assert.DoesNotMatch("\"dataParameterKey\"\\s*:\\s*\"Glow Seed\"", FirstBoardLayout.StateFile(folder));
            Pause(300);
            Grab(display, window, "o1-3-merged").Dispose();

            Tap(display, window, spots.twig);
            WaitForSave(game, folder, "the Twig's collect", "\"Timber\"\\s*:\\s*1\\b");
            Pause(800);
            using Picture calm = Grab(display, window, "o1-4-collected");

            // the Twig at (7, 2) stands in the dusk beyond the brambles: a tap says so in red and takes nothing
            Tap(display, window, spots.dimTwig);
            Pause(250);
            using (Picture dark = Grab(display, window, "o1-5-too-dark"))
            {
                int before = calm.Count(spots.darkText, 90, 70, IsTextRed), after = dark.Count(spots.darkText, 90, 70, IsTextRed);
                output.WriteLine($"red text pixels over the dim Twig: {before} -> {after}");
                Assert.True(after > before + 40, $"no red \"Too dark!\" over the dim Twig ({before} -> {after} red pixels)");
            }
            Assert.Matches("\"dataParameterKey\"\\s*:\\s*\"Twig\"[^}]*\"x\"\\s*:\\s*7\\s*,\\s*\"y\"\\s*:\\s*2\\b", FirstBoardLayout.StateFile(folder));

            // each harvest spends one Lamp Oil of a new player's 20; two clear a tangle
            int oil = 20;
            foreach ((Vector2 tangle, string label) in new[] { (spots.nearTangle, ""), (spots.nearTangle, "o1-6-jetty-lit"), (spots.farTangle, ""), (spots.farTangle, "o1-7-mission-done") })
            {
                Tap(display, window, tangle);
                oil--;
                WaitForSave(game, folder, "Brannoc's harvest down to " + oil + " Lamp Oil", "\"Lamp Oil\"\\s*:\\s*" + oil.ToString(CultureInfo.InvariantCulture) + "\\b");
                // the chop's timeline ends and the drops slide in before the next tap
                Pause(1500);
                if (label.Length > 0)
                {
                    Grab(display, window, label).Dispose();
                }
            }
            WaitForSave(game, folder, "the three objectives", "\"objectiveProgress\"\\s*:\\s*\\[\\s*1\\s*,\\s*2\\s*,\\s*1\\s*\\]");
            board = Board(FirstBoardLayout.StateFile(folder));
            Assert.DoesNotContain("(5, 4)", board.Where(p => p.Value == "Bramble Tangle").Select(p => p.Key));
            Assert.DoesNotContain("(5, 3)", board.Where(p => p.Value == "Bramble Tangle").Select(p => p.Key));
            Assert.Matches("\"heroPositions\"\\s*:\\s*\\{\\s*\"Brannoc\"", FirstBoardLayout.StateFile(folder));

            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
            output.WriteLine(game.log);
            Assert.Equal(143, game.exitCode);
            Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
        }

        // a returning player: the same folder comes back to the board as left, with no agreements asked again
        string shot = Path.Combine(GameProcess.ScreensFolder, "o1-8-returning.png");
        File.Delete(shot);
        using (GameProcess again = GameProcess.Start(display, "--data", folder, "--screenshot", shot, "--frames", "300"))
        {
            again.AssertFinished(output);
        }
        Assert.Equal(board, Board(FirstBoardLayout.StateFile(folder)));
        Assert.True(File.Exists(shot));
    }

    /// <summary>
    /// The shipped script, run headless as its header says, plays the mission to its end on whatever machine:
    /// the scenes built in the background are waited for, so the script's frames land the same every run.
    /// </summary>
    [Fact]
    public void The_headless_program_plays_the_shipped_script_to_the_end()
    {
        string script = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "o1-playthrough.input");
        using (GameProcess game = GameProcess.Start(null, "--headless", "--frames", "1500", "--data", data.path, "--input-script", script))
        {
            Assert.Contains(GameProcess.StartupFinished, game.AssertFinished(output), StringComparison.Ordinal);
        }
        string save = FirstBoardLayout.StateFile(data.path);
        Assert.Matches("\"objectiveProgress\"\\s*:\\s*\\[\\s*1\\s*,\\s*2\\s*,\\s*1\\s*\\]", save);
        Assert.Matches("\"Lamp Oil\"\\s*:\\s*16\\b", save);
    }

    private static bool IsTextRed(RL.Color c) => c.R > 170 && c.G < 110 && c.B < 110;

    /// <summary>A tap as a touchpad makes it: press and release in one go, no delay.</summary>
    private static void Tap(Display display, string window, Vector2 at)
    {
        MoveTo(display, window, at);
        Pause(150);
        Xdotool(display, "click", "1");
    }

    private Picture Grab(Display display, string window, string label)
    {
        string png = ScreenGrab.Take(display, window, Path.Combine(GameProcess.ScreensFolder, label + ".png"));
        output.WriteLine("kept " + png);
        return new Picture(png);
    }

    /// <summary>Waits until the save matches every pattern; fails with the save and the log after <see cref="StageLimit"/>.</summary>
    private static void WaitForSave(GameProcess game, string folder, string what, params string[] patterns)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            string save = TryReadState(folder);
            if (patterns.All(p => Regex.IsMatch(save, p)))
            {
                return;
            }
            Assert.False(game.hasExited, "the game ended while waiting for " + what + ":\n" + game.log);
            Assert.True(waited.Elapsed < StageLimit, "the save did not show " + what + ":\n" + save + "\n" + game.log);
            Pause(100);
        }
    }

    /// <summary>The state file, or empty while the autosave is swapping it in.</summary>
    private static string TryReadState(string folder)
    {
        try
        {
            return FirstBoardLayout.StateFile(folder);
        }
        catch (IOException)
        {
            return string.Empty;
        }
        catch (InvalidOperationException)
        {
            return string.Empty;
        }
    }

    /// <summary>The saved board's objects by cell, as "(x, y)" and the definition's name.</summary>
    private static Dictionary<string, string> Board(string save) =>
        Regex.Matches(save, "\"dataParameterKey\"\\s*:\\s*\"([^\"]+)\"\\s*,\\s*\"placement\"\\s*:\\s*\\{\\s*\"coordinate\"\\s*:\\s*\\{\\s*\"x\"\\s*:\\s*(-?\\d+)\\s*,\\s*\"y\"\\s*:\\s*(-?\\d+)")
            .ToDictionary(m => "(" + m.Groups[2].Value + ", " + m.Groups[3].Value + ")", m => m.Groups[1].Value);

    /// <summary>Screen points (origin bottom left) of a 1280×720 window, from the shipped start-up run headless on a fresh folder.</summary>
    private readonly record struct Spots(Vector2 accept, Vector2 seed, Vector2 drop, Vector2 twig, Vector2 dimTwig, Vector2 darkText, Vector2 nearTangle, Vector2 farTangle)
    {
        private static Spots? computed;

        public static Spots Compute() => computed ??= FirstBoardLayout.Measure(layout => new Spots(
            accept: layout.acceptButton,
            // presses on the objects' boxes, drops on cells
            seed: layout.Screen(2f, 0.05f, 3f),
            drop: layout.Screen(2f, 0f, 2f),
            twig: layout.Screen(0f, 0.05f, 4f),
            dimTwig: layout.Screen(7f, 0.05f, 2f),
            // the floating text starts half a unit over the object and rises
            darkText: layout.Screen(7f, 0.5f, 2f) + new Vector2(0f, 40f),
            nearTangle: layout.Screen(5f, 0.2f, 4f),
            farTangle: layout.Screen(5f, 0.2f, 3f)));
    }
}
