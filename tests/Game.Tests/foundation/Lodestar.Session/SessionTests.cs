/*
 * Tests when a session starts, when it ends and which number it gets. The tests move the rig's
 * clock and send pause, return and shutdown through the host or straight to the session service.
 * They then read the outcome from the stored analytics records, which SessionActions shortens to
 * texts such as "start 2" or "end 1 30", the last number being the duration in seconds.
 */
using System;
using System.Linq;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class SessionTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_first_session_is_one_and_a_return_from_the_background_starts_the_next()
    {
        using FoundationRig rig = new FoundationRig(folder.path).Boot();
        Assert.Equal(1, rig.sessions.GetSessionNumber());

        // Session 1 runs for these 30 seconds and ends at the pause. The 600 seconds in the
        // background count towards no session, hence "end 1 30".
        rig.clock.Advance(TimeSpan.FromSeconds(30));
        rig.host.SetPaused(true);
        rig.clock.Advance(TimeSpan.FromSeconds(600));
        rig.host.SetPaused(false);
        // Makes the last stored record one that was logged after the return, so that its session
        // id can be checked below.
        rig.analytics.LogCustomEvent("probe", null);

        Assert.Equal(2, rig.sessions.GetSessionNumber());
        Assert.Equal(new[] { "start 1", "end 1 30", "start 2" }, SessionActions(rig));
        // The events are JSON kept as text inside the record's own JSON, so their quotes are
        // stored with a backslash in front.
        Assert.Contains("\\\"session_id\\\":2,\\\"event_type\\\"", PersistenceCoreTests.StoredRecords(rig)[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Repeated_notices_count_once_and_notices_before_tracking_record_nothing()
    {
        using FoundationRig rig = new FoundationRig(folder.path).Boot(startSession: false);
        // Tracking has not begun, so this pair must leave the service out of the background and
        // the session number at 0.
        rig.sessions.HandlePauseNotice(true);
        rig.sessions.HandlePauseNotice(false);
        Assert.False(rig.sessions.isInBackground);
        Assert.Equal(0, rig.sessions.GetSessionNumber());

        rig.sessions.BeginTrackingSessions();
        rig.sessions.HandlePauseNotice(true);
        rig.sessions.HandlePauseNotice(true);
        rig.sessions.HandlePauseNotice(false);
        rig.sessions.HandlePauseNotice(false);

        // The clock stands still throughout, so session 1 lasts 0 seconds. The second pause and
        // the second return add nothing.
        Assert.Equal(new[] { "start 1", "end 1 0", "start 2" }, SessionActions(rig));
    }

    /// <summary>A developer scene's boot and the scene may both begin tracking: the run still has one first session.</summary>
    [Fact]
    public void Beginning_to_track_again_starts_no_second_session()
    {
        using FoundationRig rig = new FoundationRig(folder.path).Boot();
        // Boot has already begun the tracking, so both of these calls are repeats.
        rig.sessions.BeginTrackingSessions();
        rig.sessions.BeginTrackingSessions();

        Assert.Equal(1, rig.sessions.GetSessionNumber());
        Assert.Equal(new[] { "start 1" }, SessionActions(rig));
    }

    [Fact]
    public void A_quit_ends_the_session_once_and_not_from_the_background()
    {
        using (FoundationRig foreground = new FoundationRig(folder.path).Boot())
        {
            // The state object is fetched before the shutdown and read directly afterwards, so the
            // check does not depend on what the service still holds by then.
            Lodestar.Analytics.Implementation.AnalyticsState state = (Lodestar.Analytics.Implementation.AnalyticsState)foreground.analytics.analyticsState!;
            foreground.host.Shutdown();
            Assert.Equal(new[] { "start 1", "end 1 0" }, SessionActions(state.jsonByEventGuid.Values.ToArray()));
        }
        using TempFolder other = new();
        using FoundationRig background = new FoundationRig(other.path).Boot();
        Lodestar.Analytics.Implementation.AnalyticsState kept = (Lodestar.Analytics.Implementation.AnalyticsState)background.analytics.analyticsState!;
        // The pause already ends session 1, so the shutdown that follows must not record a second
        // end.
        background.host.SetPaused(true);
        background.host.Shutdown();
        Assert.Equal(new[] { "start 1", "end 1 0" }, SessionActions(kept.jsonByEventGuid.Values.ToArray()));
    }

    [Fact]
    public void A_clock_set_back_during_a_session_gives_a_negative_duration()
    {
        using FoundationRig rig = new FoundationRig(folder.path).Boot();
        // Two minutes back give a duration of -120 seconds, which is recorded as it is and not
        // raised to zero.
        rig.clock.Advance(TimeSpan.FromMinutes(-2));
        rig.host.SetPaused(true);
        Assert.Equal("end 1 -120", SessionActions(rig).Last());
    }

    [Fact]
    public void The_session_counter_is_saved_with_the_player()
    {
        using (FoundationRig first = new FoundationRig(folder.path).Boot())
        {
            // The pause and return take the counter from 1 to 2. The second boot reads that number
            // and starts session 3.
            first.host.SetPaused(true);
            first.host.SetPaused(false);
            // Lets the host run so that the new count is saved before the rig is disposed.
            first.Step(2);
        }
        using FoundationRig second = new FoundationRig(folder.path).Boot();
        Assert.Equal(3, second.sessions.GetSessionNumber());
    }

    /// <summary>"start n" and "end n duration" for every stored session action, in order.</summary>
    private static string[] SessionActions(FoundationRig rig) => SessionActions(PersistenceCoreTests.StoredRecords(rig));

    /// <summary>
    /// Skips records that do not mention session actions and keeps the rest in the order given.
    /// Only the first event of a record is read, so further events in the same record would not
    /// show up here.
    /// </summary>
    private static string[] SessionActions(string[] records) =>
        records
            .Where(r => r.Contains("session_actions", StringComparison.Ordinal))
            .Select(r =>
            {
                // The "events" field holds a JSON array as text, which has to be parsed a second
                // time. Single throws if a record has no such field or has two.
                string events = Lodestar.Analytics.Implementation.AnalyticsRecords.ParseFields(r).Single(f => f.Key == "events").Value;
                using System.Text.Json.JsonDocument document = System.Text.Json.JsonDocument.Parse(events);
                System.Text.Json.JsonElement data = document.RootElement[0].GetProperty("event_data");
                string action = data.GetProperty("action").GetString()!;
                string id = data.GetProperty("id").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);
                // The duration is read only when the action is not a start. The invariant culture
                // keeps digits and minus sign the same on every machine.
                return action == "start" ? "start " + id : "end " + id + " " + data.GetProperty("duration").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);
            })
            .ToArray();
}
