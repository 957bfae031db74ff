/*
 * Checks what a save looks like on disk and when it is written, for the JSON and the database back
 * end. A test boots a rig on a temporary folder, changes states through mutators and steps the rig
 * until the autosave has run. It then reads the files directly with a JSON parser or LiteDB, or
 * loads them through a second rig. The wrapper is a small JSON file that names the state file, and
 * the two must stay in step. Rig and Counters supply the parts under test, while StateFileName and
 * StoredGuids look into the folder.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.RegularExpressions;
using LiteDB;
using Lodestar.Persistence.Implementation;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// Rigs made one after the other within a test share this folder, which is how a second run
    /// finds the save of the first.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string wrapperPath => Path.Combine(folder.path, "current.wrapper");

    [Theory]
    [InlineData(StorageKind.Json)]
    [InlineData(StorageKind.DocStore)]
    public void A_save_reads_back_with_every_value_and_the_wrapper_has_its_six_members(StorageKind storage)
    {
        Guid plotGuid;
        using (FoundationRig writer = Rig(storage).Boot())
        {
            CounterService counters = Counters(writer);
            plotGuid = counters.plotGuid;
            // Shapes and tallies are set straight on the state, before the mutator on the same
            // counter, so they are in place when that state is written.
            CounterState counter = (CounterState)counters.counter!;
            counter.shapes.Add(new Circle { size = 2, radius = 1.5 });
            counter.shapes.Add(new Square { size = 3 });
            counter.tallies["wood"] = 7;
            writer.persistence.MutateState(new AddToCounterMutator(12));
            writer.persistence.MutateState(new RenamePlotMutator(plotGuid, "north field"));
            writer.Step(2);
            Assert.Empty(writer.persistence.dirtyGuids);
        }

        using FoundationRig reader = Rig(storage);
        // The services must be installed before Load, which tells them whether their state was
        // loaded or is new.
        reader.Install();
        Assert.True(reader.persistence.Load());
        CounterState loaded = (CounterState)PersistenceCoreTests.Counter(reader);
        Assert.Equal(12, loaded.count);
        // The list holds different types under one base, so each element must come back as its own
        // type and in its old place.
        Assert.Collection(loaded.shapes,
            s => Assert.Equal(1.5, Assert.IsType<Circle>(s).radius),
            s => Assert.Equal(3, Assert.IsType<Square>(s).size));
        Assert.Equal(7, loaded.tallies["wood"]);
        Assert.Equal("north field", reader.persistence.GetStateByGUID<IPlotState>(plotGuid)!.GetLabel());
        Assert.Equal(new[] { "Counter:loaded" }, Counters(reader).told);

        using JsonDocument wrapper = JsonDocument.Parse(File.ReadAllBytes(wrapperPath));
        // Compares the names in sequence, so a changed order of members fails as well as a missing
        // or an added one.
        Assert.Equal(new[] { "name", "applicationVersion", "creationTimestamp", "lastUpdatedTimestamp", "saveStateFileName", "snapshotFileName" },
            wrapper.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Current", wrapper.RootElement.GetProperty("name").GetString());
        Assert.Equal("2026-03-01T12:00:00Z", wrapper.RootElement.GetProperty("creationTimestamp").GetString());
        Assert.Matches(new Regex("^state_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\\.dat$"), wrapper.RootElement.GetProperty("saveStateFileName").GetString());
        // The member is present with a JSON null; leaving it out would break the list of six
        // above.
        Assert.Equal(JsonValueKind.Null, wrapper.RootElement.GetProperty("snapshotFileName").ValueKind);
    }

    [Fact]
    public void Two_changes_a_third_of_a_second_apart_are_written_at_once_and_a_second_after_that_write()
    {
        using FoundationRig rig = Rig(StorageKind.Json).Boot();
        rig.Step(1);
        Assert.Empty(rig.persistence.dirtyGuids);
        // Lets the pause after the first save run out, so that the next change can be written at
        // the very next step.
        rig.Step(250);

        rig.persistence.MutateState(new AddToCounterMutator(1));
        rig.Step(1);
        Assert.Empty(rig.persistence.dirtyGuids);
        double firstWrite = rig.host.time.realtimeSinceStartup;

        // Puts the second change inside the second that follows the first write, so it has to
        // wait.
        rig.Step(15);
        rig.persistence.MutateState(new AddToCounterMutator(1));
        Assert.True(rig.StepUntil(() => rig.persistence.dirtyGuids.Count == 0));
        double secondWrite = rig.host.time.realtimeSinceStartup;

        // The wait is counted from the first write, not from the second change: at least 1 s, and
        // at most 0.02 s more because writes happen on a step. The 1e-6 absorbs floating-point
        // rounding.
        Assert.InRange(secondWrite - firstWrite, 1.0 - 1e-6, 1.02 + 1e-6);
    }

    [Fact]
    public void No_change_touches_no_file_and_a_clock_set_back_does_not_stop_saving()
    {
        using FoundationRig rig = Rig(StorageKind.Json).Boot();
        rig.Step(1);
        // the autosave's stamp of the wrapper may still be on its way
        rig.persistence.FinishBackgroundWrites();
        string[] files = folder.Files();
        DateTime[] stamps = files.Select(f => File.GetLastWriteTimeUtc(Path.Combine(folder.path, f))).ToArray();
        rig.Step(200);
        Assert.Equal(stamps, files.Select(f => File.GetLastWriteTimeUtc(Path.Combine(folder.path, f))));

        // The changes come at 5 h, 5 h 10 min and 5 h 20 min behind the time of the last save.
        // Pacing by this clock would wait for hours, so each write landing within 2 s shows that
        // it follows the running time.
        rig.clock.Advance(TimeSpan.FromHours(-5));
        for (int change = 0; change < 3; change++)
        {
            rig.persistence.MutateState(new AddToCounterMutator(1));
            Assert.True(rig.StepUntil(() => rig.persistence.dirtyGuids.Count == 0, realSeconds: 2));
            rig.clock.Advance(TimeSpan.FromMinutes(-10));
        }
    }

    [Theory]
    [InlineData(StorageKind.Json)]
    [InlineData(StorageKind.DocStore)]
    public void A_destroyed_state_leaves_the_state_file_at_the_next_save(StorageKind storage)
    {
        using FoundationRig rig = Rig(storage).Boot();
        Guid plot = Counters(rig).plotGuid;
        rig.Step(1);
        // Shows that the plot was stored at first, so that its absence later means removal. The
        // look also closes the state file, and the next save has to open it again.
        Assert.Contains(plot.ToString("D"), StoredGuids(storage, rig.persistence));

        rig.persistence.DestroyState(plot);
        rig.Step(60);

        Assert.DoesNotContain(plot.ToString("D"), StoredGuids(storage, rig.persistence));
        // The counter must still be there: an emptied file would pass the check on the plot alone.
        Assert.Contains(PersistenceCoreTests.Counter(rig).GetGuid().ToString("D"), StoredGuids(storage, rig.persistence));
    }

    [Theory]
    [InlineData(StorageKind.Json)]
    [InlineData(StorageKind.DocStore)]
    public void A_wrapper_without_its_state_file_starts_a_new_player_and_writes_under_the_old_name(StorageKind storage)
    {
        // Booting and disposing at once leaves a complete save behind.
        using (Rig(storage).Boot())
        {
        }
        // Read before the deletion, since the name is found by looking for the file.
        string stateName = StateFileName();
        foreach (string file in Directory.GetFiles(folder.path, "state_*"))
        {
            File.Delete(file);
        }

        using FoundationRig rig = Rig(storage);
        rig.Install();
        // True although the states are gone, because the wrapper was found. It is the service's
        // note, "new" and not "loaded", that tells the two cases apart.
        Assert.True(rig.persistence.Load());

        Assert.Equal(new[] { "Counter:new" }, Counters(rig).told);
        Assert.Contains(rig.errors, e => e.StartsWith("Save state wrapper does not point to a valid save state file. It names '" + stateName + "' in " + folder.path + ".\n\nFrom object: PersistenceService", StringComparison.Ordinal));
        // Load does not put the missing file back itself; it appears with the first save after the
        // session starts, under the name the wrapper already holds.
        Assert.False(File.Exists(Path.Combine(folder.path, stateName)));
        rig.sessions.BeginTrackingSessions();
        rig.Step(1);
        Assert.True(File.Exists(Path.Combine(folder.path, stateName)));
    }

    [Theory]
    [InlineData(StorageKind.Json)]
    [InlineData(StorageKind.DocStore)]
    public void The_autosave_stamps_the_wrapper_kept_in_memory_without_reading_the_file_back(StorageKind storage)
    {
        using FoundationRig rig = Rig(storage).Boot();
        rig.Step(1);
        using (JsonDocument first = JsonDocument.Parse(File.ReadAllBytes(wrapperPath)))
        {
            Assert.Equal("2026-03-01T12:00:00Z", first.RootElement.GetProperty("lastUpdatedTimestamp").GetString());
        }
        // This text is not JSON, so an autosave that read the file back would fail on it and
        // report an error.
        File.WriteAllText(wrapperPath, "not read again");

        rig.clock.Advance(TimeSpan.FromMinutes(5));
        rig.persistence.MutateState(new AddToCounterMutator(1));
        rig.Step(60);

        Assert.Empty(rig.errors);
        using JsonDocument wrapper = JsonDocument.Parse(File.ReadAllBytes(wrapperPath));
        // The creation time can come from memory alone, as the file no longer held it. The update
        // time is 12:00 plus the 5 minutes of the clock.
        Assert.Equal("2026-03-01T12:00:00Z", wrapper.RootElement.GetProperty("creationTimestamp").GetString());
        Assert.Equal("2026-03-01T12:05:00Z", wrapper.RootElement.GetProperty("lastUpdatedTimestamp").GetString());
        Assert.Equal(StateFileName(), wrapper.RootElement.GetProperty("saveStateFileName").GetString());
    }

    [Fact]
    public void The_database_stays_open_for_the_run_and_is_closed_at_quit()
    {
        using FoundationRig rig = Rig(StorageKind.DocStore).Boot();
        string journal = DocStorePersistenceService.JournalOf(Path.Combine(folder.path, StateFileName()));
        for (int save = 0; save < 3; save++)
        {
            // Three changes of 1 give the count of 3 that is looked for in the closed database.
            rig.persistence.MutateState(new AddToCounterMutator(1));
            rig.Step(60);
        }
        // the saves went through one open database: its journal is not yet folded into the file
        Assert.True(File.Exists(journal));

        // Shutdown is called here and not left to the using statement, so that the folder can be
        // examined after the database is closed.
        rig.host.Shutdown();

        Assert.False(File.Exists(journal));
        using LiteDatabase database = new(new ConnectionString { Filename = Path.Combine(folder.path, StateFileName()), Connection = ConnectionType.Direct, ReadOnly = true });
        // The comma after the 3 ends the number, so that a count such as 30 would not match.
        Assert.Single(database.GetCollection("nuggets").FindAll(), n => n["SerializedCacheEntries"].AsString.Contains("\"$type\":\"TestCounterState\",\"count\":3,", StringComparison.Ordinal));
    }

    [Fact]
    public void CreateSave_over_an_existing_wrapper_writes_nothing_and_DeleteSave_takes_what_exists()
    {
        using FoundationRig rig = Rig(StorageKind.Json).Boot();
        string[] before = folder.Files();
        rig.persistence.CreateSave("current.wrapper", "Other", null);
        Assert.Equal(before, folder.Files());

        BasePersistenceService.DeleteSave(folder.path, "absent.wrapper");
        Assert.Equal(before, folder.Files());

        // The state file goes first, so DeleteSave meets a wrapper whose partner is missing and
        // still has to remove the wrapper.
        File.Delete(Path.Combine(folder.path, StateFileName()));
        BasePersistenceService.DeleteSave(folder.path, "current.wrapper");
        Assert.DoesNotContain(folder.Files(), f => f.StartsWith("current.wrapper", StringComparison.Ordinal));

        // a save deleted under the running game is written anew from what is in memory, under its old names
        rig.persistence.MutateState(new AddToCounterMutator(3));
        // Taken from the earlier listing, as the file itself is deleted by now.
        string stateName = before.Single(f => f.StartsWith("state_", StringComparison.Ordinal) && f.EndsWith(".dat", StringComparison.Ordinal));
        // Called directly and not through the autosave, so the files are checked right after it
        // returns, without a step.
        rig.persistence.UpdateSave("current.wrapper");
        Assert.Contains(rig.errors, e => e.StartsWith("Attempted to update save file that doesn't exist at: " + wrapperPath + "; it is written anew from the states in memory.\n", StringComparison.Ordinal));
        Assert.Empty(rig.persistence.dirtyGuids);
        Assert.True(File.Exists(wrapperPath));
        Assert.True(File.Exists(Path.Combine(folder.path, stateName)));
    }

    internal FoundationRig Rig(StorageKind storage) => new(folder.path, storage, extraServices: r => r.Add<CounterService>("Counter"));

    /// <summary>
    /// Needs a rig that has been installed, as the registry is null before. Single throws if the
    /// service is missing or there twice.
    /// </summary>
    internal static CounterService Counters(FoundationRig rig) => rig.registry!.installedServices.OfType<CounterService>().Single();

    /// <summary>
    /// LiteDB's journal has "-log" in its name and also matches state_*.dat, so it is left out.
    /// Single then throws unless exactly one state file remains.
    /// </summary>
    internal string StateFileName() => Path.GetFileName(Directory.GetFiles(folder.path, "state_*.dat").Single(f => !f.Contains("-log", StringComparison.Ordinal)));

    /// <summary>
    /// Gives the GUIDs of the states on disk. In JSON they are the member names of the root object;
    /// in the database each state is a document of its own.
    /// </summary>
    private string[] StoredGuids(StorageKind storage, BasePersistenceService persistence)
    {
        // the database back end keeps its file open for the run: let go of it to read what it holds
        persistence.CloseStateFile();
        string path = Path.Combine(folder.path, StateFileName());
        if (storage == StorageKind.Json)
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path));
            // Copied to an array before the document is disposed, because the enumeration reads
            // from it lazily.
            return document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        }
        using LiteDatabase database = new(new ConnectionString { Filename = path, Connection = ConnectionType.Direct });
        BsonDocument[] nuggets = database.GetCollection("nuggets").FindAll().ToArray();
        // The sort is stable and moves just _id to the front, so the other two keys are still
        // checked in their stored order.
        Assert.All(nuggets, n => Assert.Equal(new[] { "_id", "Guid", "SerializedCacheEntries" }, n.Keys.OrderBy(k => k == "_id" ? 0 : 1)));
        // the GUID is the document's id
        Assert.All(nuggets, n => Assert.Equal(n["Guid"].AsString, n["_id"].AsString));
        return nuggets.Select(n => n["Guid"].AsString).ToArray();
    }
}
