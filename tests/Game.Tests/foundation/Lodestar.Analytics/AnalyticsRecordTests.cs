/*
 * Checks which analytics records get stored, in what order and with what exact text. FoundationRig
 * supplies the game over a temporary folder: Install sets the services up, Load reads the save,
 * and BeginTrackingSessions opens a session, while Boot readies a rig in one call for tests that
 * need no step in between. Tests then log events or failures and read the stored records back as
 * JSON strings. AnalyticsRecords' own version, device name and field parsing are checked directly.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Lodestar.Analytics.Implementation;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class AnalyticsRecordTests : IDisposable
{
    private const long Now = 1772366400;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_new_players_first_session_stores_its_records_in_order_byte_for_byte()
    {
        using FoundationRig rig = new(folder.path);
        rig.Install();
        // Raised before the save is loaded, so it cannot be stored yet. It is kept back and turns
        // up after the install event, under session 0 because no session had begun.
        rig.failure.Fail("Too early", null, false, false, false);
        rig.persistence.Load();
        rig.sessions.BeginTrackingSessions();

        // The order is user data, identifiers, install event, the early error, then the two
        // session records. The payloads are JSON inside a JSON string, hence the escaped quotes,
        // and version 0.1.0 becomes client_ver 100.
        string[] expected =
        {
            """{"new_user_data":"{\"dev_name\":\"Desktop\",\"dev_ver\":\"Desktop\",\"os_version\":\"ios\",\"hw_udid\":\"\"}","game":"lodestar_dev","player_id":"install-1","os_name":"ios"}""",
            """{"game":"lodestar_dev","player_id":"install-1","os_name":"ios","player_identifiers_data":"{\"asid\":\"\"}"}""",
            """{"game":"lodestar_dev","player_id":"install-1","os_name":"ios","events":"[{\"session_id\":1,\"event_type\":\"custom\",\"ts\":1772366400,\"event_data\":{\"type\":\"installs\",\"session_id\":1,\"version\":\"0.1.0\"}}]"}""",
            """{"game":"lodestar_dev","player_id":"install-1","os_name":"ios","events":"[{\"session_id\":0,\"event_type\":\"custom\",\"ts\":1772366400,\"event_data\":{\"type\":\"error\",\"session_id\":0,\"description\":\"Too early\"}}]"}""",
            """{"game":"lodestar_dev","player_id":"install-1","os_name":"ios","session_data":"{\"session_id\":1,\"start\":1772366400,\"client_ver\":100,\"hw_ver\":\"Desktop\",\"totalMemoryInMB\":16384}"}""",
            """{"game":"lodestar_dev","player_id":"install-1","os_name":"ios","events":"[{\"session_id\":1,\"event_type\":\"custom\",\"ts\":1772366400,\"event_data\":{\"type\":\"session_actions\",\"session_id\":1,\"id\":1,\"action\":\"start\",\"timestamp\":1772366400,\"duration\":0}}]"}""",
        };
        // Whole strings are compared, so a change in field order or escaping fails here as well as
        // a changed value.
        Assert.Equal(expected, PersistenceCoreTests.StoredRecords(rig));
        Assert.Equal("0.1.0", PersistenceCoreTests.InstallVersion(rig));
    }

    [Fact]
    public void Custom_records_keep_their_own_type_and_session_and_write_values_by_kind()
    {
        using FoundationRig rig = new FoundationRig(folder.path).Boot();
        // Moves the time stamps from 1772366400 to 1772366490 and gives the session a duration of
        // 90.
        rig.clock.Advance(TimeSpan.FromSeconds(90));
        // Booting has already stored records, so the count is taken to skip them later.
        int before = PersistenceCoreTests.StoredRecords(rig).Length;

        // The caller's type and session_id clash with the record's own fields and are dropped,
        // while the other pairs keep their order.
        rig.analytics.LogCustomEvent("merge_level_actions", new KeyValuePair<string, object>[]
        {
            new("type", "spoofed"),
            new("action", "merge \"big\" <3>"),
            new("session_id", 99),
            new("count", 3),
            new("total", 5_000_000_000L),
        });
        // Pausing the host ends the session, which adds the second record checked below.
        rig.host.SetPaused(true);

        string[] added = PersistenceCoreTests.StoredRecords(rig).Skip(before).ToArray();
        // Text is quoted and escaped once per JSON level, angle brackets stay as they are, and int
        // and long values are written as bare numbers.
        Assert.Equal(
            """{"game":"lodestar_dev","player_id":"install-1","os_name":"ios","events":"[{\"session_id\":1,\"event_type\":\"custom\",\"ts\":1772366490,\"event_data\":{\"type\":\"merge_level_actions\",\"session_id\":1,\"action\":\"merge \\\"big\\\" <3>\",\"count\":3,\"total\":5000000000}}]"}""",
            added[0]);
        Assert.Equal(
            """{"game":"lodestar_dev","player_id":"install-1","os_name":"ios","events":"[{\"session_id\":1,\"event_type\":\"custom\",\"ts\":1772366490,\"event_data\":{\"type\":\"session_actions\",\"session_id\":1,\"id\":1,\"action\":\"end\",\"timestamp\":1772366490,\"duration\":90}}]"}""",
            added[1]);
    }

    [Fact]
    public void An_error_text_is_recorded_once_per_run_and_a_notification_makes_no_record()
    {
        using FoundationRig rig = new FoundationRig(folder.path).Boot();
        int before = PersistenceCoreTests.StoredRecords(rig).Length;

        rig.failure.Fail("Broken pipe", null, false, false, false);
        // Same text with another last flag: it is written to the errors again but makes no second
        // record, so the text alone decides what counts as a repeat.
        rig.failure.Fail("Broken pipe", null, false, false, true);
        rig.failure.Fail("Other fault", null, false, false, false);
        rig.failure.Fail("Shown to the player", null, false, true, false);

        string[] added = PersistenceCoreTests.StoredRecords(rig).Skip(before).ToArray();
        Assert.Equal(2, added.Length);
        Assert.Contains("Broken pipe", added[0], StringComparison.Ordinal);
        Assert.Contains("Other fault", added[1], StringComparison.Ordinal);
        // Both reports reach the error output, because the limit of one per run applies to records
        // and not to the log.
        Assert.Equal(2, rig.errors.Count(e => e == "Broken pipe\n"));
        Assert.Contains("Shown to the player\n", rig.errors);
    }

    [Fact]
    public void Fail_writes_the_lineage_of_a_scene_object_up_to_its_root()
    {
        using FoundationRig rig = new FoundationRig(folder.path).Boot();
        Engine.Scenes.SceneObject a = new("A");
        Engine.Scenes.SceneObject b = new("B");
        Engine.Scenes.SceneObject c = new("C");
        b.SetParent(a);
        c.SetParent(b);

        rig.failure.Fail("Lost", c, false, false, false);
        rig.failure.Fail("Lost again", c.AddComponent<LateProbe>(), false, false, false);

        Assert.Contains("Lost\n\nFrom object: C <-- B <-- A\n", rig.errors);
        // For a component just the object it sits on is named, without the parents that a scene
        // object gets.
        Assert.Contains("Lost again\n\nFrom object: C\n", rig.errors);
    }

    [Fact]
    public void On_android_the_install_records_wait_for_the_advertising_identifier()
    {
        using FoundationRig rig = new(folder.path);
        rig.platform.isAndroid = true;
        Action<string>? deliver = null;
        rig.Install();
        // Keeps the callback instead of calling it, so the identifier stays outstanding until the
        // test delivers it. It is set before Load and the session start so that the request
        // reaches it.
        rig.analytics.requestAdvertisingIdentifier = callback => deliver = callback;
        rig.persistence.Load();
        rig.sessions.BeginTrackingSessions();

        // Session records do not wait for the identifier; the install records are the ones held
        // back.
        Assert.Equal(new[] { "session_data", "events" }, PersistenceCoreTests.StoredRecords(rig).Select(PayloadField));
        deliver!("ad-42");

        string[] records = PersistenceCoreTests.StoredRecords(rig);
        // Delivery adds the three held records behind those already stored, so on Android the
        // install event follows the session start.
        Assert.Equal(new[] { "session_data", "events", "new_user_data", "player_identifiers_data", "events" }, records.Select(PayloadField));
        Assert.Contains("""\"os_version\":\"android\",\"hw_udid\":\"ad-42""", records[2], StringComparison.Ordinal);
        Assert.Contains("""{\"asid\":\"ad-42\"}""", records[3], StringComparison.Ordinal);
        Assert.Contains("\"os_name\":\"android\"", records[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Without_an_endpoint_nothing_is_stored_but_the_install_is_recorded()
    {
        using FoundationRig rig = new FoundationRig(folder.path, server: "").Boot();
        rig.analytics.LogCustomEvent("tool_empty", null);
        rig.failure.Fail("nobody hears", null, false, false, false);

        Assert.Empty(PersistenceCoreTests.StoredRecords(rig));
        // The events kept back before the install are cleared too, so they do not pile up when
        // nothing can be sent.
        Assert.Empty(rig.analytics.preInstallEvents);
        Assert.Equal("0.1.0", PersistenceCoreTests.InstallVersion(rig));
    }

    [Fact]
    public void Stored_records_are_capped_by_dropping_the_oldest_and_the_drop_is_logged_once()
    {
        using FoundationRig rig = new(folder.path);
        // Set before booting so that no upload pass removes records while they are being counted.
        rig.platform.isNetworkReachable = false;
        rig.Boot();
        // User data, identifiers, install event, session data and session start.
        Assert.Equal(5, PersistenceCoreTests.StoredRecords(rig).Length);
        for (int i = 0; i < 1005; i++)
        {
            rig.analytics.LogCustomEvent("tick", new KeyValuePair<string, object>[] { new("n", i) });
        }

        string[] records = PersistenceCoreTests.StoredRecords(rig);
        // The 5 boot records and 1005 ticks make 1010, ten over the cap. The ten oldest go: the 5
        // from booting and ticks 0 to 4, so tick 5 is the first one left.
        Assert.Equal(1000, records.Length);
        Assert.Contains("\\\"n\\\":1004}", records[^1], StringComparison.Ordinal);
        Assert.DoesNotContain(records, r => r.Contains("\\\"n\\\":4}", StringComparison.Ordinal));
        Assert.Contains(records, r => r.Contains("\\\"n\\\":5}", StringComparison.Ordinal));
        // Ten records were dropped, yet one log entry is expected.
        Assert.Single(rig.host.log.recentEntries, e => e.message.Contains("oldest are dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each part is padded to two digits and the parts are joined: 1.2.3 gives 010203, read as
    /// 10203. A missing part is not filled in, so 1.10 gives 0110, read as 110, and not 11000.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 10203)]
    [InlineData("1.10", 110)]
    [InlineData("2.0.15", 20015)]
    [InlineData("0.1.0", 100)]
    public void ClientVersion_pads_each_part_to_two_digits(string version, int expected) =>
        Assert.Equal(expected, AnalyticsRecords.ClientVersion(version));

    /// <summary>
    /// A part of three digits is refused by its length. A letter passes that check and fails when
    /// the joined text is parsed, which is why the message shows the padded 010x03.
    /// </summary>
    [Theory]
    [InlineData("1.2.100", "Each component of the version is not allowed to have more than 2 digits.")]
    [InlineData("1.x.3", "Failed to parse version string: 010x03")]
    public void ClientVersion_refuses_what_it_cannot_read(string version, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => AnalyticsRecords.ClientVersion(version)).Message);

    /// <summary>
    /// An iPhone or iPad model is cut down to its family name. The match is case-sensitive, so
    /// "iphone" is kept like any other model.
    /// </summary>
    [Theory]
    [InlineData("iPhone14,2", "iPhone")]
    [InlineData("iPad13,1", "iPad")]
    [InlineData("ThinkPad X1", "ThinkPad X1")]
    [InlineData("iphone", "iphone")]
    public void The_device_name_is_the_family_or_the_model(string model, string expected) =>
        Assert.Equal(expected, AnalyticsRecords.DeviceName(model));

    [Fact]
    public void A_session_start_with_a_malformed_version_stores_neither_session_record()
    {
        using FoundationRig rig = new(folder.path);
        rig.platform.appVersion = "1.2.100";
        rig.Install();
        rig.persistence.Load();

        Assert.Throws<FormatException>(() => rig.sessions.BeginTrackingSessions());
        // The session number has already moved to 1 when the version is refused, so the exception
        // leaves the session counted but without its records.
        Assert.Equal(1, rig.sessions.GetSessionNumber());
        Assert.DoesNotContain(PersistenceCoreTests.StoredRecords(rig), r => r.Contains("session_data", StringComparison.Ordinal) || r.Contains("session_actions", StringComparison.Ordinal));
    }

    /// <summary>
    /// Names the payload of a record by skipping the three fields the records share. It takes the
    /// last other key, so a record with nothing but those three makes Last throw.
    /// </summary>
    internal static string PayloadField(string record) => AnalyticsRecords.ParseFields(record).Select(f => f.Key).Last(k => k != "game" && k != "player_id" && k != "os_name");
}
