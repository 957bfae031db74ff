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

using static Game.Window.Tests.WindowSteps;
using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The first mission, O1 Lantern Landing, played to its end in one real window from a fresh data folder with
/// real input only, as a new player would: Escape over the agreements asks "Quit the game?" in front of
/// them and Cancel returns to them; a click on Accept; a click on the "Tap!" hint over the Bramble Tangle at
/// (5, 4) sends Brannoc to chop it; a flick sent between two frames merges three Glow Seeds; a tap collects
/// a Twig, a tap on a dim Twig says "Too dark!", and three more taps on the tangles in the wall light the old
/// jetty. Two starts on the same folder then frame the whole board and find it, and the objectives, as they
/// were left. Each stage waits for the save or the screen to show it, and a grab of the window is kept for
/// each (lodestar-screens/&lt;checkout&gt;/o1-*.png).
/// </summary>
public sealed class O1PlaythroughWindowTests : IDisposable
{
    private static readonly TimeSpan StageLimit = TimeSpan.FromSeconds(20);

    private const string MissionDone = "\"objectiveProgress\"\\s*:\\s*\\[\\s*1\\s*,\\s*2\\s*,\\s*1\\s*\\]";

    private readonly ITestOutputHelper output;
    private readonly TempDirectory data = new("o1-playthrough");

    public O1PlaythroughWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => data.Dispose();

    [WindowFact("xdotool")]
    public void A_new_player_plays_the_first_mission_to_its_end_with_real_input_and_comes_back_twice()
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
            // the loading screen fades out over the agreements
            using Picture agreements = GrabWhen(display, window, game, "o1-01-agreements", "the agreements' amber Accept button",
                p => IsAmber(p.At(spots.accept)));

            MoveTo(display, window, spots.cancel);
            Xdotool(display, "key", "Escape");
            // the popup's Cancel and Quit stand where the agreements' text and links were, in their own colours
            using Picture asked = GrabWhen(display, window, game, "o1-02-quit-in-front", "the quit popup in front of the agreements",
                p => Picture.Distance(p.At(spots.cancel), agreements.At(spots.cancel)) > 60 && Picture.Distance(p.At(spots.quit), agreements.At(spots.quit)) > 60);
            Assert.True(IsAmber(asked.At(spots.quit)), $"the quit popup's Quit button is not amber in front: {asked.At(spots.quit)}");
            Assert.False(IsAmber(asked.At(spots.accept)), $"the agreements' Accept button is not dimmed behind the popup: {asked.At(spots.accept)}");

            Click(display);
            GrabWhen(display, window, game, "o1-03-back-to-agreements", "Cancel back to the agreements",
                p => Picture.Distance(p.At(spots.cancel), agreements.At(spots.cancel)) < 30 && IsAmber(p.At(spots.accept))).Dispose();
            Assert.False(game.hasExited, "Cancel quit the game:\n" + game.log);

            FirstBoardLayout.Accept(display, window, spots.accept, folder);
            // the hints come up a few seconds after the board; no quit popup greets the player
            Vector2 hint;
            using (Picture hints = GrabWhen(display, window, game, "o1-04-hints", "the \"Tap!\" hint over the tangle at (5, 4)",
                p => FirstBoardLayout.HintTop(p, spots.hintAnchor) is not null))
            {
                Vector2? hidden = FirstBoardLayout.HiddenEdge(hints, spots.edgeMeadows);
                Assert.True(hidden is null, $"the first framing leaves the board's edge at {hidden} out of view");
                Assert.True(Picture.Distance(hints.At(spots.cancel), asked.At(spots.cancel)) > 60 && !IsAmber(hints.At(spots.quit)),
                    "the quit popup still stands over the board after Accept");
                // well inside the bubble, above the tangle itself
                hint = spots.hintAnchor with { Y = FirstBoardLayout.HintTop(hints, spots.hintAnchor)!.Value - 20f };
                output.WriteLine($"the hint's anchor at {spots.hintAnchor}, clicked at {hint}");
            }

            // each harvest spends one Lamp Oil of a new player's 20; two clear a tangle
            int oil = 20;
            Tap(display, window, hint);
            WaitForSave(game, folder, "Brannoc's chop from the hint, down to 19 Lamp Oil", "\"Lamp Oil\"\\s*:\\s*19\\b", "\"heroPositions\"\\s*:\\s*\\{\\s*\"Brannoc\"");
            oil--;
            (float x, float z) = Brannoc(FirstBoardLayout.StateFile(folder));
            output.WriteLine($"Brannoc stands at ({x}, {z}) after the hint's chop");
            Assert.True(MathF.Abs(x - 5f) + MathF.Abs(z - 4f) <= 1.5f, $"Brannoc stands at ({x}, {z}), not beside the tangle at (5, 4)");
            // the chop's timeline ends and the drops slide in
            Pause(1500);
            Grab(display, window, "o1-05-hint-chopped").Dispose();

            Flick(display, window, spots.seed, spots.drop);
            WaitForSave(game, folder, "the flick's merge", "\"dataParameterKey\"\\s*:\\s*\"Glowcap Sprout\"", "\"objectiveProgress\"\\s*:\\s*\\[\\s*1\\s*\\]");
            // the three seeds became one sprout on the drop cell; the chop's drops may have brought other seeds
            Dictionary<string, string> merged = Board(FirstBoardLayout.StateFile(folder));
            Assert.Equal("Glowcap Sprout", merged.GetValueOrDefault("(2, 2)"));
            Assert.DoesNotContain(new[] { "(1, 1)", "(1, 2)", "(2, 3)" }, cell => merged.GetValueOrDefault(cell) == "Glow Seed");
            // the sprout's pale cap stands on (2, 2) once the merge's animation has ended
            GrabWhen(display, window, game, "o1-06-merged", "the sprout's pale cap on (2, 2)", p => p.At(spots.sproutCap) is { R: > 200, G: > 200 }).Dispose();

            Tap(display, window, spots.twig);
            WaitForSave(game, folder, "the Twig's collect", "\"Timber\"\\s*:\\s*1\\b");
            Pause(800);
            using Picture calm = Grab(display, window, "o1-07-collected");

            // the Twig at (7, 2) stands in the dusk beyond the brambles: a tap says so in red and takes nothing
            Tap(display, window, spots.dimTwig);
            using (Picture dark = GrabWhen(display, window, game, "o1-08-too-dark", "a red \"Too dark!\" over the dim Twig",
                p => p.Count(spots.darkText, 90, 70, IsTextRed) > calm.Count(spots.darkText, 90, 70, IsTextRed) + 40))
            {
                output.WriteLine($"red text pixels over the dim Twig: {calm.Count(spots.darkText, 90, 70, IsTextRed)} -> {dark.Count(spots.darkText, 90, 70, IsTextRed)}");
            }
            Assert.Matches("\"dataParameterKey\"\\s*:\\s*\"Twig\"[^}]*\"x\"\\s*:\\s*7\\s*,\\s*\"y\"\\s*:\\s*2\\b", FirstBoardLayout.StateFile(folder));

            foreach ((Vector2 tangle, string label) in new[] { (spots.nearTangle, "o1-09-jetty-lit"), (spots.farTangle, ""), (spots.farTangle, "o1-10-mission-done") })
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
            WaitForSave(game, folder, "the three objectives", MissionDone);
            board = Board(FirstBoardLayout.StateFile(folder));
            Assert.DoesNotContain("(5, 4)", board.Where(p => p.Value == "Bramble Tangle").Select(p => p.Key));
            Assert.DoesNotContain("(5, 3)", board.Where(p => p.Value == "Bramble Tangle").Select(p => p.Key));
            // Brannoc stepped off the drops of his last chop
            (x, z) = Brannoc(FirstBoardLayout.StateFile(folder));
            string stands = "(" + MathF.Round(x).ToString(CultureInfo.InvariantCulture) + ", " + MathF.Round(z).ToString(CultureInfo.InvariantCulture) + ")";
            Assert.False(board.ContainsKey(stands), $"Brannoc stands at ({x}, {z}) on the {(board.TryGetValue(stands, out string? on) ? on : "")} there");

            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
            output.WriteLine(game.log);
            Assert.Equal(143, game.exitCode);
            Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
        }

        // a returning player, twice: each start frames the whole board, asks no agreements again, and finds the
        // board as left with the objectives as they were, not counted again by the light of the jetty
        for (int start = 1; start <= 2; start++)
        {
            using GameProcess again = GameProcess.Start(display, "--data", folder, "--frames", "1000000000");
            string window = FindWindow(display, again);
            again.WaitForStartup();
            string label = "o1-" + (10 + start).ToString(CultureInfo.InvariantCulture) + "-returning-" + start.ToString(CultureInfo.InvariantCulture);
            GrabWhen(display, window, again, label, "the whole board in view", p => FirstBoardLayout.HiddenEdge(p, spots.edgeMeadows) is null).Dispose();
            // the framing holds once the level has settled, and no agreements stand over it
            Pause(1500);
            using (Picture settled = Grab(display, window, label))
            {
                Vector2? hidden = FirstBoardLayout.HiddenEdge(settled, spots.edgeMeadows);
                Assert.True(hidden is null, $"start {start}: the board's edge at {hidden} went out of view ({(hidden is { } at ? settled.At(at) : default)})");
                Assert.False(IsAmber(settled.At(spots.accept)), $"start {start}: the agreements were asked again");
            }
            again.Terminate();
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + again.log);
            Assert.Equal(143, again.exitCode);
            Assert.DoesNotContain("Error:", again.log, StringComparison.Ordinal);
            string save = FirstBoardLayout.StateFile(folder);
            Assert.Matches(MissionDone, save);
            Assert.Equal(board, Board(save));
        }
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

    /// <summary>The amber of an unshaded primary button (Accept and Play, Quit) and of the "Tap!" bubbles.</summary>
    private static bool IsAmber(RL.Color c) => c.R > 200 && c.G > 130 && c.G < 200 && c.B < 110;

    /// <summary>Where the save puts Brannoc on the board.</summary>
    private static (float x, float z) Brannoc(string save)
    {
        Match at = Regex.Match(save, "\"Brannoc\"\\s*:\\s*\\{\\s*\"x\"\\s*:\\s*(-?[0-9.eE+-]+)\\s*,\\s*\"z\"\\s*:\\s*(-?[0-9.eE+-]+)");
        Assert.True(at.Success, "the save holds no position for Brannoc:\n" + save);
        return (float.Parse(at.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>Grabs the window until <paramref name="shows"/> holds of the grab, which is kept; fails after <see cref="StageLimit"/>.</summary>
    private Picture GrabWhen(Display display, string window, GameProcess game, string label, string what, Func<Picture, bool> shows)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            string png = ScreenGrab.Take(display, window, Path.Combine(GameProcess.ScreensFolder, label + ".png"));
            Picture picture = new(png);
            if (shows(picture))
            {
                output.WriteLine($"kept {png}: {what} after {waited.ElapsedMilliseconds} ms");
                return picture;
            }
            picture.Dispose();
            Assert.False(game.hasExited, "the game ended while waiting for " + what + ":\n" + game.log);
            Assert.True(waited.Elapsed < StageLimit, "the window did not show " + what + " (the last grab is " + label + ".png):\n" + game.log);
            Pause(150);
        }
    }

    private Picture Grab(Display display, string window, string label) => WindowSteps.Grab(output, display, window, label);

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
    private sealed record Spots(Vector2 accept, Vector2 cancel, Vector2 quit, Vector2 hintAnchor, Vector2[] edgeMeadows, Vector2 seed, Vector2 drop, Vector2 sproutCap, Vector2 twig, Vector2 dimTwig, Vector2 darkText, Vector2 nearTangle, Vector2 farTangle)
    {
        private static Spots? computed;

        public static Spots Compute() => computed ??= FirstBoardLayout.Measure(layout =>
        {
            // the quit popup as Escape brings it up, measured on the same run
            (Vector2 cancel, Vector2 quit) = layout.OpenQuitPopup();
            return new Spots(
                accept: layout.acceptButton,
                cancel: cancel,
                quit: quit,
                hintAnchor: layout.HintAnchor(5f, 4f),
                edgeMeadows: layout.EdgeMeadows(),
                // presses on the objects' boxes, drops on cells
                seed: layout.Screen(2f, 0.05f, 3f),
                drop: layout.Screen(2f, 0f, 2f),
                sproutCap: layout.Screen(2f, 0.42f, 2f),
                twig: layout.Screen(0f, 0.05f, 4f),
                dimTwig: layout.Screen(7f, 0.05f, 2f),
                // the floating text starts half a unit over the object and rises
                darkText: layout.Screen(7f, 0.5f, 2f) + new Vector2(0f, 40f),
                nearTangle: layout.Screen(5f, 0.2f, 4f),
                farTangle: layout.Screen(5f, 0.2f, 3f));
        });
    }
}
