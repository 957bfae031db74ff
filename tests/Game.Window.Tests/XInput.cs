using System;
using System.Globalization;
using System.Numerics;
using System.Threading;
using Xunit;

namespace Game.Window.Tests;

/// <summary>Real input for a window on a test display: xdotool commands and short waits between them.</summary>
internal static class XInput
{
    public static string Xdotool(Display display, params string[] args) => Tools.Run("xdotool", display, args);

    /// <summary>The id of the program's window, once it is shown.</summary>
    public static string FindWindow(Display display, GameProcess game)
    {
        string window = Xdotool(display, "search", "--sync", "--name", "^Lodestar$").Trim().Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(window), "the window did not appear:\n" + game.log);
        return window;
    }

    /// <summary>Moves the pointer to a screen point (origin bottom left) of the window.</summary>
    public static void MoveTo(Display display, string window, Vector2 screen)
    {
        // window pixels count from the top left
        int x = (int)MathF.Round(screen.X), y = (int)MathF.Round(HeadlessScene.ScreenHeight - screen.Y);
        Xdotool(display, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Down and up, each held long enough for the game to see it on a frame of its own.</summary>
    public static void Click(Display display)
    {
        Xdotool(display, "mousedown", "1");
        Pause(250);
        Xdotool(display, "mouseup", "1");
        Pause(250);
    }

    /// <summary>Gives the game a few frames to see what the last command did.</summary>
    public static void Pause(int milliseconds) => Pause(TimeSpan.FromMilliseconds(milliseconds));

    public static void Pause(TimeSpan length)
    {
        using ManualResetEventSlim wait = new(false);
        wait.Wait(length);
    }

    /// <summary>Presses on <paramref name="from"/> and moves in small steps to <paramref name="to"/>, a few frames each, still pressed.</summary>
    public static void Drag(Display display, string window, Vector2 from, Vector2 to)
    {
        MoveTo(display, window, from);
        Pause(200);
        Xdotool(display, "mousedown", "1");
        Pause(200);
        for (int i = 1; i <= 12; i++)
        {
            MoveTo(display, window, Vector2.Lerp(from, to, i / 12f));
            Pause(60);
        }
        Pause(300);
    }

    /// <summary>
    /// A flick: moves to <paramref name="from"/>, presses, moves on through the middle to <paramref name="to"/>
    /// and releases, in one xdotool command with no delay, so all of it lands between two frames of the game.
    /// </summary>
    public static void Flick(Display display, string window, Vector2 from, Vector2 to)
    {
        string[] Move(Vector2 screen)
        {
            int x = (int)MathF.Round(screen.X), y = (int)MathF.Round(HeadlessScene.ScreenHeight - screen.Y);
            return ["mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)];
        }
        Xdotool(display, [.. Move(from), "mousedown", "1", .. Move(Vector2.Lerp(from, to, 0.5f)), .. Move(to), "mouseup", "1"]);
    }
}
