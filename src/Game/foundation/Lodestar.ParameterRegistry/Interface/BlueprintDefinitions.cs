using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;

namespace Lodestar.ParameterRegistry.Interface;

/// <summary>
/// The one definition object of each data-definition blueprint (an item, a recipe, a quest...): a copy
/// made the first time it is asked for and kept, switched off, for the rest of the run. Every lookup of
/// the same blueprint gives the same object, whether it comes from the parameter registry or from a
/// field of editor data that names the blueprint, so definitions can be compared by identity.
/// </summary>
public static class BlueprintDefinitions
{
    private const string HolderName = "Definitions";

    private static readonly ConditionalWeakTable<GameHost, Holder> Holders = new();

    /// <summary>The definition object of the blueprint; null for none.</summary>
    public static SceneObject? Get(Blueprint? blueprint)
    {
        if (blueprint is null)
        {
            return null;
        }
        GameHost host = GameHost.Current ?? throw new InvalidOperationException("No game host is running on this thread");
        Holder holder = Holders.GetValue(host, static _ => new Holder());
        if (holder.root.IsDestroyed())
        {
            holder.root = new SceneObject(HolderName);
            // nothing under it runs: definitions are data
            holder.root.SetActive(false);
            host.scenes.DontDestroyOnLoad(holder.root);
            holder.objects.Clear();
        }
        if (!holder.objects.TryGetValue(blueprint, out SceneObject? definition) || definition.IsDestroyed())
        {
            PreparedCopy? prepared;
            lock (holder.prepared)
            {
                holder.prepared.Remove(blueprint, out prepared);
            }
            definition = prepared is not null ? prepared.Instantiate(holder.root) : blueprint.Instantiate(holder.root);
            holder.objects[blueprint] = definition;
        }
        return definition;
    }

    /// <summary>
    /// Builds the blueprint's definition object ahead, inert, on any thread (a loading worker): the first
    /// <see cref="Get(Blueprint?)"/> of it on <paramref name="host"/> takes it instead of building it then.
    /// A fault in the build is thrown by that call, as building it there would throw it.
    /// </summary>
    public static void Prepare(GameHost host, Blueprint? blueprint)
    {
        if (blueprint is null)
        {
            return;
        }
        Holder holder = Holders.GetValue(host, static _ => new Holder());
        lock (holder.prepared)
        {
            if (holder.prepared.ContainsKey(blueprint))
            {
                return;
            }
        }
        PreparedCopy copy = blueprint.PrepareCopy(host);
        lock (holder.prepared)
        {
            holder.prepared.TryAdd(blueprint, copy);
        }
    }

    /// <summary>As <see cref="Prepare(GameHost, Blueprint?)"/> for every blueprint of a resource folder.</summary>
    public static void PrepareFolder(GameHost host, ContentLibrary? content, string folder)
    {
        if (content is null)
        {
            return;
        }
        foreach (string name in content.ListResources(folder))
        {
            if (content.TryGetResource(folder, name, out Blueprint blueprint))
            {
                Prepare(host, blueprint);
            }
        }
    }

    /// <summary>The component of type <typeparamref name="T"/> on the blueprint's definition object.</summary>
    public static T? Get<T>(Blueprint? blueprint)
        where T : class => Get(blueprint)?.GetComponent<T>();

    private sealed class Holder
    {
        public SceneObject? root;

        public Dictionary<Blueprint, SceneObject> objects { get; } = new();

        // built ahead on a worker, not yet asked for; locked, as a worker fills it
        public Dictionary<Blueprint, PreparedCopy> prepared { get; } = new();
    }
}
