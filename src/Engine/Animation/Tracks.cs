using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;

namespace Engine.Animation;

public enum ActivationPostPlayback
{
    /// <summary>The object gets back the activity it had when the timeline started.</summary>
    Revert,
    Active,
    Inactive,
    LeaveAsIs,
}

/// <summary>Keeps a scene object active while one of its clips covers the playhead and inactive otherwise.</summary>
[ContentType("activationTrack")]
public sealed class ActivationTrack : TrackAsset
{
    public ActivationPostPlayback postPlayback;

    public override Type bindingType => typeof(SceneObject);

    public override Type clipType => typeof(ActivationAsset);

    public override TrackBehaviour CreateTrackBehaviour() => new ActivationBehaviour(postPlayback);

    private sealed class ActivationBehaviour(ActivationPostPlayback postPlayback) : TrackBehaviour
    {
        private bool wasActive;

        public override void OnGraphStart(object? bound) => wasActive = bound is SceneObject target && target.activeSelf;

        public override void OnFrame(object? bound, bool anyClipPlaying)
        {
            if (bound is SceneObject target && !target.IsDestroyed() && target.activeSelf != anyClipPlaying)
            {
                target.SetActive(anyClipPlaying);
            }
        }

        public override void OnGraphStop(object? bound)
        {
            if (bound is not SceneObject target || target.IsDestroyed())
            {
                return;
            }
            switch (postPlayback)
            {
                case ActivationPostPlayback.Revert:
                    target.SetActive(wasActive);
                    break;
                case ActivationPostPlayback.Active:
                    target.SetActive(true);
                    break;
                case ActivationPostPlayback.Inactive:
                    target.SetActive(false);
                    break;
            }
        }
    }
}

/// <summary>A clip of an activation track; its span is all it says.</summary>
[ContentType("activationAsset")]
public sealed class ActivationAsset : ClipAsset
{
    private static readonly ClipBehaviour Nothing = new NoBehaviour();

    public override ClipBehaviour CreateBehaviour(TimelineGraph graph, SceneObject director) => Nothing;

    private sealed class NoBehaviour : ClipBehaviour
    {
    }
}

/// <summary>Drives an animator through its parameters: each clip sets them when the playhead enters it.</summary>
[ContentType("animatorTrack")]
public sealed class AnimatorTrack : TrackAsset
{
    public override Type bindingType => typeof(Animator);

    public override Type clipType => typeof(AnimatorAsset);
}

/// <summary>At its start: enters a state, sets bools and floats, then pulls a trigger (each when given).</summary>
[ContentType("animatorAsset")]
public sealed class AnimatorAsset : ClipAsset
{
    public string play = string.Empty;

    public Dictionary<string, bool> bools = new();

    public Dictionary<string, float> floats = new();

    public string trigger = string.Empty;

    public override ClipBehaviour CreateBehaviour(TimelineGraph graph, SceneObject director) => new AnimatorBehaviour(this);

    private sealed class AnimatorBehaviour(AnimatorAsset asset) : ClipBehaviour
    {
        public override void OnClipStart(object? bound)
        {
            if (bound is not Animator animator || animator.IsDestroyed())
            {
                return;
            }
            if (asset.play.Length > 0)
            {
                animator.Play(asset.play);
            }
            foreach (KeyValuePair<string, bool> pair in asset.bools)
            {
                animator.SetBool(pair.Key, pair.Value);
            }
            foreach (KeyValuePair<string, float> pair in asset.floats)
            {
                animator.SetFloat(pair.Key, pair.Value);
            }
            if (asset.trigger.Length > 0)
            {
                animator.SetTrigger(asset.trigger);
            }
        }
    }
}

/// <summary>A named signal; signals are told apart by identity (the same asset), never by name.</summary>
[ContentType("signal")]
public sealed class SignalAsset : DataAsset
{
}

/// <summary>A signal sent when the playhead reaches its time.</summary>
public sealed class SignalEmitter
{
    public double time;

    public SignalAsset? signal;
}

/// <summary>Sends its signals to the bound <see cref="SignalReceiver"/>, each once per pass of the playhead, in time order.</summary>
[ContentType("signalTrack")]
public sealed class SignalTrack : TrackAsset
{
    public List<SignalEmitter> signals = new();

    public override Type bindingType => typeof(SignalReceiver);

    public override double GetEnd()
    {
        double end = base.GetEnd();
        foreach (SignalEmitter emitter in signals)
        {
            end = Math.Max(end, emitter.time);
        }
        return end;
    }
}
