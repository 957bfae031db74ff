using System;
using System.Globalization;
using System.IO;

namespace Lodestar.Persistence.Implementation;

/// <summary>
/// Writes save files so that an interrupted write never leaves a half file in place: the bytes go to
/// a temporary file in the same folder, are flushed to disk, and the file is then swapped in, the
/// previous one kept as a backup.
/// </summary>
public static class AtomicFile
{
    public const string BackupSuffix = ".bak";
    public const string TemporarySuffix = ".tmp";
    public const string DamagedInfix = ".damaged-";

    public static string BackupOf(string path) => path + BackupSuffix;

    /// <summary>
    /// Writes through a temporary file swapped in over <paramref name="path"/>; the file it replaces is
    /// kept as <paramref name="backupPath"/> (its ".bak" unless given). Without <paramref name="flushToDisk"/>
    /// the bytes are left to the system to write out: only for a file whose backup covers a crash. A
    /// failed write leaves no temporary file and the old file untouched.
    /// </summary>
    public static void Write(string path, Action<Stream> write, bool flushToDisk = true, string? backupPath = null)
    {
        string temporary = path + TemporarySuffix;
        try
        {
            using (FileStream stream = new(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 16 * 1024))
            {
                write(stream);
                stream.Flush(flushToDisk);
            }
            if (File.Exists(path))
            {
                File.Replace(temporary, path, backupPath ?? BackupOf(path), ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temporary, path);
            }
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes, bool flushToDisk = true, string? backupPath = null) =>
        Write(path, stream => stream.Write(bytes, 0, bytes.Length), flushToDisk, backupPath);

    /// <summary>Copies <paramref name="source"/> over <paramref name="path"/> the same safe way.</summary>
    public static void CopyOver(string source, string path)
    {
        using FileStream input = new(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        Write(path, input.CopyTo);
    }

    /// <summary>Renames a file that could not be read so that it is kept for inspection; returns the new path.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        string stamp = Stamp(utcNow);
        string aside = path + DamagedInfix + stamp;
        for (int attempt = 1; File.Exists(aside); attempt++)
        {
            aside = path + DamagedInfix + stamp + "-" + attempt.ToString(CultureInfo.InvariantCulture);
        }
        File.Move(path, aside);
        return aside;
    }

    /// <summary>The stamp put after ".damaged-" and ".wiped-": UTC, sortable, to the millisecond.</summary>
    public static string Stamp(DateTime utcNow) => utcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // the write's own error is the one reported
        }
    }

    /// <summary>Deletes a file with its backup and any left-over temporary file.</summary>
    public static void DeleteWithBackup(string path)
    {
        File.Delete(path);
        File.Delete(BackupOf(path));
        File.Delete(path + TemporarySuffix);
    }
}
