using System;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Moves a camera's drawn view to shot cameras and back: while one of its clips covers the playhead the
/// bound <see cref="CameraBlend"/> blends towards that clip's shot camera; between clips and after the
/// timeline the blend is cleared, so the camera shows its own view again.
/// </summary>
[ContentType("cameraShotTrack")]
public sealed class CameraShotTrack : TrackAsset
{
    public override Type bindingType => typeof(CameraBlend);

    public override Type clipType => typeof(CameraShotAsset);

    public override TrackBehaviour CreateTrackBehaviour() => new ShotTrackBehaviour();

    private sealed class ShotTrackBehaviour : TrackBehaviour
    {
        public override void OnFrame(object? bound, bool anyClipPlaying)
        {
            if (!anyClipPlaying)
            {
                Clear(bound);
            }
        }

        public override void OnGraphStop(object? bound) => Clear(bound);

        private static void Clear(object? bound)
        {
            if (bound is CameraBlend blend && !blend.IsDestroyed())
            {
                blend.shotCamera = null;
                blend.blendWeight = 0f;
            }
        }
    }
}

/// <summary>
/// One shot: the camera found at <see cref="shotCamera"/> below the director object (usually a switched-off
/// camera that only lends its pose and field of view), blended in to <see cref="weight"/> over
/// <see cref="easeIn"/> seconds and out again over the clip's last <see cref="easeOut"/> seconds.
/// </summary>
[ContentType("cameraShotAsset")]
public sealed class CameraShotAsset : ClipAsset
{
    /// <summary>The path of the shot camera's object below the director; empty for the director itself.</summary>
    public string shotCamera = string.Empty;

    /// <summary>0 keeps the camera's own view, 1 takes the shot's.</summary>
    public float weight = 1f;

    public float easeIn;

    public float easeOut;

    public override ClipBehaviour CreateBehaviour(TimelineGraph graph, SceneObject director)
    {
        SceneObject? found = shotCamera.Length == 0 ? director : director.Find(shotCamera);
        return new ShotBehaviour(this, found?.GetComponent<Camera>());
    }

    /// <summary>The weight at a local time of a clip of the given length.</summary>
    public float WeightAt(double localTime, double duration)
    {
        float w = Math.Clamp(weight, 0f, 1f);
        if (easeIn > 0f && localTime < easeIn)
        {
            w *= Smooth((float)(localTime / easeIn));
        }
        double left = duration - localTime;
        if (easeOut > 0f && left < easeOut)
        {
            w *= Smooth((float)Math.Max(left, 0) / easeOut);
        }
        return w;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private sealed class ShotBehaviour(CameraShotAsset asset, Camera? shot) : ClipBehaviour
    {
        public override void ProcessFrame(in ClipFrame frame, object? bound)
        {
            if (bound is CameraBlend blend && !blend.IsDestroyed())
            {
                blend.shotCamera = shot.IsDestroyed() ? null : shot;
                blend.blendWeight = asset.WeightAt(frame.localTime, frame.duration);
            }
        }
    }
}
