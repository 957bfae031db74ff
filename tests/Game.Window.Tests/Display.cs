using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

// every test here shares one display, its pointer and its keyboard: run them one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Window.Tests;

/// <summary>
/// The X display the window tests draw on: the one in DISPLAY, or a private Xvfb server started for
/// the test run when DISPLAY is not set.
/// </summary>
public sealed class Display : IDisposable
{
    private static readonly Lazy<Display?> Shared = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Process? server;

    private Display(string name, Process? server, string? framebuffer = null)
    {
        this.name = name;
        this.server = server;
        this.framebuffer = framebuffer;
    }

    /// <summary>
    /// The screen's pixels as an XWD file that the private Xvfb server keeps current (its -fbdir), so a test
    /// can see what is on the screen while the program runs; null on a display the tests did not start.
    /// </summary>
    public string? framebuffer { get; }

    /// <summary>":99" and the like.</summary>
    public string name { get; }

    /// <summary>Null when there is no display and no Xvfb to start one.</summary>
    public static Display? Current => Shared.Value;

    /// <summary>The shared display; a clear failure when none could be started.</summary>
    public static Display Require() =>
        Shared.Value ?? throw new InvalidOperationException("No display: DISPLAY is unset and Xvfb could not start on any of :140 to :199");

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? MissingReason()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        return Tools.Find("Xvfb") is null
            ? "no DISPLAY is set and Xvfb is not installed (Debian package xvfb)"
            : null;
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            // a polite stop lets the server remove its lock file and socket; a hard kill leaves them behind
            Tools.Terminate(server);
            if (!server.WaitForExit(5000))
            {
                server.Kill();
            }
        }
        server?.Dispose();
        if (framebuffer is not null && Path.GetDirectoryName(framebuffer) is { } screens && Directory.Exists(screens))
        {
            Directory.Delete(screens, recursive: true);
        }
    }

    /// <summary>A display number is taken when a live process holds its lock; a lock left by a dead server is ignored.</summary>
    private static bool IsTaken(int number)
    {
        string lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile))
        {
            return false;
        }
        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }


    private static Display? Start()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new Display(existing, null);
        }
        string? xvfb = Tools.Find("Xvfb");
        if (xvfb is null)
        {
            return null;
        }
        for (int number = 140; number < 200; number++)
        {
            if (IsTaken(number))
            {
                continue;
            }
            var start = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            string screens = Path.Combine(Path.GetTempPath(), $"lodestar-xvfb-{Environment.ProcessId}-{number}");
            Directory.CreateDirectory(screens);
            foreach (string arg in new[] { $":{number}", "-screen", "0", "1600x900x24", "-fbdir", screens, "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }
            Process server = Process.Start(start)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    var display = new Display($":{number}", server, Path.Combine(screens, "Xvfb_screen0"));
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => display.Dispose();
                    return display;
                }
                server.WaitForExit(50);
            }
            if (!server.HasExited)
            {
                server.Kill();
            }
            server.Dispose();
        }
        return null;
    }
}

/// <summary>
/// A test that needs a display; skipped, with the reason, where none can be had. Where every window
/// test must run (CI sets <see cref="RequiredVariable"/>), such a test fails with the reason instead,
/// so a green run cannot hide that no window was ever opened.
/// </summary>
[XunitTestCaseDiscoverer("Game.Window.Tests.WindowFactDiscoverer", "Game.Window.Tests")]
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>Set to 1 to turn every skipped window test into a failure.</summary>
    public const string RequiredVariable = "LODESTAR_REQUIRE_WINDOW_TESTS";

    public WindowFactAttribute(params string[] tools)
    {
        string? reason = MissingReason(tools);
        if (reason is not null && !Required)
        {
            Skip = "Window test skipped: " + reason;
        }
    }

    internal static bool Required => Environment.GetEnvironmentVariable(RequiredVariable) == "1";

    /// <summary>Why a window test that needs <paramref name="tools"/> cannot run here, or null when it can.</summary>
    internal static string? MissingReason(string[] tools)
    {
        string? reason = Display.MissingReason();
        if (reason is not null)
        {
            return reason;
        }
        foreach (string tool in tools)
        {
            if (Tools.Find(tool) is null)
            {
                return $"{tool} is not installed";
            }
        }
        return null;
    }
}

/// <summary>Finds window tests: a test that cannot run where it must becomes a failing one that says why.</summary>
public sealed class WindowFactDiscoverer : IXunitTestCaseDiscoverer
{
    private readonly IMessageSink diagnostics;

    public WindowFactDiscoverer(IMessageSink diagnosticMessageSink) => diagnostics = diagnosticMessageSink;

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        ArgumentNullException.ThrowIfNull(discoveryOptions);
        ArgumentNullException.ThrowIfNull(factAttribute);
        TestMethodDisplay display = discoveryOptions.MethodDisplayOrDefault();
        TestMethodDisplayOptions displayOptions = discoveryOptions.MethodDisplayOptionsOrDefault();
        string[] tools = factAttribute.GetConstructorArguments().FirstOrDefault() as string[] ?? Array.Empty<string>();
        string? reason = WindowFactAttribute.Required ? WindowFactAttribute.MissingReason(tools) : null;
        if (reason is not null)
        {
            yield return new ExecutionErrorTestCase(diagnostics, display, displayOptions, testMethod,
                $"Window test cannot run: {reason}; {WindowFactAttribute.RequiredVariable}=1 says every window test must run here");
            yield break;
        }
        yield return new XunitTestCase(diagnostics, display, displayOptions, testMethod);
    }
}

/// <summary>
/// A table of window tests; skipped, with the reason, where no display can be had. Where every window
/// test must run, it is not skipped, so it fails on the missing display or tool.
/// </summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] tools)
    {
        string? reason = WindowFactAttribute.MissingReason(tools);
        if (reason is not null && !WindowFactAttribute.Required)
        {
            Skip = "Window test skipped: " + reason;
        }
    }
}

internal static class Tools
{
    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string program)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Sends SIGTERM, the polite stop that lets a program run its quit path; a hard kill where no kill command runs.</summary>
    public static void Terminate(Process target)
    {
        ProcessStartInfo stop = new("kill") { UseShellExecute = false };
        stop.ArgumentList.Add("-TERM");
        stop.ArgumentList.Add(target.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using Process? killer = Process.Start(stop);
            killer?.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            target.Kill();
        }
    }

    /// <summary>Runs a program on PATH against <paramref name="display"/> and gives what it printed; a hang of 30 s fails.</summary>
    public static string Run(string program, Display display, params string[] args)
    {
        ProcessStartInfo start = new(Find(program) ?? throw new InvalidOperationException(program + " is not installed"))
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
            throw new TimeoutException(program + " " + string.Join(' ', args) + " did not finish");
        }
        return text;
    }
}
