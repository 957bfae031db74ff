using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scenes;

/// <summary>
/// A component with hooks, called by the host in a fixed order: creation (inside the call that made
/// the object), enable, start (before the first frame after the making call returned), per frame,
/// late per frame, fixed step, app pause, app quit, disable and destroy.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, HookFlags> HookCache = new();

    private bool enabledValue = true;

    internal bool created;
    internal bool started;
    internal bool live;
    internal bool startQueued;
    /// <summary>This behaviour's place in each of the host's hook lists, -1 when not in it.</summary>
    internal readonly int[] slots = { -1, -1, -1, -1 };

    [Flags]
    internal enum HookFlags
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    /// <summary>Whether the behaviour runs. A disabled behaviour gets no frame hooks and its routines stop.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
            {
                return;
            }
            enabledValue = value;
            SceneObject? owner = sceneObjectOrNull;
            if (owner is not null && owner.born && owner.activeInHierarchy && created)
            {
                if (value)
                {
                    host.EnableBehaviour(this);
                }
                else
                {
                    host.DisableBehaviour(this);
                }
            }
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => live;

    internal HookFlags hooks => HookCache.GetOrAdd(GetType(), FindHooks);

    /// <summary>Runs a routine on this behaviour; it advances to its first yield before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => host.routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => host.routines.StopAll(this);

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnFixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnAppPause(bool paused)
    {
    }

    protected virtual void OnAppQuit()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void InvokeCreate() => OnCreate();

    internal void InvokeEnable() => OnEnable();

    internal void InvokeStart() => OnStart();

    internal void InvokeUpdate() => OnUpdate();

    internal void InvokeLateUpdate() => OnLateUpdate();

    internal void InvokeFixedUpdate() => OnFixedUpdate();

    internal void InvokeDisable() => OnDisable();

    internal void InvokeAppPause(bool paused) => OnAppPause(paused);

    internal void InvokeAppQuit() => OnAppQuit();

    internal void InvokeDestroy() => OnDestroy();

    private static HookFlags FindHooks(Type type)
    {
        HookFlags flags = HookFlags.None;
        if (Overrides(type, nameof(OnUpdate)))
        {
            flags |= HookFlags.Update;
        }
        if (Overrides(type, nameof(OnLateUpdate)))
        {
            flags |= HookFlags.LateUpdate;
        }
        if (Overrides(type, nameof(OnFixedUpdate)))
        {
            flags |= HookFlags.FixedUpdate;
        }
        return flags;
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.DeclaringType != typeof(Behaviour);
    }
}
