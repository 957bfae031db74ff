using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Content;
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

/// <summary>The widget gallery in a real window: a click, a slider drag and typing, with real pointer and keyboard input.</summary>
public sealed class WidgetGalleryWindowTests
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);
    private readonly ITestOutputHelper output;

    public WidgetGalleryWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact("xdotool")]
    public void RealInputClicksDragsAndTypesIntoTheGallery()
    {
        Layout layout = Layout.Compute();
        string shot = Path.Combine(Path.GetTempPath(), $"lodestar-gallery-{Environment.ProcessId}.png");
        File.Delete(shot);
        Display display = Display.Require();
        using GameProcess game = GameProcess.Start(display, "--scene", "Widget Gallery", "--screenshot", shot, "--frames", "600");
        string window = Xdotool(display, "search", "--sync", "--name", "^Lodestar$").Trim().Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window), "the window did not appear:\n" + game.log);
        Pause(500);

        Move(display, window, layout.button);
        Press(display);
        Move(display, window, layout.sliderStart);
        Xdotool(display, "mousedown", "1");
        Pause(200);
        for (int step = 1; step <= 8; step++)
        {
            Move(display, window, Vector2.Lerp(layout.sliderStart, layout.sliderEnd, step / 8f), pause: 60);
        }
        Pause(200);
        Xdotool(display, "mouseup", "1");
        Pause(200);
        Move(display, window, layout.field);
        Press(display);
        Xdotool(display, "type", "--delay", "120", "Ann");
        Pause(500);

        Assert.True(game.WaitForExit(RunLimit), "the program did not finish:\n" + game.log);
        string log = game.log;
        output.WriteLine(log);
        Assert.Equal(0, game.exitCode);
        Assert.Contains("Widget gallery: clicks 1", log, StringComparison.Ordinal);
        Assert.Contains("Widget gallery: name 'Ann'", log, StringComparison.Ordinal);
        MatchCollection volumes = Regex.Matches(log, @"Widget gallery: volume (\d+)");
        Assert.True(volumes.Count >= 2, "the slider never moved:\n" + log);
        int lastVolume = int.Parse(volumes[^1].Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(lastVolume, 85, 95);

        using Picture picture = new(shot);
        RL.Color before = picture.At(layout.progressUnfilled);
        RL.Color fill = picture.At(layout.progressNowFilled);
        output.WriteLine($"progress bar at 20% {before}, at 80% {fill}");
        // the bar follows the slider: green (#7BC96F) well past the 40 % it started at
        Assert.True(fill.G > fill.R + 40 && fill.G > fill.B + 40, $"the progress bar did not follow the slider: {fill}");
        Assert.True(before.G > before.R + 40, $"the start of the progress bar should be filled: {before}");
    }

    private static void Move(Display display, string window, Vector2 screen, int pause = 250)
    {
        // window pixels count from the top left
        int x = (int)MathF.Round(screen.X);
        int y = (int)MathF.Round(720 - screen.Y);
        Xdotool(display, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Pause(pause);
    }

    /// <summary>Down and up, each held long enough for the game to see it on a frame of its own.</summary>
    private static void Press(Display display)
    {
        Xdotool(display, "mousedown", "1");
        Pause(250);
        Xdotool(display, "mouseup", "1");
        Pause(250);
    }



    /// <summary>Where the gallery's controls fall on a 1280×720 screen, from the same scene file laid out headless.</summary>
    private readonly record struct Layout(Vector2 button, Vector2 sliderStart, Vector2 sliderEnd, Vector2 field, Vector2 progressUnfilled, Vector2 progressNowFilled)
    {
        public static Layout Compute()
        {
            using GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
            host.content = ContentLibrary.Open(Path.Combine(GameProcess.RepositoryRoot, "content"), typeof(Lodestar.GameAssembly).Assembly);
            host.scenes.LoadScene("Widget Gallery");
            new HeadlessBackend(screenWidth: 1280, screenHeight: 720).Step(2, host);
            SceneObject root = host.scenes.activeScene.FindRoot("Gallery Canvas")!;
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

    /// <summary>A PNG read back with raylib's image loader (no window needed).</summary>
    private sealed class Picture : IDisposable
    {
        private RL.Image image;

        public Picture(string path)
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            image = RL.Raylib.LoadImage(path);
            Assert.True(image.Width > 0, "could not read " + path);
        }

        /// <summary>The pixel at a screen point (origin bottom left).</summary>
        public RL.Color At(Vector2 screen)
        {
            int x = Math.Clamp((int)MathF.Round(screen.X), 0, image.Width - 1);
            int y = Math.Clamp(image.Height - 1 - (int)MathF.Round(screen.Y), 0, image.Height - 1);
            return RL.Raylib.GetImageColor(image, x, y);
        }

        public void Dispose()
        {
            RL.Raylib.UnloadImage(image);
            image = default;
        }
    }
}
