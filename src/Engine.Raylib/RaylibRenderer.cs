/*
 * Draws a host's scene: for each camera it sets a viewport, clears it, then draws opaque meshes,
 * water, see-through meshes and particles in that order. Meshes and water share one shader and one
 * material, which keep their last values, so each draw sets its uniforms and texture just before
 * DrawMesh. Engine meshes, textures, render textures and water surfaces are looked up by reference
 * in dictionaries of GPU copies, made on first use and remade when a version or size no longer
 * matches. WarmUp can run on earlier frames to spread out the cost of first draws. The GPU copies
 * belong to this class until Dispose, which, like the constructor, needs a live GL context.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>Draws a host's rendering model: every camera in order, then the overlays.</summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>
    /// Keyed by reference: two meshes with equal contents still get a GPU copy each, and the stored
    /// version tells when a copy is out of date.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RL.RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<WaterSurface, WaterGrid> waterGrids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for ForgetGoneWater, kept as a field so that it is not allocated anew.
    /// </summary>
    private readonly List<WaterSurface> goneWater = new();
    /// <summary>
    /// Paths already warned about, so several textures naming the same missing file log it once.
    /// </summary>
    private readonly HashSet<string> missingTextures = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by the opaque pass and drawn by the see-through pass of the same camera; entry i
    /// belongs to entry i of transparentDepth, so both lists must be changed together.
    /// </summary>
    private readonly List<MeshRenderer> transparent = new();
    private readonly List<float> transparentDepth = new();
    private readonly string contentRoot;
    private readonly Log log;
    private RL.Shader shader;
    /// <summary>
    /// Shared by all mesh and water draws; only its albedo texture is swapped between them.
    /// </summary>
    private RL.Material material;
    private RL.Texture2D softDot;
    /// <summary>
    /// A vertex count of 0 means the pair has not been uploaded yet; both are made together.
    /// </summary>
    private RL.Mesh warmPlain, warmColored;
    private int warmUpStep;
    /// <summary>
    /// Uniform locations, looked up by name once in the constructor. A name the shader lacks gives
    /// -1, and raylib ignores values set there, so a renamed uniform fails silently.
    /// </summary>
    private int locBase, locTint, locEmission, locShading, locTextureParams, locLightDirection, locLightColor, locAmbientSky, locAmbientGround, locNightInk, locWave, locWaveCrest;

    public RaylibRenderer(string contentRoot, Log log)
    {
        this.contentRoot = contentRoot;
        this.log = log;
        shader = RL.Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!RL.Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The lit shader did not compile");
        }
        locBase = RL.Raylib.GetShaderLocation(shader, "baseColor");
        locTint = RL.Raylib.GetShaderLocation(shader, "tintColor");
        locEmission = RL.Raylib.GetShaderLocation(shader, "emission");
        locShading = RL.Raylib.GetShaderLocation(shader, "shading");
        locTextureParams = RL.Raylib.GetShaderLocation(shader, "textureParams");
        locLightDirection = RL.Raylib.GetShaderLocation(shader, "lightDirection");
        locLightColor = RL.Raylib.GetShaderLocation(shader, "lightColor");
        locAmbientSky = RL.Raylib.GetShaderLocation(shader, "ambientSky");
        locAmbientGround = RL.Raylib.GetShaderLocation(shader, "ambientGround");
        locNightInk = RL.Raylib.GetShaderLocation(shader, "nightInk");
        locWave = RL.Raylib.GetShaderLocation(shader, "waveParams");
        locWaveCrest = RL.Raylib.GetShaderLocation(shader, "waveCrest");
        material = RL.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // White with alpha falling off to 0 at the rim, so a particle's vertex colour alone
        // decides the tint. The image is only needed until it has been uploaded.
        RL.Image dot = RL.Raylib.GenImageGradientRadial(64, 64, 0.3f, new RL.Color(255, 255, 255, 255), new RL.Color(255, 255, 255, 0));
        softDot = RL.Raylib.LoadTextureFromImage(dot);
        RL.Raylib.UnloadImage(dot);
        RL.Raylib.SetTextureFilter(softDot, RL.TextureFilter.Bilinear);
    }

    /// <summary>
    /// The draw states a scene's first frame meets, each drawn once ahead by <see cref="WarmUp"/>: the lit
    /// shader opaque and see-through (no depth writes), from meshes with and without vertex colours, with
    /// the white texture and a filtered one, and the particles' quads.
    /// </summary>
    private static readonly WarmUpDraw[] WarmUpDraws =
    {
        new(colored: false, blended: false, textured: false),
        new(colored: true, blended: false, textured: false),
        new(colored: true, blended: true, textured: false),
        new(colored: false, blended: true, textured: false),
        new(colored: false, blended: false, textured: true),
        new(colored: true, blended: true, textured: true),
        new(colored: false, blended: false, textured: false, particles: true),
    };

    /// <summary>True once every warm-up draw has been made.</summary>
    public bool warmedUp => warmUpStep >= WarmUpDraws.Length;

    /// <summary>
    /// Makes the next warm-up draw into the current frame buffer, or nothing once all are made. The GL
    /// compiles the code of a draw state the first time a draw uses it (software GL: milliseconds each),
    /// so a frame that starts drawing a new scene pays for every state it meets. Drawn ahead, one a
    /// frame on frames that have little to draw (a loading screen), that frame finds them made. Each draw
    /// is a triangle past the far plane: the GL clips it whole, nothing is drawn, the picture is the same.
    /// </summary>
    public void WarmUp()
    {
        if (warmedUp)
        {
            return;
        }
        if (warmPlain.VertexCount == 0)
        {
            warmPlain = UploadWarmUpTriangle(colored: false);
            warmColored = UploadWarmUpTriangle(colored: true);
        }
        // The step moves on before drawing, so each call uses up one entry of the table.
        WarmUpDraw draw = WarmUpDraws[warmUpStep++];
        // Flushes queued 2D shapes first, as they would otherwise be drawn with the matrices set
        // below.
        RL.Rlgl.DrawRenderBatchActive();
        // BeginMode3D is used to save the current matrices for EndMode3D to bring back; the
        // projection and view it sets up are replaced on the next lines.
        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 45f, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        RL.Rlgl.EnableDepthTest();
        if (draw.particles)
        {
            RL.Rlgl.DisableBackfaceCulling();
            RL.Rlgl.DisableDepthMask();
            // Goes through both textures that DrawParticles uses, the white one and the soft dot.
            WarmUpQuad(RL.Rlgl.GetTextureIdDefault());
            WarmUpQuad(softDot.Id);
            RL.Rlgl.SetTexture(0);
            RL.Rlgl.EnableBackfaceCulling();
        }
        else
        {
            RL.Rlgl.EnableBackfaceCulling();
            if (draw.blended)
            {
                RL.Rlgl.DisableDepthMask();
            }
            // Leaves the shared material with this texture, which does no harm because BindTexture
            // sets the map again before each mesh or water draw.
            material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = draw.textured
                ? softDot
                : new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            RL.Raylib.DrawMesh(draw.colored ? warmColored : warmPlain, material, Matrix4x4.Identity);
        }
        // Depth writes are turned back on for whichever branch ran, since the opaque passes count
        // on them.
        RL.Rlgl.EnableDepthMask();
        RL.Raylib.EndMode3D();
    }

    /// <summary>One quad of the particles' kind past the far plane, drawn with <paramref name="textureId"/>.</summary>
    private static void WarmUpQuad(uint textureId)
    {
        RL.Rlgl.SetTexture(textureId);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        // Billboard mirrors z, so -5 ends up at 5, on the same side as the warm-up triangles.
        Billboard(new Vector3(0, 0, -5), 0.5f, Color.White, Vector3.UnitX, Vector3.UnitY);
        RL.Rlgl.End();
        // Flushing after each quad makes the draw happen now, while the particle states are still
        // set and before the texture changes.
        RL.Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A triangle beyond the far plane of an identity projection, with normals and coordinates as every mesh has them.</summary>
    private static RL.Mesh UploadWarmUpTriangle(bool colored)
    {
        var gpu = new RL.Mesh(3, 1);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        Span<Vector3> positions = gpu.VerticesAs<Vector3>();
        // With identity matrices w stays 1 and OpenGL keeps only z from -1 to 1, so z = 5 clips
        // the whole triangle.
        positions[0] = new Vector3(0, 0, 5);
        positions[1] = new Vector3(1, 0, 5);
        positions[2] = new Vector3(0, 1, 5);
        gpu.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        Span<ushort> indices = gpu.IndicesAs<ushort>();
        indices[0] = 0;
        indices[1] = 1;
        indices[2] = 2;
        if (colored)
        {
            gpu.AllocColors();
            gpu.ColorsAs<RL.Color>().Fill(new RL.Color(255, 255, 255, 255));
        }
        // False asks for static buffers, as the vertices are not rewritten after the upload.
        RL.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>Draws every camera into its target; screen cameras into the current frame buffer of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>.</summary>
    public void DrawCameras(GameHost host, int screenWidth, int screenHeight)
    {
        RenderingRegistry rendering = host.rendering;
        // Set once for all cameras, because uniforms keep their values from draw to draw.
        SetLighting(rendering);
        IReadOnlyList<Camera> cameras = rendering.CamerasInDrawOrder();
        bool screenCleared = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera camera = cameras[i];
            if (camera.targetTexture is { } texture)
            {
                RL.RenderTexture2D target = Target(texture);
                RL.Raylib.BeginTextureMode(target);
                DrawCamera(host, camera, texture.width, texture.height);
                RL.Raylib.EndTextureMode();
            }
            else
            {
                // The screen is cleared just before the first screen camera; later screen cameras
                // draw over its picture and rely on their own clear flags.
                if (!screenCleared)
                {
                    RL.Raylib.ClearBackground(RaylibConvert.ToRaylib(ShaderProperty.NightInk));
                    screenCleared = true;
                }
                DrawCamera(host, camera, screenWidth, screenHeight);
            }
        }
        // With no camera, or only cameras that draw into textures, the screen would otherwise keep
        // old contents.
        if (!screenCleared)
        {
            RL.Raylib.ClearBackground(RaylibConvert.ToRaylib(ShaderProperty.NightInk));
        }
        // Ending a texture pass makes raylib set a viewport of its own choosing, so the caller's
        // size is put back for what is drawn next.
        RL.Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    /// <summary>The GPU side of a render texture, made on first use.</summary>
    public RL.RenderTexture2D Target(RenderTexture texture)
    {
        if (targets.TryGetValue(texture, out RL.RenderTexture2D target)
            && (texture.released || target.Texture.Width != texture.width || target.Texture.Height != texture.height))
        {
            // resized or released: the old buffers go, a used texture gets new ones at its size
            RL.Raylib.UnloadRenderTexture(target);
            targets.Remove(texture);
            target = default;
        }
        // A lookup that missed leaves the target at its default with id 0, so first use, resize
        // and release all end up here.
        if (target.Id == 0)
        {
            target = RL.Raylib.LoadRenderTexture(texture.width, texture.height);
            texture.MarkInUse();
            RL.Raylib.SetTextureFilter(target.Texture, RL.TextureFilter.Bilinear);
            targets[texture] = target;
        }
        return target;
    }

    /// <summary>The GPU side of a texture; false when its file could not be loaded.</summary>
    public bool TryGetTexture(Texture2D texture, out RL.Texture2D gpu)
    {
        // A file texture is looked up on disk once: its entry counts whatever its version, even
        // when the load failed and the id is 0. A generated texture must also match the version
        // that was uploaded.
        if (textures.TryGetValue(texture, out GpuTexture entry) && (!texture.isGenerated || entry.version == texture.version))
        {
            gpu = entry.texture;
            return gpu.Id != 0;
        }
        // Reached with a real id when a generated texture has changed; the old copy is freed
        // before its entry is overwritten. For a texture not seen before, the entry is default and
        // its id is 0.
        if (entry.texture.Id != 0)
        {
            RL.Raylib.UnloadTexture(entry.texture);
        }
        gpu = texture.isGenerated ? Upload(texture) : Load(texture);
        // A failed load is stored as well, which keeps a missing file from being searched for on
        // every draw.
        textures[texture] = new GpuTexture(gpu, texture.version);
        return gpu.Id != 0;
    }

    private RL.Texture2D Load(Texture2D texture)
    {
        string? path = ContentFiles.Find(contentRoot, texture.path!, out string problem);
        if (path is null)
        {
            if (missingTextures.Add(texture.path!))
            {
                log.Warning($"Texture '{texture.path}' {problem}");
            }
            return default;
        }
        RL.Texture2D loaded = RL.Raylib.LoadTexture(path);
        RL.Raylib.SetTextureFilter(loaded, texture.pointFilter ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        // The size of a file texture is only known after loading, so it is handed back to the
        // engine's object here.
        texture.SetLoadedSize(loaded.Width, loaded.Height);
        return loaded;
    }

    private static RL.Texture2D Upload(Texture2D texture)
    {
        ReadOnlySpan<Color> pixels = texture.GetPixels();
        // GenImageColor makes an image of four bytes per pixel, which is the layout the cast below
        // relies on.
        RL.Image image = RL.Raylib.GenImageColor(texture.width, texture.height, new RL.Color(0, 0, 0, 0));
        var data = (RL.Color*)image.Data;
        // Rows are copied in their stored order, bottom row first, which is why BindTexture asks
        // for no flip on generated textures. The raw pointer has no bounds check, so there may be
        // at most width times height pixels.
        for (int i = 0; i < pixels.Length; i++)
        {
            data[i] = RaylibConvert.ToRaylib(pixels[i]);
        }
        RL.Texture2D uploaded = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        RL.Raylib.SetTextureFilter(uploaded, texture.pointFilter ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        return uploaded;
    }

    private void SetLighting(RenderingRegistry rendering)
    {
        Light? sun = rendering.sun;
        // Without a sun a fixed slanted light and grey ambient colours stand in, so the scene is
        // still shaded.
        Vector3 direction = sun is null ? Vector3.Normalize(new Vector3(0.5f, -1f, 0.5f)) : sun.transform.forward;
        Vector3 lightColor = sun is null ? new Vector3(0.8f) : RaylibConvert.ToVector3(sun.color) * sun.intensity;
        Vector3 sky = sun is null ? new Vector3(0.35f) : RaylibConvert.ToVector3(sun.ambientSkyColor);
        Vector3 ground = sun is null ? new Vector3(0.25f) : RaylibConvert.ToVector3(sun.ambientGroundColor);
        // The light has to be mirrored like the geometry, or surfaces would be lit from the wrong
        // side along z.
        SetVector3(locLightDirection, RaylibConvert.ToRight(direction));
        SetVector3(locLightColor, lightColor);
        SetVector3(locAmbientSky, sky);
        SetVector3(locAmbientGround, ground);
        SetVector3(locNightInk, RaylibConvert.ToVector3(ShaderProperty.NightInk));
    }

    private void DrawCamera(GameHost host, Camera camera, int targetWidth, int targetHeight)
    {
        Rect pixels = camera.pixelRect;
        int x = (int)MathF.Round(pixels.x), y = (int)MathF.Round(pixels.y);
        // At least one pixel each way, so a camera rectangle of width 0.3, which rounds to 0,
        // still gives a viewport of width 1.
        int w = Math.Max(1, (int)MathF.Round(pixels.width)), h = Math.Max(1, (int)MathF.Round(pixels.height));
        // Shapes still queued belong to the previous viewport and have to be drawn before it
        // changes.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);

        // Only serves to save and later restore raylib's matrices; the camera's own projection and
        // view replace these values before anything is drawn.
        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 45f, RL.CameraProjection.Perspective));
        Matrix4x4 view = camera.worldToCameraMatrix;
        RL.Rlgl.SetMatrixProjection(RaylibConvert.ProjectionMatrix(camera.projectionMatrix));
        RL.Rlgl.SetMatrixModelView(RaylibConvert.ViewMatrix(view));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableBackfaceCulling();

        // the water after the opaque meshes, so the GL skips shading what the board covers, and before
        // the see-through ones, which write no depth and would otherwise be painted over
        DrawOpaqueRenderers(host.rendering, camera, view);
        DrawWater(host, camera);
        DrawTransparentRenderers();
        DrawParticles(host.rendering, camera);

        RL.Raylib.EndMode3D();
        // Back to the whole target, so the next camera or the caller does not inherit this
        // camera's rectangle.
        RL.Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.clearFlags == CameraClearFlags.Nothing)
        {
            return;
        }
        // A GL clear ignores the viewport, so the scissor is what confines it to this camera's
        // rectangle and spares the pictures of other cameras.
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(x, y, w, h);
        RL.Color background = RaylibConvert.ToRaylib(camera.backgroundColor);
        RL.Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        if (camera.clearFlags == CameraClearFlags.DepthOnly)
        {
            // ClearScreenBuffers clears colour and depth together; masking the colour writes
            // leaves only the depth cleared, so this camera draws on top of the earlier picture.
            RL.Rlgl.ColorMask(false, false, false, false);
            RL.Rlgl.ClearScreenBuffers();
            RL.Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            RL.Rlgl.ClearScreenBuffers();
        }
        RL.Rlgl.DisableScissorTest();
    }

    /// <summary>Draws the opaque renderers the camera sees and keeps the see-through ones, with their depths, for <see cref="DrawTransparentRenderers"/>.</summary>
    private void DrawOpaqueRenderers(RenderingRegistry rendering, Camera camera, in Matrix4x4 view)
    {
        IReadOnlyList<MeshRenderer> renderers = rendering.renderers;
        transparent.Clear();
        transparentDepth.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            // Culls returns true for a layer the camera draws, so a false result is what skips the
            // renderer.
            if (renderer.mesh is null || !camera.Culls(renderer.sceneObject.layer))
            {
                continue;
            }
            Color baseColor = renderer.GetEffectiveColor(ShaderProperty.BaseColor), tint = renderer.GetEffectiveColor(ShaderProperty.Color);
            // Both alphas count: a tint of 0.5 on a base of 1 gives 0.5 and goes to the
            // see-through pass. The margin below 1 keeps small rounding errors from moving solid
            // meshes there.
            if (tint.a * baseColor.a < 0.999f)
            {
                transparent.Add(renderer);
                // The depth is that of the object's origin, so large meshes that overlap are
                // ordered by their origins and not by their surfaces.
                transparentDepth.Add(Vector3.Transform(renderer.transform.position, view).Z);
                continue;
            }
            DrawRenderer(renderer, baseColor, tint);
        }
    }

    /// <summary>The see-through renderers kept by the opaque pass, far to near, without writing depth.</summary>
    private void DrawTransparentRenderers()
    {
        if (transparent.Count == 0)
        {
            return;
        }
        // far to near, so each blends over what lies behind it
        for (int i = 1; i < transparent.Count; i++)
        {
            MeshRenderer item = transparent[i];
            float depth = transparentDepth[i];
            int j = i - 1;
            // An insertion sort by falling depth that moves both lists in step: 4, 9, 6 becomes 9,
            // 6, 4. The strict comparison keeps renderers of equal depth in their registry order,
            // so they do not swap from frame to frame.
            while (j >= 0 && transparentDepth[j] < depth)
            {
                transparent[j + 1] = transparent[j];
                transparentDepth[j + 1] = transparentDepth[j];
                j--;
            }
            transparent[j + 1] = item;
            transparentDepth[j + 1] = depth;
        }
        // Depth testing stays on, so opaque meshes in front still hide these; only writing is off,
        // so one see-through mesh cannot block another.
        RL.Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++)
        {
            MeshRenderer renderer = transparent[i];
            DrawRenderer(renderer, renderer.GetEffectiveColor(ShaderProperty.BaseColor), renderer.GetEffectiveColor(ShaderProperty.Color));
        }
        RL.Rlgl.EnableDepthMask();
    }

    private void DrawRenderer(MeshRenderer renderer, Color baseColor, Color tint)
    {
        Material? shared = renderer.sharedMaterial;
        bool emissive = shared is not null && shared.IsKeywordEnabled(ShaderProperty.EmissionKeyword);
        // Each uniform that can differ between draws is written here, even when it is zero,
        // because the shader still holds the values of the previous mesh.
        SetVector4(locBase, RaylibConvert.ToVector(baseColor));
        SetVector4(locTint, RaylibConvert.ToVector(tint));
        SetVector3(locEmission, emissive ? RaylibConvert.ToVector3(renderer.GetEffectiveColor(ShaderProperty.EmissionColor)) : Vector3.Zero);
        // The parts are brightness, saturation, a factor that is 0 for smooth materials and 1 for
        // others, and a switch that is 1 for unlit ones. Without a shared material the last two
        // are 1 and 0.
        SetVector4(locShading, new Vector4(
            renderer.GetEffectiveFloat(ShaderProperty.Brightness),
            renderer.GetEffectiveFloat(ShaderProperty.Saturation),
            shared is not null && shared.IsKeywordEnabled(ShaderProperty.SmoothKeyword) ? 0f : 1f,
            shared is not null && shared.IsKeywordEnabled(ShaderProperty.UnlitKeyword) ? 1f : 0f));
        // The last part is 1 only for water; zero here keeps the shader from moving an ordinary
        // mesh with the waves.
        SetVector4(locWave, Vector4.Zero);
        bool flip = BindTexture(shared?.mainTexture);
        SetVector4(locTextureParams, new Vector4(flip ? 1f : 0f, 0, 0, 0));
        // The mesh cannot be null here, as DrawOpaqueRenderers drops such renderers before either
        // pass reaches this method.
        RL.Raylib.DrawMesh(Gpu(renderer.mesh!), material, RaylibConvert.ModelMatrix(renderer.transform.localToWorldMatrix));
    }

    /// <summary>Binds a material's texture (white when none); true when its rows are stored top first.</summary>
    private bool BindTexture(Texture? texture)
    {
        RL.Texture2D bound = default;
        bool flip = false;
        if (texture is RenderTexture renderTexture)
        {
            // Asking for the target makes its buffers if no camera has drawn into it yet. Its rows
            // start at the bottom, so the flip stays off.
            bound = Target(renderTexture).Texture;
        }
        else if (texture is Texture2D texture2D && TryGetTexture(texture2D, out RL.Texture2D gpu))
        {
            bound = gpu;
            flip = !texture2D.isGenerated;
        }
        // Covers a material without a texture as well as one that failed to load; raylib's white
        // pixel leaves the colours unchanged when multiplied in.
        if (bound.Id == 0)
        {
            bound = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        }
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = bound;
        return flip;
    }

    private void DrawWater(GameHost host, Camera camera)
    {
        IReadOnlyList<WaterSurface> surfaces = host.rendering.waterSurfaces;
        for (int i = 0; i < surfaces.Count; i++)
        {
            WaterSurface water = surfaces[i];
            if (!camera.Culls(water.sceneObject.layer))
            {
                continue;
            }
            RL.Mesh grid = WaterMesh(water);
            // Turns the wave length into radians per unit of distance: a length of 4 gives about
            // 1.57. The lower bound of 0.01 avoids a division by zero.
            float k = 2f * MathF.PI / MathF.Max(0.01f, water.waveLength);
            // The speed counts whole waves per unit of time: 0.5 at time 2 gives a phase of 2π,
            // one full cycle.
            float phase = 2f * MathF.PI * water.waveSpeed * (float)host.time.time;
            SetVector4(locBase, RaylibConvert.ToVector(water.deepColor));
            Vector3 crest = RaylibConvert.ToVector3(water.shallowColor);
            // The colour travels in the first three parts and the blend in the fourth, held
            // between 0 and 1.
            SetVector4(locWaveCrest, new Vector4(crest, Math.Clamp(water.crestBlend, 0f, 1f)));
            SetVector4(locTint, Vector4.One);
            SetVector3(locEmission, Vector3.Zero);
            // Neutral shading: full brightness and saturation, neither smooth nor unlit, to
            // overwrite what the last mesh set.
            SetVector4(locShading, new Vector4(1f, 1f, 1f, 0f));
            SetVector4(locWave, new Vector4(water.waveHeight, k, phase, 1f));
            BindTexture(null);
            SetVector4(locTextureParams, Vector4.Zero);
            // Rotation comes first, then translation. The transform's scale is left out on purpose
            // of the formula, because the grid's vertices already carry the surface's size.
            Matrix4x4 placement = Matrix4x4.CreateFromQuaternion(water.transform.rotation) * Matrix4x4.CreateTranslation(water.transform.position);
            RL.Raylib.DrawMesh(grid, material, RaylibConvert.ModelMatrix(placement));
        }
        SetVector4(locWave, Vector4.Zero);
        // More grids than surfaces means at least one grid belongs to a surface that is gone:
        // after a reload, one old and one new grid against one surface give 2 > 1.
        if (waterGrids.Count > surfaces.Count)
        {
            ForgetGoneWater(surfaces);
        }
    }

    /// <summary>Unloads the grids of surfaces no longer drawn (a board's water is made anew at every load).</summary>
    private void ForgetGoneWater(IReadOnlyList<WaterSurface> surfaces)
    {
        goneWater.Clear();
        foreach (WaterSurface water in waterGrids.Keys)
        {
            bool drawn = false;
            // Compares with the whole registry and not just this camera's layers, so water that
            // only another camera shows keeps its grid.
            for (int i = 0; i < surfaces.Count && !drawn; i++)
            {
                drawn = ReferenceEquals(surfaces[i], water);
            }
            if (!drawn)
            {
                goneWater.Add(water);
            }
        }
        // Removal waits until the keys have been walked, so the dictionary is not changed during
        // that loop.
        foreach (WaterSurface water in goneWater)
        {
            RL.Raylib.UnloadMesh(waterGrids[water].mesh);
            waterGrids.Remove(water);
        }
        goneWater.Clear();
    }

    /// <summary>The GPU grid a water surface is drawn with, made when first drawn and again when its size or resolution changes.</summary>
    private RL.Mesh WaterMesh(WaterSurface water)
    {
        // At the upper limit of 200 the grid has 201 × 201 = 40,401 vertices, which still fits the
        // 16-bit indices; the lower limit of 1 avoids dividing by zero when the grid is filled.
        int resolution = Math.Clamp(water.resolution, 1, 200);
        if (waterGrids.TryGetValue(water, out WaterGrid grid))
        {
            if (grid.resolution == resolution && grid.size == water.size)
            {
                return grid.mesh;
            }
            RL.Raylib.UnloadMesh(grid.mesh);
        }
        RL.Mesh mesh = UploadWaterGrid(resolution, water.size);
        // Stores the clamped resolution, the same value the check above compares: a surface asking
        // for 500 is kept as 200 and matches on the next draw instead of being rebuilt.
        waterGrids[water] = new WaterGrid(mesh, resolution, water.size);
        return mesh;
    }

    /// <summary>
    /// A flat grid of <paramref name="resolution"/> cells a side, written straight into the GPU mesh's
    /// buffers (the shader moves its vertices with the waves): fronts up, in the winding OpenGL expects
    /// once the model matrix has mirrored z.
    /// </summary>
    internal static RL.Mesh UploadWaterGrid(int resolution, Vector2 size)
    {
        // A side of n cells has n + 1 vertices, because neighbouring cells share their edges.
        int row = resolution + 1;
        var gpu = new RL.Mesh(row * row, 2 * resolution * resolution);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        FillWaterGrid(resolution, size, gpu.VerticesAs<Vector3>(), gpu.NormalsAs<Vector3>(), gpu.TexCoordsAs<Vector2>(), gpu.IndicesAs<ushort>());
        RL.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>Writes the grid's (resolution + 1)² vertices and 2·resolution² triangles into the buffers.</summary>
    internal static void FillWaterGrid(int resolution, Vector2 size, Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs, Span<ushort> indices)
    {
        int row = resolution + 1;
        int v = 0;
        for (int z = 0; z <= resolution; z++)
        {
            for (int x = 0; x <= resolution; x++, v++)
            {
                float u = x / (float)resolution, w = z / (float)resolution;
                // Centred on the surface's origin: with a size of 10, x runs from -5 to 5. The
                // surface is flat here, as the waves are added in the shader.
                positions[v] = new Vector3((u - 0.5f) * size.X, 0, (w - 0.5f) * size.Y);
                normals[v] = Vector3.UnitY;
                uvs[v] = new Vector2(u, w);
            }
        }
        int t = 0;
        for (int z = 0; z < resolution; z++)
        {
            for (int x = 0; x < resolution; x++)
            {
                // Index of the cell's corner with the lowest x and z. At resolution 2 a row has 3
                // vertices, so the cell at x 1, z 0 starts at 1 and gives the triangles 1, 5, 4
                // and 1, 2, 5.
                int i = (z * row) + x;
                indices[t++] = (ushort)i;
                indices[t++] = (ushort)(i + row + 1);
                indices[t++] = (ushort)(i + row);
                indices[t++] = (ushort)i;
                indices[t++] = (ushort)(i + 1);
                indices[t++] = (ushort)(i + row + 1);
            }
        }
    }

    private void DrawParticles(RenderingRegistry rendering, Camera camera)
    {
        IReadOnlyList<ParticleBurst> bursts = rendering.particleBursts;
        IReadOnlyList<ParticleEffect> effects = rendering.particleEffects;
        // Leaves before any state is touched, so a scene without particles pays nothing here.
        if (bursts.Count == 0 && effects.Count == 0)
        {
            return;
        }
        Quaternion view = camera.viewRotation;
        // The camera's side and up axes are worked out once and shared by all its squares, already
        // converted to raylib's space as Billboard expects.
        Vector3 right = RaylibConvert.ToRight(Vector3.Transform(Vector3.UnitX, view));
        Vector3 up = RaylibConvert.ToRight(Vector3.Transform(Vector3.UnitY, view));
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        // Particles are not sorted, so with depth writes on, a near square would cut holes into
        // those drawn after it.
        RL.Rlgl.DisableDepthMask();
        // Bursts and square effects share the white texture and thus one batch; the soft effects
        // need the dot and get a batch of their own below.
        RL.Rlgl.SetTexture(RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        for (int b = 0; b < bursts.Count; b++)
        {
            ParticleBurst burst = bursts[b];
            if (!camera.Culls(burst.sceneObject.layer))
            {
                continue;
            }
            ReadOnlySpan<Particle> alive = burst.alive;
            for (int i = 0; i < alive.Length; i++)
            {
                ref readonly Particle p = ref alive[i];
                Billboard(p.position, burst.SizeOf(p) / 2f, burst.ColorOf(p), right, up);
            }
        }
        DrawEffects(effects, camera, ParticleSprite.Square, right, up);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(softDot.Id);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        DrawEffects(effects, camera, ParticleSprite.Soft, right, up);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        // The quads are only queued until this flush, so it has to come before depth writes and
        // culling are turned back on.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private static void DrawEffects(IReadOnlyList<ParticleEffect> effects, Camera camera, ParticleSprite sprite, Vector3 right, Vector3 up)
    {
        for (int e = 0; e < effects.Count; e++)
        {
            ParticleEffect effect = effects[e];
            // Called once per sprite kind with a single texture bound, so effects of the other
            // kind are left for the other call.
            if (effect.sprite != sprite || !camera.Culls(effect.sceneObject.layer))
            {
                continue;
            }
            ReadOnlySpan<Particle> alive = effect.alive;
            for (int i = 0; i < alive.Length; i++)
            {
                ref readonly Particle p = ref alive[i];
                Billboard(p.position, effect.SizeOf(p) / 2f, effect.ColorOf(p), right, up);
            }
        }
    }

    /// <summary>One camera-facing square inside an open quad batch (flushed first when the batch is full).</summary>
    private static void Billboard(Vector3 position, float half, Color color, Vector3 right, Vector3 up)
    {
        RL.Rlgl.CheckRenderBatchLimit(4);
        // Only the centre is converted here; right and up must arrive in raylib's space already.
        Vector3 c = RaylibConvert.ToRight(position);
        Vector3 r = right * half, u = up * half;
        RL.Rlgl.Color4f(color.r, color.g, color.b, color.a);
        // The corners go round from bottom left. With half 0.5 and plain x and y axes they lie at
        // (-0.5, -0.5), (0.5, -0.5), (0.5, 0.5) and (-0.5, 0.5) from the centre.
        Vertex(c - r - u, 0, 0);
        Vertex(c + r - u, 1, 0);
        Vertex(c + r + u, 1, 1);
        Vertex(c - r + u, 0, 1);
    }

    private static void Vertex(Vector3 position, float u, float v)
    {
        // Has to come before the position, since Vertex3f records the vertex with whatever
        // coordinate and colour are current.
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex3f(position.X, position.Y, position.Z);
    }

    private RL.Mesh Gpu(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out GpuMesh gpu))
        {
            if (gpu.version == mesh.version)
            {
                return gpu.mesh;
            }
            // The mesh has changed since its upload; its old buffers are freed here because the
            // entry is overwritten below.
            RL.Raylib.UnloadMesh(gpu.mesh);
        }
        RL.Mesh uploaded = UploadMesh(mesh);
        meshes[mesh] = new GpuMesh(uploaded, mesh.version);
        return uploaded;
    }

    private static RL.Mesh UploadMesh(Mesh mesh)
    {
        int vertexCount = mesh.vertexCount;
        int triangleCount = mesh.triangles.Length / 3;
        var gpu = new RL.Mesh(vertexCount, triangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        Span<Vector3> positions = gpu.VerticesAs<Vector3>();
        Span<Vector3> normals = gpu.NormalsAs<Vector3>();
        Span<Vector2> uvs = gpu.TexCoordsAs<Vector2>();
        Vector3[]? sourceNormals = mesh.normals;
        Vector2[]? sourceUv = mesh.uv;
        for (int i = 0; i < vertexCount; i++)
        {
            // mesh data stays in engine space: the model matrix mirrors it into raylib's world
            positions[i] = mesh.vertices[i];
            // Missing normals point up and missing coordinates are zero, so the shader's inputs
            // are filled for every mesh.
            normals[i] = sourceNormals is null ? Vector3.UnitY : sourceNormals[i];
            uvs[i] = sourceUv is null ? Vector2.Zero : sourceUv[i];
        }
        // Without colours no buffer is made, and raylib then feeds the shader white for each
        // vertex.
        if (mesh.colors is { } colors)
        {
            gpu.AllocColors();
            Span<RL.Color> target = gpu.ColorsAs<RL.Color>();
            for (int i = 0; i < vertexCount; i++)
            {
                target[i] = RaylibConvert.ToRaylib(colors[i]);
            }
        }
        // Indices are stored in 16 bits, which sets a limit of 65,536 vertices on a mesh.
        Span<ushort> indices = gpu.IndicesAs<ushort>();
        int[] triangles = mesh.triangles;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            // the z mirror turns clockwise fronts into counter-clockwise ones, as OpenGL expects
            indices[t] = (ushort)triangles[t];
            // The last two corners trade places, so 0, 1, 2 is stored as 0, 2, 1. The loop takes
            // three at a time and needs a length that is a multiple of three.
            indices[t + 1] = (ushort)triangles[t + 2];
            indices[t + 2] = (ushort)triangles[t + 1];
        }
        RL.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>
    /// The value stays in the shader until it is set again, also across cameras and frames.
    /// </summary>
    private void SetVector4(int location, Vector4 value) =>
        RL.Raylib.SetShaderValue(shader, location, value, RL.ShaderUniformDataType.Vec4);

    private void SetVector3(int location, Vector3 value) =>
        RL.Raylib.SetShaderValue(shader, location, value, RL.ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        foreach (GpuMesh gpu in meshes.Values)
        {
            RL.Raylib.UnloadMesh(gpu.mesh);
        }
        meshes.Clear();
        foreach (WaterGrid grid in waterGrids.Values)
        {
            RL.Raylib.UnloadMesh(grid.mesh);
        }
        waterGrids.Clear();
        foreach (RL.RenderTexture2D target in targets.Values)
        {
            RL.Raylib.UnloadRenderTexture(target);
        }
        targets.Clear();
        foreach (GpuTexture texture in textures.Values)
        {
            // Failed loads are kept in the dictionary with id 0 and have nothing to free.
            if (texture.texture.Id != 0)
            {
                RL.Raylib.UnloadTexture(texture.texture);
            }
        }
        textures.Clear();
        // The material may still point at a texture just freed, or at the soft dot freed next, so
        // the reference is dropped.
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = default;
        RL.Raylib.UnloadTexture(softDot);
        softDot = default;
        // Checking one of the two is enough, as WarmUp makes them together; if it never ran, there
        // is nothing to free.
        if (warmPlain.VertexCount != 0)
        {
            RL.Raylib.UnloadMesh(warmPlain);
            RL.Raylib.UnloadMesh(warmColored);
            warmPlain = default;
            warmColored = default;
        }
        RL.Raylib.UnloadShader(shader);
        shader = default;
    }

    /// <summary>
    /// The version is that of the engine mesh at upload, and a difference from its current one
    /// triggers a new upload.
    /// </summary>
    private readonly record struct GpuMesh(RL.Mesh mesh, int version);

    private readonly record struct GpuTexture(RL.Texture2D texture, int version);

    /// <summary>
    /// With particles set, WarmUp takes the quad branch and does not look at the other three.
    /// </summary>
    private readonly record struct WarmUpDraw(bool colored, bool blended, bool textured, bool particles = false);

    private readonly record struct WaterGrid(RL.Mesh mesh, int resolution, Vector2 size);
}
