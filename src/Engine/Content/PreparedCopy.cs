using System;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// A blueprint's copy built inert by <see cref="Blueprint.PrepareCopy"/>, waiting to be brought to life on
/// the main thread. Taking it does what the rest of <see cref="Blueprint.Instantiate(SceneObject?)"/> would
/// have done: it is placed under its parent (or at the root of the active scene) and its hooks run in the
/// same order. A prepared copy is taken once; a fault met while building it is thrown when it is taken.
/// </summary>
public sealed class PreparedCopy
{
    private readonly object gate = new();
    private SceneObject? root;
    private ExceptionDispatchInfo? fault;
    private bool taken;

    internal PreparedCopy(Blueprint blueprint, GameHost host, SceneObject? root, ExceptionDispatchInfo? fault)
    {
        this.blueprint = blueprint;
        this.host = host;
        this.root = root;
        this.fault = fault;
    }

    public Blueprint blueprint { get; }

    /// <summary>The host the copy was built for; it comes to life there only.</summary>
    public GameHost host { get; }

    public bool isTaken
    {
        get
        {
            lock (gate)
            {
                return taken;
            }
        }
    }

    /// <summary>Brings the copy to life under <paramref name="parent"/> (or at the root of the active scene), as <see cref="Blueprint.Instantiate(SceneObject?)"/> would.</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        SceneObject made = Take(parent);
        made.PlaceInert(parent, parent?.scene ?? host.scenes.activeScene);
        made.BringToLife();
        return made;
    }

    /// <summary>As <see cref="Instantiate(SceneObject?)"/>, placed at a world position and rotation.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject made = Take(parent);
        made.PlaceInert(parent, parent?.scene ?? host.scenes.activeScene);
        made.transform.SetPositionAndRotation(position, rotation);
        made.BringToLife();
        return made;
    }

    private SceneObject Take(SceneObject? parent)
    {
        GameHost taker = parent?.host ?? GameHost.Current ?? throw new InvalidOperationException("No game host is running on this thread");
        if (taker != host)
        {
            throw new ArgumentException($"The copy of '{blueprint.path}' was prepared for another host", nameof(parent));
        }
        ExceptionDispatchInfo? met;
        SceneObject? made;
        lock (gate)
        {
            if (taken)
            {
                throw new InvalidOperationException($"The prepared copy of '{blueprint.path}' was taken already");
            }
            taken = true;
            met = fault;
            made = root;
            fault = null;
            root = null;
        }
        met?.Throw();
        return made!;
    }
}
