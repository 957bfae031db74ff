/*
 * Plays the game's sound through audio sources keyed by mixer group. Initialize has to run first,
 * since it alone fills the table that the source lookups read. Music and ambience both go through
 * Switch, which changes the clip on their source and remembers it for resuming, while clip pools
 * are made on first request and stored by GUID. A pool in turn calls back here for its shared
 * instance and its source. Volumes and the mute flag are only stored and read back.
 */
using System;
using System.Collections.Generic;
using Engine.Audio;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Audio.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;

namespace Lodestar.Audio.Implementation;

/// <summary>
/// Makes one source per leaf group of the mixer when it is initialized (music and ambience loop), keeps
/// the last music and ambience clip for resuming, and hands out the one instance of each clip pool.
/// </summary>
[ContentType("audioService")]
public sealed class AudioService : Service, IAudioService
{
    public AudioMixer? audioMixer;

    public AudioMixerGroup? bgmAudioMixerGroup;

    public AudioMixerGroup? sfxAudioMixerGroup;

    public AudioMixerGroup? ambienceAudioMixerGroup;

    public AudioMixerGroup? effectsAudioMixerGroup;

    public AudioMixerGroup? uiAudioMixerGroup;

    /// <summary>The blueprint of every source; its root carries an audio source.</summary>
    public Blueprint? audioSourceBlueprint;

    /// <summary>The pool blueprint of the error sound.</summary>
    public Blueprint? errorAlertAudioClipPool;

    public Transform? audioSourceContainer;

    public Transform? audioClipPoolContainer;

    public FailureServiceLocator? failureServiceLocator;

    private readonly Dictionary<AudioMixerGroup, AudioSource> audioSourcesByMixerGroup = new();
    private readonly Dictionary<Guid, IAudioClipPool> audioClipPoolsByGuid = new();
    private float bgmVolume;
    private float sfxVolume;
    private bool isMuted;
    private AudioClip? lastAmbienceClip;
    private AudioClip? lastMusicClip;

    public override void Initialize()
    {
        base.Initialize();
        bgmVolume = 1f;
        sfxVolume = 1f;
        isMuted = false;
        // Without a mixer or a source blueprint the table stays empty, so a later source lookup
        // reports a failure and returns null; clip pools can still be made.
        if (audioMixer is null || audioSourceBlueprint is null)
        {
            return;
        }
        foreach (AudioMixerGroup group in audioMixer.FindLeafGroups())
        {
            SceneObject made = audioSourceBlueprint.Instantiate((audioSourceContainer ?? transform).sceneObject);
            made.name = group.name;
            // A blueprint without a source stops initialization here, and the groups not yet
            // reached get no entry.
            AudioSource source = made.GetComponent<AudioSource>()
                ?? throw new InvalidOperationException("Audio source blueprint '" + audioSourceBlueprint.path + "' holds no audio source.");
            source.loop = group == bgmAudioMixerGroup || group == ambienceAudioMixerGroup;
            source.outputAudioMixerGroup = group;
            audioSourcesByMixerGroup[group] = source;
        }
    }

    public AudioSource? GetAudioSource(AudioMixerGroup? leafAudioMixerGroup)
    {
        // Null is tested first because a dictionary lookup throws on a null key; an unset group
        // field thus ends in the failure report below.
        if (leafAudioMixerGroup is not null && audioSourcesByMixerGroup.TryGetValue(leafAudioMixerGroup, out AudioSource? source))
        {
            return source;
        }
        failureServiceLocator?.Get().Fail("Could not find audio source for mixer group '" + leafAudioMixerGroup?.name + "'.", sceneObject, false, false, false);
        return null;
    }

    public AudioMixerGroup? GetAudioMixerGroupForBGM() => bgmAudioMixerGroup;

    public AudioMixerGroup? GetAudioMixerGroupForSFX() => sfxAudioMixerGroup;

    public AudioSource? GetAudioSourceForMusic() => GetAudioSource(bgmAudioMixerGroup);

    public AudioSource? GetAudioSourceForAmbience() => GetAudioSource(ambienceAudioMixerGroup);

    public AudioSource? GetAudioSourceForEffects() => GetAudioSource(effectsAudioMixerGroup);

    public AudioSource? GetAudioSourceForUI() => GetAudioSource(uiAudioMixerGroup);

    public void PlayAmbience(AudioClip? audioClip) => Switch(GetAudioSourceForAmbience(), audioClip, ref lastAmbienceClip);

    public void ResumeAmbience()
    {
        // Nothing happens until some ambience has played. After PlayAmbience(null) the source
        // holds no clip, so the remembered one starts again; while the source still holds that
        // clip, Switch returns early.
        if (lastAmbienceClip is not null)
        {
            PlayAmbience(lastAmbienceClip);
        }
    }

    public void PlayMusic(AudioClip? audioClip) => Switch(GetAudioSourceForMusic(), audioClip, ref lastMusicClip);

    public void ResumeMusic()
    {
        if (lastMusicClip is not null)
        {
            PlayMusic(lastMusicClip);
        }
    }

    /// <summary>
    /// An unset blueprint, or one without a pool, gives null here and nothing plays.
    /// </summary>
    public void PlayErrorAlert() => CreateOrGetAudioClipPoolInstance(errorAlertAudioClipPool)?.Play();

    public IAudioClipPool? CreateOrGetAudioClipPoolInstance(Blueprint? poolBlueprint)
    {
        if (poolBlueprint is null)
        {
            return null;
        }
        // The definition is read from the blueprint so that its GUID is known before anything is
        // instantiated.
        IAudioClipPool? definition = Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<IAudioClipPool>(poolBlueprint);
        if (definition is null)
        {
            failureServiceLocator?.Get().Fail("Audio clip pool blueprint '" + poolBlueprint.path + "' holds no audio clip pool.", sceneObject, false, false, false);
            return null;
        }
        // Blueprints whose pools return the same GUID share whichever instance was made first, so
        // each pool needs a GUID of its own.
        Guid guid = definition.GetGuid();
        if (audioClipPoolsByGuid.TryGetValue(guid, out IAudioClipPool? instance))
        {
            return instance;
        }
        SceneObject made = poolBlueprint.Instantiate((audioClipPoolContainer ?? transform).sceneObject);
        // The definition found above shows that the blueprint carries a pool, which is why the
        // result is taken as not null.
        instance = made.GetComponent<IAudioClipPool>()!;
        audioClipPoolsByGuid[guid] = instance;
        return instance;
    }

    public void SetBGMVolume(float volume) => bgmVolume = volume;

    public float GetBGMVolume() => bgmVolume;

    public void SetSFXVolume(float volume) => sfxVolume = volume;

    public float GetSFXVolume() => sfxVolume;

    public void SetAudioMuted(bool isMuted) => this.isMuted = isMuted;

    public bool IsAudioMuted() => isMuted;

    /// <summary>
    /// The last clip comes in by reference so that one method serves both music and ambience, each
    /// with its own memory.
    /// </summary>
    private static void Switch(AudioSource? source, AudioClip? clip, ref AudioClip? last)
    {
        // a missing source was reported by the lookup; nothing plays
        if (source is null || source.clip == clip)
        {
            return;
        }
        source.Stop();
        source.clip = clip;
        if (clip is not null)
        {
            if (!source.isPlaying)
            {
                source.Play();
            }
            // Only a real clip is remembered: after PlayMusic(A) and PlayMusic(null), ResumeMusic
            // plays A, because the silent step left the memory alone.
            last = clip;
        }
    }
}
