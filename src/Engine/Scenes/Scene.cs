/*
 * Holds the root objects of one scene in order and answers lookups over them. SceneManager creates
 * and unloads scenes, while SceneObject adds, removes and reorders roots as it is created,
 * reparented or destroyed. Objects below the roots are reached through each root's own child list,
 * so a component search hands every root the walk of its subtree.
 */
using System;
using System.Collections.Generic;

namespace Engine.Scenes;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }

    /// <summary>Unique per loaded scene in this run.</summary>
    public int handle { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => roots.Count;

    /// <summary>
    /// This is the live list, not a copy. SceneManager copies it before it destroys roots or brings
    /// them to life, because both can change the list during the loop.
    /// </summary>
    public IReadOnlyList<SceneObject> rootObjects => roots;

    public void GetRootObjects(List<SceneObject> into) => into.AddRange(roots);

    /// <summary>Finds a root object by exact name.</summary>
    public SceneObject? FindRoot(string rootName)
    {
        foreach (SceneObject root in roots)
        {
            if (root.name == rootName && !root.destroyPending)
            {
                return root;
            }
        }
        return null;
    }

    /// <summary>The first component of a type anywhere in this scene, active objects only unless asked.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (SceneObject root in roots)
        {
            T? found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void FindComponents<T>(bool includeInactive, List<T> results)
        where T : class
    {
        foreach (SceneObject root in roots)
        {
            root.GetComponentsInChildren(includeInactive, results);
        }
    }

    /// <summary>
    /// The root must already be out of its former list, since nothing here detaches it.
    /// </summary>
    internal void AddRoot(SceneObject root)
    {
        roots.Add(root);
        root.SetSceneRecursive(this);
    }

    internal void RemoveRoot(SceneObject root) => roots.Remove(root);

    internal int IndexOfRoot(SceneObject root) => roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        // The index counts positions after the removal: with roots A, B, C, moving A to 5 clamps
        // to 2 and gives B, C, A.
        roots.Remove(root);
        roots.Insert(Math.Clamp(index, 0, roots.Count), root);
    }

    public override string ToString() => name;
}
