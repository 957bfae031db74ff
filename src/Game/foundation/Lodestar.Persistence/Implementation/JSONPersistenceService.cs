/*
 * Keeps the state cache as one JSON object keyed by GUID, rewritten whole at each save and read
 * whole at load. Loading passes the file's bytes through savedTypes.WithCurrentTags, deserializes
 * them and runs ParseEntries on each list. The cache is replaced only after that, so a load that
 * throws leaves the earlier one in place.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Engine.Content;

namespace Lodestar.Persistence.Implementation;

/// <summary>Writes the whole state cache as one JSON document on every save.</summary>
[ContentType("jsonPersistenceService")]
public sealed class JSONPersistenceService : BasePersistenceService
{
    protected override void SerializeCacheEntriesToDisk(string fileName)
    {
        Dictionary<Guid, List<PersistentStateCacheEntry>> cache = cacheEntriesByGuid;
        JsonSerializerOptions settings = serializerSettings;
        AtomicFile.Write(Path.Combine(dataFolder, fileName), stream => JsonSerializer.Serialize(stream, cache, settings));
    }

    protected override byte[]? SerializeCacheEntries() => JsonSerializer.SerializeToUtf8Bytes(cacheEntriesByGuid, serializerSettings);

    protected override bool TryLoadCacheEntries(string saveStateFilePath)
    {
        // A missing file gives false, while an unreadable one throws.
        if (!File.Exists(saveStateFilePath))
        {
            return false;
        }
        byte[] json = savedTypes.WithCurrentTags(File.ReadAllBytes(saveStateFilePath));
        Dictionary<Guid, List<PersistentStateCacheEntry>>? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<Dictionary<Guid, List<PersistentStateCacheEntry>>>(json, serializerSettings);
        }
        catch (JsonException error) when (RepeatedGuid(json) is { } repeated)
        {
            throw new InvalidDataException("the GUID " + repeated + " is listed twice", error);
        }
        // A file holding just the JSON literal null parses without error but gives no dictionary.
        if (parsed is null)
        {
            throw new InvalidDataException("The state file holds no cache.");
        }
        foreach ((Guid guid, List<PersistentStateCacheEntry> entries) in parsed)
        {
            ParseEntries(guid, entries);
        }
        cacheEntriesByGuid = parsed;
        return true;
    }

    /// <summary>The first GUID that the file's top level lists twice, or null.</summary>
    private static string? RepeatedGuid(byte[] json)
    {
        // Hex digits may differ in case and still name the same GUID.
        HashSet<string> seen = new(StringComparer.OrdinalIgnoreCase);
        Utf8JsonReader reader = new(json, new JsonReaderOptions { MaxDepth = 256 });
        try
        {
            while (reader.Read())
            {
                // Depth 1 holds the root object's own names: in {"g":[{"x":1}]}, g is at depth 1
                // and x at 3, so names repeated inside entries don't count.
                if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1 && !seen.Add(reader.GetString()!))
                {
                    return reader.GetString();
                }
            }
        }
        catch (JsonException)
        {
            // a file that is not JSON at all keeps the parser's own message
        }
        return null;
    }

    protected override string? StateBackupPath(string saveStateFilePath) => AtomicFile.BackupOf(saveStateFilePath);
}
