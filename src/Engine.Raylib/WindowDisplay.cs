using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;

namespace Engine.Raylib;

/// <summary>
/// Whether there is a display to open the window on. The native window library ends the process
/// when it has none, so the program asks first: on Linux and the BSDs an X11 display that answers,
/// or a Wayland compositor's socket; other systems always have their desktop.
/// </summary>
public static class WindowDisplay
{
    // The X connection the check made. Hanging it up just before the window library connects costs the
    // window's opening some 50 ms under Xvfb, so it stays open until the window is (or the process ends).
    private static IntPtr checkedDisplay;
    private static IntPtr closeDisplay;

    /// <summary>Null when the window can open; otherwise what is missing, in a few words.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland) && WaylandSocketExists(wayland))
        {
            return null;
        }
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            return "neither DISPLAY nor WAYLAND_DISPLAY is set";
        }
        return X11DisplayAnswers() switch
        {
            true => null,
            false => $"the X display '{x11}' does not answer",
            null => "the X11 client library (libX11.so.6) is not installed",
        };
    }

    private static bool WaylandSocketExists(string name)
    {
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        string path = Path.IsPathRooted(name) || string.IsNullOrEmpty(runtime) ? name : Path.Combine(runtime, name);
        return File.Exists(path);
    }

    /// <summary>Hangs up the connection the check kept open; the window backend calls it once its window is open.</summary>
    internal static unsafe void ReleaseCheckConnection()
    {
        IntPtr display = Interlocked.Exchange(ref checkedDisplay, IntPtr.Zero);
        if (display != IntPtr.Zero)
        {
            ((delegate* unmanaged<IntPtr, int>)closeDisplay)(display);
        }
    }

    /// <summary>
    /// Which of <paramref name="names"/> the X server in DISPLAY offers as extensions; null where no X
    /// server would be used (another system, a Wayland compositor, no DISPLAY) or none answers.
    /// </summary>
    internal static unsafe IReadOnlyCollection<string>? QueryX11Extensions(IReadOnlyList<string> names)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if ((!string.IsNullOrEmpty(wayland) && WaylandSocketExists(wayland)) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr xlib) ||
            !NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out IntPtr open) ||
            !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out IntPtr close) ||
            !NativeLibrary.TryGetExport(xlib, "XQueryExtension", out IntPtr query))
        {
            return null;
        }
        // the check's connection when it is still open, else one of its own for the question
        IntPtr display = checkedDisplay;
        bool own = display == IntPtr.Zero;
        if (own)
        {
            display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }
        }
        var offered = new List<string>();
        foreach (string name in names)
        {
            IntPtr text = Marshal.StringToHGlobalAnsi(name);
            int opcode, firstEvent, firstError;
            if (((delegate* unmanaged<IntPtr, IntPtr, int*, int*, int*, int>)query)(display, text, &opcode, &firstEvent, &firstError) != 0)
            {
                offered.Add(name);
            }
            Marshal.FreeHGlobal(text);
        }
        if (own)
        {
            ((delegate* unmanaged<IntPtr, int>)close)(display);
        }
        return offered;
    }

    /// <summary>Connects to the display in DISPLAY, keeping the connection for <see cref="ReleaseCheckConnection"/>; null when Xlib itself is missing.</summary>
    private static unsafe bool? X11DisplayAnswers()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr xlib) ||
            !NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out IntPtr open) ||
            !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out IntPtr close))
        {
            return null;
        }
        IntPtr display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return false;
        }
        // a check made again hangs up the connection of the one before
        ReleaseCheckConnection();
        closeDisplay = close;
        checkedDisplay = display;
        return true;
    }
}
