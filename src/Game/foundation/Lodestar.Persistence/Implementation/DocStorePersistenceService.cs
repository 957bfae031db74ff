using System;
using System.Collections.Generic;
using System.IO;
using Engine.Content;
using LiteDB;
using JsonSerializer = System.Text.Json.JsonSerializer;

namespace Lodestar.Persistence.Implementation;

/// <summary>
/// Keeps the state cache in an embedded document database, one document per state GUID in the
/// collection "nuggets", and rewrites only the documents of dirty GUIDs. Interrupted writes are
/// covered by the database's own journal.
/// </summary>
[ContentType("docStorePersistenceService")]
public sealed class DocStorePersistenceService : BasePersistenceService
{
    public const string CollectionName = "nuggets";

    private static readonly BsonMapper Mapper = new();

    protected override void SerializeCacheEntriesToDisk(string fileName)
    {
        string path = Path.Combine(dataFolder, fileName);
        bool isNewFile = !File.Exists(path);
        try
        {
            // a new file (a new save, or one deleted under the game) gets every state, not just the changed ones
            WriteDocuments(path, isNewFile ? cacheEntriesByGuid.Keys : dirtyCacheEntryGuids);
        }
        catch when (isNewFile)
        {
            // a new file that could not be written whole (a full disk) is not left behind
            File.Delete(path);
            File.Delete(JournalOf(path));
            throw;
        }
    }

    private void WriteDocuments(string path, IEnumerable<Guid> guids)
    {
        using LiteDatabase database = Open(path);
        ILiteCollection<Nugget> nuggets = database.GetCollection<Nugget>(CollectionName);
        nuggets.EnsureIndex(static n => n.Guid);
        database.BeginTrans();
        try
        {
            foreach (Guid guid in guids)
            {
                string key = guid.ToString("D");
                Nugget? found = nuggets.FindOne(n => n.Guid == key);
                bool cached = cacheEntriesByGuid.TryGetValue(guid, out List<PersistentStateCacheEntry>? entries);
                if (found is not null && cached)
                {
                    found.SerializedCacheEntries = JsonSerializer.Serialize(entries, serializerSettings);
                    nuggets.Update(found);
                }
                else if (found is not null)
                {
                    nuggets.Delete(found.Id);
                }
                else if (cached)
                {
                    nuggets.Insert(new Nugget { Guid = key, SerializedCacheEntries = JsonSerializer.Serialize(entries, serializerSettings) });
                }
            }
            database.Commit();
        }
        catch
        {
            database.Rollback();
            throw;
        }
    }

    protected override bool TryLoadCacheEntries(string saveStateFilePath)
    {
        if (!File.Exists(saveStateFilePath))
        {
            return false;
        }
        Dictionary<Guid, List<PersistentStateCacheEntry>> loaded = new();
        // judged on a copy with its journal: opening a database, even read-only, may write to it, and
        // a damaged file is set aside exactly as it was found (on a disk too full for the copy it is opened as it is)
        string journal = JournalOf(saveStateFilePath);
        string copy = Path.ChangeExtension(saveStateFilePath, ".reading" + Path.GetExtension(saveStateFilePath));
        try
        {
            string opened = saveStateFilePath;
            if (TryCopyWithJournal(saveStateFilePath, journal, copy))
            {
                opened = copy;
            }
            using LiteDatabase database = Open(opened);
            foreach (Nugget nugget in database.GetCollection<Nugget>(CollectionName).FindAll())
            {
                Guid guid = Guid.ParseExact(nugget.Guid ?? string.Empty, "D");
                List<PersistentStateCacheEntry>? entries = JsonSerializer.Deserialize<List<PersistentStateCacheEntry>>(
                    savedTypes.WithCurrentTags(nugget.SerializedCacheEntries ?? string.Empty), serializerSettings);
                if (!loaded.TryAdd(guid, ParseEntries(guid, entries)))
                {
                    throw new InvalidDataException($"Two documents hold {guid:D}.");
                }
            }
        }
        finally
        {
            File.Delete(copy);
            File.Delete(JournalOf(copy));
        }
        cacheEntriesByGuid.Clear();
        foreach ((Guid guid, List<PersistentStateCacheEntry> entries) in loaded)
        {
            cacheEntriesByGuid[guid] = entries;
        }
        return true;
    }

    /// <summary>The database's journal beside its file ("state_x.dat" keeps "state_x-log.dat").</summary>
    public static string JournalOf(string databasePath) =>
        Path.Combine(Path.GetDirectoryName(databasePath) ?? string.Empty,
            Path.GetFileNameWithoutExtension(databasePath) + "-log" + Path.GetExtension(databasePath));

    protected override string[] CompanionFiles(string saveStateFilePath) => new[] { JournalOf(saveStateFilePath) };

    private static LiteDatabase Open(string path) =>
        new(new ConnectionString { Filename = path, Connection = ConnectionType.Direct, Upgrade = false }, Mapper);

    /// <summary>False when there is no room for the copy (a full disk): the file is then opened as it is.</summary>
    private static bool TryCopyWithJournal(string path, string journal, string copy)
    {
        try
        {
            File.Copy(path, copy, overwrite: true);
            File.Delete(JournalOf(copy));
            if (File.Exists(journal))
            {
                File.Copy(journal, JournalOf(copy));
            }
            return true;
        }
        catch (IOException)
        {
            File.Delete(copy);
            File.Delete(JournalOf(copy));
            return false;
        }
    }

    /// <summary>One document: a state GUID and the JSON of its cache entries.</summary>
    public sealed class Nugget
    {
        public int Id { get; set; }

        public string? Guid { get; set; }

        public string? SerializedCacheEntries { get; set; }
    }
}
