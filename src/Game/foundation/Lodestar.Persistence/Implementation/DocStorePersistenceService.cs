using System;
using System.Collections;
using System.Reflection;
using System.Collections.Generic;
using System.IO;
using System.Text.Json.Serialization.Metadata;
using Engine.Content;
using LiteDB;
using JsonSerializer = System.Text.Json.JsonSerializer;

namespace Lodestar.Persistence.Implementation;

/// <summary>
/// Keeps the state cache in an embedded document database, one document per state GUID in the
/// collection "nuggets" (the GUID is the document's id, and its "Guid" too), and writes only the
/// documents of dirty GUIDs, upserted or deleted in one transaction. The database stays open from
/// the first write to the quit. Interrupted writes are covered by the database's own journal.
/// </summary>
[ContentType("docStorePersistenceService")]
public sealed class DocStorePersistenceService : BasePersistenceService
{
    public const string CollectionName = "nuggets";
    public const string GuidField = "Guid";
    public const string EntriesField = "SerializedCacheEntries";

    private LiteDatabase? database;
    private string? databasePath;

    /// <summary>Ids of documents of the first form (a number as id) found at the load, replaced at the next write.</summary>
    private readonly List<BsonValue> oldFormDocumentIds = new();

    private JsonTypeInfo<List<PersistentStateCacheEntry>> entriesContract =>
        (JsonTypeInfo<List<PersistentStateCacheEntry>>)serializerSettings.GetTypeInfo(typeof(List<PersistentStateCacheEntry>));

    protected override void SerializeCacheEntriesToDisk(string fileName)
    {
        string path = Path.Combine(dataFolder, fileName);
        bool isNewFile = !File.Exists(path);
        if (databasePath != path || isNewFile)
        {
            // another file, or ours deleted under the game: writing on would go to a file no one finds
            CloseDatabase();
        }
        try
        {
            database ??= Open(path);
            databasePath = path;
            // a new file (a new save, or one deleted under the game) gets every state, not just the changed ones
            WriteDocuments(database, isNewFile || oldFormDocumentIds.Count > 0 ? cacheEntriesByGuid.Keys : dirtyCacheEntryGuids);
            oldFormDocumentIds.Clear();
        }
        catch when (isNewFile)
        {
            // a new file that could not be written whole (a full disk) is not left behind
            CloseDatabase();
            File.Delete(path);
            File.Delete(JournalOf(path));
            throw;
        }
        catch
        {
            // opened again at the next write, which the autosave tries a second later
            CloseDatabase();
            throw;
        }
    }

    protected override bool TryLoadCacheEntries(string saveStateFilePath)
    {
        CloseDatabase();
        oldFormDocumentIds.Clear();
        if (!File.Exists(saveStateFilePath))
        {
            return false;
        }
        Dictionary<Guid, List<PersistentStateCacheEntry>> loaded = new();
        List<BsonValue> oldForm = new();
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
            using LiteDatabase reader = Open(opened);
            JsonTypeInfo<List<PersistentStateCacheEntry>> contract = entriesContract;
            foreach (BsonDocument document in reader.GetCollection(CollectionName).FindAll())
            {
                BsonValue id = document["_id"];
                string key = document[GuidField].IsString ? document[GuidField].AsString : id.IsString ? id.AsString : string.Empty;
                Guid guid = Guid.ParseExact(key, "D");
                if (!id.IsString)
                {
                    oldForm.Add(id);
                }
                string json = document[EntriesField].IsString ? document[EntriesField].AsString : string.Empty;
                List<PersistentStateCacheEntry>? entries = JsonSerializer.Deserialize(savedTypes.WithCurrentTags(json), contract);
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
        oldFormDocumentIds.AddRange(oldForm);
        return true;
    }

    /// <summary>The database's journal beside its file ("state_x.dat" keeps "state_x-log.dat").</summary>
    public static string JournalOf(string databasePath) =>
        Path.Combine(Path.GetDirectoryName(databasePath) ?? string.Empty,
            Path.GetFileNameWithoutExtension(databasePath) + "-log" + Path.GetExtension(databasePath));

    protected override string[] CompanionFiles(string saveStateFilePath) => new[] { JournalOf(saveStateFilePath) };

    /// <summary>Closes the database (its journal is written into the file); the next write opens it again.</summary>
    public override void CloseStateFile() => CloseDatabase();

    protected override void OnAppQuit()
    {
        base.OnAppQuit();
        CloseDatabase();
    }

    protected override void OnDestroy()
    {
        CloseDatabase();
        base.OnDestroy();
    }

    private void WriteDocuments(LiteDatabase target, IEnumerable<Guid> guids)
    {
        ILiteCollection<BsonDocument> nuggets = target.GetCollection(CollectionName);
        JsonTypeInfo<List<PersistentStateCacheEntry>> contract = entriesContract;
        target.BeginTrans();
        try
        {
            foreach (BsonValue oldId in oldFormDocumentIds)
            {
                nuggets.Delete(oldId);
            }
            foreach (Guid guid in guids)
            {
                string key = guid.ToString("D");
                if (cacheEntriesByGuid.TryGetValue(guid, out List<PersistentStateCacheEntry>? entries))
                {
                    nuggets.Upsert(new BsonDocument
                    {
                        ["_id"] = key,
                        [GuidField] = key,
                        [EntriesField] = JsonSerializer.Serialize(entries, contract),
                    });
                }
                else
                {
                    nuggets.Delete(key);
                }
            }
            target.Commit();
        }
        catch
        {
            try
            {
                target.Rollback();
            }
            catch (Exception rollback) when (rollback is LiteException or IOException)
            {
                // a rollback on a full disk can fail in its turn; the write's own fault is the one told, and the
                // database is closed and opened again from its file at the next write
                LeaveFailedTransactions(target);
            }
            throw;
        }
    }

    private void CloseDatabase()
    {
        LiteDatabase? open = database;
        database = null;
        databasePath = null;
        try
        {
            open?.Dispose();
        }
        catch (Exception closing) when (closing is LiteException or IOException && open is not null && hasFailedTransactions)
        {
            // the pages of a transaction that could not be rolled back cannot be given back either; what is on
            // disk is read again at the next write
        }
        hasFailedTransactions = false;
    }

    /// <summary>Set when a transaction could not be rolled back, until the database is closed.</summary>
    private bool hasFailedTransactions;

    /// <summary>
    /// The database library finalizes a transaction it could not roll back on the finalizer thread, where its clean-up
    /// throws and ends the process. Such transactions are taken off the finalizer's list here: the database they
    /// belong to is closed after the failed write, and the next write opens the file again as it is on disk.
    /// </summary>
    private void LeaveFailedTransactions(LiteDatabase target)
    {
        hasFailedTransactions = true;
        const BindingFlags Hidden = BindingFlags.Instance | BindingFlags.NonPublic;
        object? engine = typeof(LiteDatabase).GetField("_engine", Hidden)?.GetValue(target);
        object? monitor = engine?.GetType().GetField("_monitor", Hidden)?.GetValue(engine);
        if (monitor is null)
        {
            return;
        }
        foreach (FieldInfo field in monitor.GetType().GetFields(Hidden))
        {
            if (field.GetValue(monitor) is IDictionary transactions)
            {
                foreach (object? transaction in transactions.Values)
                {
                    if (transaction is not null)
                    {
                        GC.SuppressFinalize(transaction);
                    }
                }
            }
        }
    }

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

    private static LiteDatabase Open(string path) =>
        new(new ConnectionString { Filename = path, Connection = ConnectionType.Direct, Upgrade = false });
}
