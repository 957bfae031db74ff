using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Lodestar.Foundation.Interface;

namespace Lodestar.Persistence.Implementation;

/// <summary>The save's two files: the wrapper and the state file it names, with their recovery.</summary>
public abstract partial class BasePersistenceService
{
    /// <summary>Writes a new wrapper and the state file, unless the wrapper file exists already.</summary>
    public void CreateSave(string fileName, string saveName, string? parentSnapshotName)
    {
        string path = Path.Combine(dataFolder, fileName);
        if (File.Exists(path))
        {
            return;
        }
        SaveStateWrapper wrapper = new(saveName, parentSnapshotName, AppPlatform.For(host).appVersion, host.clock.utcNow);
        try
        {
            Directory.CreateDirectory(dataFolder);
            WriteWrapper(path, wrapper);
            SerializeCacheEntriesToDisk(wrapper.saveStateFileName);
        }
        catch (Exception error) when (IsStorageFault(error))
        {
            Report("Failed to create save file at: " + path + " (" + error.Message + ")", false);
        }
    }

    /// <summary>Stamps the wrapper and rewrites the state file; empties the dirty set.</summary>
    public void UpdateSave(string fileName)
    {
        string path = Path.Combine(dataFolder, fileName);
        if (!File.Exists(path))
        {
            Report("Attempted to update save file that doesn't exist at: " + path, false);
            return;
        }
        // a failed write is retried a second later, not on every step
        lastAutoSaveTime = host.time.realtimeSinceStartup;
        try
        {
            if (!TryReadWrapper(path, out SaveStateWrapper? wrapper, out string problem))
            {
                Report("Attempted to update save file that cannot be read at: " + path + " (" + problem + ")", false);
                return;
            }
            wrapper.lastUpdatedTimestamp = host.clock.utcNow;
            WriteWrapper(path, wrapper);
            SerializeCacheEntriesToDisk(wrapper.saveStateFileName);
            dirtyCacheEntryGuids.Clear();
        }
        catch (Exception error) when (IsStorageFault(error))
        {
            Report("Failed to write save file at: " + path + " (" + error.Message + ")", false);
        }
    }

    /// <summary>Deletes a save of the running game's data folder: its state file, then its wrapper.</summary>
    public static void DeleteSave(string fileName) => DeleteSave(AppPlatform.current.persistentDataPath, fileName);

    /// <summary>Deletes the save whose wrapper is <paramref name="fileName"/> in <paramref name="folder"/>, backups included.</summary>
    public static void DeleteSave(string folder, string fileName)
    {
        string path = Path.Combine(folder, fileName);
        if (!File.Exists(path) && !File.Exists(AtomicFile.BackupOf(path)))
        {
            return;
        }
        foreach (string wrapperPath in new[] { path, AtomicFile.BackupOf(path) })
        {
            if (File.Exists(wrapperPath) && TryReadWrapper(wrapperPath, out SaveStateWrapper? wrapper, out _))
            {
                DeleteStateFile(Path.Combine(folder, wrapper.saveStateFileName));
            }
        }
        AtomicFile.DeleteWithBackup(path);
    }

    public bool TryLoadSaveStateWrapper(string saveStateWrapperFilePath, out SaveStateWrapper? saveStateWrapper)
    {
        saveStateWrapper = null;
        return File.Exists(saveStateWrapperFilePath) && TryReadWrapper(saveStateWrapperFilePath, out saveStateWrapper, out _);
    }

    /// <summary>
    /// Reads the wrapper and the state file it names into the cache. A file that cannot be read is
    /// moved aside and reported, and its backup is used; false when no usable save is left.
    /// </summary>
    protected bool TryLoadCurrentSaveState()
    {
        string wrapperPath = Path.Combine(dataFolder, currentSaveStateWrapperFileName);
        if (!TryReadWrapperOrBackup(wrapperPath, out SaveStateWrapper? wrapper))
        {
            return false;
        }
        string statePath = Path.Combine(dataFolder, wrapper.saveStateFileName);
        string? stateBackup = StateBackupPath(statePath);
        bool hasBackup = stateBackup is not null && File.Exists(stateBackup);
        if (!File.Exists(statePath) && !hasBackup)
        {
            Report("Save state wrapper does not point to a valid save state file.");
            return false;
        }
        if (File.Exists(statePath))
        {
            if (TryLoadStateFile(statePath, out string problem))
            {
                return true;
            }
            foreach (string companion in CompanionFiles(statePath))
            {
                if (File.Exists(companion))
                {
                    MoveAsideQuietly(companion);
                }
            }
            ReportDamaged(statePath, problem);
        }
        if (hasBackup && File.Exists(stateBackup!))
        {
            if (TryLoadStateFile(stateBackup!, out string backupProblem))
            {
                AtomicFile.CopyOver(stateBackup!, statePath);
                return true;
            }
            ReportDamaged(stateBackup!, backupProblem);
        }
        cacheEntriesByGuid.Clear();
        return false;
    }

    /// <summary>Writes the state file of that name (relative to the data folder).</summary>
    protected abstract void SerializeCacheEntriesToDisk(string fileName);

    /// <summary>Reads the state file at that full path into the cache; false when it does not exist. Raises when it cannot be parsed.</summary>
    protected abstract bool TryLoadCacheEntries(string saveStateFilePath);

    /// <summary>Where the back end keeps the previous state file, or null when it keeps none.</summary>
    protected virtual string? StateBackupPath(string saveStateFilePath) => null;

    /// <summary>Files the back end keeps beside a state file (a database journal), moved aside with it when it is damaged.</summary>
    protected virtual string[] CompanionFiles(string saveStateFilePath) => Array.Empty<string>();

    /// <summary>Parses one GUID's entry list and checks that it names what it holds.</summary>
    protected List<PersistentStateCacheEntry> ParseEntries(Guid guid, List<PersistentStateCacheEntry>? entries)
    {
        if (entries is null)
        {
            throw new InvalidDataException($"No entries under {guid:D}.");
        }
        foreach (PersistentStateCacheEntry entry in entries)
        {
            if (entry.state is null || entry.readType is null || entry.writeType is null)
            {
                throw new InvalidDataException($"An entry under {guid:D} is incomplete.");
            }
            if (entry.state.GetType() != entry.writeType || !entry.readType.IsAssignableFrom(entry.writeType))
            {
                throw new InvalidDataException($"An entry under {guid:D} does not hold the types it names.");
            }
            if (entry.state.guid != guid)
            {
                throw new InvalidDataException($"An entry under {guid:D} holds a state of another guid.");
            }
        }
        return entries;
    }

    private static bool IsStorageFault(Exception error) =>
        error is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or LiteDB.LiteException;

    private static void DeleteStateFile(string statePath)
    {
        AtomicFile.DeleteWithBackup(statePath);
        File.Delete(DocStorePersistenceService.JournalOf(statePath));
    }

    private static void WriteWrapper(string path, SaveStateWrapper wrapper) =>
        AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(wrapper, WrapperSettings));

    private static bool TryReadWrapper(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SaveStateWrapper? wrapper, out string problem)
    {
        wrapper = null;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            SaveStateWrapper? parsed = JsonSerializer.Deserialize<SaveStateWrapper>(bytes, WrapperSettings);
            if (parsed is null)
            {
                problem = "empty";
                return false;
            }
            if (!IsValidSaveStateFileName(parsed.saveStateFileName))
            {
                problem = "it names no valid state file";
                return false;
            }
            wrapper = parsed;
            problem = string.Empty;
            return true;
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = error.Message;
            return false;
        }
    }

    private bool TryReadWrapperOrBackup(string wrapperPath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SaveStateWrapper? wrapper)
    {
        if (File.Exists(wrapperPath))
        {
            if (TryReadWrapper(wrapperPath, out wrapper, out string problem))
            {
                return true;
            }
            ReportDamaged(wrapperPath, problem);
        }
        string backup = AtomicFile.BackupOf(wrapperPath);
        if (File.Exists(backup))
        {
            if (TryReadWrapper(backup, out wrapper, out string problem))
            {
                AtomicFile.CopyOver(backup, wrapperPath);
                return true;
            }
            ReportDamaged(backup, problem);
        }
        wrapper = null;
        return false;
    }

    private bool TryLoadStateFile(string path, out string problem)
    {
        try
        {
            if (TryLoadCacheEntries(path))
            {
                problem = string.Empty;
                return true;
            }
            problem = "missing";
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            problem = error.Message;
        }
        cacheEntriesByGuid.Clear();
        return false;
    }

    private void MoveAsideQuietly(string path)
    {
        try
        {
            AtomicFile.MoveAside(path, host.clock.utcNow);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            host.log.Warning("Could not move '" + Path.GetFileName(path) + "' aside: " + error.Message, this);
        }
    }

    private void ReportDamaged(string path, string problem)
    {
        string aside;
        try
        {
            aside = Path.GetFileName(AtomicFile.MoveAside(path, host.clock.utcNow));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            aside = "(could not be moved: " + error.Message + ")";
        }
        Report("Save file '" + Path.GetFileName(path) + "' could not be read (" + problem + ") and was moved aside as '" + aside + "'.");
    }
}
