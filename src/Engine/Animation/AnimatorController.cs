using System;
using System.Collections.Generic;
using Engine.Content;

namespace Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Float,

    /// <summary>A bool that a transition using it switches off again.</summary>
    Trigger,
}

public sealed class AnimatorParameter
{
    public string name = string.Empty;

    public AnimatorParameterType type;

    public bool defaultBool;

    public float defaultFloat;
}

public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger is on.</summary>
    If,

    /// <summary>A bool is off.</summary>
    IfNot,

    /// <summary>A float is above the threshold.</summary>
    Greater,

    /// <summary>A float is below the threshold.</summary>
    Less,
}

public sealed class AnimatorCondition
{
    public string parameter = string.Empty;

    public AnimatorConditionMode mode;

    public float threshold;
}

public sealed class AnimatorState
{
    public string name = string.Empty;

    public AnimationClip? clip;

    /// <summary>Playback speed of the clip in this state.</summary>
    public float speed = 1f;
}

/// <summary>A move to another state when every condition holds (and, with an exit time, once the clip got that far).</summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; empty for any state.</summary>
    public string from = string.Empty;

    public string to = string.Empty;

    public List<AnimatorCondition> conditions = new();

    /// <summary>When set, the transition waits until the state's normalized time reaches <see cref="exitTime"/>.</summary>
    public bool hasExitTime;

    public float exitTime = 1f;
}

/// <summary>The states, parameters and transitions an animator runs, authored in content.</summary>
[ContentType("animatorController")]
public sealed class AnimatorController : DataAsset
{
    private Dictionary<string, int>? parameterIndex;
    private Dictionary<string, int>? stateIndex;

    public List<AnimatorParameter> parameters = new();

    public List<AnimatorState> states = new();

    public List<AnimatorTransition> transitions = new();

    /// <summary>The state an animator enters first; the first state when empty.</summary>
    public string defaultState = string.Empty;

    public int IndexOfParameter(string name)
    {
        parameterIndex ??= Index(parameters, p => p.name);
        return parameterIndex.TryGetValue(name, out int index) ? index : -1;
    }

    public int IndexOfState(string name)
    {
        stateIndex ??= Index(states, s => s.name);
        return stateIndex.TryGetValue(name, out int index) ? index : -1;
    }

    private static Dictionary<string, int> Index<T>(List<T> items, Func<T, string> key)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            index.TryAdd(key(items[i]), i);
        }
        return index;
    }
}
