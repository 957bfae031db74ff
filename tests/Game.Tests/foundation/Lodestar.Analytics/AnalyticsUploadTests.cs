/*
 * Checks how stored records are uploaded, from the batching of passes to redirects and refused
 * endpoints. Boot starts a FoundationRig with a chosen poster, and StepUntil then runs the game
 * until enough passes are complete. FakePoster answers at once in memory for tests about passes
 * and storage, while HttpAnalyticsPoster with LocalHttpServer covers the real transport. The main
 * measure is Stored, the count of records not yet acknowledged, which must fall after a successful
 * post and not otherwise.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Lodestar.Analytics.Implementation;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class AnalyticsUploadTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Passes_post_ten_records_each_and_remove_the_acknowledged_ones_when_the_pass_ends()
    {
        FakePoster poster = new();
        using FoundationRig rig = Boot(poster, "http://collector.test");
        for (int i = 0; i < 20; i++)
        {
            rig.analytics.LogCustomEvent("tick", new KeyValuePair<string, object>[] { new("n", i) });
        }
        // Booting stores 5 records, and the 20 ticks come on top.
        Assert.Equal(25, Stored(rig));

        Assert.True(rig.StepUntil(() => poster.posts.Count == 10));
        // All ten posts of the pass were accepted, but the records leave the store when the pass
        // ends, not one by one.
        Assert.Equal(25, Stored(rig));
        Assert.True(rig.StepUntil(() => rig.analytics.completedPasses == 1));
        Assert.Equal(15, Stored(rig));
        // The 25 records take passes of 10, 10 and 5.
        Assert.True(rig.StepUntil(() => rig.analytics.completedPasses == 3));
        Assert.Equal(0, Stored(rig));
        Assert.Equal(25, poster.posts.Count);
        // No record was posted twice, so acknowledged records were gone before the next pass chose
        // its ten.
        Assert.Equal(25, poster.posts.Distinct().Count());
        Assert.All(poster.addresses, a => Assert.Equal("http://collector.test/events", a));
    }

    [Fact]
    public void A_refused_record_stays_and_is_offered_again_in_the_next_pass()
    {
        FakePoster poster = new() { refuse = json => json.Contains("keep-me", StringComparison.Ordinal) };
        using FoundationRig rig = Boot(poster, "http://collector.test");
        rig.analytics.LogCustomEvent("keep-me", null);

        // The first pass posts the 5 boot records and keep-me; the second has just the refused one
        // left to offer.
        Assert.True(rig.StepUntil(() => rig.analytics.completedPasses == 2));

        Assert.Equal(1, Stored(rig));
        Assert.Equal(2, poster.posts.Count(p => p.Contains("keep-me", StringComparison.Ordinal)));
    }

    [Fact]
    public void While_the_network_is_unreachable_no_pass_runs()
    {
        FakePoster poster = new();
        using FoundationRig rig = Boot(poster, "http://collector.test");
        rig.platform.isNetworkReachable = false;
        rig.Step(500);
        Assert.Empty(poster.posts);
        rig.platform.isNetworkReachable = true;
        // The records waited through the outage and go out once the network is back, without a
        // restart.
        Assert.True(rig.StepUntil(() => Stored(rig) == 0));
    }

    /// <summary>
    /// Status -1 means no server at all, and 0 a server that takes the request and stays silent.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(500)]
    [InlineData(-1)]
    [InlineData(0)]
    public void Records_are_posted_as_forms_to_a_real_server_and_stay_stored_unless_it_answers_success(int status)
    {
        using LocalHttpServer? server = status < 0 ? null : new LocalHttpServer(status);
        string address = server?.address ?? "http://127.0.0.1:" + LocalHttpServer.ClosedPort();
        // a server that never answers is given up on after a short time-out; the others get the shipped 30 s
        using FoundationRig rig = Boot(HttpAnalyticsPoster.shared, address, postTimeoutSeconds: status == 0 ? 0.5f : 30f);
        string[] records = PersistenceCoreTests.StoredRecords(rig);

        // The pass runs over real sockets, so the limit is given in real seconds. Waiting for a
        // received request too makes sure the server has something to check.
        Assert.True(rig.StepUntil(() => rig.analytics.completedPasses >= 1 && (server is null || !server.received.IsEmpty), realSeconds: 60));

        // A 500, a time-out and a refused connection all count alike: nothing is removed.
        Assert.Equal(status == 200 ? 0 : records.Length, Stored(rig));
        if (server is null || status == 0)
        {
            return;
        }
        Assert.Equal(records.Length, server.received.Count);
        Assert.All(server.received, r => Assert.Equal("/events", r.path));
        Dictionary<string, string> sessionForm = server.received.Select(r => r.form).First(f => f.ContainsKey("session_data"));
        List<KeyValuePair<string, string>> sessionRecord = AnalyticsRecords.ParseFields(records.Single(r => r.Contains("session_data", StringComparison.Ordinal)));
        // Keys and values are compared as sequences, so the form must keep the record's field
        // order as well as its content.
        Assert.Equal(sessionRecord.Select(f => f.Key), sessionForm.Keys);
        Assert.Equal(sessionRecord.Select(f => f.Value), sessionForm.Values);
        Assert.Equal("""{"session_id":1,"start":1772366400,"client_ver":100,"hw_ver":"Desktop","totalMemoryInMB":16384}""", sessionForm["session_data"]);
    }

    [Fact]
    public void Records_of_a_save_of_another_version_are_neither_stored_nor_uploaded()
    {
        using LocalHttpServer server = new(200);
        using FoundationRig rig = new(folder.path, server: server.address);
        rig.Install();
        rig.analytics.poster = HttpAnalyticsPoster.shared;
        rig.persistence.Load();
        AnalyticsState state = (AnalyticsState)rig.analytics.analyticsState!;
        // The rig's app version is 0.1.0, so this makes the loaded save one of another version. It
        // has to come after Load, which provides the state.
        state.initialInstallVersion = "0.0.1";
        int before = Stored(rig);

        rig.analytics.LogCustomEvent("late", null);
        // The condition is never true, so this just runs the game for 2.5 seconds to give a pass
        // time to happen.
        rig.StepUntil(() => false, realSeconds: 2.5);

        Assert.Equal(before, Stored(rig));
        Assert.Empty(server.received);
    }

    [Theory]
    [InlineData("http://collector .test", "the address contains a space (U+0020) at position 17")]
    [InlineData("ftp://collector.test", "the scheme 'ftp' is not http or https")]
    [InlineData("collector.test", "the address is not absolute")]
    public void A_refused_endpoint_is_logged_with_the_real_reason(string endpoint, string reason)
    {
        FakePoster poster = new();
        using FoundationRig rig = new(folder.path, server: endpoint);
        rig.Install();
        rig.analytics.poster = poster;
        rig.persistence.Load();
        rig.sessions.BeginTrackingSessions();
        rig.Step(100);

        // One warning covers the install, the session start and all the steps. The space is shown
        // as a question mark in the quoted address.
        Assert.Equal(new[] { "The analytics endpoint '" + endpoint.Replace(' ', '?') + "' is refused (" + reason + "); records are neither stored nor posted." }, rig.warnings);
        Assert.Empty(poster.posts);
    }

    public enum Redirect
    {
        SameHostThreeTimes,
        SameHostFourTimes,
        OtherHost,
        NoLocation,
    }

    /// <summary>
    /// The server sends /events to /events/1 by a relative address, then on to /events/2 and
    /// /events/3 by absolute ones. The first case succeeds at /events/3, the third hop; the second
    /// would need /events/4, a fourth hop. The other host's /elsewhere answers 200, so wrongly
    /// following it would show up as an acknowledged record.
    /// </summary>
    [Theory]
    [InlineData(Redirect.SameHostThreeTimes, true)]
    [InlineData(Redirect.SameHostFourTimes, false)]
    [InlineData(Redirect.OtherHost, false)]
    [InlineData(Redirect.NoLocation, false)]
    public void A_redirect_on_the_same_host_is_followed_up_to_three_times_and_any_other_is_a_failed_post(Redirect redirect, bool acknowledged)
    {
        using LocalHttpServer server = new((self, path) => (redirect, path) switch
        {
            (Redirect.OtherHost, "/events") => (307, "http://localhost:" + self.port + "/elsewhere"),
            (Redirect.NoLocation, _) => (302, null),
            (Redirect.SameHostThreeTimes, "/events/3") or (Redirect.SameHostFourTimes, "/events/4") => (200, null),
            (_, "/events") => (301, "/events/1"),
            (_, "/elsewhere") => (200, null),
            _ => (308, self.address + "/events/" + (int.Parse(path[^1..], System.Globalization.CultureInfo.InvariantCulture) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
        });
        using FoundationRig rig = Boot(HttpAnalyticsPoster.shared, server.address);
        int records = Stored(rig);

        Assert.True(rig.StepUntil(() => rig.analytics.completedPasses >= 1, realSeconds: 60));

        Assert.Equal(acknowledged ? 0 : records, Stored(rig));
        Assert.DoesNotContain(server.received, r => r.path == "/elsewhere");
        // The form must be sent again on each hop, including after a 301, where many HTTP clients
        // change a POST into a GET without a body.
        Assert.All(server.received, r => Assert.Contains("player_id", r.form.Keys));
        if (acknowledged)
        {
            Assert.Empty(rig.warnings);
        }
        else if (redirect != Redirect.NoLocation)
        {
            // The warning names the target that was not followed: the other host's address, or the
            // fourth hop.
            string expected = redirect == Redirect.OtherHost ? "http://localhost:" + server.port + "/elsewhere" : server.address + "/events/4";
            Assert.Equal(new[] { "The analytics endpoint redirected to '" + expected + "', which is not followed (another host, https to http, or too many redirects); records stay stored." }, rig.warnings);
        }
    }

    /// <summary>
    /// The host must be equal, ignoring case; port and path may differ. Going from http to https is
    /// allowed but not back, and an address with user information is refused.
    /// </summary>
    [Theory]
    [InlineData("http://a.example/events", "https://a.example/events", true)]
    [InlineData("http://a.example/events", "http://a.example:8080/x", true)]
    [InlineData("https://a.example/events", "https://A.EXAMPLE/v2/events", true)]
    [InlineData("https://a.example/events", "http://a.example/events", false)]
    [InlineData("https://a.example/events", "https://b.example/events", false)]
    [InlineData("https://a.example/events", "https://a.example.b.example/events", false)]
    [InlineData("https://a.example/events", "https://user@a.example/events", false)]
    [InlineData("https://a.example/events", "ftp://a.example/events", false)]
    public void Redirects_stay_on_the_host_and_never_leave_https(string from, string to, bool follows) =>
        Assert.Equal(follows, HttpAnalyticsPoster.MayFollow(new Uri(from), new Uri(to)));

    /// <summary>
    /// The state exists once the save is loaded, so this must not be called before Load.
    /// </summary>
    private static int Stored(FoundationRig rig) => rig.analytics.analyticsState!.GetUnacknowledgedEventCount();

    /// <summary>
    /// The poster and time-out are set after Install, which sets up the services, and before Load,
    /// so the first pass already uses them. The caller disposes the rig.
    /// </summary>
    private FoundationRig Boot(IAnalyticsPoster poster, string server, float postTimeoutSeconds = 30f)
    {
        FoundationRig rig = new(folder.path, server: server);
        rig.Install();
        rig.analytics.poster = poster;
        rig.analytics.postTimeoutSeconds = postTimeoutSeconds;
        rig.persistence.Load();
        rig.sessions.BeginTrackingSessions();
        return rig;
    }

    private sealed class FakePoster : IAnalyticsPoster
    {
        public readonly List<string> posts = new();
        public readonly List<string> addresses = new();
        public Func<string, bool> refuse = _ => false;

        public Task<AnalyticsPostResult> PostFormAsync(Uri address, IReadOnlyList<KeyValuePair<string, string>> fields, TimeSpan timeout)
        {
            string text = string.Join("&", fields.Select(f => f.Key + "=" + f.Value));
            // Noted before the answer is chosen, so refused posts are counted too.
            posts.Add(text);
            addresses.Add(address.ToString());
            return Task.FromResult(new AnalyticsPostResult(!refuse(text)));
        }
    }
}
