using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Device;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scenes;
using RL = Raylib_cs;

namespace Benchmarks;

/// <summary>
/// Whole frames in a real 1280x720 window full of lit cubes, opened with the shipped settings, beside the floor: the same cubes drawn
/// with the same lit shader straight through Raylib-cs, in the same window and process. Each operation
/// draws one engine frame and then one floor frame, so both see the same machine state; the cleanup
/// prints the median of each and their ratio. The allocation column is the pair's garbage per frame
/// (the floor allocates none, so it is the engine's; meant to be zero). Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1600x900x24" dotnet run -c Release --project bench/Benchmarks -- --filter *RenderBenchmarks*</c>.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private static readonly string[] Colours = { "#8DBF6A", "#B98A5A", "#3C8C8C", "#3F7CC0", "#B5562B", "#5A3E5E" };

    // room for every frame of a run, so that recording them allocates nothing inside the measurement
    private readonly List<double> engineMilliseconds = new(1 << 16);
    private readonly List<double> floorMilliseconds = new(1 << 16);
    private GameHost host = null!;
    private RaylibBackend backend = null!;
    private FloorScene floor = null!;

    [Params(400, 2000)]
    public int cubes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The render benchmark opens a window: run it under xvfb-run or on a desktop");
        }
        host = new GameHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        // the shipped window (multisampling as the game gets it on this machine), unpaced
        backend = new RaylibBackend(new RaylibOptions { targetFrameRate = 0, audio = false, contentRoot = BenchContent.Root() });
        backend.Initialize(host);

        Light sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, 45, 0);
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.fieldOfView = 35;
        camera.farClipPlane = 400;
        camera.transform.position = new Vector3(-40, 55, -40);
        camera.transform.eulerAngles = new Vector3(45, 45, 0);

        var materials = new Material[Colours.Length];
        for (int i = 0; i < Colours.Length; i++)
        {
            materials[i] = new Material(Colours[i]) { color = Color.FromHex(Colours[i]) };
        }
        for (int i = 0; i < cubes; i++)
        {
            var cube = new SceneObject("Cube " + i);
            (cube.transform.position, float turn) = Placement(i, cubes);
            cube.transform.eulerAngles = new Vector3(0, turn, 0);
            cube.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, materials[i % materials.Length]);
        }
        floor = new FloorScene(cubes, sun.transform.forward, camera);
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame(1.0 / 60.0, backend);
            floor.Draw();
        }
        engineMilliseconds.Clear();
        floorMilliseconds.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (engineMilliseconds.Count > 0)
        {
            double engine = Median(engineMilliseconds), bare = Median(floorMilliseconds);
            Console.WriteLine($"Render, {cubes} cubes, medians of {engineMilliseconds.Count} frames each: engine {engine:F3} ms, bare Raylib-cs floor {bare:F3} ms, ratio {engine / bare:F3}; " +
                $"{backend.glRenderer}, {(backend.multisampled ? "multisampled" : "not multisampled")}; load average {BoardFrameBenchmarks.LoadAverage()}");
        }
        floor.Dispose();
        backend.Shutdown(host);
        host.Dispose();
    }

    /// <summary>One engine frame, then one floor frame of the same cubes.</summary>
    [Benchmark]
    public void EngineFrameThenFloorFrame()
    {
        long start = Stopwatch.GetTimestamp();
        host.RunFrame(1.0 / 60.0, backend);
        long between = Stopwatch.GetTimestamp();
        floor.Draw();
        long end = Stopwatch.GetTimestamp();
        engineMilliseconds.Add(Stopwatch.GetElapsedTime(start, between).TotalMilliseconds);
        floorMilliseconds.Add(Stopwatch.GetElapsedTime(between, end).TotalMilliseconds);
    }

    /// <summary>Cube <paramref name="index"/>'s place on a square grid around the origin and its turn about y, in degrees.</summary>
    private static (Vector3 position, float turn) Placement(int index, int count)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        return (new Vector3((index % side) * 1.5f - side * 0.75f, 0, (index / side) * 1.5f - side * 0.75f), index * 17 % 90);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// The floor: the cubes drawn the plainest way, one raylib cube mesh, the lit shader's source and
    /// its uniforms set per cube as the engine sets them. Raylib is right-handed, so z is mirrored.
    /// </summary>
    private sealed unsafe class FloorScene : IDisposable
    {
        private readonly RL.Shader shader;
        private RL.Material material;
        private readonly RL.Mesh mesh;
        private readonly Matrix4x4[] models;
        private readonly Vector4[] colours;
        private readonly RL.Camera3D camera;
        private readonly int locBase, locTint, locEmission, locShading, locWave, locTextureParams;

        public FloorScene(int cubes, Vector3 sunForward, Camera engineCamera)
        {
            shader = RL.Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
            locBase = RL.Raylib.GetShaderLocation(shader, "baseColor");
            locTint = RL.Raylib.GetShaderLocation(shader, "tintColor");
            locEmission = RL.Raylib.GetShaderLocation(shader, "emission");
            locShading = RL.Raylib.GetShaderLocation(shader, "shading");
            locWave = RL.Raylib.GetShaderLocation(shader, "waveParams");
            locTextureParams = RL.Raylib.GetShaderLocation(shader, "textureParams");
            SetVector3("lightDirection", new Vector3(sunForward.X, sunForward.Y, -sunForward.Z));
            SetVector3("lightColor", Vector3.One);
            SetVector3("ambientSky", new Vector3(0.35f));
            SetVector3("ambientGround", new Vector3(0.25f));
            SetVector3("nightInk", new Vector3(0.1f, 0.1f, 0.15f));
            material = RL.Raylib.LoadMaterialDefault();
            material.Shader = shader;
            mesh = RL.Raylib.GenMeshCube(1, 1, 1);
            models = new Matrix4x4[cubes];
            colours = new Vector4[cubes];
            for (int i = 0; i < cubes; i++)
            {
                (Vector3 position, float turn) = Placement(i, cubes);
                Matrix4x4 placement = Matrix4x4.CreateRotationY(-turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position.X, position.Y, -position.Z);
                models[i] = Matrix4x4.Transpose(placement);
                Color colour = Color.FromHex(Colours[i % Colours.Length]);
                colours[i] = new Vector4(colour.r, colour.g, colour.b, colour.a);
            }
            Vector3 eye = engineCamera.transform.position, forward = engineCamera.transform.forward;
            camera = new RL.Camera3D(new Vector3(eye.X, eye.Y, -eye.Z), new Vector3(eye.X + forward.X, eye.Y + forward.Y, -(eye.Z + forward.Z)), Vector3.UnitY, engineCamera.fieldOfView, RL.CameraProjection.Perspective);
        }

        public void Draw()
        {
            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(new RL.Color(25, 25, 38, 255));
            RL.Raylib.BeginMode3D(camera);
            RL.Rlgl.EnableBackfaceCulling();
            for (int i = 0; i < models.Length; i++)
            {
                SetVector4(locBase, colours[i]);
                SetVector4(locTint, Vector4.One);
                SetVector3(locEmission, Vector3.Zero);
                SetVector4(locShading, new Vector4(1f, 1f, 1f, 0f));
                SetVector4(locWave, Vector4.Zero);
                SetVector4(locTextureParams, Vector4.Zero);
                RL.Raylib.DrawMesh(mesh, material, models[i]);
            }
            RL.Raylib.EndMode3D();
            RL.Raylib.EndDrawing();
        }

        public void Dispose()
        {
            RL.Raylib.UnloadMesh(mesh);
            RL.Raylib.UnloadShader(shader);
        }

        private void SetVector3(string name, Vector3 value) => SetVector3(RL.Raylib.GetShaderLocation(shader, name), value);

        private void SetVector3(int location, Vector3 value) => RL.Raylib.SetShaderValue(shader, location, value, RL.ShaderUniformDataType.Vec3);

        private void SetVector4(int location, Vector4 value) => RL.Raylib.SetShaderValue(shader, location, value, RL.ShaderUniformDataType.Vec4);
    }
}
