using System;
using Engine.Audio;
using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.Audio.Interface;

/// <summary>
/// One audio source per leaf group of the game's mixer: music and ambience loop one clip at a time,
/// effects and interface sounds play one-shots. Clip pools exist once each at run time. The volumes and
/// the mute flag are kept for the settings screen, in memory only.
/// </summary>
public interface IAudioService : IService
{
    /// <summary>The source of a leaf group; reported and none for a group without one.</summary>
    AudioSource? GetAudioSource(AudioMixerGroup? leafAudioMixerGroup);

    /// <summary>The group whose exposed volume is "BGM Volume".</summary>
    AudioMixerGroup? GetAudioMixerGroupForBGM();

    /// <summary>The group whose exposed volume is "SFX Volume".</summary>
    AudioMixerGroup? GetAudioMixerGroupForSFX();

    AudioSource? GetAudioSourceForMusic();

    AudioSource? GetAudioSourceForAmbience();

    AudioSource? GetAudioSourceForEffects();

    AudioSource? GetAudioSourceForUI();

    /// <summary>Switches the ambience; the clip already playing is not restarted, none silences it.</summary>
    void PlayAmbience(AudioClip? audioClip);

    /// <summary>Plays the last ambience clip again (from its start when it had stopped).</summary>
    void ResumeAmbience();

    /// <summary>Switches the music; the clip already playing is not restarted, none silences it.</summary>
    void PlayMusic(AudioClip? audioClip);

    void ResumeMusic();

    /// <summary>Plays the error sound's pool.</summary>
    void PlayErrorAlert();

    /// <summary>The one live instance of the pool blueprint (by its GUID), made on first use.</summary>
    IAudioClipPool? CreateOrGetAudioClipPoolInstance(Blueprint? poolBlueprint);

    void SetBGMVolume(float volume);

    float GetBGMVolume();

    void SetSFXVolume(float volume);

    float GetSFXVolume();

    void SetAudioMuted(bool isMuted);

    bool IsAudioMuted();
}

/// <summary>A set of clips of one sound, played one-shot with a random choice, a chance to play and a cooldown.</summary>
public interface IAudioClipPool
{
    Guid GetGuid();

    /// <summary>Plays a clip on the pool's one shared instance, which keeps the cooldown and the last clip.</summary>
    void Play();
}

/// <summary>A sound cue set up in the editor; cues are compared by identity.</summary>
public interface IAudioTrigger
{
}

/// <summary>Plays the pool mapped to a cue; a cue without a mapping plays nothing.</summary>
public interface IAudioClipPlayer
{
    void Play(IAudioTrigger trigger);
}

[ContentType("audioServiceLocator")]
public sealed class AudioServiceLocator : ServiceLocator<IAudioService>
{
}

[ContentType("audioClipPlayerReference")]
public sealed class AudioClipPlayerReference : ComponentReference<IAudioClipPlayer>
{
}

[ContentType("audioClipPoolReference")]
public sealed class AudioClipPoolReference : ComponentReference<IAudioClipPool>
{
}
