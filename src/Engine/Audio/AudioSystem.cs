namespace Engine.Audio;

/// <summary>Plays sounds on the platform; the window backend provides one, headless hosts have none.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice and returns its handle, or -1 when it cannot play.</summary>
    int Play(AudioClip clip, float gain, bool loop);

    void SetGain(int voice, float gain);

    void Stop(int voice);

    bool IsPlaying(int voice);
}

/// <summary>A host's sound output.</summary>
public sealed class AudioSystem
{
    /// <summary>The device sounds go to; null plays silently.</summary>
    public IAudioDevice? device { get; set; }
}
