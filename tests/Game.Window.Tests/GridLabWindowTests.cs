using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Lodestar.Camera.Interface;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The "Grid Lab" developer scene in a real window, dragged with real xdotool presses: a crate held down
/// mid-drag stands on the cell under the pointer, having passed the cells between one by one; released on a
/// free cell it stays, dropped on a barrel's cell it goes back; the next start on the same data folder
/// shows it where it was dropped. The screenshots stay in the temp folder under lodestar-screens.
/// </summary>
public sealed class GridLabWindowTests
{
    private const int HeldScreenshotFrame = 420;
    private const int DroppedScreenshotFrame = 600;
    private const int RestartScreenshotFrame = 30;

    private readonly ITestOutputHelper output;

    public GridLabWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact("xdotool")]
    public void A_real_drag_moves_a_crate_cell_by_cell_onto_a_free_cell_a_taken_cell_sends_it_back_and_a_restart_keeps_the_drop()
    {
        string data = Path.Combine(Path.GetTempPath(), "lodestar-lab-" + Guid.NewGuid().ToString("N"));
        try
        {
            using Layout layout = Layout.Compute(data + "-layout");

            // held: the crate from (2, 1) passes (3, 1) and stands on (3, 2) while the button is still down
            string held = Run(data, "grid-lab-held", HeldScreenshotFrame, (display, window, game) =>
            {
                Drag(display, window, layout, [(2, 1), (2.5f, 1), (3, 1), (3, 1.5f), (3, 2)], release: false);
                WaitFor(game, "Grid Lab: Crate over (3, 2)");
            }, out string heldLog);
            AssertInOrder(heldLog, "Grid Lab: Crate picked up from (2, 1)", "Grid Lab: Crate over (3, 1)", "Grid Lab: Crate over (3, 2)", "Screenshot written");
            Assert.DoesNotContain("dropped", heldLog, StringComparison.Ordinal);
            using (Picture picture = new(held))
            {
                AssertCrate(picture, layout, 3, 2, "the held crate on (3, 2)");
                AssertGround(picture, layout, 2, 1, "the crate's old cell (2, 1) while it is held");
            }

            // dropped: on the free cell it stays; a second crate dropped on the barrel at (4, 4) goes back to (5, 3)
            string dropped = Run(data, "grid-lab-dropped", DroppedScreenshotFrame, (display, window, game) =>
            {
                Drag(display, window, layout, [(2, 1), (2.5f, 1), (3, 1), (3, 1.5f), (3, 2)], release: true);
                WaitFor(game, "Grid Lab: Crate dropped on (3, 2), committed");
                Drag(display, window, layout, [(5, 3), (4.6f, 3.4f), (4, 4)], release: true);
                WaitFor(game, "Grid Lab: Crate dropped on (4, 4), taken, back to (5, 3)");
            }, out string droppedLog);
            AssertInOrder(droppedLog, "Grid Lab: Crate over (3, 1)", "Grid Lab: Crate over (3, 2)", "Grid Lab: Crate dropped on (3, 2), committed",
                "Grid Lab: Crate over (4, 4)", "Grid Lab: Crate dropped on (4, 4), taken, back to (5, 3)", "Screenshot written");
            using (Picture picture = new(dropped))
            {
                AssertCrate(picture, layout, 3, 2, "the dropped crate on (3, 2)");
                AssertGround(picture, layout, 2, 1, "the crate's old cell (2, 1)");
                AssertCrate(picture, layout, 5, 3, "the crate sent back to (5, 3)");
            }

            // restarted on the same data folder: the board comes from the save with the crate where it was dropped
            string restarted = Run(data, "grid-lab-restarted", RestartScreenshotFrame, (_, _, _) => { }, out string restartedLog);
            Assert.Contains("Grid Lab: board loaded: Barrel (1, 4), Barrel (4, 4), Barrel (6, 1), Crate (1, 1), Crate (3, 2), Crate (5, 3)", restartedLog, StringComparison.Ordinal);
            using (Picture picture = new(restarted))
            {
                AssertCrate(picture, layout, 3, 2, "the crate on (3, 2) after the restart");
                AssertGround(picture, layout, 2, 1, "the cell (2, 1) after the restart");
            }
        }
        finally
        {
            foreach (string folder in new[] { data, data + "-layout" })
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
    }

    /// <summary>Runs the lab to its screenshot; <paramref name="drive"/> acts once the board is loaded.</summary>
    private string Run(string data, string label, int screenshotFrame, Action<Display, string, GameProcess> drive, out string log)
    {
        string shot = Path.Combine(GameProcess.ScreensFolder, label + ".png");
        File.Delete(shot);
        Display display = Display.Require();
        using GameProcess game = GameProcess.Start(display, "--scene", "Grid Lab", "--data", data, "--screenshot", shot,
            "--frames", screenshotFrame.ToString(CultureInfo.InvariantCulture));
        string window = FindWindow(display, game);
        WaitFor(game, "Grid Lab: board loaded");
        drive(display, window, game);
        log = game.AssertFinished(output);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        return shot;
    }

    /// <summary>
    /// A press on the first ground point, then moves through the others with time for a few frames at
    /// each (the first far enough to start the drag), and the release on the last when asked.
    /// </summary>
    private static void Drag(Display display, string window, Layout layout, (float x, float z)[] path, bool release)
    {
        MoveTo(display, window, layout.Screen(path[0].x, 0f, path[0].z));
        Pause(300);
        Xdotool(display, "mousedown", "1");
        Pause(300);
        for (int i = 1; i < path.Length; i++)
        {
            MoveTo(display, window, layout.Screen(path[i].x, 0f, path[i].z));
            Pause(250);
        }
        if (release)
        {
            Xdotool(display, "mouseup", "1");
            Pause(300);
        }
    }

    private void AssertCrate(Picture picture, Layout layout, int x, int z, string what)
    {
        RL.Color seen = picture.At(layout.Screen(x, 0.32f, z));
        output.WriteLine($"{what}: {seen}");
        Assert.True(seen.R > seen.G && seen.R > seen.B + 40, $"{what}: the crate's tan should show, got {seen}");
    }

    private void AssertGround(Picture picture, Layout layout, int x, int z, string what)
    {
        RL.Color seen = picture.At(layout.Screen(x, 0.32f, z));
        output.WriteLine($"{what}: {seen}");
        Assert.True(seen.G > seen.R + 20 && seen.G > seen.B + 20, $"{what}: the meadow should show, got {seen}");
    }

    private static void AssertInOrder(string log, params string[] lines)
    {
        int at = 0;
        foreach (string line in lines)
        {
            int found = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{line}' is missing after the lines before it (a slow machine can let the screenshot come first):\n{log}");
            at = found + line.Length;
        }
    }

    private static void WaitFor(GameProcess game, string text)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!game.log.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(game.hasExited, $"the lab ended before it logged '{text}':\n{game.log}");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"the lab did not log '{text}':\n{game.log}");
            Pause(50);
        }
    }

    /// <summary>Where the board's points fall on a 1280×720 screen, seen by the lab's rig in the same scene run headless.</summary>
    private sealed class Layout(Engine.Rendering.Camera camera, GameHost host) : IDisposable
    {
        public static Layout Compute(string data)
        {
            GameHost host = HeadlessScene.Load("Grid Lab", 10, new DeviceSettings { dataFolder = data });
            var camera = host.content.LoadAsset<CameraServiceLocator>("assets/locators/CameraServiceLocator").Get().GetCurrentCameraController()!.GetCamera();
            return new Layout(camera, host);
        }

        public Vector2 Screen(float x, float y, float z)
        {
            Vector3 point = camera.WorldToScreenPoint(new Vector3(x, y, z));
            return new Vector2(point.X, point.Y);
        }

        public void Dispose() => host.Dispose();
    }
}
