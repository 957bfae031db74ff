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
/// The camera lab in a real window, driven with real key presses once its tour has ended: the rig zooms,
/// turns and pans to the lantern marker, which then stands at the screen centre; the navigation walks its
/// vertices and goes back to the last one, where the quit popup appears; the pointer drags the ground and
/// the wheel zooms within the lab's limits, by real input and by an input script. The screenshots stay in the temp
/// folder under lodestar-screens for a person.
/// </summary>
public sealed partial class CameraLabWindowTests
{
    private const int ScreenshotFrame = 360;
    private static readonly Vector2 Centre = new(640, 360);

    private readonly ITestOutputHelper output;
    private Display? currentDisplay;

    public CameraLabWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact("xdotool")]
    public void Keys_zoom_turn_and_pan_the_rig_and_the_marker_ends_at_the_screen_centre()
    {
        string log = RunLab("camera-lab-marker", game =>
        {
            Press(game, "z", "zoom in");
            WaitFor(game, "settled at", 1);
            Press(game, "t", "turn");
            WaitFor(game, "settled at", 2);
            Press(game, "p", "pan to the marker");
            WaitFor(game, "settled at", 3);
        }, out string shot);

        Assert.Contains("settled at look at (4.0, 3.0)  zoom 3.5", log, StringComparison.Ordinal);
        Assert.Contains("settled at look at (9.0, -7.0)  zoom 3.5", log, StringComparison.Ordinal);
        using Picture picture = new(shot);
        RL.Color centre = picture.At(Centre), corner = picture.At(new Vector2(900, 150));
        output.WriteLine($"centre {centre}, elsewhere {corner}");
        Assert.True(centre.R > 200 && centre.G > 150 && centre.B < 150, $"the lantern marker should fill the screen centre, got {centre}");
        Assert.True(Picture.Distance(centre, corner) > 60, "the marker should stand out from the ground around it");
    }

    [WindowFact("xdotool")]
    public void Keys_walk_the_navigation_and_going_back_from_the_last_vertex_shows_the_quit_popup()
    {
        string log = RunLab("camera-lab-quit-popup", game =>
        {
            Press(game, "2", "go to Lighthouse, history Harbour > Lighthouse");
            Press(game, "3", "go to Chart Room, history Harbour > Lighthouse > Chart Room");
            Press(game, "BackSpace", "back, history Harbour > Lighthouse (");
            Press(game, "BackSpace", "back, history Harbour (");
            Press(game, "BackSpace", "back, history Harbour (", count: 2);
        }, out string shot);

        Assert.DoesNotContain("history (empty)", log, StringComparison.Ordinal);
        using Picture picture = new(shot);
        RL.Color panel = picture.At(Centre), dimmed = picture.At(new Vector2(100, 360));
        output.WriteLine($"popup panel {panel}, dimmed view {dimmed}");
        Assert.True(panel.R > 240 && panel.G > 230 && panel.B > 210, $"the cream quit popup should cover the centre, got {panel}");
        Assert.True(dimmed.R < 120 && dimmed.G < 140, $"the view behind the popup should be dimmed, got {dimmed}");
    }

    private string RunLab(string label, Action<GameProcess> drive, out string shot, int screenshotFrame = ScreenshotFrame, params string[] more)
    {
        string data = Path.Combine(Path.GetTempPath(), "lodestar-lab-" + Guid.NewGuid().ToString("N"));
        shot = Path.Combine(GameProcess.ScreensFolder, label + ".png");
        File.Delete(shot);
        try
        {
            Display display = Display.Require();
            using GameProcess game = GameProcess.Start(display, [
                "--scene", "Camera Lab", "--data", data, "--screenshot", shot,
                "--frames", screenshotFrame.ToString(CultureInfo.InvariantCulture), .. more]);
            // with no window manager, keys go to the window under the pointer
            MoveTo(display, FindWindow(display, game), Centre);
            WaitFor(game, "tour finished", 1);
            currentDisplay = display;
            drive(game);
            string log = game.AssertFinished(output);
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
            foreach (Match step in StepFrame().Matches(log))
            {
                int frame = int.Parse(step.Groups[1].Value, CultureInfo.InvariantCulture);
                Assert.True(frame < screenshotFrame, $"a step came after the screenshot (frame {frame}); the machine was too slow:\n{log}");
            }
            return log;
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    /// <summary>
    /// A key held, and then let go, long enough for the game to see each on a frame of its own, even when
    /// a frame of a busy machine takes a few hundred milliseconds (the same key pressed again too soon
    /// would look held); then the lab's log line that it was seen.
    /// </summary>
    private void Press(GameProcess game, string key, string seen, int count = 1)
    {
        Xdotool(currentDisplay!, "keydown", key);
        Pause(600);
        Xdotool(currentDisplay!, "keyup", key);
        Pause(400);
        WaitFor(game, seen, count);
    }

    private static void WaitFor(GameProcess game, string text, int count)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Occurrences(game.log, "Camera Lab: " + text) < count)
        {
            Assert.False(game.hasExited, $"the lab ended before it logged '{text}':\n{game.log}");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"the lab did not log '{text}' {count} time(s):\n{game.log}");
            Pause(50);
        }
    }

    private static int Occurrences(string log, string text)
    {
        int count = 0;
        for (int at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + text.Length, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }

    [GeneratedRegex(@"Camera Lab: .*\(frame (\d+)\)")]
    private static partial Regex StepFrame();
}
