/*
 * Keeps a tree of scene nodes and runs the hooks of their behaviours, through the host, as nodes
 * become active, inactive or destroyed. A node starts live through the public constructor, or
 * inert through the internal one, and is then placed with PlaceInert and started by BringToLife.
 * SetActive, SetParent and BringToLife all end in UpdateActivation, which recomputes a cached
 * active flag from parent to child and creates, enables or disables behaviours to match. A root
 * sits in its scene's list and any other node in its parent's childList, so moves go through
 * Detach first. DestroyNow tears down a whole subtree and then unlinks its top.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>
/// A node of a scene: a name, a place in the hierarchy, an active flag, a layer, a transform and
/// an ordered list of components.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// Kept in the order components were added, which is also the order their hooks run in and the
    /// order in which lookups find them.
    /// </summary>
    private readonly List<Component> components = new();
    private string nameValue;
    private bool activeSelfValue = true;
    /// <summary>
    /// Cached result of the node's own flag combined with its ancestors' flags. It starts false on
    /// an inert node and is first computed by UpdateActivation, so searches on a tree that was just
    /// built need includeInactive, as the background scene load passes.
    /// </summary>
    private bool activeInHierarchyValue;

    /// <summary>Makes a live object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(GameHost.Current ?? throw new InvalidOperationException("No game host is running on this thread"), name, born: true)
    {
        host.scenes.activeScene.AddRoot(this);
        // Set directly instead of through UpdateActivation: a new root has no parent to ask, and
        // no components or children whose hooks would have to run.
        activeInHierarchyValue = true;
    }

    /// <summary>Makes an object that stays inert (no hooks) until <see cref="BringToLife"/> runs.</summary>
    internal SceneObject(GameHost host, string name, bool born)
    {
        this.host = host;
        nameValue = name;
        this.born = born;
        transform = new Transform(this);
    }

    public override string name
    {
        get => nameValue;
        set => nameValue = value ?? string.Empty;
    }

    public GameHost host { get; }

    public Transform transform { get; }

    /// <summary>The layer by name; "Default" unless set.</summary>
    public string layer { get; set; } = "Default";

    /// <summary>Free-form tag.</summary>
    public string tag { get; set; } = "Untagged";

    public SceneObject? parent { get; private set; }

    /// <summary>The scene this object lives in (its root's scene).</summary>
    public Scene? scene { get; internal set; }

    public int childCount => childList.Count;

    /// <summary>
    /// Searches the list on each call. A root without a scene reports 0; a destroyed object reports
    /// -1, because it has left its list but keeps its scene.
    /// </summary>
    public int siblingIndex => parent is not null ? parent.childList.IndexOf(this) : scene?.IndexOfRoot(this) ?? 0;

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy => activeInHierarchyValue;

    /// <summary>Number of components, the transform not counted.</summary>
    public int componentCount => components.Count;

    /// <summary>
    /// The order is the sibling order. Each entry's parent must point back here, so SetParent,
    /// PlaceInert and Detach change both sides together.
    /// </summary>
    internal List<SceneObject> childList { get; } = new();

    /// <summary>False while a blueprint copy is being built; no hooks run on it until it is born.</summary>
    internal bool born { get; private set; }

    public SceneObject GetChild(int index) => childList[index];

    public Component GetComponentAt(int index) => components[index];

    /// <summary>Finds a descendant by names separated by '/', each name matched exactly.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        // Descends one level per name and takes the first match without going back. With two
        // children named Arm of which only the second has a Hand, "Arm/Hand" gives null. Inactive
        // children are matched too.
        foreach (string part in path.Split('/'))
        {
            if (current is null)
            {
                return null;
            }
            SceneObject? next = null;
            foreach (SceneObject child in current.childList)
            {
                if (child.nameValue == part && !child.destroyed)
                {
                    next = child;
                    break;
                }
            }
            current = next;
        }
        return current;
    }

    /// <summary>The names from the root down to this object, separated by '/'.</summary>
    public string GetPath() => parent is null ? nameValue : parent.GetPath() + "/" + nameValue;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value)
        {
            return;
        }
        activeSelfValue = value;
        // Under an inactive parent this only records the wish: the node stays inactive in the
        // hierarchy until the parent is activated, and then follows its own flag.
        UpdateActivation();
    }

    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }
        // Walks up from the new parent to the top. Meeting this node, which includes being its own
        // parent, would close a loop and make the recursive walks endless, so it is refused before
        // anything has changed.
        for (SceneObject? walk = newParent; walk is not null; walk = walk.parent)
        {
            if (walk == this)
            {
                throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'");
            }
        }
        // The world pose is read while the old parent is still linked; after Detach it could no
        // longer be worked out from that parent.
        Vector3 worldPosition = transform.position;
        Quaternion worldRotation = transform.rotation;
        Vector3 worldScale = transform.lossyScale;
        Detach();
        if (newParent is null)
        {
            (scene ?? host.scenes.activeScene).AddRoot(this);
        }
        else
        {
            parent = newParent;
            newParent.childList.Add(this);
            // The new parent may live in another scene, so the whole subtree takes over its scene.
            SetSceneRecursive(newParent.scene);
        }
        if (worldPositionStays)
        {
            transform.rotation = worldRotation;
            transform.position = worldPosition;
            // Local scale is the world scale divided by the new parent's, per axis: a world scale
            // of 2 under a parent scaled by 4 becomes 0.5. A new root divides by one and keeps its
            // world scale.
            Vector3 parentScale = newParent?.transform.lossyScale ?? Vector3.One;
            transform.localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        transform.MarkDirty();
        // Comes last because it can run hooks, which should find the new parent, scene and pose in
        // place. Moving a live node under an inactive parent disables its behaviours here.
        UpdateActivation();
    }

    public void SetSiblingIndex(int index)
    {
        List<SceneObject>? list = parent?.childList;
        if (list is null)
        {
            scene?.MoveRoot(this, index);
            return;
        }
        // Removing first means the index counts the remaining siblings: for A, B, C, D, moving A
        // to 2 gives B, C, A, D. Clamping to the shortened list lets SetAsLastSibling pass
        // int.MaxValue.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a type known only at run time; it needs a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component instance; on a live, active object its creation and enable hooks run now.</summary>
    public Component AddComponent(Component component)
    {
        // A component belongs to one object for life, so adding the same instance twice, even to
        // the same object, throws.
        if (component.sceneObjectOrNull is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.sceneObjectOrNull.name}'");
        }
        component.Attach(this);
        // Attached and listed before any hook runs, so a creation hook can already find its own
        // component through GetComponent.
        components.Add(component);
        // On an inert or inactive object the component is only stored; UpdateActivation creates
        // and enables it at the first activation.
        if (born && activeInHierarchyValue && component is Behaviour behaviour)
        {
            host.CreateBehaviour(behaviour);
            // Checked again after creation, because the creation hook may have disabled the
            // behaviour, asked for its destruction or deactivated this object.
            if (behaviour.enabled && !behaviour.destroyPending && activeInHierarchyValue)
            {
                host.EnableBehaviour(behaviour);
            }
        }
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component component in components)
        {
            // T may be an interface, since it is matched by type test. Disabled components and
            // those merely waiting for destruction still match; only ones already destroyed are
            // passed over.
            if (component is T match && !component.destroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component component in components)
        {
            if (type.IsInstanceOfType(component) && !component.destroyed)
            {
                return component;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // When the result is false the out value is null, although its type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        List<T> found = new();
        GetComponents(found);
        return found.ToArray();
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        // Appends without clearing the list, which lets GetComponentsInChildren and
        // GetComponentsInParent gather many nodes into one list.
        foreach (Component component in components)
        {
            if (component is T match && !component.destroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (SceneObject? walk = this; walk is not null; walk = walk.parent)
        {
            // An inactive node is skipped but does not end the walk, so a search from an inactive
            // child still reaches its active parent.
            if (includeInactive || walk.activeInHierarchyValue)
            {
                T? found = walk.GetComponent<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>The first match on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // One inactive node cuts off its whole subtree, as nothing below it can be active in the
        // hierarchy.
        if (!includeInactive && !activeInHierarchyValue)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (SceneObject child in childList)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        List<T> found = new();
        GetComponentsInChildren(includeInactive, found);
        return found.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        if (!includeInactive && !activeInHierarchyValue)
        {
            return;
        }
        GetComponents(results);
        foreach (SceneObject child in childList)
        {
            child.GetComponentsInChildren(includeInactive, results);
        }
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        List<T> found = new();
        for (SceneObject? walk = this; walk is not null; walk = walk.parent)
        {
            if (includeInactive || walk.activeInHierarchyValue)
            {
                walk.GetComponents(found);
            }
        }
        return found.ToArray();
    }

    /// <summary>
    /// Makes a tree built inert (a blueprint copy) live: creation hooks, then enable hooks, for every
    /// object that is active in the hierarchy, parents before children.
    /// </summary>
    internal void BringToLife()
    {
        // The whole tree is marked before the first hook runs. A child still unborn when
        // UpdateActivation reached it would take the silent branch and miss its hooks. Nodes that
        // are inactive become born as well, but their creation waits for their first activation.
        MarkBorn(this);
        UpdateActivation();

        static void MarkBorn(SceneObject node)
        {
            node.born = true;
            foreach (SceneObject child in node.childList)
            {
                MarkBorn(child);
            }
        }
    }

    /// <summary>Places an inert object under a parent or at a scene root without running hooks.</summary>
    internal void PlaceInert(SceneObject? newParent, Scene? targetScene)
    {
        // Expects a node that is in no list yet, since it does not detach. The active flag is left
        // alone too; BringToLife computes it later.
        if (newParent is null)
        {
            (targetScene ?? throw new ArgumentNullException(nameof(targetScene), "A root needs a scene")).AddRoot(this);
        }
        else
        {
            parent = newParent;
            newParent.childList.Add(this);
            SetSceneRecursive(newParent.scene);
        }
        transform.MarkDirty();
    }

    internal void SetSceneRecursive(Scene? target)
    {
        // Each node stores its scene itself, so a move must reach every descendant or their scene
        // would go stale.
        scene = target;
        foreach (SceneObject child in childList)
        {
            child.SetSceneRecursive(target);
        }
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component.destroyed)
        {
            return;
        }
        if (component is Behaviour behaviour)
        {
            // The order is disable, stop routines, then the destroy hook. A behaviour that was
            // never created, because its object was never active, gets no destroy hook.
            if (behaviour.live)
            {
                host.DisableBehaviour(behaviour);
            }
            host.routines.StopAll(behaviour);
            if (behaviour.created)
            {
                host.InvokeSafely(behaviour, static b => b.InvokeDestroy());
            }
        }
        component.destroyed = true;
        components.Remove(component);
    }

    /// <summary>
    /// Only hands the object to the host; the teardown is in DestroyNow, which a scene unload calls
    /// directly.
    /// </summary>
    private protected override void QueueDestroy() => host.QueueDestroy(this);

    internal override void DestroyNow()
    {
        // Makes a repeated call do nothing, for example when a child's turn comes after its
        // parent's teardown has already destroyed it.
        if (destroyed)
        {
            return;
        }
        // The nodes are listed before any hook runs, so a hook that moves one of them does not
        // change which nodes are torn down.
        List<SceneObject> subtree = new();
        Collect(this, subtree);
        // All live behaviours of the subtree are disabled before the first is destroyed, so a
        // disable hook can still find components on the other nodes, which lookups would skip once
        // marked destroyed.
        foreach (SceneObject node in subtree)
        {
            foreach (Component component in node.components)
            {
                if (component is Behaviour { live: true } behaviour)
                {
                    host.DisableBehaviour(behaviour);
                }
            }
        }
        foreach (SceneObject node in subtree)
        {
            foreach (Component component in node.components)
            {
                if (component is Behaviour behaviour)
                {
                    host.routines.StopAll(behaviour);
                    if (behaviour.created)
                    {
                        host.InvokeSafely(behaviour, static b => b.InvokeDestroy());
                    }
                }
                component.destroyed = true;
            }
            node.destroyed = true;
            // Cleared directly, since the first pass has already run the disable hooks.
            node.activeInHierarchyValue = false;
        }
        // Only the top is unlinked. The nodes below keep their links to one another inside the
        // dead subtree.
        Detach();

        static void Collect(SceneObject node, List<SceneObject> into)
        {
            into.Add(node);
            foreach (SceneObject child in node.childList)
            {
                Collect(child, into);
            }
        }
    }

    private void Detach()
    {
        // Leaves the scene property set on purpose of its callers: SetParent(null) reads it
        // afterwards to put the node among the roots of the scene it was in.
        if (parent is not null)
        {
            parent.childList.Remove(this);
            parent = null;
        }
        else
        {
            scene?.RemoveRoot(this);
        }
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the hooks of every change.</summary>
    private void UpdateActivation()
    {
        // Reads the parent's cached flag, so parents must be updated before children. If a middle
        // node is switched off, its child finds the parent flag false and turns inactive although
        // its own flag is still true.
        bool parentActive = parent is null || parent.activeInHierarchyValue;
        bool nowActive = activeSelfValue && parentActive && !destroyed;
        // An inert tree only records its flags; the hooks follow when BringToLife marks it born
        // and comes through here again.
        if (!born)
        {
            activeInHierarchyValue = nowActive;
            foreach (SceneObject child in childList)
            {
                child.UpdateActivation();
            }
            return;
        }
        if (nowActive)
        {
            // Set before the hooks, so a component that a hook adds to this object is created and
            // enabled at once by AddComponent.
            activeInHierarchyValue = true;
            // creation runs on first activation, even when the flag did not change (a fresh copy)
            for (int i = 0; i < components.Count; i++)
            {
                // The loop goes by index because hooks may add components, which would make a
                // foreach throw. One added meanwhile is reached at the end and, being created and
                // live already, is left as it is.
                if (components[i] is Behaviour behaviour && !behaviour.destroyed)
                {
                    if (!behaviour.created)
                    {
                        host.CreateBehaviour(behaviour);
                    }
                    // The conditions are read after creation, whose hook may have changed any of
                    // them. A behaviour that is already live is not enabled twice.
                    if (!behaviour.live && behaviour.enabled && !behaviour.destroyPending && activeInHierarchyValue)
                    {
                        host.EnableBehaviour(behaviour);
                    }
                }
            }
            for (int i = 0; i < childList.Count; i++)
            {
                childList[i].UpdateActivation();
            }
        }
        else
        {
            // Cleared before the disable hooks, so they see the object as inactive. The created
            // state stays, and a later activation enables these behaviours without creating them
            // again.
            activeInHierarchyValue = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour { live: true } behaviour)
                {
                    host.DisableBehaviour(behaviour);
                }
            }
            for (int i = 0; i < childList.Count; i++)
            {
                childList[i].UpdateActivation();
            }
        }
    }

    /// <summary>
    /// A divisor within 1e-9 of zero returns the dividend, so a parent flattened on one axis gives
    /// a finite scale: 2 over 0 stays 2, while 2 over -4 gives -0.5.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
}
