using System;
using System.Collections.Generic;
using Engine.Audio;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>Plays clips with raylib: one loaded sound per clip, an alias per voice so one-shots overlap.</summary>
internal sealed class RaylibAudio : IAudioDevice, IDisposable
{
    public const string NoDeviceMessage = "No sound device; the game runs silently";

    private readonly string contentRoot;
    private readonly Log log;
    private readonly Dictionary<string, RL.Sound> sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);
    private readonly Dictionary<int, VoiceSlot> voices = new();
    private readonly List<int> finished = new();
    private readonly bool ready;
    private int nextHandle;

    public RaylibAudio(string contentRoot, Log log, bool enabled)
        : this(contentRoot, log, enabled, OpenDevice(enabled))
    {
    }

    /// <param name="deviceOpened">What <see cref="OpenDevice"/> gave, perhaps on another thread.</param>
    public RaylibAudio(string contentRoot, Log log, bool enabled, bool deviceOpened)
    {
        this.contentRoot = contentRoot;
        this.log = log;
        ready = deviceOpened;
        if (!enabled)
        {
            log.Info("Sound is off; the game runs silently");
            return;
        }
        if (!ready)
        {
            log.Warning(NoDeviceMessage);
        }
    }

    /// <summary>
    /// Opens the sound device when sound is on and there is an output; true when it is ready. Needs no
    /// window, so it may run on a worker while the window opens. A device opened is closed by the
    /// audio made with it, or by <see cref="CloseDevice"/> when none is made.
    /// </summary>
    public static bool OpenDevice(bool enabled)
    {
        // opened only where there is an output: the sound library's failed attempt is dozens of console lines
        if (!enabled || !AudioOutput.Exists())
        {
            return false;
        }
        RL.Raylib.InitAudioDevice();
        return RL.Raylib.IsAudioDeviceReady();
    }

    public static void CloseDevice() => RL.Raylib.CloseAudioDevice();

    public int Play(AudioClip clip, float gain, bool loop)
    {
        if (!ready || !TryGetSound(clip, out RL.Sound sound))
        {
            return -1;
        }
        RL.Sound alias = RL.Raylib.LoadSoundAlias(sound);
        RL.Raylib.SetSoundVolume(alias, gain);
        RL.Raylib.PlaySound(alias);
        int handle = nextHandle++;
        voices[handle] = new VoiceSlot(alias, loop);
        return handle;
    }

    public void SetGain(int voice, float gain)
    {
        if (voices.TryGetValue(voice, out VoiceSlot slot))
        {
            RL.Raylib.SetSoundVolume(slot.sound, gain);
        }
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out VoiceSlot slot))
        {
            RL.Raylib.StopSound(slot.sound);
            RL.Raylib.UnloadSoundAlias(slot.sound);
        }
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    /// <summary>Restarts looping voices and frees the ones that ended.</summary>
    public void Update(GameHost host)
    {
        if (!ready)
        {
            return;
        }
        finished.Clear();
        foreach (KeyValuePair<int, VoiceSlot> pair in voices)
        {
            if (RL.Raylib.IsSoundPlaying(pair.Value.sound))
            {
                continue;
            }
            if (pair.Value.loop)
            {
                RL.Raylib.PlaySound(pair.Value.sound);
            }
            else
            {
                finished.Add(pair.Key);
            }
        }
        foreach (int handle in finished)
        {
            Stop(handle);
        }
    }

    private bool TryGetSound(AudioClip clip, out RL.Sound sound)
    {
        if (sounds.TryGetValue(clip.path, out sound))
        {
            return true;
        }
        if (missing.Contains(clip.path))
        {
            return false;
        }
        string? path = ContentFiles.Find(contentRoot, clip.path, out string problem);
        if (path is null)
        {
            missing.Add(clip.path);
            log.Warning($"Sound '{clip.path}' {problem}");
            return false;
        }
        sound = RL.Raylib.LoadSound(path);
        if (sound.FrameCount == 0)
        {
            missing.Add(clip.path);
            log.Warning($"Sound '{clip.path}' could not be read as a WAV file");
            return false;
        }
        if (clip.length <= 0 && sound.Stream.SampleRate > 0)
        {
            clip.length = sound.FrameCount / (float)sound.Stream.SampleRate;
        }
        sounds[clip.path] = sound;
        return true;
    }

    public void Dispose()
    {
        foreach (int handle in new List<int>(voices.Keys))
        {
            Stop(handle);
        }
        foreach (RL.Sound sound in sounds.Values)
        {
            RL.Raylib.UnloadSound(sound);
        }
        sounds.Clear();
        if (ready)
        {
            RL.Raylib.CloseAudioDevice();
        }
    }

    private readonly record struct VoiceSlot(RL.Sound sound, bool loop);
}
