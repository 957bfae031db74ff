/*
 * Runs the dialogue preview as a real game process and judges it from screen grabs, by counting or
 * comparing pixel colours at a few points. Those points come from Layout, which first boots the
 * same scene headless and reads the rectangles of its UI objects, so the test follows the layout
 * rather than fixed coordinates. The steps form one chain: each click either completes a typing
 * line or moves on from a complete one, so adding, dropping or retiming a click shifts the meaning
 * of every later grab. The log is read last, after the process has been told to stop.
 */
using System;
using System.IO;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The dialogue box in a real window, from the dialogue preview, read and clicked as a player would: Keeper Alm's
/// first line types out under his name and portrait, a click completes it and the next goes on; a line of narration
/// hides the plate and the portrait, Brannoc's line brings them back, and the last click closes the box.
/// </summary>
public sealed class DialogueWindowTests
{
    /// <summary>
    /// Prefix of the paths looked up below the ServiceRegistry root; it ends in a slash so that a
    /// child path can be appended directly.
    /// </summary>
    private const string BoxPath = "UICanvasService/Game Canvas/Dialogue Layer/Dialogue Box/";

    private static readonly RL.Color Plate = new(0x7A, 0x4E, 0x2D, 0xFF);
    /// <summary>
    /// Seen wherever the box is not drawn. Its red (27) is lower than its blue (58), so Ink never
    /// counts it as text.
    /// </summary>
    private static readonly RL.Color Backdrop = new(0x1B, 0x1F, 0x3A, 0xFF);

    private readonly ITestOutputHelper output;

    public DialogueWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact("xdotool")]
    public void A_dialogue_types_out_and_clicks_complete_advance_and_close_it()
    {
        Layout layout = Layout.Compute();
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        // A new folder for each run keeps saved state from an earlier run out of this one.
        string data = Path.Combine(Path.GetTempPath(), "lodestar-dialogue-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The game is declared inside the try, so it is disposed before the finally block deletes
        // its data folder.
        try
        {
            using GameProcess game = GameProcess.Start(display, "--scene", "Dialogue Preview", "--data", data, "--frames", "1000000000");
            string window = FindWindow(display, game);
            int typing;
            // the first frames may come late on a loaded machine: wait for the box to be drawn, not for a fixed time
            Picture first = Grab(display, window, "dialogue-1-typing");
            // Keeps grabbing until both the plate and some typed text are visible. After 20 s it
            // gives up without failing here; the last grab goes on to the asserts below, which say
            // what was missing.
            for (var waited = System.Diagnostics.Stopwatch.StartNew();
                 (Picture.Distance(first.At(layout.plateEdge), Plate) >= 40 || Ink(first, layout.textStart) <= 150) && waited.Elapsed < TimeSpan.FromSeconds(20);)
            {
                first.Dispose();
                Pause(100);
                first = Grab(display, window, "dialogue-1-typing");
            }
            using (first)
            {
                Assert.True(Picture.Distance(first.At(layout.plateEdge), Plate) < 40, $"Keeper Alm's plate should show, got {first.At(layout.plateEdge)}");
                // Counts the whole 120 × 120 box, then only the pixels close to its centre's
                // colour; equal counts mean a single flat colour.
                Assert.False(first.Count(layout.portrait, 60, 60, c => true) == first.Count(layout.portrait, 60, 60, c => Picture.Distance(c, first.At(layout.portrait)) < 8),
                    "the portrait should show a model, not one flat colour");
                // Taken from the same grab as the start of the line, as the baseline that the
                // completed line must beat by more than 100 pixels.
                typing = Ink(first, layout.textEnd);
                output.WriteLine($"ink at the line's end while typing {typing}, at its start {Ink(first, layout.textStart)}");
                Assert.True(Ink(first, layout.textStart) > 150, "the line's start should be typed");
            }

            ClickAt(display, window, layout.centre);
            int complete;
            using (Picture completed = Grab(display, window, "dialogue-2-completed"))
            {
                complete = Ink(completed, layout.textEnd);
                output.WriteLine($"ink at the line's end once complete {complete}");
                Assert.True(complete > typing + 100, "a click should complete the line");
            }

            ClickAt(display, window, layout.centre);
            // Long enough for the start of the new line to be typed.
            Pause(1400);
            using (Picture next = Grab(display, window, "dialogue-3-next-line"))
            {
                Assert.True(Ink(next, layout.textEnd) < complete / 2, "the next line is shorter than the first");
                Assert.True(Ink(next, layout.textStart) > 150, "the next line should be typing");
                Assert.True(Picture.Distance(next.At(layout.plateEdge), Plate) < 40, "the same speaker keeps the plate");
            }

            // The first click completes the second line, the second moves on to the narration.
            ClickAt(display, window, layout.centre);
            ClickAt(display, window, layout.centre);
            Pause(600);
            using (Picture narration = Grab(display, window, "dialogue-4-narration"))
            {
                Assert.True(Picture.Distance(narration.At(layout.plateEdge), Backdrop) < 40, $"narration hides the plate, got {narration.At(layout.plateEdge)}");
                Assert.True(Ink(narration, layout.textStart) > 150, "the narration should be typing");
            }

            ClickAt(display, window, layout.centre);
            ClickAt(display, window, layout.centre);
            // Only one click follows, so this line must finish typing by itself; were it still
            // typing, that click would complete it instead of closing the box.
            Pause(2200);
            using (Picture brannoc = Grab(display, window, "dialogue-5-brannoc"))
            {
                Assert.True(Picture.Distance(brannoc.At(layout.plateEdge), Plate) < 40, "Brannoc's plate should show");
            }

            ClickAt(display, window, layout.centre);
            using (Picture closed = Grab(display, window, "dialogue-6-closed"))
            {
                // This point lies inside the text panel, so backdrop here means the panel itself
                // has gone, not just the plate.
                Assert.True(Picture.Distance(closed.At(layout.textStart), Backdrop) < 40, $"the last click should close the box, got {closed.At(layout.textStart)}");
            }

            game.Terminate();
            game.WaitForExit(GameProcess.RunLimit);
            output.WriteLine(game.log);
            // Together with the next check, this requires the dialogue to finish exactly once.
            Assert.Contains("Dialogue preview: dialogue finished (1)", game.log, StringComparison.Ordinal);
            Assert.DoesNotContain("finished (2)", game.log, StringComparison.Ordinal);
            Assert.DoesNotContain("Error", game.log, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // after the warm-up, so that no click is dropped
    private static void ClickAt(Display display, string window, Vector2 at)
    {
        // With the pauses below, each call takes at least 700 ms, during which a line goes on
        // typing.
        Pause(350);
        MoveTo(display, window, at);
        Pause(100);
        Click(display);
        Pause(250);
    }

    /// <summary>Dark-brown pixels (typed text) in a box of 240 × 40 around the point.</summary>
    private static int Ink(Picture picture, Vector2 at) => picture.Count(at, 120, 20, c => c.R + c.G + c.B < 450 && c.R > c.B + 40);

    private Picture Grab(Display display, string window, string label) => WindowSteps.Grab(output, display, window, label);

    /// <summary>Points (origin bottom left) of a 1280×720 window, from the same scene booted headless.</summary>
    private readonly record struct Layout(Vector2 plateEdge, Vector2 portrait, Vector2 textStart, Vector2 textEnd, Vector2 centre)
    {
        public static Layout Compute()
        {
            string data = Path.Combine(Path.GetTempPath(), "lodestar-layout-" + Guid.NewGuid().ToString("N"));
            try
            {
                using GameHost host = HeadlessScene.Load("Dialogue Preview", 3, new DeviceSettings { dataFolder = data });
                SceneObject root = host.scenes.activeScene.FindRoot("ServiceRegistry")!;
                // Brings the layout up to date before any rectangle is read.
                host.ui.ForceUpdateCanvases();
                Rect At(string path) => (root.Find(BoxPath + path) ?? throw new InvalidOperationException("no object at " + path)).GetComponent<RectTransform>()!.GetScreenRect();
                Rect plate = At("Root/Name Plate");
                Rect portrait = At("Root/Portrait Frame/Portrait");
                // Ink looks 120 to each side, so the offset of 130 covers 10 to 250 from the
                // text's left edge, and 660 covers 540 to 780, which only a long line reaches.
                Rect text = At("Root/Panel/Text");
                // the plate's colour just inside its left end, clear of the name
                return new Layout(new Vector2(plate.xMin + 14, plate.center.Y), portrait.center,
                    new Vector2(text.xMin + 130, text.yMax - 14), new Vector2(text.xMin + 660, text.yMax - 14),
                    new Vector2(HeadlessScene.ScreenWidth / 2f, HeadlessScene.ScreenHeight / 2f));
            }
            finally
            {
                // Loading may fail before the folder exists, and deleting a missing folder would
                // throw and hide that first error.
                if (Directory.Exists(data))
                {
                    Directory.Delete(data, recursive: true);
                }
            }
        }
    }
}
