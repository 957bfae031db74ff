using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// A new player's first merge on O1 in a real window, on a fresh data folder: after a real click accepts
/// the agreements, a real drag puts the Glow Seed at (2, 3) down on (2, 2), beside the seeds at (1, 1) and
/// (1, 2); the three become a Glowcap Sprout, which the save holds with the first objective at 1. A seed
/// held over a dim cell beyond the brambles makes that tile pulse red. The shipped input script plays the
/// same merge by frames. Where things are drawn comes from the start-up run headless. The screenshots stay
/// in the temp folder under lodestar-screens/&lt;checkout&gt; for a person.
/// </summary>
public sealed class FirstMergeWindowTests : IDisposable
{
    private const int ScreenshotFrame = 600;

    private readonly ITestOutputHelper output;
    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-first-merge-" + Guid.NewGuid().ToString("N"));

    public FirstMergeWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact("xdotool")]
    public void Real_drags_merge_three_Glow_Seeds_into_a_Glowcap_Sprout_and_a_dim_cell_pulses_red()
    {
        Spots spots = Spots.Compute();
        string folder = Path.Combine(data, "player");

        using Picture before = new(Run("first-merge-before", folder, (display, window) => FirstBoardLayout.Accept(display, window, spots.accept, folder)));
        Assert.DoesNotMatch("Glowcap Sprout", FirstBoardLayout.StateFile(folder));

        using Picture after = new(Run("first-merge-after", folder, (display, window) =>
        {
            Drag(display, window, spots.seed, spots.drop);
            Xdotool(display, "mouseup", "1");
            // the merge animates for half a second, the autosave follows within a second
            Pause(2500);
        }));
        string save = FirstBoardLayout.StateFile(folder);
        Assert.Matches("\"dataParameterKey\"\\s*:\\s*\"Glowcap Sprout\"", save);
        Assert.Empty(Regex.Matches(save, "\"dataParameterKey\"\\s*:\\s*\"Glow Seed\""));
        Assert.Matches("\"objectiveProgress\"\\s*:\\s*\\[\\s*1\\s*\\]", save);
        RL.Color seedBefore = before.At(spots.seedView), seedAfter = after.At(spots.seedView);
        RL.Color sproutBefore = before.At(spots.sproutView), sproutAfter = after.At(spots.sproutView);
        output.WriteLine($"the dragged seed's cell {seedBefore} -> {seedAfter}; the drop cell's cap {sproutBefore} -> {sproutAfter}");
        Assert.True(Picture.Distance(seedBefore, seedAfter) > 60, $"the seed at (2, 3) should be gone, {seedBefore} -> {seedAfter}");
        Assert.True(sproutAfter.R > 200 && sproutAfter.G > 200 && Picture.Distance(sproutBefore, sproutAfter) > 60, $"the sprout's pale cap should stand on (2, 2), {sproutBefore} -> {sproutAfter}");

        using Picture held = new(Run("first-merge-held-over-dim", folder, (display, window) =>
        {
            // the Twig at (0, 4) is carried over the dim sand at (6, 2) and held there until the screenshot
            Drag(display, window, spots.twig, spots.dim);
            Pause(1200);
        }));
        Xdotool(Display.Require(), "mouseup", "1");
        RL.Color calm = after.At(spots.dimTile), pulsing = held.At(spots.dimTile);
        output.WriteLine($"the dim tile's corner {calm} -> {pulsing} while held over it");
        Assert.True(pulsing.R - ((pulsing.G + pulsing.B) / 2) > calm.R - ((calm.G + calm.B) / 2) + 20, $"the dim tile should pulse red, {calm} -> {pulsing}");
    }

    /// <summary>
    /// A quick flick drags as a slow drag does: press on the Glow Seed at (2, 3), the moves and the release on
    /// (2, 2), all sent at once so they arrive between two frames; the seed is carried there and the three merge.
    /// </summary>
    [WindowFact("xdotool")]
    public void A_flick_made_between_two_frames_drags_a_Glow_Seed_onto_its_merge()
    {
        Spots spots = Spots.Compute();
        string folder = Path.Combine(data, "flick");

        using Picture after = new(Run("first-merge-flick", folder, (display, window) =>
        {
            FirstBoardLayout.Accept(display, window, spots.accept, folder);
            Flick(display, window, spots.seed, spots.drop);
            Pause(2500);
        }));
        string save = FirstBoardLayout.StateFile(folder);
        Assert.Matches("\"dataParameterKey\"\\s*:\\s*\"Glowcap Sprout\"", save);
        Assert.Empty(Regex.Matches(save, "\"dataParameterKey\"\\s*:\\s*\"Glow Seed\""));
        Assert.Matches("\"objectiveProgress\"\\s*:\\s*\\[\\s*1\\s*\\]", save);
    }

    /// <summary>The shipped input script plays the same first merge by frames: accept, drag, and the save holds the sprout and the objective.</summary>
    [WindowFact]
    public void The_shipped_script_plays_the_first_merge()
    {
        string folder = Path.Combine(data, "scripted");
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(GameProcess.ScreensFolder, "first-merge-scripted.png");
        File.Delete(shot);
        string script = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "o1-first-merge.input");
        using (GameProcess game = GameProcess.Start(Display.Require(), "--data", folder, "--input-script", script, "--screenshot", shot, "--frames", "1200"))
        {
            string log = game.AssertFinished(output);
            Assert.Contains(GameProcess.StartupFinished, log, StringComparison.Ordinal);
        }
        string save = FirstBoardLayout.StateFile(folder);
        Assert.Matches("\"hasAcceptedLegalAgreements\"\\s*:\\s*true", save);
        Assert.Matches("\"dataParameterKey\"\\s*:\\s*\"Glowcap Sprout\"", save);
        Assert.Matches("\"objectiveProgress\"\\s*:\\s*\\[\\s*1\\s*\\]", save);
        Assert.True(File.Exists(shot));
    }

    /// <summary>Starts the game on <paramref name="folder"/> and, once its start-up has ended, plays the input; gives the screenshot.</summary>
    private string Run(string label, string folder, Action<Display, string> input)
    {
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(GameProcess.ScreensFolder, label + ".png");
        File.Delete(shot);
        Display display = Display.Require();
        using GameProcess game = GameProcess.Start(display, "--data", folder, "--screenshot", shot,
            "--frames", ScreenshotFrame.ToString(CultureInfo.InvariantCulture));
        string window = FindWindow(display, game);
        game.WaitForStartup();
        Pause(800);
        input(display, window);
        Assert.False(game.hasExited, "the screenshot came before the input was done; the machine was too slow:\n" + game.log);
        string log = game.AssertFinished(output);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        return shot;
    }

    /// <summary>Screen points (origin bottom left) of a 1280×720 window, from the shipped start-up run headless on a fresh folder.</summary>
    private readonly record struct Spots(Vector2 accept, Vector2 seed, Vector2 drop, Vector2 twig, Vector2 dim, Vector2 seedView, Vector2 sproutView, Vector2 dimTile)
    {
        private static Spots? computed;

        public static Spots Compute() => computed ??= Make();

        private static Spots Make() => FirstBoardLayout.Measure(layout =>
        {
            Vector2 Screen(float x, float y, float z) => layout.Screen(x, y, z);
            return new Spots(
                accept: layout.acceptButton,
                // presses on the objects' boxes, drops on cells
                seed: Screen(2f, 0.05f, 3f),
                drop: Screen(2f, 0f, 2f),
                twig: Screen(0f, 0.05f, 4f),
                dim: Screen(6f, 0f, 2f),
                // the seed's glowing bulb on (2, 3), the sprout's cap on (2, 2), and a corner of the dim tile at (6, 2) that no object hides
                seedView: Screen(2f, 0.2f, 3f),
                sproutView: Screen(2f, 0.42f, 2f),
                dimTile: Screen(6.4f, 0f, 1.62f));
        });
    }
}
