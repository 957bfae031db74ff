/*
 * Checks when appointments become ready, what their durations read, and which calls are refused,
 * on a clock that moves only as the tests tell it. A test builds a rig with Rig(), boots it, takes
 * the service from the installed ones, schedules a wait and moves the clock. Refused calls do not
 * throw: they add a message to the rig's errors and leave the saved state as it was. The
 * persistent state is looked up by the appointment's GUID to see whether the appointment still
 * exists.
 */
using System;
using System.Linq;
using Game.Tests.Foundation;
using Lodestar.Appointment.Implementation;
using Lodestar.Appointment.Interface;
using Lodestar.Time.Implementation;
using Lodestar.Time.Interface;
using Xunit;

namespace Game.Tests.HomeBase;

/// <summary>The appointment service over the real save on a manual clock.</summary>
public sealed class AppointmentServiceTests : IDisposable
{
    /// <summary>
    /// Rigs made within one test share this folder, which is how the restart test finds its
    /// appointment again.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The cases sit around the moment of readiness: 9.9 of 10 seconds leaves 0.1, exactly 10 is
    /// ready, and 25 leaves 0 instead of -15. A zero or negative wait is ready at once.
    /// </summary>
    [Theory]
    [InlineData(10.0, 9.9, false, 0.1)]
    [InlineData(10.0, 10.0, true, 0.0)]
    [InlineData(10.0, 25.0, true, 0.0)]
    [InlineData(0.0, 0.0, true, 0.0)]
    [InlineData(-5.0, 0.0, true, 0.0)]
    public void ReadinessAndRemainingTimeFollowTheClock(double seconds, double after, bool ready, double remaining)
    {
        using FoundationRig rig = Rig().Boot();
        IAppointmentService appointments = Service(rig);
        Guid guid = appointments.ScheduleAppointment(TimeSpan.FromSeconds(seconds));

        rig.clock.Advance(TimeSpan.FromSeconds(after));

        Assert.Equal(ready, appointments.IsAppointmentReady(guid));
        Assert.Equal(TimeSpan.FromSeconds(remaining), appointments.GetRemainingWaitDuration(guid));
        // Elapsed time is not capped at the total: 25 seconds into a 10 second wait it reads 25.
        Assert.Equal(TimeSpan.FromSeconds(after), appointments.GetElapsedWaitDuration(guid));
        // The total comes back as scheduled, so a wait of -5 seconds still reads -5.
        Assert.Equal(TimeSpan.FromSeconds(seconds), appointments.GetTotalWaitDuration(guid));
    }

    [Fact]
    public void FinishingEarlyIsRefusedAndKeepsItThenFinishingWhenReadyRemovesIt()
    {
        using FoundationRig rig = Rig().Boot();
        IAppointmentService appointments = Service(rig);
        Guid guid = appointments.ScheduleAppointment(TimeSpan.FromSeconds(10));

        // No time has passed yet, so this call must be refused.
        appointments.FinishAppointment(guid);
        Assert.StartsWith(AppointmentService.FinishNotReadyMessage, Assert.Single(rig.errors));
        Assert.NotNull(rig.persistence.GetStateByGUID<IAppointmentState>(guid));

        rig.clock.Advance(TimeSpan.FromSeconds(10));
        appointments.FinishAppointment(guid);
        Assert.Null(rig.persistence.GetStateByGUID<IAppointmentState>(guid));
        // Still the one error from the early attempt, so the successful finish reported nothing.
        Assert.Single(rig.errors);
    }

    [Fact]
    public void CancellingARunningOneIsSilentAndAReadyOneIsRefused()
    {
        using FoundationRig rig = Rig().Boot();
        IAppointmentService appointments = Service(rig);
        Guid running = appointments.ScheduleAppointment(TimeSpan.FromMinutes(1));
        // A zero wait is ready without moving the clock, which lets both kinds stand side by side.
        Guid ready = appointments.ScheduleAppointment(TimeSpan.Zero);

        appointments.CancelAppointment(running);
        appointments.CancelAppointment(ready);

        Assert.Null(rig.persistence.GetStateByGUID<IAppointmentState>(running));
        Assert.NotNull(rig.persistence.GetStateByGUID<IAppointmentState>(ready));
        // The single error is the refusal of the ready one, which proves that cancelling the
        // running one was silent.
        Assert.StartsWith(AppointmentService.CancelReadyMessage, Assert.Single(rig.errors));
    }

    [Fact]
    public void AdvancingTheGameClockAnHourReadiesAHalfHourWait()
    {
        using FoundationRig rig = Rig().Boot();
        IAppointmentService appointments = Service(rig);
        Guid guid = appointments.ScheduleAppointment(TimeSpan.FromMinutes(30));

        // Moves time through the game's own time service instead of the rig's clock, so the
        // appointments must follow that service.
        Time(rig).AdvanceTime(TimeSpan.FromHours(1));

        Assert.True(appointments.IsAppointmentReady(guid));
    }

    [Fact]
    public void AClockSetBackMakesTheRemainingTimeLongerThanTheTotal()
    {
        using FoundationRig rig = Rig().Boot();
        IAppointmentService appointments = Service(rig);
        Guid guid = appointments.ScheduleAppointment(TimeSpan.FromMinutes(10));

        rig.clock.Advance(TimeSpan.FromMinutes(-5));

        // Elapsed is -5 minutes, and remaining is 10 - (-5) = 15; neither is clamped when the
        // clock stands before the start.
        Assert.Equal(TimeSpan.FromMinutes(-5), appointments.GetElapsedWaitDuration(guid));
        Assert.Equal(TimeSpan.FromMinutes(15), appointments.GetRemainingWaitDuration(guid));
    }

    [Fact]
    public void ARunningAppointmentSurvivesARestartWithItsStartTime()
    {
        Guid guid;
        using (FoundationRig first = Rig().Boot())
        {
            guid = Service(first).ScheduleAppointment(TimeSpan.FromMinutes(2));
            // Steps until no state waits to be written; disposing earlier could lose the
            // appointment that the second rig has to load.
            Assert.True(first.StepUntil(() => first.persistence.dirtyGuids.Count == 0));
        }

        using FoundationRig second = Rig();
        // Moved before booting, so the minute passes while no game runs. One minute of two remains
        // only if this rig's clock starts at the time when the first rig scheduled.
        second.clock.Advance(TimeSpan.FromMinutes(1));
        second.Boot();
        IAppointmentService appointments = Service(second);
        Assert.False(appointments.IsAppointmentReady(guid));
        Assert.Equal(TimeSpan.FromMinutes(1), appointments.GetRemainingWaitDuration(guid));

        second.clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(appointments.IsAppointmentReady(guid));
    }

    [Fact]
    public void AGuidWithoutAppointmentAnswersReadyWithZeroAndFinishOrCancelOnlyReport()
    {
        using FoundationRig rig = Rig().Boot();
        IAppointmentService appointments = Service(rig);
        Guid lost = Guid.NewGuid();

        Assert.True(appointments.IsAppointmentReady(lost));
        Assert.Equal(TimeSpan.Zero, appointments.GetRemainingWaitDuration(lost));
        Assert.Equal(TimeSpan.Zero, appointments.GetElapsedWaitDuration(lost));
        Assert.Equal(TimeSpan.Zero, appointments.GetTotalWaitDuration(lost));

        appointments.FinishAppointment(lost);
        appointments.CancelAppointment(lost);
        // Exactly two, one from finishing and one from cancelling, so the four queries above do
        // not report the missing appointment.
        Assert.Equal(2, rig.errors.Count(e => e.StartsWith(AppointmentService.MissingAppointmentMessage(lost), StringComparison.Ordinal)));
    }

    /// <summary>
    /// Returns the rig unbooted so that a caller can move the clock first. The locator names
    /// TimeService, so the appointments read their time from the service that Time() returns.
    /// </summary>
    private FoundationRig Rig() => new(folder.path, StorageKind.Json, extraServices: r =>
    {
        r.Add<TimeService>("TimeService");
        r.Add<AppointmentService>("AppointmentService", s =>
        {
            s.timeServiceLocator = new TimeServiceLocator { serviceClass = typeof(TimeService) };
            s.failureServiceLocator = r.failureLocator;
        });
    });

    /// <summary>
    /// Needs a booted rig, and Single() throws unless exactly one such service is installed.
    /// </summary>
    private static IAppointmentService Service(FoundationRig rig) => rig.registry!.installedServices.OfType<AppointmentService>().Single();

    private static ITimeService Time(FoundationRig rig) => rig.registry!.installedServices.OfType<TimeService>().Single();
}
