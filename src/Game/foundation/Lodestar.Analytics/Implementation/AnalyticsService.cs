/*
 * Carries usage records from the log calls to the collection endpoint. A log call builds its JSON
 * with AnalyticsRecords and hands it to Store, which keeps it in memory until the install is
 * recorded and in the saved AnalyticsState afterwards. LogSessionStart records the install and
 * moves the waiting records over. The routine begun in OnStart then posts stored records in small
 * batches and removes those acknowledged. Changes to the saved state go through the three mutator
 * structs at the end.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using System.Threading.Tasks;
using Engine.Content;
using Engine.Device;
using Engine.Scenes;
using Lodestar.Analytics.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;

namespace Lodestar.Analytics.Implementation;

/// <summary>
/// Makes the usage records, keeps them in the save until the collection endpoint acknowledges them,
/// and uploads them one form post at a time while the network is reachable. With no endpoint set
/// nothing is posted or stored; with one, the stored records are capped.
/// </summary>
[ContentType("analyticsService")]
public sealed class AnalyticsService : BasePersistenceClientService, IAnalyticsService
{
    public const string OS_IOS = "ios";
    public const string OS_ANDROID = "android";
    public const double flushIntervalInSeconds = 1.0;
    /// <summary>
    /// Also the length of eventGuidBuffer, which is what limits one upload pass to ten records.
    /// </summary>
    public const int batchSize = 10;
    public const int maxDigitsPerVersionComponent = AnalyticsRecords.maxDigitsPerVersionComponent;
    /// <summary>
    /// Waited after each record, so a full batch spends about a second on pauses (10 × 0.1) on top
    /// of the posts themselves.
    /// </summary>
    public const float secondsBetweenPosts = 0.1f;

    /// <summary>The schema name sent as "game" with every record.</summary>
    public string developmentSchema = string.Empty;

    /// <summary>Base address of the collection endpoint; empty means no uploads and no stored records.</summary>
    public string server = string.Empty;

    /// <summary>Seconds after which a post counts as failed: above 0, at most a day.</summary>
    public float postTimeoutSeconds
    {
        get => postTimeout;
        set => postTimeout = ContentValues.Positive(value, 86400f, "seconds");
    }

    /// <summary>Most records kept in the save, at least 1; the oldest are dropped beyond it.</summary>
    public int maxStoredEvents
    {
        get => maxStored;
        set => maxStored = ContentValues.AtLeast(value, 1);
    }

    public SessionServiceLocator? sessionServiceLocator;

    /// <summary>When set, its endpoint replaces <see cref="server"/>.</summary>
    public FoundationSettings? settings;

    private float postTimeout = 30f;
    private int maxStored = 1000;
    /// <summary>
    /// Error texts already logged in this run. The set is not saved, so the same error is recorded
    /// again after a restart.
    /// </summary>
    private readonly HashSet<string> errorsSent = new(StringComparer.Ordinal);
    private readonly Guid[] eventGuidBuffer = new Guid[batchSize];
    /// <summary>
    /// A single slot, so that the state is asked for just one GUID when StoreInSave has to make
    /// room.
    /// </summary>
    private readonly Guid[] oldestBuffer = new Guid[1];
    /// <summary>
    /// Acknowledged records of the running pass, removed from the save together when its loop is
    /// done.
    /// </summary>
    private readonly HashSet<Guid> eventGuidsToRemove = new();
    private readonly List<string> preInstallEventsToSend = new();
    private readonly WaitForSeconds waitFlushInterval = new((float)flushIntervalInSeconds);
    private readonly WaitForSeconds waitBetweenPosts = new(secondsBetweenPosts);
    private IAnalyticsState? state;
    private string schema = string.Empty;
    /// <summary>
    /// Null both before the first lookup and when no usable address is set; endpointChecked tells
    /// the two apart.
    /// </summary>
    private Uri? eventsAddress;
    private bool refusedRedirectLogged;
    private bool endpointChecked;
    private bool dropLogged;

    /// <summary>Sends the forms; tests put their own here.</summary>
    [DontSerialize]
    public IAnalyticsPoster poster { get; set; } = HttpAnalyticsPoster.shared;

    /// <summary>Asks the attribution SDK for the advertising identifier on Android; it answers once through the callback.</summary>
    [DontSerialize]
    public Action<Action<string>>? requestAdvertisingIdentifier { get; set; }

    /// <summary>
    /// Any platform that is not Android counts as iOS, which also decides the path taken in
    /// LogNewUser.
    /// </summary>
    public string os => platform.isAndroid ? OS_ANDROID : OS_IOS;

    public string osVersion => os;

    public string playerID => platform.deviceUniqueIdentifier;

    public IAnalyticsState? analyticsState => state;

    /// <summary>Records made before the install was recorded, waiting in memory.</summary>
    public IReadOnlyList<string> preInstallEvents => preInstallEventsToSend;

    /// <summary>True while an upload pass runs.</summary>
    public bool isUploading { get; private set; }

    /// <summary>Upload passes finished in this run.</summary>
    public int completedPasses { get; private set; }

    private IAppPlatform platform => AppPlatform.For(host);

    private string appVersion => platform.appVersion;

    public override void Initialize()
    {
        base.Initialize();
        schema = developmentSchema;
        if (settings is not null)
        {
            server = settings.analyticsEndpoint;
            // A record logged earlier may already have looked up the address from the old server
            // value, so the lookup has to run again.
            endpointChecked = false;
        }
    }

    public void LogSessionStart(int sessionNumber, long sessionStartTimeInSecondsSinceEpoch)
    {
        // True only for the first session of a save. With no state yet the block is skipped, and
        // the session records below wait in memory.
        if (state is not null && !state.IsInstallRecorded())
        {
            // Must come first: Store checks whether the install is recorded, and before this
            // mutation the new-user records would join the waiting list instead of the save.
            persistence.MutateState(new SetInitialInstallVersionMutator(appVersion));
            LogNewUser();
            foreach (string waiting in preInstallEventsToSend)
            {
                StoreInSave(waiting);
            }
            // The waiting records were copied straight into the save, so they must leave the list
            // or a later transfer would store them twice.
            preInstallEventsToSend.Clear();
        }
        LogSession(sessionNumber, sessionStartTimeInSecondsSinceEpoch);
        // Follows the separate session record with an event of the same type that LogSessionEnd
        // uses, told apart by "action"; a start carries duration 0.
        LogCustomEvent("session_actions", new KeyValuePair<string, object>[]
        {
            new("id", sessionNumber),
            new("action", "start"),
            new("timestamp", sessionStartTimeInSecondsSinceEpoch),
            new("duration", 0),
        });
    }

    public void LogSessionEnd(int sessionNumber, long sessionEndTimeInSecondsSinceEpoch, long sessionDurationInSeconds) =>
        LogCustomEvent("session_actions", new KeyValuePair<string, object>[]
        {
            new("id", sessionNumber),
            new("action", "end"),
            new("timestamp", sessionEndTimeInSecondsSinceEpoch),
            new("duration", sessionDurationInSeconds),
        });

    public void LogCustomEvent(string customEventType, IEnumerable<KeyValuePair<string, object>>? supplementaryCustomFields)
    {
        int session = SessionNumber();
        // DateTimeOffset treats a time of unspecified kind as local, so the clock's value is
        // marked as UTC first; otherwise the timestamp would be off by the device's time zone.
        int timestamp = (int)new DateTimeOffset(DateTime.SpecifyKind(host.clock.utcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
        Store(AnalyticsRecords.Custom(schema, playerID, os, session, timestamp, customEventType, supplementaryCustomFields));
    }

    public void LogError(string errorDescription)
    {
        // Add answers false for a text already in the set, so an error that repeats each frame
        // makes one record per run. Texts that differ in any character, such as a changing number,
        // count as separate errors.
        if (!errorsSent.Add(errorDescription))
        {
            return;
        }
        LogCustomEvent("error", new KeyValuePair<string, object>[] { new("description", errorDescription) });
    }

    protected override void InitializeForNewPlayer()
    {
        // The new state has no install version yet, so records stay in memory until
        // LogSessionStart sets it.
        state = persistence.CreateSingletonState<AnalyticsState, IAnalyticsState>();
        schema = developmentSchema;
    }

    protected override void InitializeAfterPersistenceLoad()
    {
        state = persistence.GetSingletonState<IAnalyticsState>();
        schema = developmentSchema;
        // A save whose install was never recorded keeps its records waiting here; LogSessionStart
        // moves them.
        if (state is not null && state.IsInstallRecorded())
        {
            // records made before the load (a failure during installation) join the save now
            foreach (string waiting in preInstallEventsToSend)
            {
                StoreInSave(waiting);
            }
            preInstallEventsToSend.Clear();
        }
    }

    protected override void OnStart() => StartRoutine(FlushEventsRegularly());

    /// <summary>
    /// The app version must consist of numeric parts of at most two digits, or ClientVersion throws
    /// and no session record is stored.
    /// </summary>
    private void LogSession(int sessionNumber, long start) =>
        Store(AnalyticsRecords.Session(schema, playerID, os, sessionNumber, start, AnalyticsRecords.ClientVersion(appVersion),
            platform.deviceModel, platform.systemMemorySizeMB));

    private void LogNewUser()
    {
        if (os == OS_IOS)
        {
            StoreNewUser(string.Empty);
        }
        else
        {
            // The records are stored when the callback answers, which can be after LogSessionStart
            // has returned, so their place among other records is not fixed. Without a delegate
            // nothing is requested and no new-user records are made.
            requestAdvertisingIdentifier?.Invoke(StoreNewUser);
        }
    }

    private void StoreNewUser(string advertisingId)
    {
        Store(AnalyticsRecords.NewUser(schema, playerID, os, platform.deviceModel, advertisingId));
        Store(AnalyticsRecords.PlayerIdentifiers(schema, playerID, os, advertisingId));
        LogCustomEvent("installs", new KeyValuePair<string, object>[] { new("version", appVersion) });
    }

    /// <summary>
    /// Answers 0 when no session can be named, so that a record can still be made during start-up.
    /// Exceptions other than the two filtered kinds pass through to the caller.
    /// </summary>
    private int SessionNumber()
    {
        if (sessionServiceLocator is null)
        {
            return 0;
        }
        try
        {
            return sessionServiceLocator.Get().GetSessionNumber();
        }
        catch (Exception wiring) when (wiring is InvalidOperationException or ContentException)
        {
            // asked during installation, before the session service exists (or a locator wired wrong, reported where it is used)
            return 0;
        }
    }

    /// <summary>
    /// Decides where a record goes: nowhere without an endpoint, into the waiting list before the
    /// install is recorded, into the save after that.
    /// </summary>
    private void Store(string json)
    {
        if (EventsAddress() is null)
        {
            return;
        }
        if (state is null || !state.IsInstallRecorded())
        {
            if (preInstallEventsToSend.Count >= maxStoredEvents)
            {
                // Records are appended, so index 0 is the oldest. With a limit of 1000, the 1001st
                // record pushes out the first.
                preInstallEventsToSend.RemoveAt(0);
                LogDropOnce();
            }
            preInstallEventsToSend.Add(json);
            return;
        }
        StoreInSave(json);
    }

    private void StoreInSave(string json)
    {
        // Checked again because LogSessionStart and InitializeAfterPersistenceLoad call this
        // directly, without passing through Store.
        if (state is null || EventsAddress() is null)
        {
            return;
        }
        // A loop, because the save may hold far more than a lowered limit: with 1000 stored and a
        // limit of 800 it removes 201, leaving room for the new one. It ends as well when the
        // state yields no GUID, so it cannot spin forever.
        while (state.GetUnacknowledgedEventCount() >= maxStoredEvents && state.TryGetUnacknowledgedEventGuids(oldestBuffer, out _))
        {
            persistence.MutateState(new RemoveUnacknowledgedEventMutator(oldestBuffer[0]));
            LogDropOnce();
        }
        persistence.MutateState(new AddUnacknowledgedEventMutator(json, appVersion));
    }

    private void LogDropOnce()
    {
        if (dropLogged)
        {
            return;
        }
        // Shared by the waiting list and the save, so the warning appears once per run whichever
        // overflows first.
        dropLogged = true;
        host.log.Warning("Analytics records are not being acknowledged; the oldest are dropped beyond "
            + maxStoredEvents.ToString(CultureInfo.InvariantCulture) + " stored records.", this);
    }

    /// <summary>The endpoint's "/events" address, or null when no valid address is set.</summary>
    private Uri? EventsAddress()
    {
        if (endpointChecked)
        {
            return eventsAddress;
        }
        // Set before the checks, so a missing or refused address is remembered too and its warning
        // is logged only once.
        endpointChecked = true;
        string trimmed = (server ?? string.Empty).Trim();
        if (trimmed.Length == 0)
        {
            return null;
        }
        // Trailing slashes are cut first, so a base address with or without one gives the same
        // result.
        if (UrlPolicy.TryAccept(trimmed.TrimEnd('/') + "/events", out string address, out string reason))
        {
            eventsAddress = new Uri(address);
        }
        else
        {
            host.log.Warning("The analytics endpoint '" + UrlPolicy.Describe(trimmed) + "' is refused (" + reason + "); records are neither stored nor posted.", this);
        }
        return eventsAddress;
    }

    private IEnumerator FlushEventsRegularly()
    {
        // Nothing is uploaded before the install is recorded; the check repeats once per flush
        // interval.
        while (state is null || !state.IsInstallRecorded())
        {
            yield return waitFlushInterval;
        }
        // Uploading happens only while the app still has the version it was installed with. After
        // an update the routine ends for this run, matching AddUnacknowledgedEventMutator, which
        // then adds no records either.
        if (!state.TryGetInitialInstallVersion(out string installVersion) || installVersion != appVersion)
        {
            yield break;
        }
        while (true)
        {
            // Asked anew each round, so uploads resume by themselves once the network is back.
            if (EventsAddress() is not null && platform.isNetworkReachable)
            {
                yield return FlushUnacknowledgedEvents();
            }
            yield return waitFlushInterval;
        }
    }

    /// <summary>
    /// One upload pass. Only FlushEventsRegularly starts it, after checking the address and waiting
    /// for the previous pass, so the shared buffer and removal set serve one pass at a time.
    /// </summary>
    private IEnumerator FlushUnacknowledgedEvents()
    {
        isUploading = true;
        Uri address = EventsAddress()!;
        TimeSpan timeout = TimeSpan.FromSeconds(postTimeoutSeconds);
        // Only the first count entries are valid; the rest of the reused buffer may hold GUIDs of
        // an earlier pass.
        if (state!.TryGetUnacknowledgedEventGuids(eventGuidBuffer, out int count))
        {
            for (int i = 0; i < count; i++)
            {
                Guid guid = eventGuidBuffer[i];
                // The pass pauses between records, and in that time StoreInSave may have dropped
                // this one to make room, so a GUID from the buffer can have no record left.
                if (state.TryGetEventJSON(guid, out string json))
                {
                    List<KeyValuePair<string, string>>? fields = TryParseFields(json);
                    if (fields is not null)
                    {
                        Task<AnalyticsPostResult> post = poster.PostFormAsync(address, fields, timeout);
                        yield return post;
                        // The status is checked before Result, because reading the result of a
                        // faulted or cancelled task throws. A record that is not acknowledged
                        // stays in the save for a later pass.
                        if (post.Status == TaskStatus.RanToCompletion && post.Result.acknowledged)
                        {
                            eventGuidsToRemove.Add(guid);
                        }
                        else if (post.Status == TaskStatus.RanToCompletion && post.Result.refusedRedirect is { } elsewhere && !refusedRedirectLogged)
                        {
                            refusedRedirectLogged = true;
                            // GetLeftPart cuts the query and fragment, so the log shows the
                            // redirect target only up to its path.
                            host.log.Warning("The analytics endpoint redirected to '" + elsewhere.GetLeftPart(UriPartial.Path)
                                + "', which is not followed (another host, https to http, or too many redirects); records stay stored.", this);
                        }
                    }
                }
                yield return waitBetweenPosts;
            }
        }
        foreach (Guid guid in eventGuidsToRemove)
        {
            persistence.MutateState(new RemoveUnacknowledgedEventMutator(guid));
        }
        eventGuidsToRemove.Clear();
        isUploading = false;
        completedPasses++;
    }

    /// <summary>
    /// Null tells the pass to skip this record, so one unreadable text does not stop the rest of
    /// the batch.
    /// </summary>
    private List<KeyValuePair<string, string>>? TryParseFields(string json)
    {
        try
        {
            return AnalyticsRecords.ParseFields(json);
        }
        catch (JsonException error)
        {
            host.log.Warning("A stored analytics record cannot be read and is not posted: " + error.Message, this);
            return null;
        }
    }

    /// <summary>Stores a record under a new GUID, unless the save belongs to another app version.</summary>
    public readonly struct AddUnacknowledgedEventMutator : IPersistenceMutator<AnalyticsState>
    {
        public readonly string json;
        public readonly string applicationVersion;

        public AddUnacknowledgedEventMutator(string json, string applicationVersion)
        {
            this.json = json;
            this.applicationVersion = applicationVersion;
        }

        public bool TryExecute(AnalyticsState persistentState, IFailureService failureService, out bool didChangeState)
        {
            // An empty version means the install is not recorded yet and lets the record in. On a
            // mismatch the mutator reports success without a change, since leaving the record out
            // is the intended result and not a failure.
            if (!string.IsNullOrEmpty(persistentState.initialInstallVersion)
                && !string.Equals(persistentState.initialInstallVersion, applicationVersion, StringComparison.Ordinal))
            {
                didChangeState = false;
                return true;
            }
            persistentState.jsonByEventGuid[Guid.NewGuid()] = json;
            didChangeState = true;
            return true;
        }
    }

    /// <summary>
    /// Serves both ways a record leaves the save: acknowledged by the endpoint, or dropped by
    /// StoreInSave to keep within the limit.
    /// </summary>
    public readonly struct RemoveUnacknowledgedEventMutator : IPersistenceMutator<AnalyticsState>
    {
        public readonly Guid eventGuid;

        public RemoveUnacknowledgedEventMutator(Guid eventGuid) => this.eventGuid = eventGuid;

        public bool TryExecute(AnalyticsState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.jsonByEventGuid.Remove(eventGuid);
            didChangeState = true;
            return true;
        }
    }

    /// <summary>
    /// Run by LogSessionStart while no install is recorded. The version it writes is the one that
    /// uploads and newly added records are later compared with.
    /// </summary>
    public readonly struct SetInitialInstallVersionMutator : IPersistenceMutator<AnalyticsState>
    {
        public readonly string initialInstallVersion;

        public SetInitialInstallVersionMutator(string initialInstallVersion) => this.initialInstallVersion = initialInstallVersion;

        public bool TryExecute(AnalyticsState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.initialInstallVersion = initialInstallVersion;
            didChangeState = true;
            return true;
        }
    }
}
