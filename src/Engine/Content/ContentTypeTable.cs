/*
 * Maps the type keys that content files write to the classes they stand for, and back again. A
 * Builder gathers pairs of key and type, from attributes on scanned assemblies or from direct
 * calls to Add, and leaves the checks on them to Build, which hands the finished dictionary to the
 * private constructor. Scan runs those steps in one call for the engine's assembly and the given
 * ones. After construction both dictionaries are only read.
 */
using System;
using System.Collections.Generic;
using System.Reflection;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// The closed table of type keys a content file may name: components, data assets and keyed plain
/// types. Built once; a key that is not in it is a load error, never a type lookup.
/// </summary>
public sealed class ContentTypeTable
{
    private readonly Dictionary<string, Type> byKey;
    private readonly Dictionary<Type, string> byType;

    private ContentTypeTable(Dictionary<string, Type> byKey)
    {
        this.byKey = byKey;
        // Build admits one key per type, so no pair overwrites another here and the two maps are
        // exact inverses.
        byType = new Dictionary<Type, string>();
        foreach (KeyValuePair<string, Type> pair in byKey)
        {
            byType[pair.Value] = pair.Key;
        }
    }

    public IReadOnlyCollection<string> keys => byKey.Keys;

    /// <summary>Scans the engine's assembly and the given ones for <see cref="ContentTypeAttribute"/>.</summary>
    public static ContentTypeTable Scan(params Assembly[] assemblies)
    {
        Builder builder = new();
        builder.AddAssembly(typeof(ContentTypeTable).Assembly);
        foreach (Assembly assembly in assemblies)
        {
            builder.AddAssembly(assembly);
        }
        return builder.Build();
    }

    /// <summary>
    /// Keys match by ordinal comparison, so case counts. On a miss the out value is null despite
    /// its non-null type; callers must test the result first.
    /// </summary>
    public bool TryGetType(string key, out Type type) => byKey.TryGetValue(key, out type!);

    public bool TryGetKey(Type type, out string key) => byType.TryGetValue(type, out key!);

    /// <summary>Collects keys from assemblies and explicit registrations; duplicates fail at <see cref="Build"/>.</summary>
    public sealed class Builder
    {
        private readonly List<(string key, Type type)> entries = new();
        private readonly HashSet<Assembly> scanned = new();

        public Builder AddAssembly(Assembly assembly)
        {
            if (!scanned.Add(assembly))
            {
                return this;
            }
            foreach (Type type in assembly.GetTypes())
            {
                // Without inheritance a subclass must carry its own key; sharing its base's key
                // would make Build fail on two types for one key.
                ContentTypeAttribute? attribute = type.GetCustomAttribute<ContentTypeAttribute>(inherit: false);
                if (attribute is not null)
                {
                    entries.Add((attribute.key, type));
                }
            }
            return this;
        }

        public Builder Add<T>(string key)
            where T : class => Add(typeof(T), key);

        public Builder Add(Type type, string key)
        {
            entries.Add((key, type));
            return this;
        }

        /// <summary>Checks every entry and freezes the table.</summary>
        public ContentTypeTable Build()
        {
            Dictionary<string, Type> table = new(StringComparer.Ordinal);
            Dictionary<Type, string> seenTypes = new();
            foreach ((string key, Type type) in entries)
            {
                if (string.IsNullOrWhiteSpace(key) || key.Trim() != key)
                {
                    throw new InvalidOperationException($"Type {type.FullName} has an empty or padded content key '{key}'");
                }
                if (table.TryGetValue(key, out Type? other))
                {
                    // The same pair may arrive twice, say from a scan and from Add. It has to be
                    // skipped before the seenTypes test, which would otherwise report the type as
                    // having two keys.
                    if (other == type)
                    {
                        continue;
                    }
                    throw new InvalidOperationException($"Content key '{key}' is used by both {other.FullName} and {type.FullName}");
                }
                if (seenTypes.TryGetValue(type, out string? otherKey))
                {
                    throw new InvalidOperationException($"Type {type.FullName} has two content keys, '{otherKey}' and '{key}'");
                }
                // Structs and interfaces fail IsClass, and static classes count as abstract, so
                // they are refused as well.
                if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters || typeof(SceneObject).IsAssignableFrom(type))
                {
                    throw new InvalidOperationException($"Content key '{key}' names {type.FullName}, which is not a concrete class");
                }
                // A private constructor is enough, which agrees with TypeShape.Create.
                if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
                {
                    throw new InvalidOperationException($"Content key '{key}' names {type.FullName}, which has no parameterless constructor");
                }
                table.Add(key, type);
                seenTypes.Add(type, key);
            }
            return new ContentTypeTable(table);
        }
    }
}
