using System;
using System.Collections.Generic;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Threading;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Persistence.Implementation;

/// <summary>
/// The closed table of saved types, built once from the classes tagged <see cref="SavedTypeAttribute"/>
/// in the given assemblies, with the read interfaces of the tagged states. Polymorphic values in a
/// state file carry a tag from this table; a tag it does not hold makes the file unreadable, and no
/// type is ever looked up by a name read from a file.
/// </summary>
public sealed class SavedTypeTable
{
    /// <summary>The member that carries a polymorphic value's tag.</summary>
    public const string TagMember = "$type";

    private static readonly Lazy<SavedTypeTable> GameTable = new(() => new SavedTypeTable(GameSaveContext.Default, typeof(GameAssembly).Assembly));

    private readonly IJsonTypeInfoResolver contracts;
    private readonly Lazy<JsonSerializerOptions> sharedOptions;

    private readonly Dictionary<string, Type> typesByTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> tagsByType = new();
    private readonly List<Type> taggedClasses = new();
    private readonly Dictionary<string, string> tagsByAlias = new(StringComparer.Ordinal);
    private byte[][] quotedAliases = Array.Empty<byte[]>();

    /// <param name="contracts">The JSON contracts made at build time (a source-generated context, or several combined) of every tagged class.</param>
    /// <param name="assemblies">The assemblies whose tagged classes form the table.</param>
    public SavedTypeTable(IJsonTypeInfoResolver contracts, params Assembly[] assemblies)
    {
        this.contracts = contracts;
        sharedOptions = new Lazy<JsonSerializerOptions>(CreateSerializerOptions, LazyThreadSafetyMode.ExecutionAndPublication);
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in assembly.GetTypes())
            {
                SavedTypeAttribute? tag = type.GetCustomAttribute<SavedTypeAttribute>(inherit: false);
                if (tag is null)
                {
                    continue;
                }
                if (type.IsAbstract || type.IsGenericTypeDefinition)
                {
                    throw new InvalidOperationException($"Saved type '{TypeNames.Of(type)}' must be a concrete, non-generic class.");
                }
                Add(tag.tag, type);
                foreach (string alias in tag.aliases)
                {
                    AddAlias(alias, tag.tag, type);
                }
                taggedClasses.Add(type);
            }
        }
        foreach (Type state in taggedClasses.ToArray())
        {
            if (!typeof(PersistentState).IsAssignableFrom(state))
            {
                continue;
            }
            foreach (Type readView in state.GetInterfaces())
            {
                if (readView != typeof(IPersistentReadState) && readView != typeof(IPersistentWriteState)
                    && typeof(IPersistentReadState).IsAssignableFrom(readView) && !tagsByType.ContainsKey(readView))
                {
                    Add(TypeNames.Of(readView), readView);
                }
            }
        }
    }

    /// <summary>The table of the game's own saved types.</summary>
    public static SavedTypeTable game => GameTable.Value;

    public IReadOnlyCollection<Type> classes => taggedClasses;

    public bool TryGetType(string tag, out Type type) => typesByTag.TryGetValue(tag, out type!);

    public bool TryGetTag(Type type, out string tag) => tagsByType.TryGetValue(type, out tag!);

    /// <summary>
    /// The state file's JSON with every polymorphic value's tag in its current spelling: an old
    /// spelling (an alias) is replaced. The same array comes back when no alias occurs in it.
    /// </summary>
    public byte[] WithCurrentTags(byte[] json)
    {
        if (!MayHoldAlias(json))
        {
            return json;
        }
        JsonNode? root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 256 });
        ReplaceAliases(root);
        return root is null ? json : JsonSerializer.SerializeToUtf8Bytes(root, JsonNodeContext.Default.JsonNode);
    }

    /// <inheritdoc cref="WithCurrentTags(byte[])"/>
    public string WithCurrentTags(string json)
    {
        if (quotedAliases.Length == 0)
        {
            return json;
        }
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(json);
        byte[] current = WithCurrentTags(bytes);
        return ReferenceEquals(bytes, current) ? json : System.Text.Encoding.UTF8.GetString(current);
    }

    /// <summary>
    /// The settings of <see cref="CreateSerializerOptions"/>, made once for the table and shared: they
    /// are read-only, and the contracts they make as they are used are kept for every later save of
    /// the run. A fault in making them is met again by every use.
    /// </summary>
    public JsonSerializerOptions serializerOptions => sharedOptions.Value;

    /// <summary>
    /// Makes <see cref="serializerOptions"/> and the contracts of the state file and the wrapper now,
    /// on any thread, so that the first load or save of the run finds them made. Their first making
    /// costs a start-up tens of milliseconds; the loading worker does it while the loading screen shows.
    /// </summary>
    public void PrepareContracts()
    {
        serializerOptions.GetTypeInfo(typeof(Dictionary<Guid, List<BasePersistenceService.PersistentStateCacheEntry>>));
        serializerOptions.GetTypeInfo(typeof(List<BasePersistenceService.PersistentStateCacheEntry>));
        _ = SaveWrapperContext.Default.SaveStateWrapper;
    }

    /// <summary>
    /// Writes and reads back, in memory, a state file holding a fresh state of every tagged class, and a
    /// wrapper. Made at build time, the contracts still run code of their own on first use for each type
    /// (the converters of its lists, sets, maps and GUIDs), compiled or set up when first called: a cold
    /// load or first save of a dozen kinds of state pays several milliseconds for it. Done once on the
    /// loading worker, the start-up frame finds it done. Touches no file; a fault is left to the real
    /// load or save, which meets it again and reports it.
    /// </summary>
    public void RehearseRoundTrip()
    {
        JsonSerializerOptions options = serializerOptions;
        Dictionary<Guid, List<BasePersistenceService.PersistentStateCacheEntry>> cache = new();
        foreach (Type tagged in taggedClasses)
        {
            if (!typeof(PersistentState).IsAssignableFrom(tagged) || tagged.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }
            Type? readView = null;
            foreach (Type view in tagged.GetInterfaces())
            {
                if (view != typeof(IPersistentReadState) && view != typeof(IPersistentWriteState) && tagsByType.ContainsKey(view))
                {
                    readView = view;
                    break;
                }
            }
            PersistentState state = (PersistentState)Activator.CreateInstance(tagged)!;
            Guid guid = new(cache.Count + 1, 0, 0, new byte[8]);
            state.SetGuid(guid);
            cache[guid] = [new BasePersistenceService.PersistentStateCacheEntry(state, readView ?? tagged, tagged, true)];
        }
        byte[] written = JsonSerializer.SerializeToUtf8Bytes(cache, options);
        JsonSerializer.Deserialize<Dictionary<Guid, List<BasePersistenceService.PersistentStateCacheEntry>>>(written, options);
        BasePersistenceService.SaveStateWrapper wrapper = new("Rehearsal", null, string.Empty, DateTime.UnixEpoch);
        JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(wrapper, SaveWrapperContext.Default.SaveStateWrapper), SaveWrapperContext.Default.SaveStateWrapper);
    }

    /// <summary>
    /// The writer and reader settings of state files: the build-time contracts (never ones made by
    /// reflection at run time), tags on polymorphic values, types by tag.
    /// </summary>
    public JsonSerializerOptions CreateSerializerOptions()
    {
        JsonSerializerOptions options = new()
        {
            IncludeFields = true,
            // a GUID (or any key) written twice is a damaged file, not "the last one wins"
            AllowDuplicateProperties = false,
            TypeInfoResolver = contracts.WithAddedModifier(AddPolymorphism),
        };
        options.Converters.Add(new TypeTagConverter(this));
        options.MakeReadOnly();
        foreach (Type tagged in taggedClasses)
        {
            if (!options.TryGetTypeInfo(tagged, out _))
            {
                throw new InvalidOperationException($"Saved type '{TypeNames.Of(tagged)}' has no JSON contract made at build time; list it in its assembly's save context.");
            }
        }
        return options;
    }

    private void Add(string tag, Type type)
    {
        if (typesByTag.TryGetValue(tag, out Type? existing) && existing != type)
        {
            throw new InvalidOperationException($"Saved type tag '{tag}' is used by both '{TypeNames.Of(existing)}' and '{TypeNames.Of(type)}'.");
        }
        typesByTag[tag] = type;
        tagsByType[type] = tag;
    }

    private void AddAlias(string alias, string tag, Type type)
    {
        if (typesByTag.ContainsKey(alias) || tagsByAlias.ContainsKey(alias))
        {
            throw new InvalidOperationException($"Saved type alias '{alias}' of '{TypeNames.Of(type)}' is already a tag or an alias.");
        }
        typesByTag[alias] = type;
        tagsByAlias[alias] = tag;
        Array.Resize(ref quotedAliases, quotedAliases.Length + 1);
        quotedAliases[^1] = System.Text.Encoding.UTF8.GetBytes("\"" + alias + "\"");
    }

    private bool MayHoldAlias(ReadOnlySpan<byte> json)
    {
        foreach (byte[] alias in quotedAliases)
        {
            if (json.IndexOf(alias) >= 0)
            {
                return true;
            }
        }
        return false;
    }

    private void ReplaceAliases(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject members:
                if (members[TagMember] is JsonValue tagValue && tagValue.TryGetValue(out string? written)
                    && tagsByAlias.TryGetValue(written, out string? current))
                {
                    members[TagMember] = current;
                }
                foreach (KeyValuePair<string, JsonNode?> member in members)
                {
                    ReplaceAliases(member.Value);
                }
                break;
            case JsonArray items:
                foreach (JsonNode? item in items)
                {
                    ReplaceAliases(item);
                }
                break;
        }
    }

    private void AddPolymorphism(JsonTypeInfo info)
    {
        Type declared = info.Type;
        if (info.Kind != JsonTypeInfoKind.Object || !(declared.IsAbstract || declared.IsInterface))
        {
            return;
        }
        JsonPolymorphismOptions? polymorphism = null;
        foreach (Type candidate in taggedClasses)
        {
            if (!declared.IsAssignableFrom(candidate))
            {
                continue;
            }
            polymorphism ??= new JsonPolymorphismOptions
            {
                TypeDiscriminatorPropertyName = TagMember,
                UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
                IgnoreUnrecognizedTypeDiscriminators = false,
            };
            polymorphism.DerivedTypes.Add(new JsonDerivedType(candidate, tagsByType[candidate]));
        }
        if (polymorphism is not null)
        {
            info.PolymorphismOptions = polymorphism;
        }
    }

    /// <summary>Writes a type as its tag; reads only tags of the table.</summary>
    private sealed class TypeTagConverter : JsonConverter<Type>
    {
        private readonly SavedTypeTable table;

        public TypeTagConverter(SavedTypeTable table) => this.table = table;

        public override Type? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return null;
            }
            string tag = reader.GetString() ?? string.Empty;
            return table.TryGetType(tag, out Type type) ? type : throw new JsonException($"Unknown saved type tag '{tag}'.");
        }

        public override void Write(Utf8JsonWriter writer, Type value, JsonSerializerOptions options)
        {
            if (!table.TryGetTag(value, out string tag))
            {
                throw new JsonException($"Type '{TypeNames.Of(value)}' is not a saved type.");
            }
            writer.WriteStringValue(tag);
        }
    }
}

/// <summary>Writes the JSON tree of a save whose tags were brought to their current spelling.</summary>
[JsonSerializable(typeof(JsonNode))]
internal sealed partial class JsonNodeContext : JsonSerializerContext
{
}
