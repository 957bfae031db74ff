/*
 * Clicks through the Themed Widgets scene in a real game window, then checks the log for what the
 * widgets reported and the final screenshot for how they look. Layout.Compute first boots the same
 * scene headless, with a data folder of its own, and returns the screen centres that the test
 * clicks and samples. The shot is read only after the game has finished, so it shows the state
 * that the whole sequence of clicks left.
 */
using System;
using System.IO;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>The themed widget kit in a real window, clicked as a player would: a tab, the carousel to its end, a radio button and a toggle.</summary>
public sealed class ThemedWidgetsWindowTests
{
    /// <summary>
    /// Path from the ServiceRegistry root down to the widgets' panel; the trailing slash lets
    /// Centre append a relative path directly.
    /// </summary>
    private const string Panel = "UICanvasService/Game Canvas/Screen Layer/Themed Widgets/Panel/";

    private readonly ITestOutputHelper output;

    public ThemedWidgetsWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact("xdotool")]
    public void Real_clicks_select_a_tab_step_the_carousel_to_five_gold_stars_and_pick_a_radio_button()
    {
        Layout layout = Layout.Compute();
        string data = Path.Combine(Path.GetTempPath(), "lodestar-themed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        string shot = Path.Combine(GameProcess.ScreensFolder, "themed-widgets.png");
        File.Delete(shot);
        try
        {
            Display display = Display.Require();
            using GameProcess game = GameProcess.Start(display, "--scene", "Themed Widgets", "--data", data, "--screenshot", shot, "--frames", "420");
            string window = FindWindow(display, game);
            Pause(800);
            // The six pauses of 150 ms and the opening 800 ms add up to 1.7 s, which the 420
            // frames must outlast along with the moves and clicks themselves.
            foreach (Vector2 target in new[] { layout.boats, layout.right, layout.right, layout.right, layout.steady, layout.hints })
            {
                MoveTo(display, window, target);
                Pause(150);
                Click(display);
            }

            string log = game.AssertFinished(output);
            Assert.Contains("Themed widgets: tab Boats", log, StringComparison.Ordinal);
            Assert.Contains("Themed widgets: stars 5", log, StringComparison.Ordinal);
            // the right button is not interactable at the last option: the third click changed nothing
            Assert.DoesNotContain("Themed widgets: stars 6", log, StringComparison.Ordinal);
            Assert.Contains("Themed widgets: Steady on", log, StringComparison.Ordinal);
            using Picture picture = new(shot);
            // The tab is sampled 30 pixels left of its centre, which must still lie on the tab.
            // The toggle was clicked at the centre of the whole control but is judged by its box.
            RL.Color star = picture.At(layout.firstStar), tab = picture.At(layout.boats + new Vector2(-30, 0)), hints = picture.At(layout.hintsBox);
            output.WriteLine($"first star {star}, Boats tab {tab}, hints box {hints}");
            // Only the position comes from the object named Bronze 1; the colour expected there is
            // gold, (224, 160, 48), with a distance below 40.
            Assert.True(Picture.Distance(star, new RL.Color(0xE0, 0xA0, 0x30, 0xFF)) < 40, $"five stars should show the gold star, got {star}");
            Assert.True(Picture.Distance(tab, new RL.Color(0xF2, 0xA5, 0x41, 0xFF)) < 40, $"the selected tab should be amber, got {tab}");
            // The toggle gets a single click and must end switched off, so the scene has to start
            // with it on.
            Assert.True(hints.G > 200 && hints.R > 200, $"the toggle should be switched off (no green check), got {hints}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Where the controls fall on a 1280×720 screen, from the same scene booted headless.</summary>
    private readonly record struct Layout(Vector2 boats, Vector2 right, Vector2 steady, Vector2 hints, Vector2 hintsBox, Vector2 firstStar)
    {
        public static Layout Compute()
        {
            string data = Path.Combine(Path.GetTempPath(), "lodestar-layout-" + Guid.NewGuid().ToString("N"));
            try
            {
                using GameHost host = HeadlessScene.Load("Themed Widgets", 3, new DeviceSettings { dataFolder = data });
                SceneObject root = host.scenes.activeScene.FindRoot("ServiceRegistry")!;
                host.ui.ForceUpdateCanvases();
                // A wrong path throws here with its text, before the test opens a game window.
                Vector2 Centre(string path) => (root.Find(Panel + path) ?? throw new InvalidOperationException("no object at " + path)).GetComponent<RectTransform>()!.GetScreenRect().center;
                return new Layout(Centre("Tabs/Boats"), Centre("Carousel/Right"), Centre("Speeds/Steady"), Centre("Hints"), Centre("Hints/Box"), Centre("Stars/Bronze 1"));
            }
            finally
            {
                if (Directory.Exists(data))
                {
                    Directory.Delete(data, recursive: true);
                }
            }
        }
    }
}
