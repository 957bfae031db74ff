using System;
using System.Collections.Generic;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using ObjectViews.Interface;

namespace TweenTracks.Implementation;

/// <summary>
/// Blends one colour property over the renderers a bound view lists. Every write is a whole new property
/// block, so these tracks are not put on meshes whose block other code fills (the light-tinted board).
/// </summary>
public abstract class ColorBehaviour : ClipBehaviour
{
    private readonly MaterialPropertyBlock block = new();

    public Color startColor;

    public Color endColor;

    protected abstract string property { get; }

    public override void ProcessFrame(in ClipFrame frame, object? bound)
    {
        if (bound is not ObjectViewReference reference || reference.IsDestroyed() || reference.Get() is not IObjectView view)
        {
            return;
        }
        Color value = Color.Lerp(startColor, endColor, frame.fraction);
        IReadOnlyList<MeshRenderer?> renderers = view.GetMeshRenderers();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer? renderer = renderers[i];
            // a destroyed renderer is skipped by every colour track, so a clip never fails half-way
            if (renderer.IsDestroyed())
            {
                continue;
            }
            Prepare(renderer!);
            block.Clear();
            block.SetColor(property, value);
            renderer!.SetPropertyBlock(block);
        }
    }

    protected virtual void Prepare(MeshRenderer renderer)
    {
    }
}

/// <summary>A colour track: bound to a view's reference, holding clips of one colour asset kind.</summary>
public abstract class ViewColorTrack<TAsset> : TrackAsset
    where TAsset : ClipAsset
{
    public override Type bindingType => typeof(ObjectViewReference);

    public override Type clipType => typeof(TAsset);
}

/// <summary>The two colours a colour clip blends between, copied into its behaviour when the timeline is built.</summary>
public abstract class ColorAsset<TBehaviour> : ClipAsset
    where TBehaviour : ColorBehaviour, new()
{
    public Color startColor;

    public Color endColor;

    public override ClipBehaviour CreateBehaviour(TimelineGraph graph, SceneObject director) =>
        new TBehaviour { startColor = startColor, endColor = endColor };
}

[ContentType("tintTrack")]
public sealed class TintTrack : ViewColorTrack<TintAsset>
{
}

[ContentType("tintAsset")]
public sealed class TintAsset : ColorAsset<TintBehaviour>
{
}

public sealed class TintBehaviour : ColorBehaviour
{
    protected override string property => ShaderProperty.Color;
}

[ContentType("baseColorTrack")]
public sealed class BaseColorTrack : ViewColorTrack<BaseColorAsset>
{
}

[ContentType("baseColorAsset")]
public sealed class BaseColorAsset : ColorAsset<BaseColorBehaviour>
{
}

public sealed class BaseColorBehaviour : ColorBehaviour
{
    protected override string property => ShaderProperty.BaseColor;
}

[ContentType("emissionColorTrack")]
public sealed class EmissionColorTrack : ViewColorTrack<EmissionColorAsset>
{
}

[ContentType("emissionColorAsset")]
public sealed class EmissionColorAsset : ColorAsset<EmissionColorBehaviour>
{
}

public sealed class EmissionColorBehaviour : ColorBehaviour
{
    protected override string property => ShaderProperty.EmissionColor;

    /// <summary>The renderer's own material instance gets the emission keyword, and keeps it after the clip.</summary>
    protected override void Prepare(MeshRenderer renderer) => renderer.material.EnableKeyword(ShaderProperty.EmissionKeyword);
}
