using System;

namespace Engine.Scenes;

/// <summary>Base of everything that lives in a scene and can be destroyed: scene objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>The object's name; a component shares the name of its scene object.</summary>
    public abstract string name { get; set; }

    /// <summary>True once the object has really been destroyed (at the end of the frame it was marked in).</summary>
    internal bool destroyed { get; set; }

    /// <summary>True from the call to <see cref="Destroy"/> until the object is gone.</summary>
    internal bool destroyPending { get; set; }

    /// <summary>Marks the object for destruction at the end of the current frame. Safe to call twice or on null.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.destroyed || target.destroyPending)
        {
            return;
        }
        target.destroyPending = true;
        target.QueueDestroy();
    }

    /// <summary>Destroys the object at once, running its destroy hooks now.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.destroyed)
        {
            return;
        }
        target.destroyPending = true;
        target.DestroyNow();
    }

    private protected abstract void QueueDestroy();

    internal abstract void DestroyNow();

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>Null-safe destruction checks.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True for null and for objects that have been destroyed.</summary>
    public static bool IsDestroyed(this EngineObject? target) => target is null || target.destroyed;

    /// <summary>True for null, destroyed objects and objects marked for destruction this frame.</summary>
    public static bool IsDestroyedOrPending(this EngineObject? target) =>
        target is null || target.destroyed || target.destroyPending;

    /// <summary>Throws when a required object is missing or destroyed.</summary>
    public static T Require<T>(this T? target, string what)
        where T : EngineObject =>
        target.IsDestroyed() ? throw new InvalidOperationException($"{what} is missing or destroyed") : target!;
}
