/*
 * Checks that saves written in the first format still load, and that the tags and JSON contracts
 * behind the save files behave as loading and saving need. The fixture test copies a stored save
 * into a temporary folder, takes its raw entries with EntriesAsWritten, and then compares them
 * with what the persistence service holds after Load. The other tests work on a SavedTypeTable
 * directly: its tag lookups, its rewriting of old tags and the serializer options it builds, also
 * when they are built on another thread.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Threading;
using LiteDB;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Tutorials.Interface;
using Onboarding.FeatureUnlock.Interface;
using Xunit;
using JsonSerializer = System.Text.Json.JsonSerializer;

namespace Game.Tests.Foundation;

/// <summary>Saves written by the first save format (kept in SavesOfTheFirstFormat) read back unchanged.</summary>
public sealed class SaveFormatTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("game-json", StorageKind.Json)]
    [InlineData("rig-json", StorageKind.Json)]
    [InlineData("rig-docstore", StorageKind.DocStore)]
    public void A_save_of_the_first_format_loads_every_state_as_it_was_written(string fixture, StorageKind storage)
    {
        // The test later saves over the state file, so it works on copies and leaves the fixtures
        // as they were for the next run.
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "SavesOfTheFirstFormat", fixture)))
        {
            File.Copy(file, Path.Combine(folder.path, Path.GetFileName(file)));
        }
        // Single fails the test when a fixture holds no state file or more than one.
        string statePath = Directory.GetFiles(folder.path, "state_*.dat").Single();
        // Taken before the service loads or saves anything, so one side of the comparison comes
        // straight from the file.
        Dictionary<string, string> written = EntriesAsWritten(statePath, storage);

        using FoundationRig rig = new(folder.path, storage, extraServices: r => r.Add<CounterService>("Counter"));
        rig.Install();
        Assert.True(rig.persistence.Load());

        Assert.True(rig.errors.Count == 0, string.Join("\n", rig.errors));
        JsonSerializerOptions settings = rig.persistence.savedTypes.CreateSerializerOptions();
        // The "D" form, lower case with hyphens, is how the GUIDs are spelled in the file. Both
        // sides are sorted because the order of entries is not under test.
        Assert.Equal(written.Keys.Order(), rig.persistence.cacheEntries.Keys.Select(g => g.ToString("D")).Order());
        foreach ((Guid guid, List<BasePersistenceService.PersistentStateCacheEntry> entries) in rig.persistence.cacheEntries)
        {
            // old spellings of renamed tags are read, and written in the current spelling
            string expected = written[guid.ToString("D")].Replace("\"tutorialState\"", "\"TutorialState\"", StringComparison.Ordinal)
                .Replace("\"featureUnlockState\"", "\"FeatureUnlockState\"", StringComparison.Ordinal);
            // Comparing the serialized text catches a field that was lost, added, reordered or
            // changed in value, without naming the fields of each state.
            Assert.Equal(expected, JsonSerializer.Serialize(entries, settings));
        }
        if (fixture == "game-json")
        {
            // Load has already run here, so this also shows that loading leaves the file as it
            // was. Without the old spelling in the file, the check below that it has gone would
            // prove nothing.
            Assert.Contains("tutorialState", File.ReadAllText(statePath), StringComparison.Ordinal);
            Assert.True(rig.persistence.GetSingletonState<ITutorialState>()!.HasCompletedTutorial("Welcome"));
            Assert.True(rig.persistence.GetSingletonState<IFeatureUnlockState>()!.IsFeatureUnlocked("Crafting"));
            Assert.Contains(rig.persistence.cacheEntries.Values, e => e[0].state is IInventoryState inventory && inventory.GetQuantity("Silver") == 37);
            // The test mutates no state before this save, and still the file must come out with
            // the current tags.
            rig.persistence.UpdateSave("current.wrapper");
            string rewritten = File.ReadAllText(statePath);
            Assert.DoesNotContain("tutorialState", rewritten, StringComparison.Ordinal);
            Assert.Contains("\"$type\":\"TutorialState\"", rewritten, StringComparison.Ordinal);
        }
        else
        {
            CounterState counter = (CounterState)PersistenceCoreTests.Counter(rig);
            Assert.Equal(12, counter.count);
            // The list is declared as holding the abstract Shape, so the exact class of each
            // element can only come back through its tag.
            Assert.Equal(1.5, Assert.IsType<Circle>(counter.shapes[0]).radius);
            Assert.IsType<Square>(counter.shapes[1]);
        }
        if (storage == StorageKind.DocStore)
        {
            // the first write replaces the documents of the first form (a number as id) by ones keyed by the GUID
            rig.persistence.MutateState(new AddToCounterMutator(1));
            rig.persistence.UpdateSave("current.wrapper");
            // A direct connection opens the database file itself instead of sharing it, so the
            // service has to let go of the file before the test reads it.
            rig.persistence.CloseStateFile();
            using LiteDatabase database = new(new ConnectionString { Filename = statePath, Connection = ConnectionType.Direct, ReadOnly = true });
            BsonDocument[] documents = database.GetCollection("nuggets").FindAll().ToArray();
            // Only the counter was mutated, but every document must now have a GUID as its id. A
            // document left over under a number would make the two lists differ.
            Assert.Equal(written.Keys.Order(), documents.Select(d => d["_id"].AsString).Order());
            Assert.All(documents, d => Assert.Equal(d["_id"].AsString, d["Guid"].AsString));
        }
    }

    [Fact]
    public void The_saved_type_table_reads_old_spellings_but_writes_only_the_tags()
    {
        SavedTypeTable table = SavedTypeTable.game;
        // The lookup goes from the old spelling to the type and from the type back to a tag, and
        // that way back must give the current spelling.
        Assert.True(table.TryGetType("tutorialState", out Type old));
        Assert.True(table.TryGetTag(old, out string tag));
        Assert.Equal("TutorialState", tag);
        Assert.True(table.TryGetType("featureUnlockState", out Type feature));
        Assert.True(table.TryGetTag(feature, out string featureTag));
        Assert.Equal("FeatureUnlockState", featureTag);
        // The old spellings looked up above start in lower case, so an upper-case first letter
        // shows that a class is written under a current tag. The class name is the failure
        // message.
        Assert.All(table.classes, c => Assert.True(table.TryGetTag(c, out string t) && char.IsUpper(t[0]), c.Name));

        // a tag's old spelling inside a text is left alone: only polymorphic values' tags are renamed
        byte[] json = """{"a":{"$type":"tutorialState","note":"tutorialState"}}"""u8.ToArray();
        Assert.Equal("""{"a":{"$type":"TutorialState","note":"tutorialState"}}""", System.Text.Encoding.UTF8.GetString(table.WithCurrentTags(json)));
        byte[] plain = """{"a":1}"""u8.ToArray();
        // With no tag to rename, the very same array comes back and not an equal copy.
        Assert.Same(plain, table.WithCurrentTags(plain));
    }

    [Fact]
    public void The_save_settings_hold_only_contracts_made_at_build_time()
    {
        JsonSerializerOptions settings = SavedTypeTable.game.CreateSerializerOptions();
        Assert.True(settings.TryGetTypeInfo(typeof(Dictionary<Guid, List<BasePersistenceService.PersistentStateCacheEntry>>), out _));
        // nothing is made by reflection for a type the contexts do not list
        Assert.False(settings.TryGetTypeInfo(typeof(Uri), out _));

        // a saved type whose assembly's context does not list it stops the table, naming it
        InvalidOperationException missing = Assert.Throws<InvalidOperationException>(
            () => new SavedTypeTable(GameSaveContext.Default, typeof(Lodestar.GameAssembly).Assembly, typeof(SaveFormatTests).Assembly).CreateSerializerOptions());
        // The test assembly brings in tagged classes such as CounterState, whose contracts are in
        // TestSaveContext and not in GameSaveContext, the only context given here.
        Assert.Contains("has no JSON contract made at build time", missing.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The table makes its settings once, and the contracts of the state file and the wrapper can be
    /// made ahead, and rehearsed on a fresh state of every tagged class, on another thread without
    /// touching a file; every save of the run then uses those. A table whose settings cannot be made
    /// fails ahead and again at each use, with the same fault.
    /// </summary>
    [Fact]
    public void The_save_contracts_made_ahead_on_another_thread_are_the_ones_the_saves_use()
    {
        // A table of its own, because another test may already have made the settings of the
        // shared SavedTypeTable.game.
        SavedTypeTable table = new(GameSaveContext.Default, typeof(Lodestar.GameAssembly).Assembly);
        // Carries a fault out of the worker, since an exception left unhandled on a thread would
        // end the whole test process. It is read only after Join.
        Exception? rehearsal = null;
        Thread worker = new(() =>
        {
            try
            {
                table.PrepareContracts();
                table.RehearseRoundTrip();
            }
            catch (Exception fault)
            {
                rehearsal = fault;
            }
        });
        worker.Start();
        worker.Join();
        Assert.Null(rehearsal);
        Assert.Empty(Directory.GetFileSystemEntries(folder.path));

        JsonSerializerOptions settings = table.serializerOptions;
        // The prepared contracts belong to this one options object, so a new object on each read
        // would throw the preparation away.
        Assert.Same(settings, table.serializerOptions);
        Assert.True(settings.IsReadOnly);
        using (FoundationRig rig = new(folder.path, StorageKind.Json))
        {
            rig.Install();
            // Set between Install and Load, so that both the load and the save below go through
            // the prepared table.
            rig.persistence.savedTypes = table;
            Assert.True(rig.persistence.Load());
            rig.persistence.UpdateSave("current.wrapper");
            Assert.True(rig.errors.Count == 0, string.Join("\n", rig.errors));
            string statePath = Directory.GetFiles(folder.path, "state_*.dat").Single();
            Dictionary<Guid, List<BasePersistenceService.PersistentStateCacheEntry>> read =
                JsonSerializer.Deserialize<Dictionary<Guid, List<BasePersistenceService.PersistentStateCacheEntry>>>(File.ReadAllBytes(statePath), settings)!;
            // Reading the file back with the same settings proves that it can be parsed. Only the
            // GUIDs are compared, not the contents of the states.
            Assert.Equal(rig.persistence.cacheEntries.Keys.Order(), read.Keys.Order());
        }

        SavedTypeTable unlisted = new(GameSaveContext.Default, typeof(Lodestar.GameAssembly).Assembly, typeof(SaveFormatTests).Assembly);
        InvalidOperationException ahead = Assert.Throws<InvalidOperationException>(unlisted.PrepareContracts);
        Assert.Contains("has no JSON contract made at build time", ahead.Message, StringComparison.Ordinal);
        // The same exception object is expected, which shows that the first fault is kept and
        // thrown again.
        Assert.Same(ahead, Assert.Throws<InvalidOperationException>(() => unlisted.serializerOptions));
    }

    /// <summary>
    /// Gives the raw JSON of each entry list by GUID text, without using the persistence service. A
    /// JSON save has one root property per GUID, while a document store has one document per GUID
    /// with the list as text in a field. A GUID that occurs twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> EntriesAsWritten(string statePath, StorageKind storage)
    {
        if (storage == StorageKind.Json)
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(statePath));
            // GetRawText makes strings of its own, so the result stays valid after the document is
            // disposed on return.
            return document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
        }
        using LiteDatabase database = new(new ConnectionString { Filename = statePath, Connection = ConnectionType.Direct, ReadOnly = true });
        // ToDictionary runs the query to its end while the database is still open.
        return database.GetCollection("nuggets").FindAll().ToDictionary(n => n["Guid"].AsString, n => n["SerializedCacheEntries"].AsString);
    }
}
