using System;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Threading;
using Xunit;

namespace Game.Window.Tests;

/// <summary>Real input for a window on a test display: xdotool commands and short waits between them.</summary>
internal static class XInput
{
    public static string Xdotool(Display display, params string[] args)
    {
        ProcessStartInfo start = new(Tools.Find("xdotool")!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = display.name;
        using Process process = Process.Start(start)!;
        string text = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(30000))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        return text;
    }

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
}
