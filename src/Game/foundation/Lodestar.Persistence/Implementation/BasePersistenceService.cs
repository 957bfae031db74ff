using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.Analytics.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Persistence.Implementation;

/// <summary>
/// Holds every saved state in memory, hands out typed views, runs mutators, loads the save (with the
/// version wipe) and writes it: at the load and by the autosave, at most once a second. The state
/// file itself is written by one of the two back ends.
/// </summary>
public abstract partial class BasePersistenceService : Service, IPersistenceService
{
    public const string currentSaveStateWrapperFileName = "current.wrapper";

    public static readonly TimeSpan minTimeBetweenSaves = TimeSpan.FromSeconds(1);

    [ThreadStatic]
    private static BasePersistenceService? instanceValue;

    public FailureServiceLocator? failureServiceLocator;

    /// <summary>Exactly what the state file holds: every GUID's cache entries.</summary>
    protected Dictionary<Guid, List<PersistentStateCacheEntry>> cacheEntriesByGuid = new();

    /// <summary>GUIDs changed, added or removed since the state file was last written.</summary>
    protected readonly HashSet<Guid> dirtyCacheEntryGuids = new();

    private readonly Dictionary<Guid, Dictionary<Type, PersistentState>> statesByTypeByGuid = new();
    private readonly Dictionary<Type, PersistentState> singletonStatesByReadType = new();
    private readonly Dictionary<Type, PersistentState> singletonStatesByWriteType = new();
    private readonly List<IPersistenceClient> clients = new();
    private readonly HashSet<IPersistenceClient> clientSet = new();
    private SavedTypeTable? savedTypeTable;
    private IFailureService? logOnlyFailures;

    /// <summary>Monotonic time (seconds since start-up) of the last write of this run; none before it.</summary>
    private double? lastAutoSaveTime;

    private bool isLoadFinished;

    private double? lastInstallIdTry;

    /// <summary>The current save's wrapper as last written or read; the autosave stamps it without reading the file back.</summary>
    private SaveStateWrapper? currentWrapper;

    /// <summary>False while the current save has not reached the disk (its creation failed).</summary>
    private bool isCurrentSaveOnDisk;

    private bool missingSaveReported;
    private bool writeFailureReported;

    /// <summary>The persistence service of the running game.</summary>
    public static BasePersistenceService? instance =>
        instanceValue is { } service && !service.IsDestroyed() && service.sceneObject.host == GameHost.Current ? service : null;

    /// <summary>The table of types the state file may name; the game's own unless a test gives its own.</summary>
    [DontSerialize]
    public SavedTypeTable savedTypes
    {
        get => savedTypeTable ??= SavedTypeTable.game;
        set => savedTypeTable = value;
    }

    public bool isLoaded => isLoadFinished;

    public string? saveStateFileName => currentWrapper?.saveStateFileName;

    /// <summary>
    /// The install version recorded in the save that the last <see cref="Load()"/> wiped; null when it
    /// wiped none or the wiped save recorded no version (a player who never accepted the agreements).
    /// </summary>
    public string? wipedSaveInstallVersion { get; private set; }

    public IReadOnlyCollection<Guid> dirtyGuids => dirtyCacheEntryGuids;

    public IReadOnlyDictionary<Guid, List<PersistentStateCacheEntry>> cacheEntries => cacheEntriesByGuid;

    /// <summary>The JSON settings of the state file: fields, tags from the closed table.</summary>
    protected JsonSerializerOptions serializerSettings => savedTypes.serializerOptions;

    protected string dataFolder => AppPlatform.For(host).persistentDataPath;

    protected IFailureService failures =>
        failureServiceLocator is not null ? failureServiceLocator.Get() : logOnlyFailures ??= new LogOnlyFailureService(this);

    public static string CurrentSaveStateWrapperFilePath() => Path.Combine(AppPlatform.current.persistentDataPath, currentSaveStateWrapperFileName);

    /// <summary>True for a state file name of the one accepted form: "state_" + a lower-case GUID + ".dat".</summary>
    public static bool IsValidSaveStateFileName(string? fileName) => fileName is not null && StateFileNamePattern().IsMatch(fileName);

    // ---- clients -------------------------------------------------------------------------------

    public void RegisterClient(IPersistenceClient client)
    {
        if (!clientSet.Add(client))
        {
            return;
        }
        clients.Add(client);
        if (isLoadFinished)
        {
            client.InitializeClientAfterPersistenceLoad(false);
        }
    }

    // ---- states --------------------------------------------------------------------------------

    public ReadState? CreateSingletonState<WriteState, ReadState>()
        where WriteState : PersistentState, ReadState, new()
        where ReadState : class, IPersistentReadState
    {
        Type duplicate = singletonStatesByReadType.ContainsKey(typeof(ReadState)) ? typeof(ReadState)
            : singletonStatesByWriteType.ContainsKey(typeof(WriteState)) ? typeof(WriteState) : typeof(void);
        if (duplicate != typeof(void))
        {
            Report("Attempted to create multiple persistent states of type '" + TypeNames.Of(duplicate) + "'.");
            return null;
        }
        WriteState state = MakeState<WriteState, ReadState>(Guid.NewGuid());
        singletonStatesByReadType[typeof(ReadState)] = state;
        singletonStatesByWriteType[typeof(WriteState)] = state;
        AddCacheEntry(new PersistentStateCacheEntry(state, typeof(ReadState), typeof(WriteState), true));
        return state;
    }

    public ReadState? GetSingletonState<ReadState>()
        where ReadState : class, IPersistentReadState =>
        singletonStatesByReadType.TryGetValue(typeof(ReadState), out PersistentState? state) ? state as ReadState : null;

    public ReadState CreateState<WriteState, ReadState>()
        where WriteState : PersistentState, ReadState, new()
        where ReadState : class, IPersistentReadState
    {
        WriteState state = MakeState<WriteState, ReadState>(Guid.NewGuid());
        AddCacheEntry(new PersistentStateCacheEntry(state, typeof(ReadState), typeof(WriteState), false));
        return state;
    }

    public void DestroyState(Guid guid)
    {
        if (cacheEntriesByGuid.Remove(guid))
        {
            dirtyCacheEntryGuids.Add(guid);
        }
        statesByTypeByGuid.Remove(guid);
    }

    public StateType? GetStateByGUID<StateType>(Guid guid)
        where StateType : class, IPersistentReadState =>
        statesByTypeByGuid.TryGetValue(guid, out Dictionary<Type, PersistentState>? byType)
        && byType.TryGetValue(typeof(StateType), out PersistentState? state)
            ? state as StateType
            : null;

    public ReadState CreateOrGetState<WriteState, ReadState>(Guid guid)
        where WriteState : PersistentState, ReadState, new()
        where ReadState : class, IPersistentReadState
    {
        ReadState? existing = GetStateByGUID<ReadState>(guid);
        if (existing is not null)
        {
            return existing;
        }
        WriteState state = MakeState<WriteState, ReadState>(guid);
        AddCacheEntry(new PersistentStateCacheEntry(state, typeof(ReadState), typeof(WriteState), false));
        return state;
    }

    public void MutateState<WriteState>(IPersistenceMutator<WriteState> mutator)
        where WriteState : PersistentState
    {
        string failure;
        if (mutator is IGuidIndexedPersistenceMutator<WriteState> indexed)
        {
            Guid guid = indexed.GetPersistenceStateGuid();
            WriteState? state = GetStateByGUIDOfClass<WriteState>(guid);
            if (state is null)
            {
                failure = "Failed to get write-access persistent state of type '" + TypeNames.Of(typeof(WriteState)) + "' indexed by guid '" + guid.ToString("D") + "'.";
            }
            else if (mutator.TryExecute(state, failures, out bool didChangeState))
            {
                if (didChangeState)
                {
                    dirtyCacheEntryGuids.Add(guid);
                }
                return;
            }
            else
            {
                failure = MutatorFailure(mutator);
            }
        }
        else if (singletonStatesByWriteType.TryGetValue(typeof(WriteState), out PersistentState? found) && found is WriteState singleton)
        {
            if (mutator.TryExecute(singleton, failures, out bool didChangeState))
            {
                if (didChangeState)
                {
                    dirtyCacheEntryGuids.Add(singleton.guid);
                }
                return;
            }
            failure = MutatorFailure(mutator);
        }
        else
        {
            failure = "Could not find write-access persistent singleton state of type '" + TypeNames.Of(typeof(WriteState)) + "'.";
        }
        Report(failure);
    }

    /// <summary>Forgets every state, marking every known GUID dirty so that a database back end deletes it.</summary>
    public void ClearCache()
    {
        foreach (Guid guid in cacheEntriesByGuid.Keys)
        {
            dirtyCacheEntryGuids.Add(guid);
        }
        foreach (Guid guid in statesByTypeByGuid.Keys)
        {
            dirtyCacheEntryGuids.Add(guid);
        }
        cacheEntriesByGuid.Clear();
        statesByTypeByGuid.Clear();
        singletonStatesByReadType.Clear();
        singletonStatesByWriteType.Clear();
    }

    // ---- load ----------------------------------------------------------------------------------

    public bool Load() => Load(createNewSaveInBackground: false);

    /// <summary>
    /// As <see cref="Load()"/>; with <paramref name="createNewSaveInBackground"/>, a new player's save is
    /// made in memory here and its files are written and flushed to disk on a worker (see
    /// <see cref="CreateSaveInBackground"/>), so the caller does not wait for the disk.
    /// </summary>
    public bool Load(bool createNewSaveInBackground)
    {
        FinishBackgroundWrites();
        ClearCache();
        wipedSaveInstallVersion = null;
        pendingWipe = null;
        currentWrapper = null;
        isCurrentSaveOnDisk = false;
        bool loaded = TryLoadCurrentSaveState();
        MoveUnnamedStateFilesAside();
        if (!loaded)
        {
            cacheEntriesByGuid.Clear();
            TellClients(true);
            if (!createNewSaveInBackground || !CreateSaveInBackground(currentSaveStateWrapperFileName, "Current"))
            {
                CreateSave(currentSaveStateWrapperFileName, "Current", null);
            }
            isLoadFinished = true;
            return true;
        }
        isCurrentSaveOnDisk = true;
        foreach ((Guid guid, List<PersistentStateCacheEntry> entries) in cacheEntriesByGuid)
        {
            foreach (PersistentStateCacheEntry entry in entries)
            {
                EnterUnderGuid(entry.state!, guid, entry.writeType!, entry.readType!);
                if (entry.isSingleton && !(TryRegisterSingleton(singletonStatesByReadType, entry.readType!, entry.state!)
                    && TryRegisterSingleton(singletonStatesByWriteType, entry.writeType!, entry.state!)))
                {
                    Report("Failed to register singleton persistent state in cache.");
                }
            }
        }
        IAnalyticsState? analytics = GetSingletonState<IAnalyticsState>();
        string installVersion = string.Empty;
        bool hasInstallVersion = analytics is not null && analytics.TryGetInitialInstallVersion(out installVersion);
        string runningVersion = AppPlatform.For(host).appVersion;
        if (hasInstallVersion && string.Equals(installVersion, runningVersion, StringComparison.Ordinal))
        {
            RepairLoadedStates();
            TellClients(false);
            isLoadFinished = true;
            return true;
        }
        wipedSaveInstallVersion = hasInstallVersion ? installVersion : null;
        WipeForNewVersion(hasInstallVersion ? "install version '" + installVersion + "'" : "no install version", runningVersion);
        TellClients(true);
        isLoadFinished = true;
        return false;
    }

    /// <summary>Clears the cache and deletes the wrapper file.</summary>
    public void Delete()
    {
        FinishBackgroundWrites();
        CloseStateFile();
        ClearCache();
        AtomicFile.DeleteWithBackup(Path.Combine(dataFolder, currentSaveStateWrapperFileName));
    }

    // ---- per step ------------------------------------------------------------------------------

    /// <summary>The autosave: on a fixed step, when something changed and a second has passed since the last write of this run.</summary>
    protected override void OnFixedUpdate()
    {
        // the new save's files go to the disk before anything else of it, and at a fixed step, so a run
        // writes the same files at the same steps whatever the disk's speed; started a frame before, they
        // are there by now as a rule
        FinishBackgroundWrites();
        if (savingStopped)
        {
            return;
        }
        double now = host.time.realtimeSinceStartup;
        if (lastInstallIdTry is not double lastTry || now - lastTry >= minTimeBetweenSaves.TotalSeconds)
        {
            // an install id whose write failed (a full disk) is written on the save's pacing until it
            // lands; with nothing to write, the platform only looks at a flag
            lastInstallIdTry = now;
            AppPlatform.For(host).TrySaveDeviceIdentifier();
        }
        if (!isLoadFinished || (dirtyCacheEntryGuids.Count == 0 && isCurrentSaveOnDisk))
        {
            return;
        }
        if (lastAutoSaveTime is double last && now - last < minTimeBetweenSaves.TotalSeconds)
        {
            return;
        }
        WriteAutosave();
    }

    protected override void OnCreate() => instanceValue = this;

    protected override void OnDestroy()
    {
        // a quit right after the start still leaves the new save on disk
        FinishBackgroundWrites();
        if (instanceValue == this)
        {
            instanceValue = null;
        }
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>Reports through the failure service with this service's object, no box, no notification.</summary>
    protected void Report(string text, bool throwsException = true) =>
        failures.Fail(text, sceneObject, false, false, throwsException);

    private static string MutatorFailure(object mutator) =>
        "Persistence mutator of type '" + TypeNames.Of(mutator.GetType()) + "' failed to execute.";

    private WriteState MakeState<WriteState, ReadState>(Guid guid)
        where WriteState : PersistentState, ReadState, new()
        where ReadState : class, IPersistentReadState
    {
        WriteState state = new();
        state.SetGuid(guid);
        EnterUnderGuid(state, guid, typeof(WriteState), typeof(ReadState));
        return state;
    }

    private WriteState? GetStateByGUIDOfClass<WriteState>(Guid guid)
        where WriteState : PersistentState =>
        statesByTypeByGuid.TryGetValue(guid, out Dictionary<Type, PersistentState>? byType)
        && byType.TryGetValue(typeof(WriteState), out PersistentState? state)
            ? state as WriteState
            : null;

    private void EnterUnderGuid(PersistentState state, Guid guid, Type writeType, Type readType)
    {
        if (!statesByTypeByGuid.TryGetValue(guid, out Dictionary<Type, PersistentState>? byType))
        {
            byType = new Dictionary<Type, PersistentState>(2);
            statesByTypeByGuid[guid] = byType;
        }
        EnterType(byType, writeType);
        if (readType != writeType)
        {
            EnterType(byType, readType);
        }

        void EnterType(Dictionary<Type, PersistentState> map, Type type)
        {
            if (!map.TryAdd(type, state))
            {
                Report("Detected multiple persistent states of type '" + TypeNames.Of(type) + "' with the same guid: " + guid.ToString("D"));
            }
        }
    }

    private bool TryRegisterSingleton(Dictionary<Type, PersistentState> map, Type type, PersistentState state)
    {
        if (map.TryAdd(type, state))
        {
            return true;
        }
        Report("Attempted to create multiple persistent states of type '" + TypeNames.Of(type) + "'.");
        return false;
    }

    private void AddCacheEntry(PersistentStateCacheEntry entry)
    {
        Guid guid = entry.state!.guid;
        if (!cacheEntriesByGuid.TryGetValue(guid, out List<PersistentStateCacheEntry>? list))
        {
            list = new List<PersistentStateCacheEntry>(1);
            cacheEntriesByGuid[guid] = list;
        }
        list.Add(entry);
        dirtyCacheEntryGuids.Add(guid);
    }

    private void TellClients(bool isNewPlayerState)
    {
        // by index: a client that registers during another's hook is told in its turn
        for (int i = 0; i < clients.Count; i++)
        {
            clients[i].InitializeClientAfterPersistenceLoad(isNewPlayerState);
        }
    }

    [GeneratedRegex("^state_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\\.dat$", RegexOptions.CultureInvariant)]
    private static partial Regex StateFileNamePattern();

    /// <summary>One saved entry: a state and the two types it is known by.</summary>
    public sealed class PersistentStateCacheEntry
    {
        public PersistentState? state;
        public Type? readType;
        public Type? writeType;
        public bool isSingleton;

        public PersistentStateCacheEntry()
        {
        }

        public PersistentStateCacheEntry(PersistentState state, Type readType, Type writeType, bool isSingleton)
        {
            this.state = state;
            this.readType = readType;
            this.writeType = writeType;
            this.isSingleton = isSingleton;
        }
    }

    /// <summary>The save wrapper "current.wrapper": names the save and its state file.</summary>
    public sealed class SaveStateWrapper
    {
        public SaveStateWrapper()
        {
        }

        public SaveStateWrapper(string name, string? parentSnapshotName, string applicationVersion, DateTime utcNow)
        {
            this.name = name;
            this.applicationVersion = applicationVersion;
            creationTimestamp = utcNow;
            lastUpdatedTimestamp = utcNow;
            saveStateFileName = "state_" + Guid.NewGuid().ToString("D") + ".dat";
            snapshotFileName = parentSnapshotName;
        }

        public string name { get; set; } = string.Empty;

        public string applicationVersion { get; set; } = string.Empty;

        public DateTime creationTimestamp { get; set; }

        public DateTime lastUpdatedTimestamp { get; set; }

        public string saveStateFileName { get; set; } = string.Empty;

        [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
        public string? snapshotFileName { get; set; }
    }

    /// <summary>Used when no failure service is wired: reports go to the log alone.</summary>
    private sealed class LogOnlyFailureService : IFailureService
    {
        private readonly BasePersistenceService owner;

        public LogOnlyFailureService(BasePersistenceService owner) => this.owner = owner;

        public string GetName() => owner.GetName();

        public void Fail(string message, EngineObject? responsibleObject, bool showConfirmationBox, bool showNotification, bool throwsException) =>
            owner.host.log.Error(message + "\n", responsibleObject);
    }
}
