using System;
using Engine.Content;
using Lodestar.Analytics.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;

namespace Lodestar.Session.Implementation;

[SavedType("SessionState")]
public sealed class SessionState : PersistentState, ISessionState
{
    /// <summary>Sessions begun by this player; the first session is number 1.</summary>
    public int session;

    public int GetSession() => session;
}

/// <summary>Begins a session when the game starts and on every return from the background; ends it on going to the background or quitting.</summary>
[ContentType("sessionService")]
public sealed class SessionService : BasePersistenceClientService, ISessionService
{
    public AnalyticsServiceLocator? analyticsServiceLocator;

    private ISessionState? state;
    private bool isTrackingSessions;
    private bool isBackgrounded;
    private long sessionStartTimeInSecondsSinceEpoch;
    private bool isCountAtMaximumReported;

    public bool isTracking => isTrackingSessions;

    public bool isInBackground => isBackgrounded;

    /// <summary>Starts the run's first session; once tracking, a further call does nothing (a developer scene's boot and the scene may both ask).</summary>
    public void BeginTrackingSessions()
    {
        if (isTrackingSessions)
        {
            return;
        }
        isTrackingSessions = true;
        StartSession();
    }

    /// <summary>0 before the load has given the state.</summary>
    public int GetSessionNumber() => state?.GetSession() ?? 0;

    protected override void InitializeForNewPlayer() => state = persistence.CreateSingletonState<SessionState, ISessionState>();

    protected override void InitializeAfterPersistenceLoad() => state = persistence.GetSingletonState<ISessionState>();

    protected override void OnAppPause(bool paused) => HandlePauseNotice(paused);

    /// <summary>The engine's pause notice: true when the app goes to the background.</summary>
    internal void HandlePauseNotice(bool paused)
    {
        if (!isTrackingSessions || paused == isBackgrounded)
        {
            return;
        }
        isBackgrounded = paused;
        if (paused)
        {
            EndSession();
        }
        else
        {
            StartSession();
        }
    }

    protected override void OnAppQuit()
    {
        if (isTrackingSessions && !isBackgrounded)
        {
            EndSession();
        }
    }

    private void StartSession()
    {
        if (state?.GetSession() == int.MaxValue)
        {
            if (!isCountAtMaximumReported)
            {
                isCountAtMaximumReported = true;
                host.log.Warning("The session count 'session' of save file '" + persistence.saveStateFileName + "' is at its largest, "
                    + int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", and stays there.", this);
            }
        }
        else
        {
            persistence.MutateState(new IncrementSessionMutator());
        }
        sessionStartTimeInSecondsSinceEpoch = UnixSecondsNow();
        Analytics()?.LogSessionStart(GetSessionNumber(), sessionStartTimeInSecondsSinceEpoch);
    }

    private void EndSession()
    {
        long end = UnixSecondsNow();
        Analytics()?.LogSessionEnd(GetSessionNumber(), end, end - sessionStartTimeInSecondsSinceEpoch);
    }

    private IAnalyticsService? Analytics() => analyticsServiceLocator?.Get();

    private long UnixSecondsNow() => new DateTimeOffset(DateTime.SpecifyKind(host.clock.utcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>Adds one to the session counter, which stops at its largest value.</summary>
    public readonly struct IncrementSessionMutator : IPersistenceMutator<SessionState>
    {
        public bool TryExecute(SessionState persistentState, IFailureService failureService, out bool didChangeState)
        {
            // a counter read from a save: at its largest it stays there (the service tells it)
            didChangeState = persistentState.session < int.MaxValue;
            if (didChangeState)
            {
                persistentState.session++;
            }
            return true;
        }
    }
}
