using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Every mouse button press and release on an X11 display, in order, from a connection of our own.
/// raylib only compares the button state of one frame with the last, so a press and release that
/// arrive between two frames (a touchpad tap, a click sent by a tool) leave no trace there; the X
/// server's raw button events keep each of them. The events are for the whole display: the caller
/// takes presses made over the window only. Opened only where the window itself is an X11 window on
/// that display; elsewhere the caller keeps raylib's own button state.
///
/// Raw events carry no pointer position, so the window's own pointer motion is read on the same
/// connection, in order with them: a press is placed where the last motion before it left the
/// pointer. While a button is held the window's client has the pointer grabbed and no motion reaches
/// another connection, so a release (or a press while another button is held) is placed where the
/// next motion after it was seen, or, with none, where the server says the pointer stands when the
/// events are read (the release's place, unless it moved on after). Every place comes from this
/// connection: the window's own client reads the same events at its own time, often a little behind,
/// so its pointer may still stand where a flick began, or before it.
/// </summary>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    private const int EnterNotify = 7;
    private const int LeaveNotify = 8;
    private const int MotionNotify = 6;
    private const long EnterWindowMask = 1L << 4;
    private const long LeaveWindowMask = 1L << 5;
    private const long PointerMotionMask = 1L << 6;
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int XACardinal = 6;
    private const int MaxSearchDepth = 3;

    private readonly Functions x;
    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr window;
    private readonly List<int> unplaced = new();
    private readonly bool[] held = new bool[3];
    private Vector2? lastPointer;
    private bool disposed;

    private X11ButtonEvents(Functions functions, IntPtr display, int opcode, IntPtr window)
    {
        x = functions;
        this.display = display;
        this.opcode = opcode;
        this.window = window;
    }

    /// <summary>The event source for the window of this process, or null where there is none to be had.</summary>
    public static X11ButtonEvents? TryOpen() =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name ? TryOpen(name, Environment.ProcessId) : null;

    /// <summary>The event source for the window of process <paramref name="pid"/> on the X display <paramref name="displayName"/>, or null.</summary>
    internal static X11ButtonEvents? TryOpen(string displayName, int pid)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (!Functions.TryLoad(out Functions? functions))
        {
            return null;
        }
        IntPtr display;
        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(displayName + "\0"))
        {
            display = functions.openDisplay((IntPtr)name);
        }
        if (display == IntPtr.Zero)
        {
            return null;
        }
        X11ButtonEvents? events = null;
        try
        {
            events = Open(functions, display, pid);
            return events;
        }
        finally
        {
            if (events is null)
            {
                functions.closeDisplay(display);
            }
        }
    }

    /// <summary>
    /// Adds the presses and releases that arrived since the last call, each with where it was made in
    /// window pixels from the top left: button 0 left, 1 right, 2 middle. <paramref name="pointer"/> is
    /// where the window's pointer stood when its client last read it; it stands in only where the
    /// server cannot say where the pointer is (on another screen).
    /// </summary>
    public void Drain(List<(int button, bool down, Vector2 position)> into, Vector2 pointer)
    {
        if (disposed)
        {
            return;
        }
        // where this connection last saw the pointer; unknown at first and after a frame that ended with a button held
        Vector2? at = lastPointer;
        unplaced.Clear();
        // an XEvent is a union of 24 longs
        long* xevent = stackalloc long[24];
        while (x.pending(display) > 0)
        {
            x.nextEvent(display, xevent);
            int type = *(int*)xevent;
            if (type is MotionNotify or EnterNotify or LeaveNotify)
            {
                // XMotionEvent and XCrossingEvent: the event window at long 4, x and y at ints 16 and 17
                // (on leaving, where the pointer went, outside the window)
                if ((IntPtr)xevent[4] == window)
                {
                    at = new Vector2(((int*)xevent)[16], ((int*)xevent)[17]);
                    Place(into, at.Value);
                }
                continue;
            }
            var cookie = (EventCookie*)xevent;
            if (type != GenericEvent || cookie->head.extension != opcode || x.getEventData(display, cookie) == 0)
            {
                continue;
            }
            int evtype = cookie->head.evtype;
            if (evtype is XIRawButtonPress or XIRawButtonRelease)
            {
                int button = ((RawEvent*)cookie->data)->detail switch
                {
                    1 => 0,
                    3 => 1,
                    2 => 2,
                    _ => -1,
                };
                if (button >= 0)
                {
                    bool down = evtype == XIRawButtonPress;
                    if (!down || AnyHeld())
                    {
                        // under a grab: no motion tells this connection where the pointer went
                        unplaced.Add(into.Count);
                    }
                    held[button] = down;
                    at ??= QueryPointer() ?? pointer;
                    into.Add((button, down, at.Value));
                }
            }
            x.freeEventData(display, cookie);
        }
        if (unplaced.Count > 0)
        {
            at = QueryPointer() ?? pointer;
            Place(into, at.Value);
        }
        // while a button is held the pointer's moves never reach this connection: the next place is asked for
        lastPointer = AnyHeld() ? null : at;
    }

    private bool AnyHeld() => held[0] || held[1] || held[2];

    private void Place(List<(int button, bool down, Vector2 position)> into, Vector2 at)
    {
        foreach (int index in unplaced)
        {
            into[index] = (into[index].button, into[index].down, at);
        }
        unplaced.Clear();
    }

    /// <summary>Where the server says the pointer stands now, in window pixels from the top left; null while it is on another screen.</summary>
    private Vector2? QueryPointer()
    {
        IntPtr root, child;
        int rootX, rootY, windowX, windowY;
        uint mask;
        // a round trip: the answer is no older than any event read so far
        return x.queryPointer(display, window, &root, &child, &rootX, &rootY, &windowX, &windowY, &mask) != 0
            ? new Vector2(windowX, windowY)
            : null;
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            x.closeDisplay(display);
        }
    }

    private static X11ButtonEvents? Open(Functions x, IntPtr display, int pid)
    {
        int opcode, firstEvent, firstError;
        fixed (byte* name = "XInputExtension"u8)
        {
            if (x.queryExtension(display, name, &opcode, &firstEvent, &firstError) == 0)
            {
                return null;
            }
        }
        // raw events reach a root-window listener whatever grab is on from 2.1
        int major = 2, minor = 2;
        if (x.queryVersion(display, &major, &minor) != 0 || (major == 2 && minor < 1))
        {
            return null;
        }
        IntPtr root = x.defaultRootWindow(display);
        IntPtr window = FindWindowOf(x, display, root, pid);
        if (window == IntPtr.Zero)
        {
            // the window is not on this display (a Wayland session, say): its buttons stay raylib's
            return null;
        }
        byte* bits = stackalloc byte[4];
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        EventMask mask = new() { deviceid = XIAllMasterDevices, maskLength = 4, mask = bits };
        x.selectEvents(display, root, &mask, 1);
        // motion may be asked for by many clients, so this takes nothing from the window's own
        x.selectInput(display, window, (nint)(PointerMotionMask | EnterWindowMask | LeaveWindowMask));
        x.sync(display, 0);
        return new X11ButtonEvents(x, display, opcode, window);
    }

    /// <summary>A window a few levels under <paramref name="root"/> that says it belongs to process <paramref name="pid"/>, or zero.</summary>
    private static IntPtr FindWindowOf(Functions x, IntPtr display, IntPtr root, int pid)
    {
        IntPtr pidAtom;
        fixed (byte* name = "_NET_WM_PID"u8)
        {
            pidAtom = x.internAtom(display, name, 1);
        }
        if (pidAtom == IntPtr.Zero)
        {
            return IntPtr.Zero;
        }
        // a window may vanish while we look: its error is ignored here instead of ending the program
        IntPtr previous = x.setErrorHandler(&IgnoreError);
        try
        {
            List<IntPtr> level = new() { root };
            for (int depth = 0; depth < MaxSearchDepth && level.Count > 0; depth++)
            {
                List<IntPtr> next = new();
                foreach (IntPtr window in level)
                {
                    IntPtr rootReturn, parent, children;
                    uint count;
                    if (x.queryTree(display, window, &rootReturn, &parent, &children, &count) == 0)
                    {
                        continue;
                    }
                    for (int i = 0; i < count; i++)
                    {
                        IntPtr child = ((IntPtr*)children)[i];
                        if (WindowPid(x, display, child, pidAtom) == pid)
                        {
                            x.free(children);
                            return child;
                        }
                        next.Add(child);
                    }
                    if (children != IntPtr.Zero)
                    {
                        x.free(children);
                    }
                }
                level = next;
            }
            return IntPtr.Zero;
        }
        finally
        {
            x.sync(display, 0);
            x.setErrorHandler((delegate* unmanaged<IntPtr, IntPtr, int>)previous);
        }
    }

    private static long WindowPid(Functions x, IntPtr display, IntPtr window, IntPtr pidAtom)
    {
        IntPtr actualType, itemCount, bytesAfter, data;
        int actualFormat;
        if (x.getWindowProperty(display, window, pidAtom, 0, 1, 0, XACardinal, &actualType, &actualFormat, &itemCount, &bytesAfter, &data) != 0 || data == IntPtr.Zero)
        {
            return -1;
        }
        // 32-bit properties come back as one C long per item
        long pid = itemCount != IntPtr.Zero && actualFormat == 32 ? *(long*)data : -1;
        x.free(data);
        return pid;
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int deviceid;
        public int maskLength;
        public byte* mask;
    }

    /// <summary>The fields every XInput2 event starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventHead
    {
        public int type;
        public nuint serial;
        public int sendEvent;
        public IntPtr display;
        public int extension;
        public int evtype;
    }

    /// <summary>XGenericEventCookie.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public EventHead head;
        public uint cookie;
        public void* data;
    }

    /// <summary>The head of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public EventHead head;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
    }

    /// <summary>The few Xlib and XInput2 calls used, looked up at run time so a machine without them simply goes without.</summary>
    private sealed class Functions
    {
        public delegate* unmanaged<IntPtr, IntPtr> openDisplay;
        public delegate* unmanaged<IntPtr, int> closeDisplay;
        public delegate* unmanaged<IntPtr, IntPtr> defaultRootWindow;
        public delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int> queryExtension;
        public delegate* unmanaged<IntPtr, byte*, int, IntPtr> internAtom;
        public delegate* unmanaged<IntPtr, IntPtr, IntPtr*, IntPtr*, IntPtr*, uint*, int> queryTree;
        public delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, IntPtr, int, IntPtr, IntPtr*, int*, IntPtr*, IntPtr*, IntPtr*, int> getWindowProperty;
        public delegate* unmanaged<IntPtr, int> free;
        public delegate* unmanaged<IntPtr, int, int> sync;
        public delegate* unmanaged<IntPtr, int> pending;
        public delegate* unmanaged<IntPtr, long*, int> nextEvent;
        public delegate* unmanaged<IntPtr, EventCookie*, int> getEventData;
        public delegate* unmanaged<IntPtr, EventCookie*, void> freeEventData;
        public delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr> setErrorHandler;
        public delegate* unmanaged<IntPtr, int*, int*, int> queryVersion;
        public delegate* unmanaged<IntPtr, IntPtr, EventMask*, int, int> selectEvents;
        public delegate* unmanaged<IntPtr, IntPtr, nint, int> selectInput;
        public delegate* unmanaged<IntPtr, IntPtr, IntPtr*, IntPtr*, int*, int*, int*, int*, uint*, int> queryPointer;

        public static bool TryLoad([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Functions? functions)
        {
            functions = null;
            if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr xlib) || !NativeLibrary.TryLoad("libXi.so.6", out IntPtr xi))
            {
                return false;
            }
            Functions f = new();
            bool found =
                Find(xlib, "XOpenDisplay", out IntPtr p0) & Find(xlib, "XCloseDisplay", out IntPtr p1) &
                Find(xlib, "XDefaultRootWindow", out IntPtr p2) & Find(xlib, "XQueryExtension", out IntPtr p3) &
                Find(xlib, "XInternAtom", out IntPtr p4) & Find(xlib, "XQueryTree", out IntPtr p5) &
                Find(xlib, "XGetWindowProperty", out IntPtr p6) & Find(xlib, "XFree", out IntPtr p7) &
                Find(xlib, "XSync", out IntPtr p8) & Find(xlib, "XPending", out IntPtr p9) &
                Find(xlib, "XNextEvent", out IntPtr p10) & Find(xlib, "XGetEventData", out IntPtr p11) &
                Find(xlib, "XFreeEventData", out IntPtr p12) & Find(xlib, "XSetErrorHandler", out IntPtr p13) &
                Find(xi, "XIQueryVersion", out IntPtr p14) & Find(xi, "XISelectEvents", out IntPtr p15) &
                Find(xlib, "XSelectInput", out IntPtr p16) & Find(xlib, "XQueryPointer", out IntPtr p17);
            if (!found)
            {
                return false;
            }
            f.openDisplay = (delegate* unmanaged<IntPtr, IntPtr>)p0;
            f.closeDisplay = (delegate* unmanaged<IntPtr, int>)p1;
            f.defaultRootWindow = (delegate* unmanaged<IntPtr, IntPtr>)p2;
            f.queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)p3;
            f.internAtom = (delegate* unmanaged<IntPtr, byte*, int, IntPtr>)p4;
            f.queryTree = (delegate* unmanaged<IntPtr, IntPtr, IntPtr*, IntPtr*, IntPtr*, uint*, int>)p5;
            f.getWindowProperty = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, IntPtr, int, IntPtr, IntPtr*, int*, IntPtr*, IntPtr*, IntPtr*, int>)p6;
            f.free = (delegate* unmanaged<IntPtr, int>)p7;
            f.sync = (delegate* unmanaged<IntPtr, int, int>)p8;
            f.pending = (delegate* unmanaged<IntPtr, int>)p9;
            f.nextEvent = (delegate* unmanaged<IntPtr, long*, int>)p10;
            f.getEventData = (delegate* unmanaged<IntPtr, EventCookie*, int>)p11;
            f.freeEventData = (delegate* unmanaged<IntPtr, EventCookie*, void>)p12;
            f.setErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)p13;
            f.queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)p14;
            f.selectEvents = (delegate* unmanaged<IntPtr, IntPtr, EventMask*, int, int>)p15;
            f.selectInput = (delegate* unmanaged<IntPtr, IntPtr, nint, int>)p16;
            f.queryPointer = (delegate* unmanaged<IntPtr, IntPtr, IntPtr*, IntPtr*, int*, int*, int*, int*, uint*, int>)p17;
            functions = f;
            return true;
        }

        private static bool Find(IntPtr library, string name, out IntPtr address) => NativeLibrary.TryGetExport(library, name, out address);
    }
}
