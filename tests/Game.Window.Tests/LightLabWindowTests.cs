using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The "Light Lab" developer scene in a real window: the start room in full colour, the room behind the
/// wall in indigo twilight; a real X press over the wall's Boulder takes it away, and the next screenshot
/// shows the room behind it lit. The screenshots stay in the temp folder under lodestar-screens.
/// </summary>
public sealed class LightLabWindowTests
{
    /// <summary>The plain run's screenshot comes early; the run with a key press leaves time for it.</summary>
    private const int PlainScreenshotFrame = 30;
    private const int ScreenshotFrame = 150;

    private readonly ITestOutputHelper output;

    public LightLabWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact("xdotool")]
    public void Lit_rooms_show_full_colour_dim_ones_twilight_and_removing_a_wall_lights_the_room_behind()
    {
        string data = Path.Combine(Path.GetTempPath(), "lodestar-lab-" + Guid.NewGuid().ToString("N"));
        try
        {
            Vector2 wall, litRoom, behindWall;
            using (GameHost host = HeadlessScene.Load("Light Lab", 2, new DeviceSettings { dataFolder = data }))
            {
                Camera camera = host.rendering.mainCamera!;
                Vector2 Screen(float x, float z)
                {
                    Vector3 point = camera.WorldToScreenPoint(new Vector3(x, 0f, z));
                    return new Vector2(point.X, point.Y);
                }
                // the Boulder between the start room and the room behind it, and two open spots of ground
                wall = Screen(2f, 3f);
                litRoom = Screen(1.3f, 1.7f);
                behindWall = Screen(2.3f, 5.3f);
            }

            using Picture before = new(Run(data, "light-lab-before", null));
            RL.Color lit = before.At(litRoom), dim = before.At(behindWall);
            output.WriteLine($"before: start room {lit}, behind the wall {dim}");
            Assert.True(lit.G > 180 && lit.G > lit.B + 60 && lit.G > lit.R, $"the start room should be meadow green in full colour, got {lit}");
            Assert.True(dim.G < 130 && dim.B >= dim.R && dim.B + 10 >= dim.G, $"the room behind the wall should be indigo twilight, got {dim}");

            using Picture after = new(Run(data, "light-lab-after", wall));
            RL.Color revealed = after.At(behindWall);
            output.WriteLine($"after removing the wall: behind it {revealed}");
            Assert.True(revealed.G > 180 && revealed.G > revealed.B + 60, $"the room behind the removed wall should be lit, got {revealed}");
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    /// <summary>Runs the lab to its screenshot, pressing X over <paramref name="pointAt"/> once the board is loaded.</summary>
    private string Run(string data, string label, Vector2? pointAt)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lodestar-screens");
        Directory.CreateDirectory(folder);
        string shot = Path.Combine(folder, label + ".png");
        File.Delete(shot);
        Display display = Display.Require();
        using GameProcess game = GameProcess.Start(display, "--scene", "Light Lab", "--data", data, "--screenshot", shot,
            "--frames", (pointAt is null ? PlainScreenshotFrame : ScreenshotFrame).ToString(CultureInfo.InvariantCulture));
        string window = FindWindow(display, game);
        // with no window manager, keys go to the window under the pointer
        MoveTo(display, window, pointAt ?? new Vector2(HeadlessScene.ScreenWidth / 2f, HeadlessScene.ScreenHeight / 2f));
        WaitFor(game, "Light Lab: board loaded", TimeSpan.FromSeconds(30));
        if (pointAt is Vector2 point)
        {
            const string removed = "Light Lab: removed Boulder at (2, 3)";
            // a press the window did not take yet (it was still being mapped) is made again
            for (int attempt = 0; attempt < 5 && !game.log.Contains(removed, StringComparison.Ordinal); attempt++)
            {
                MoveTo(display, window, point);
                Pause(250);
                Xdotool(display, "keydown", "x");
                Pause(250);
                Xdotool(display, "keyup", "x");
                WaitFor(game, removed, TimeSpan.FromSeconds(3), required: false);
            }
            WaitFor(game, removed, TimeSpan.FromSeconds(1));
            Assert.DoesNotContain("(frame " + ScreenshotFrame.ToString(CultureInfo.InvariantCulture), LastLine(game.log, "removed"), StringComparison.Ordinal);
        }
        string log = game.AssertFinished(output);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        return shot;
    }

    private static string LastLine(string log, string containing)
    {
        string last = string.Empty;
        foreach (string line in log.Split('\n'))
        {
            if (line.Contains(containing, StringComparison.Ordinal))
            {
                last = line;
            }
        }
        return last;
    }

    private static void WaitFor(GameProcess game, string text, TimeSpan limit, bool required = true)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!game.log.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(game.hasExited, $"the lab ended before it logged '{text}':\n{game.log}");
            if (waited.Elapsed > limit)
            {
                Assert.False(required, $"the lab did not log '{text}':\n{game.log}");
                return;
            }
            Pause(50);
        }
    }
}
