using System;
using System.Buffers.Binary;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using Xunit;
using RL = Raylib_cs;

namespace Game.Window.Tests;

/// <summary>
/// What a window shows on the test display right now, kept as a PNG: read from the screen the X server
/// holds (the private Xvfb's framebuffer file, else <c>xwd -root</c>), cut to the window. Unlike the
/// program's own --screenshot it can be taken at any moment of one run, as often as a test needs.
/// </summary>
internal static class ScreenGrab
{
    /// <summary>Why grabs cannot be taken on this display, or null when they can.</summary>
    public static string? MissingReason(Display display) =>
        display.framebuffer is not null || Tools.Find("xwd") is not null
            ? null
            : "the display " + display.name + " was not started by the tests and xwd (Debian package x11-apps) is not installed";

    /// <summary>Writes the window's pixels to <paramref name="png"/> and returns its path.</summary>
    public static string Take(Display display, string window, string png)
    {
        if (MissingReason(display) is { } missing)
        {
            throw new InvalidOperationException("Cannot grab the screen: " + missing);
        }
        byte[] screen = display.framebuffer is { } file ? ReadShared(file) : XwdRoot(display);
        (int x, int y, int width, int height) = Geometry(display, window);
        Write(screen, x, y, width, height, png);
        return png;
    }

    private static byte[] ReadShared(string file)
    {
        // the server keeps the file mapped and writing; a plain read that shares it sees the current screen
        using FileStream stream = new(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        byte[] bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static byte[] XwdRoot(Display display)
    {
        string path = Path.Combine(Path.GetTempPath(), "lodestar-grab-" + Guid.NewGuid().ToString("N") + ".xwd");
        try
        {
            Tools.Run("xwd", display, "-root", "-silent", "-out", path);
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static (int x, int y, int width, int height) Geometry(Display display, string window)
    {
        int x = 0, y = 0, width = 0, height = 0;
        foreach (string line in XInput.Xdotool(display, "getwindowgeometry", "--shell", window).Split('\n'))
        {
            string[] pair = line.Trim().Split('=', 2);
            if (pair.Length == 2 && int.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                switch (pair[0])
                {
                    case "X": x = value; break;
                    case "Y": y = value; break;
                    case "WIDTH": width = value; break;
                    case "HEIGHT": height = value; break;
                }
            }
        }
        Assert.True(width > 0 && height > 0, "xdotool gave no size for window " + window);
        return (x, y, width, height);
    }

    /// <summary>Cuts the window out of an XWD image of the whole screen (32-bit pixels, ZPixmap) and saves it.</summary>
    private static void Write(byte[] xwd, int left, int top, int width, int height, string png)
    {
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(xwd.AsSpan(index * 4, 4));
        int headerSize = (int)Field(0), format = (int)Field(2), screenWidth = (int)Field(4), screenHeight = (int)Field(5);
        int byteOrder = (int)Field(7), bitsPerPixel = (int)Field(11), bytesPerLine = (int)Field(12), colours = (int)Field(19);
        uint redMask = Field(14), greenMask = Field(15), blueMask = Field(16);
        Assert.True(format == 2 && bitsPerPixel == 32, $"the screen is not held as 32-bit pixels (format {format}, {bitsPerPixel} bits)");
        int pixels = headerSize + (colours * 12);
        width = Math.Min(width, screenWidth - left);
        height = Math.Min(height, screenHeight - top);
        byte[] rgba = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                ReadOnlySpan<byte> at = xwd.AsSpan(pixels + ((top + row) * bytesPerLine) + ((left + column) * 4), 4);
                uint value = byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(at) : BinaryPrimitives.ReadUInt32BigEndian(at);
                int to = ((row * width) + column) * 4;
                rgba[to] = Channel(value, redMask);
                rgba[to + 1] = Channel(value, greenMask);
                rgba[to + 2] = Channel(value, blueMask);
                rgba[to + 3] = 255;
            }
        }
        GCHandle pinned = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            RL.Image image;
            unsafe
            {
                image = new RL.Image
                {
                    Data = (void*)pinned.AddrOfPinnedObject(),
                    Width = width,
                    Height = height,
                    Mipmaps = 1,
                    Format = RL.PixelFormat.UncompressedR8G8B8A8,
                };
            }
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            Assert.True(RL.Raylib.ExportImage(image, png), "could not write " + png);
        }
        finally
        {
            pinned.Free();
        }
    }

    private static byte Channel(uint value, uint mask) =>
        mask == 0 ? (byte)0 : (byte)((value & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));
}
