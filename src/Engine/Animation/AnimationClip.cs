using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>Which transform value a channel of a clip writes.</summary>
public enum AnimatedProperty
{
    /// <summary>The local position.</summary>
    Position,

    /// <summary>The local rotation, keyed as Euler degrees.</summary>
    Rotation,

    /// <summary>The local scale.</summary>
    Scale,
}

/// <summary>One key of a channel: a value at a time in seconds.</summary>
public struct AnimationKey
{
    public float time;

    public Vector3 value;
}

/// <summary>A keyed value of one object below the animator, blended linearly between its keys.</summary>
public sealed class AnimationChannel
{
    /// <summary>The object's path below the animator's object; empty for the animator's object itself.</summary>
    public string path = string.Empty;

    public AnimatedProperty property;

    /// <summary>Keys in ascending time.</summary>
    public List<AnimationKey> keys = new();

    /// <summary>The value at <paramref name="time"/>: the first key's before it, the last key's after it.</summary>
    public Vector3 Sample(float time)
    {
        int count = keys.Count;
        if (count == 0)
        {
            return property == AnimatedProperty.Scale ? Vector3.One : Vector3.Zero;
        }
        if (time <= keys[0].time)
        {
            return keys[0].value;
        }
        for (int i = 1; i < count; i++)
        {
            AnimationKey next = keys[i];
            if (time < next.time)
            {
                AnimationKey previous = keys[i - 1];
                float span = next.time - previous.time;
                float t = span > 0f ? (time - previous.time) / span : 1f;
                return Vector3.Lerp(previous.value, next.value, t);
            }
        }
        return keys[count - 1].value;
    }

    /// <summary>Writes the value at <paramref name="time"/> to <paramref name="target"/>.</summary>
    public void Apply(Transform target, float time)
    {
        Vector3 value = Sample(time);
        switch (property)
        {
            case AnimatedProperty.Position:
                target.localPosition = value;
                break;
            case AnimatedProperty.Rotation:
                target.localRotation = MathUtil.FromEuler(value);
                break;
            default:
                target.localScale = value;
                break;
        }
    }
}

/// <summary>A named moment of a clip, told to the animator's event handlers when the clip passes it.</summary>
public sealed class AnimationEvent
{
    public float time;

    public string name = string.Empty;
}

/// <summary>
/// A short procedural animation: keyed position, rotation and scale channels of objects below the
/// animator, and named events at clip times (a hero's "Hit", "FootL", "FootR").
/// </summary>
[ContentType("animationClip")]
public sealed class AnimationClip : DataAsset
{
    /// <summary>Seconds of one pass through the clip.</summary>
    public float length = 1f;

    /// <summary>Whether a state playing this clip starts over at its end.</summary>
    public bool loop;

    public List<AnimationChannel> channels = new();

    /// <summary>Events in ascending time.</summary>
    public List<AnimationEvent> events = new();
}

/// <summary>Told the events of the clips an animator on the same object plays.</summary>
public interface IAnimationEventHandler
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}

/// <summary>Where each channel of a clip writes below one animator, found once.</summary>
internal sealed class BoundClip
{
    public BoundClip(AnimationClip clip, SceneObject root)
    {
        this.clip = clip;
        targets = new Transform?[clip.channels.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            string path = clip.channels[i].path;
            targets[i] = path.Length == 0 ? root.transform : root.Find(path)?.transform;
        }
    }

    public AnimationClip clip { get; }

    public Transform?[] targets { get; }

    public void Apply(float time)
    {
        for (int i = 0; i < targets.Length; i++)
        {
            Transform? target = targets[i];
            if (target is not null && !target.sceneObject.IsDestroyed())
            {
                clip.channels[i].Apply(target, time);
            }
        }
    }

    public static float Wrap(float time, float length) => length > 0f ? time - (MathF.Floor(time / length) * length) : 0f;
}
