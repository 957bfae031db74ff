/*
 * Helpers that look up, insert and pick from dictionaries, lists and arrays, where a missing key,
 * outside index or empty list gives a default instead of an exception. The dictionary helpers look
 * up and store in separate steps without a lock, so a dictionary shared between threads needs the
 * caller's own locking.
 */
using System;
using System.Collections.Generic;
using Engine.Device;

namespace Lodestar.Foundation.Interface;

public static class DictionaryExtensions
{
    /// <summary>
    /// A stored default and a missing key give the same result: 0 may mean either.
    /// </summary>
    public static TValue? Get<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key) =>
        dict.TryGetValue(key, out TValue? value) ? value : default;

    public static TValue GetOrAdd<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, Func<TKey, TValue> valueFactory)
    {
        if (!dict.TryGetValue(key, out TValue? value))
        {
            value = valueFactory(key);
            // Add throws if the factory itself has already stored this key.
            dict.Add(key, value);
        }
        return value;
    }

    public static TValue GetOrAdd<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, TValue value)
    {
        if (dict.TryGetValue(key, out TValue? existing))
        {
            return existing;
        }
        dict.Add(key, value);
        return value;
    }

    public static TValue AddOrUpdate<TKey, TValue>(
        this IDictionary<TKey, TValue> dict, TKey key, Func<TKey, TValue> addValueFactory, Func<TKey, TValue, TValue> updateValueFactory)
    {
        TValue stored = dict.TryGetValue(key, out TValue? old) ? updateValueFactory(key, old) : addValueFactory(key);
        // The indexer both inserts and replaces, where Add would throw on an existing key; a
        // throwing factory leaves the entry as it was.
        dict[key] = stored;
        return stored;
    }

    /// <summary>
    /// With addValue 1 and an update of old + 1, the first call stores 1 and the second 2.
    /// </summary>
    public static TValue AddOrUpdate<TKey, TValue>(
        this IDictionary<TKey, TValue> dict, TKey key, TValue addValue, Func<TKey, TValue, TValue> updateValueFactory)
    {
        TValue stored = dict.TryGetValue(key, out TValue? old) ? updateValueFactory(key, old) : addValue;
        dict[key] = stored;
        return stored;
    }

    public static bool Compare<T>(T x, T y) => EqualityComparer<T>.Default.Equals(x, y);

    /// <summary>
    /// A missing key is false even when withValue is the default.
    /// </summary>
    public static bool ContainsKeyWithValue<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, TValue withValue) =>
        dict.TryGetValue(key, out TValue? value) && Compare(value, withValue);
}

public static class EnumerableExtensions
{
    /// <summary>The element at the index, or the default for an index outside the list.</summary>
    public static T? GetOrDefault<T>(this IReadOnlyList<T> ts, int index) =>
        index >= 0 && index < ts.Count ? ts[index] : default;

    public static T? GetOrDefault<T>(this T[] ts, int index) =>
        index >= 0 && index < ts.Length ? ts[index] : default;

    /// <summary>
    /// The empty check comes first, so Below is never asked for a number below 0.
    /// </summary>
    public static T? RandomOrDefault<T>(this IReadOnlyList<T>? list, SharedRandom random) =>
        list is null || list.Count == 0 ? default : list[random.Below(list.Count)];

    public static IEnumerable<T> ToEnumerable<T>(this T item)
    {
        yield return item;
    }

    public static HashSet<T> ToSet<T>(this IEnumerable<T> items) => new(items);
}
