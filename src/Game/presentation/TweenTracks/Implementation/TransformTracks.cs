/*
 * Animates a bound transform's position, rotation or scale over a timeline clip. Each asset's
 * CreateBehaviour works out the clip's fixed values, reading the director's transform where
 * needed; ProcessFrame then computes the pose from those and the frame's fraction alone. Nothing
 * accumulates between frames, and a later move of the director does not shift the clip. A binding
 * that is not a live transform is skipped.
 */
using System;
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Scenes;

namespace TweenTracks.Implementation;

/// <summary>A transform track: bound to a transform, holding clips of one asset kind.</summary>
public abstract class TransformTrack<TAsset> : TrackAsset
    where TAsset : ClipAsset
{
    public override Type bindingType => typeof(Transform);

    public override Type clipType => typeof(TAsset);
}

/// <summary>Moves a bound transform from the director's position along the director's turned direction.</summary>
[ContentType("moveTrack")]
public sealed class MoveTrack : TransformTrack<MoveAsset>
{
}

[ContentType("moveAsset")]
public sealed class MoveAsset : ClipAsset
{
    public Vector3 direction;

    public float distance;

    /// <summary>
    /// The direction is authored in the director's space and turned by its world rotation here,
    /// while startPosition is a world position.
    /// </summary>
    public override ClipBehaviour CreateBehaviour(TimelineGraph graph, SceneObject director) => new MoveBehaviour
    {
        startPosition = director.transform.position,
        direction = Vector3.Transform(direction, director.transform.rotation),
        distance = distance,
    };
}

public sealed class MoveBehaviour : ClipBehaviour
{
    public Vector3 startPosition;

    public Vector3 direction;

    public float distance;

    public override void ProcessFrame(in ClipFrame frame, object? bound)
    {
        if (bound is not Transform target || target.sceneObject.IsDestroyed())
        {
            return;
        }
        // Only the heading of direction counts, its length being dropped; a zero vector stays zero
        // because normalizing it would give NaN, and the target then holds startPosition.
        Vector3 unit = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
        // With direction (0, 0, 2), distance 4 and fraction 0.25 the target stands 1 unit along z
        // from the start.
        target.position = startPosition + (frame.fraction * distance * unit);
    }
}

/// <summary>Turns a bound transform from the director's local rotation to look along a forward.</summary>
[ContentType("rotateTrack")]
public sealed class RotateTrack : TransformTrack<RotateAsset>
{
}

[ContentType("rotateAsset")]
public sealed class RotateAsset : ClipAsset
{
    public Vector3 forward;

    /// <summary>
    /// Both ends are applied as local rotations, so forward is read in the bound transform's parent
    /// space and is not turned by the director.
    /// </summary>
    public override ClipBehaviour CreateBehaviour(TimelineGraph graph, SceneObject director) => new RotateBehaviour
    {
        startRotation = director.transform.localRotation,
        endRotation = MathUtil.LookRotation(forward, Vector3.UnitY),
    };
}

public sealed class RotateBehaviour : ClipBehaviour
{
    public Quaternion startRotation;

    public Quaternion endRotation;

    public override void ProcessFrame(in ClipFrame frame, object? bound)
    {
        if (bound is Transform target && !target.sceneObject.IsDestroyed())
        {
            target.localRotation = Quaternion.Lerp(startRotation, endRotation, frame.fraction);
        }
    }
}

/// <summary>Scales a bound transform between two scales, optionally times the director's own.</summary>
[ContentType("scaleTrack")]
public sealed class ScaleTrack : TransformTrack<ScaleAsset>
{
}

[ContentType("scaleAsset")]
public sealed class ScaleAsset : ClipAsset
{
    public bool multiplyByOriginalScale;

    public Vector3 beginScale;

    public Vector3 endScale;

    public override ClipBehaviour CreateBehaviour(TimelineGraph graph, SceneObject director)
    {
        // With the flag set, scales 1 to 2 on a director scaled 0.5 run from 0.5 to 1, so halfway
        // gives 0.75; without it they are taken as authored.
        Vector3 factor = multiplyByOriginalScale ? director.transform.localScale : Vector3.One;
        return new ScaleBehaviour { beginScale = beginScale * factor, endScale = endScale * factor };
    }
}

public sealed class ScaleBehaviour : ClipBehaviour
{
    public Vector3 beginScale;

    public Vector3 endScale;

    public override void ProcessFrame(in ClipFrame frame, object? bound)
    {
        if (bound is Transform target && !target.sceneObject.IsDestroyed())
        {
            target.localScale = beginScale + (frame.fraction * (endScale - beginScale));
        }
    }
}
