using System;
using System.IO;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Input.Implementation;
using Lodestar.Camera.Interface;
using Lodestar.Input.Implementation;
using Lodestar.Input.Interface;
using Lodestar.UI.Canvases.Interface;
using Plane = Engine.Physics.Plane;
using RenderCamera = Engine.Rendering.Camera;

namespace Benchmarks;

/// <summary>
/// One frame of the shipped services with the input controller in the middle of a press that the pointer
/// keeps moving back and forth by 30 pixels: an object drag (a crate following the pointer over the
/// ground) or a ground pan of the current rig. The floor is the same frame's work by hand: one ray through
/// the pointer met with the ground plane, and the crate moved or the look-at shifted. The allocation
/// column is bytes per steady frame (meant to be zero).
/// </summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private static readonly Vector2 Left = new(610, 360);
    private static readonly Vector2 Right = new(640, 360);

    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-bench-input-" + Guid.NewGuid().ToString("N"));
    private GameHost host = null!;
    private HeadlessBackend backend = null!;
    private RenderCamera floorCamera = null!;
    private bool right;
    private Vector3 floorPoint;

    [Params("object drag", "ground pan")]
    public string gesture { get; set; } = "object drag";

    [GlobalSetup]
    public void Setup()
    {
        host = ShippedBenchHost.Create(data);
        IUICanvasService canvases = host.content.LoadAsset<UICanvasServiceLocator>("assets/locators/UICanvasServiceLocator").Get();
        IUICanvasController canvas = canvases.InstantiateCanvasController(host.content.LoadBlueprint("blueprints/ui/Game Canvas"));
        canvases.SetCurrentCanvasController(canvas);
        SceneObject template = new("Template Camera");
        floorCamera = template.AddComponent<RenderCamera>();
        template.transform.SetPositionAndRotation(new Vector3(0, 10, -10), MathUtil.FromEuler(45, 0, 0));
        CameraServiceLocator cameraLocator = host.content.LoadAsset<CameraServiceLocator>("assets/locators/CameraServiceLocator");
        ICameraController rig = cameraLocator.Get().InstantiateAndRegisterCameraController(floorCamera, false);
        cameraLocator.Get().SetCurrentCameraController(rig);
        rig.SetControllable(true);
        rig.SetBounds(new Engine.Rendering.Rect(-50, -50, 100, 100));
        SceneObject handler = new("Input Handler");
        InputHandler inputHandler = handler.AddComponent<InputHandler>();
        inputHandler.cameraServiceLocator = cameraLocator;
        host.content.LoadAsset<InputServiceLocator>("assets/locators/InputServiceLocator").Get().SetCurrentInputHandler(canvas, inputHandler);
        if (gesture == "object drag")
        {
            SceneObject crate = new("Crate") { layer = "Draggable" };
            crate.transform.position = new Vector3(0, 0.5f, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<MoveDrag>();
        }
        backend = new HeadlessBackend(1.0 / 60.0);
        host.input.SetMousePosition(Right);
        host.RunFrame(1.0 / 60.0, backend);
        backend.Press(Right);
        host.RunFrame(1.0 / 60.0, backend);
        for (int i = 0; i < 200; i++)
        {
            Frame();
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
    public void Frame()
    {
        right = !right;
        host.input.SetMousePosition(right ? Right : Left);
        host.RunFrame(1.0 / 60.0, backend);
    }

    [Benchmark(Baseline = true)]
    public void Floor()
    {
        right = !right;
        Ray ray = floorCamera.ScreenPointToRay(right ? Right : Left);
        if (new Plane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out float enter))
        {
            floorPoint = ray.GetPoint(enter) with { Y = 0 };
        }
    }
}
