using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Device;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scenes;

namespace Benchmarks;

/// <summary>
/// Whole frames in a real 1280x720 window full of lit cubes: frames per second is 1 s / mean, and the
/// allocation column is the draw path's garbage per frame (meant to be zero). Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1600x900x24" dotnet run -c Release --project bench/Benchmarks -- --filter *RenderBenchmarks*</c>.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private GameHost host = null!;
    private RaylibBackend backend = null!;

    [Params(500, 2000)]
    public int cubes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The render benchmark opens a window: run it under xvfb-run or on a desktop");
        }
        host = new GameHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        backend = new RaylibBackend(new RaylibOptions { targetFrameRate = 0, audio = false, antialias = false, contentRoot = "content" });
        backend.Initialize(host);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, 45, 0);
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.fieldOfView = 35;
        camera.farClipPlane = 400;
        camera.transform.position = new Vector3(-40, 55, -40);
        camera.transform.eulerAngles = new Vector3(45, 45, 0);

        string[] colours = { "#8DBF6A", "#B98A5A", "#3C8C8C", "#3F7CC0", "#B5562B", "#5A3E5E" };
        var materials = new Material[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            materials[i] = new Material(colours[i]) { color = Color.FromHex(colours[i]) };
        }
        int side = (int)MathF.Ceiling(MathF.Sqrt(cubes));
        for (int i = 0; i < cubes; i++)
        {
            var cube = new SceneObject("Cube " + i);
            cube.transform.position = new Vector3((i % side) * 1.5f - side * 0.75f, 0, (i / side) * 1.5f - side * 0.75f);
            cube.transform.eulerAngles = new Vector3(0, i * 17 % 90, 0);
            cube.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, materials[i % materials.Length]);
        }
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame(1.0 / 60.0, backend);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        backend.Shutdown(host);
        host.Dispose();
    }

    [Benchmark]
    public void Frame() => host.RunFrame(1.0 / 60.0, backend);
}
