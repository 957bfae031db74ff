/*
 * Times waits by comparing a saved start and length with the game clock on each query, so no timer
 * runs and no ready flag is stored. ScheduleAppointment creates the state and hands out its GUID,
 * which the caller must keep to ask about the wait or end it. GetRemainingWaitDuration decides
 * readiness for the whole class: IsAppointmentReady asks it, and FinishAppointment and
 * CancelAppointment use that answer in opposite ways before destroying the state.
 */
using System;
using Engine.Content;
using Lodestar.Appointment.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Time.Interface;

namespace Lodestar.Appointment.Implementation;

/// <summary>
/// Keeps nothing of its own: every appointment lives in its saved state, so running ones survive a
/// restart with their start times. A GUID that names no appointment (a damaged save) answers as a
/// wait of zero that is ready, and finishing or cancelling it only reports, so whatever waited on
/// it is freed rather than stuck for ever.
/// </summary>
[ContentType("appointmentService")]
public sealed class AppointmentService : BasePersistenceClientService, IAppointmentService
{
    public const string FinishNotReadyMessage = "Attempted to finish an appointment that is not ready.";
    public const string CancelReadyMessage = "Attempted to cancel an appointment that is ready to be finished.";

    public TimeServiceLocator? timeServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    public static string MissingAppointmentMessage(Guid guid) => "No appointment is saved under " + guid.ToString("D") + "; it counts as ready.";

    public Guid ScheduleAppointment(TimeSpan durationToWaitFromNow)
    {
        // The new state supplies the GUID, so it has to exist before the mutator, which is
        // addressed by that GUID, can fill in the start and length.
        IAppointmentState state = persistence.CreateState<AppointmentState, IAppointmentState>();
        Guid guid = state.GetGuid();
        persistence.MutateState(new ScheduleAppointmentMutator(guid, Now(), durationToWaitFromNow));
        return guid;
    }

    public void FinishAppointment(Guid appointmentGuid)
    {
        // Has to come before the readiness test, which answers true for a missing appointment and
        // would let the call go on to destroy a state that is not there.
        if (State(appointmentGuid) is null)
        {
            Fail(MissingAppointmentMessage(appointmentGuid));
            return;
        }
        if (!IsAppointmentReady(appointmentGuid))
        {
            Fail(FinishNotReadyMessage);
            return;
        }
        persistence.DestroyState(appointmentGuid);
    }

    public void CancelAppointment(Guid appointmentGuid)
    {
        if (State(appointmentGuid) is null)
        {
            Fail(MissingAppointmentMessage(appointmentGuid));
            return;
        }
        // A wait that has run out can no longer be cancelled; it stays saved until
        // FinishAppointment removes it.
        if (IsAppointmentReady(appointmentGuid))
        {
            Fail(CancelReadyMessage);
            return;
        }
        persistence.DestroyState(appointmentGuid);
    }

    public TimeSpan GetTotalWaitDuration(Guid appointmentGuid) => State(appointmentGuid)?.GetWaitDuration() ?? TimeSpan.Zero;

    /// <summary>
    /// Keeps growing after the wait is over: 15 minutes into a 10 minute wait it answers 15.
    /// </summary>
    public TimeSpan GetElapsedWaitDuration(Guid appointmentGuid) =>
        State(appointmentGuid) is { } state ? Now() - state.GetWaitStartTime() : TimeSpan.Zero;

    public TimeSpan GetRemainingWaitDuration(Guid appointmentGuid)
    {
        if (State(appointmentGuid) is not { } state)
        {
            return TimeSpan.Zero;
        }
        // For a wait of 10 minutes, 4 elapsed leave 6, and exactly 10 leave zero, so it is ready
        // on the boundary. A clock set back 2 minutes before the start gives an elapsed time of -2
        // and 12 remaining.
        TimeSpan total = state.GetWaitDuration();
        TimeSpan elapsed = Now() - state.GetWaitStartTime();
        return elapsed < total ? total - elapsed : TimeSpan.Zero;
    }

    /// <summary>
    /// The exact comparison works because the remaining time is cut off at zero and never goes
    /// negative.
    /// </summary>
    public bool IsAppointmentReady(Guid appointmentGuid) => GetRemainingWaitDuration(appointmentGuid) == TimeSpan.Zero;

    /// <summary>
    /// Nothing to set up here or after a load: appointments are created on demand and read from
    /// persistence at each query.
    /// </summary>
    protected override void InitializeForNewPlayer()
    {
    }

    protected override void InitializeAfterPersistenceLoad()
    {
    }

    /// <summary>
    /// The empty GUID stands for no appointment and is answered without asking persistence.
    /// </summary>
    private IAppointmentState? State(Guid appointmentGuid) =>
        appointmentGuid == Guid.Empty ? null : persistence.GetStateByGUID<IAppointmentState>(appointmentGuid);

    private DateTime Now() =>
        UnsetField.Require(this, timeServiceLocator, "AppointmentService has no time service locator.").Get().Now();

    private void Fail(string message) =>
        UnsetField.Require(this, failureServiceLocator, "AppointmentService has no failure service locator.").Get()
            .Fail(message, sceneObject, false, false, false);

    /// <summary>Writes the start and the length of a new appointment.</summary>
    public readonly struct ScheduleAppointmentMutator(Guid appointmentStateGuid, DateTime startTimestamp, TimeSpan waitDuration)
        : IGuidIndexedPersistenceMutator<AppointmentState>
    {
        public Guid appointmentStateGuid { get; } = appointmentStateGuid;

        public DateTime startTimestamp { get; } = startTimestamp;

        public TimeSpan waitDuration { get; } = waitDuration;

        public Guid GetPersistenceStateGuid() => appointmentStateGuid;

        /// <summary>
        /// Start and length are written together, because readiness is worked out from the pair.
        /// </summary>
        public bool TryExecute(AppointmentState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.waitStartTime = startTimestamp;
            persistentState.waitDuration = waitDuration;
            didChangeState = true;
            return true;
        }
    }
}

/// <summary>One appointment: a start on the game clock (UTC) and a length.</summary>
[SavedType("AppointmentState")]
public sealed class AppointmentState : PersistentState, IAppointmentState
{
    /// <summary>
    /// Must come from the same clock that Now() reads, or the elapsed time means nothing.
    /// </summary>
    public DateTime waitStartTime;

    public TimeSpan waitDuration;

    public DateTime GetWaitStartTime() => waitStartTime;

    public TimeSpan GetWaitDuration() => waitDuration;
}
