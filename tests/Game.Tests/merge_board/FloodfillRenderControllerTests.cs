/*
 * Checks how a render controller turns the light of its object's cell, and a colour pulse, into
 * the _Brightness, _Saturation and _Color values of the meshes in its view. The constructor builds
 * a board with a stub light map, a placed object with a tenant below it, and a view holding the
 * oscillator, two meshes and the controller. A test sets the stub's light, then steps the headless
 * backend to run frames or calls the pulse methods directly, and reads the effective values or the
 * property block version back from the meshes. xUnit builds a new instance for each case, so
 * neither light nor pulse carries over.
 */
using System;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using FloodfillLighting.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Utility.Oscillator.Implementation;
using Utility.Oscillator.Interface;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>A light map whose every cell holds the light a test sets.</summary>
internal sealed class FixedLightMap : Behaviour, IFloodfillLightMap
{
    /// <summary>
    /// Read afresh on each query, so a test may change it between frames without asking for a
    /// calculation.
    /// </summary>
    internal int light;

    public void Initialize(IGrid terrainGrid, IGrid lightGrid, IGrid objectGrid)
    {
    }

    public void CalculateLight()
    {
    }

    /// <summary>
    /// The coordinates are ignored, so a test need not know which cell the tenant stands on.
    /// </summary>
    public int GetLight(int x, int z) => light;

    /// <summary>
    /// Same threshold as the real map: 10 is partly lit, 11 is fully lit.
    /// </summary>
    public bool IsFullyLit(Vector2Int coordinate) => light > 10;
}

public sealed class FloodfillRenderControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// scene object is made. The manual clock and fixed seed keep runs repeatable.
    /// </summary>
    private readonly GameHost host = new(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
    private readonly HeadlessBackend backend = new(0.02);
    private readonly FixedLightMap map;
    private readonly FloodfillRenderController controller;
    private readonly MeshRenderer tinted;
    private readonly MeshRenderer untinted;
    private readonly Oscillator oscillator;

    /// <summary>
    /// The controller is added last, once its parents, oscillator and meshes are in place; a mesh
    /// added after it is picked up through RefreshMeshRenderers.
    /// </summary>
    public FloodfillRenderControllerTests()
    {
        SceneObject board = new("Board");
        map = board.AddComponent<FixedLightMap>();
        SceneObject placed = new("Placed Object");
        placed.SetParent(board);
        placed.AddComponent<GridTenant>();
        SceneObject view = new("View");
        view.SetParent(placed);
        oscillator = view.AddComponent<Oscillator>();
        oscillator.min = 0f;
        oscillator.max = 1f;
        oscillator.intervalInSeconds = 1f;
        // Starting at the maximum lets tests read exact peak values straight after StartPulsing,
        // with no frame in between.
        oscillator.startValue = OscillatorStartValue.Max;
        OscillatorReference pulse = view.AddComponent<OscillatorReference>();
        tinted = Mesh(view, "Body", "Default");
        untinted = Mesh(view, "Glow", "Render Texture");
        controller = AddController(view, pulse);
    }

    public void Dispose() => host.Dispose();

    /// <summary>The brightness table: half at most while partly lit, full from 11 on.</summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.05f)]
    [InlineData(10, 0.5f)]
    [InlineData(11, 1f)]
    [InlineData(15, 1f)]
    [InlineData(-3, 0f)]
    public void MeshesOnTheDefaultLayerTakeTheBrightnessOfTheirCell(int light, float brightness)
    {
        map.light = light;
        backend.Step(1, host);

        Assert.Equal(brightness, tinted.GetEffectiveFloat("_Brightness"), 3);
        Assert.Equal(brightness, tinted.GetEffectiveFloat("_Saturation"), 3);
        // The mesh on the other layer must not receive a block at all, not merely one with neutral
        // values.
        Assert.False(untinted.hasPropertyBlock);
    }

    [Fact]
    public void TheBlockIsWrittenOnlyWhenTheBrightnessChangesOrTheRenderersAreRefreshed()
    {
        map.light = 4;
        backend.Step(1, host);
        int written = tinted.propertyBlockVersion;
        backend.Step(3, host);
        Assert.Equal(written, tinted.propertyBlockVersion);

        // The light stays at 4, so an unchanged brightness alone would cause no write; the refresh
        // has to force one for the new mesh to get 4 / 20 = 0.2.
        MeshRenderer added = Mesh(controller.GetSceneObject(), "Platform", "Default");
        controller.RefreshMeshRenderers();
        backend.Step(1, host);

        Assert.Equal(0.2f, added.GetEffectiveFloat("_Brightness"), 3);
    }

    [Fact]
    public void APulseBlendsItsColourInAndStoppingPutsWhiteAndTheBrightnessBack()
    {
        map.light = 10;
        backend.Step(1, host);

        controller.StartPulsing(new Color(1f, 0f, 0f));
        // the oscillator starts at its maximum: the full pulse colour, saturation 0.7, brightness + 0.2
        Assert.Equal(new Color(1f, 0f, 0f), tinted.GetEffectiveColor("_Color"));
        Assert.Equal(0.7f, tinted.GetEffectiveFloat("_Saturation"), 3);
        // Light 10 gives a base of 0.5, and 0.5 + 0.2 = 0.7. That it equals the pulse's saturation
        // is particular to this light level.
        Assert.Equal(0.7f, tinted.GetEffectiveFloat("_Brightness"), 3);
        backend.Step(10, host);
        // The exact blend depends on the oscillator's phase, so only the presence of a tint is
        // checked.
        Assert.NotEqual(Color.White, tinted.GetEffectiveColor("_Color"));

        controller.StopPulsing();
        // Read without stepping a frame: stopping has to write the resting values itself.
        Assert.Equal(Color.White, tinted.GetEffectiveColor("_Color"));
        Assert.Equal(0.5f, tinted.GetEffectiveFloat("_Brightness"), 3);
        Assert.Equal(0.5f, tinted.GetEffectiveFloat("_Saturation"), 3);
        int stopped = tinted.propertyBlockVersion;
        backend.Step(10, host);
        Assert.Equal(stopped, tinted.propertyBlockVersion);
        Assert.False(untinted.hasPropertyBlock);
    }

    /// <summary>
    /// A white pulse at its peak reads as white on the top of every tile an object may be dragged over: the
    /// shader's colour (grey by saturation, blended from night ink by brightness, times the tint) under the
    /// sun's top-face lighting of the engine's defaults has every channel at 0.9 or more.
    /// </summary>
    [Theory]
    [InlineData("Meadow A")]
    [InlineData("Meadow B")]
    [InlineData("Sand A")]
    [InlineData("Sand B")]
    [InlineData("Reed Bed")]
    [InlineData("Boardwalk")]
    [InlineData("Shallows")]
    public void AWhitePulseReadsAsWhiteOnEveryTileAtItsPeak(string material)
    {
        map.light = 11;
        backend.Step(1, host);
        controller.StartPulsing(Color.White);
        host.content = Engine.Content.ContentLibrary.Open(Game.Tests.Foundation.ShippedServicesTests.RepositoryContent(), typeof(Lodestar.GameAssembly).Assembly);
        Color albedo = host.content.LoadAsset<Material>("assets/materials/views/" + material).baseColor;

        Color seen = Shade(albedo, tinted);

        // The lowest channel decides, so a tile that keeps a colour cast fails even if its other
        // channels are bright.
        Assert.True(System.Math.Min(seen.r, System.Math.Min(seen.g, seen.b)) >= 0.9f, $"{material} pulses to {seen}");
        // a red pulse stays red there
        controller.StartPulsing(new Color(1f, 0f, 0f));
        // No frame has passed since the white pulse, so this one is read at its peak too. The tint
        // multiplies last, which brings green and blue to 0.
        Color red = Shade(albedo, tinted);
        Assert.True(red.r > 0.5f && red.g < 0.05f && red.b < 0.05f, $"{material} pulses red to {red}");
    }

    /// <summary>The lit shader's colour of a top face under the engine's default sun, clamped as the screen shows it.</summary>
    private static Color Shade(Color albedo, MeshRenderer renderer)
    {
        Light sun = new();
        // A top face's normal points straight up, so with the sun 50 degrees high the diffuse
        // factor is sin 50°, about 0.77.
        float diffuse = System.MathF.Sin(50f * System.MathF.PI / 180f);
        float saturation = renderer.GetEffectiveFloat("_Saturation"), brightness = renderer.GetEffectiveFloat("_Brightness");
        Color tint = renderer.GetEffectiveColor("_Color");
        float luma = (0.299f * albedo.r) + (0.587f * albedo.g) + (0.114f * albedo.b);
        float Channel(float a, float sky, float light, float ink, float t)
        {
            // Saturation 0 gives pure grey and 1 the full colour: with a = 0.8, luma = 0.6 and
            // saturation 0.7 the result is 0.74.
            float c = luma + ((a - luma) * saturation);
            c *= sky + (light * diffuse);
            // A pulse can push brightness to 1.2, which carries the colour past c, away from the
            // ink: ink 0.1 and c 0.8 give 0.94. Results may therefore exceed 1 and need the clamp.
            return System.Math.Clamp((ink + ((c - ink) * brightness)) * t, 0f, 1f);
        }
        Color ink = ShaderProperty.NightInk;
        return new Color(
            Channel(albedo.r, sun.ambientSkyColor.r, sun.color.r, ink.r, tint.r),
            Channel(albedo.g, sun.ambientSkyColor.g, sun.color.g, ink.g, tint.g),
            Channel(albedo.b, sun.ambientSkyColor.b, sun.color.b, ink.b, tint.b));
    }

    [Fact]
    public void APulseBeforeTheFirstFrameUsesTheCellsBrightnessNow()
    {
        map.light = 11;

        // No frame has run yet, so the controller must look up the light during this call; the
        // expected 1 + 0.2 also shows that brightness is not capped at 1.
        controller.StartPulsing(new Color(0f, 1f, 0f));

        Assert.Equal(1.2f, tinted.GetEffectiveFloat("_Brightness"), 3);
        controller.StopPulsing();
        Assert.Equal(1f, tinted.GetEffectiveFloat("_Brightness"), 3);
    }

    [Fact]
    public void WithoutATenantNothingIsTinted()
    {
        SceneObject loose = new("Loose View");
        MeshRenderer mesh = Mesh(loose, "Body", "Default");
        // The view has no parent, hence no tenant or light map above it, and the null pulse means
        // the controller must also run frames without an oscillator.
        AddController(loose, null);

        backend.Step(2, host);

        Assert.False(mesh.hasPropertyBlock);
    }

    private static FloodfillRenderController AddController(SceneObject on, OscillatorReference? pulse)
    {
        // the fields are set before creation, as a blueprint would
        var added = new FloodfillRenderController { pulseOscillator = pulse };
        on.AddComponent(added);
        return added;
    }

    private static MeshRenderer Mesh(SceneObject parent, string name, string layer)
    {
        // The layer belongs to each mesh's own scene object, so one view can mix tinted and
        // untinted parts.
        SceneObject part = new(name) { layer = layer };
        part.SetParent(parent);
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material { name = name };
        return renderer;
    }
}
