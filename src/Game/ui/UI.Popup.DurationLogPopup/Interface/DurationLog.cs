using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace UI.Popup.DurationLogPopup.Interface;

/// <summary>Timed entries in the order they were opened; the start-up keeps one entry per step.</summary>
public sealed class DurationLog
{
    private readonly List<DurationLogEntry> entries = new();

    public IReadOnlyList<DurationLogEntry> GetEntries() => entries;

    public void AddEntry(DurationLogEntry entry) => entries.Add(entry);

    /// <summary>The seconds of every closed entry, added up.</summary>
    public double GetTotalSeconds()
    {
        double total = 0;
        foreach (DurationLogEntry entry in entries)
        {
            total += entry.durationInSeconds;
        }
        return total;
    }

    /// <summary>Each entry's text followed by a line break.</summary>
    public override string ToString()
    {
        StringBuilder text = new();
        foreach (DurationLogEntry entry in entries)
        {
            text.Append(entry.ToString()).Append('\n');
        }
        return text.ToString();
    }
}

/// <summary>One timed piece of work: opened when made, closed by <see cref="Dispose"/>.</summary>
public sealed class DurationLogEntry : IDisposable
{
    private readonly Stopwatch stopwatch;
    private bool isClosed;

    public DurationLogEntry(string description, DurationLog log)
    {
        this.description = description;
        log.AddEntry(this);
        stopwatch = Stopwatch.StartNew();
    }

    public string description { get; }

    /// <summary>0 until the entry is closed.</summary>
    public double durationInSeconds { get; private set; }

    /// <summary>Stops the watch; closing twice keeps the first time.</summary>
    public void Dispose()
    {
        if (isClosed)
        {
            return;
        }
        isClosed = true;
        stopwatch.Stop();
        durationInSeconds = stopwatch.Elapsed.TotalSeconds;
    }

    /// <summary>The description and the seconds, light blue under a second and red from a second on.</summary>
    public override string ToString() => ToString(description, durationInSeconds);

    internal static string ToString(string description, double seconds) =>
        description + ": <color=" + (seconds < 1 ? "#AACCFF" : "#FF5555") + ">"
        + seconds.ToString("G15", CultureInfo.InvariantCulture) + "s</color>";
}
