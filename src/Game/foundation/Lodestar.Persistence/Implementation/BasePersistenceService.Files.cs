using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Threading.Tasks;
using Lodestar.Foundation.Interface;

namespace Lodestar.Persistence.Implementation;

/// <summary>The save's two files: the wrapper and the state file it names, with their recovery.</summary>
public abstract partial class BasePersistenceService
{
    /// <summary>
    /// Save writes running on a worker, null when none: a new save's files (<see cref="CreateSaveInBackground"/>)
    /// or the autosave's stamp of the wrapper. The task gives the write's problem, null when it landed.
    /// </summary>
    private Task<string?>? backgroundWrite;

    private string backgroundWritePath = string.Empty;

    /// <summary>True while <see cref="backgroundWrite"/> is a new save's creation, false while it is a wrapper's stamp.</summary>
    private bool backgroundWriteCreates;

    /// <summary>
    /// Makes a new save the way <see cref="CreateSave"/> does, but only its bytes here: the state file
    /// and the wrapper are written, each flushed to disk, on a worker, in the same order (the state
    /// file first). Every later write, load or delete of this service, the autosave's next fixed step
    /// and its destruction at the quit first wait for them. A crash before they
    /// are on disk leaves what a crash just before the creation would have: no save, so the next start
    /// is a new player's again, and nothing a player made is lost (no change is written before these
    /// files are on disk). A failed write is reported as a failed creation, and the autosave writes
    /// the save anew a second later. False, with nothing done, when the back end cannot give the
    /// state file as bytes or the wrapper exists already; <see cref="CreateSave"/> then does it.
    /// </summary>
    public bool CreateSaveInBackground(string fileName, string saveName)
    {
        FinishBackgroundWrites();
        string path = Path.Combine(dataFolder, fileName);
        if (savingStopped || pendingWipe is not null || File.Exists(path))
        {
            return false;
        }
        SaveStateWrapper wrapper = new(saveName, null, AppPlatform.For(host).appVersion, host.clock.utcNow);
        byte[]? state;
        byte[] wrapperBytes;
        try
        {
            state = SerializeCacheEntries();
            wrapperBytes = SerializeWrapper(wrapper);
        }
        catch (Exception error) when (IsStorageFault(error))
        {
            return false;
        }
        if (state is null)
        {
            return false;
        }
        if (fileName == currentSaveStateWrapperFileName)
        {
            currentWrapper = wrapper;
        }
        // written out as they are now: a change from here on is dirty again and goes with the next autosave
        isCurrentSaveOnDisk = true;
        dirtyCacheEntryGuids.Clear();
        string folder = dataFolder;
        string statePath = Path.Combine(folder, wrapper.saveStateFileName);
        StartBackgroundWrite(path, creates: true, () =>
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(statePath, state);
            AtomicFile.WriteAllBytes(path, wrapperBytes);
        });
        return true;
    }

    private void StartBackgroundWrite(string path, bool creates, Action write)
    {
        backgroundWritePath = path;
        backgroundWriteCreates = creates;
        backgroundWrite = Task.Run(() =>
        {
            try
            {
                write();
                return (string?)null;
            }
            catch (Exception error) when (IsStorageFault(error))
            {
                return error.Message;
            }
        });
    }

    /// <summary>
    /// Waits for the save's write still running on a worker, if any, and takes its outcome in; the files
    /// on disk are then those of the last save. The next write, load or delete of this service, the
    /// autosave's next step and the quit wait for it anyway.
    /// </summary>
    public void FinishBackgroundWrites()
    {
        if (backgroundWrite is not { } running)
        {
            return;
        }
        backgroundWrite = null;
        string? problem = running.GetAwaiter().GetResult();
        if (problem is null)
        {
            if (!backgroundWriteCreates)
            {
                writeFailureReported = false;
            }
            return;
        }
        if (backgroundWritePath == Path.Combine(dataFolder, currentSaveStateWrapperFileName))
        {
            // written anew, the wrapper flushed, at the autosave's next try
            isCurrentSaveOnDisk = false;
        }
        if (backgroundWriteCreates)
        {
            Report("Failed to create save file at: " + backgroundWritePath + " (" + problem + ")" + RetriedNote, false);
            writeFailureReported = true;
        }
        else
        {
            ReportWriteFailure(backgroundWritePath, problem);
        }
    }

    /// <summary>The state file's whole content as bytes, for a back end that writes it as one file; null for one that does not.</summary>
    protected virtual byte[]? SerializeCacheEntries() => null;

    /// <summary>Writes a new wrapper and the state file, unless the wrapper file exists already.</summary>
    public void CreateSave(string fileName, string saveName, string? parentSnapshotName)
    {
        FinishBackgroundWrites();
        string path = Path.Combine(dataFolder, fileName);
        if (savingStopped || File.Exists(path))
        {
            return;
        }
        SaveStateWrapper wrapper = new(saveName, parentSnapshotName, AppPlatform.For(host).appVersion, host.clock.utcNow);
        if (fileName == currentSaveStateWrapperFileName)
        {
            // kept even when the write fails: the autosave writes this save once the folder takes it
            currentWrapper = wrapper;
            isCurrentSaveOnDisk = false;
        }
        if (TryWriteSave(path, wrapper, isNewWrapper: true, out string problem))
        {
            return;
        }
        Report("Failed to create save file at: " + path + " (" + problem + ")" + RetriedNote, false);
        writeFailureReported = true;
    }

    /// <summary>What a failed write is followed by, said after its report: the autosave's next try, and the game going on.</summary>
    private static string RetriedNote => "; the save is retried every " + minTimeBetweenSaves.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + " s and the game goes on.";

    /// <summary>
    /// Rewrites the state file and stamps the wrapper; empties the dirty set. A save that is not on
    /// disk (its creation failed, or its wrapper was deleted) is written anew from the states in memory.
    /// </summary>
    public void UpdateSave(string fileName) => UpdateSave(fileName, stampInBackground: false);

    /// <summary>The autosave's write of the current save, as its fixed step makes it: the wrapper's stamp on a worker.</summary>
    internal void WriteAutosave() => UpdateSave(currentSaveStateWrapperFileName, stampInBackground: true);

    /// <summary>
    /// As <see cref="UpdateSave(string)"/>; with <paramref name="stampInBackground"/>, a wrapper whose
    /// time stamp is all that changes is swapped in on a worker once the state file is on disk (see
    /// <see cref="TryWriteSave"/>).
    /// </summary>
    private void UpdateSave(string fileName, bool stampInBackground)
    {
        if (savingStopped)
        {
            return;
        }
        if (backgroundWriteCreates)
        {
            // a new save's files land before this write; a stamp still running is waited for later,
            // once the state file is written, before the wrapper's turn (see TryWriteSave)
            FinishBackgroundWrites();
        }
        string path = Path.Combine(dataFolder, fileName);
        // a failed write is retried a second later, not on every step
        lastAutoSaveTime = host.time.realtimeSinceStartup;
        SaveStateWrapper? wrapper = fileName == currentSaveStateWrapperFileName ? currentWrapper : null;
        bool isOnDisk = File.Exists(path);
        if (wrapper is null && isOnDisk)
        {
            if (!TryReadWrapper(path, out wrapper, out string unreadable))
            {
                Report("Attempted to update save file that cannot be read at: " + path + " (" + unreadable + ")", false);
                return;
            }
        }
        bool isNew = !isOnDisk || (fileName == currentSaveStateWrapperFileName && !isCurrentSaveOnDisk);
        // a save whose creation failed has been reported already; one that was there and is gone is told once
        if (!isOnDisk && !missingSaveReported && (fileName != currentSaveStateWrapperFileName || isCurrentSaveOnDisk))
        {
            // told before the write, so that the report's own record goes with it; a write that fails then says so
            missingSaveReported = true;
            Report("Attempted to update save file that doesn't exist at: " + path + "; it is written anew from the states in memory.", false);
        }
        if (wrapper is null)
        {
            wrapper = new SaveStateWrapper(Path.GetFileNameWithoutExtension(fileName), null, AppPlatform.For(host).appVersion, host.clock.utcNow);
            if (fileName == currentSaveStateWrapperFileName)
            {
                currentWrapper = wrapper;
            }
        }
        wrapper.lastUpdatedTimestamp = host.clock.utcNow;
        if (TryWriteSave(path, wrapper, isNew, out string problem, stampInBackground))
        {
            missingSaveReported = false;
            return;
        }
        ReportWriteFailure(path, problem);
    }

    private void ReportWriteFailure(string path, string problem)
    {
        if (!writeFailureReported)
        {
            // reported once until a write succeeds again; the autosave keeps trying every second
            writeFailureReported = true;
            Report("Failed to write save file at: " + path + " (" + problem + ")" + RetriedNote, false);
        }
    }

    /// <summary>
    /// The state file first, then the wrapper that names it, so the wrapper never names a state file
    /// that is not there yet. A pending version wipe moves the old save aside only once the new state
    /// file is written. True when everything is on disk; the dirty set is then empty. With
    /// <paramref name="stampInBackground"/>, a wrapper that only gets a new time stamp is swapped in
    /// on a worker instead (its backup covers a crash as before, and a failed swap is reported and
    /// the whole save written again at the autosave's next try).
    /// </summary>
    private bool TryWriteSave(string path, SaveStateWrapper wrapper, bool isNewWrapper, out string problem, bool stampInBackground = false)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            SerializeCacheEntriesToDisk(wrapper.saveStateFileName);
            FinishBackgroundWrites();
            if (path == Path.Combine(dataFolder, currentSaveStateWrapperFileName) && !isCurrentSaveOnDisk)
            {
                // the last stamp failed: this wrapper is written whole and flushed
                isNewWrapper = true;
            }
            string? wipedWrapper = null;
            if (pendingWipe is { } wipe)
            {
                wipedWrapper = MoveWipedSaveAside(path, wipe);
                isNewWrapper = true;
            }
            byte[] wrapperBytes = SerializeWrapper(wrapper);
            // only the time stamp changed: the wrapper's backup covers a crash before the system writes it out
            if (!isNewWrapper && stampInBackground)
            {
                StartBackgroundWrite(path, creates: false, () => AtomicFile.WriteAllBytes(path, wrapperBytes, flushToDisk: false));
            }
            else
            {
                AtomicFile.WriteAllBytes(path, wrapperBytes, flushToDisk: isNewWrapper, backupPath: wipedWrapper);
            }
            if (pendingWipe is not null)
            {
                FinishWipe();
            }
        }
        catch (Exception error) when (IsStorageFault(error))
        {
            problem = error.Message;
            return false;
        }
        if (path == Path.Combine(dataFolder, currentSaveStateWrapperFileName))
        {
            isCurrentSaveOnDisk = true;
        }
        if (backgroundWrite is null)
        {
            // a stamp on a worker tells its own outcome when it is waited for
            writeFailureReported = false;
        }
        dirtyCacheEntryGuids.Clear();
        problem = string.Empty;
        return true;
    }

    public const string WipedInfix = ".wiped-";

    /// <summary>How many wiped saves are kept beside the current one; older ones are deleted.</summary>
    public const int KeptWipedSaves = 3;

    /// <summary>A version wipe decided at the load whose old save is moved aside once the new one is written.</summary>
    private Wipe? pendingWipe;

    /// <summary>
    /// Starts a new save in place of one recorded by another install version. The old save stays where
    /// it is until the new state file is written; then its files are kept as "name.wiped-stamp".
    /// </summary>
    private void WipeForNewVersion(string recordedVersion, string runningVersion)
    {
        string wrapperPath = Path.Combine(dataFolder, currentSaveStateWrapperFileName);
        List<string> stateFileNames = new();
        foreach (string path in new[] { wrapperPath, AtomicFile.BackupOf(wrapperPath) })
        {
            if (File.Exists(path) && TryReadWrapper(path, out SaveStateWrapper? old, out _) && !stateFileNames.Contains(old.saveStateFileName))
            {
                stateFileNames.Add(old.saveStateFileName);
            }
        }
        string stamp = AtomicFile.Stamp(host.clock.utcNow);
        host.log.Warning("The save recorded " + recordedVersion + " and version '" + runningVersion
            + "' is running: a new save is started, and the old one is kept as 'current.wrapper" + WipedInfix + stamp + "'.", this);
        ClearCache();
        dirtyCacheEntryGuids.Clear();
        pendingWipe = new Wipe(stamp, stateFileNames);
        SaveStateWrapper wrapper = new("Current", null, runningVersion, host.clock.utcNow);
        currentWrapper = wrapper;
        isCurrentSaveOnDisk = false;
        if (!TryWriteSave(wrapperPath, wrapper, isNewWrapper: true, out string problem))
        {
            Report("Failed to create save file at: " + wrapperPath + " (" + problem + "); the old save is left as it was.", false);
            writeFailureReported = true;
        }
    }

    /// <summary>Moves the old save's state files and the wrapper's backup aside; returns the name the old wrapper is kept under.</summary>
    private string MoveWipedSaveAside(string wrapperPath, Wipe wipe)
    {
        foreach (string stateFileName in wipe.stateFileNames)
        {
            string statePath = Path.Combine(dataFolder, stateFileName);
            foreach (string file in new[] { statePath, AtomicFile.BackupOf(statePath), DocStorePersistenceService.JournalOf(statePath) })
            {
                MoveWiped(file, wipe.stamp);
            }
        }
        MoveWiped(AtomicFile.BackupOf(wrapperPath), wipe.stamp);
        return wrapperPath + WipedInfix + wipe.stamp;
    }

    private static void MoveWiped(string path, string stamp)
    {
        if (File.Exists(path))
        {
            File.Move(path, path + WipedInfix + stamp, overwrite: true);
        }
    }

    /// <summary>
    /// State files that neither the wrapper nor its backup names (left by a crash while a new save was
    /// made) are of no save the game can load: they are moved aside as wiped copies, which keep the
    /// most recent ones, and never deleted unseen.
    /// </summary>
    private void MoveUnnamedStateFilesAside()
    {
        HashSet<string> named = new(StringComparer.Ordinal);
        if (currentWrapper is not null)
        {
            named.Add(currentWrapper.saveStateFileName);
        }
        string? stamp = null;
        List<string> moved = new();
        try
        {
            // every save's wrapper and backup of the folder, not only the current one's
            foreach (string path in Directory.EnumerateFiles(dataFolder, "*.wrapper").Concat(Directory.EnumerateFiles(dataFolder, "*.wrapper" + AtomicFile.BackupSuffix)))
            {
                if (TryReadWrapper(path, out SaveStateWrapper? wrapper, out _))
                {
                    named.Add(wrapper.saveStateFileName);
                }
            }
            foreach (string file in Directory.EnumerateFiles(dataFolder, "state_*").ToList())
            {
                string name = Path.GetFileName(file);
                if (name.Contains(WipedInfix, StringComparison.Ordinal) || name.Contains(AtomicFile.DamagedInfix, StringComparison.Ordinal)
                    || StateFileNameOf(name) is not { } stateFileName || named.Contains(stateFileName))
                {
                    continue;
                }
                stamp ??= AtomicFile.Stamp(host.clock.utcNow);
                MoveWiped(file, stamp);
                moved.Add(name);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            host.log.Warning("State files named by no save could not be moved aside: " + error.Message, this);
        }
        if (stamp is not null)
        {
            moved.Sort(StringComparer.Ordinal);
            host.log.Warning("State files named by no save (left by an interrupted start) were moved aside as wiped copies '…" + WipedInfix + stamp + "': "
                + string.Join(", ", moved) + ".", this);
            PruneWipedSaves();
        }
    }

    /// <summary>The state file a file of the folder belongs to: itself, its backup, temporary file, journal or reading copy; null for another file.</summary>
    private static string? StateFileNameOf(string fileName)
    {
        const int stem = 42; // "state_" and a GUID
        if (fileName.Length < stem + 4)
        {
            return null;
        }
        string stateFileName = fileName[..stem] + ".dat";
        string rest = fileName[stem..];
        return IsValidSaveStateFileName(stateFileName)
            && rest is ".dat" or ".dat" + AtomicFile.BackupSuffix or ".dat" + AtomicFile.TemporarySuffix or "-log.dat" or ".reading.dat" or ".reading-log.dat"
            ? stateFileName
            : null;
    }

    /// <summary>Keeps the most recent wiped saves (by their stamp) and deletes the files of older ones.</summary>
    private void FinishWipe()
    {
        pendingWipe = null;
        PruneWipedSaves();
    }

    private void PruneWipedSaves()
    {
        try
        {
            List<IGrouping<string, string>> saves = Directory.EnumerateFiles(dataFolder, "*" + WipedInfix + "*")
                .GroupBy(f => f[(f.LastIndexOf(WipedInfix, StringComparison.Ordinal) + WipedInfix.Length)..], StringComparer.Ordinal)
                .OrderByDescending(g => g.Key, StringComparer.Ordinal)
                .ToList();
            foreach (string file in saves.Skip(KeptWipedSaves).SelectMany(g => g))
            {
                File.Delete(file);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            host.log.Warning("Old wiped saves could not be deleted: " + error.Message, this);
        }
    }

    /// <summary>Mends values that make no sense in a loaded save (each state says what it mended) and marks them to be written.</summary>
    private void RepairLoadedStates()
    {
        List<string> mended = new();
        foreach ((Guid guid, List<PersistentStateCacheEntry> entries) in cacheEntriesByGuid)
        {
            foreach (PersistentStateCacheEntry entry in entries)
            {
                int before = mended.Count;
                entry.state!.RepairAfterLoad(mended, host.clock.utcNow);
                if (mended.Count > before)
                {
                    dirtyCacheEntryGuids.Add(guid);
                }
            }
        }
        foreach (string repair in mended)
        {
            Report("Save file '" + currentWrapper?.saveStateFileName + "' held a value that makes no sense: " + repair, false);
        }
    }

    private sealed record Wipe(string stamp, List<string> stateFileNames);

    /// <summary>True once <see cref="DeleteSaveAndStopSaving"/> ran: nothing of the save is written again in this run.</summary>
    public bool savingStopped { get; private set; }

    /// <summary>
    /// Wipes the save for a reset before the game quits: waits for the writes still running on a worker, stops
    /// every later write of this run (the autosave would otherwise write the missing save again from memory),
    /// closes the state file and deletes the wrapper <paramref name="fileName"/>, the state file it names, their
    /// backups, temporary files and the database's journal. The next start finds no save.
    /// </summary>
    public void DeleteSaveAndStopSaving(string fileName)
    {
        FinishBackgroundWrites();
        savingStopped = true;
        CloseStateFile();
        DeleteSave(dataFolder, fileName);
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
        FinishBackgroundWrites();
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
        currentWrapper = wrapper;
        string statePath = Path.Combine(dataFolder, wrapper.saveStateFileName);
        string? stateBackup = StateBackupPath(statePath);
        bool hasBackup = stateBackup is not null && File.Exists(stateBackup);
        if (!File.Exists(statePath) && !hasBackup)
        {
            if (!TryBackupWrapperInstead(wrapperPath, wrapper, out SaveStateWrapper? fromBackup))
            {
                Report("Save state wrapper does not point to a valid save state file. It names '" + wrapper.saveStateFileName + "' in " + dataFolder + ".");
                return false;
            }
            wrapper = fromBackup;
            currentWrapper = wrapper;
            statePath = Path.Combine(dataFolder, wrapper.saveStateFileName);
            stateBackup = StateBackupPath(statePath);
            hasBackup = stateBackup is not null && File.Exists(stateBackup);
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

    /// <summary>
    /// The wrapper names a state file that is not there: when its backup names one that is, the wrapper
    /// is moved aside and the backup takes its place, so the player's save is loaded and the backup,
    /// the only file that named it, is never overwritten by a wrapper naming nothing.
    /// </summary>
    private bool TryBackupWrapperInstead(string wrapperPath, SaveStateWrapper wrapper, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SaveStateWrapper? fromBackup)
    {
        fromBackup = null;
        string backup = AtomicFile.BackupOf(wrapperPath);
        if (!File.Exists(backup) || !TryReadWrapper(backup, out SaveStateWrapper? backupWrapper, out _)
            || backupWrapper.saveStateFileName == wrapper.saveStateFileName || !StateFileOrBackupExists(backupWrapper.saveStateFileName))
        {
            return false;
        }
        if (File.Exists(wrapperPath))
        {
            string aside;
            try
            {
                aside = Path.GetFileName(AtomicFile.MoveAside(wrapperPath, host.clock.utcNow));
                AtomicFile.CopyOver(backup, wrapperPath);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // a folder that takes no change: the backup is read as it is, and the wrapper mended at the next write
                aside = "(could not be moved: " + error.Message + ")";
            }
            Report("Save file '" + currentSaveStateWrapperFileName + "' names '" + wrapper.saveStateFileName + "', which is missing; its backup names '"
                + backupWrapper.saveStateFileName + "', which is loaded, and the wrapper was moved aside as '" + aside + "'.", false);
        }
        fromBackup = backupWrapper;
        return true;
    }

    private bool StateFileOrBackupExists(string stateFileName)
    {
        string statePath = Path.Combine(dataFolder, stateFileName);
        return File.Exists(statePath) || (StateBackupPath(statePath) is { } backup && File.Exists(backup));
    }

    /// <summary>Lets go of a state file the back end holds open (the database); the next write opens it again.</summary>
    public virtual void CloseStateFile()
    {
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

    /// <summary>
    /// What a save's write may meet: the disk's faults, and a value the serializer refuses (a text past
    /// its limit raises an argument fault, an unsupported value an operation fault).
    /// </summary>
    private static bool IsStorageFault(Exception error) =>
        error is IOException or UnauthorizedAccessException or LiteDB.LiteException || IsSerializerFault(error);

    private static bool IsSerializerFault(Exception error) =>
        error is JsonException or NotSupportedException or ArgumentException or InvalidOperationException;

    private static void DeleteStateFile(string statePath)
    {
        AtomicFile.DeleteWithBackup(statePath);
        File.Delete(DocStorePersistenceService.JournalOf(statePath));
    }

    private static byte[] SerializeWrapper(SaveStateWrapper wrapper) => JsonSerializer.SerializeToUtf8Bytes(wrapper, SaveWrapperContext.Default.SaveStateWrapper);

    private static bool TryReadWrapper(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SaveStateWrapper? wrapper, out string problem)
    {
        wrapper = null;
        try
        {
            if (IsLink(path))
            {
                problem = LinkProblem;
                return false;
            }
            byte[] bytes = File.ReadAllBytes(path);
            SaveStateWrapper? parsed = JsonSerializer.Deserialize(bytes, SaveWrapperContext.Default.SaveStateWrapper);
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
            if (IsLink(path))
            {
                problem = LinkProblem;
            }
            else if (TryLoadCacheEntries(path))
            {
                CheckSingletonsAreSingle();
                CheckWritable();
                problem = string.Empty;
                return true;
            }
            else
            {
                problem = "missing";
            }
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            problem = error.Message;
        }
        cacheEntriesByGuid.Clear();
        return false;
    }

    private const string LinkProblem = "it is a symbolic link, and only a file of the data folder itself is read";

    /// <summary>A symbolic link (or other reparse point) in place of a save file: its target may lie anywhere.</summary>
    private static bool IsLink(string path) => (File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0;

    /// <summary>A singleton state listed twice makes the file damaged: which copy is the player's cannot be told.</summary>
    private void CheckSingletonsAreSingle()
    {
        Dictionary<Type, Guid> singletons = new();
        foreach ((Guid guid, List<PersistentStateCacheEntry> entries) in cacheEntriesByGuid)
        {
            foreach (PersistentStateCacheEntry entry in entries)
            {
                if (entry.isSingleton && !singletons.TryAdd(entry.readType!, guid))
                {
                    throw new InvalidDataException("the singleton state '" + TypeNames.Of(entry.readType!) + "' is held under both "
                        + singletons[entry.readType!].ToString("D") + " and " + guid.ToString("D"));
                }
            }
        }
    }

    /// <summary>
    /// A file that reads but cannot be written back (a text past the serializer's limit) is damaged as
    /// well: kept, every autosave of the run would fail on it. Checked with the write's own serializer,
    /// into nothing.
    /// </summary>
    private void CheckWritable()
    {
        try
        {
            JsonSerializer.Serialize(Stream.Null, cacheEntriesByGuid, serializerSettings);
        }
        catch (Exception error) when (IsSerializerFault(error))
        {
            throw new InvalidDataException("it holds a value that cannot be written back: " + error.Message, error);
        }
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
