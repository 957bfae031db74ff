using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// What the GL the window will draw with is likely to be, asked before the window opens (multisampling
/// is chosen then and cannot be changed after), and what it turned out to be, read once it is open.
/// </summary>
public static class GraphicsProbe
{
    private const int GlRenderer = 0x1F01, GlSamples = 0x80A9;

    /// <summary>X server extensions through which a GL reaches a graphics card; an X server with none of them (Xvfb, say) draws GL in software.</summary>
    private static readonly string[] HardwareExtensions = ["DRI3", "DRI2", "NV-GLX"];

    /// <summary>
    /// True when the window's GL is expected to be drawn in software: the environment asks Mesa for its
    /// software renderer, or, on X11 without Wayland, the X server offers no way to a graphics card.
    /// </summary>
    public static bool ExpectsSoftwareRenderer() =>
        ExpectsSoftwareRenderer(Environment.GetEnvironmentVariable, WindowDisplay.QueryX11Extensions(HardwareExtensions));

    /// <summary>
    /// The decision itself: <paramref name="variable"/> reads the environment, <paramref name="x11Extensions"/>
    /// are those of <see cref="HardwareExtensions"/> the X server offers (null when no X server was asked:
    /// Wayland, another system, no display).
    /// </summary>
    public static bool ExpectsSoftwareRenderer(Func<string, string?> variable, IReadOnlyCollection<string>? x11Extensions)
    {
        if (variable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } always && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (variable("GALLIUM_DRIVER") is { } gallium && IsSoftwareDriver(gallium))
        {
            return true;
        }
        if (variable("MESA_LOADER_DRIVER_OVERRIDE") is { } loader && IsSoftwareDriver(loader))
        {
            return true;
        }
        return x11Extensions is not null && x11Extensions.Count == 0;
    }

    /// <summary>True for the name of a renderer that draws on the processor ("llvmpipe (LLVM 15.0.7, 256 bits)", "softpipe", ...).</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null && (IsSoftwareDriver(renderer)
            || renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    private static bool IsSoftwareDriver(string name)
    {
        string driver = name.Trim();
        return driver.StartsWith("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || driver.StartsWith("softpipe", StringComparison.OrdinalIgnoreCase)
            || driver.Equals("swrast", StringComparison.OrdinalIgnoreCase)
            || driver.Equals("kms_swrast", StringComparison.OrdinalIgnoreCase)
            || driver.Equals("swr", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The current GL context's renderer name and its frame buffer's samples per pixel (0 without
    /// multisampling); null and -1 where the GL library cannot be asked. Main thread, window open.
    /// </summary>
    internal static unsafe (string? renderer, int samples) ReadCurrentContext()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return (null, -1);
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)
            || !NativeLibrary.TryGetExport(gl, "glGetString", out IntPtr getString)
            || !NativeLibrary.TryGetExport(gl, "glGetIntegerv", out IntPtr getIntegerv))
        {
            return (null, -1);
        }
        IntPtr name = ((delegate* unmanaged<int, IntPtr>)getString)(GlRenderer);
        int samples = -1;
        ((delegate* unmanaged<int, int*, void>)getIntegerv)(GlSamples, &samples);
        return (name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name), samples);
    }
}
