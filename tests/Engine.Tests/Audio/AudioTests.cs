/*
 * Checks decibel conversion, the mixer's group tree, one-shot playback, gains sent to a device and
 * the reading of wave headers. The playback tests build a GameHost on a manual clock and advance
 * it by stepping a HeadlessBackend, so elapsed time comes from counted frames. Where the test
 * concerns what is sent to the device, FakeDevice takes its place and keeps the last gain of each
 * voice for the assertions to read.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.Audio;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -20 gives 0.1. The formula would still give 0.0001 at -80, which four
    /// decimals tell apart from 0, so the last two cases require real silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void DecibelsBecomeGain(float decibels, float gain) => Assert.Equal(gain, Decibels.ToGain(decibels), 4);

    [Fact]
    public void ExposedVolumesSetGroupsFoundBySubPathAndMultiplyDownTheTree()
    {
        var mixer = new AudioMixer("Main");
        AudioMixerGroup ui = mixer.AddGroup("Effects/UI");
        AudioMixerGroup music = mixer.AddGroup("Music");
        mixer.ExposeVolume("SFX Volume", mixer.FindMatchingGroups("Effects")[0]);
        mixer.ExposeVolume("BGM Volume", music);

        Assert.True(mixer.SetFloat("SFX Volume", -6.0206f));
        ui.volumeDecibels = -6.0206f;

        Assert.Same(ui, mixer.FindMatchingGroups("UI")[0]);
        Assert.Equal("Master/Effects/UI", ui.path);
        // Effects was set to 0.5 through its exposed name and UI to 0.5 directly: 0.5 * 0.5 under
        // a Master at 1 gives 0.25. Music is on another branch and stays at 1.
        Assert.Equal(0.25f, ui.effectiveGain, 3);
        Assert.Equal(1f, music.effectiveGain, 3);
        Assert.False(mixer.SetFloat("Nobody", 0));
        // "UI" contains an "I", so the empty result shows that a search compares whole path
        // segments, not letters within a name.
        Assert.Empty(mixer.FindMatchingGroups("I"));
        Assert.Same(ui, mixer.AddGroup("Master/Effects/UI"));
    }

    /// <summary>
    /// Without paths the root Master has no children and is itself the leaf. Parents created on the
    /// way, such as Voices and Hero, are left out.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Master")]
    [InlineData(new[] { "Music", "Ambience", "Effects", "UI" }, "Music Ambience Effects UI")]
    [InlineData(new[] { "Music", "Effects/UI", "Effects/Hits", "Voices/Hero/Lirra" }, "Music UI Hits Lirra")]
    public void LeafGroupsAreTheGroupsWithoutChildrenInTheOrderTheyWereAdded(string[] paths, string leaves)
    {
        var mixer = new AudioMixer("Main") { groupPaths = [.. paths] };
        Assert.Equal(leaves, string.Join(" ", Array.ConvertAll(mixer.FindLeafGroups(), g => g.name)));
        // the sub-path search finds no group called "leaf"
        Assert.Empty(mixer.FindMatchingGroups("leaf"));
    }

    [Fact]
    public void OneShotsOverlapAndEndWithTheirClipWithoutADevice()
    {
        using var host = new GameHost(new ManualClock(new DateTime(2026, 1, 1)), new SharedRandom(1));
        var backend = new HeadlessBackend(frameSeconds: 0.1);
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        var chime = new AudioClip("sounds/chime.wav", 0.25f);
        var theme = new AudioClip("sounds/theme.wav", 0.3f);
        source.clip = theme;
        source.loop = true;

        source.Play();
        source.PlayOneShot(chime, 0.5f);
        backend.Step(1, host);
        source.PlayOneShot(chime);
        Assert.Equal(2, source.oneShotCount);
        // The first chime has now run for 3 * 0.1 = 0.3 s, past its 0.25 s, while the second has
        // run for 0.2 s and still counts.
        backend.Step(2, host);

        Assert.Equal(1, source.oneShotCount);
        backend.Step(1, host);
        Assert.Equal(0, source.oneShotCount);
        // 0.4 s have passed and the theme lasts 0.3 s, so it is looping that keeps the source
        // playing.
        Assert.True(source.isPlaying);
        // A clip created without a length must not stay counted forever; one step ends it.
        source.PlayOneShot(new AudioClip("sounds/unmeasured.wav"));
        backend.Step(1, host);
        Assert.Equal(0, source.oneShotCount);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void SourcesReachTheDeviceAtTheirGroupsGainAndFollowVolumeChanges()
    {
        using var host = new GameHost(new ManualClock(new DateTime(2026, 1, 1)), new SharedRandom(1));
        var device = new FakeDevice();
        host.audio.device = device;
        var mixer = new AudioMixer("Main");
        mixer.ExposeVolume("SFX Volume", mixer.AddGroup("Effects"));
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.mixer = mixer;
        source.outputGroup = "Effects";
        source.volume = 0.5f;

        source.PlayOneShot(new AudioClip("sounds/chime.wav"), 0.5f);
        // Source volume 0.5 * one-shot volume 0.5 * group gain 1.
        Assert.Equal(0.25f, device.gains[0], 4);
        mixer.SetFloat("SFX Volume", -80f);
        new HeadlessBackend().Step(1, host);

        Assert.Equal(0f, device.gains[0]);
    }

    [Fact]
    public void WaveHeaderGivesTheClipLength()
    {
        var stream = new MemoryStream();
        var writer = new BinaryWriter(stream);
        const int rate = 8000, samples = 4000;
        writer.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 36 header bytes and 8000 data bytes.
        writer.Write(36 + (samples * 2));
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        writer.Write(new byte[samples * 2]);
        stream.Position = 0;

        var clip = new AudioClip("sounds/tone.wav");
        Assert.True(clip.ReadWaveHeader(stream));
        // 8000 data bytes at 16000 bytes per second last 0.5 s.
        Assert.Equal(0.5f, clip.length, 4);
        Assert.Equal(rate, clip.frequency);
        Assert.False(new AudioClip("sounds/x.wav").ReadWaveHeader(new MemoryStream(new byte[20])));
    }

    /// <summary>
    /// A voice number is an index into gains. Stop removes nothing, so numbers handed out earlier
    /// stay valid.
    /// </summary>
    private sealed class FakeDevice : IAudioDevice
    {
        public readonly List<float> gains = new();

        public int Play(AudioClip clip, float gain, bool loop)
        {
            gains.Add(gain);
            return gains.Count - 1;
        }

        public void SetGain(int voice, float gain) => gains[voice] = gain;

        public void Stop(int voice)
        {
        }

        public bool IsPlaying(int voice) => true;
    }
}
