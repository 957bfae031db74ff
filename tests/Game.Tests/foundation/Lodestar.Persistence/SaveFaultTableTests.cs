using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Device;
using Lodestar.Persistence.Implementation;
using Lodestar.Session.Implementation;
using Lodestar.Session.Interface;
using Lodestar.Time.Implementation;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Foundation;

/// <summary>
/// Saves and data folders found in a state the game cannot use as it is, each through the real files
/// on both back ends: the start's outcome, the one line it reports, what is on disk afterwards (the
/// files that must be kept, by their hashes), and a next start that reads what the run wrote with
/// nothing to report. Each case prints its row.
/// </summary>
public sealed class SaveFaultTableTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ITestOutputHelper output;

    public SaveFaultTableTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => folder.Dispose();

    public enum Case
    {
        /// <summary>The wrapper names a state file that is missing, its backup the one that is there.</summary>
        WrapperNamesMissingStateFile,

        /// <summary>A state file that reads but holds a text past the serializer's limit for writing.</summary>
        ValueTooLargeToWriteBack,

        ClockOffsetAtLargestSpan,
        ClockOffsetAtSmallestSpan,
        SessionCountAtLargest,

        /// <summary>State files of 0, 8,192 and 40,960 bytes that no wrapper names, three older wiped saves beside them.</summary>
        UnnamedStateFiles,
    }

    private string wrapperPath => Path.Combine(folder.path, "current.wrapper");

    [Theory]
    [InlineData(Case.WrapperNamesMissingStateFile, StorageKind.Json)]
    [InlineData(Case.WrapperNamesMissingStateFile, StorageKind.DocStore)]
    // the database keeps a document to 16 MB at most, so it cannot hold such a text at all
    [InlineData(Case.ValueTooLargeToWriteBack, StorageKind.Json)]
    [InlineData(Case.ClockOffsetAtLargestSpan, StorageKind.Json)]
    [InlineData(Case.ClockOffsetAtLargestSpan, StorageKind.DocStore)]
    [InlineData(Case.ClockOffsetAtSmallestSpan, StorageKind.Json)]
    [InlineData(Case.ClockOffsetAtSmallestSpan, StorageKind.DocStore)]
    [InlineData(Case.SessionCountAtLargest, StorageKind.Json)]
    [InlineData(Case.SessionCountAtLargest, StorageKind.DocStore)]
    [InlineData(Case.UnnamedStateFiles, StorageKind.Json)]
    [InlineData(Case.UnnamedStateFiles, StorageKind.DocStore)]
    public void A_save_the_game_cannot_use_as_it_is_reports_one_line_keeps_what_it_must_and_plays_on(Case fault, StorageKind storage)
    {
        Fixture fixture = Prepare(fault, storage);
        Dictionary<string, string> before = Hashes();

        string report;
        int count;
        using (FoundationRig rig = Rig(storage))
        {
            rig.clock.Advance(TimeSpan.FromMinutes(5));
            rig.Install();
            bool loadedWithoutWipe = rig.persistence.Load();
            rig.sessions.BeginTrackingSessions();
            // the game goes on: steps, autosaves, a trip to the background and back
            rig.persistence.MutateState(new AddToCounterMutator(10));
            rig.Step(120);
            rig.host.SetPaused(true);
            rig.host.SetPaused(false);
            rig.persistence.MutateState(new AddToCounterMutator(1));
            rig.Step(120);

            Assert.True(loadedWithoutWipe);
            report = Assert.Single(rig.errors.Concat(rig.warnings));
            Assert.StartsWith(fixture.report, report, StringComparison.Ordinal);
            Assert.Empty(rig.persistence.dirtyGuids);
            Assert.Equal(rig.clock.utcNow, Time(rig).Now());
            count = PersistenceCoreTests.Counter(rig).GetCount();
            Assert.Equal(fixture.count + 11, count);
            Assert.Equal(fault == Case.SessionCountAtLargest ? int.MaxValue : fixture.sessions + 2, rig.sessions.GetSessionNumber());
        }

        // what must be kept is there byte for byte, under its own name or the one it was moved aside as
        Dictionary<string, string> after = Hashes();
        foreach ((string name, Func<string, bool> keptAs) in fixture.kept)
        {
            Assert.Contains(after, file => keptAs(file.Key) && file.Value == before[name]);
        }
        Assert.DoesNotContain(after.Keys, f => f.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal));
        fixture.check?.Invoke();

        using (FoundationRig next = Rig(storage))
        {
            next.Install();
            Assert.True(next.persistence.Load());
            next.sessions.BeginTrackingSessions();
            Assert.Equal(count, PersistenceCoreTests.Counter(next).GetCount());
            Assert.Equal(next.clock.utcNow, Time(next).Now());
            Assert.Equal(fault == Case.SessionCountAtLargest ? [next.warnings.Single()] : Array.Empty<string>(), next.errors.Concat(next.warnings));
        }

        output.WriteLine($"| {fault} | {storage} | loaded, counter {fixture.count} -> {count} | {report.Split('\n')[0]} | {string.Join(", ", after.Select(f => f.Key + " " + f.Value[..12]))} |");
    }

    /// <summary>
    /// A value the serializer refuses (a text past its limit) fails every autosave: reported once with
    /// its reason, retried each second with no trace, and written as soon as the value is mended.
    /// </summary>
    [Theory]
    [InlineData(StorageKind.Json)]
    [InlineData(StorageKind.DocStore)]
    public void An_autosave_the_serializer_refuses_is_reported_once_with_its_reason_and_retried(StorageKind storage)
    {
        using (FoundationRig rig = Rig(storage).Boot())
        {
            rig.Step(60);
            Guid plot = SaveFileTests.Counters(rig).plotGuid;
            Dictionary<string, string> landed = Hashes();
            rig.persistence.MutateState(new RenamePlotMutator(plot, new string('x', TooLongToWrite)));
            rig.Step(300);

            string report = Assert.Single(rig.errors);
            Assert.StartsWith("Failed to write save file at: " + wrapperPath + " (", report, StringComparison.Ordinal);
            Assert.Contains("; the save is retried every 1 s and the game goes on.", report, StringComparison.Ordinal);
            Assert.DoesNotContain(rig.host.log.recentEntries, e => e.level == LogLevel.Exception);
            Assert.NotEmpty(rig.persistence.dirtyGuids);
            // the last save is what it was (the database's file is open, and its journal may have moved on: the next start reads it)
            if (storage == StorageKind.Json)
            {
                Assert.Equal(landed, Hashes());
            }
            output.WriteLine($"| unwritable value in play | {storage} | game goes on | {report.Split('\n')[0]} | last save unchanged |");

            rig.persistence.MutateState(new RenamePlotMutator(plot, "Lamp"));
            Assert.True(rig.StepUntil(() => rig.persistence.dirtyGuids.Count == 0, realSeconds: 5));
            Assert.Single(rig.errors);
        }

        using FoundationRig next = Rig(storage);
        next.Install();
        Assert.True(next.persistence.Load());
        Assert.Empty(next.errors);
    }

    /// <summary>Past the serializer's limit for one text (166,666,666 characters), well within what it reads.</summary>
    private const int TooLongToWrite = 170_000_000;

    private sealed record Fixture(string report, int count, int sessions, (string name, Func<string, bool> keptAs)[] kept, Action? check = null);

    private Fixture Prepare(Case fault, StorageKind storage)
    {
        string stateName = SaveTwice(storage);
        string statePath = Path.Combine(folder.path, stateName);
        switch (fault)
        {
            case Case.WrapperNamesMissingStateFile:
            {
                string missing = "state_" + Guid.NewGuid().ToString("D") + ".dat";
                File.Copy(wrapperPath, AtomicFile.BackupOf(wrapperPath), overwrite: true);
                File.WriteAllText(wrapperPath, File.ReadAllText(wrapperPath).Replace(stateName, missing, StringComparison.Ordinal));
                return new Fixture(
                    "Save file 'current.wrapper' names '" + missing + "', which is missing; its backup names '" + stateName
                    + "', which is loaded, and the wrapper was moved aside as 'current.wrapper.damaged-",
                    2, 1,
                    [("current.wrapper", f => f.StartsWith("current.wrapper.damaged-", StringComparison.Ordinal))],
                    () =>
                    {
                        // both wrappers name the player's state file, and nothing is written under the missing name
                        Assert.Equal(stateName, NamedStateFile(wrapperPath));
                        Assert.Equal(stateName, NamedStateFile(AtomicFile.BackupOf(wrapperPath)));
                        Assert.False(File.Exists(Path.Combine(folder.path, missing)));
                    });
            }
            case Case.ValueTooLargeToWriteBack:
            {
                const int Length = TooLongToWrite;
                byte[] json = File.ReadAllBytes(statePath);
                byte[] label = Encoding.UTF8.GetBytes("\"label\":\"\"");
                int at = json.AsSpan().IndexOf(label) + label.Length - 1;
                using (FileStream stream = new(statePath, FileMode.Create))
                {
                    stream.Write(json, 0, at);
                    byte[] block = new byte[1 << 20];
                    block.AsSpan().Fill((byte)'x');
                    for (int written = 0; written < Length; written += block.Length)
                    {
                        stream.Write(block, 0, Math.Min(block.Length, Length - written));
                    }
                    stream.Write(json, at, json.Length - at);
                }
                return new Fixture(
                    "Save file '" + stateName + "' could not be read (it holds a value that cannot be written back: ",
                    1, 1,
                    [(stateName, f => f.StartsWith(stateName + ".damaged-", StringComparison.Ordinal))]);
            }
            case Case.ClockOffsetAtLargestSpan or Case.ClockOffsetAtSmallestSpan:
            {
                TimeSpan offset = fault == Case.ClockOffsetAtLargestSpan ? TimeSpan.MaxValue : TimeSpan.MinValue;
                using (FoundationRig writer = Rig(storage))
                {
                    writer.Install();
                    writer.persistence.Load();
                    writer.persistence.MutateState(new TimeService.AdvanceTimeMutator(offset));
                    writer.Step(60);
                }
                return new Fixture(
                    "Save file '" + stateName + "' held a value that makes no sense: the clock offset 'advancedTime' was "
                    + offset.ToString("c", System.Globalization.CultureInfo.InvariantCulture) + ", which cannot be added to the current time; it is read as 0.",
                    2, 1, []);
            }
            case Case.SessionCountAtLargest:
            {
                using (FoundationRig writer = Rig(storage))
                {
                    writer.Install();
                    writer.persistence.Load();
                    ((SessionState)writer.persistence.GetSingletonState<ISessionState>()!).session = int.MaxValue - 1;
                    writer.persistence.MutateState(new SessionService.IncrementSessionMutator());
                    writer.Step(60);
                }
                return new Fixture(
                    "The session count 'session' of save file '" + stateName + "' is at its largest, 2147483647, and stays there.",
                    2, 0, []);
            }
            case Case.UnnamedStateFiles:
            {
                string[] strays = ["state_" + Guid.NewGuid().ToString("D") + ".dat", "state_" + Guid.NewGuid().ToString("D") + ".dat"];
                File.WriteAllBytes(Path.Combine(folder.path, strays[0]), []);
                File.WriteAllBytes(Path.Combine(folder.path, strays[1]), RandomBytes(8192));
                string journal = strays[1].Replace(".dat", "-log.dat", StringComparison.Ordinal);
                File.WriteAllBytes(Path.Combine(folder.path, journal), RandomBytes(40960));
                string[] olderWipes = ["20260101T000000000", "20260201T000000000", "20260301T000000000"];
                foreach (string stamp in olderWipes)
                {
                    File.WriteAllText(Path.Combine(folder.path, "current.wrapper.wiped-" + stamp), stamp);
                }
                return new Fixture(
                    "State files named by no save (left by an interrupted start) were moved aside as wiped copies '….wiped-20260301T120500000': "
                    + string.Join(", ", new[] { strays[0], strays[1], journal }.Order(StringComparer.Ordinal)) + ".",
                    2, 1,
                    [.. new[] { strays[0], strays[1], journal }.Select(s => (s, (Func<string, bool>)(f => f == s + ".wiped-20260301T120500000")))],
                    () =>
                    {
                        // the three most recent wiped saves are kept: the oldest one of before goes
                        Assert.Equal([olderWipes[1], olderWipes[2], "20260301T120500000"],
                            folder.Files().Where(f => f.Contains(".wiped-", StringComparison.Ordinal)).Select(f => f[(f.LastIndexOf(".wiped-", StringComparison.Ordinal) + 7)..])
                                .Distinct().Order(StringComparer.Ordinal));
                        Assert.Single(Directory.GetFiles(folder.path, "state_*.dat"), f => !f.Contains("-log", StringComparison.Ordinal));
                    });
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(fault));
        }
    }

    private static byte[] RandomBytes(int length)
    {
        byte[] bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    private static string NamedStateFile(string wrapper) => JsonNode.Parse(File.ReadAllText(wrapper))!["saveStateFileName"]!.GetValue<string>();

    private Dictionary<string, string> Hashes() =>
        folder.Files().ToDictionary(f => f, f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Path.Combine(folder.path, f)))).ToLowerInvariant());

    /// <summary>A player whose counter reached 1, then 2, each written by an autosave; returns the state file's name.</summary>
    private string SaveTwice(StorageKind storage)
    {
        using FoundationRig rig = Rig(storage).Boot();
        rig.persistence.MutateState(new AddToCounterMutator(1));
        rig.Step(60);
        rig.persistence.MutateState(new AddToCounterMutator(1));
        rig.Step(60);
        Assert.Empty(rig.persistence.dirtyGuids);
        return Path.GetFileName(Directory.GetFiles(folder.path, "state_*.dat").Single(f => !f.Contains("-log", StringComparison.Ordinal)));
    }

    private FoundationRig Rig(StorageKind storage) => new(folder.path, storage, extraServices: r =>
    {
        r.Add<CounterService>("Counter");
        r.Add<TimeService>("TimeService");
    });

    private static TimeService Time(FoundationRig rig) => rig.registry!.installedServices.OfType<TimeService>().Single();
}
