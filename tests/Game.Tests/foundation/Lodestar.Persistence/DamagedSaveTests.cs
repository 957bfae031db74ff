/*
 * Damages the files of a real save in a temporary folder and checks that the next start copes. The
 * usual path is: SaveTwice leaves a counter at 2, the test spoils the wrapper or the state file,
 * and a new rig on the same folder runs Install and Load. The counter's value then tells which
 * data was read: 2 the latest state, 1 its backup, 0 a new player. Tests also look at the reported
 * errors, at the file set aside with ".damaged-" in its name, and often at whether saving still
 * works afterwards. The rigs of a test share nothing but the folder, so one must be disposed
 * before the next opens the same files.
 */
using System;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Text;
using LiteDB;
using Lodestar.Item.Inventory.Implementation;
using Lodestar.Item.Inventory.Interface;
using Xunit;

namespace Game.Tests.Foundation;

/// <summary>Saves damaged on disk: each start loads the backup or a new player, reports it and keeps the damaged file aside.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// Truncated and TruncatedWithoutJournal cut the file in the same way; they differ in that the
    /// test plants a journal beside the database for the first and not for the second.
    /// StateFileNameOutsideForm applies to the wrapper, the file that holds the state file's name.
    /// </summary>
    public enum Damage
    {
        Truncated,
        TruncatedWithoutJournal,
        ZeroFilled,
        RandomBytes,
        UnknownTypeTag,
        StateFileNameOutsideForm,
    }

    public void Dispose() => folder.Dispose();

    private string wrapperPath => Path.Combine(folder.path, "current.wrapper");

    /// <summary>
    /// The JSON back end keeps the previous state file as a backup, so it comes back with 1, the
    /// value before the last save. The database has no backup of its state and starts a new player
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(StorageKind.Json, Damage.Truncated, 1)]
    [InlineData(StorageKind.Json, Damage.ZeroFilled, 1)]
    [InlineData(StorageKind.Json, Damage.RandomBytes, 1)]
    [InlineData(StorageKind.Json, Damage.UnknownTypeTag, 1)]
    [InlineData(StorageKind.DocStore, Damage.Truncated, 0)]
    [InlineData(StorageKind.DocStore, Damage.TruncatedWithoutJournal, 0)]
    [InlineData(StorageKind.DocStore, Damage.ZeroFilled, 0)]
    [InlineData(StorageKind.DocStore, Damage.RandomBytes, 0)]
    [InlineData(StorageKind.DocStore, Damage.UnknownTypeTag, 0)]
    public void A_damaged_state_file_loads_the_backup_or_a_new_player(StorageKind storage, Damage damage, int expectedCount)
    {
        string stateName = SaveTwice(storage);
        string statePath = Path.Combine(folder.path, stateName);
        Spoil(statePath, damage, storage);
        string journal = Lodestar.Persistence.Implementation.DocStorePersistenceService.JournalOf(statePath);
        if (storage == StorageKind.DocStore && damage != Damage.TruncatedWithoutJournal)
        {
            // a journal left beside the damaged database must not be replayed into the new one
            File.WriteAllBytes(journal, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        }
        // Taken after the damage and before any rig opens the file, so that the later hash
        // comparison reveals a write made while loading.
        byte[] found = File.ReadAllBytes(statePath);

        using FoundationRig rig = Rig(storage);
        rig.Install();
        Assert.True(rig.persistence.Load());

        Assert.Equal(expectedCount, PersistenceCoreTests.Counter(rig).GetCount());
        Assert.Equal(expectedCount == 0 ? "Counter:new" : "Counter:loaded", SaveFileTests.Counters(rig).told.Single());
        Assert.Contains(rig.errors, e => e.StartsWith("Save file '" + stateName + "' could not be read (", StringComparison.Ordinal));
        // the file set aside is byte for byte what was found: nothing opened it for writing first
        Assert.Equal(SHA256.HashData(found), SHA256.HashData(File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder.path, stateName + ".damaged-*")))));
        Assert.False(File.Exists(journal));

        // the game goes on saving, and the next start reads what it wrote
        rig.sessions.BeginTrackingSessions();
        // Recovery must leave a save that can be written and read again: the next start expects 10
        // after a new player and 11 after the backup.
        rig.persistence.MutateState(new AddToCounterMutator(10));
        rig.Step(60);
        // Disposed by hand because the next rig opens the same folder; waiting for the using
        // declaration would keep both alive at once. That declaration calls Dispose a second time
        // when the method ends.
        rig.Dispose();
        using FoundationRig next = Rig(storage);
        next.Install();
        Assert.True(next.persistence.Load());
        Assert.Equal(expectedCount + 10, PersistenceCoreTests.Counter(next).GetCount());
    }

    [Theory]
    [InlineData(StorageKind.Json, Damage.Truncated)]
    [InlineData(StorageKind.Json, Damage.ZeroFilled)]
    [InlineData(StorageKind.Json, Damage.RandomBytes)]
    [InlineData(StorageKind.Json, Damage.StateFileNameOutsideForm)]
    [InlineData(StorageKind.DocStore, Damage.RandomBytes)]
    [InlineData(StorageKind.DocStore, Damage.StateFileNameOutsideForm)]
    public void A_damaged_wrapper_loads_its_backup(StorageKind storage, Damage damage)
    {
        SaveTwice(storage);
        Spoil(wrapperPath, damage, storage);

        using FoundationRig rig = Rig(storage);
        rig.Install();
        Assert.True(rig.persistence.Load());

        // 2 and not 1: only the wrapper was spoiled, and its backup still leads to the latest
        // state file.
        Assert.Equal(2, PersistenceCoreTests.Counter(rig).GetCount());
        Assert.Contains(rig.errors, e => e.StartsWith("Save file 'current.wrapper' could not be read (", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(folder.path, "current.wrapper.damaged-*"));
        // For StateFileNameOutsideForm the wrapper names "../x.dat". Neither the save folder nor
        // its parent may gain such a file, whether the path is followed as written or cut down to
        // its last part.
        Assert.False(File.Exists(Path.Combine(folder.path, "x.dat")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder.path)!, "x.dat")));
        rig.persistence.MutateState(new AddToCounterMutator(1));
        rig.Step(60);
        // An empty set means the change made after the recovery was written, so the restored
        // wrapper is usable for saving too.
        Assert.Empty(rig.persistence.dirtyGuids);
    }

    [Fact]
    public void A_damaged_wrapper_without_a_backup_starts_a_new_player_with_a_new_save()
    {
        // Booting and disposing at once leaves a save with no earlier wrapper to fall back on,
        // unlike SaveTwice.
        using (Rig(StorageKind.Json).Boot())
        {
        }
        // JSON that breaks off after a property name, so parsing fails at the end of the text.
        File.WriteAllText(wrapperPath, "{\"name\":");

        using FoundationRig rig = Rig(StorageKind.Json);
        rig.Install();
        Assert.True(rig.persistence.Load());

        Assert.Equal("Counter:new", SaveFileTests.Counters(rig).told.Single());
        Assert.Contains(rig.errors, e => e.StartsWith("Save file 'current.wrapper' could not be read (", StringComparison.Ordinal));
        Assert.True(File.Exists(wrapperPath));
        Assert.Single(Directory.GetFiles(folder.path, "current.wrapper.damaged-*"));
    }

    /// <summary>
    /// Both files can still be parsed; it is their content that contradicts itself. DuplicateGuid
    /// repeats the counter's own GUID, while DuplicateSingleton stores the same counter state again
    /// under another GUID.
    /// </summary>
    public enum Nonsense
    {
        DuplicateGuid,
        DuplicateSingleton,
    }

    [Theory]
    [InlineData(StorageKind.Json, Nonsense.DuplicateGuid)]
    [InlineData(StorageKind.Json, Nonsense.DuplicateSingleton)]
    [InlineData(StorageKind.DocStore, Nonsense.DuplicateGuid)]
    [InlineData(StorageKind.DocStore, Nonsense.DuplicateSingleton)]
    public void A_state_file_holding_a_guid_or_a_singleton_twice_is_damaged_and_names_the_guid(StorageKind storage, Nonsense nonsense)
    {
        string stateName = SaveTwice(storage);
        string statePath = Path.Combine(folder.path, stateName);
        string counterGuid;
        // The GUID is made when the player is created, so a rig of its own loads the save just to
        // read it. Its block ends before the state file is edited.
        using (FoundationRig probe = Rig(storage))
        {
            probe.Install();
            probe.persistence.Load();
            counterGuid = PersistenceCoreTests.Counter(probe).GetGuid().ToString("D");
        }
        string copyGuid = nonsense == Nonsense.DuplicateGuid ? counterGuid : "0f8fad5b-d9cb-469f-a165-70867728950e";
        AddCopyOfEntries(statePath, storage, counterGuid, copyGuid);

        using FoundationRig rig = Rig(storage);
        rig.Install();
        Assert.True(rig.persistence.Load());

        string report = Assert.Single(rig.errors, e => e.StartsWith("Save file '" + stateName + "' could not be read (", StringComparison.Ordinal));
        // The report has to name the GUID of the added copy, which for DuplicateGuid is also the
        // counter's. The second argument prints the whole report if the check fails.
        Assert.True(report.Contains(copyGuid, StringComparison.Ordinal), report);
        Assert.Single(Directory.GetFiles(folder.path, stateName + ".damaged-*"));
        // the JSON back end falls back on the state file's backup; the database keeps none
        Assert.Equal(storage == StorageKind.Json ? 1 : 0, PersistenceCoreTests.Counter(rig).GetCount());
    }

    [Theory]
    [InlineData(StorageKind.Json)]
    [InlineData(StorageKind.DocStore)]
    public void A_negative_quantity_is_read_as_0_and_reported_naming_the_item(StorageKind storage)
    {
        using (FoundationRig writer = Rig(storage).Boot())
        {
            InventoryState inventory = (InventoryState)writer.persistence.CreateState<InventoryState, IInventoryState>();
            // Put straight into the dictionary of the concrete state so that a negative number
            // reaches the file. Timber's 3 beside it shows that the good value survives.
            inventory.quantitiesByItemName["Silver"] = -5;
            inventory.quantitiesByItemName["Timber"] = 3;
            writer.Step(60);
        }

        using FoundationRig rig = Rig(storage);
        rig.Install();
        Assert.True(rig.persistence.Load());

        IInventoryState loaded = rig.persistence.cacheEntries.Values.Select(e => e[0].state).OfType<IInventoryState>().Single();
        Assert.Equal(0, loaded.GetQuantity("Silver"));
        Assert.Equal(3, loaded.GetQuantity("Timber"));
        // Single also shows that the file is not treated as damaged: one bad value gives one
        // report and the rest of the state loads.
        string report = Assert.Single(rig.errors);
        Assert.StartsWith("Save file 'state_", report, StringComparison.Ordinal);
        Assert.Contains("held a value that makes no sense: the quantity of 'Silver' was -5; it is read as 0.", report, StringComparison.Ordinal);
        rig.Step(60);
        Assert.Empty(rig.persistence.dirtyGuids);
    }

    public enum Linked
    {
        Wrapper,
        StateFile,
    }

    [Theory]
    [InlineData(StorageKind.Json, Linked.Wrapper)]
    [InlineData(StorageKind.Json, Linked.StateFile)]
    [InlineData(StorageKind.DocStore, Linked.Wrapper)]
    [InlineData(StorageKind.DocStore, Linked.StateFile)]
    public void A_save_file_that_is_a_symbolic_link_is_refused_and_moved_aside(StorageKind storage, Linked linked)
    {
        string stateName = SaveTwice(storage);
        string linkPath = linked == Linked.Wrapper ? wrapperPath : Path.Combine(folder.path, stateName);
        using TempFolder elsewhere = new();
        string target = Path.Combine(elsewhere.path, "outside.dat");
        // The real file moves out of the folder and a link takes its place. Its content is still
        // valid when read through the link, so a refusal can only come from the link itself.
        File.Move(linkPath, target);
        byte[] targetBytes = File.ReadAllBytes(target);
        File.CreateSymbolicLink(linkPath, target);

        using FoundationRig rig = Rig(storage);
        rig.Install();
        Assert.True(rig.persistence.Load());

        string name = Path.GetFileName(linkPath);
        Assert.Contains(rig.errors, e => e.StartsWith("Save file '" + name + "' could not be read (it is a symbolic link", StringComparison.Ordinal));
        // A non-null LinkTarget proves that the link was renamed, not that its target was copied.
        Assert.NotNull(new FileInfo(Assert.Single(Directory.GetFiles(folder.path, name + ".damaged-*"))).LinkTarget);
        Assert.Equal(targetBytes, File.ReadAllBytes(target));
        rig.sessions.BeginTrackingSessions();
        rig.persistence.MutateState(new AddToCounterMutator(1));
        rig.Step(60);
        // Checked again after a save: writing through the link would have changed the file outside
        // the folder. The save path must by now be an ordinary file, with no link target.
        Assert.Equal(targetBytes, File.ReadAllBytes(target));
        Assert.Null(new FileInfo(linkPath).LinkTarget);
    }

    /// <summary>Adds to the state file a copy of one GUID's entries under <paramref name="copyGuid"/> (the same GUID, or a new one).</summary>
    private static void AddCopyOfEntries(string statePath, StorageKind storage, string guid, string copyGuid)
    {
        if (storage == StorageKind.Json)
        {
            string text = File.ReadAllText(statePath);
            using System.Text.Json.JsonDocument document = System.Text.Json.JsonDocument.Parse(text);
            // The GUID is replaced inside the entries as well, so key and content agree. With
            // copyGuid equal to guid the replacement changes nothing.
            string entries = document.RootElement.GetProperty(guid).GetRawText().Replace(guid, copyGuid, StringComparison.Ordinal);
            // Edited as text because an object model may not keep two properties of one name. The
            // copy goes in before the last closing brace: {"A":[1]} with copy B becomes
            // {"A":[1],"B":[1]}.
            File.WriteAllText(statePath, text[..text.LastIndexOf('}')] + ",\"" + copyGuid + "\":" + entries + "}");
            return;
        }
        using LiteDatabase database = new(new ConnectionString { Filename = statePath, Connection = ConnectionType.Direct });
        ILiteCollection<BsonDocument> nuggets = database.GetCollection("nuggets");
        BsonDocument original = nuggets.FindAll().Single(n => n["Guid"].AsString == guid);
        // LiteDB requires a unique _id, so a copy with the same GUID gets a different _id and
        // repeats only the Guid field. Without that, Insert would throw and the duplicate would
        // never reach the file.
        nuggets.Insert(new BsonDocument
        {
            ["_id"] = copyGuid == guid ? "copy of " + guid : copyGuid,
            ["Guid"] = copyGuid,
            ["SerializedCacheEntries"] = original["SerializedCacheEntries"].AsString.Replace(guid, copyGuid, StringComparison.Ordinal),
        });
    }

    /// <summary>A player whose counter reached 1, then 2, each written by an autosave.</summary>
    private string SaveTwice(StorageKind storage)
    {
        using FoundationRig rig = Rig(storage).Boot();
        rig.persistence.MutateState(new AddToCounterMutator(1));
        rig.Step(1);
        rig.Step(60);
        rig.persistence.MutateState(new AddToCounterMutator(1));
        rig.Step(60);
        // Makes sure the second value was written; otherwise the tests would damage a save other
        // than the one they expect.
        Assert.Empty(rig.persistence.dirtyGuids);
        // The pattern also matches the database's "-log" file, which is filtered out so that
        // Single finds one state file.
        return Path.GetFileName(Directory.GetFiles(folder.path, "state_*.dat").Single(f => !f.Contains("-log", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Overwrites the file in place, and needs it closed by whichever rig wrote it. The storage
    /// kind only matters for UnknownTypeTag, where the tag sits inside database documents or in
    /// plain text.
    /// </summary>
    private void Spoil(string path, Damage damage, StorageKind storage)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Truncated or Damage.TruncatedWithoutJournal:
                // Integer division rounds down: a file of 101 bytes keeps its first 50.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case Damage.ZeroFilled:
                File.WriteAllBytes(path, new byte[bytes.Length]);
                break;
            case Damage.RandomBytes:
                // The fixed seed gives the same bytes for the same length on each run, so a
                // failure can be repeated. The file's length stays as it was.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            // The guarded case has to come before the plain UnknownTypeTag below, which then
            // handles the JSON file.
            case Damage.UnknownTypeTag when storage == StorageKind.DocStore:
                using (LiteDatabase database = new(new ConnectionString { Filename = path, Connection = ConnectionType.Direct }))
                {
                    ILiteCollection<BsonDocument> nuggets = database.GetCollection("nuggets");
                    // ToArray reads all documents first, so that Update does not change the
                    // collection while it is being enumerated.
                    foreach (BsonDocument nugget in nuggets.FindAll().ToArray())
                    {
                        // The new tag names a type that exists in .NET but is no save state. The
                        // document stays well formed, so only the check of the tag can reject it.
                        nugget["SerializedCacheEntries"] = nugget["SerializedCacheEntries"].AsString.Replace("TestCounterState", "System.Diagnostics.Process", StringComparison.Ordinal);
                        nuggets.Update(nugget);
                    }
                }
                break;
            case Damage.UnknownTypeTag:
                File.WriteAllText(path, Encoding.UTF8.GetString(bytes).Replace("TestCounterState", "System.Diagnostics.Process", StringComparison.Ordinal));
                break;
            case Damage.StateFileNameOutsideForm:
                string text = Encoding.UTF8.GetString(bytes);
                int start = text.IndexOf("state_", StringComparison.Ordinal);
                // The 4 is the length of ".dat", so end lies just past the name. In "state_ab.dat"
                // with start 0, IndexOf gives 8 and end is 12, and the whole name is swapped for
                // "../x.dat".
                int end = text.IndexOf(".dat", start, StringComparison.Ordinal) + 4;
                File.WriteAllText(path, text[..start] + "../x.dat" + text[end..]);
                break;
        }
    }

    /// <summary>
    /// Each call opens the same folder, which is how a later rig finds an earlier one's save. The
    /// rig comes back not yet started: callers use Boot, or Install and then Load when they want to
    /// check Load's result.
    /// </summary>
    private FoundationRig Rig(StorageKind storage) => new(folder.path, storage, extraServices: r => r.Add<CounterService>("Counter"));
}
