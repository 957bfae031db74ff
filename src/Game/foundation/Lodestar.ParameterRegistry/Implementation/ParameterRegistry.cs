using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Scenes;

namespace Lodestar.ParameterRegistry.Implementation;

/// <summary>
/// Finds data definitions by cache key and name. Folders are registered under a cache key (several may
/// share one) and either loaded whole at registration (preload) or blueprint by blueprint on first
/// lookup (lazy). Listing a cache key always gives every definition of its folders, whichever lookups
/// came before.
/// </summary>
public sealed class ParameterRegistry
{
    private readonly IParameterSource source;
    private readonly Func<bool> shouldValidate;
    private readonly Action<string> fail;
    private readonly Dictionary<string, Cache> cachesByKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Folder>> resourcePathsByCacheKey = new(StringComparer.Ordinal);

    /// <param name="shouldValidate">Asked at each registration whether definitions are checked with their validator.</param>
    /// <param name="fail">Reports a fault the registry survives (duplicates, invalid definitions).</param>
    public ParameterRegistry(IParameterSource source, bool preloadParameters, Func<bool> shouldValidate, Action<string> fail)
    {
        this.source = source;
        this.preloadParameters = preloadParameters;
        this.shouldValidate = shouldValidate;
        this.fail = fail;
    }

    public bool preloadParameters { get; }

    /// <summary>The cache key a lookup of <typeparamref name="TParameter"/> uses when it names none: the interface's name.</summary>
    public static string DefaultCacheKey<TParameter>() => typeof(TParameter).Name;

    public void LoadParameters<TReference, TParameter>(
        string resourcesPath, string? cacheKey, Func<TReference, string>? getParameterKey, Func<TReference, bool>? isValid)
        where TReference : Component
        where TParameter : class
    {
        ArgumentException.ThrowIfNullOrEmpty(resourcesPath);
        cacheKey = string.IsNullOrEmpty(cacheKey) ? DefaultCacheKey<TParameter>() : cacheKey;
        if (!resourcePathsByCacheKey.TryGetValue(cacheKey, out List<Folder>? paths))
        {
            paths = new List<Folder>();
            resourcePathsByCacheKey.Add(cacheKey, paths);
        }
        if (!paths.Exists(folder => folder.path == resourcesPath))
        {
            // in lazy mode a definition is checked when it is first loaded
            Func<SceneObject, string?>? findInvalid = isValid is null
                ? null
                : blueprint => blueprint.GetComponent<TReference>() is { } component && !isValid(component) ? component.name : null;
            paths.Add(new Folder(resourcesPath, findInvalid));
        }
        Cache cache = GetOrMakeCache(cacheKey);
        if (!preloadParameters)
        {
            // a listing made before this folder was known no longer covers the key
            cache.complete = false;
            return;
        }
        List<TReference> loaded = new();
        foreach (string name in source.ListNames(resourcesPath))
        {
            SceneObject? blueprint = source.Load(resourcesPath, name);
            TReference? component = blueprint?.GetComponent<TReference>();
            if (component is null)
            {
                continue;
            }
            loaded.Add(component);
            string key = getParameterKey?.Invoke(component) ?? component.name;
            if (!cache.TryAdd(key, blueprint!))
            {
                fail("Discovered multiple parameters with identical cache and parameter keys: cache = " + cacheKey + ", parameter = " + key);
            }
        }
        if (isValid is not null && shouldValidate())
        {
            foreach (TReference component in loaded)
            {
                if (!isValid(component))
                {
                    fail("Parameter '" + component.name + "' is invalid.");
                }
            }
        }
    }

    public bool TryGetParameter<TParameter>(string parameterKey, [NotNullWhen(true)] out TParameter? parameter)
        where TParameter : class =>
        TryGetParameter(parameterKey, null, out parameter);

    public bool TryGetParameter<TParameter>(string parameterKey, string? cacheKey, [NotNullWhen(true)] out TParameter? parameter)
        where TParameter : class
    {
        parameter = null;
        if (parameterKey is null)
        {
            return false;
        }
        cacheKey = string.IsNullOrEmpty(cacheKey) ? DefaultCacheKey<TParameter>() : cacheKey;
        cachesByKey.TryGetValue(cacheKey, out Cache? cache);
        if (cache is not null && cache.TryGet(parameterKey, out SceneObject? mapped))
        {
            parameter = mapped.GetComponent<TParameter>();
            return parameter is not null;
        }
        if (preloadParameters || !resourcePathsByCacheKey.TryGetValue(cacheKey, out List<Folder>? paths))
        {
            return false;
        }
        cache ??= GetOrMakeCache(cacheKey);
        foreach (Folder folder in paths)
        {
            SceneObject? blueprint = source.Load(folder.path, parameterKey);
            TParameter? found = blueprint?.GetComponent<TParameter>();
            if (found is not null)
            {
                AddLoaded(cache, folder, parameterKey, blueprint!);
                parameter = found;
                return true;
            }
        }
        return false;
    }

    /// <summary>Every definition of the cache key's folders that has a <typeparamref name="TParameter"/>, in the cache's order.</summary>
    public IReadOnlyList<TParameter> GetAllParameters<TParameter>(string? cacheKey)
        where TParameter : class
    {
        cacheKey = string.IsNullOrEmpty(cacheKey) ? DefaultCacheKey<TParameter>() : cacheKey;
        Cache cache = GetOrMakeCache(cacheKey);
        if (!cache.complete)
        {
            // lookups may have mapped some names already; they keep their place and the rest are added behind them
            if (resourcePathsByCacheKey.TryGetValue(cacheKey, out List<Folder>? paths))
            {
                foreach (Folder folder in paths)
                {
                    foreach (string name in source.ListNames(folder.path))
                    {
                        if (cache.Contains(name))
                        {
                            continue;
                        }
                        SceneObject? blueprint = source.Load(folder.path, name);
                        if (blueprint?.GetComponent<TParameter>() is not null)
                        {
                            AddLoaded(cache, folder, name, blueprint);
                        }
                    }
                }
            }
            cache.complete = true;
        }
        List<TParameter> all = new(cache.count);
        foreach (SceneObject blueprint in cache.ordered)
        {
            TParameter? parameter = blueprint.GetComponent<TParameter>();
            if (parameter is not null)
            {
                all.Add(parameter);
            }
        }
        return all;
    }

    private void AddLoaded(Cache cache, Folder folder, string key, SceneObject blueprint)
    {
        cache.TryAdd(key, blueprint);
        if (folder.findInvalid is not null && shouldValidate() && folder.findInvalid(blueprint) is { } invalid)
        {
            fail("Parameter '" + invalid + "' is invalid.");
        }
    }

    private Cache GetOrMakeCache(string cacheKey)
    {
        if (!cachesByKey.TryGetValue(cacheKey, out Cache? cache))
        {
            // in preload mode a map is filled by each registration, so it is whole from the start
            cache = new Cache { complete = preloadParameters };
            cachesByKey.Add(cacheKey, cache);
        }
        return cache;
    }

    /// <summary>A registered folder and, when its owner gave one, the check of a definition loaded from it (the invalid one's name, or null).</summary>
    private sealed record Folder(string path, Func<SceneObject, string?>? findInvalid);

    /// <summary>One cache key's map from parameter key to definition object, in the order the keys were added.</summary>
    private sealed class Cache
    {
        private readonly Dictionary<string, SceneObject> byKey = new(StringComparer.Ordinal);

        public List<SceneObject> ordered { get; } = new();

        /// <summary>True once the map holds every blueprint of the key's folders.</summary>
        public bool complete { get; set; }

        public int count => ordered.Count;

        public bool Contains(string key) => byKey.ContainsKey(key);

        public bool TryGet(string key, [NotNullWhen(true)] out SceneObject? blueprint) =>
            byKey.TryGetValue(key, out blueprint);

        public bool TryAdd(string key, SceneObject blueprint)
        {
            if (!byKey.TryAdd(key, blueprint))
            {
                return false;
            }
            ordered.Add(blueprint);
            return true;
        }
    }
}
