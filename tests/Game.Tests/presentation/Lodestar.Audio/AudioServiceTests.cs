/*
 * Runs the audio service against the game's own mixer, clips and pool blueprints, and reads the
 * results from its audio sources and the logged errors. Each test gets a new game from the field
 * initializer, takes the service from its locator in the constructor and disposes the game at the
 * end. Time moves only through Step, at 0.02 s a frame, which the cooldown and playback checks
 * rely on. One-shots are tallied by a counter that has to be polled between steps.
 */
using System;
using System.Collections.Generic;
using Engine.Audio;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Audio.Implementation;
using Lodestar.Audio.Interface;
using Xunit;

namespace Game.Tests.Presentation.Audio;

/// <summary>The shipped audio service: its sources per leaf group, music and ambience switching, and the clip pools' rules.</summary>
public sealed class AudioServiceTests : IDisposable
{
    private readonly ShippedServices game = new();
    private readonly AudioService audio;

    public AudioServiceTests() => audio = (AudioService)game.Locate<AudioServiceLocator>().Get();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Every_leaf_group_of_the_game_mixer_gets_a_source_and_only_music_and_ambience_loop()
    {
        AudioMixer mixer = game.Asset<AudioMixer>("assets/audio/Game Mixer");
        Assert.Equal(["Music", "Ambience", "Effects", "UI"], Array.ConvertAll(mixer.FindLeafGroups(), g => g.name));
        Assert.True(audio.GetAudioSourceForMusic()!.loop);
        Assert.True(audio.GetAudioSourceForAmbience()!.loop);
        Assert.False(audio.GetAudioSourceForEffects()!.loop);
        Assert.False(audio.GetAudioSourceForUI()!.loop);
        Assert.Equal("UI", audio.GetAudioSourceForUI()!.outputAudioMixerGroup!.name);
        Assert.Equal("Music", audio.GetAudioMixerGroupForBGM()!.name);
        Assert.Equal("Effects", audio.GetAudioMixerGroupForSFX()!.name);
        // Levels written straight to the mixer must be accepted, yet the service's own volumes
        // still read 1 below.
        Assert.True(mixer.SetFloat("BGM Volume", -6f) && mixer.SetFloat("SFX Volume", -12f));
        Assert.Equal((1f, 1f, false), (audio.GetBGMVolume(), audio.GetSFXVolume(), audio.IsAudioMuted()));

        // The master group is no leaf, so it has no source: the lookup returns null and logs the
        // one error expected in the whole list.
        Assert.Null(audio.GetAudioSource(mixer.master));
        Assert.Equal(["Could not find audio source for mixer group 'Master'."], game.errorMessages);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Music_and_ambience_never_restart_the_playing_clip_none_silences_and_resume_starts_the_last_again(bool music)
    {
        AudioClip home = game.Asset<AudioClip>("assets/audio/clips/Home Theme");
        AudioClip voyage = game.Asset<AudioClip>("assets/audio/clips/Voyage Theme");
        AudioSource source = music ? audio.GetAudioSourceForMusic()! : audio.GetAudioSourceForAmbience()!;
        Action<AudioClip?> play = music ? audio.PlayMusic : audio.PlayAmbience;
        Action resume = music ? audio.ResumeMusic : audio.ResumeAmbience;

        // Nothing has played yet, so resuming has no clip to start.
        resume();
        Assert.False(source.isPlaying);
        play(home);
        // Ten frames put the clip at 0.2 s; a restart by the second request would set it back to
        // 0.
        game.Step(10);
        play(home);
        Assert.True(source.isPlaying);
        Assert.Equal(0.2f, source.time, 3);

        play(voyage);
        Assert.Same(voyage, source.clip);
        Assert.Equal(0f, source.time);
        play(null);
        Assert.False(source.isPlaying);
        // A second null must not wipe the remembered clip, or the resume below would have nothing
        // to start.
        play(null);
        game.Step(5);
        resume();
        Assert.Same(voyage, source.clip);
        Assert.True(source.isPlaying);
        // Resuming begins the clip from its start, not from where it was silenced.
        Assert.Equal(0f, source.time);
        // the other bed is left alone
        Assert.False((music ? audio.GetAudioSourceForAmbience()! : audio.GetAudioSourceForMusic()!).isPlaying);
    }

    [Theory]
    [InlineData(1f, 0.3f, new[] { 1, 1, 1, 1, 2, 2, 2, 2 })]     // the cooldown of 0.3 s is 15 frames: one shot, then the next after it
    [InlineData(0.5f, 0.3f, new[] { 1, 1, 1, 1, 1, 1, 1, 1 })]   // at half speed the cooldown lasts 30 frames
    [InlineData(1f, 0f, new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]       // no cooldown: every request plays
    public void A_pool_drops_requests_during_its_cooldown_on_game_time(float timeScale, float cooldown, int[] playedAfterEachRequest)
    {
        game.host.time.timeScale = timeScale;
        AudioClipPool pool = Pool("Error Alert");
        pool.secondsBetweenShots = cooldown;
        var counter = new OneShotCounter(audio.GetAudioSourceForEffects()!);
        for (int request = 0; request < playedAfterEachRequest.Length; request++)
        {
            audio.PlayErrorAlert();
            counter.Count();
            Assert.Equal(playedAfterEachRequest[request], counter.played);
            game.Step(4);
            // Polling again after the step takes in shots that have ended, so the next one shows
            // as a rise.
            counter.Count();
        }
        game.host.time.timeScale = 1f;
    }

    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(1f, 400, 400)]
    [InlineData(0.25f, 60, 140)]
    public void A_pool_plays_with_its_chance_and_a_dropped_request_starts_no_cooldown(float chance, int atLeast, int atMost)
    {
        AudioClipPool pool = Pool("Merge");
        pool.chanceToPlay = chance;
        // Without a cooldown, only the chance can drop a request.
        pool.secondsBetweenShots = 0f;
        var counter = new OneShotCounter(audio.GetAudioSourceForEffects()!);
        for (int i = 0; i < 400; i++)
        {
            pool.Play();
            counter.Count();
            game.Step();
            counter.Count();
        }
        Assert.InRange(counter.played, atLeast, atMost);
        Assert.Equal(0f, pool.remainingCooldown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_pool_never_plays_the_same_clip_twice_in_a_row_unless_it_has_one(int clipCount)
    {
        AudioClipPool pool = Pool("Merge");
        pool.clips = [.. new List<AudioClip>
        {
            game.Asset<AudioClip>("assets/audio/clips/Merge 1"),
            game.Asset<AudioClip>("assets/audio/clips/Merge 2"),
            game.Asset<AudioClip>("assets/audio/clips/Release 1"),
        }.GetRange(0, clipCount)];
        var chosen = new List<AudioClip>();
        for (int i = 0; i < 60; i++)
        {
            // Asks for the choice alone, so neither chance nor cooldown has a part in the 60
            // picks.
            chosen.Add(pool.GetRandomClip());
        }
        for (int i = 1; i < chosen.Count; i++)
        {
            if (clipCount == 1)
            {
                Assert.Same(pool.clips[0], chosen[i]);
            }
            else
            {
                Assert.NotSame(chosen[i - 1], chosen[i]);
            }
        }
        if (clipCount == 2)
        {
            // Two clips that never repeat must alternate, which gives each exactly half of the 60
            // picks.
            Assert.Equal(30, chosen.FindAll(c => c == pool.clips[0]).Count);
        }
    }

    [Fact]
    public void Every_user_of_a_pool_blueprint_shares_one_instance_with_one_cooldown()
    {
        Blueprint blueprint = game.Blueprint("blueprints/audio/pools/Collect");
        AudioTrigger cue = game.Asset<AudioTrigger>("assets/audio/triggers/Collect");
        AudioClipPlayer first = Player(cue, blueprint);
        AudioClipPlayer second = Player(cue, blueprint);
        game.Step();
        AudioClipPool shared = (AudioClipPool)audio.CreateOrGetAudioClipPoolInstance(blueprint)!;
        // Set on the shared instance, so it binds both players only if they play through that same
        // one.
        shared.secondsBetweenShots = 1f;
        var counter = new OneShotCounter(audio.GetAudioSourceForEffects()!);

        // No frame is stepped from here to the last count, so the cooldown of 1 s started by this
        // shot covers the later requests. A player or copy with a cooldown of its own would add a
        // second shot.
        first.Play(cue);
        counter.Count();
        second.Play(cue);
        // a copy of the blueprint made by someone else plays the shared instance too
        blueprint.Instantiate().GetComponent<AudioClipPool>()!.Play();
        // This trigger is not in the player's mappings; it must play nothing and log no error.
        second.Play(game.Asset<AudioTrigger>("assets/audio/triggers/Merge"));
        counter.Count();

        Assert.Equal(1, counter.played);
        Assert.Same(shared, audio.CreateOrGetAudioClipPoolInstance(blueprint));
        Assert.Equal(1, audio.sceneObject.Find("Pools")!.childCount);
        Assert.Empty(game.errors);
    }

    [Fact]
    public void A_pool_without_clips_is_reported_once_and_a_pool_without_a_source_plays_nothing()
    {
        AudioClipPool empty = Pool("Hit");
        empty.clips = [];
        empty.Play();
        // The repeat shows that the report comes once per pool, not once per request.
        empty.Play();
        AudioClipPool lost = Pool("Reveal");
        // No source exists for the master group, so this pool has clips but nowhere to play them.
        lost.audioMixerGroup = game.Asset<AudioMixer>("assets/audio/Game Mixer").master;
        lost.Play();
        Assert.Equal(0, audio.GetAudioSourceForEffects()!.oneShotCount);
        Assert.Equal(["Audio clip pool 'Hit Pool' has no clips and plays nothing.", "Could not find audio source for mixer group 'Master'."], game.errorMessages);
        // A request that could not play must leave the cooldown unstarted.
        Assert.Equal(0f, lost.remainingCooldown);
    }

    /// <summary>
    /// Returns the instance the service keeps for the blueprint, so settings changed on it also
    /// apply when the service plays that pool itself, as PlayErrorAlert does.
    /// </summary>
    private AudioClipPool Pool(string name) => (AudioClipPool)audio.CreateOrGetAudioClipPoolInstance(game.Blueprint("blueprints/audio/pools/" + name))!;

    /// <summary>
    /// Builds a player that knows one trigger and one pool. Its fields are filled after the
    /// component is added but before the caller steps a frame or plays.
    /// </summary>
    private AudioClipPlayer Player(AudioTrigger cue, Blueprint pool)
    {
        SceneObject holder = new("Player");
        AudioClipPlayer player = holder.AddComponent<AudioClipPlayer>();
        player.audioServiceLocator = game.Locate<AudioServiceLocator>();
        player.mappings = [new AudioClipPlayer.Mapping { trigger = cue, clipPool = pool }];
        return player;
    }

    /// <summary>Counts one-shots started on a source: they end at once on a host without a sound device.</summary>
    private sealed class OneShotCounter(AudioSource source)
    {
        /// <summary>
        /// The source's one-shot count at the last poll, the baseline for the next rise.
        /// </summary>
        private int sounding;

        public int played { get; private set; }

        /// <summary>
        /// Adds only rises: readings of 1, 0, 1 give two shots, and a fall just lowers the
        /// baseline. Call it after each request and again after stepping, since a shot that ends
        /// while another starts between two polls leaves the count level and is missed.
        /// </summary>
        public void Count()
        {
            if (source.oneShotCount > sounding)
            {
                played += source.oneShotCount - sounding;
            }
            sounding = source.oneShotCount;
        }
    }
}
