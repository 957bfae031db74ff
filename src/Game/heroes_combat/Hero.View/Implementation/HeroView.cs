using System;
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Hero.View.Interface;
using RenderTextures.Interface;

namespace Hero.View.Implementation;

/// <summary>
/// The root of a hero model blueprint. Its own timeline player and signal receiver are set in the blueprint;
/// the animator and the hands are the first found below it when the model is made, and the animator gets
/// an <see cref="AnimationEventHandler"/> for the events its clips raise.
/// </summary>
[ContentType("heroView")]
public sealed class HeroView : Behaviour, IHeroView
{
    public RenderTextureStageObjectReference? renderTextureStageObject;

    /// <summary>A camera under the model that frames its portrait.</summary>
    public Camera? portraitCamera;

    /// <summary>The model's own timeline player.</summary>
    public TimelinePlayer? timelineDriver;

    /// <summary>The model's own signal receiver; every signal it gets goes to the handler of the last timeline played.</summary>
    public SignalReceiver? signalReceiver;

    private Animator? animator;
    private EquippableAvatar? equippableAvatar;
    private Action<SignalAsset>? handleSignal;
    private SignalReceiver? listenedReceiver;

    public void SetPosition(Vector3 position) => transform.position = position;

    public void SetForward(Vector3 forward)
    {
        if (forward.LengthSquared() > 1e-12f)
        {
            transform.rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
        }
    }

    public void PlayTimeline(TimelineAsset timeline, Action<SignalAsset>? handleSignal)
    {
        this.handleSignal = handleSignal;
        if (timelineDriver.IsDestroyed())
        {
            host.log.Error("The hero model '" + sceneObject.name + "' has no timeline player of its own; its timeline does not play.", this);
            return;
        }
        // from the start every time, also when the same timeline plays again
        timelineDriver!.Stop();
        timelineDriver.timeline = timeline;
        BindDirector(timelineDriver, null);
        timelineDriver.Play();
    }

    public void StopTimeline()
    {
        if (!timelineDriver.IsDestroyed())
        {
            timelineDriver!.Stop();
        }
    }

    public void BindDirector(TimelinePlayer director, SignalReceiver? overrideSignalReceiver)
    {
        if (director.timeline is null)
        {
            return;
        }
        foreach (TrackAsset track in director.timeline.tracks)
        {
            Type? kind = track.bindingType;
            if (kind == typeof(Animator))
            {
                director.SetBinding(track.name, animator);
            }
            else if (kind == typeof(Transform))
            {
                director.SetBinding(track.name, transform);
            }
            else if (kind == typeof(SignalReceiver))
            {
                director.SetBinding(track.name, overrideSignalReceiver ?? signalReceiver);
            }
        }
    }

    public void SetAnimationTrigger(string trigger)
    {
        if (!animator.IsDestroyed())
        {
            animator!.SetTrigger(trigger);
        }
    }

    public void SetAnimationFloat(string parameter, float value)
    {
        if (!animator.IsDestroyed())
        {
            animator!.SetFloat(parameter, value);
        }
    }

    public void SetAnimationBool(string parameter, bool value)
    {
        if (!animator.IsDestroyed())
        {
            animator!.SetBool(parameter, value);
        }
    }

    public RenderTextureStageObjectReference? GetRenderTextureStageObject() => renderTextureStageObject;

    public Camera? GetPortraitCamera() => portraitCamera;

    public SceneObject? EquipRightHand(SceneObject? obj) => Equip(obj, equippableAvatar?.rightHand);

    public SceneObject? EquipLeftHand(SceneObject? obj) => Equip(obj, equippableAvatar?.leftHand);

    public SceneObject GetSceneObject() => sceneObject;

    /// <summary>Passes a signal of the model's receiver to the handler of the last timeline played.</summary>
    public void OnSignal(SignalAsset signal) => handleSignal?.Invoke(signal);

    protected override void OnCreate()
    {
        animator = sceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator is not null && animator.GetComponent<AnimationEventHandler>() is null)
        {
            animator.sceneObject.AddComponent<AnimationEventHandler>();
        }
        equippableAvatar = sceneObject.GetComponentInChildren<EquippableAvatar>(includeInactive: true);
        if (!signalReceiver.IsDestroyed())
        {
            listenedReceiver = signalReceiver;
            listenedReceiver!.signalReceived += OnSignal;
        }
    }

    protected override void OnDestroy()
    {
        if (listenedReceiver is not null)
        {
            listenedReceiver.signalReceived -= OnSignal;
        }
    }

    private SceneObject? Equip(SceneObject? obj, Transform? attachmentPoint)
    {
        if (attachmentPoint is null || attachmentPoint.sceneObject.IsDestroyed())
        {
            host.log.Error("The hero model '" + sceneObject.name + "' has no hand to hold '" + (obj?.name ?? "nothing") + "'.", this);
            return null;
        }
        SceneObject? held = null;
        if (attachmentPoint.childCount > 0)
        {
            held = attachmentPoint.GetChild(0).sceneObject;
            held.SetParent(null);
        }
        if (obj is not null)
        {
            Vector3 scale = obj.transform.lossyScale;
            obj.SetParent(attachmentPoint.sceneObject);
            obj.transform.localPosition = Vector3.Zero;
            obj.transform.localRotation = Quaternion.Identity;
            KeepWorldScale(obj.transform, scale);
        }
        return held;
    }

    /// <summary>A tool keeps its size in a hand that the model's animation scales.</summary>
    private static void KeepWorldScale(Transform child, Vector3 worldScale)
    {
        Vector3 parentScale = child.parent?.lossyScale ?? Vector3.One;
        child.localScale = new Vector3(
            parentScale.X != 0f ? worldScale.X / parentScale.X : worldScale.X,
            parentScale.Y != 0f ? worldScale.Y / parentScale.Y : worldScale.Y,
            parentScale.Z != 0f ? worldScale.Z / parentScale.Z : worldScale.Z);
    }
}

/// <summary>Inside a hero model: the attachment points of what its hands hold.</summary>
[ContentType("equippableAvatar")]
public sealed class EquippableAvatar : Behaviour
{
    public Transform? rightHand;

    public Transform? leftHand;
}

/// <summary>Put beside a hero model's animator: hears the "Hit", "FootL" and "FootR" events of its clips, which need no answer on the board.</summary>
public sealed class AnimationEventHandler : Behaviour, IAnimationEventHandler
{
    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        switch (animationEvent.name)
        {
            case "Hit":
                Hit();
                break;
            case "FootL":
                FootL();
                break;
            case "FootR":
                FootR();
                break;
        }
    }

    public void Hit()
    {
    }

    public void FootL()
    {
    }

    public void FootR()
    {
    }
}
