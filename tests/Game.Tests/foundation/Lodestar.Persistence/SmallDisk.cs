using System;
using System.Diagnostics;
using System.IO;
using Xunit;

namespace Game.Tests.Foundation;

/// <summary>
/// A tiny file system of its own (a tmpfs mounted on a temporary folder), to give a save a data folder
/// that is full or read-only for real, also for root, who ignores permission bits. Needs the right to
/// mount; tests that use it are skipped, with the reason, where it is missing.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Missing = new(Probe);

    public SmallDisk(int kilobytes)
    {
        Directory.CreateDirectory(path);
        string? error = Mount("-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", path);
        if (error is not null)
        {
            throw new InvalidOperationException("mount failed: " + error);
        }
    }

    public string path { get; } = Path.Combine(Path.GetTempPath(), "lodestar-disk", Guid.NewGuid().ToString("N"));

    /// <summary>Why no small disk can be made here, or null when one can.</summary>
    public static string? MissingReason => Missing.Value;

    public void SetReadOnly(bool readOnly)
    {
        string? error = Mount("-o", readOnly ? "remount,ro" : "remount,rw", path);
        Assert.True(error is null, error);
    }

    /// <summary>Fills what is left of the disk with one file (which can be deleted again).</summary>
    public string Fill()
    {
        string filler = Path.Combine(path, "filler.bin");
        using FileStream stream = new(filler, FileMode.Create);
        byte[] block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
        }
        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", path);
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a small tmpfs disk is made only on Linux";
        }
        try
        {
            using SmallDisk disk = new(64);
            return null;
        }
        catch (Exception error) when (error is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return "no small disk can be mounted here (" + error.Message.Trim() + ")";
        }
    }

    private static string? Mount(params string[] arguments) => Run("mount", arguments);

    private static string? Run(string program, params string[] arguments)
    {
        ProcessStartInfo start = new(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using Process process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : error;
    }
}

/// <summary>A test that needs a <see cref="SmallDisk"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.MissingReason is { } reason)
        {
            Skip = "Skipped: " + reason;
        }
    }
}
