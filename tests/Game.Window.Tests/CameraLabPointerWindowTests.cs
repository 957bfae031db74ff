/*
 * Drives the camera lab with the pointer and judges it from the game's log and the final
 * screenshot. One test sends real xdotool input and another plays a script of frame-numbered
 * actions; both pan, zoom to each limit and go back twice, then share the same assertions. These
 * rely on order, since the first logged view must come from the drag and the popup must be open at
 * the screenshot. A third test needs no display and checks that a bad script ends the program.
 */
using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>The pointer in the camera lab: a ground drag pans, the wheel zooms within the limits, Escape goes back.</summary>
public sealed partial class CameraLabWindowTests
{
    // the lab's limits: 4 in, 6 out; the tour leaves the rig at zoom 2 looking at (4, 3)
    private const string TouredView = "look at (4.0, 3.0)";

    [WindowFact("xdotool")]
    public void A_real_ground_drag_pans_the_wheel_zooms_within_the_limits_and_escape_walks_back_to_the_quit_popup()
    {
        // RunLab sets currentDisplay before it calls this back, which the null-forgiving uses rely
        // on. It also fails if a logged step comes at or after the screenshot frame, so these
        // real-time steps get 1500 frames.
        string log = RunLab("camera-lab-pointer", game =>
        {
            Press(game, "2", "go to Lighthouse, history Harbour > Lighthouse");
            string window = FindWindow(currentDisplay!, game);
            Vector2 from = Centre + new Vector2(0, -40);
            MoveTo(currentDisplay!, window, from);
            Xdotool(currentDisplay!, "mousedown", "1");
            Pause(300);
            for (int i = 1; i <= 6; i++)
            {
                MoveTo(currentDisplay!, window, from - new Vector2(40 * i, 0));
                Pause(150);
            }
            Xdotool(currentDisplay!, "mouseup", "1");
            // The drag's view has to be logged before the wheel turns, because
            // AssertPannedAndZoomed takes the first view as the pan and expects zoom 2.0 there.
            WaitFor(game, "view at", 1);
            Wheel(game, "4", 8, "zoom 4.0");
            Wheel(game, "5", 16, "zoom -6.0");
            Press(game, "Escape", "closed Lighthouse, history Harbour");
            // Sent without Press, which would wait for a log line; the result of this second
            // Escape is read from the screenshot.
            Xdotool(currentDisplay!, "keydown", "Escape");
            Pause(600);
            Xdotool(currentDisplay!, "keyup", "Escape");
            Pause(600);
        }, out string shot, screenshotFrame: 1500);

        AssertPannedAndZoomed(log);
        AssertQuitPopup(shot);
    }

    [WindowFact("xdotool")]
    public void An_input_script_drives_the_same_drag_wheel_and_back_key_frame_by_frame()
    {
        string script = Path.Combine(Path.GetTempPath(), "lodestar-lab-" + Guid.NewGuid().ToString("N") + ".input");
        // Each action starts with its frame number. The drag runs from 640 to 400, the same 240
        // pixels as the real one, and the last key goes up at frame 324, leaving 56 frames before
        // the screenshot at 380.
        File.WriteAllText(script, """
            # the camera lab after its tour (about frame 130): go to the lighthouse, drag the ground, wheel, back twice
            200 keydown Digit2
            204 keyup Digit2
            220 press 640,400
            226 move 600,400
            232 move 520,400
            238 move 440,400
            244 release 400,400
            260 wheel 1
            266 wheel 1
            272 wheel 1
            280 wheel -12      # far past the other limit
            300 keydown Escape
            304 keyup Escape
            320 keydown Escape
            324 keyup Escape
            """);
        try
        {
            // the script plays by frame, whatever the machine's speed: the run just goes to its screenshot
            string log = RunLab("camera-lab-script", _ => { }, out string shot, screenshotFrame: 380, "--input-script", script);

            Assert.Contains("Camera Lab: closed Lighthouse, history Harbour", log, StringComparison.Ordinal);
            AssertPannedAndZoomed(log);
            AssertQuitPopup(shot);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void A_malformed_input_script_is_refused_with_its_line_before_the_first_frame()
    {
        string script = Path.Combine(Path.GetTempPath(), "lodestar-bad-" + Guid.NewGuid().ToString("N") + ".input");
        File.WriteAllText(script, "# fine\n10 press 5,5\n12 tap 5,5\n");
        try
        {
            using GameProcess game = GameProcess.Start(null, "--headless", "--scene", "Camera Lab", "--frames", "5", "--input-script", script);
            Assert.True(game.WaitForExit(GameProcess.RunLimit), "the program did not stop");
            Assert.Equal(1, game.exitCode);
            Assert.Contains("input script line 3: unknown action 'tap'", game.log, StringComparison.Ordinal);
            Assert.DoesNotContain("tour started", game.log, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>
    /// Clicks X button 4 (wheel up) or 5 (wheel down), then waits until the newest logged view, not
    /// just any, shows the wanted zoom.
    /// </summary>
    private void Wheel(GameProcess game, string button, int notches, string seen)
    {
        for (int i = 0; i < notches; i++)
        {
            Xdotool(currentDisplay!, "click", button);
            Pause(120);
        }
        WaitFor(game, "view at", 1);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!LastView(game.log).Contains(seen, StringComparison.Ordinal))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"the view did not come to '{seen}':\n{game.log}");
            Pause(50);
        }
    }

    private static void AssertPannedAndZoomed(string log)
    {
        MatchCollection views = ViewLine().Matches(log);
        Assert.True(views.Count > 0, "the pointer moved nothing:\n" + log);
        Match pan = views[0];
        Assert.DoesNotContain(TouredView, pan.Value, StringComparison.Ordinal);
        Assert.Contains("zoom 2.0", pan.Value, StringComparison.Ordinal);   // the drag pans without zooming
        float maxZoom = float.MinValue, minZoom = float.MaxValue;
        foreach (Match view in views)
        {
            float zoom = float.Parse(view.Groups[1].Value, CultureInfo.InvariantCulture);
            maxZoom = Math.Max(maxZoom, zoom);
            minZoom = Math.Min(minZoom, zoom);
        }
        // Exact equality works because the zoom is parsed from text with one decimal. Views at
        // 2.0, 4.0 and -6.0 pass, while a single 4.5 would raise the maximum and fail.
        Assert.Equal(4f, maxZoom);
        Assert.Equal(-6f, minZoom);
    }

    private void AssertQuitPopup(string shot)
    {
        using Picture picture = new(shot);
        RL.Color panel = picture.At(Centre);
        output.WriteLine($"popup panel {panel}");
        Assert.True(panel.R > 240 && panel.G > 230 && panel.B > 210, $"the cream quit popup should cover the centre, got {panel}");
    }

    private static string LastView(string log)
    {
        MatchCollection views = ViewLine().Matches(log);
        return views.Count == 0 ? string.Empty : views[^1].Value;
    }

    /// <summary>
    /// Group 1 is the zoom with its sign; the match stops there, so the text LastView returns ends
    /// in, say, "zoom 4.0".
    /// </summary>
    [GeneratedRegex(@"Camera Lab: view at look at \([^)]*\)  zoom (-?\d+\.\d)")]
    private static partial Regex ViewLine();
}
