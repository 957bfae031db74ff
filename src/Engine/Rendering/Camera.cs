using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Physics;
using Engine.Content;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>What extra textures a camera renders beside its picture; flags combine.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}

public enum CameraClearFlags
{
    /// <summary>Clears colour and depth to <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keeps what earlier cameras drew, clears depth only.</summary>
    DepthOnly,

    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>
/// Looks along its transform's forward (+z) with up (+y) and draws the renderers on its culling layers,
/// onto the screen or into <see cref="targetTexture"/>. Screen points are pixels from the bottom left, y up.
/// Cameras draw in ascending <see cref="depth"/>; cameras with a target texture draw before screen cameras.
/// </summary>
[ContentType("camera")]
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private CameraBlend? blend;

    public bool orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Draw order: lower depth draws first.</summary>
    public float depth { get; set; }

    /// <summary>The layers this camera draws; null draws every layer.</summary>
    public List<string>? cullingLayers { get; set; }

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The part of the target the camera draws into, in 0..1 from the bottom left.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The extra textures the camera renders for effects that read them (a depth texture, say).</summary>
    public DepthTextureMode depthTextureMode { get; set; }

    /// <summary>Width in pixels of the whole target: the target texture or the host's screen.</summary>
    public int targetWidth => targetTexture?.width ?? host.input.screenWidth;

    public int targetHeight => targetTexture?.height ?? host.input.screenHeight;

    /// <summary>The pixels of the target this camera draws into.</summary>
    public Rect pixelRect
    {
        get
        {
            Rect r = rect.Intersect(new Rect(0, 0, 1, 1));
            int w = targetWidth, h = targetHeight;
            return new Rect(r.x * w, r.y * h, r.width * w, r.height * h);
        }
    }

    public float aspect
    {
        get
        {
            Rect pixels = pixelRect;
            return pixels.height > 0 ? pixels.width / pixels.height : 1f;
        }
    }

    /// <summary>
    /// Takes every setting of <paramref name="other"/>: projection, clip planes, draw order, layers, clearing,
    /// target, viewport and depth-texture mode. The layer list is copied, not shared; the pose stays, as
    /// it belongs to the camera's transform.
    /// </summary>
    public void CopyFrom(Camera other)
    {
        ArgumentNullException.ThrowIfNull(other);
        orthographic = other.orthographic;
        fieldOfView = other.fieldOfView;
        orthographicSize = other.orthographicSize;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        depth = other.depth;
        cullingLayers = other.cullingLayers is null ? null : new List<string>(other.cullingLayers);
        clearFlags = other.clearFlags;
        backgroundColor = other.backgroundColor;
        targetTexture = other.targetTexture;
        rect = other.rect;
        depthTextureMode = other.depthTextureMode;
    }

    /// <summary>True when the camera draws objects on <paramref name="layer"/>.</summary>
    public bool Culls(string layer) => cullingLayers is null || cullingLayers.Contains(layer);

    /// <summary>Where the camera draws from: its transform's position, moved towards a timeline shot while a <see cref="CameraBlend"/> on its object blends.</summary>
    public Vector3 viewPosition
    {
        get
        {
            View(out Vector3 position, out _, out _);
            return position;
        }
    }

    /// <summary>The rotation the camera draws with; its transform's unless a shot blends in.</summary>
    public Quaternion viewRotation
    {
        get
        {
            View(out _, out Quaternion rotation, out _);
            return rotation;
        }
    }

    /// <summary>World to camera space of the drawn view: x right, y up, z forward (no scale).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            View(out Vector3 position, out Quaternion rotation, out _);
            return CameraMath.ViewMatrix(position, rotation);
        }
    }

    /// <summary>Camera space to clip space; clip depth runs from -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 projectionMatrix => Lens().Projection();

    /// <summary>A ray from the near plane through a screen point (pixels, bottom left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Rect pixels = pixelRect;
        var viewport = new Vector2(
            pixels.width > 0 ? (screen.X - pixels.x) / pixels.width : 0.5f,
            pixels.height > 0 ? (screen.Y - pixels.y) / pixels.height : 0.5f);
        return ViewportPointToRay(viewport);
    }

    /// <summary>A ray through a viewport point (0..1 from the bottom left of <see cref="pixelRect"/>).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        View(out Vector3 position, out Quaternion rotation, out _);
        CameraMath.ViewportRay(Lens(), position, rotation, viewport, out Vector3 origin, out Vector3 direction);
        return new Ray(origin, direction);
    }

    /// <summary>Screen pixels of a world point; z is its distance in front of the camera along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 viewport = WorldToViewportPoint(world);
        Rect pixels = pixelRect;
        return new Vector3(pixels.x + (viewport.X * pixels.width), pixels.y + (viewport.Y * pixels.height), viewport.Z);
    }

    /// <summary>Viewport position (0..1 over <see cref="pixelRect"/>) of a world point; z is its distance along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) =>
        CameraMath.WorldToViewport(Lens(), worldToCameraMatrix, world);

    /// <summary>The world point at a screen position and a distance along forward (the inverse of <see cref="WorldToScreenPoint"/>).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Ray ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        View(out Vector3 position, out Quaternion rotation, out _);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float along = Vector3.Dot(ray.direction, forward);
        float fromNear = screen.Z - Vector3.Dot(ray.origin - position, forward);
        return ray.origin + (ray.direction * (fromNear / along));
    }

    internal CameraLens Lens()
    {
        float fov = fieldOfView;
        if (blend is { isBlending: true })
        {
            View(out _, out _, out fov);
        }
        return new(orthographic, fov, orthographicSize, nearClipPlane, farClipPlane, aspect);
    }

    internal void AttachBlend(CameraBlend cameraBlend) => blend = cameraBlend;

    internal void DetachBlend(CameraBlend cameraBlend)
    {
        if (ReferenceEquals(blend, cameraBlend))
        {
            blend = null;
        }
    }

    private void View(out Vector3 position, out Quaternion rotation, out float fov)
    {
        position = transform.position;
        rotation = transform.rotation;
        fov = fieldOfView;
        blend?.Blend(ref position, ref rotation, ref fov);
    }

    protected override void OnEnable() => host.rendering.Register(this);

    protected override void OnDisable() => host.rendering.Unregister(this);
}

/// <summary>The projection settings of a camera, with the aspect of its target.</summary>
public readonly record struct CameraLens(bool orthographic, float fieldOfView, float orthographicSize, float near, float far, float aspect)
{
    public float tanHalfFov => MathF.Tan(fieldOfView * MathF.PI / 360f);

    /// <summary>Left-handed projection to clip space (depth -1 at near, 1 at far), row-vector convention.</summary>
    public Matrix4x4 Projection()
    {
        float range = far - near;
        if (orthographic)
        {
            float halfHeight = orthographicSize;
            return new Matrix4x4(
                1f / (halfHeight * aspect), 0, 0, 0,
                0, 1f / halfHeight, 0, 0,
                0, 0, 2f / range, 0,
                0, 0, -(far + near) / range, 1);
        }
        float f = 1f / tanHalfFov;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }
}

/// <summary>Camera math without a scene: view matrices, rays and projections.</summary>
public static class CameraMath
{
    /// <summary>World to camera space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out Matrix4x4 view);
        return view;
    }

    public static void ViewportRay(in CameraLens lens, Vector3 position, Quaternion rotation, Vector2 viewport, out Vector3 origin, out Vector3 direction)
    {
        float nx = (viewport.X * 2f) - 1f;
        float ny = (viewport.Y * 2f) - 1f;
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (lens.orthographic)
        {
            float halfHeight = lens.orthographicSize;
            origin = position + (right * (nx * halfHeight * lens.aspect)) + (up * (ny * halfHeight)) + (forward * lens.near);
            direction = forward;
            return;
        }
        float tan = lens.tanHalfFov;
        // a point on the plane one unit ahead, scaled back to the near plane
        Vector3 ahead = forward + (right * (nx * tan * lens.aspect)) + (up * (ny * tan));
        origin = position + (ahead * lens.near);
        direction = Vector3.Normalize(ahead);
    }

    public static Vector3 WorldToViewport(in CameraLens lens, in Matrix4x4 view, Vector3 world)
    {
        Vector3 c = Vector3.Transform(world, view);
        float halfHeight = lens.orthographic ? lens.orthographicSize : MathF.Abs(c.Z) * lens.tanHalfFov;
        float halfWidth = halfHeight * lens.aspect;
        if (!lens.orthographic && c.Z < 0)
        {
            // behind the camera: mirror as a projection would, so the point lands off the far side
            halfWidth = -halfWidth;
            halfHeight = -halfHeight;
        }
        float nx = halfWidth != 0 ? c.X / halfWidth : 0;
        float ny = halfHeight != 0 ? c.Y / halfHeight : 0;
        return new Vector3((nx + 1f) / 2f, (ny + 1f) / 2f, c.Z);
    }
}
