/*
 * Exercises timeline playback through signals, custom clips, activation tracks and animator
 * tracks. Handler and the probe types record what reaches them, and SignalSetup builds the player,
 * receiver and signals shared by three of the tests. The tests step a TestHost in fixed frames,
 * set the player's time or notify a receiver directly, and compare the outcome with the times laid
 * out in the timeline.
 */
using System.Collections.Generic;
using Engine.Animation;
using Engine.Scenes;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Animation;

public sealed class TimelineTests
{
    /// <summary>
    /// Holds two marked targets for persistent calls and an unmarked one; the shared list keeps the
    /// order in which they ran.
    /// </summary>
    private sealed class Handler : Behaviour
    {
        public List<string> calls = new();

        [UICallable]
        public void Ping() => calls.Add("ping");

        [UICallable]
        public void Pong() => calls.Add("pong");

        // reachable from code, never from a file
        public void Secret() => calls.Add("secret");
    }

    /// <summary>Counts the calls a clip gets, with the fraction it was given.</summary>
    private sealed class ProbeAsset : ClipAsset
    {
        public List<string> log = new();

        /// <summary>
        /// Hands its own list to the behaviour, so a test can read the calls from the asset.
        /// </summary>
        public override ClipBehaviour CreateBehaviour(TimelineGraph graph, SceneObject director) => new Probe(log);

        private sealed class Probe(List<string> log) : ClipBehaviour
        {
            public override void OnClipStart(object? bound) => log.Add("start");

            /// <summary>
            /// Two decimals at most in the invariant culture, so a quarter reads 0.25 whatever the
            /// machine's culture and a whole reads 1.
            /// </summary>
            public override void ProcessFrame(in ClipFrame frame, object? bound) => log.Add(frame.fraction.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));

            public override void OnClipStop(object? bound) => log.Add("stop");
        }
    }

    private sealed class ProbeTrack : TrackAsset
    {
        /// <summary>
        /// No bound object is needed, so the clip test sets no binding for it.
        /// </summary>
        public override System.Type? bindingType => null;
    }

    /// <summary>
    /// Builds a two second timeline with pong at 1.5 and ping at 0.3 on track A and pong at 0.35 on
    /// track B. The player is already running on return.
    /// </summary>
    private static (TimelinePlayer player, Handler handler, SignalAsset ping, SignalAsset pong) SignalSetup(TimelineWrapMode wrap)
    {
        var ping = new SignalAsset { name = "Ping" };
        var pong = new SignalAsset { name = "Pong" };
        // a second asset of the same name is another signal: signals compare by identity
        var lookalike = new SignalAsset { name = "Ping" };
        var receiverObject = new SceneObject("Receiver");
        Handler handler = receiverObject.AddComponent<Handler>();
        SignalReceiver receiver = receiverObject.AddComponent<SignalReceiver>();
        receiver.reactions.Add(new SignalReaction { signal = ping, reaction = { calls = { new PersistentCall { target = handler, method = "Ping" } } } });
        receiver.reactions.Add(new SignalReaction { signal = pong, reaction = { calls = { new PersistentCall { target = handler, method = "Pong" } } } });
        // The timeline does not emit this one: if signals were matched by name, ping would run
        // this reaction too and the unmarked method would be reported.
        receiver.reactions.Add(new SignalReaction { signal = lookalike, reaction = { calls = { new PersistentCall { target = handler, method = "Secret" } } } });
        // Track A lists its later signal first, so the order heard has to come from the times and
        // not from the list.
        var timeline = new TimelineAsset
        {
            duration = 2f,
            tracks =
            {
                new SignalTrack { name = "A", signals = { new SignalEmitter { time = 1.5, signal = pong }, new SignalEmitter { time = 0.3, signal = ping } } },
                new SignalTrack { name = "B", signals = { new SignalEmitter { time = 0.35, signal = pong } } },
            },
        };
        var director = new SceneObject("Director");
        // Kept inactive while it is set up, since the player starts by itself on waking and needs
        // its timeline and bindings by then.
        director.SetActive(false);
        TimelinePlayer player = director.AddComponent<TimelinePlayer>();
        player.timeline = timeline;
        player.wrapMode = wrap;
        player.bindings.Add(new TimelineBinding { track = "A", target = receiverObject });
        player.bindings.Add(new TimelineBinding { track = "B", target = receiverObject });
        director.SetActive(true);
        return (player, handler, ping, pong);
    }

    [Fact]
    public void Signals_reach_their_reactions_once_each_in_time_order_across_tracks_and_only_through_marked_methods()
    {
        using var test = new TestHost(0.5);
        var errors = new List<string>();
        test.host.log.messageReceived += entry => errors.Add(entry.message);
        (TimelinePlayer player, Handler handler, _, _) = SignalSetup(TimelineWrapMode.None);
        Assert.True(player.isPlaying);

        test.Step(); // 0.5: both early signals are due in one frame, sent by time
        Assert.Equal(["ping", "pong"], handler.calls);
        // Runs to 2.5 seconds, past the pong at 1.5 and the end at 2, where wrap mode None stops
        // the player.
        test.Step(4);
        Assert.Equal(["ping", "pong", "pong"], handler.calls);
        Assert.False(player.isPlaying);
        Assert.DoesNotContain("secret", handler.calls);
        Assert.Empty(errors);
    }

    [Fact]
    public void Code_listening_to_a_receiver_hears_every_signal_before_its_reactions_run_even_one_without_a_reaction()
    {
        using var test = new TestHost(0.5);
        (TimelinePlayer player, Handler handler, _, _) = SignalSetup(TimelineWrapMode.None);
        var heard = new List<string>();
        SignalReceiver receiver = handler.GetComponent<SignalReceiver>()!;
        // Records how many reactions had run when the signal was heard, so "Ping after 0" proves
        // the listener came first.
        receiver.signalReceived += signal => heard.Add(signal.name + " after " + handler.calls.Count);

        test.Step(4);
        // Has no entry in the receiver's reactions, and comes after three calls, hence "after 3".
        receiver.OnNotify(new SignalAsset { name = "Unlisted" });

        Assert.Equal(["Ping after 0", "Pong after 1", "Pong after 2", "Unlisted after 3"], heard);
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void A_looping_timeline_sends_its_signals_again_on_every_pass_and_scrubbing_back_rearms_them()
    {
        using var test = new TestHost(0.5);
        (TimelinePlayer player, Handler handler, _, _) = SignalSetup(TimelineWrapMode.Loop);
        test.Step(5); // 2.5 s: one full pass and the start of the next
        Assert.Equal(["ping", "pong", "pong", "ping", "pong"], handler.calls);
        Assert.True(player.isPlaying);

        handler.calls.Clear();
        // From 0.5 up to 1.9 crosses pong at 1.5; going back to 1.0 sends nothing, and 1.6 crosses
        // 1.5 again, so two pongs.
        player.time = 1.9;
        player.time = 1.0;
        player.time = 1.6;
        Assert.Equal(["pong", "pong"], handler.calls);
    }

    [Fact]
    public void A_script_naming_an_unmarked_method_reaches_nothing_and_is_reported()
    {
        using var test = new TestHost(0.5);
        var errors = new List<string>();
        test.host.log.messageReceived += entry => errors.Add(entry.message);
        var signal = new SignalAsset { name = "Go" };
        var target = new SceneObject("Target");
        Handler handler = target.AddComponent<Handler>();
        SignalReceiver receiver = target.AddComponent<SignalReceiver>();
        receiver.reactions.Add(new SignalReaction { signal = signal, reaction = { calls = { new PersistentCall { target = handler, method = "Secret" } } } });
        // Notified directly with no timeline; the call is refused because Secret lacks the
        // UICallable mark, and the refusal is logged once.
        receiver.OnNotify(signal);
        Assert.Empty(handler.calls);
        Assert.Contains("has no method 'Secret' marked [UICallable]", Assert.Single(errors), System.StringComparison.Ordinal);
    }

    [Fact]
    public void A_clip_starts_once_gets_its_fraction_every_frame_ends_on_its_last_value_and_stops()
    {
        using var test = new TestHost(0.25);
        var probe = new ProbeAsset();
        var director = new SceneObject("Director");
        TimelinePlayer player = director.AddComponent<TimelinePlayer>();
        player.playOnAwake = false;
        player.timeline = new TimelineAsset
        {
            duration = 2f,
            tracks = { new ProbeTrack { name = "P", clips = { new TimelineClip { start = 0.5, duration = 1.0, asset = probe } } } },
        };
        player.Play();
        test.Step(6); // 0.25 .. 1.5: the clip covers 0.5 up to 1.5
        // The frame at 1.5 lands on the clip's end and gives both the closing 1 and the stop; the
        // frame at 0.25 comes before the clip and leaves nothing.
        Assert.Equal(["start", "0", "0.25", "0.5", "0.75", "1", "stop"], probe.log);
    }

    [Fact]
    public void An_activation_track_shows_its_object_only_under_its_clips_and_restores_it_on_stop()
    {
        using var test = new TestHost(0.5);
        var lamp = new SceneObject("Lamp");
        var director = new SceneObject("Director");
        TimelinePlayer player = director.AddComponent<TimelinePlayer>();
        player.playOnAwake = false;
        player.timeline = new TimelineAsset
        {
            duration = 3f,
            tracks = { new ActivationTrack { name = "Show", clips = { new TimelineClip { start = 1, duration = 1, asset = new ActivationAsset() } } } },
        };
        player.bindings.Add(new TimelineBinding { track = "Show", target = lamp });
        player.Play();
        // Play applies time 0 at once, before a step, and the clip has not begun yet.
        Assert.False(lamp.activeSelf);
        // At 1 second the clip's start counts as inside; two steps later, at 2, its end counts as
        // outside.
        test.Step(2);
        Assert.True(lamp.activeSelf);
        test.Step(2);
        Assert.False(lamp.activeSelf);
        player.Stop();
        // Back to the state from before Play, though the timeline last had it hidden.
        Assert.True(lamp.activeSelf);
    }

    [Fact]
    public void An_animator_track_sets_parameters_when_its_clip_begins_and_stopping_every_player_under_an_object_stops_them()
    {
        using var test = new TestHost(0.5);
        var hero = new SceneObject("Hero");
        Animator animator = hero.AddComponent<Animator>();
        // No transitions, so Wave can only be reached by the clip's play, and nothing spends the
        // Cheer trigger.
        animator.controller = new AnimatorController
        {
            parameters = { new AnimatorParameter { name = "Cheer", type = AnimatorParameterType.Trigger }, new AnimatorParameter { name = "Happy", type = AnimatorParameterType.Bool } },
            states = { new AnimatorState { name = "Idle" }, new AnimatorState { name = "Wave" } },
        };
        var root = new SceneObject("Root");
        var director = new SceneObject("Director");
        director.SetParent(root);
        TimelinePlayer player = director.AddComponent<TimelinePlayer>();
        player.playOnAwake = false;
        player.timeline = new TimelineAsset
        {
            duration = 4f,
            tracks =
            {
                new AnimatorTrack
                {
                    name = "Anim",
                    clips = { new TimelineClip { start = 1, duration = 1, asset = new AnimatorAsset { play = "Wave", trigger = "Cheer", bools = { ["Happy"] = true } } } },
                },
            },
        };
        player.SetBinding("Anim", animator);
        player.Play();
        // At 0.5 the clip has not begun; the next step reaches its start at 1.
        test.Step();
        Assert.Equal("Idle", animator.currentStateName);
        test.Step();
        Assert.Equal("Wave", animator.currentStateName);
        Assert.True(animator.GetTrigger("Cheer"));
        Assert.True(animator.GetBool("Happy"));

        // The player sits on a child of root, so the call has to search downwards; it also returns
        // the time to 0.
        TimelinePlayer.StopAllUnder(root);
        Assert.False(player.isPlaying);
        Assert.Equal(0, player.time);
    }
}
