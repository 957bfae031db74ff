/*
 * Times the game's frame of a loaded mission board against a bare redraw of the same picture.
 * Setup opens the window, loads the mission, lets it run, then has FloorDrawList copy the
 * registry's camera, light, meshes and water into raylib data. Each benchmark call runs one game
 * frame and one floor frame in the same window and adds their times to two lists, which Cleanup
 * turns into medians. The floor is a snapshot: it has to be built after the window exists and the
 * board has settled, and freed before the backend shuts down.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Campaign.Mission.Interface;
using Campaign.World.Implementation;
using Constants.Interface;
using Lodestar.ParameterRegistry.Interface;
using Engine.Device;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Rendering;
using Lodestar.Input.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Interface;
using RL = Raylib_cs;

namespace Benchmarks;

/// <summary>
/// Whole frames of the first mission's board (the campaign world on O1 Lantern Landing, its camera, sun,
/// water and every mesh of the board) in a real 1280x720 window opened with the shipped settings (so
/// multisampling is whatever the game gets on this machine), beside the floor: the same draw list (the
/// meshes the camera sees with the uniforms and matrices they were drawn with, opaque ones first, the
/// water, then the see-through ones far to near), uploaded once and drawn straight through Raylib-cs with
/// the lit shader, in the same window. The floor leaves out the particles and the screen overlays. Each
/// operation draws one game frame and one floor frame; the cleanup prints the medians, the frame rates
/// they make, their ratio, the window's renderer and multisampling, and the machine's load. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1600x900x24" dotnet run -c Release --project bench/Benchmarks -- --filter *BoardFrameBenchmarks*</c>.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    /// <summary>
    /// The Guid gives each instance its own folder, so Cleanup can delete it whole without touching
    /// another run's data.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lodestar-bench-board-frame-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Room for 65,536 samples up front, so adding a time does not grow the list during a measured
    /// call and show up in the allocation column until that many are held.
    /// </summary>
    private readonly List<double> engineMilliseconds = new(1 << 16);
    private readonly List<double> floorMilliseconds = new(1 << 16);
    private GameHost host = null!;
    private RaylibBackend backend = null!;
    private FloorDrawList floor = null!;

    // the first warning or error the measured frames logged, said beside the figures: a frame that
    // reports a fault each time is not the game's frame
    private string? firstProblem;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The board frame benchmark opens a window: run it under xvfb-run or on a desktop");
        }
        host = ShippedBenchHost.Create(Path.Combine(folder, "data"));
        // the shipped window but unpaced, so a frame takes what its drawing takes
        backend = new RaylibBackend(new RaylibOptions { targetFrameRate = 0, audio = false, contentRoot = BenchContent.Root() });
        // The window comes first, because the floor's constructor compiles a shader and uploads
        // meshes, and both need a live graphics context.
        backend.Initialize(host);

        host.content.LoadAsset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator").Get().Load();
        IUICanvasService canvases = host.content.LoadAsset<UICanvasServiceLocator>("assets/locators/UICanvasServiceLocator").Get();
        IUICanvasController canvas = canvases.InstantiateCanvasController(host.content.LoadBlueprint("blueprints/ui/Game Canvas"));
        canvases.SetDefaultCanvasController(canvas);
        canvases.SetCurrentCanvasController(canvas);
        // The handler is registered for this canvas, so the canvas has to exist before it.
        IInputHandler handler = host.content.LoadBlueprint("blueprints/presentation/Input Handler").Instantiate().GetComponent<IInputHandler>()!;
        host.content.LoadAsset<InputServiceLocator>("assets/locators/InputServiceLocator").Get().SetCurrentInputHandler(canvas, handler);
        IWorldService worlds = host.content.LoadAsset<WorldServiceLocator>("assets/locators/WorldServiceLocator").Get();
        IWorld world = worlds.InstantiateAndRegisterWorld(host.content.LoadBlueprint("blueprints/worlds/Campaign World"))!;
        IConstantParametersService constants = host.content.LoadAsset<ConstantParametersServiceLocator>("assets/locators/ConstantParametersServiceLocator").Get();
        host.content.LoadAsset<NavigationServiceLocator>("assets/locators/NavigationServiceLocator").Get().GoTo(constants.GetCampaignWorldVertex()!);
        CampaignWorldController campaign = world.GetSceneObject().GetComponent<CampaignWorldController>()!;
        ICampaignMission mission = BlueprintDefinitions.Get<CampaignMissionReference>(host.content.LoadBlueprint("blueprints/campaign/O1 Lantern Landing"))!.Get()!;
        campaign.Load(mission);
        // One simulated second (60 steps of 1/60 s) for the board to settle before it is counted
        // and copied.
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame(1.0 / 60.0, backend);
        }
        // Guards the comparison: a board that loaded only partly would still give times, but for
        // another picture. It also ensures the one water surface that the floor reads by index 0.
        if (campaign.gridController!.GetObjects().Count != 11 || host.rendering.waterSurfaces.Count != 1)
        {
            throw new InvalidOperationException($"the board holds {campaign.gridController.GetObjects().Count} objects and {host.rendering.waterSurfaces.Count} water surfaces, not 11 and 1");
        }
        // Takes its copy here, once; whatever the game moves or recolours later is not followed by
        // the floor.
        floor = new FloorDrawList(host);
        // Untimed frames, alternating as the benchmark does, so first-use costs on both sides fall
        // outside the samples.
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame(1.0 / 60.0, backend);
            floor.Draw();
        }
        engineMilliseconds.Clear();
        floorMilliseconds.Clear();
        // Subscribed only after the warm-up, so messages from loading are not reported as problems
        // of the measured frames. Only the first message is kept; later ones leave it alone.
        host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Warning && firstProblem is null)
            {
                firstProblem = entry.message;
            }
        };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Without a sample there is no median to take: Median would index into an empty list.
        if (engineMilliseconds.Count > 0)
        {
            double engine = Median(engineMilliseconds), bare = Median(floorMilliseconds);
            Console.WriteLine($"Board frame (O1, {floor.drawCount} meshes and the water), medians of {engineMilliseconds.Count} frames each: game {engine:F3} ms ({1000.0 / engine:F1} fps), " +
                $"bare Raylib-cs floor {bare:F3} ms ({1000.0 / bare:F1} fps), ratio {engine / bare:F3}; {backend.glRenderer}, " +
                (backend.multisampled ? "multisampled" : "not multisampled") + "; load average " + LoadAverage()
                + (firstProblem is null ? string.Empty : "; the frames logged: " + firstProblem));
        }
        // The floor frees its meshes and shader while the window's context still exists, so it
        // goes before the backend's shutdown. The folder goes last, once the host that saves into
        // it is disposed.
        floor.Dispose();
        backend.Shutdown(host);
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>One game frame, then one floor frame of the same draw list.</summary>
    [Benchmark]
    public void GameFrameThenFloorFrame()
    {
        // Three timestamps serve two spans: the middle one ends the game frame and starts the
        // floor frame, so nothing falls between them uncounted. The list bookkeeping comes after
        // the last one.
        long start = Stopwatch.GetTimestamp();
        host.RunFrame(1.0 / 60.0, backend);
        long between = Stopwatch.GetTimestamp();
        floor.Draw();
        long end = Stopwatch.GetTimestamp();
        // BenchmarkDotNet's warm-up and pilot calls run this method too, so the medians printed at
        // cleanup cover those frames as well as the measured ones.
        engineMilliseconds.Add(Stopwatch.GetElapsedTime(start, between).TotalMilliseconds);
        floorMilliseconds.Add(Stopwatch.GetElapsedTime(between, end).TotalMilliseconds);
    }

    /// <summary>
    /// Gives the raw text of the Linux load file. Where the file does not exist, the exception is a
    /// kind of IOException, so the result is "unknown" and the report still prints.
    /// </summary>
    internal static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Trim();
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static double Median(List<double> values)
    {
        // Sorts the caller's list in place, so the order of the frames is lost. With an even count
        // the upper of the two middle values is taken: of 4 values, index 2, the third smallest.
        // The list must not be empty.
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// The board's draw list as the game drew its last frame, taken once: each mesh the camera sees, uploaded
    /// again the plainest way, with its model matrix and the uniforms it was drawn with, and the water's grid.
    /// </summary>
    private sealed unsafe class FloorDrawList : IDisposable
    {
        /// <summary>
        /// Used by the constructor to set the lighting once and by Draw for the values that change
        /// from mesh to mesh.
        /// </summary>
        private readonly RL.Shader shader;
        private RL.Material material;
        /// <summary>
        /// The opaque list keeps the registry's order; the transparent one is kept sorted from far
        /// to near while it is built.
        /// </summary>
        private readonly List<Item> opaque = new(), transparent = new();
        private readonly RL.Mesh waterGrid;
        private readonly Matrix4x4 waterPlacement, projection, view;
        private readonly Vector4 waterBase, waterCrest, waterWave;
        private readonly float waveSpeed;
        private readonly RL.Color background;
        private readonly int x, y, w, h;
        /// <summary>
        /// Uniform locations looked up once in the constructor, so Draw does no lookups by name.
        /// </summary>
        private readonly int locBase, locTint, locEmission, locShading, locWave, locWaveCrest, locTextureParams;
        /// <summary>
        /// Seconds of water movement, advanced by a fixed 1/60 in each Draw and not by the real
        /// clock, so the waves do not depend on how fast the frames run.
        /// </summary>
        private float time;

        /// <summary>
        /// Leaves out the water grid, which the printed report names separately.
        /// </summary>
        public int drawCount => opaque.Count + transparent.Count;

        /// <summary>
        /// Reads everything Draw will need out of the host's rendering registry, so that Draw
        /// itself touches no scene object. Needs an open window, a sun, a camera that draws to the
        /// screen and at least one water surface.
        /// </summary>
        public FloorDrawList(GameHost host)
        {
            shader = RL.Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
            locBase = RL.Raylib.GetShaderLocation(shader, "baseColor");
            locTint = RL.Raylib.GetShaderLocation(shader, "tintColor");
            locEmission = RL.Raylib.GetShaderLocation(shader, "emission");
            locShading = RL.Raylib.GetShaderLocation(shader, "shading");
            locWave = RL.Raylib.GetShaderLocation(shader, "waveParams");
            locWaveCrest = RL.Raylib.GetShaderLocation(shader, "waveCrest");
            locTextureParams = RL.Raylib.GetShaderLocation(shader, "textureParams");
            material = RL.Raylib.LoadMaterialDefault();
            // DrawMesh draws with the shader held by the material it is given, so this puts every
            // floor mesh through the lit shader.
            material.Shader = shader;

            RenderingRegistry rendering = host.rendering;
            Light sun = rendering.sun!;
            // A shader program keeps its uniform values between draws, so the lighting is set here
            // once and never again in Draw.
            SetVector3("lightDirection", RaylibConvert.ToRight(sun.transform.forward));
            // Colour and strength go in as one value: a channel of 0.5 at intensity 2 is sent as
            // 1.
            SetVector3("lightColor", RaylibConvert.ToVector3(sun.color) * sun.intensity);
            SetVector3("ambientSky", RaylibConvert.ToVector3(sun.ambientSkyColor));
            SetVector3("ambientGround", RaylibConvert.ToVector3(sun.ambientGroundColor));
            SetVector3("nightInk", RaylibConvert.ToVector3(ShaderProperty.NightInk));

            Camera? screen = null;
            // Keeps the last camera in draw order that has no target texture. With screen,
            // texture, screen the third one wins; with none at all the next statement throws.
            foreach (Camera each in rendering.CamerasInDrawOrder())
            {
                screen = each.targetTexture is null ? each : screen;
            }
            Camera camera = screen ?? throw new InvalidOperationException("no camera draws the board on the screen");
            // The viewport call takes whole pixels, so the camera's rectangle is rounded to
            // integers.
            Rect pixels = camera.pixelRect;
            (x, y, w, h) = ((int)MathF.Round(pixels.x), (int)MathF.Round(pixels.y), (int)MathF.Round(pixels.width), (int)MathF.Round(pixels.height));
            projection = RaylibConvert.ProjectionMatrix(camera.projectionMatrix);
            // Kept in the engine's own convention for the depth sort below, while the converted
            // copy is what raylib draws with.
            Matrix4x4 engineView = camera.worldToCameraMatrix;
            view = RaylibConvert.ViewMatrix(engineView);
            background = RaylibConvert.ToRaylib(camera.backgroundColor);
            var depths = new List<float>();
            foreach (MeshRenderer renderer in rendering.renderers)
            {
                // A renderer is kept when Culls returns true for its layer. The test goes by layer
                // alone, so a mesh outside the camera's view is still listed and drawn.
                if (renderer.mesh is null || !camera.Culls(renderer.sceneObject.layer))
                {
                    continue;
                }
                Material? shared = renderer.sharedMaterial;
                // Keywords are read from the shared material, which may be null and then counts as
                // having none; colours and numbers come from the renderer's effective values.
                bool emissive = shared is not null && shared.IsKeywordEnabled(ShaderProperty.EmissionKeyword);
                Color baseColor = renderer.GetEffectiveColor(ShaderProperty.BaseColor), tint = renderer.GetEffectiveColor(ShaderProperty.Color);
                // The last vector packs four settings: brightness, saturation, 0 for smooth or 1
                // otherwise, and 1 for unlit or 0 for lit. A renderer without a material therefore
                // gets 1 and 0 in the last two.
                var item = new Item(
                    Upload(renderer.mesh),
                    RaylibConvert.ModelMatrix(renderer.transform.localToWorldMatrix),
                    RaylibConvert.ToVector(baseColor),
                    RaylibConvert.ToVector(tint),
                    emissive ? RaylibConvert.ToVector3(renderer.GetEffectiveColor(ShaderProperty.EmissionColor)) : Vector3.Zero,
                    new Vector4(
                        renderer.GetEffectiveFloat(ShaderProperty.Brightness),
                        renderer.GetEffectiveFloat(ShaderProperty.Saturation),
                        shared is not null && shared.IsKeywordEnabled(ShaderProperty.SmoothKeyword) ? 0f : 1f,
                        shared is not null && shared.IsKeywordEnabled(ShaderProperty.UnlitKeyword) ? 1f : 0f));
                // The two alphas multiply: a tint of 0.5 over a base of 1 gives 0.5 and counts as
                // see-through, while 0.9995 still counts as opaque despite float error.
                if (tint.a * baseColor.a < 0.999f)
                {
                    // far to near, as the game sorts them
                    float depth = Vector3.Transform(renderer.transform.position, engineView).Z;
                    int at = 0;
                    // Finds the slot that keeps the depths falling. With 9 and 5 held, a depth of
                    // 7 stops at index 1 and gives 9, 7, 5. Equal depths are stepped over, so ties
                    // keep the registry's order.
                    while (at < depths.Count && depths[at] >= depth)
                    {
                        at++;
                    }
                    // Both lists take the insertion at the same index; they must stay in step,
                    // since the search reads only the depths.
                    depths.Insert(at, depth);
                    transparent.Insert(at, item);
                }
                else
                {
                    opaque.Add(item);
                }
            }
            WaterSurface water = rendering.waterSurfaces[0];
            // The resolution is held between 1 and 200, so a zero or a huge setting still gives a
            // usable grid.
            waterGrid = RaylibRenderer.UploadWaterGrid(Math.Clamp(water.resolution, 1, 200), water.size);
            waterPlacement = RaylibConvert.ModelMatrix(Matrix4x4.CreateFromQuaternion(water.transform.rotation) * Matrix4x4.CreateTranslation(water.transform.position));
            waterBase = RaylibConvert.ToVector(water.deepColor);
            // The crest colour fills the first three components and the blend, limited to 0 to 1,
            // rides in the fourth.
            waterCrest = new Vector4(RaylibConvert.ToVector3(water.shallowColor), Math.Clamp(water.crestBlend, 0f, 1f));
            // The second component is the wave number, 2π over the wave length: a length of 4
            // gives about 1.57. The 0.01 minimum prevents a division by zero. The third component
            // is the phase, which Draw fills in each frame.
            waterWave = new Vector4(water.waveHeight, 2f * MathF.PI / MathF.Max(0.01f, water.waveLength), 0f, 1f);
            waveSpeed = water.waveSpeed;
        }

        public void Draw()
        {
            time += 1f / 60f;
            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(RaylibConvert.ToRaylib(ShaderProperty.NightInk));
            RL.Rlgl.Viewport(x, y, w, h);
            RL.Raylib.ClearBackground(background);
            // This call sets matrices of its own from the camera it is given. The two calls after
            // it replace them with the game camera's, so they must follow it, and the 45 degrees
            // here never reach the picture.
            RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 45f, RL.CameraProjection.Perspective));
            RL.Rlgl.SetMatrixProjection(projection);
            RL.Rlgl.SetMatrixModelView(view);
            RL.Rlgl.EnableDepthTest();
            RL.Rlgl.EnableBackfaceCulling();
            // Uniforms survive from the last frame, so both are cleared before any mesh that is
            // not water is drawn.
            SetVector4(locWave, Vector4.Zero);
            SetVector4(locTextureParams, Vector4.Zero);
            foreach (Item item in opaque)
            {
                DrawItem(item);
            }
            // The water goes after the opaque meshes and before the see-through ones, which then
            // blend over it.
            SetVector4(locBase, waterBase);
            SetVector4(locTint, Vector4.One);
            SetVector3(locEmission, Vector3.Zero);
            SetVector4(locShading, new Vector4(1f, 1f, 1f, 0f));
            SetVector4(locWaveCrest, waterCrest);
            // The phase is 2π times speed times time: at a speed of 0.5, after 60 draws, about
            // 3.14. The with expression changes a copy, so the stored wave keeps its 0.
            SetVector4(locWave, waterWave with { Z = 2f * MathF.PI * waveSpeed * time });
            RL.Raylib.DrawMesh(waterGrid, material, waterPlacement);
            // Clears the wave again, or the see-through meshes would be drawn with the water's
            // values.
            SetVector4(locWave, Vector4.Zero);
            // See-through meshes are still tested against the depth buffer but do not write to it,
            // so one cannot hide another drawn after it.
            RL.Rlgl.DisableDepthMask();
            foreach (Item item in transparent)
            {
                DrawItem(item);
            }
            // Must be back on before the next frame: OpenGL's clear leaves the depth buffer alone
            // while depth writing is off, and the game draws in the same context.
            RL.Rlgl.EnableDepthMask();
            RL.Raylib.EndMode3D();
            // Presents the picture, so the floor's time includes the buffer swap.
            RL.Raylib.EndDrawing();
        }

        /// <summary>
        /// Sets all four values for each mesh, since the shader still holds those of the one
        /// before. The item is passed by reference to spare copying a large struct.
        /// </summary>
        private void DrawItem(in Item item)
        {
            SetVector4(locBase, item.baseColor);
            SetVector4(locTint, item.tint);
            SetVector3(locEmission, item.emission);
            SetVector4(locShading, item.shading);
            RL.Raylib.DrawMesh(item.mesh, material, item.model);
        }

        public void Dispose()
        {
            // Items that share an engine mesh hold copies of the same raylib mesh, so each vertex
            // array id is unloaded once; a second unload would free the same memory again.
            var unloaded = new HashSet<uint>();
            foreach (Item item in opaque)
            {
                if (unloaded.Add(item.mesh.VaoId))
                {
                    RL.Raylib.UnloadMesh(item.mesh);
                }
            }
            foreach (Item item in transparent)
            {
                if (unloaded.Add(item.mesh.VaoId))
                {
                    RL.Raylib.UnloadMesh(item.mesh);
                }
            }
            RL.Raylib.UnloadMesh(waterGrid);
            RL.Raylib.UnloadShader(shader);
        }

        /// <summary>
        /// Keyed by reference, so two meshes with equal contents are uploaded separately. The
        /// initialiser runs before the constructor's body, so the cache is ready when that calls
        /// Upload.
        /// </summary>
        private readonly Dictionary<Mesh, RL.Mesh> uploaded = new(ReferenceEqualityComparer.Instance);

        /// <summary>A mesh's vertices, normals, colours and triangles as raylib wants them (z mirrored by the model matrix, so the winding turns), once per mesh.</summary>
        private RL.Mesh Upload(Mesh mesh)
        {
            if (uploaded.TryGetValue(mesh, out RL.Mesh done))
            {
                return done;
            }
            // Three indices make a triangle: 36 indices give 12.
            var gpu = new RL.Mesh(mesh.vertexCount, mesh.triangles.Length / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocTexCoords();
            gpu.AllocIndices();
            Span<Vector3> positions = gpu.VerticesAs<Vector3>(), normals = gpu.NormalsAs<Vector3>();
            for (int i = 0; i < mesh.vertexCount; i++)
            {
                positions[i] = mesh.vertices[i];
                // A mesh without normals is lit as if it all faced straight up.
                normals[i] = mesh.normals is null ? Vector3.UnitY : mesh.normals[i];
            }
            // Space for colours is allocated only when the mesh has some; otherwise raylib's mesh
            // has no colour array.
            if (mesh.colors is { } colors)
            {
                gpu.AllocColors();
                Span<RL.Color> target = gpu.ColorsAs<RL.Color>();
                for (int i = 0; i < mesh.vertexCount; i++)
                {
                    target[i] = RaylibConvert.ToRaylib(colors[i]);
                }
            }
            // Indices are 16 bits wide here, so a mesh may not refer to a vertex above 65,535.
            Span<ushort> indices = gpu.IndicesAs<ushort>();
            for (int t = 0; t < mesh.triangles.Length; t += 3)
            {
                // The second and third corners swap places, so (0, 1, 2) becomes (0, 2, 1).
                // Without this the mirrored triangles would face away and back-face culling would
                // drop them.
                indices[t] = (ushort)mesh.triangles[t];
                indices[t + 1] = (ushort)mesh.triangles[t + 2];
                indices[t + 2] = (ushort)mesh.triangles[t + 1];
            }
            // Comes after the arrays are filled, because it sends them to the graphics card as
            // they are now; false asks for static buffers.
            RL.Raylib.UploadMesh(ref gpu, false);
            // Stored only after the upload: the raylib mesh is a struct, and an earlier copy would
            // lack the buffer ids that drawing and Dispose rely on.
            uploaded[mesh] = gpu;
            return gpu;
        }

        /// <summary>
        /// Looks the location up on each call, so it is used only by the constructor; Draw passes
        /// stored locations.
        /// </summary>
        private void SetVector3(string name, Vector3 value) => SetVector3(RL.Raylib.GetShaderLocation(shader, name), value);

        private void SetVector3(int location, Vector3 value) => RL.Raylib.SetShaderValue(shader, location, value, RL.ShaderUniformDataType.Vec3);

        private void SetVector4(int location, Vector4 value) => RL.Raylib.SetShaderValue(shader, location, value, RL.ShaderUniformDataType.Vec4);

        /// <summary>
        /// One mesh ready to draw. The raylib mesh inside is a handle that other items may share,
        /// so an item does not own it.
        /// </summary>
        private readonly record struct Item(RL.Mesh mesh, Matrix4x4 model, Vector4 baseColor, Vector4 tint, Vector3 emission, Vector4 shading);
    }
}
