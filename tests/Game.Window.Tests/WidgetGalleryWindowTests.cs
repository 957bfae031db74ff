/*
 * Runs the built game on a test display, drives its widget gallery with xdotool, and judges the
 * result from the game's log and, in one test, a screenshot. Both tests first lay the same scene
 * out headless to learn where the controls are, then start the game, find its window and send
 * input with pauses between the steps. The log is read only after the game has finished, so all
 * input has to land within the frame count given at the start.
 */
using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>The widget gallery in a real window: a click, a slider drag and typing, with real pointer and keyboard input.</summary>
public sealed class WidgetGalleryWindowTests
{
    private readonly ITestOutputHelper output;

    public WidgetGalleryWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact("xdotool")]
    public void RealInputClicksDragsAndTypesIntoTheGallery()
    {
        Layout layout = Layout.Compute();
        string shot = Path.Combine(Path.GetTempPath(), $"lodestar-gallery-{Environment.ProcessId}.png");
        // Nothing happens if the file is missing; a leftover of the same name must go, or the
        // picture checks could pass on an old shot.
        File.Delete(shot);
        Display display = Display.Require();
        using GameProcess game = GameProcess.Start(display, "--scene", "Widget Gallery", "--screenshot", shot, "--frames", "600");
        string window = FindWindow(display, game);
        Pause(500);

        Move(display, window, layout.button);
        Click(display);
        Move(display, window, layout.sliderStart);
        // The button stays down until the mouseup after the loop, so the moves between count as
        // one drag.
        Xdotool(display, "mousedown", "1");
        Pause(200);
        // Eight equal steps from 10% to 90% of the track: step 4 is at 50%, and step 8 lands
        // exactly on the end point.
        for (int step = 1; step <= 8; step++)
        {
            Move(display, window, Vector2.Lerp(layout.sliderStart, layout.sliderEnd, step / 8f), pause: 60);
        }
        Pause(200);
        Xdotool(display, "mouseup", "1");
        Pause(200);
        Move(display, window, layout.field);
        Click(display);
        Xdotool(display, "type", "--delay", "120", "Ann");
        Pause(500);

        string log = game.AssertFinished(output);
        Assert.Contains("Widget gallery: clicks 1", log, StringComparison.Ordinal);
        Assert.Contains("Widget gallery: name 'Ann'", log, StringComparison.Ordinal);
        MatchCollection volumes = Regex.Matches(log, @"Widget gallery: volume (\d+)");
        // A drag has to report on its way, so a single volume line is not enough.
        Assert.True(volumes.Count >= 2, "the slider never moved:\n" + log);
        int lastVolume = int.Parse(volumes[^1].Groups[1].Value, CultureInfo.InvariantCulture);
        // The drag ends at 90% of the track; 5 either side leaves room for pixel rounding.
        Assert.InRange(lastVolume, 85, 95);

        using Picture picture = new(shot);
        RL.Color before = picture.At(layout.progressUnfilled);
        RL.Color fill = picture.At(layout.progressNowFilled);
        output.WriteLine($"progress bar at 20% {before}, at 80% {fill}");
        // the bar follows the slider: green (#7BC96F) well past the 40 % it started at
        Assert.True(fill.G > fill.R + 40 && fill.G > fill.B + 40, $"the progress bar did not follow the slider: {fill}");
        // The 20% point lies below the starting 40% as well as the final value, so it is green
        // throughout; only the 80% point shows that the bar moved.
        Assert.True(before.G > before.R + 40, $"the start of the progress bar should be filled: {before}");
    }

    /// <summary>
    /// A click or key stroke whose press and release reach the game between two of its frames (a
    /// touchpad tap; xdotool sends them with no delay) counts once each, like a slow one.
    /// </summary>
    [WindowFact("xdotool")]
    public void ClicksAndKeyStrokesWithNoDelayEachCount()
    {
        Layout layout = Layout.Compute();
        Display display = Display.Require();
        using GameProcess game = GameProcess.Start(display, "--scene", "Widget Gallery", "--frames", "480");
        string window = FindWindow(display, game);
        Pause(500);

        Move(display, window, layout.button);
        for (int click = 0; click < 5; click++)
        {
            // One command carries both press and release, unlike Click, which holds the button
            // between two commands.
            Xdotool(display, "click", "1");
            Pause(150);
        }
        Move(display, window, layout.field);
        Xdotool(display, "click", "1");
        Pause(150);
        Xdotool(display, "type", "--delay", "120", "Anne");
        Pause(150);
        Xdotool(display, "key", "BackSpace");
        Pause(500);

        string log = game.AssertFinished(output);
        Assert.Contains("Widget gallery: clicks 5", log, StringComparison.Ordinal);
        // Five clicks must not count as six, which the check for 5 alone would miss, since a later
        // line could go further.
        Assert.DoesNotContain("Widget gallery: clicks 6", log, StringComparison.Ordinal);
        // Only the last name counts: typing "Anne" can pass through 'Ann' on the way, so finding
        // it anywhere would not prove that BackSpace worked.
        Assert.EndsWith("Widget gallery: name 'Ann'", Regex.Matches(log, "Widget gallery: name '[^']*'")[^1].Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// Adds a wait after MoveTo, so the game can see the pointer in its new place before the next
    /// command.
    /// </summary>
    private static void Move(Display display, string window, Vector2 screen, int pause = 250)
    {
        MoveTo(display, window, screen);
        Pause(pause);
    }

    /// <summary>Where the gallery's controls fall on a 1280×720 screen, from the same scene file laid out headless.</summary>
    private readonly record struct Layout(Vector2 button, Vector2 sliderStart, Vector2 sliderEnd, Vector2 field, Vector2 progressUnfilled, Vector2 progressNowFilled)
    {
        /// <summary>
        /// Only plain points leave this method, so the headless host can be disposed on return.
        /// </summary>
        public static Layout Compute()
        {
            using GameHost host = HeadlessScene.Load("Widget Gallery", 2);
            SceneObject root = host.scenes.activeScene.FindRoot("Gallery Canvas")!;
            // A path that no longer matches the scene fails here with a null reference, before any
            // game is started.
            Rect Screen(string path) => root.Find(path)!.GetComponent<RectTransform>()!.GetScreenRect();
            Rect track = Screen("Panel/Left Column/Slider/Handle Area");
            Rect bar = Screen("Panel/Left Column/Progress/Fill");
            return new Layout(
                Screen("Panel/Left Column/Button").center,
                new Vector2(track.x + (track.width * 0.1f), track.center.Y),
                new Vector2(track.x + (track.width * 0.9f), track.center.Y),
                Screen("Panel/Left Column/Input Field").center,
                new Vector2(bar.x + (bar.width * 0.2f), bar.center.Y),
                new Vector2(bar.x + (bar.width * 0.8f), bar.center.Y));
        }
    }
}
