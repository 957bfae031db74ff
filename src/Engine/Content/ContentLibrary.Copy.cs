/*
 * Copies a live object tree, in an order the rest depends on. CopyLive first has CopyInert make
 * the objects and components without their field values, and note originals and counterparts in a
 * CopyRun. CopyRun.Finish then fills in the fields, when references inside the tree can be looked
 * up in those maps, and calls the copy hooks. After that the root is placed and brought to life,
 * so creation hooks find finished fields. TypeShape decides, member by member, whether a value is
 * mapped, duplicated or shared.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Content;

public sealed partial class ContentLibrary
{
    /// <summary>
    /// Depth grows by one for each list, array, dictionary or plain object entered, and a non-null
    /// value at depth 33 stops the copy. Without the limit, plain objects that point at each other
    /// would recurse until the stack overflows.
    /// </summary>
    private const int MaxCopyDepth = 32;

    /// <summary>
    /// Copies a live object with its children and components. Authored fields are copied as a blueprint
    /// would set them: references to objects or components inside the copied tree point at the copies,
    /// references outside it stay; data assets and blueprints are shared; lists and plain objects are
    /// copied. Names are kept exactly. Without a parent the copy is a root of the active scene at the
    /// original's world position and rotation; with one it keeps the original's local placement unless
    /// <paramref name="worldPositionStays"/>.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool worldPositionStays = false) =>
        CopyLive(original, parent, worldPositionStays, out _);

    /// <summary>Copies the component's whole object (see <see cref="Instantiate(SceneObject, SceneObject?, bool)"/>) and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, SceneObject? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        CopyLive(original.sceneObject, parent, worldPositionStays, out CopyRun run);
        // The map is keyed by the original component, so this finds its counterpart even among
        // several of one type; the cast holds because CopyInert creates it from the original's
        // runtime type.
        return (T)run.components[original];
    }

    private SceneObject CopyLive(SceneObject original, SceneObject? parent, bool worldPositionStays, out CopyRun run)
    {
        // A parent's host wins over the original's, so the copy is built for the host it will live
        // in.
        run = new CopyRun(this, parent?.host ?? original.host);
        SceneObject copy = CopyInert(original, run);
        run.Finish();
        copy.PlaceInert(parent, parent?.scene ?? run.host.scenes.activeScene);
        // CopyInert copied the local placement, which at the root of a scene would be taken as the
        // world one. For an original at local x 1 under an unrotated, unscaled parent at x 10, the
        // copy would land at 1; this puts it at 11. Scale stays as copied.
        if (parent is null || worldPositionStays)
        {
            copy.transform.SetPositionAndRotation(original.transform.position, original.transform.rotation);
        }
        copy.BringToLife();
        return copy;
    }

    private static SceneObject CopyInert(SceneObject original, CopyRun run)
    {
        if (original.IsDestroyedOrPending())
        {
            throw new ArgumentException($"Cannot copy '{original.name}': it is destroyed", nameof(original));
        }
        SceneObject copy = new(run.host, original.name, born: false)
        {
            layer = original.layer,
            tag = original.tag,
        };
        if (!original.activeSelf)
        {
            copy.SetActive(false);
        }
        copy.transform.localPosition = original.transform.localPosition;
        copy.transform.localRotation = original.transform.localRotation;
        copy.transform.localScale = original.transform.localScale;
        // Recorded before the components and children are visited; a destroyed child or component
        // gets no entry, so a reference to one keeps pointing at the original.
        run.objects.Add(original, copy);
        for (int i = 0; i < original.componentCount; i++)
        {
            Component from = original.GetComponentAt(i);
            if (from.IsDestroyedOrPending())
            {
                continue;
            }
            Component to = (Component)TypeShape.Of(from.GetType()).Create();
            to.contentOrigin = from.contentOrigin;
            if (from is Behaviour { enabled: false } && to is Behaviour behaviour)
            {
                behaviour.enabled = false;
            }
            copy.AddComponent(to);
            run.components.Add(from, to);
            run.pairs.Add((from, to));
        }
        for (int i = 0; i < original.childCount; i++)
        {
            SceneObject child = original.GetChild(i);
            if (!child.IsDestroyedOrPending())
            {
                CopyInert(child, run).PlaceInert(copy, null);
            }
        }
        return copy;
    }

    private sealed class CopyRun
    {
        private readonly ContentLibrary library;

        public CopyRun(ContentLibrary library, GameHost host)
        {
            this.library = library;
            this.host = host;
        }

        public GameHost host { get; }

        public Dictionary<SceneObject, SceneObject> objects { get; } = new();

        public Dictionary<Component, Component> components { get; } = new();

        /// <summary>
        /// Kept beside the map because a list has a defined order: an object's components come
        /// before those of its children.
        /// </summary>
        public List<(Component from, Component to)> pairs { get; } = new();

        public void Finish()
        {
            foreach ((Component from, Component to) in pairs)
            {
                CopyMembers(TypeShape.Of(from.GetType()), from, to, 0);
            }
            // A separate loop, so a hook that looks at another copied component finds that one's
            // fields set as well.
            foreach ((Component _, Component to) in pairs)
            {
                to.OnCopied();
            }
        }

        private void CopyMembers(TypeShape shape, object from, object to, int depth)
        {
            foreach (MemberShape member in shape.members)
            {
                TypeShape memberShape = member.shape;
                if (memberShape.kind == ValueKind.Unsupported && !memberShape.type.IsValueType)
                {
                    // delegates, dictionaries and other outside objects are not part of a copy
                    continue;
                }
                // An unsupported value type does get here and is assigned as it is; an unsupported
                // reference type was skipped, leaving what the new object was created with.
                member.Set(to, Copy(member.Get(from), memberShape, depth));
            }
        }

        private object? Copy(object? value, TypeShape shape, int depth)
        {
            if (value is null)
            {
                return null;
            }
            if (depth > MaxCopyDepth)
            {
                throw new InvalidOperationException($"Copying a {shape.type.Name} went {MaxCopyDepth} levels deep; do its fields form a loop?");
            }
            switch (shape.kind)
            {
                case ValueKind.SceneObject:
                    return objects.TryGetValue((SceneObject)value, out SceneObject? mapped) ? mapped : value;
                case ValueKind.Transform:
                    {
                        Transform transform = (Transform)value;
                        // Transforms have no map of their own, so the owning object is looked up
                        // and its copy's transform taken.
                        return objects.TryGetValue(transform.sceneObject, out SceneObject? owner) ? owner.transform : value;
                    }
                case ValueKind.Component:
                    return components.TryGetValue((Component)value, out Component? match) ? match : value;
                case ValueKind.Nullable:
                    // A boxed nullable is just its inner value, so the element shape fits and the
                    // depth stays.
                    return Copy(value, shape.element, depth);
                case ValueKind.List:
                    {
                        IList source = (IList)value;
                        IList list = (IList)shape.Create();
                        TypeShape element = shape.element;
                        foreach (object? item in source)
                        {
                            list.Add(Copy(item, element, depth + 1));
                        }
                        return list;
                    }
                case ValueKind.Array:
                    {
                        Array source = (Array)value;
                        Array array = Array.CreateInstance(shape.elementType!, source.Length);
                        TypeShape element = shape.element;
                        for (int i = 0; i < source.Length; i++)
                        {
                            array.SetValue(Copy(source.GetValue(i), element, depth + 1), i);
                        }
                        return array;
                    }
                case ValueKind.Dictionary:
                    {
                        IDictionary source = (IDictionary)value;
                        IDictionary map = (IDictionary)shape.Create();
                        TypeShape element = shape.element;
                        foreach (DictionaryEntry entry in source)
                        {
                            // Keys are carried over as they are; just the values go through Copy.
                            map.Add(entry.Key, Copy(entry.Value, element, depth + 1));
                        }
                        return map;
                    }
                case ValueKind.Plain:
                    {
                        // The field may hold a subclass of its declared type; going by the runtime
                        // type keeps the subclass's own members.
                        TypeShape concrete = value.GetType() == shape.type ? shape : TypeShape.Of(value.GetType());
                        if (concrete.kind != ValueKind.Plain)
                        {
                            return value;
                        }
                        object copy = concrete.Create();
                        // Plain objects are not entered in a map, so two fields sharing one object
                        // end up with a copy each.
                        CopyMembers(concrete, value, copy, depth + 1);
                        return copy;
                    }
                case ValueKind.Polymorphic:
                    {
                        TypeShape concrete = TypeShape.Of(value.GetType());
                        if (concrete.kind == ValueKind.Plain && !library.types.TryGetKey(value.GetType(), out _))
                        {
                            // an interface field holding a service or other outside object: shared, not copied
                            return value;
                        }
                        // The runtime type settles the kind: a component goes through the map, a
                        // plain object with a content key is duplicated. The depth is unchanged
                        // since the concrete case adds its own step.
                        return Copy(value, concrete, depth);
                    }
                default:
                    // numbers, text, colours, vectors, data assets, blueprints, meshes, materials: immutable or shared
                    return value;
            }
        }
    }
}
