using System;
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using RenderTextures.Interface;

namespace Hero.View.Interface;

/// <summary>
/// A hero model: its animator, its own timeline player and signal receiver, the attachment points of its
/// hands and the stage object of its portrait. Every model's animator defines the bool "Combat", the float
/// "Forward" and the triggers "Hit", "Die" and "Cheer".
/// </summary>
public interface IHeroView : IEngineObject
{
    void SetPosition(Vector3 position);

    void SetForward(Vector3 forward);

    /// <summary>Plays the timeline from its start on the model's own player; every signal it fires goes to <paramref name="handleSignal"/> (the last one given).</summary>
    void PlayTimeline(TimelineAsset timeline, Action<SignalAsset>? handleSignal);

    /// <summary>Stops the model's own player; no further signal of its timeline is sent.</summary>
    void StopTimeline();

    /// <summary>Binds another player's animator, transform and signal tracks to this model; signals go to the override receiver when one is given.</summary>
    void BindDirector(TimelinePlayer director, SignalReceiver? overrideSignalReceiver);

    /// <summary>Nothing happens once the animator is gone.</summary>
    void SetAnimationTrigger(string trigger);

    void SetAnimationFloat(string parameter, float value);

    void SetAnimationBool(string parameter, bool value);

    RenderTextureStageObjectReference? GetRenderTextureStageObject();

    Camera? GetPortraitCamera();

    /// <summary>Detaches what the right hand holds and answers it (none when empty); puts <paramref name="obj"/> there when given.</summary>
    SceneObject? EquipRightHand(SceneObject? obj);

    /// <summary>As <see cref="EquipRightHand"/>, for the left hand.</summary>
    SceneObject? EquipLeftHand(SceneObject? obj);

    SceneObject GetSceneObject();
}

[ContentType("heroViewReference")]
public sealed class HeroViewReference : ComponentReference<IHeroView>
{
}
