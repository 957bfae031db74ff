/*
 * Runs the save code in separate child processes, so that a kill really cuts off a write and
 * nothing survives in memory between runs. Child starts one process on the shared folder and
 * collects its output lines; the tests parse those lines to learn what was loaded and what was
 * saved. Both tests depend on the order of runs, since each child starts from the files the one
 * before it left.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using Xunit;

namespace Game.Tests.Foundation;

/// <summary>The save across processes: written by one, read by the next, and a writer killed at random moments.</summary>
public abstract class SaveCrashTests : IDisposable
{
    private const int Kills = 50;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    protected SaveCrashTests(string storage) => this.storage = storage;

    private string storage { get; }

    [Fact]
    public void A_save_written_by_one_process_is_read_back_by_a_fresh_one()
    {
        Run run = Child("write", "42");
        Assert.Equal("loaded new=true count=0 errors=0", run.lines[0]);
        Assert.Equal("saved 42", run.lines[^1]);

        Assert.Equal("loaded new=false count=42 errors=0", Child("read").lines[0]);
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_the_last_or_the_previous_save()
    {
        // The seed is the length of the storage name, 4 for "json" and 8 for "docstore", so each
        // back end gets its own repeatable series of delays.
        Random delays = new(storage.Length);
        int lastSaved = 0;
        int recoveries = 0;
        for (int kill = 0; kill <= Kills; kill++)
        {
            // The loop makes 51 runs: 50 are killed after 1 to 119 ms, and the last only reads, to
            // check what the final kill left.
            Run run = Child("autosave", killAfterMilliseconds: kill == Kills ? -1 : delays.Next(1, 120));
            (bool isNew, int count, int errors) = ParseLoad(run.lines[0]);
            string context = $"kill {kill}: {string.Join(" | ", run.lines.Take(4))}";
            if (kill == 0)
            {
                Assert.True(isNew, context);
            }
            else
            {
                Assert.False(isNew, context);
                // With lastSaved at 7, a start without errors may load 7 or 8, and one that
                // reports errors may also load 6, the previous save. The upper bound is one higher
                // because a save can reach the disk before the child gets to print its "saved"
                // line.
                int lowest = errors == 0 ? lastSaved : lastSaved - 1;
                Assert.InRange(count, lowest, lastSaved + 1);
                if (errors > 0)
                {
                    recoveries++;
                    Assert.All(run.lines.Where(l => l.StartsWith("error ", StringComparison.Ordinal)), l => Assert.Contains("moved aside", l, StringComparison.Ordinal));
                }
            }
            string? saved = run.lines.LastOrDefault(l => l.StartsWith("saved ", StringComparison.Ordinal));
            // A run killed before its first save leaves the loaded count as the baseline for the
            // next run.
            lastSaved = saved is null ? count : int.Parse(saved["saved ".Length..], CultureInfo.InvariantCulture);
        }
        // Guards against an empty pass: if the kills came too early for saves to happen, the range
        // checks above would prove little.
        Assert.True(lastSaved > Kills, $"only {lastSaved} saves over {Kills} runs");
        Assert.True(recoveries <= Kills, $"{recoveries} recoveries");
    }

    private sealed record Run(List<string> lines);

    private static (bool isNew, int count, int errors) ParseLoad(string line)
    {
        // Turns "loaded new=false count=42 errors=0" into (false, 42, 0). Values must not contain
        // spaces or equals signs.
        Dictionary<string, string> parts = line["loaded ".Length..].Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        return (parts["new"] == "true", int.Parse(parts["count"], CultureInfo.InvariantCulture), int.Parse(parts["errors"], CultureInfo.InvariantCulture));
    }

    /// <summary>Runs the child to its end, or kills it that long after it reported ready (-1: a read-only run).</summary>
    private Run Child(string mode, string? value = null, int killAfterMilliseconds = 0)
    {
        string child = Path.Combine(AppContext.BaseDirectory, "SaveCrashChild.dll");
        bool readOnly = killAfterMilliseconds < 0;
        ProcessStartInfo start = new("dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(readOnly ? "read" : mode);
        start.ArgumentList.Add(folder.path);
        start.ArgumentList.Add(storage);
        if (value is not null)
        {
            start.ArgumentList.Add(value);
        }
        // The output handler runs on another thread, so lines pass through a blocking collection,
        // which also lets the loop below wait for them.
        BlockingCollection<string> output = new();
        using Process process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            // A null marks the end of the stream and is not a line.
            if (e.Data is not null)
            {
                output.Add(e.Data);
            }
        };
        process.BeginOutputReadLine();
        List<string> lines = new();
        if (mode == "autosave" && !readOnly)
        {
            // The 20 seconds apply to each line, not to the whole wait.
            while (output.TryTake(out string? line, TimeSpan.FromSeconds(20)))
            {
                lines.Add(line);
                if (line == "ready")
                {
                    break;
                }
            }
            if (!lines.Contains("ready"))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the child never got ready: " + string.Join(" | ", lines));
            }
            // The delay counts from the "ready" line, so process start-up time does not use it up.
            process.WaitForExit(killAfterMilliseconds);
            process.Kill(entireProcessTree: true);
        }
        Assert.True(process.WaitForExit(20_000), "the child did not end");
        // The overload with a timeout can return before the last output events are handled; this
        // one waits for them, so the drain below misses no line.
        process.WaitForExit();
        while (output.TryTake(out string? rest))
        {
            lines.Add(rest);
        }
        Assert.NotEmpty(lines);
        return new Run(lines);
    }
}

/// <summary>
/// The base class is abstract, so xUnit runs its tests through each concrete subclass, here with
/// the JSON back end.
/// </summary>
public sealed class JsonSaveCrashTests : SaveCrashTests
{
    public JsonSaveCrashTests()
        : base("json")
    {
    }
}

public sealed class DocStoreSaveCrashTests : SaveCrashTests
{
    public DocStoreSaveCrashTests()
        : base("docstore")
    {
    }
}
