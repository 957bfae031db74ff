using BenchmarkDotNet.Attributes;
using Engine.Scenes;
using Lodestar.UI.Menu.Implementation;

namespace Benchmarks;

/// <summary>
/// A steady frame with a common menu open on the shipped game canvas (1280 × 720, frames of 1/60 s, drawn to a
/// drawer that draws nothing; meant to allocate nothing): the inventory menu over a new player's stock, with its
/// tabs and stack icons built, and the settings menu. Each floor is the same widgets on the same canvas with the
/// menu's own behaviour switched off once it has built them.
/// </summary>
[MemoryDiagnoser]
public class InventoryMenuFrameBenchmarks
{
    private readonly MenuBench bench = new();

    [GlobalSetup(Target = nameof(FrameWithTheInventoryMenu))]
    public void Setup() => bench.Open("blueprints/ui/Inventory Menu", switchOff: false);

    [GlobalSetup(Target = nameof(FloorInventoryWidgets))]
    public void SetupFloor() => bench.Open("blueprints/ui/Inventory Menu", switchOff: true);

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void FrameWithTheInventoryMenu() => bench.Frame();

    [Benchmark(Baseline = true)]
    public void FloorInventoryWidgets() => bench.Frame();
}

/// <summary>The settings menu's steady frame beside the same widgets without the menu's behaviour (see <see cref="InventoryMenuFrameBenchmarks"/>).</summary>
[MemoryDiagnoser]
public class SettingsMenuFrameBenchmarks
{
    private readonly MenuBench bench = new();

    [GlobalSetup(Target = nameof(FrameWithTheSettingsMenu))]
    public void Setup() => bench.Open("blueprints/ui/Settings Menu", switchOff: false);

    [GlobalSetup(Target = nameof(FloorSettingsWidgets))]
    public void SetupFloor() => bench.Open("blueprints/ui/Settings Menu", switchOff: true);

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void FrameWithTheSettingsMenu() => bench.Frame();

    [Benchmark(Baseline = true)]
    public void FloorSettingsWidgets() => bench.Frame();
}

internal sealed class MenuBench
{
    private readonly UIBenchmarks.NullDrawer drawer = new();
    private HudBench? bench;

    public void Open(string blueprint, bool switchOff)
    {
        bench = new HudBench();
        SceneObject menu = bench.host.content.LoadBlueprint(blueprint).Instantiate(bench.Layer("Menu"));
        bench.Settle(drawer);
        if (switchOff)
        {
            if (menu.GetComponent<UIInventoryMenu>() is { } inventory)
            {
                inventory.enabled = false;
            }
            if (menu.GetComponent<UISettingsMenu>() is { } settings)
            {
                settings.enabled = false;
            }
            bench.Settle(drawer);
        }
    }

    public void Frame()
    {
        bench!.host.RunFrame(1.0 / 60.0, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    public void Dispose() => bench?.Dispose();
}
