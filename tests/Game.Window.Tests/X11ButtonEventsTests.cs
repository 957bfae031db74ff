using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Raylib;
using Xunit;

using static Game.Window.Tests.XInput;

namespace Game.Window.Tests;

/// <summary>
/// The display's button events, read as the game reads them between two frames, while the window's own
/// client has read none of them yet, as happens when the machine is busy: the pointer it reports still
/// stands where it stood before. Each press and release is placed where it was made all the same. The
/// window here is this process's own, on a connection of its own that takes the button grab as the game
/// window's does. Each step is xdotool commands sent at once, then one read; a step reads "D x,y" and
/// "U x,y" for what the left button did where (window pixels from the top left), "RD" and "RU" for the
/// right one, "-" for nothing.
/// </summary>
public sealed unsafe class X11ButtonEventsTests
{
    // where the window's client last read the pointer, before any of a case's input
    private static readonly Vector2 Stale = new(5, 5);

    [WindowTheory("xdotool")]
    // a flick in one go: down where it began, up where it ended
    [InlineData("move 100,100 down move 200,100 move 300,100 up", "D 100,100 U 300,100")]
    // a move read on a frame of its own, then a tap there
    [InlineData("move 120,80 | down up", "- | D 120,80 U 120,80")]
    // a press and a drag read on one frame, the release on the next
    [InlineData("move 100,150 down move 250,150 | up", "D 100,150 | U 250,150")]
    // the right button pressed during a left drag and released after it
    [InlineData("move 60,60 down move 160,60 | press-right move 200,60 up | release-right", "D 60,60 | RD 200,60 U 200,60 | RU 200,60")]
    public void Presses_and_releases_the_window_has_not_read_yet_are_placed_where_they_were_made(string steps, string expected)
    {
        Display display = Display.Require();
        using StandInWindow window = StandInWindow.Open(display.name);
        // the pointer starts off the window, as the game's does before the player reaches for it
        Xdotool(display, "mousemove", "700", "500");
        using X11ButtonEvents events = X11ButtonEvents.TryOpen(display.name, Environment.ProcessId)
            ?? throw new InvalidOperationException("no button events on " + display.name);
        List<(int button, bool down, Vector2 position)> read = new();
        events.Drain(read, Stale);

        List<string> seen = new();
        foreach (string step in steps.Split('|', StringSplitOptions.TrimEntries))
        {
            Xdotool(display, Commands(step, window.id));
            // xdotool has waited for the server, so its events are on their way to every connection
            Pause(100);
            read.Clear();
            events.Drain(read, Stale);
            seen.Add(read.Count == 0 ? "-" : string.Join(" ", read.Select(e =>
                (e.button == 1 ? "R" : "") + (e.down ? "D " : "U ") + string.Create(CultureInfo.InvariantCulture, $"{e.position.X},{e.position.Y}"))));
        }

        Assert.Equal(expected, string.Join(" | ", seen));
    }

    private static string[] Commands(string step, string window)
    {
        List<string> args = new();
        string[] words = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "move":
                    string[] xy = words[++i].Split(',');
                    args.AddRange(["mousemove", "--window", window, xy[0], xy[1]]);
                    break;
                case "down":
                    args.AddRange(["mousedown", "1"]);
                    break;
                case "up":
                    args.AddRange(["mouseup", "1"]);
                    break;
                case "press-right":
                    args.AddRange(["mousedown", "3"]);
                    break;
                case "release-right":
                    args.AddRange(["mouseup", "3"]);
                    break;
                default:
                    throw new ArgumentException("unknown step word " + words[i]);
            }
        }
        return args.ToArray();
    }

    /// <summary>
    /// A 400×300 window at the display's top left that says it is this process's, on its own connection; it
    /// asks for button presses, so a press on it grabs the pointer for that connection as the game window's
    /// does for its client, and it never reads its events, as a client busy with its frame does not.
    /// </summary>
    private sealed class StandInWindow : IDisposable
    {
        private const long ButtonPressMask = 1L << 2, ButtonReleaseMask = 1L << 3, PointerMotionMask = 1L << 6;
        private const int PropModeReplace = 0;
        private const int XACardinal = 6;
        private readonly IntPtr connection;
        private readonly IntPtr handle;

        private StandInWindow(IntPtr connection, IntPtr handle)
        {
            this.connection = connection;
            this.handle = handle;
        }

        public string id => ((long)handle).ToString(CultureInfo.InvariantCulture);

        public static StandInWindow Open(string displayName)
        {
            // a test display started just now may have its socket before it takes connections
            IntPtr connection = XOpenDisplay(displayName);
            for (Stopwatch waited = Stopwatch.StartNew(); connection == IntPtr.Zero && waited.Elapsed < TimeSpan.FromSeconds(10);)
            {
                Pause(50);
                connection = XOpenDisplay(displayName);
            }
            Assert.True(connection != IntPtr.Zero, "the display " + displayName + " takes no connection");
            IntPtr root = XDefaultRootWindow(connection);
            IntPtr handle = XCreateSimpleWindow(connection, root, 0, 0, 400, 300, 0, 0, 0);
            long pid = Environment.ProcessId;
            XChangeProperty(connection, handle, XInternAtom(connection, "_NET_WM_PID", 0), XACardinal, 32, PropModeReplace, &pid, 1);
            XSelectInput(connection, handle, (nint)(ButtonPressMask | ButtonReleaseMask | PointerMotionMask));
            XMapWindow(connection, handle);
            XSync(connection, 0);
            return new StandInWindow(connection, handle);
        }

        public void Dispose()
        {
            XDestroyWindow(connection, handle);
            XCloseDisplay(connection);
        }

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern IntPtr XDefaultRootWindow(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

        [DllImport("libX11.so.6")]
        private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

        [DllImport("libX11.so.6")]
        private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, void* data, int count);

        [DllImport("libX11.so.6")]
        private static extern int XSelectInput(IntPtr display, IntPtr window, nint mask);

        [DllImport("libX11.so.6")]
        private static extern int XMapWindow(IntPtr display, IntPtr window);

        [DllImport("libX11.so.6")]
        private static extern int XDestroyWindow(IntPtr display, IntPtr window);

        [DllImport("libX11.so.6")]
        private static extern int XSync(IntPtr display, int discard);
    }
}
