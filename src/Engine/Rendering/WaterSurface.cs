using System;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of animated water in the xz plane round the transform's position. Each world turns its
/// water on or off by enabling this component.
/// </summary>
[ContentType("water")]
public sealed class WaterSurface : Behaviour
{
    /// <summary>Extent in world units along x and z.</summary>
    public Vector2 size { get; set; } = new(20f, 20f);

    /// <summary>The water's colour.</summary>
    public Color deepColor { get; set; } = Color.FromHex("#22465E");

    /// <summary>The colour the crests of the waves lighten toward.</summary>
    public Color shallowColor { get; set; } = Color.FromHex("#5FB3C9");

    /// <summary>How far toward <see cref="shallowColor"/> the very top of a crest goes (0 to 1); troughs keep <see cref="deepColor"/>.</summary>
    public float crestBlend { get; set; } = 0.3f;

    public float waveHeight { get; set; } = 0.08f;

    public float waveLength { get; set; } = 3f;

    /// <summary>Wave crests per second.</summary>
    public float waveSpeed { get; set; } = 0.4f;

    /// <summary>Grid cells along each side of the surface.</summary>
    public int resolution { get; set; } = 48;

    /// <summary>Height of the surface above the transform at a world point and time, as drawn.</summary>
    public float HeightAt(float x, float z, float time)
    {
        float k = 2f * MathF.PI / MathF.Max(0.01f, waveLength);
        float phase = 2f * MathF.PI * waveSpeed * time;
        return waveHeight * 0.5f * (MathF.Sin((x * k) + phase) + MathF.Sin((z * k * 0.8f) - (phase * 1.3f)));
    }

    protected override void OnEnable() => host.rendering.Register(this);

    protected override void OnDisable() => host.rendering.Unregister(this);
}
