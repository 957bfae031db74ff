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
/// A new player's first minutes on O1 in a real window with real xdotool input, on a fresh data folder:
/// Escape over the agreements offers to quit in front of them and Cancel returns to them; a click on a
/// "Tap!" hint sends Brannoc to its tangle; and after a restart the whole board is framed again. A grab of
/// each stage stays in lodestar-screens/&lt;checkout&gt;/board-ui-*.png for a person.
/// </summary>
public sealed class BoardUiWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempDirectory data = new("board-ui");

    public BoardUiWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => data.Dispose();

    [WindowFact("xdotool")]
    public void Escape_on_the_agreements_shows_the_quit_popup_in_front_and_Cancel_returns_to_them()
    {
        Spots spots = Spots.Compute();
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        using GameProcess game = GameProcess.Start(display, "--data", data.path, "--frames", "1000000000");
        string window = FindWindow(display, game);
        game.WaitForStartup();
        Pause(1500);
        using Picture agreements = Grab(display, window, "board-ui-1-agreements");

        MoveTo(display, window, spots.cancel);
        Xdotool(display, "key", "Escape");
        Pause(600);
        using Picture asked = Grab(display, window, "board-ui-2-quit-in-front");
        // the popup's Cancel and Quit stand where the agreements' text and links were, in their own colours
        foreach ((Vector2 at, string what) in new[] { (spots.cancel, "Cancel"), (spots.quit, "Quit") })
        {
            RL.Color before = agreements.At(at), after = asked.At(at);
            output.WriteLine($"{what}: {before} -> {after}");
            Assert.True(Picture.Distance(before, after) > 60, $"the quit popup's {what} button is not in front of the agreements: {before} -> {after}");
        }

        Click(display);
        Pause(600);
        using Picture back = Grab(display, window, "board-ui-3-back-to-agreements");
        RL.Color again = back.At(spots.cancel), first = agreements.At(spots.cancel);
        Assert.True(Picture.Distance(again, first) < 30, $"Cancel did not return to the agreements: {first} -> {again}");
        Assert.False(game.hasExited, "Cancel quit the game:\n" + game.log);

        // the agreements still take their click
        FirstBoardLayout.Accept(display, window, spots.accept, data.path);
        Grab(display, window, "board-ui-4-accepted").Dispose();
        game.Terminate();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
        Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
    }

    [WindowFact("xdotool")]
    public void A_click_on_a_Tap_hint_sends_Brannoc_and_a_restart_shows_the_whole_board()
    {
        Spots spots = Spots.Compute();
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        using (GameProcess game = GameProcess.Start(display, "--data", data.path, "--frames", "1000000000"))
        {
            string window = FindWindow(display, game);
            game.WaitForStartup();
            FirstBoardLayout.Accept(display, window, spots.accept, data.path);
            // the hints come up four seconds after the board
            Pause(4000);
            Vector2 hintTop;
            using (Picture framed = Grab(display, window, "board-ui-5-hints"))
            {
                AssertWholeBoard(framed, spots, "the first framing");
                // the near tangle's bubble, found by its amber in the column above its anchor
                float? top = FirstBoardLayout.HintTop(framed, spots.hintAnchor);
                Assert.True(top.HasValue, $"no amber hint above the near tangle's anchor at {spots.hintAnchor}");
                hintTop = spots.hintAnchor with { Y = top!.Value - 6f };
                output.WriteLine($"the near tangle's anchor at {spots.hintAnchor}, its bubble's top at {top}");
            }

            // a no-delay click near the top of the bubble, well above the tangle itself
            MoveTo(display, window, hintTop);
            Pause(150);
            Xdotool(display, "click", "1");
            Pause(2500);
            Grab(display, window, "board-ui-6-hint-tapped").Dispose();
            Match brannoc = Regex.Match(FirstBoardLayout.StateFile(data.path), "\"Brannoc\"\\s*:\\s*\\{\\s*\"x\"\\s*:\\s*(-?[0-9.]+)\\s*,\\s*\"z\"\\s*:\\s*(-?[0-9.]+)");
            Assert.True(brannoc.Success, "Brannoc was not sent: no position in the save:\n" + game.log);
            float x = float.Parse(brannoc.Groups[1].Value, CultureInfo.InvariantCulture), z = float.Parse(brannoc.Groups[2].Value, CultureInfo.InvariantCulture);
            output.WriteLine($"Brannoc stands at ({x}, {z})");
            Assert.True(MathF.Abs(x - 5f) + MathF.Abs(z - 2f) <= 1.05f, $"Brannoc stands at ({x}, {z}), not beside the tangle at (5, 2)");
            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + game.log);
        }

        // twice back on the same folder: each start frames the whole board, not the corner Brannoc stands in
        for (int start = 1; start <= 2; start++)
        {
            using GameProcess again = GameProcess.Start(display, "--data", data.path, "--frames", "1000000000");
            string window = FindWindow(display, again);
            again.WaitForStartup();
            Pause(2500);
            using (Picture returned = Grab(display, window, "board-ui-7-restart-" + start.ToString(CultureInfo.InvariantCulture)))
            {
                AssertWholeBoard(returned, spots, "restart " + start);
            }
            again.Terminate();
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not quit on SIGTERM:\n" + again.log);
            Assert.DoesNotContain("Error:", again.log, StringComparison.Ordinal);
        }
    }

    /// <summary>Meadow cells along every edge of the board show green, where the framing of a fresh start puts them.</summary>
    private static void AssertWholeBoard(Picture picture, Spots spots, string when)
    {
        Vector2? hidden = FirstBoardLayout.HiddenEdge(picture, spots.edgeMeadows);
        Assert.True(hidden is null, $"{when}: the board's edge at {hidden} is not in view ({(hidden is { } at ? picture.At(at) : default)})");
    }

    private Picture Grab(Display display, string window, string label)
    {
        string png = ScreenGrab.Take(display, window, Path.Combine(GameProcess.ScreensFolder, label + ".png"));
        output.WriteLine("kept " + png);
        return new Picture(png);
    }

    /// <summary>Screen points (origin bottom left) of a 1280×720 window, from the shipped start-up run headless on a fresh folder.</summary>
    private sealed record Spots(Vector2 accept, Vector2 cancel, Vector2 quit, Vector2 hintAnchor, Vector2[] edgeMeadows)
    {
        private static Spots? computed;

        public static Spots Compute() => computed ??= FirstBoardLayout.Measure(layout =>
        {
            // the quit popup as Escape brings it up, measured on the same run
            (Vector2 cancel, Vector2 quit) = layout.OpenQuitPopup();
            return new Spots(layout.acceptButton, cancel, quit, layout.HintAnchor(5f, 2f), layout.EdgeMeadows());
        });
    }
}
