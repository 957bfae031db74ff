using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Content;

public sealed partial class ContentLibrary
{
    /// <summary>
    /// Builds a copy of a blueprint under <paramref name="parent"/>, or at the root of the active scene.
    /// The tree is built inert, its references are pointed at the new objects, then it comes to life:
    /// creation and enable hooks run inside this call, start hooks before the next frame.
    /// </summary>
    public SceneObject Instantiate(Blueprint blueprint, SceneObject? parent = null)
    {
        SceneObject root = BuildInert(blueprint, parent, out GameHost host);
        root.PlaceInert(parent, parent?.scene ?? host.scenes.activeScene);
        root.BringToLife();
        return root;
    }

    /// <summary>As <see cref="Instantiate(Blueprint, SceneObject?)"/>, placed at a world position and rotation.</summary>
    public SceneObject Instantiate(Blueprint blueprint, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject root = BuildInert(blueprint, parent, out GameHost host);
        root.PlaceInert(parent, parent?.scene ?? host.scenes.activeScene);
        root.transform.SetPositionAndRotation(position, rotation);
        root.BringToLife();
        return root;
    }

    /// <summary>Instantiates a blueprint and returns the first <typeparamref name="T"/> on its root.</summary>
    public T Instantiate<T>(Blueprint blueprint, SceneObject? parent = null)
        where T : class
    {
        SceneObject root = Instantiate(blueprint, parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"Blueprint '{blueprint.path}' has no {typeof(T).Name} on its root");
    }

    /// <summary>
    /// The first half of <see cref="Instantiate(Blueprint, SceneObject?)"/>: builds the copy inert, on any
    /// thread. Its components that get ready in the background (<see cref="IPreparesInBackground"/>) do so
    /// here, as a background-loaded scene's do. A fault in the build or the preparation is kept and thrown
    /// when the copy is taken.
    /// </summary>
    public PreparedCopy PrepareCopy(Blueprint blueprint, GameHost? host = null)
    {
        if (blueprint.library != this)
        {
            throw new ArgumentException($"Blueprint '{blueprint.path}' belongs to another content library", nameof(blueprint));
        }
        GameHost target = host ?? GameHost.Current ?? throw new InvalidOperationException("No game host is running on this thread");
        try
        {
            SceneObject root = BuildInert(blueprint, target);
            List<IPreparesInBackground> preparing = new();
            root.GetComponentsInChildren(includeInactive: true, preparing);
            foreach (IPreparesInBackground component in preparing)
            {
                component.PrepareInBackground();
            }
            return new PreparedCopy(blueprint, target, root, null);
        }
        catch (Exception fault)
        {
            return new PreparedCopy(blueprint, target, null, ExceptionDispatchInfo.Capture(fault));
        }
    }

    private SceneObject BuildInert(Blueprint blueprint, SceneObject? parent, out GameHost host)
    {
        if (blueprint.library != this)
        {
            throw new ArgumentException($"Blueprint '{blueprint.path}' belongs to another content library", nameof(blueprint));
        }
        host = parent?.host ?? GameHost.Current ?? throw new InvalidOperationException("No game host is running on this thread");
        return BuildInert(blueprint, host);
    }

    private SceneObject BuildInert(Blueprint blueprint, GameHost host)
    {
        FileModel model;
        lock (gate)
        {
            model = GetModel(files[blueprint.path], new Where(blueprint.path, null, null, null));
        }
        BuildRun run = new(host);
        Scope scope = new(new List<SceneObject>(1));
        SceneObject root = BuildObject(model.roots[0], scope, run);
        scope.roots.Add(root);
        run.Finish();
        return root;
    }

    /// <summary>Builds a scene's roots inert; may run on a worker thread.</summary>
    private List<SceneObject> BuildScene(GameHost host, string sceneName, Action<float> progress)
    {
        if (!scenes.TryGetValue(sceneName, out string? path))
        {
            throw new ArgumentException(DescribeMissingScene(sceneName), nameof(sceneName));
        }
        FileModel model;
        lock (gate)
        {
            model = GetModel(files[path], new Where(path, null, null, null));
        }
        progress(0.1f);
        BuildRun run = new(host);
        Scope scope = new(new List<SceneObject>(model.roots.Count));
        for (int i = 0; i < model.roots.Count; i++)
        {
            scope.roots.Add(BuildObject(model.roots[i], scope, run));
            progress(0.1f + (0.8f * (i + 1) / model.roots.Count));
        }
        run.Finish();
        progress(1f);
        return scope.roots;
    }

    private static SceneObject BuildObject(ObjectModel model, Scope scope, BuildRun run)
    {
        SceneObject node = new(run.host, model.name, born: false)
        {
            layer = model.layer,
            tag = model.tag,
        };
        if (!model.active)
        {
            node.SetActive(false);
        }
        node.transform.localPosition = model.position;
        node.transform.localRotation = model.rotation;
        node.transform.localScale = model.scale;
        // a nested blueprint's own references resolve inside its copy
        Scope own = model.nested is null ? scope : new Scope(node);
        foreach (ComponentModel componentModel in model.components)
        {
            Component component = (Component)TypeShape.Of(componentModel.type).Create();
            component.contentOrigin = componentModel.origin;
            if (!componentModel.enabled && component is Behaviour behaviour)
            {
                behaviour.enabled = false;
            }
            node.AddComponent(component);
            run.made.Add(component);
            if (componentModel.fields.Length > 0)
            {
                run.pending.Add((component, componentModel.fields, own));
            }
        }
        foreach (ObjectModel childModel in model.children)
        {
            BuildObject(childModel, own, run).PlaceInert(node, null);
        }
        foreach (OverrideModel change in model.inheritedOverrides)
        {
            run.pending.Add((change.Target(node), change.fields, own));
        }
        foreach (OverrideModel change in model.overrides)
        {
            run.pending.Add((change.Target(node), change.fields, scope));
        }
        return node;
    }

    /// <summary>What one instantiation made, and the field values still to set once every object exists.</summary>
    private sealed class BuildRun
    {
        public BuildRun(GameHost host) => this.host = host;

        public GameHost host { get; }

        public List<Component> made { get; } = new();

        public List<(Component target, FieldNode[] fields, Scope scope)> pending { get; } = new();

        public void Finish()
        {
            foreach ((Component target, FieldNode[] fields, Scope scope) in pending)
            {
                FieldNode.ApplyAll(fields, target, scope);
            }
            foreach (Component component in made)
            {
                component.OnCopied();
            }
        }
    }
}
