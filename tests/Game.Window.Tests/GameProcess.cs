using System;
using System.Diagnostics;
using System.IO;
using System.Text;
using Xunit;
using Xunit.Abstractions;

namespace Game.Window.Tests;

/// <summary>Runs the built game program in a window on the test display.</summary>
internal sealed class GameProcess : IDisposable
{
    /// <summary>How long a run may take before it counts as hung.</summary>
    public static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    /// <summary>The line the program logs once its start-up has ended in the campaign world.</summary>
    public const string StartupFinished = "The start-up finished in 'Campaign World'.";

    private readonly Process process;
    private readonly StringBuilder output = new();

    private GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string RepositoryRoot
    {
        get
        {
            for (DirectoryInfo? walk = new(AppContext.BaseDirectory); walk is not null; walk = walk.Parent)
            {
                if (File.Exists(Path.Combine(walk.FullName, "Lodestar.slnx")))
                {
                    return walk.FullName;
                }
            }
            throw new InvalidOperationException("Lodestar.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Where screenshots meant for a person to look at are kept: the temp folder's lodestar-screens/&lt;checkout&gt;.</summary>
    public static string ScreensFolder
    {
        get
        {
            // one folder per checkout: test runs of other checkouts on the machine write the same names
            string folder = Path.Combine(Path.GetTempPath(), "lodestar-screens", Path.GetFileName(RepositoryRoot));
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    public string log
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public bool hasExited => process.HasExited;

    public int exitCode => process.ExitCode;

    public int id => process.Id;

    /// <summary>Starts the program on <paramref name="display"/>; with none, its environment names no display at all.</summary>
    public static GameProcess Start(Display? display, params string[] args)
    {
        string root = RepositoryRoot;
        // the program is built beside this test assembly's configuration: bin/<Configuration>/net10.0
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        string program = Path.Combine(root, "src", "Game.Desktop", "bin", configuration, "net10.0", "Game.Desktop.dll");
        if (!File.Exists(program))
        {
            throw new FileNotFoundException("Build the solution first; the program is missing", program);
        }
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = root,
        };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--content");
        start.ArgumentList.Add(Path.Combine(root, "content"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display.name;
        }
        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>Waits until the log says the start-up ended in the campaign world; fails if the program ends first or a minute passes.</summary>
    public void WaitForStartup()
    {
        Stopwatch waited = Stopwatch.StartNew();
        while (!log.Contains(StartupFinished, StringComparison.Ordinal))
        {
            Assert.False(hasExited, "the game ended before its start-up finished:\n" + log);
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the start-up did not finish in the campaign world:\n" + log);
            process.WaitForExit(50);
        }
    }

    /// <summary>Asks the program to quit as a desktop does at log-out (SIGTERM): it goes through its quit path and exits 143.</summary>
    public void Terminate() => Tools.Terminate(process);

    /// <summary>Waits for the program to end; false on time-out (the program is then killed).</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            process.WaitForExit();
            return true;
        }
        process.Kill(entireProcessTree: true);
        return false;
    }

    /// <summary>Waits for the program to end, writes its log to the test output and checks it exited with 0; returns the log.</summary>
    public string AssertFinished(ITestOutputHelper output)
    {
        Assert.True(WaitForExit(RunLimit), "the program did not finish:\n" + log);
        string text = log;
        output.WriteLine(text);
        Assert.Equal(0, exitCode);
        return text;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        process.Dispose();
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
