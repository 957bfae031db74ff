using System;
using System.Collections.Generic;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>Well-known shader property names of the lit shader.</summary>
public static class ShaderProperty
{
    public const string Color = "_Color";
    public const string BaseColor = "_BaseColor";
    public const string EmissionColor = "_EmissionColor";
    public const string Brightness = "_Brightness";
    public const string Saturation = "_Saturation";

    /// <summary>Keyword that turns emission on.</summary>
    public const string EmissionKeyword = "_EMISSION";

    /// <summary>Keyword for smooth (interpolated) normals; without it the lit shader shades each face flat.</summary>
    public const string SmoothKeyword = "_SMOOTH";

    /// <summary>Keyword that skips lighting: the colour is drawn as is.</summary>
    public const string UnlitKeyword = "_UNLIT";

    /// <summary>Colour the lit shader fades to at brightness 0 (night ink).</summary>
    public static readonly Color NightInk = new(0x1B / 255f, 0x1F / 255f, 0x3A / 255f);

    /// <summary>What a property reads as when neither the material nor a property block sets it.</summary>
    public static Color DefaultColor(string property) =>
        property == EmissionColor ? Engine.Rendering.Color.Black : Engine.Rendering.Color.White;

    public static float DefaultFloat(string property) => property is Brightness or Saturation ? 1f : 0f;
}

/// <summary>
/// The look of a surface: named colour and float properties, keywords and an optional texture, read by
/// the lit shader. Materials are shared; copy one (<see cref="Material(Material)"/>) to change it for one renderer.
/// </summary>
[ContentType("material")]
public sealed class Material : DataAsset
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material()
        : this("Material")
    {
    }

    public Material(string name) => this.name = name;

    /// <summary>A copy with every property and keyword of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        mainTexture = source.mainTexture;
        foreach (KeyValuePair<string, Color> pair in source.colors)
        {
            colors[pair.Key] = pair.Value;
        }
        foreach (KeyValuePair<string, float> pair in source.floats)
        {
            floats[pair.Key] = pair.Value;
        }
        keywords.UnionWith(source.keywords);
        version = source.version;
    }

    /// <summary>"_Color".</summary>
    public Color color
    {
        get => GetColor(ShaderProperty.Color);
        set => SetColor(ShaderProperty.Color, value);
    }

    /// <summary>"_BaseColor": multiplied with the texture before brightness and saturation.</summary>
    public Color baseColor
    {
        get => GetColor(ShaderProperty.BaseColor);
        set => SetColor(ShaderProperty.BaseColor, value);
    }

    /// <summary>"_EmissionColor"; shown while <see cref="emission"/> is on.</summary>
    public Color emissionColor
    {
        get => GetColor(ShaderProperty.EmissionColor);
        set => SetColor(ShaderProperty.EmissionColor, value);
    }

    /// <summary>The "_EMISSION" keyword.</summary>
    public bool emission
    {
        get => IsKeywordEnabled(ShaderProperty.EmissionKeyword);
        set => SetKeyword(ShaderProperty.EmissionKeyword, value);
    }

    /// <summary>"_Brightness": 0 fades to night ink, 1 is fully lit.</summary>
    public float brightness
    {
        get => GetFloat(ShaderProperty.Brightness);
        set => SetFloat(ShaderProperty.Brightness, value);
    }

    /// <summary>"_Saturation": 0 is grey, 1 full colour.</summary>
    public float saturation
    {
        get => GetFloat(ShaderProperty.Saturation);
        set => SetFloat(ShaderProperty.Saturation, value);
    }

    /// <summary>Interpolated normals instead of flat faces.</summary>
    public bool smooth
    {
        get => IsKeywordEnabled(ShaderProperty.SmoothKeyword);
        set => SetKeyword(ShaderProperty.SmoothKeyword, value);
    }

    /// <summary>No lighting: the colour (and texture) drawn as is.</summary>
    public bool unlit
    {
        get => IsKeywordEnabled(ShaderProperty.UnlitKeyword);
        set => SetKeyword(ShaderProperty.UnlitKeyword, value);
    }

    /// <summary>Optional albedo texture (an image or a render texture), multiplied with the colours.</summary>
    public Texture? mainTexture { get; set; }

    /// <summary>Bumped on every change.</summary>
    public int version { get; private set; }

    public bool HasProperty(string property) => colors.ContainsKey(property) || floats.ContainsKey(property);

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        version++;
    }

    /// <summary>The colour set here, or the shader's default for <paramref name="property"/>.</summary>
    public Color GetColor(string property) =>
        colors.TryGetValue(property, out Color value) ? value : ShaderProperty.DefaultColor(property);

    public bool TryGetColor(string property, out Color value) => colors.TryGetValue(property, out value);

    public void SetFloat(string property, float value)
    {
        floats[property] = value;
        version++;
    }

    public float GetFloat(string property) =>
        floats.TryGetValue(property, out float value) ? value : ShaderProperty.DefaultFloat(property);

    public bool TryGetFloat(string property, out float value) => floats.TryGetValue(property, out value);

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword))
        {
            version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
        {
            version++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void SetKeyword(string keyword, bool on)
    {
        if (on)
        {
            EnableKeyword(keyword);
        }
        else
        {
            DisableKeyword(keyword);
        }
    }

    public IReadOnlyCollection<string> shaderKeywords => keywords;

    public override string ToString() => name;
}

/// <summary>Per-renderer overrides of material properties, applied with <see cref="MeshRenderer.SetPropertyBlock"/>.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public bool isEmpty => colors.Count == 0 && floats.Count == 0;

    public void SetColor(string property, Color value) => colors[property] = value;

    public void SetFloat(string property, float value) => floats[property] = value;

    public bool TryGetColor(string property, out Color value) => colors.TryGetValue(property, out value);

    public bool TryGetFloat(string property, out float value) => floats.TryGetValue(property, out value);

    /// <summary>The colour in the block, or the shader default when the block does not hold it.</summary>
    public Color GetColor(string property) => colors.TryGetValue(property, out Color value) ? value : ShaderProperty.DefaultColor(property);

    public float GetFloat(string property) => floats.TryGetValue(property, out float value) ? value : ShaderProperty.DefaultFloat(property);

    public bool HasProperty(string property) => colors.ContainsKey(property) || floats.ContainsKey(property);

    public void Clear()
    {
        colors.Clear();
        floats.Clear();
    }

    /// <summary>Makes <paramref name="target"/> hold exactly the values of this block.</summary>
    public void CopyTo(MaterialPropertyBlock target)
    {
        if (ReferenceEquals(target, this))
        {
            return;
        }
        target.Clear();
        foreach (KeyValuePair<string, Color> pair in colors)
        {
            target.colors[pair.Key] = pair.Value;
        }
        foreach (KeyValuePair<string, float> pair in floats)
        {
            target.floats[pair.Key] = pair.Value;
        }
    }
}
