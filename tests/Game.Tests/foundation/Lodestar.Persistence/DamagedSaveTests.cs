using System;
using System.IO;
using System.Linq;
using System.Text;
using LiteDB;
using Xunit;

namespace Game.Tests.Foundation;

/// <summary>Saves damaged on disk: each start loads the backup or a new player, reports it and keeps the damaged file aside.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    private readonly TempFolder folder = new();

    public enum Damage
    {
        Truncated,
        ZeroFilled,
        RandomBytes,
        UnknownTypeTag,
        StateFileNameOutsideForm,
    }

    public void Dispose() => folder.Dispose();

    private string wrapperPath => Path.Combine(folder.path, "current.wrapper");

    [Theory]
    [InlineData(StorageKind.Json, Damage.Truncated, 1)]
    [InlineData(StorageKind.Json, Damage.ZeroFilled, 1)]
    [InlineData(StorageKind.Json, Damage.RandomBytes, 1)]
    [InlineData(StorageKind.Json, Damage.UnknownTypeTag, 1)]
    [InlineData(StorageKind.DocStore, Damage.Truncated, 0)]
    [InlineData(StorageKind.DocStore, Damage.ZeroFilled, 0)]
    [InlineData(StorageKind.DocStore, Damage.RandomBytes, 0)]
    [InlineData(StorageKind.DocStore, Damage.UnknownTypeTag, 0)]
    public void A_damaged_state_file_loads_the_backup_or_a_new_player(StorageKind storage, Damage damage, int expectedCount)
    {
        string stateName = SaveTwice(storage);
        string statePath = Path.Combine(folder.path, stateName);
        Spoil(statePath, damage, storage);
        string journal = Lodestar.Persistence.Implementation.DocStorePersistenceService.JournalOf(statePath);
        if (storage == StorageKind.DocStore)
        {
            // a journal left beside the damaged database must not be replayed into the new one
            File.WriteAllBytes(journal, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        }

        using FoundationRig rig = Rig(storage);
        rig.Install();
        Assert.True(rig.persistence.Load());

        Assert.Equal(expectedCount, PersistenceCoreTests.Counter(rig).GetCount());
        Assert.Equal(expectedCount == 0 ? "Counter:new" : "Counter:loaded", SaveFileTests.Counters(rig).told.Single());
        Assert.Contains(rig.errors, e => e.StartsWith("Save file '" + stateName + "' could not be read (", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(folder.path, stateName + ".damaged-*"));
        Assert.False(File.Exists(journal));

        // the game goes on saving, and the next start reads what it wrote
        rig.sessions.BeginTrackingSessions();
        rig.persistence.MutateState(new AddToCounterMutator(10));
        rig.Step(60);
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

        Assert.Equal(2, PersistenceCoreTests.Counter(rig).GetCount());
        Assert.Contains(rig.errors, e => e.StartsWith("Save file 'current.wrapper' could not be read (", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(folder.path, "current.wrapper.damaged-*"));
        Assert.False(File.Exists(Path.Combine(folder.path, "x.dat")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder.path)!, "x.dat")));
        rig.persistence.MutateState(new AddToCounterMutator(1));
        rig.Step(60);
        Assert.Empty(rig.persistence.dirtyGuids);
    }

    [Fact]
    public void A_damaged_wrapper_without_a_backup_starts_a_new_player_with_a_new_save()
    {
        using (Rig(StorageKind.Json).Boot())
        {
        }
        File.WriteAllText(wrapperPath, "{\"name\":");

        using FoundationRig rig = Rig(StorageKind.Json);
        rig.Install();
        Assert.True(rig.persistence.Load());

        Assert.Equal("Counter:new", SaveFileTests.Counters(rig).told.Single());
        Assert.Contains(rig.errors, e => e.StartsWith("Save file 'current.wrapper' could not be read (", StringComparison.Ordinal));
        Assert.True(File.Exists(wrapperPath));
        Assert.Single(Directory.GetFiles(folder.path, "current.wrapper.damaged-*"));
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
        Assert.Empty(rig.persistence.dirtyGuids);
        return Path.GetFileName(Directory.GetFiles(folder.path, "state_*.dat").Single(f => !f.Contains("-log", StringComparison.Ordinal)));
    }

    private void Spoil(string path, Damage damage, StorageKind storage)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Truncated:
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case Damage.ZeroFilled:
                File.WriteAllBytes(path, new byte[bytes.Length]);
                break;
            case Damage.RandomBytes:
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case Damage.UnknownTypeTag when storage == StorageKind.DocStore:
                using (LiteDatabase database = new(new ConnectionString { Filename = path, Connection = ConnectionType.Direct }))
                {
                    ILiteCollection<BsonDocument> nuggets = database.GetCollection("nuggets");
                    foreach (BsonDocument nugget in nuggets.FindAll().ToArray())
                    {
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
                int end = text.IndexOf(".dat", start, StringComparison.Ordinal) + 4;
                File.WriteAllText(path, text[..start] + "../x.dat" + text[end..]);
                break;
        }
    }

    private FoundationRig Rig(StorageKind storage) => new(folder.path, storage, extraServices: r => r.Add<CounterService>("Counter"));
}
