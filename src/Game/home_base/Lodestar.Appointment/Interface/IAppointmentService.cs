using System;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Appointment.Interface;

/// <summary>
/// Saved waits on the game clock, each addressed by the GUID of its state. Readiness is worked out
/// from the clock on every query; nothing fires when an appointment becomes ready, its owner notices.
/// </summary>
public interface IAppointmentService : IService
{
    /// <summary>Records a wait starting now; the GUID addresses it from then on.</summary>
    Guid ScheduleAppointment(TimeSpan durationToWaitFromNow);

    /// <summary>Removes a ready appointment; one still running is reported and kept.</summary>
    void FinishAppointment(Guid appointmentGuid);

    /// <summary>Removes a running appointment; a ready one is reported and kept.</summary>
    void CancelAppointment(Guid appointmentGuid);

    TimeSpan GetTotalWaitDuration(Guid appointmentGuid);

    /// <summary>How long the wait has run: the clock minus the start, not clamped (negative when the clock went back).</summary>
    TimeSpan GetElapsedWaitDuration(Guid appointmentGuid);

    /// <summary>The total minus the elapsed time while that is positive; zero from then on.</summary>
    TimeSpan GetRemainingWaitDuration(Guid appointmentGuid);

    bool IsAppointmentReady(Guid appointmentGuid);
}

/// <summary>One saved wait: its start on the game clock and its length.</summary>
public interface IAppointmentState : IPersistentReadState
{
    DateTime GetWaitStartTime();

    TimeSpan GetWaitDuration();
}

[ContentType("appointmentServiceLocator")]
public sealed class AppointmentServiceLocator : ServiceLocator<IAppointmentService>
{
}
