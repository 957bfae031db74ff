/*
 * Compares switching worlds through the world service with toggling two plain object trees and two
 * cameras by hand. Setup registers the worlds with the service and builds separate instances for
 * the manual version, so the two benchmarks do not share trees. Each benchmark flips its own flag
 * on every call, so successive calls alternate direction and each one does a real switch.
 */
using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.Input.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Implementation;
using Lodestar.World.Interface;

namespace Benchmarks;

/// <summary>
/// One world switch of the shipped world service between the shipped main and campaign worlds (their
/// trees, rigs, canvas, sound, view reset and input locks), against its floor: the two worlds' trees and
/// their rigs' cameras switched by hand, with no services. Time and bytes per switch.
/// </summary>
[MemoryDiagnoser]
public class WorldSwitchBenchmarks
{
    /// <summary>
    /// The GUID gives each instance its own folder, so Cleanup can delete it whole without touching
    /// another run's data.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-bench-worlds-" + Guid.NewGuid().ToString("N"));
    private GameHost host = null!;
    private WorldService worlds = null!;
    private SceneObject mainRoot = null!;
    private SceneObject campaignRoot = null!;
    private SceneObject mainCamera = null!;
    private SceneObject campaignCamera = null!;
    private bool inMain;
    private bool plainInMain;

    [GlobalSetup]
    public void Setup()
    {
        host = ShippedBenchHost.Create(data);
        IUICanvasService canvases = host.content.LoadAsset<UICanvasServiceLocator>("assets/locators/UICanvasServiceLocator").Get();
        IUICanvasController canvas = canvases.InstantiateCanvasController(host.content.LoadBlueprint("blueprints/ui/Game Canvas"));
        canvases.SetDefaultCanvasController(canvas);
        canvases.SetCurrentCanvasController(canvas);
        IInputHandler handler = host.content.LoadBlueprint("blueprints/presentation/Input Handler").Instantiate().GetComponent<IInputHandler>()!;
        host.content.LoadAsset<InputServiceLocator>("assets/locators/InputServiceLocator").Get().SetCurrentInputHandler(canvas, handler);
        // The cast ties the measurement to WorldService itself and throws if the locator hands out
        // another implementation.
        worlds = (WorldService)host.content.LoadAsset<WorldServiceLocator>("assets/locators/WorldServiceLocator").Get();
        foreach (string name in new[] { "Main World", "Campaign World", "Hero Unlock World", "Combat World", "Hero Showcase World" })
        {
            worlds.InstantiateAndRegisterWorld(host.content.LoadBlueprint("blueprints/worlds/" + name));
        }
        mainRoot = host.content.LoadBlueprint("blueprints/worlds/Main World").Instantiate();
        campaignRoot = host.content.LoadBlueprint("blueprints/worlds/Campaign World").Instantiate();
        mainCamera = new SceneObject("Main Rig Camera");
        campaignCamera = new SceneObject("Campaign Rig Camera");
        mainCamera.AddComponent<Engine.Rendering.Camera>();
        campaignCamera.AddComponent<Engine.Rendering.Camera>();
        // Warms up both directions of both paths. Fifty is even, so both flags end false with the
        // campaign side active, and the next call of either benchmark goes to the main world.
        for (int i = 0; i < 50; i++)
        {
            Switch();
            Floor();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Benchmark]
    public void Switch()
    {
        inMain = !inMain;
        worlds.SwitchToWorld(inMain ? "Main World" : "Campaign World");
    }

    [Benchmark(Baseline = true)]
    public void Floor()
    {
        // The tree being left is switched off before the other comes on. The cameras below keep a
        // fixed order instead, so going to the campaign briefly has both active.
        plainInMain = !plainInMain;
        (plainInMain ? campaignRoot : mainRoot).SetActive(false);
        (plainInMain ? mainRoot : campaignRoot).SetActive(true);
        campaignCamera.SetActive(!plainInMain);
        mainCamera.SetActive(plainInMain);
    }
}
