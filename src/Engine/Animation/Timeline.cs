using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>A timeline: tracks of clips and signals over a length of time, played by a <see cref="TimelinePlayer"/>.</summary>
[ContentType("timeline")]
public sealed class TimelineAsset : DataAsset
{
    /// <summary>Seconds; 0 or less means the end of the last clip or signal.</summary>
    public float duration;

    public List<TrackAsset> tracks = new();

    /// <summary>The length the player plays.</summary>
    public double GetDuration()
    {
        if (duration > 0f)
        {
            return duration;
        }
        double end = 0;
        foreach (TrackAsset track in tracks)
        {
            end = Math.Max(end, track.GetEnd());
        }
        return end;
    }
}

/// <summary>
/// One row of a timeline. A track kind names the kind of object it is bound to (<see cref="bindingType"/>)
/// and the kind of clip it holds (<see cref="clipType"/>).
/// </summary>
public abstract class TrackAsset
{
    public string name = string.Empty;

    /// <summary>A muted track is skipped.</summary>
    public bool muted;

    public List<TimelineClip> clips = new();

    /// <summary>What the player hands the track's clips: <see cref="SceneObject"/>, <see cref="Transform"/>, a component type, or null for nothing.</summary>
    public abstract Type? bindingType { get; }

    /// <summary>The clip asset class this track holds; a clip of another kind is skipped with a warning.</summary>
    public virtual Type clipType => typeof(ClipAsset);

    /// <summary>The track's own run-time part (for example what an activation track restores); null when it needs none.</summary>
    public virtual TrackBehaviour? CreateTrackBehaviour() => null;

    public virtual double GetEnd()
    {
        double end = 0;
        foreach (TimelineClip clip in clips)
        {
            end = Math.Max(end, clip.start + clip.duration);
        }
        return end;
    }
}

/// <summary>A clip on a track: when it starts, how long it lasts, and its settings.</summary>
public sealed class TimelineClip
{
    public string name = string.Empty;

    /// <summary>Seconds from the start of the timeline.</summary>
    public double start;

    /// <summary>Seconds.</summary>
    public double duration = 1;

    public ClipAsset? asset;
}

/// <summary>The settings of a clip, entered per clip; it builds the clip's behaviour when the timeline is built.</summary>
public abstract class ClipAsset
{
    /// <summary>A new behaviour for one playing of the timeline, taking what it needs from the director object.</summary>
    public abstract ClipBehaviour CreateBehaviour(TimelineGraph graph, SceneObject director);
}

/// <summary>The time of a clip in one frame.</summary>
public readonly struct ClipFrame
{
    public ClipFrame(double localTime, double duration, float deltaTime)
    {
        this.localTime = localTime;
        this.duration = duration;
        this.deltaTime = deltaTime;
    }

    /// <summary>Seconds since the clip's start.</summary>
    public double localTime { get; }

    public double duration { get; }

    public float deltaTime { get; }

    /// <summary>Blend weight; clips are not mixed, so it is always 1.</summary>
    public float weight => 1f;

    /// <summary>The local time over the duration, clamped to 0..1.</summary>
    public float fraction => duration > 0 ? (float)Math.Clamp(localTime / duration, 0, 1) : 1f;
}

/// <summary>What a clip does while it plays: it writes its value every frame to the bound object.</summary>
public abstract class ClipBehaviour
{
    /// <summary>The frame the playhead enters the clip.</summary>
    public virtual void OnClipStart(object? bound)
    {
    }

    /// <summary>Every frame the clip plays; also once with its end time when the playhead leaves it.</summary>
    public virtual void ProcessFrame(in ClipFrame frame, object? bound)
    {
    }

    /// <summary>The frame the playhead leaves the clip, or the player stops.</summary>
    public virtual void OnClipStop(object? bound)
    {
    }
}

/// <summary>A track's run-time part, one per playing of the timeline.</summary>
public abstract class TrackBehaviour
{
    public virtual void OnGraphStart(object? bound)
    {
    }

    /// <summary>Every evaluated frame, after the clips, with whether any clip covers the playhead.</summary>
    public virtual void OnFrame(object? bound, bool anyClipPlaying)
    {
    }

    public virtual void OnGraphStop(object? bound)
    {
    }
}

/// <summary>What a clip's build is given about the timeline being built.</summary>
public sealed class TimelineGraph
{
    internal TimelineGraph(TimelinePlayer player, TimelineAsset timeline)
    {
        this.player = player;
        this.timeline = timeline;
    }

    public TimelinePlayer player { get; }

    public TimelineAsset timeline { get; }
}
