using System;
using Engine.Audio;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Audio.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GUID.Implementation;

namespace Lodestar.Audio.Implementation;

/// <summary>
/// Clips of one sound. Whichever copy is asked to play, the one shared instance of the pool's blueprint
/// plays, so every user of the blueprint shares its cooldown and its last clip. The cooldown runs on
/// game time.
/// </summary>
[ContentType("audioClipPool")]
public sealed class AudioClipPool : Behaviour, IAudioClipPool
{
    public const string NoClipsMessage = "Audio clip pool '{0}' has no clips and plays nothing.";

    public AudioClip[] clips = [];

    public float volume = 1f;

    public float chanceToPlay = 1f;

    public float secondsBetweenShots;

    public bool useGlobalAudioSource = true;

    /// <summary>The pool's own blueprint, by which the shared instance is found.</summary>
    public Blueprint? reference;

    public SerializedGUID? serializedGuid;

    public AudioServiceLocator? audioServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    /// <summary>The mixer group whose shared source plays this pool.</summary>
    public AudioMixerGroup? audioMixerGroup;

    /// <summary>The pool's own source, used when <see cref="useGlobalAudioSource"/> is off.</summary>
    public AudioSource? source;

    private AudioClip? lastClip;
    private float secondsUntilShotAvailable;
    private bool reportedNoClips;

    public float remainingCooldown => secondsUntilShotAvailable;

    public AudioClip? lastPlayedClip => lastClip;

    public Guid GetGuid() => serializedGuid?.guid ?? Guid.Empty;

    public void Play()
    {
        IAudioClipPool? shared = audioServiceLocator?.Get().CreateOrGetAudioClipPoolInstance(reference);
        (shared as AudioClipPool ?? this).PlayRandomClip();
    }

    /// <summary>One request on this instance: dropped during the cooldown or by chance, otherwise a one-shot.</summary>
    public void PlayRandomClip()
    {
        if (secondsUntilShotAvailable > 0f)
        {
            return;
        }
        if (host.random.value >= chanceToPlay)
        {
            return;
        }
        if (clips.Length == 0)
        {
            if (!reportedNoClips)
            {
                reportedNoClips = true;
                failureServiceLocator?.Get().Fail(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoClipsMessage, sceneObject.name), sceneObject, false, false, false);
            }
            return;
        }
        AudioSource? playing = useGlobalAudioSource ? audioServiceLocator?.Get().GetAudioSource(audioMixerGroup) : source;
        if (playing is null)
        {
            return;
        }
        playing.PlayOneShot(GetRandomClip(), volume);
        secondsUntilShotAvailable = secondsBetweenShots;
    }

    /// <summary>A random clip, never the last one twice in a row when there are two or more.</summary>
    public AudioClip GetRandomClip()
    {
        int index = host.random.Below(clips.Length);
        if (clips[index] == lastClip)
        {
            index = (index + 1) % clips.Length;
        }
        lastClip = clips[index];
        return lastClip;
    }

    protected override void OnUpdate()
    {
        if (secondsUntilShotAvailable > 0f)
        {
            secondsUntilShotAvailable -= host.time.deltaTime;
        }
    }
}
