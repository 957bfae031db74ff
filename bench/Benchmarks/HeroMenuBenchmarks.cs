using System;
using BenchmarkDotNet.Attributes;
using Hero.Showcase.Implementation;
using Hero.Stable.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Implementation;
using Lodestar.World.Interface;
using UI.HeroMenu.Implementation;

namespace Benchmarks;

/// <summary>
/// A steady frame of the hero menu over the hero showcase world with Brannoc's showcase playing on the podium (the
/// shipped menu on the shipped game canvas, 1280 × 720, frames of 1/60 s, drawn to a drawer that draws nothing;
/// meant to allocate nothing). The floor is the showcase world's frame with the same showcase started by hand and
/// no menu; beside both, the menu's widgets as it left them with its own behaviour and its options' switched off,
/// which parts the cost of drawing the panels from the cost of the menu's code.
/// </summary>
[MemoryDiagnoser]
public class HeroMenuFrameBenchmarks
{
    private readonly UIBenchmarks.NullDrawer drawer = new();
    private HudBench bench = null!;

    [GlobalSetup(Target = nameof(FrameWithTheHeroMenu))]
    public void SetupMenu()
    {
        HeroShowcaseController showcase = ShowcaseWorld();
        UIHeroMenu menu = bench.host.content.LoadBlueprint("blueprints/ui/Hero Menu").Instantiate(bench.Layer("Menu")).GetComponent<UIHeroMenu>()!;
        bench.Settle(drawer);
        if (menu.GetShowcasedHero() is null || showcase.currentShowcase is null)
        {
            throw new InvalidOperationException("the menu did not start a showcase");
        }
    }

    [GlobalSetup(Target = nameof(MenuWidgetsWithoutTheirBehaviour))]
    public void SetupWidgets()
    {
        SetupMenu();
        UIHeroMenu menu = bench.host.scenes.activeScene.FindComponent<UIHeroMenu>()!;
        menu.enabled = false;
        foreach (UIHeroOption option in menu.GetHeroOptions())
        {
            option.enabled = false;
        }
        bench.Settle(drawer);
    }

    [GlobalSetup(Target = nameof(FloorShowcaseWithoutMenu))]
    public void SetupFloor()
    {
        HeroShowcaseController showcase = ShowcaseWorld();
        IHeroStableService stable = bench.host.content.LoadAsset<HeroStableServiceLocator>("assets/locators/HeroStableServiceLocator").Get();
        showcase.ShowHero(stable.GetHero("Brannoc")!);
        bench.Settle(drawer);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void FrameWithTheHeroMenu() => Frame();

    [Benchmark]
    public void MenuWidgetsWithoutTheirBehaviour() => Frame();

    [Benchmark(Baseline = true)]
    public void FloorShowcaseWithoutMenu() => Frame();

    private void Frame()
    {
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    private HeroShowcaseController ShowcaseWorld()
    {
        bench = new HudBench();
        // a world without a canvas of its own shows the default one
        IUICanvasService canvases = bench.host.content.LoadAsset<UICanvasServiceLocator>("assets/locators/UICanvasServiceLocator").Get();
        canvases.SetDefaultCanvasController(canvases.GetCurrentCanvasController());
        WorldService worlds = (WorldService)bench.host.content.LoadAsset<WorldServiceLocator>("assets/locators/WorldServiceLocator").Get();
        IWorld world = worlds.InstantiateAndRegisterWorld(bench.host.content.LoadBlueprint("blueprints/worlds/Hero Showcase World"))!;
        worlds.SwitchToWorld(world.GetName());
        bench.backend.Step(2, bench.host);
        return world.GetSceneObject().GetComponent<HeroShowcaseController>()!;
    }
}
