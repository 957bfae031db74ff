using System;
using System.Collections.Generic;
using System.Reflection;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Marks a public method that content may bind to a control's event (a button's click, a slider's change).</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class UICallableAttribute : Attribute
{
}

/// <summary>
/// A call authored in content: a component and the name of one of its <see cref="UICallableAttribute"/>
/// methods, taking no argument or the event's value. Only marked methods can be reached, so a file can
/// never call into anything else.
/// </summary>
public sealed class PersistentCall
{
    private Delegate? bound;
    private Component? boundTarget;
    private string? boundMethod;

    public Component? target { get; set; }

    public string method { get; set; } = string.Empty;

    internal void Invoke<T>(T value, bool hasValue)
    {
        Component? component = target;
        if (component.IsDestroyedOrPending() || method.Length == 0)
        {
            return;
        }
        if (!ReferenceEquals(component, boundTarget) || !string.Equals(method, boundMethod, StringComparison.Ordinal))
        {
            Bind<T>(component!, hasValue);
        }
        switch (bound)
        {
            case Action<T> withValue:
                withValue(value);
                break;
            case Action plain:
                plain();
                break;
        }
    }

    private void Bind<T>(Component component, bool hasValue)
    {
        boundTarget = component;
        boundMethod = method;
        bound = null;
        foreach (MethodInfo candidate in component.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!string.Equals(candidate.Name, method, StringComparison.Ordinal) || candidate.ReturnType != typeof(void)
                || candidate.GetCustomAttribute<UICallableAttribute>() is null)
            {
                continue;
            }
            ParameterInfo[] parameters = candidate.GetParameters();
            if (hasValue && parameters.Length == 1 && parameters[0].ParameterType == typeof(T))
            {
                bound = candidate.CreateDelegate<Action<T>>(component);
                return;
            }
            if (parameters.Length == 0)
            {
                bound = candidate.CreateDelegate<Action>(component);
            }
        }
        if (bound is null)
        {
            component.host.log.Error($"{component.GetType().Name} on '{component.sceneObject.GetPath()}' has no method '{method}' marked [UICallable] for this event");
        }
    }
}

/// <summary>
/// A list of callbacks a control calls: the calls authored in content first, then the listeners added in
/// code, in the order they were added. Adding or removing during a call takes effect next time.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool dirty;

    /// <summary>Calls authored in content.</summary>
    public List<PersistentCall> calls { get; set; } = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener) => dirty |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            calls[i].Invoke(0, hasValue: false);
        }
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        foreach (Action listener in snapshot)
        {
            listener();
        }
    }
}

/// <summary>A list of callbacks with one argument; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool dirty;

    /// <summary>Calls authored in content; each gets the value when its method takes one.</summary>
    public List<PersistentCall> calls { get; set; } = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action<T> listener) => dirty |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            calls[i].Invoke(value, hasValue: true);
        }
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        foreach (Action<T> listener in snapshot)
        {
            listener(value);
        }
    }
}
