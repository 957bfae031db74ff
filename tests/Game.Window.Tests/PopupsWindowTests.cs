/*
 * Drives the game as a separate process with mouse and key input, and judges it by screen grabs
 * and, at the end, by its log. Layout.Compute first loads the same scene headless in the test
 * process and works out where the rows, text and buttons lie. The test then starts the game, and
 * each step moves the pointer to one of those points, acts, pauses and grabs a picture to compare
 * colours or count dark pixels. The steps build on each other: every grab assumes the popup state
 * the previous click left.
 */
using System;
using System.IO;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.Popup.Interface;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The licences and mission-complete popups in a real window, from the popup preview, clicked and read as a
/// player would: a licence row, the wheel over the text, Close; then the mission-complete popup and Continue.
/// </summary>
public sealed class PopupsWindowTests
{
    /// <summary>
    /// Searched from the "ServiceRegistry" root. It ends with a slash because the rest of each path
    /// is appended directly.
    /// </summary>
    private const string PopupLayer = "UICanvasService/Game Canvas/Popup Layer/";

    /// <summary>
    /// The two colours are 356 apart by Picture.Distance (215 + 134 + 7), so a limit of 40 or 60
    /// cannot take one for the other.
    /// </summary>
    private static readonly RL.Color Selected = new(0xF2, 0xA5, 0x41, 0xFF);
    private static readonly RL.Color Backdrop = new(0x1B, 0x1F, 0x3A, 0xFF);

    private readonly ITestOutputHelper output;

    public PopupsWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact("xdotool")]
    public void The_licences_popup_reads_each_licence_and_closes_and_the_mission_complete_popup_continues()
    {
        // Computed before the game process starts, so the headless host is already disposed when
        // the window opens.
        Layout layout = Layout.Compute();
        Display display = Display.Require();
        Assert.True(ScreenGrab.MissingReason(display) is null, ScreenGrab.MissingReason(display));
        // A fresh folder for each run keeps saved data from an earlier run out of this one.
        string data = Path.Combine(Path.GetTempPath(), "lodestar-popups-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The game is declared inside the try, so it is disposed before the finally block deletes
        // the folder it uses.
        try
        {
            using GameProcess game = GameProcess.Start(display, "--scene", "Popup Preview", "--data", data, "--frames", "1000000000");
            string window = FindWindow(display, game);
            // The game sends no signal when it has drawn a change, so the test waits before each
            // grab.
            Pause(1500);

            using (Picture first = Grab(display, window, "popups-1-licences"))
            {
                // Near amber means chosen (under 60) and clearly not amber means not chosen (over
                // 120). The gap between the limits leaves in-between shades to fail both ways.
                Assert.True(Picture.Distance(first.At(layout.firstRowFace), Selected) < 60, $"the first row should be chosen, got {first.At(layout.firstRowFace)}");
                Assert.True(Picture.Distance(first.At(layout.lastRowFace), Selected) > 120, "the last row should not be chosen");
                output.WriteLine($"ink of the first licence {Ink(first, layout.text)}");
                Assert.True(Ink(first, layout.text) > 400, "the first licence should be written out");
            }

            // The click goes to the row's centre, while its colour is read at the separate face
            // point.
            MoveTo(display, window, layout.lastRow);
            Pause(150);
            Click(display);
            Pause(300);
            int before;
            using (Picture notices = Grab(display, window, "popups-2-notices"))
            {
                Assert.True(Picture.Distance(notices.At(layout.lastRowFace), Selected) < 60, $"the tapped row should be chosen, got {notices.At(layout.lastRowFace)}");
                Assert.True(Picture.Distance(notices.At(layout.firstRowFace), Selected) > 120, "the first row should no longer be chosen");
                // Kept as the baseline for the wheel step, which has to measure the same box.
                before = Ink(notices, layout.text);
                output.WriteLine($"ink of the notices {before}");
                Assert.True(before > 400, "the notices should be written out");
            }

            // The pointer has to rest over the text so that the wheel events go to that view.
            MoveTo(display, window, layout.text);
            Pause(150);
            for (int i = 0; i < 6; i++)
            {
                // X11 reports one notch of the wheel downwards as a click of button 5.
                Xdotool(display, "click", "5");
                Pause(60);
            }
            Pause(300);
            using (Picture scrolled = Grab(display, window, "popups-3-scrolled"))
            {
                int after = Ink(scrolled, layout.text);
                output.WriteLine($"ink of the text before the wheel {before}, after {after}");
                // Scrolled text is recognised by a changed ink count; the first half rules out a
                // view scrolled to blank.
                Assert.True(after > 400 && after != before, "the wheel should bring on more of the notices");
            }

            MoveTo(display, window, layout.close);
            Pause(150);
            Click(display);
            Pause(300);
            using (Picture closed = Grab(display, window, "popups-4-closed"))
            {
                // With the popup gone, the point where the text stood shows the backdrop.
                Assert.True(Picture.Distance(closed.At(layout.text), Backdrop) < 40, $"the popup should be gone, got {closed.At(layout.text)}");
            }

            // This key brings up the mission-complete popup in the preview scene, after the
            // licences popup has been closed.
            Xdotool(display, "key", "3");
            Pause(400);
            using (Picture complete = Grab(display, window, "popups-5-mission-complete"))
            {
                // Read 160 left of the centre, just outside the 150 that Ink covers to each side,
                // so the title's letters do not disturb the colour.
                Assert.True(Picture.Distance(complete.At(layout.ribbon + new Vector2(-160, 0)), Selected) < 60, $"the ribbon should be amber, got {complete.At(layout.ribbon + new Vector2(-160, 0))}");
                Assert.True(Picture.Distance(complete.At(layout.continueButton + new Vector2(-90, 0)), Selected) < 60, "the Continue button should be amber");
                Assert.True(Ink(complete, layout.ribbon) > 150, "the ribbon should read Mission complete!");
            }

            MoveTo(display, window, layout.continueButton);
            Pause(150);
            Click(display);
            Pause(300);
            using (Picture continued = Grab(display, window, "popups-6-continued"))
            {
                Assert.True(Picture.Distance(continued.At(layout.ribbon), Backdrop) < 40, $"Continue should close the popup, got {continued.At(layout.ribbon)}");
            }

            // The huge frame count keeps the game running through all the steps, so it is ended
            // here, and its log is read after the wait.
            game.Terminate();
            game.WaitForExit(GameProcess.RunLimit);
            output.WriteLine(game.log);
            Assert.DoesNotContain("Error", game.log, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Dark pixels (text) in a box of 300 × 120 around the point.</summary>
    private static int Ink(Picture picture, Vector2 at) => picture.Count(at, 150, 60, c => c.R + c.G + c.B < 450);

    private Picture Grab(Display display, string window, string label) => WindowSteps.Grab(output, display, window, label);

    /// <summary>Points (origin bottom left) of a 1280×720 window, from the same scene booted headless.</summary>
    private readonly record struct Layout(Vector2 firstRow, Vector2 lastRow, Vector2 firstRowFace, Vector2 lastRowFace, Vector2 text, Vector2 close, Vector2 ribbon, Vector2 continueButton)
    {
        /// <summary>
        /// Reads the licences popup first, then opens the mission-complete popup in the same host
        /// and reads that one.
        /// </summary>
        public static Layout Compute()
        {
            string data = Path.Combine(Path.GetTempPath(), "lodestar-layout-" + Guid.NewGuid().ToString("N"));
            try
            {
                using GameHost host = HeadlessScene.Load("Popup Preview", 3, new DeviceSettings { dataFolder = data });
                SceneObject root = host.scenes.activeScene.FindRoot("ServiceRegistry")!;
                // Brings the layout up to date before any rectangle is read.
                host.ui.ForceUpdateCanvases();
                // Throws with the path when an object is missing, so a renamed object is reported
                // by name.
                Rect At(string path) => (root.Find(PopupLayer + path) ?? throw new InvalidOperationException("no object at " + path)).GetComponent<RectTransform>()!.GetScreenRect();
                SceneObject entries = root.Find(PopupLayer + "Licenses Popup/Panel/Entries")!;
                Vector2 first = entries.GetChild(0).GetComponent<RectTransform>()!.GetScreenRect().center;
                Vector2 last = entries.GetChild(entries.childCount - 1).GetComponent<RectTransform>()!.GetScreenRect().center;
                Rect view = At("Licenses Popup/Panel/Licence View");
                Vector2 close = At("Licenses Popup/Panel/Close Button").center;
                host.content.LoadAsset<UIPopupServiceLocator>("assets/locators/UIPopupServiceLocator").Get()
                    .ShowPopup(host.content.LoadBlueprint("blueprints/ui/Mission Complete Popup"), null);
                // The popup has only just been added, so its rectangles need another layout pass.
                host.ui.ForceUpdateCanvases();
                Rect ribbon = At("Mission Complete Popup/Panel/Ribbon");
                Vector2 continueAt = At("Mission Complete Popup/Panel/Continue Button").center;
                // The text point is chosen for Ink's box: 170 right of the view's left edge and
                // 100 below its top, so the box spans 20 to 320 from the left and 40 to 160 from
                // the top.
                return new Layout(first, last, first + new Vector2(-115, 0), last + new Vector2(-115, 0), new Vector2(view.xMin + 170, view.yMax - 100), close, ribbon.center, continueAt);
            }
            finally
            {
                // Only the path was made here, and deleting a folder that does not exist would
                // throw.
                if (Directory.Exists(data))
                {
                    Directory.Delete(data, recursive: true);
                }
            }
        }
    }
}
