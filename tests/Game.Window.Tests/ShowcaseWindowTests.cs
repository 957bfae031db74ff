/*
 * Starts the game as its own process on the Showcase scene, has it write a screenshot, and
 * compares pixels of that image with expected colours. The sample points come from Layout.Compute,
 * which loads the same scene headless and projects object positions through its main camera, so a
 * moved object takes its sample point along. Screenshot makes a plain run, while RunWithInput also
 * sends pointer and key events to the window; both leave a file in the temp folder, which Read
 * loads and deletes. Points have their origin at the bottom left.
 */
using System;
using System.IO;
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.Picture;
using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>Runs the showcase scene in a real window and checks what it drew and how it answers real input.</summary>
public sealed class ShowcaseWindowTests
{
    private readonly ITestOutputHelper output;

    public ShowcaseWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact]
    public void ShowcaseScreenshotShowsThePaletteObjectsWhereTheCameraPutsThem()
    {
        string shot = Screenshot("plain", 30);
        Layout layout = Layout.Compute();

        using Picture image = Read(shot);
        // Checked first, so that a blank frame fails with a plain message instead of as a wrong
        // crate colour.
        Assert.False(image.IsOneColour(), "the screenshot is a single flat colour");
        var crate = image.At(layout.crate);
        var orb = image.At(layout.orb);
        var meadow = image.At(layout.meadow);
        output.WriteLine($"crate {crate}, orb {orb}, meadow {meadow}");
        // The checks compare channels rather than exact colours, which leaves room for shading: a
        // crate with red 160 needs a green between its blue and red, and a blue below 120.
        Assert.True(crate.R > crate.G && crate.G > crate.B && crate.B < crate.R * 0.75f, $"the crate should be boardwalk brown, got {crate}");
        Assert.True(orb.B > orb.R + 60 && orb.B > orb.G, $"the orb should be blue, got {orb}");
        Assert.True(meadow.G > meadow.R && meadow.G > meadow.B + 40, $"the meadow should be green, got {meadow}");

        // the hero camera's picture on the quad, the right way up: its sky at the top, the stone plinth at the bottom
        RL.Color top = image.At(layout.pictureTop), bottom = image.At(layout.pictureBottom);
        output.WriteLine($"picture top {top}, bottom {bottom}");
        // The two limits leave a gap: the top must lie within 30 of the background colour and the
        // bottom more than 60 away from it, so an upside-down picture fails both checks.
        Assert.True(Distance(top, new RL.Color(0x4A, 0x5A, 0x7E, 255)) < 30, $"the top of the render texture should show its background, got {top}");
        Assert.True(Distance(bottom, new RL.Color(0x4A, 0x5A, 0x7E, 255)) > 60, $"the bottom of the render texture should show the plinth, got {bottom}");

        // the title panel is an overlay anchored to the top left: the y flip put it there
        RL.Color panel = image.At(new Vector2(18, 720 - 18));
        output.WriteLine($"title panel {panel}");
        Assert.True(panel.B > panel.R && panel.R < 90 && panel.G < 100, $"the title panel should be dark slate at the top left, got {panel}");
    }

    [WindowFact("xdotool")]
    public void RealClickRecoloursTheCrateAndTheResetKeyRestoresIt()
    {
        Layout layout = Layout.Compute();
        string baselineShot = Screenshot("baseline", 30);
        string clickedShot = Path.Combine(Path.GetTempPath(), $"lodestar-clicked-{Environment.ProcessId}.png");
        string resetShot = Path.Combine(Path.GetTempPath(), $"lodestar-reset-{Environment.ProcessId}.png");

        // Each call starts a fresh game, so the second run repeats the click before it presses the
        // key and does not build on the first.
        RunWithInput(clickedShot, layout.crate, pressReset: false);
        RunWithInput(resetShot, layout.crate, pressReset: true);

        using Picture baseline = Read(baselineShot);
        using Picture clicked = Read(clickedShot);
        using Picture reset = Read(resetShot);
        RL.Color before = baseline.At(layout.crate), after = clicked.At(layout.crate), back = reset.At(layout.crate);
        output.WriteLine($"before {before}, clicked {after}, after reset {back}");
        Assert.True(Distance(before, after) > 40, $"the click did not recolour the crate: {before} -> {after}");
        Assert.True(Distance(before, back) < 20, $"the reset key did not restore the crate: {before} -> {back}");
        // the orb was not clicked and keeps its colour
        Assert.True(Distance(baseline.At(layout.orb), clicked.At(layout.orb)) < 20);
    }

    private string Screenshot(string label, int frames)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"lodestar-{label}-{Environment.ProcessId}.png");
        // A file left at this path would satisfy the existence check below; with it gone, that
        // check proves this run wrote the shot.
        File.Delete(shot);
        using GameProcess game = GameProcess.Start(Display.Require(), "--scene", "Showcase", "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string log = game.AssertFinished(output);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
        return shot;
    }

    /// <summary>
    /// Clicks a point in a running game, optionally presses R, and checks the shot once the game
    /// has finished. The 240 frames must outlast the input: the pauses alone take 800 ms, or 1,400
    /// ms with the key, on top of finding the window.
    /// </summary>
    private void RunWithInput(string shot, Vector2 screenPoint, bool pressReset)
    {
        File.Delete(shot);
        Display display = Display.Require();
        using GameProcess game = GameProcess.Start(display, "--scene", "Showcase", "--screenshot", shot, "--frames", "240");
        string window = FindWindow(display, game);
        MoveTo(display, window, screenPoint);
        Pause(TimeSpan.FromMilliseconds(500));
        // held long enough for the game to see the press on a frame of its own
        Xdotool(display, "mousedown", "1");
        Pause(TimeSpan.FromMilliseconds(300));
        Xdotool(display, "mouseup", "1");
        if (pressReset)
        {
            Pause(TimeSpan.FromMilliseconds(300));
            Xdotool(display, "keydown", "r");
            Pause(TimeSpan.FromMilliseconds(300));
            Xdotool(display, "keyup", "r");
        }
        string log = game.AssertFinished(output);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + log);
    }

    /// <summary>Reads a screenshot and deletes its file.</summary>
    private static Picture Read(string path)
    {
        // The file goes as soon as the constructor returns and callers sample afterwards, so a
        // Picture must not need its file once built.
        Picture picture = new(path);
        File.Delete(path);
        return picture;
    }

    /// <summary>Where the showcase's objects fall on a 1280x720 screen, from the same scene file and camera math, headless.</summary>
    private readonly record struct Layout(Vector2 crate, Vector2 orb, Vector2 meadow, Vector2 pictureTop, Vector2 pictureBottom)
    {
        public static Layout Compute()
        {
            using GameHost host = HeadlessScene.Load("Showcase", 1);
            Camera camera = host.rendering.mainCamera!;
            SceneObject island = host.scenes.activeScene.FindRoot("Island")!;
            Vector2 Screen(string path, Vector3 offset)
            {
                // The offset is added in world axes, whatever the object's rotation or scale; the
                // projected depth is dropped.
                Vector3 point = camera.WorldToScreenPoint(island.Find(path)!.transform.position + offset);
                return new Vector2(point.X, point.Y);
            }
            Vector2 OnPicture(float x, float y)
            {
                Transform picture = island.Find("Screen/Picture")!.transform;
                // Here the offset is in the picture's own space, so the points follow its
                // position, rotation and scale.
                Vector3 point = camera.WorldToScreenPoint(picture.TransformPoint(new Vector3(x, y, 0)));
                return new Vector2(point.X, point.Y);
            }
            // All five values are Vector2 and passed by position, so a swapped pair would compile
            // and sample the wrong object.
            return new Layout(
                Screen("Crate", new Vector3(0, 0.3f, 0)),
                Screen("Orb", Vector3.Zero),
                Screen("Meadow", new Vector3(1.0f, 0.2f, -2.2f)),
                OnPicture(0, 0.42f),
                OnPicture(0, -0.42f));
        }
    }
}
