/*
 * Runs one scene both headless and in a real window, and checks the window's screenshots at points
 * worked out from the headless run. Layout.Compute has to go first: it projects world positions to
 * screen points with y growing upwards, and every later sample is an offset from one of them. Two
 * runs with different frame counts give the early and late pictures. A third is dragged with the
 * mouse, and the view position parsed from its log tells Layout.AnchorSeenFrom where the anchor
 * belongs in that picture. These window runs use the data folder of the first headless run, which
 * the test deletes at the end.
 */
using System;
using System.IO;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Rendering;
using MotionLab.Implementation;
using Utility.TimedHelper.Implementation;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.Picture;

namespace Game.Window.Tests;

/// <summary>
/// The "Motion Lab" developer scene in a real window: the staged picture, the hint floater, things moving,
/// and the floater still over its anchor after a real ground drag has panned the view.
/// </summary>
public sealed partial class MotionLabWindowTests
{
    private static readonly RL.Color StageBackground = new(0x2F, 0x3B, 0x55, 255);
    private static readonly RL.Color Amber = new(0xF2, 0xA5, 0x41, 255);

    private readonly ITestOutputHelper output;

    public MotionLabWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The pauses in DraggedShot alone add up to 1.6 seconds (300 + 300 + 5 × 200 ms), and they
    /// start only after the rented line is logged. This frame has to come later than that for the
    /// picture to show the finished drag.
    /// </summary>
    private const int DraggedScreenshotFrame = 420;

    [WindowFact("xdotool")]
    public void The_lab_shows_its_staged_object_filling_the_rental_the_hint_on_its_anchor_and_motion_between_frames()
    {
        // The process id keeps test processes running at the same time out of each other's folder.
        string data = Path.Combine(Path.GetTempPath(), $"lodestar-lab-{Environment.ProcessId}");
        try
        {
            Layout layout = Layout.Compute(data);
            using Picture early = Shot(data, "early", 150);
            using Picture late = Shot(data, "late", 190);

            // the rental's image: the staged beacon covers a good part of it, from near its top to near its bottom
            int covered = 0, samples = 0, lowest = int.MaxValue, highest = int.MinValue;
            // Every fourth pixel both ways gives 64 × 64 = 4,096 samples, so the coverage check
            // below needs at least 683 covered ones.
            for (int y = 0; y < 256; y += 4)
            {
                for (int x = 0; x < 256; x += 4)
                {
                    samples++;
                    // Covered means clearly unlike the clear colour: over 45 away here, while the
                    // corner check below wants under 30, which leaves a band that counts as
                    // neither.
                    if (Distance(early.At(layout.portraitBottomLeft + new Vector2(x, y)), StageBackground) > 45)
                    {
                        covered++;
                        lowest = Math.Min(lowest, y);
                        highest = Math.Max(highest, y);
                    }
                }
            }
            output.WriteLine($"staged object covers {covered} of {samples} samples, rows {lowest}..{highest}");
            Assert.True(covered > samples / 6, $"the rental's image is mostly empty: {covered} of {samples}");
            // Rows are multiples of 4, so the span must be at least 156 of the 256. The coverage
            // check comes first because with no covered sample both rows would still hold their
            // starting extremes.
            Assert.True(highest - lowest > 256 * 0.6f, $"the staged object does not fill the image's height: rows {lowest}..{highest}");
            Assert.True(Distance(early.At(layout.portraitBottomLeft + new Vector2(4, 250)), StageBackground) < 30, "the image's corner should show the stage's clear colour");

            // the hint floater stands with its tip on the seed's anchor, the bubble above it
            RL.Color tip = early.At(layout.anchor + new Vector2(0, 6));
            RL.Color bubble = early.At(layout.anchor + new Vector2(-40, 40));
            output.WriteLine($"anchor {layout.anchor}: tip {tip}, bubble {bubble}");
            Assert.True(Distance(tip, Amber) < 60, $"no amber tip just above the anchor: {tip}");
            Assert.True(Distance(bubble, Amber) < 60, $"no amber bubble above the anchor: {bubble}");

            // between the two shots the lantern, the crate, the orb and the ring moved: their pixels changed
            int changed = 0;
            // Each point gets a 7 × 7 grid reaching 12 pixels to every side, 49 samples, so 196
            // for the four points. The limit of 10 applies to their total.
            foreach (Vector2 point in layout.moving)
            {
                for (int dx = -12; dx <= 12; dx += 4)
                {
                    for (int dy = -12; dy <= 12; dy += 4)
                    {
                        if (Distance(early.At(point + new Vector2(dx, dy)), late.At(point + new Vector2(dx, dy))) > 40)
                        {
                            changed++;
                        }
                    }
                }
            }
            output.WriteLine($"{changed} changed samples around the moving objects");
            Assert.True(changed > 10, "nothing moved between the two frames");

            // a real ground drag pans the rig; the floater follows its anchor to where the anchor is drawn now
            using Picture dragged = DraggedShot(data, layout, out Vector3 lookAt);
            Vector2 moved = Layout.AnchorSeenFrom(data, lookAt);
            output.WriteLine($"after the drag the view looks at {lookAt}: anchor {layout.anchor} -> {moved}");
            // Guards the checks that follow: after a short pan the bubble could still cover its
            // old place, and the last check, that the old place is no longer amber, would mean
            // little.
            Assert.True(Vector2.Distance(moved, layout.anchor) > 60, $"the drag did not pan the view far: anchor {layout.anchor} -> {moved}");
            RL.Color draggedTip = dragged.At(moved + new Vector2(0, 6));
            RL.Color draggedBubble = dragged.At(moved + new Vector2(-40, 40));
            RL.Color left = dragged.At(layout.anchor + new Vector2(-40, 40));
            output.WriteLine($"after the drag: tip {draggedTip}, bubble {draggedBubble}, where the bubble was {left}");
            Assert.True(Distance(draggedTip, Amber) < 60, $"no amber tip just above the panned anchor: {draggedTip}");
            Assert.True(Distance(draggedBubble, Amber) < 60, $"no amber bubble above the panned anchor: {draggedBubble}");
            Assert.True(Distance(left, Amber) > 60, $"the bubble stayed where the anchor was before the drag: {left}");
        }
        finally
        {
            // A failure before the folder exists must reach the test report; deleting a missing
            // folder would throw here and hide it.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private Picture Shot(string data, string label, int frames)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"lodestar-lab-{label}-{Environment.ProcessId}.png");
        // Deleting a missing file does nothing, and removing a leftover one makes the later
        // existence check prove that this run wrote the picture.
        File.Delete(shot);
        using (GameProcess game = GameProcess.Start(Display.Require(), "--scene", "Motion Lab", "--data", data, "--screenshot", shot,
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)))
        {
            string log = game.AssertFinished(output);
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        }
        var picture = new Picture(shot);
        File.Delete(shot);
        return picture;
    }

    /// <summary>
    /// The lab run to a later screenshot with a real ground drag (xdotool) once its rig is made: from a
    /// spot of open meadow, 200 pixels left and 80 up; the view it ends at is the last one the lab logged.
    /// </summary>
    private Picture DraggedShot(string data, Layout layout, out Vector3 lookAt)
    {
        // Unlike the pictures from Shot, this one stays on disk after the test, so the old one is
        // removed before the run.
        string shot = Path.Combine(GameProcess.ScreensFolder, "motion-lab-dragged.png");
        File.Delete(shot);
        Display display = Display.Require();
        string log;
        using (GameProcess game = GameProcess.Start(display, "--scene", "Motion Lab", "--data", data, "--screenshot", shot,
            "--frames", DraggedScreenshotFrame.ToString(System.Globalization.CultureInfo.InvariantCulture)))
        {
            string window = XInput.FindWindow(display, game);
            WaitFor(game, "Motion lab: rented", 1);
            XInput.MoveTo(display, window, layout.openGround);
            XInput.Pause(300);
            XInput.Xdotool(display, "mousedown", "1");
            XInput.Pause(300);
            // Five moves of (-40, 16) pixels, 200 ms apart: the second stands at (-80, 32) and the
            // fifth exactly at (-200, 80). The button stays down throughout.
            for (int i = 1; i <= 5; i++)
            {
                XInput.MoveTo(display, window, layout.openGround + (new Vector2(-200, 80) * i / 5));
                XInput.Pause(200);
            }
            XInput.Xdotool(display, "mouseup", "1");
            WaitFor(game, "Motion lab: view at", 1);
            log = game.AssertFinished(output);
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        }
        // Only views logged before the screenshot count. A later one would give a position the
        // picture doesn't show, and the anchor would be looked for in the wrong place. The slice
        // relies on the line being in the log.
        int written = log.IndexOf("Screenshot written", StringComparison.Ordinal);
        MatchCollection views = ViewLine().Matches(log[..written]);
        Assert.True(views.Count > 0, "the drag panned nothing before the screenshot (a slow machine can let the screenshot come first):\n" + log);
        Match last = views[^1];
        // The two logged numbers are x and z, with y taken as 0: "(1.50, -2.25)" becomes (1.5, 0,
        // -2.25).
        lookAt = new Vector3(float.Parse(last.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0f, float.Parse(last.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        return new Picture(shot);
    }

    /// <summary>
    /// Polls the log about every 50 ms. The text is looked for before the exit check, so a line
    /// already logged is enough even if the game has since ended. Otherwise an exit or 30 seconds
    /// without it fails the test with the log.
    /// </summary>
    private static void WaitFor(GameProcess game, string text, int count)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (ViewCount(game.log, text) < count)
        {
            Assert.False(game.hasExited, $"the lab ended before it logged '{text}':\n{game.log}");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"the lab did not log '{text}':\n{game.log}");
            XInput.Pause(50);
        }
    }

    /// <summary>
    /// Counts occurrences of whatever text is given, without overlaps, as each search resumes
    /// behind the last match. The text must not be empty, or the search would never advance.
    /// </summary>
    private static int ViewCount(string log, string text)
    {
        int count = 0;
        for (int at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + text.Length, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }

    /// <summary>
    /// Both numbers need a decimal point with digits after it; "(3, 4)" would not match.
    /// DraggedShot reads the groups by position.
    /// </summary>
    [GeneratedRegex(@"Motion lab: view at \((-?\d+\.\d+), (-?\d+\.\d+)\)")]
    private static partial Regex ViewLine();

    /// <summary>Where the lab's pieces fall on a 1280×720 screen, from the same scene run headless.</summary>
    private readonly record struct Layout(Vector2 portraitBottomLeft, Vector2 anchor, Vector2[] moving, Vector2 openGround)
    {
        /// <summary>Where the hint's anchor is drawn once the lab's rig looks at <paramref name="lookAt"/>.</summary>
        public static Vector2 AnchorSeenFrom(string data, Vector3 lookAt)
        {
            // Loads the scene as Compute does but on a folder of its own, leaving the one used by
            // the window runs untouched.
            GameHost host = HeadlessScene.Load("Motion Lab", 90, new DeviceSettings { dataFolder = data + "-panned" });
            try
            {
                MotionLabDriver driver = host.scenes.activeScene.FindRoot("Lab")!.GetComponent<MotionLabDriver>()!;
                // The rig has to be moved before the anchor is projected, as the result must
                // reflect the dragged view.
                driver.rig!.SetLookAtPosition(lookAt);
                Vector3 p = driver.rig.GetCamera().WorldToScreenPoint(host.scenes.activeScene.FindRoot("Lab World")!.Find("Glow Seed/Hint Anchor")!.transform.position);
                return new Vector2(p.X, p.Y);
            }
            finally
            {
                // The host goes first, so that it is finished with the folder before the folder is
                // deleted.
                host.Dispose();
                Directory.Delete(data + "-panned", recursive: true);
            }
        }

        public static Layout Compute(string data)
        {
            using GameHost host = HeadlessScene.Load("Motion Lab", 90, new DeviceSettings { dataFolder = data });
            SceneObject lab = host.scenes.activeScene.FindRoot("Lab")!;
            MotionLabDriver driver = lab.GetComponent<MotionLabDriver>()!;
            Rect portrait = driver.portrait!.rectTransform.GetScreenRect();
            // The test samples the portrait in steps of screen pixels over 256 × 256, which fits
            // only if it is drawn at that width.
            Assert.Equal(256f, portrait.width, 1);
            var camera = host.rendering.mainCamera!;
            SceneObject world = host.scenes.activeScene.FindRoot("Lab World")!;
            Vector2 Screen(string path)
            {
                Vector3 p = camera.WorldToScreenPoint(world.Find(path)!.transform.position);
                return new Vector2(p.X, p.Y);
            }
            // Fails here, with a clear cause, if the seed has no floater, rather than later as a
            // wrong colour in a screenshot.
            Assert.NotNull(world.Find("Glow Seed")!.GetComponent<TimedHelper>()!.floater);
            Vector3 ground = camera.WorldToScreenPoint(new Vector3(1.5f, 0f, -1.5f));
            // The moving pieces are caught at one moment of the headless run and may stand a
            // little elsewhere in the window, so the test samples an area around each point.
            return new Layout(new Vector2(portrait.x, portrait.y), Screen("Glow Seed/Hint Anchor"), [Screen("Timeline Lantern/Crown"), Screen("Shake Crate/Body"), Screen("Hover Orb/Body"), Screen("Pulse Ring")],
                new Vector2(ground.X, ground.Y));
        }
    }
}
