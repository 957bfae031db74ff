using System;
using System.Diagnostics;
using System.Threading;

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

    /// <summary>Gives the game a few frames to see what the last command did.</summary>
    public static void Pause(int milliseconds) => Pause(TimeSpan.FromMilliseconds(milliseconds));

    public static void Pause(TimeSpan length)
    {
        using ManualResetEventSlim wait = new(false);
        wait.Wait(length);
    }
}
