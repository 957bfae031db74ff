using System;
using System.IO;
using System.Linq;
using BenchmarkDotNet.Attributes;
using Campaign.Mission.Interface;
using Campaign.World.Implementation;
using Constants.Interface;
using Engine.Hosting;
using Lodestar.Camera.Interface;
using Lodestar.Input.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Interface;
using Merge.Game.Implementation;

namespace Benchmarks;

/// <summary>
/// A headless frame of O2 Reedmarsh's board while Lirra's cocoon is being rescued (the rig's pan, zoom and turn
/// pending, the cracking effect's timeline and sparks playing, the sequence looking at the rig each frame), beside
/// its floor: the same board frame with the rig in the same paused state and no rescue running. The rig's
/// movement is paused in both, so the close-in holds at its first step for as many frames as are measured.
/// Frames of 1/60 s; the close-in frame is meant to allocate 0 B.
/// </summary>
[MemoryDiagnoser]
public class RescueCloseInBenchmarks
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lodestar-bench-rescue-" + Guid.NewGuid().ToString("N"));
    private GameHost host = null!;
    private HeadlessBackend backend = null!;

    [GlobalSetup(Target = nameof(BoardFrame))]
    public void SetupBoard() => Load(rescue: false);

    [GlobalSetup(Target = nameof(CloseInFrame))]
    public void SetupCloseIn() => Load(rescue: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void BoardFrame() => host.RunFrame(1.0 / 60.0, backend);

    [Benchmark]
    public void CloseInFrame() => host.RunFrame(1.0 / 60.0, backend);

    private void Load(bool rescue)
    {
        host = ShippedBenchHost.Create(Path.Combine(folder, "data"));
        backend = new HeadlessBackend(1.0 / 60.0);
        T Locate<T>()
            where T : Engine.Content.DataAsset => host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);
        Locate<PersistenceServiceLocator>().Get().Load();
        IUICanvasService canvases = Locate<UICanvasServiceLocator>().Get();
        IUICanvasController canvas = canvases.InstantiateCanvasController(host.content.LoadBlueprint("blueprints/ui/Game Canvas"));
        canvases.SetDefaultCanvasController(canvas);
        canvases.SetCurrentCanvasController(canvas);
        IInputHandler handler = host.content.LoadBlueprint("blueprints/presentation/Input Handler").Instantiate().GetComponent<IInputHandler>()!;
        Locate<InputServiceLocator>().Get().SetCurrentInputHandler(canvas, handler);
        IWorld world = Locate<WorldServiceLocator>().Get().InstantiateAndRegisterWorld(host.content.LoadBlueprint("blueprints/worlds/Campaign World"))!;
        Locate<NavigationServiceLocator>().Get().GoTo(Locate<ConstantParametersServiceLocator>().Get().GetCampaignWorldVertex()!);
        CampaignWorldController campaign = world.GetSceneObject().GetComponent<CampaignWorldController>()!;
        campaign.Load(BlueprintDefinitions.Get<CampaignMissionReference>(host.content.LoadBlueprint("blueprints/campaign/O2 Reedmarsh"))!.Get()!);
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame(1.0 / 60.0, backend);
        }
        ICameraController rig = Locate<CameraServiceLocator>().Get().GetCurrentCameraController()!;
        rig.SetAutoMovementEnabled(false);
        if (rescue)
        {
            IMergeChainElementInstance cocoon = campaign.gridController!.GetObjects().OfType<IMergeChainElementInstance>().Single(o => o.GetData()?.GetName() == "Lirra Cocoon");
            cocoon.GetData()!.GetSceneObject().GetComponent<RescueInteraction>()!.Execute(cocoon);
            if (!rig.IsChanging() || cocoon.GetSceneObject().GetComponentInChildren<RescueInteractionTransition>() is null)
            {
                throw new InvalidOperationException("the close-in did not start");
            }
        }
        for (int i = 0; i < 120; i++)
        {
            host.RunFrame(1.0 / 60.0, backend);
        }
    }
}
