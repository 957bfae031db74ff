using System;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Rendering;
using Xunit;
using Xunit.Abstractions;
using RL = Raylib_cs;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>Steps the window tests share: taps, kept grabs, and waits on the window or the save.</summary>
internal static class WindowSteps
{
    /// <summary>How long one stage of a window test may take before it fails.</summary>
    public static readonly TimeSpan StageLimit = TimeSpan.FromSeconds(20);

    /// <summary>A tap as a touchpad makes it: press and release in one go, no delay.</summary>
    public static void Tap(Display display, string window, Vector2 at)
    {
        MoveTo(display, window, at);
        Pause(150);
        Xdotool(display, "click", "1");
    }

    /// <summary>Pixels of the picture inside a screen rectangle (origin bottom left) that pass <paramref name="test"/>.</summary>
    public static int Count(Picture picture, Rect r, Func<RL.Color, bool> test) =>
        picture.Count(new Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f)), (int)(r.width / 2f), (int)(r.height / 2f), test);

    /// <summary>Grabs the window into the screens folder and names the kept file in the test's output.</summary>
    public static Picture Grab(ITestOutputHelper output, Display display, string window, string label)
    {
        string png = ScreenGrab.Take(display, window, Path.Combine(GameProcess.ScreensFolder, label + ".png"));
        output.WriteLine("kept " + png);
        return new Picture(png);
    }

    /// <summary>Grabs every <paramref name="pollMs"/> until a grab passes <paramref name="test"/>, then waits <paramref name="settleMs"/> for the last frames of a switch and keeps a fresh grab; fails after <see cref="StageLimit"/>.</summary>
    public static Picture WaitForPicture(ITestOutputHelper output, Display display, string window, GameProcess game, string label, Func<Picture, bool> test, string what, int pollMs, int settleMs)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            Pause(pollMs);
            Picture grab = Grab(output, display, window, label);
            if (test(grab))
            {
                grab.Dispose();
                Pause(settleMs);
                return Grab(output, display, window, label);
            }
            grab.Dispose();
            Assert.False(game.hasExited, "the game ended while waiting for " + what + ":\n" + game.log);
            Assert.True(waited.Elapsed < StageLimit, "the window never showed " + what + ":\n" + game.log);
        }
    }

    /// <summary>Reads the save every <paramref name="pollMs"/> until it matches <paramref name="pattern"/>; fails with the save and the log after <see cref="StageLimit"/>.</summary>
    public static void WaitForSave(GameProcess game, string folder, string what, string pattern, int pollMs)
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (true)
        {
            string save = string.Empty;
            try
            {
                save = FirstBoardLayout.StateFile(folder);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
                // the autosave is swapping the file in
            }
            if (Regex.IsMatch(save, pattern))
            {
                return;
            }
            Assert.False(game.hasExited, "the game ended while waiting for " + what + ":\n" + game.log);
            Assert.True(waited.Elapsed < StageLimit, "the save did not show " + what + ":\n" + save + "\n" + game.log);
            Pause(pollMs);
        }
    }
}
