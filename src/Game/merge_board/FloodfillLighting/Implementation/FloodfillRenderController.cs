using System.Collections.Generic;
using Engine.Content;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using FloodfillLighting.Interface;
using Lodestar.Grids.Foundation.Interface;
using Utility.Oscillator.Interface;

namespace FloodfillLighting.Implementation;

/// <summary>
/// Darkens and greys the meshes of a placed object by the light of its cell: the brightness table's
/// value goes to "_Saturation" and "_Brightness" whenever it changes. Only meshes on the "Default" layer
/// are tinted. A pulse blends a colour in through the pulse oscillator (a white one greys the surface and lifts
/// it to white); stopping it puts white back.
/// </summary>
[ContentType("floodfillRenderController")]
public sealed class FloodfillRenderController : Behaviour, IFloodfillRenderController
{
    public const string TintedLayerName = "Default";
    public const string BrightnessProperty = "_Brightness";
    public const string SaturationProperty = "_Saturation";
    public const string ColorProperty = "_Color";

    /// <summary>The brightness at a white pulse's peak: far enough past 1 that the darkest shipped terrain reads as white.</summary>
    public const float WhitePulseBrightness = 3f;

    public OscillatorReference? pulseOscillator;

    private IFloodfillLightMap? lightMap;
    private IGridTenant? gridTenant;
    private readonly List<MeshRenderer> meshRenderers = new();
    private float? brightness;
    private Color? pulseColor;

    // one block, filled anew for every write (each renderer keeps its own copy)
    private readonly MaterialPropertyBlock block = new();
    private readonly List<MeshRenderer> found = new();

    protected override void OnCreate()
    {
        lightMap = GetComponentInParent<IFloodfillLightMap>(includeInactive: true);
        gridTenant = GetComponentInParent<IGridTenant>(includeInactive: true);
        RefreshMeshRenderers();
        pulseOscillator?.Get()?.Initialize(PulseStep);
    }

    /// <summary>A blueprint's children come to life after its root's creation: the set is taken again before the first frame.</summary>
    protected override void OnStart() => RefreshMeshRenderers();

    public void RefreshMeshRenderers()
    {
        meshRenderers.Clear();
        found.Clear();
        sceneObject.GetComponentsInChildren(false, found);
        foreach (MeshRenderer renderer in found)
        {
            if (renderer.sceneObject.layer == TintedLayerName)
            {
                meshRenderers.Add(renderer);
            }
        }
        brightness = null;
    }

    public SceneObject GetSceneObject() => sceneObject;

    /// <summary>The brightness of the cell now, from the table (light clamped to 0..11); 1 without a light map.</summary>
    public float CurrentCellBrightness()
    {
        if (gridTenant is null || lightMap is null)
        {
            return 1f;
        }
        Vector2Int cell = gridTenant.GetGridPlacement().coordinate;
        int light = System.Math.Clamp(lightMap.GetLight(cell.x, cell.y), 0, FloodfillLightConstants.fullyLitIntensity);
        return FloodfillLightConstants.intensityValues[light];
    }

    protected override void OnUpdate()
    {
        if (gridTenant is null)
        {
            return;
        }
        float value = CurrentCellBrightness();
        if (brightness == value)
        {
            return;
        }
        brightness = value;
        block.Clear();
        block.SetFloat(SaturationProperty, value);
        block.SetFloat(BrightnessProperty, value);
        Apply();
    }

    public void StartPulsing(Color color)
    {
        pulseColor = color;
        pulseOscillator?.Get()?.StartOscillation();
    }

    public void StopPulsing()
    {
        pulseColor = null;
        pulseOscillator?.Get()?.StopOscillation();
        float b = brightness ?? CurrentCellBrightness();
        block.Clear();
        block.SetColor(ColorProperty, Color.White);
        block.SetFloat(SaturationProperty, b);
        block.SetFloat(BrightnessProperty, b);
        Apply();
    }

    private void PulseStep(float value)
    {
        if (pulseColor is not Color color)
        {
            return;
        }
        // before the first frame (or right after a refresh) the cell's brightness now stands in
        float b = brightness ?? CurrentCellBrightness();
        // a tint can only darken: white is reached by greying the surface out and lifting it past full
        // brightness, where the shader's blend from night ink runs on beyond the lit colour and saturates
        float whiteness = System.Math.Clamp(System.Math.Min(color.r, System.Math.Min(color.g, color.b)), 0f, 1f);
        block.Clear();
        block.SetColor(ColorProperty, Color.Lerp(Color.White, color, System.Math.Clamp(value + 0.5f, 0f, 1f)));
        block.SetFloat(SaturationProperty, Lerp(1f, Lerp(0.7f, 0f, whiteness), value));
        block.SetFloat(BrightnessProperty, Lerp(b, Lerp(b + 0.2f, WhitePulseBrightness, whiteness), value));
        Apply();
    }

    private static float Lerp(float from, float to, float t) => from + ((to - from) * System.Math.Clamp(t, 0f, 1f));

    private void Apply()
    {
        foreach (MeshRenderer renderer in meshRenderers)
        {
            renderer.SetPropertyBlock(block);
        }
    }
}
