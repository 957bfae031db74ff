using System;
using System.Collections.Generic;
using System.IO;
using Engine.Content;

namespace Engine.Device;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One message of the error log, with the object it concerns when there is one.</summary>
public readonly record struct LogEntry(LogLevel level, string message, string stackTrace, object? context);

/// <summary>The engine's log: written to standard error and handed to every message listener.</summary>
public sealed class Log
{
    private const int KeptEntries = 256;

    private readonly Queue<LogEntry> recent = new();

    /// <summary>Where lines go; standard error unless replaced (tests pass a writer of their own).</summary>
    public TextWriter? output { get; set; } = Console.Error;

    /// <summary>Lowest level written to <see cref="output"/>; listeners get everything.</summary>
    public LogLevel minimumOutputLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// Writes the stack trace of every exception to <see cref="output"/>. Without it, a fault in the
    /// content is written as its one line, which names the file, the object and the field; listeners
    /// get the trace either way.
    /// </summary>
    public bool verbose { get; set; }

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public event Action<LogEntry>? messageReceived;

    /// <summary>The last messages, oldest first.</summary>
    public IReadOnlyCollection<LogEntry> recentEntries => recent;

    public void Info(string message, object? context = null) => Write(new LogEntry(LogLevel.Info, message, string.Empty, context));

    public void Warning(string message, object? context = null) => Write(new LogEntry(LogLevel.Warning, message, string.Empty, context));

    public void Error(string message, object? context = null) =>
        Write(new LogEntry(LogLevel.Error, message, Environment.StackTrace, context));

    public void Exception(Exception error, object? context = null) =>
        Write(new LogEntry(LogLevel.Exception, $"{error.GetType().Name}: {error.Message}", error.StackTrace ?? string.Empty, context), IsContentFault(error));

    /// <summary>True when the fault is a mistake in a content file, also one wrapped by what met it.</summary>
    public static bool IsContentFault(Exception error)
    {
        for (Exception? walk = error; walk is not null; walk = walk.InnerException)
        {
            if (walk is ContentException)
            {
                return true;
            }
        }
        return false;
    }

    private void Write(LogEntry entry, bool traceOnlyWhenVerbose = false)
    {
        lock (recent)
        {
            recent.Enqueue(entry);
            if (recent.Count > KeptEntries)
            {
                recent.Dequeue();
            }
        }
        // read once: another thread may change where the log goes (or silence it) meanwhile
        TextWriter? writer = output;
        if (entry.level >= minimumOutputLevel && writer is not null)
        {
            string where = entry.context is null ? string.Empty : $" [{entry.context}]";
            writer.WriteLine($"{entry.level}: {entry.message}{where}");
            if (entry.level == LogLevel.Exception && entry.stackTrace.Length > 0 && (verbose || !traceOnlyWhenVerbose))
            {
                writer.WriteLine(entry.stackTrace);
            }
        }
        messageReceived?.Invoke(entry);
    }
}
