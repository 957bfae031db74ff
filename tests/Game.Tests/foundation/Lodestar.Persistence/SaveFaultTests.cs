/*
 * Checks how a save fares when its files are in trouble: a folder that refuses writes, a full
 * disk, files deleted under a running game, a wrapper that cannot be replaced, and a save from
 * another install version. A test builds a rig over a folder, drives it with Boot, mutators and
 * steps, and ends that run by disposing the rig. The result is then read from the files themselves
 * or through a further rig on the same folder, so nothing is carried over in memory. The counter's
 * sum tells which changes reached the disk. Rig is the common start; DeviceRig and WriteOldSave
 * build on it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using Lodestar.Analytics.Implementation;
using Xunit;

namespace Game.Tests.Foundation;

/// <summary>A data folder that does not take the save, a save deleted under the game, and the version wipe, through the real files.</summary>
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the cases do not share this
    /// folder and the fixed name current.wrapper cannot clash between them.
    /// </summary>
    private readonly TempFolder folder = new();

    /// <summary>
    /// xUnit calls this after the test method has returned, when the rigs held in its using
    /// statements are already disposed.
    /// </summary>
    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The states live in memory alone while the folder refuses them. The counter gets 5 before the
    /// folder opens up and 2 after, so the 7 read back proves that the early change was kept for
    /// the later write.
    /// </summary>
    [SmallDiskTheory]
    [InlineData(StorageKind.Json, false)]
    [InlineData(StorageKind.Json, true)]
    [InlineData(StorageKind.DocStore, false)]
    [InlineData(StorageKind.DocStore, true)]
    public void A_save_whose_creation_failed_is_written_by_the_autosave_once_the_folder_takes_it(StorageKind storage, bool createdInBackground)
    {
        using SmallDisk disk = new(1024);
        // Set before the rig exists, so it is the creation of the save that fails and not a later
        // update.
        disk.SetReadOnly(true);
        using (FoundationRig rig = Rig(disk.path, storage))
        {
            // With createdInBackground the failure arises on a worker, yet it must end in the same
            // single report as a failure on the calling thread.
            rig.Boot(createNewSaveInBackground: createdInBackground);
            rig.persistence.MutateState(new AddToCounterMutator(5));
            rig.Step(200);
            Assert.Empty(Directory.GetFiles(disk.path));
            // one report for the failed creation that says what happens next, none for each retry
            string report = Assert.Single(rig.errors);
            Assert.StartsWith("Failed to create save file at: " + Path.Combine(disk.path, "current.wrapper") + " (", report, StringComparison.Ordinal);
            // The report goes on after its first line, so the ending is looked for in the text
            // before the first line break.
            Assert.EndsWith("); the save is retried every 1 s and the game goes on.", report.Split('\n')[0], StringComparison.Ordinal);

            disk.SetReadOnly(false);
            rig.persistence.MutateState(new AddToCounterMutator(2));
            // Taken before the waiting starts. With a retry every second, the write has to land
            // within two seconds of the folder opening up, so a growing delay between retries
            // would fail here.
            double writable = rig.host.time.realtimeSinceStartup;
            Assert.True(rig.StepUntil(() => rig.persistence.dirtyGuids.Count == 0, realSeconds: 5));
            Assert.InRange(rig.host.time.realtimeSinceStartup - writable, 0, 2);
        }

        using FoundationRig next = Rig(disk.path, storage);
        next.Install();
        Assert.True(next.persistence.Load());
        // The service notes "loaded" when its state came from the save and "new" when it had to
        // start afresh, so this rules out a silent new player.
        Assert.Equal(new[] { "Counter:loaded" }, SaveFileTests.Counters(next).told);
        Assert.Equal(7, PersistenceCoreTests.Counter(next).GetCount());
    }

    /// <summary>
    /// A new save whose files go to the disk on a worker: a quit at once still leaves it whole, and a
    /// change made while its files are written goes with the autosave after them, never racing them.
    /// </summary>
    [Theory]
    [InlineData(StorageKind.Json)]
    [InlineData(StorageKind.DocStore)]
    public void A_new_save_created_in_the_background_is_on_disk_at_a_quit_and_later_changes_follow_it(StorageKind storage)
    {
        // Leaving this block is the quit: disposing the rig has to wait for the files that the
        // worker is still writing, or the checks below would find them missing or half done.
        using (FoundationRig rig = Rig(folder.path, storage))
        {
            rig.Boot(createNewSaveInBackground: true);
            // quit right after the start: nothing stepped, nothing autosaved
        }
        Assert.True(File.Exists(Path.Combine(folder.path, "current.wrapper")));
        Assert.Single(Directory.GetFiles(folder.path, "state_*.dat"));
        // A leftover temporary file would mean that a write was cut off before its file was moved
        // into place.
        Assert.Empty(Directory.GetFiles(folder.path, "*" + Lodestar.Persistence.Implementation.AtomicFile.TemporarySuffix));
        using (FoundationRig returning = Rig(folder.path, storage))
        {
            returning.Install();
            returning.persistence.Load();
            // read whole: nothing moved aside
            Assert.Empty(returning.errors);
        }

        // A folder without a save, so that the second half creates one again and does not load the
        // first.
        string second = Path.Combine(folder.path, "second");
        using (FoundationRig rig = Rig(second, storage))
        {
            rig.Boot(createNewSaveInBackground: true);
            // No step lies between the start and this change, so it can meet the creation while
            // the worker is still writing. Reading back 3 shows it was not lost to the older
            // contents.
            rig.persistence.MutateState(new AddToCounterMutator(3));
            Assert.True(rig.StepUntil(() => rig.persistence.dirtyGuids.Count == 0, realSeconds: 5));
            Assert.Empty(rig.errors);
        }
        using FoundationRig next = Rig(second, storage);
        next.Install();
        Assert.True(next.persistence.Load());
        Assert.Equal(new[] { "Counter:loaded" }, SaveFileTests.Counters(next).told);
        Assert.Equal(3, PersistenceCoreTests.Counter(next).GetCount());
        Assert.Empty(next.errors);
    }

    /// <summary>
    /// The autosave swaps the wrapper in on a worker when only its stamp changes. A swap that cannot
    /// land leaves the last wrapper in place, is reported once, and the next try writes the wrapper whole.
    /// </summary>
    [Theory]
    [InlineData(StorageKind.Json)]
    [InlineData(StorageKind.DocStore)]
    public void A_wrapper_stamp_that_cannot_land_keeps_the_last_wrapper_and_is_written_at_the_next_try(StorageKind storage)
    {
        string wrapper = Path.Combine(folder.path, "current.wrapper");
        using (FoundationRig rig = Rig(folder.path, storage).Boot())
        {
            // The three calls settle the first save: the states are written, the steps let the
            // autosave stamp the wrapper, and the last call waits for the worker. Without them a
            // late stamp could replace the one remembered as landed.
            Assert.True(rig.StepUntil(() => rig.persistence.dirtyGuids.Count == 0, realSeconds: 5));
            rig.Step(60);
            rig.persistence.FinishBackgroundWrites();
            (string stamp, string stateFile) landed = StampAndStateFile(wrapper);

            // the swap's temporary file cannot be made
            Directory.CreateDirectory(wrapper + Lodestar.Persistence.Implementation.AtomicFile.TemporarySuffix);
            // The stamp is taken from the rig's clock, so the clock must move for a new stamp to
            // differ from the landed one.
            rig.clock.Advance(TimeSpan.FromMinutes(3));
            rig.persistence.MutateState(new AddToCounterMutator(4));
            // The state file is written apart from the wrapper, so the dirty list empties even
            // though the wrapper is stuck. The change of 4 is on disk from here on.
            Assert.True(rig.StepUntil(() => rig.persistence.dirtyGuids.Count == 0, realSeconds: 5));
            // Gives the failed swap time to be reported, and a repeated report time to show up.
            rig.Step(120);
            Assert.Single(rig.errors, e => e.StartsWith("Failed to write save file at: " + wrapper + " (", StringComparison.Ordinal));
            // The tuples compare by value: both the stamp and the state file name must be the ones
            // from before the failure.
            Assert.Equal(landed, StampAndStateFile(wrapper));

            Directory.Delete(wrapper + Lodestar.Persistence.Implementation.AtomicFile.TemporarySuffix);
            rig.clock.Advance(TimeSpan.FromMinutes(3));
            // nothing changed since: the wrapper is written because its last stamp did not land
            Assert.True(rig.StepUntil(() => StampAndStateFile(wrapper).stamp != landed.stamp, realSeconds: 5));
            Assert.Equal(landed.stateFile, StampAndStateFile(wrapper).stateFile);
            // Counts the whole list, where the earlier check counted matching reports: the
            // recovery must add no error of its own.
            Assert.Single(rig.errors);
        }

        using FoundationRig next = Rig(folder.path, storage);
        next.Install();
        Assert.True(next.persistence.Load());
        Assert.Equal(4, PersistenceCoreTests.Counter(next).GetCount());
        Assert.Empty(next.errors);
    }

    /// <summary>
    /// Reads the wrapper from the disk with a plain JSON parser, independent of the persistence
    /// code under test. A missing member or broken JSON throws and so fails the test.
    /// </summary>
    private static (string stamp, string stateFile) StampAndStateFile(string wrapperPath)
    {
        using System.Text.Json.JsonDocument wrapper = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(wrapperPath));
        return (wrapper.RootElement.GetProperty("lastUpdatedTimestamp").GetString()!, wrapper.RootElement.GetProperty("saveStateFileName").GetString()!);
    }

    /// <summary>
    /// The install id of a new player on a full disk cannot be written at first: it is written with the
    /// save's pacing once there is room, no temporary file is left, and the next start has the same id.
    /// </summary>
    [SmallDiskTheory]
    [InlineData(StorageKind.Json)]
    [InlineData(StorageKind.DocStore)]
    public void An_install_id_that_did_not_fit_on_the_disk_is_written_once_there_is_room(StorageKind storage)
    {
        using SmallDisk disk = new(512);
        // The disk is filled before the rig starts, so neither the install id nor the save finds
        // room.
        string filler = disk.Fill();
        string idFile = Path.Combine(disk.path, Engine.Device.DeviceFacilities.InstallIdFileName);
        string id;
        using (FoundationRig rig = DeviceRig(disk.path, storage))
        {
            rig.Boot();
            // The id is already in use though it could not be stored; it is kept here to compare
            // with the one the next start reports.
            id = Lodestar.Foundation.Interface.AppPlatform.For(rig.host).deviceUniqueIdentifier;
            rig.Step(200);
            // A single warning after 200 steps shows that retries stay quiet. The path in the
            // system's message ends in .tmp, because the id goes to a temporary file first.
            Assert.Equal("The install id could not be saved to '" + idFile + "' (No space left on device : '" + idFile + ".tmp'); it is written again with the save until it lands",
                Assert.Single(rig.warnings));
            // The filler is the one file left: the failed tries for the id and for the save have
            // cleaned up after themselves.
            Assert.Equal(new[] { "filler.bin" }, Directory.GetFiles(disk.path).Select(Path.GetFileName));

            File.Delete(filler);
            double freed = rig.host.time.realtimeSinceStartup;
            // Both must land, the id file and the states, since they wait for the same room.
            Assert.True(rig.StepUntil(() => File.Exists(idFile) && rig.persistence.dirtyGuids.Count == 0, realSeconds: 5));
            Assert.InRange(rig.host.time.realtimeSinceStartup - freed, 0, 2);
            Assert.Single(rig.warnings);
            Assert.Single(rig.errors, e => e.StartsWith("Failed to create save file at: ", StringComparison.Ordinal));
        }
        Assert.Empty(Directory.GetFiles(disk.path, "*.tmp"));

        using FoundationRig next = DeviceRig(disk.path, storage);
        next.Boot();
        // Equal ids mean that the second run read the file; an id made anew would differ.
        Assert.Equal(id, Lodestar.Foundation.Interface.AppPlatform.For(next.host).deviceUniqueIdentifier);
        Assert.Empty(next.warnings);
        Assert.Empty(next.errors);
    }

    /// <summary>A rig whose platform is the engine's device layer on that folder, as the game's is.</summary>
    private static FoundationRig DeviceRig(string path, StorageKind storage)
    {
        // Returned before it is booted, because the platform has to be in place when the services
        // start. The device gets its folder first, as the platform is built on it.
        FoundationRig rig = Rig(path, storage);
        rig.host.ConfigureDevice(new Engine.Device.DeviceSettings { dataFolder = path });
        Lodestar.Foundation.Interface.AppPlatform.Set(rig.host, new Lodestar.Foundation.Interface.DeviceAppPlatform(rig.host.device));
        return rig;
    }

    /// <summary>
    /// The counter gets 4 before the deletion and 1 twice after it. The 6 at the end shows that the
    /// rewrite took the whole state from memory and not just the latest change.
    /// </summary>
    [Theory]
    [InlineData(StorageKind.Json, false)]
    [InlineData(StorageKind.Json, true)]
    [InlineData(StorageKind.DocStore, false)]
    [InlineData(StorageKind.DocStore, true)]
    public void A_save_deleted_while_the_game_runs_is_written_anew_with_the_states_in_memory(StorageKind storage, bool stateFileToo)
    {
        using (FoundationRig rig = Rig(folder.path, storage).Boot())
        {
            rig.persistence.MutateState(new AddToCounterMutator(4));
            rig.Step(60);
            // With stateFileToo everything in the folder goes; without it just the files whose
            // names start with current.wrapper, which leaves a state file that no wrapper names.
            foreach (string file in Directory.GetFiles(folder.path).Where(f => stateFileToo || Path.GetFileName(f).StartsWith("current.wrapper", StringComparison.Ordinal)))
            {
                File.Delete(file);
            }
            rig.persistence.MutateState(new AddToCounterMutator(1));
            rig.Step(60);
            // The second change must find the wrapper back in place: had the first rewrite failed,
            // the error counted below would come up again.
            rig.persistence.MutateState(new AddToCounterMutator(1));
            rig.Step(60);
            Assert.Single(rig.errors, e => e.StartsWith("Attempted to update save file that doesn't exist at: ", StringComparison.Ordinal));
        }

        using FoundationRig next = Rig(folder.path, storage);
        next.Install();
        Assert.True(next.persistence.Load());
        Assert.Equal(6, PersistenceCoreTests.Counter(next).GetCount());
        Assert.Empty(next.errors);
    }

    /// <summary>
    /// Versions are compared as exact text, so "0.1.0 " with its trailing space counts as another
    /// version than the running "0.1.0" and is wiped like "0.0.9".
    /// </summary>
    [Theory]
    [InlineData(StorageKind.Json, "0.0.9")]
    [InlineData(StorageKind.Json, "0.1.0 ")]
    [InlineData(StorageKind.DocStore, "0.0.9")]
    [InlineData(StorageKind.DocStore, "0.1.0 ")]
    public void The_version_wipe_writes_the_new_save_and_keeps_the_old_one_byte_for_byte(StorageKind storage, string recorded)
    {
        Dictionary<string, byte[]> old = WriteOldSave(folder.path, storage, recorded);

        using (FoundationRig rig = Rig(folder.path, storage))
        {
            // The clock starts at noon on 1 March 2026, so a day later the suffix of the kept
            // files is 20260302T120000000.
            rig.clock.Advance(TimeSpan.FromDays(1));
            rig.Install();
            // False tells the caller that no save was loaded, though one was there;
            // wipedSaveInstallVersion holds the version that caused it.
            Assert.False(rig.persistence.Load());
            Assert.Equal(recorded, rig.persistence.wipedSaveInstallVersion);
            string stamp = rig.clock.utcNow.ToString("yyyyMMdd'T'HHmmssfff", System.Globalization.CultureInfo.InvariantCulture);

            Assert.Equal("The save recorded install version '" + recorded + "' and version '0.1.0' is running: a new save is started, and the old one is kept as 'current.wrapper.wiped-" + stamp + "'.",
                Assert.Single(rig.warnings));
            // The files of the old save, wrapper and state alike, keep their names and get the
            // same suffix, so they can be recognised as one set.
            foreach ((string name, byte[] bytes) in old)
            {
                Assert.Equal(SHA256.HashData(bytes), SHA256.HashData(File.ReadAllBytes(Path.Combine(folder.path, name + ".wiped-" + stamp))));
            }
            Assert.DoesNotContain(folder.Files(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
            // Load alone has not finished the new save. The session start and the steps get it
            // written, with the running version that the next rig reads.
            rig.sessions.BeginTrackingSessions();
            rig.Step(60);
        }

        using FoundationRig next = Rig(folder.path, storage);
        next.Install();
        Assert.True(next.persistence.Load());
        // The old counter stood at 41, so 0 shows that nothing of the old state came into the new
        // save.
        Assert.Equal(0, PersistenceCoreTests.Counter(next).GetCount());
        Assert.Equal("0.1.0", PersistenceCoreTests.InstallVersion(next));
    }

    /// <summary>
    /// Five runs use versions 0.0.0 to 0.0.4. The first finds no save, and the other four wipe the
    /// one before them at 13:00, 14:00, 15:00 and 16:00, so the 13:00 set is the one dropped.
    /// </summary>
    [Fact]
    public void Only_the_three_most_recent_wiped_saves_are_kept()
    {
        for (int wipe = 0; wipe < 5; wipe++)
        {
            using (FoundationRig old = Rig(folder.path, StorageKind.Json))
            {
                old.platform.appVersion = "0.0." + wipe.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Each rig has its own clock that starts at 12:00, so the hours are counted from
                // there and do not add up over the loop.
                old.clock.Advance(TimeSpan.FromHours(wipe));
                old.Boot();
                old.Step(60);
            }
        }
        // Takes the text after ".wiped-", which is 7 characters long. The files of one wipe share
        // a stamp, hence Distinct, and since the digits have a fixed width, ordinal order is also
        // time order.
        string[] stamps = folder.Files().Where(f => f.Contains(".wiped-", StringComparison.Ordinal))
            .Select(f => f[(f.LastIndexOf(".wiped-", StringComparison.Ordinal) + 7)..]).Distinct().Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "20260301T140000000", "20260301T150000000", "20260301T160000000" }, stamps);
    }

    [SmallDiskTheory]
    [InlineData(StorageKind.Json)]
    [InlineData(StorageKind.DocStore)]
    public void On_a_full_disk_the_version_wipe_leaves_the_old_save_untouched_and_no_temporary_file(StorageKind storage)
    {
        using SmallDisk disk = new(512);
        // The old save has to be written before the disk is filled.
        Dictionary<string, byte[]> old = WriteOldSave(disk.path, storage, "0.0.9");
        string filler = disk.Fill();

        using (FoundationRig rig = Rig(disk.path, storage))
        {
            rig.Install();
            Assert.False(rig.persistence.Load());
            Assert.Contains(rig.errors, e => e.Contains("the old save is left as it was", StringComparison.Ordinal));
            rig.sessions.BeginTrackingSessions();
            // The game runs on without a place for its new save. These steps let the autosave try,
            // and its tries must not touch the old files either.
            rig.Step(200);
        }

        string[] files = Directory.GetFiles(disk.path).Select(Path.GetFileName).Where(f => f != "filler.bin").Order(StringComparer.Ordinal).ToArray()!;
        // The sorted names must match exactly, so a temporary file or a partly made copy fails the
        // test as surely as a missing file.
        Assert.Equal(old.Keys.Order(StringComparer.Ordinal), files);
        foreach ((string name, byte[] bytes) in old)
        {
            Assert.Equal(SHA256.HashData(bytes), SHA256.HashData(File.ReadAllBytes(Path.Combine(disk.path, name))));
        }

        // with room again, the next start wipes it as it should
        File.Delete(filler);
        using FoundationRig next = Rig(disk.path, storage);
        next.Install();
        // The old save still records 0.0.9, so the mismatch is found again and this time the
        // copies fit.
        Assert.False(next.persistence.Load());
        Assert.Contains(Directory.GetFiles(disk.path), f => f.Contains(".wiped-", StringComparison.Ordinal));
    }

    /// <summary>A save of a player at another install version whose counter reached 41; returns its files and bytes.</summary>
    private static Dictionary<string, byte[]> WriteOldSave(string path, StorageKind storage, string version)
    {
        using (FoundationRig first = Rig(path, storage))
        {
            // a version with a trailing space cannot start a session: it is recorded by hand
            first.platform.appVersion = version.Trim();
            // Boot comes before the mutator, which then replaces the recorded version with the
            // untrimmed text.
            first.Boot();
            first.persistence.MutateState(new AnalyticsService.SetInitialInstallVersionMutator(version));
            first.persistence.MutateState(new AddToCounterMutator(41));
            first.Step(60);
        }
        // Read after the rig is disposed, so these are the bytes of a closed save. The keys are
        // bare file names, to which the tests add a suffix or another folder.
        return Directory.GetFiles(path).ToDictionary(f => Path.GetFileName(f)!, File.ReadAllBytes);
    }

    /// <summary>
    /// Neither installed nor booted: a test picks Boot for a whole start, or Install and Load to
    /// look at the result of loading first.
    /// </summary>
    private static FoundationRig Rig(string path, StorageKind storage) => new(path, storage, extraServices: r => r.Add<CounterService>("Counter"));
}
