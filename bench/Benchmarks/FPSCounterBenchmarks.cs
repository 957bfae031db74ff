using System;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Scenes;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// The shipped frame-rate counter shown and the debug menu closed on the game canvas, at a constant frame length
/// (1/60 s, drawn to a drawer that draws nothing): a steady frame, meant to allocate nothing as the counter's text is
/// made anew only when the shown rate changes; beside a bare engine text set the same way by hand.
/// </summary>
[MemoryDiagnoser]
public class FPSCounterFrameBenchmarks
{
    private readonly UIBenchmarks.NullDrawer drawer = new();
    private HudBench bench = null!;
    private Text? plain;
    private double plainTenths = double.NaN;

    [GlobalSetup(Target = nameof(SteadyFrameWithTheCounter))]
    public void SetupCounter()
    {
        bench = new HudBench();
        bench.Make("blueprints/ui/debug/FPS Counter");
        bench.Make("blueprints/ui/debug/Debug Menu");
        bench.Settle(drawer);
    }

    [GlobalSetup(Target = nameof(FloorBareLabel))]
    public void SetupPlain()
    {
        bench = new HudBench();
        SceneObject label = new("Plain Rate");
        label.SetParent(bench.Layer("HUD"), worldPositionStays: false);
        RectTransform rect = label.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 0f);
        rect.sizeDelta = new Vector2(120f, 20f);
        rect.anchoredPosition = new Vector2(-6f, 4f);
        plain = label.AddComponent<Text>();
        plain.fontSize = 16;
        SetPlain();
        bench.Settle(drawer);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void SteadyFrameWithTheCounter()
    {
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    [Benchmark(Baseline = true)]
    public void FloorBareLabel()
    {
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        SetPlain();
        bench.host.rendering.DrawOverlays(drawer);
    }

    private void SetPlain()
    {
        float frame = bench.host.time.unscaledDeltaTime;
        if (!(frame > 0f))
        {
            return;
        }
        double tenths = Math.Round(10.0 / frame, MidpointRounding.AwayFromZero);
        if (tenths != plainTenths)
        {
            plainTenths = tenths;
            plain!.text = (tenths / 10.0).ToString("#.#", CultureInfo.InvariantCulture) + " fps";
        }
    }
}
