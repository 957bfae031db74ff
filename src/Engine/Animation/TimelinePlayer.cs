using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;

namespace Engine.Animation;

public enum TimelineWrapMode
{
    /// <summary>At the end the player stops.</summary>
    None,

    /// <summary>At the end the player holds the last frame.</summary>
    Hold,

    /// <summary>At the end the player starts over.</summary>
    Loop,
}

/// <summary>Which scene object a track of the timeline is bound to, by the track's name.</summary>
public sealed class TimelineBinding
{
    public string track = string.Empty;

    public SceneObject? target;
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on its object (the director object). Building the timeline makes
/// each clip's behaviour, which takes its start values from the director then; every frame the clips
/// under the playhead write their values to their track's bound object, which the player finds by the
/// track's binding kind on the bound scene object: the object, its transform, or a component.
/// </summary>
[ContentType("timelinePlayer")]
public sealed class TimelinePlayer : Behaviour
{
    private readonly List<TrackRuntime> runtimes = new();
    private readonly List<PendingSignal> dueSignals = new();
    private readonly Dictionary<string, object?> codeBindings = new(StringComparer.Ordinal);
    private TimelineAsset? builtFrom;
    private double playhead;
    private double length;
    private bool built;

    public TimelineAsset? timeline;

    /// <summary>Plays as soon as the player is created.</summary>
    public bool playOnAwake = true;

    public TimelineWrapMode wrapMode;

    /// <summary>Runs on real time instead of the scaled game time.</summary>
    public bool useUnscaledTime;

    public List<TimelineBinding> bindings = new();

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, a pause, or the end without wrapping.</summary>
    [DontSerialize]
    public bool isPlaying { get; private set; }

    /// <summary>Seconds of the timeline played. Setting it moves the playhead there and evaluates the timeline at once.</summary>
    [DontSerialize]
    public double time
    {
        get => playhead;
        set
        {
            EnsureBuilt();
            if (value < playhead)
            {
                RearmSignals(value);
            }
            Evaluate(Math.Clamp(value, 0, length), 0f);
        }
    }

    [DontSerialize]
    public double duration => timeline?.GetDuration() ?? 0;

    /// <summary>Binds a track by name to an object made in code (a transform, a component or a scene object).</summary>
    public void SetBinding(string trackName, object? target)
    {
        codeBindings[trackName] = target;
        if (built)
        {
            foreach (TrackRuntime runtime in runtimes)
            {
                if (runtime.track.name == trackName)
                {
                    runtime.bound = Resolve(runtime.track);
                }
            }
        }
    }

    /// <summary>Starts or resumes playing; builds the timeline when it is not built.</summary>
    public void Play()
    {
        EnsureBuilt();
        if (!isPlaying && playhead == 0)
        {
            Evaluate(0, 0f);
        }
        isPlaying = true;
    }

    public void Pause() => isPlaying = false;

    /// <summary>Stops, ends every playing clip, restores what the tracks restore and drops the built timeline.</summary>
    public void Stop()
    {
        isPlaying = false;
        if (!built)
        {
            return;
        }
        foreach (TrackRuntime runtime in runtimes)
        {
            foreach (ClipRuntime clip in runtime.clips)
            {
                if (clip.playing)
                {
                    clip.playing = false;
                    clip.behaviour.OnClipStop(runtime.bound);
                }
            }
            runtime.trackBehaviour?.OnGraphStop(runtime.bound);
        }
        runtimes.Clear();
        built = false;
        playhead = 0;
    }

    /// <summary>Builds the timeline again (clip behaviours take the director's values anew), keeping the playhead.</summary>
    public void RebuildGraph()
    {
        double at = playhead;
        bool wasPlaying = isPlaying;
        Stop();
        EnsureBuilt();
        RearmSignals(at);
        Evaluate(at, 0f);
        isPlaying = wasPlaying;
    }

    /// <summary>Stops every timeline player on <paramref name="root"/> and below it, inactive ones included.</summary>
    public static void StopAllUnder(SceneObject root)
    {
        foreach (TimelinePlayer player in root.GetComponentsInChildren<TimelinePlayer>(includeInactive: true))
        {
            player.Stop();
        }
    }

    protected override void OnCreate()
    {
        if (playOnAwake && timeline is not null)
        {
            Play();
        }
    }

    protected override void OnUpdate()
    {
        if (isPlaying)
        {
            Advance(useUnscaledTime ? host.time.unscaledDeltaTime : host.time.deltaTime);
        }
    }

    protected override void OnDestroy() => Stop();

    /// <summary>Moves the playhead on by <paramref name="seconds"/> and evaluates; the player does this every frame while playing.</summary>
    public void Advance(float seconds)
    {
        EnsureBuilt();
        double next = playhead + seconds;
        if (next < length)
        {
            Evaluate(next, seconds);
            return;
        }
        switch (wrapMode)
        {
            case TimelineWrapMode.Hold:
                Evaluate(length, seconds);
                break;
            case TimelineWrapMode.Loop when length > 0:
                Evaluate(length, seconds);
                EndClips();
                RearmSignals(0);
                Evaluate(next % length, 0f);
                break;
            default:
                Evaluate(length, seconds);
                Stop();
                break;
        }
    }

    private void EnsureBuilt()
    {
        if (built && ReferenceEquals(builtFrom, timeline))
        {
            return;
        }
        if (built)
        {
            Stop();
        }
        builtFrom = timeline;
        built = true;
        playhead = 0;
        length = timeline?.GetDuration() ?? 0;
        if (timeline is null)
        {
            return;
        }
        var graph = new TimelineGraph(this, timeline);
        foreach (TrackAsset track in timeline.tracks)
        {
            if (track.muted)
            {
                continue;
            }
            var runtime = new TrackRuntime(track, Resolve(track), track.CreateTrackBehaviour());
            foreach (TimelineClip clip in track.clips)
            {
                if (clip.asset is null || !track.clipType.IsInstanceOfType(clip.asset))
                {
                    host.log.Warning($"Timeline '{timeline.name}': track '{track.name}' skips clip '{clip.name}', which is not a {track.clipType.Name}");
                    continue;
                }
                runtime.clips.Add(new ClipRuntime(clip, clip.asset.CreateBehaviour(graph, sceneObject)));
            }
            if (track is SignalTrack signals)
            {
                foreach (SignalEmitter emitter in signals.signals)
                {
                    if (emitter.signal is not null)
                    {
                        runtime.signals.Add(new PendingSignal(emitter.time, runtimes.Count, emitter.signal));
                    }
                }
                runtime.signals.Sort((a, b) => a.time.CompareTo(b.time));
                runtime.fired = new bool[runtime.signals.Count];
            }
            runtime.trackBehaviour?.OnGraphStart(runtime.bound);
            runtimes.Add(runtime);
        }
    }

    private object? Resolve(TrackAsset track)
    {
        if (codeBindings.TryGetValue(track.name, out object? fromCode))
        {
            return fromCode;
        }
        SceneObject? target = null;
        foreach (TimelineBinding binding in bindings)
        {
            if (binding.track == track.name)
            {
                target = binding.target;
                break;
            }
        }
        Type? kind = track.bindingType;
        if (target.IsDestroyed() || kind is null)
        {
            return null;
        }
        if (kind == typeof(SceneObject))
        {
            return target;
        }
        if (kind == typeof(Transform))
        {
            return target!.transform;
        }
        return target!.GetComponent(kind);
    }

    private void Evaluate(double at, float deltaTime)
    {
        playhead = at;
        dueSignals.Clear();
        foreach (TrackRuntime runtime in runtimes)
        {
            bool anyPlaying = false;
            object? bound = runtime.bound;
            foreach (ClipRuntime clip in runtime.clips)
            {
                double start = clip.clip.start, end = start + clip.clip.duration;
                bool inside = at >= start && (at < end || (at == end && at >= length));
                if (inside)
                {
                    anyPlaying = true;
                    if (!clip.playing)
                    {
                        clip.playing = true;
                        clip.behaviour.OnClipStart(bound);
                    }
                    clip.behaviour.ProcessFrame(new ClipFrame(at - start, clip.clip.duration, deltaTime), bound);
                }
                else if (clip.playing)
                {
                    // the playhead left the clip: it writes its last value before it stops
                    clip.playing = false;
                    clip.behaviour.ProcessFrame(new ClipFrame(Math.Clamp(at - start, 0, clip.clip.duration), clip.clip.duration, deltaTime), bound);
                    clip.behaviour.OnClipStop(bound);
                }
            }
            runtime.trackBehaviour?.OnFrame(bound, anyPlaying);
            for (int i = 0; i < runtime.signals.Count; i++)
            {
                if (!runtime.fired[i] && runtime.signals[i].time <= at)
                {
                    runtime.fired[i] = true;
                    dueSignals.Add(runtime.signals[i]);
                }
            }
        }
        SendDueSignals();
    }

    private void SendDueSignals()
    {
        // signals of several tracks due in one frame go out in time order, ties in track order
        for (int i = 1; i < dueSignals.Count; i++)
        {
            PendingSignal item = dueSignals[i];
            int j = i - 1;
            while (j >= 0 && dueSignals[j].time > item.time)
            {
                dueSignals[j + 1] = dueSignals[j];
                j--;
            }
            dueSignals[j + 1] = item;
        }
        for (int i = 0; i < dueSignals.Count; i++)
        {
            PendingSignal due = dueSignals[i];
            if (runtimes[due.track].bound is SignalReceiver receiver && !receiver.IsDestroyed())
            {
                receiver.OnNotify(due.signal);
            }
        }
        dueSignals.Clear();
    }

    private void EndClips()
    {
        foreach (TrackRuntime runtime in runtimes)
        {
            foreach (ClipRuntime clip in runtime.clips)
            {
                if (clip.playing)
                {
                    clip.playing = false;
                    clip.behaviour.OnClipStop(runtime.bound);
                }
            }
        }
    }

    /// <summary>Signals after <paramref name="at"/> may be sent again.</summary>
    private void RearmSignals(double at)
    {
        foreach (TrackRuntime runtime in runtimes)
        {
            for (int i = 0; i < runtime.signals.Count; i++)
            {
                if (runtime.signals[i].time > at || (at == 0 && runtime.signals[i].time == 0))
                {
                    runtime.fired[i] = false;
                }
            }
        }
    }

    private readonly record struct PendingSignal(double time, int track, SignalAsset signal);

    private sealed class TrackRuntime(TrackAsset track, object? bound, TrackBehaviour? trackBehaviour)
    {
        public TrackAsset track { get; } = track;

        public object? bound { get; set; } = bound;

        public TrackBehaviour? trackBehaviour { get; } = trackBehaviour;

        public List<ClipRuntime> clips { get; } = new();

        public List<PendingSignal> signals { get; } = new();

        public bool[] fired { get; set; } = Array.Empty<bool>();
    }

    private sealed class ClipRuntime(TimelineClip clip, ClipBehaviour behaviour)
    {
        public TimelineClip clip { get; } = clip;

        public ClipBehaviour behaviour { get; } = behaviour;

        public bool playing { get; set; }
    }
}
