using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// Plays clips through a mixer group: one main voice (<see cref="Play"/>, optionally looping) and any
/// number of overlapping one-shots. Without a sound device it keeps time silently.
/// </summary>
[ContentType("audioSource")]
public sealed class AudioSource : Behaviour
{
    private readonly List<Voice> oneShots = new();
    private Voice main;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    /// <summary>0..1.</summary>
    public float volume { get; set; } = 1f;

    /// <summary>The mixer group sounds go through; set in code, or found from <see cref="mixer"/> and <see cref="outputGroup"/>.</summary>
    [DontSerialize]
    public AudioMixerGroup? outputAudioMixerGroup
    {
        get
        {
            if (chosenGroup is null && mixer is not null && !string.IsNullOrEmpty(outputGroup))
            {
                AudioMixerGroup[] matches = mixer.FindMatchingGroups(outputGroup);
                chosenGroup = matches.Length > 0 ? matches[0] : null;
            }
            return chosenGroup;
        }
        set => chosenGroup = value;
    }

    /// <summary>Authored: the mixer and the sub-path of the group in it.</summary>
    public AudioMixer? mixer { get; set; }

    public string? outputGroup { get; set; }

    private AudioMixerGroup? chosenGroup;

    public bool playOnEnable { get; set; }

    public bool isPlaying => main.active;

    /// <summary>Overlapping one-shots still sounding.</summary>
    public int oneShotCount => oneShots.Count;

    /// <summary>Seconds into the main clip.</summary>
    public float time => main.active ? main.elapsed : 0f;

    public void Play()
    {
        StopVoice(ref main);
        if (clip is null)
        {
            return;
        }
        main = StartVoice(clip, 1f, loop);
    }

    public void Stop() => StopVoice(ref main);

    /// <summary>Plays <paramref name="oneShot"/> once over whatever is playing, at <paramref name="volumeScale"/> of the source volume.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        oneShots.Add(StartVoice(oneShot, Math.Clamp(volumeScale, 0f, 1f), false));
    }

    /// <summary>The gain a voice at <paramref name="scale"/> plays at now: source volume, scale and the group chain.</summary>
    public float GainFor(float scale) =>
        Math.Clamp(volume, 0f, 1f) * scale * (outputAudioMixerGroup?.effectiveGain ?? 1f);

    protected override void OnEnable()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    protected override void OnUpdate()
    {
        float dt = host.time.unscaledDeltaTime;
        IAudioDevice? device = host.audio.device;
        Advance(ref main, dt, device);
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            Voice voice = oneShots[i];
            Advance(ref voice, dt, device);
            if (voice.active)
            {
                oneShots[i] = voice;
            }
            else
            {
                oneShots.RemoveAt(i);
            }
        }
    }

    protected override void OnDisable()
    {
        StopVoice(ref main);
        for (int i = 0; i < oneShots.Count; i++)
        {
            Voice voice = oneShots[i];
            StopVoice(ref voice);
        }
        oneShots.Clear();
    }

    private Voice StartVoice(AudioClip played, float scale, bool looping)
    {
        IAudioDevice? device = host.audio.device;
        int handle = device?.Play(played, GainFor(scale), looping) ?? -1;
        return new Voice(played, scale, looping, handle, 0f, true);
    }

    private void Advance(ref Voice voice, float dt, IAudioDevice? device)
    {
        if (!voice.active)
        {
            return;
        }
        voice.elapsed += dt;
        if (device is not null && voice.handle >= 0)
        {
            device.SetGain(voice.handle, GainFor(voice.scale));
            if (!voice.loop && !device.IsPlaying(voice.handle))
            {
                voice.active = false;
            }
        }
        else if (voice.loop)
        {
            if (voice.clip.length > 0)
            {
                voice.elapsed %= voice.clip.length;
            }
        }
        else if (voice.elapsed >= voice.clip.length)
        {
            // silent: a clip of unknown length counts as over at once, so one-shots never pile up
            voice.active = false;
        }
    }

    private void StopVoice(ref Voice voice)
    {
        if (voice.active && voice.handle >= 0)
        {
            host.audio.device?.Stop(voice.handle);
        }
        voice = default;
    }

    private struct Voice
    {
        public AudioClip clip;
        public float scale;
        public bool loop;
        public int handle;
        public float elapsed;
        public bool active;

        public Voice(AudioClip clip, float scale, bool loop, int handle, float elapsed, bool active)
        {
            this.clip = clip;
            this.scale = scale;
            this.loop = loop;
            this.handle = handle;
            this.elapsed = elapsed;
            this.active = active;
        }
    }
}
