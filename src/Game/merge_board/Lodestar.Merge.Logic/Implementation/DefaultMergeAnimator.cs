using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Audio.Implementation;
using Lodestar.Audio.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.World.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Lodestar.Merge.Logic.Implementation;

/// <summary>
/// The merge animation of every kind that names no other: the inputs close in on the drop cell in 0.2 s,
/// each step taking the same share of its remaining way, so they slow as they meet, with the merge cue and
/// the effect shown once where they meet; then the outputs slide out to their cells in 0.3 s with the release cue.
/// </summary>
[ContentType("defaultMergeAnimator")]
public sealed class DefaultMergeAnimator : Behaviour, IMergeAnimator
{
    public const float mergeInputsDurationInSeconds = 0.2f;
    public const float releaseOutputsDuration = 0.3f;

    /// <summary>The effect shown where the inputs meet.</summary>
    public Blueprint? mergeVFX;

    /// <summary>The effect is shown this many seconds before the inputs arrive.</summary>
    public float vfxSpawnSecondsInAdvance;

    public AudioClipPlayerReference? audioClipPlayer;

    public AudioTrigger? mergeAudioTrigger;

    public AudioTrigger? releaseAudioTrigger;

    public IEnumerator AnimateInputs(IEnumerable<MergeAnimatorInput> inputs, Vector2Int gridCoordinate)
    {
        Play(mergeAudioTrigger);
        SceneObject? world = null;
        foreach (MergeAnimatorInput input in inputs)
        {
            world = input.view.GetComponentInParent<WorldReference>(includeInactive: true)?.sceneObject;
            break;
        }
        Vector3 destination = new(gridCoordinate.x, 0f, gridCoordinate.y);
        float elapsed = 0f;
        bool shown = false;
        bool first = true;
        while (true)
        {
            if (!first)
            {
                elapsed += host.time.deltaTime;
                if (!shown && elapsed >= mergeInputsDurationInSeconds - vfxSpawnSecondsInAdvance)
                {
                    ShowEffect(world, destination);
                    shown = true;
                }
            }
            first = false;
            if (elapsed >= mergeInputsDurationInSeconds)
            {
                break;
            }
            float t = Math.Clamp(elapsed / mergeInputsDurationInSeconds, 0f, 1f);
            foreach (MergeAnimatorInput input in inputs)
            {
                input.view.transform.position = input.originalPosition + ((destination - input.originalPosition) * t);
            }
            yield return WaitForEndOfFrame.Instance;
        }
        foreach (MergeAnimatorInput input in inputs)
        {
            input.view.transform.position = destination;
        }
        if (!shown)
        {
            ShowEffect(world, destination);
        }
    }

    public IEnumerator AnimateOutputs(IEnumerable<MergeAnimatorOutput> outputs, Vector2Int gridCoordinate)
    {
        Play(releaseAudioTrigger);
        float elapsed = 0f;
        bool first = true;
        while (true)
        {
            if (!first)
            {
                elapsed += host.time.deltaTime;
            }
            first = false;
            if (elapsed >= releaseOutputsDuration)
            {
                break;
            }
            float t = Math.Clamp(elapsed / releaseOutputsDuration, 0f, 1f);
            foreach (MergeAnimatorOutput output in outputs)
            {
                Vector3 d = output.destinationPosition;
                output.view.transform.position = new Vector3(gridCoordinate.x + ((d.X - gridCoordinate.x) * t), d.Y * t, gridCoordinate.y + ((d.Z - gridCoordinate.y) * t));
            }
            yield return WaitForEndOfFrame.Instance;
        }
        foreach (MergeAnimatorOutput output in outputs)
        {
            output.view.transform.position = output.destinationPosition;
        }
    }

    private void ShowEffect(SceneObject? world, Vector3 at)
    {
        if (mergeVFX is null)
        {
            return;
        }
        SceneObject effect = mergeVFX.Instantiate(world);
        effect.transform.position = at;
    }

    private void Play(AudioTrigger? trigger)
    {
        if (trigger is not null && audioClipPlayer?.Get() is { } player)
        {
            player.Play(trigger);
        }
    }
}
