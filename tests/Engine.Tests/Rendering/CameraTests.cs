/*
 * Checks how a camera maps between screen pixels, world points and clip space, how its settings
 * copy, and how the host picks and orders cameras. The constructor steps a headless 1280 by 720
 * backend once, and the expected pixel numbers rest on that size. MakeCamera builds the cameras
 * from a fixed field of view and size, so a test changes just what it is about. Vectors are
 * compared through AssertClose, because the rotations and projections leave float error.
 */
using System;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// A fixed clock and seed keep runs repeatable. xUnit builds a new instance of the class for
    /// each test case, so cameras made in one case are not in the host of the next.
    /// </summary>
    private readonly GameHost host = new(new ManualClock(new DateTime(2026, 1, 1)), new SharedRandom(1));
    private readonly HeadlessBackend backend = new(screenWidth: 1280, screenHeight: 720);

    public CameraTests() => backend.Step(1, host);

    /// <summary>
    /// xUnit calls this after each test case, which ends the host made for that case.
    /// </summary>
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sets both the field of view (35 degrees) and the orthographic size (4) whichever projection
    /// is asked for, so one theory body can run both. The scene object is not handed a host, yet
    /// host.rendering finds its camera, so the host has to exist before this is called.
    /// </summary>
    private Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.fieldOfView = 35f;
        camera.orthographicSize = 4f;
        camera.transform.position = position;
        camera.transform.eulerAngles = euler;
        return camera;
    }

    [Fact]
    public void CopyFromTakesEverySettingButThePoseAndCopiesTheLayerList()
    {
        Camera template = MakeCamera(true, new Vector3(3, 8, -6), new Vector3(50, 45, 0));
        template.nearClipPlane = 0.5f;
        template.farClipPlane = 90f;
        template.depth = 3f;
        template.cullingLayers = ["Default", "Tappable"];
        template.clearFlags = CameraClearFlags.DepthOnly;
        template.backgroundColor = Color.FromHex("#22465E");
        template.rect = new Rect(0.1f, 0.2f, 0.5f, 0.6f);
        template.depthTextureMode = DepthTextureMode.Depth | DepthTextureMode.MotionVectors;
        // Starts out perspective, at the origin and, after the next line, at 60 degrees, so the
        // orthographic flag and the 35 degrees checked below can come from nothing but the copy.
        Camera copy = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        copy.fieldOfView = 60f;

        copy.CopyFrom(template);

        Assert.Equal(
            (true, 35f, 4f, 0.5f, 90f, 3f, CameraClearFlags.DepthOnly, template.backgroundColor, template.rect, template.depthTextureMode),
            (copy.orthographic, copy.fieldOfView, copy.orthographicSize, copy.nearClipPlane, copy.farClipPlane, copy.depth, copy.clearFlags, copy.backgroundColor, copy.rect, copy.depthTextureMode));
        Assert.Equal(template.cullingLayers, copy.cullingLayers);
        // Equal content in a different list object: editing the layers of one camera later must
        // not change the other.
        Assert.NotSame(template.cullingLayers, copy.cullingLayers);
        // The template stands at (3, 8, -6), so a copied pose would show here.
        Assert.Equal(Vector3.Zero, copy.transform.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RayThroughScreenCentreRunsAlongForwardFromTheNearPlane(bool orthographic)
    {
        Camera camera = MakeCamera(orthographic, new Vector3(3, 8, -6), new Vector3(50, 45, 0));

        // Half of 1280 by 720, the one pixel whose ray runs along forward in both projections.
        Ray ray = camera.ScreenPointToRay(new Vector2(640, 360));

        AssertClose(camera.transform.forward, ray.direction);
        AssertClose(camera.transform.position + (camera.transform.forward * camera.nearClipPlane), ray.origin);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1280f, 720f)]
    [InlineData(false, 100f, 650f)]
    [InlineData(true, 0f, 720f)]
    [InlineData(true, 1280f, 0f)]
    [InlineData(true, 913f, 77f)]
    public void ScreenPointAndDistanceRoundTripThroughTheWorld(bool orthographic, float x, float y)
    {
        // The pose turns about all three axes, so a swapped axis or a wrong rotation order cannot
        // cancel out as it might with a level camera.
        Camera camera = MakeCamera(orthographic, new Vector3(-2, 5, -9), new Vector3(30, -20, 10));

        Ray ray = camera.ScreenPointToRay(new Vector2(x, y));
        Vector3 world = ray.GetPoint(7.5f);
        // The Z of the result carries the depth. ScreenToWorldPoint needs it below, since X and Y
        // alone fix a ray and not a point.
        Vector3 screen = camera.WorldToScreenPoint(world);

        Assert.Equal(x, screen.X, 2);
        Assert.Equal(y, screen.Y, 2);
        AssertClose(world, camera.ScreenToWorldPoint(screen));
    }

    [Fact]
    public void ScreenIsYUpWithTheOriginAtTheBottomLeft()
    {
        Camera camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);

        Vector3 above = camera.WorldToScreenPoint(new Vector3(0, 1, 10));
        Vector3 right = camera.WorldToScreenPoint(new Vector3(1, 0, 10));
        Ray bottomLeft = camera.ScreenPointToRay(Vector2.Zero);

        Assert.True(above.Y > 360);
        Assert.True(right.X > 640);
        // Z is the distance along forward in world units, not a clip depth: a point 10 ahead gives
        // 10, although it also lies 1 above the axis.
        Assert.Equal(10f, above.Z, 4);
        Assert.True(bottomLeft.direction.X < 0 && bottomLeft.direction.Y < 0 && bottomLeft.direction.Z > 0);
    }

    [Fact]
    public void CornerRaysMatchTheFieldOfViewAndAspect()
    {
        Camera camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // The field of view is the full vertical angle, so the half angle is 35 * pi / 360
        // radians, or 17.5 degrees, with a tangent of about 0.315.
        float tan = MathF.Tan(35f * MathF.PI / 360f);

        Ray topRight = camera.ScreenPointToRay(new Vector2(1280, 720));

        // Dividing by Z turns the direction into a slope, so its length does not matter. The
        // horizontal slope is the vertical one times 1280 / 720, about 0.561.
        Assert.Equal(tan, topRight.direction.Y / topRight.direction.Z, 4);
        Assert.Equal(tan * 1280f / 720f, topRight.direction.X / topRight.direction.Z, 4);
    }

    [Fact]
    public void OrthographicCornersSpanTheSizeAndAllRaysAreParallel()
    {
        Camera camera = MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);

        Ray corner = camera.ScreenPointToRay(new Vector2(1280, 0));

        AssertClose(Vector3.UnitZ, corner.direction);
        // The size is half the view height: the bottom right corner lies 4 below the axis and 4 *
        // 1280 / 720, about 7.11, to the right.
        AssertClose(new Vector3(4f * 1280f / 720f, -4f, -10f + camera.nearClipPlane), corner.origin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProjectionPutsNearAndFarAtClipDepthMinusOneAndOne(bool orthographic)
    {
        Camera camera = MakeCamera(orthographic, Vector3.Zero, Vector3.Zero);
        Matrix4x4 projection = camera.projectionMatrix;

        // View space looks along positive Z here, so the near plane is at +nearClipPlane.
        // Vector4.Transform treats the vector as a row, multiplied from the left.
        Vector4 near = Vector4.Transform(new Vector4(0, 0, camera.nearClipPlane, 1), projection);
        Vector4 far = Vector4.Transform(new Vector4(0, 0, camera.farClipPlane, 1), projection);
        // A point on the upper edge of the view at depth 10: height 4 at any depth when
        // orthographic, 10 * 0.315 = 3.15 in perspective. It must land on clip Y 1 after the
        // division by W.
        Vector4 edge = Vector4.Transform(new Vector4(0, orthographic ? 4f : 10f * MathF.Tan(35f * MathF.PI / 360f), 10, 1), projection);

        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
        Assert.Equal(1f, edge.Y / edge.W, 3);
    }

    [Fact]
    public void TargetTextureSetsTheAspectAndViewportRectLimitsTheScreen()
    {
        Camera camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        camera.rect = new Rect(0.5f, 0, 0.5f, 0.5f);
        // The rect is in fractions of the screen: 0.5 * 1280 = 640 and 0.5 * 720 = 360. The middle
        // of that viewport is pixel (960, 180), which the next line expects to look straight
        // ahead.
        Assert.Equal(new Rect(640, 0, 640, 360), camera.pixelRect);
        AssertClose(Vector3.UnitZ, camera.ScreenPointToRay(new Vector2(960, 180)).direction);

        camera.targetTexture = new RenderTexture(256, 512);
        camera.rect = new Rect(0, 0, 1, 1);
        // 256 / 512, taken from the texture and no longer from the screen.
        Assert.Equal(0.5f, camera.aspect);
    }

    [Fact]
    public void MainCameraPrefersTheChosenThenTaggedThenDeepestScreenCamera()
    {
        Camera low = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Camera high = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        high.depth = 5;
        Camera textured = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        textured.depth = 9;
        textured.targetTexture = new RenderTexture(64, 64);
        // The textured camera has the greatest depth, 9, but draws to a texture, so the deepest
        // screen camera wins with 5.
        Assert.Same(high, host.rendering.mainCamera);

        low.sceneObject.tag = Camera.MainCameraTag;
        Assert.Same(low, host.rendering.mainCamera);

        host.rendering.mainCamera = high;
        Assert.Same(high, host.rendering.mainCamera);
        // Disabling the chosen camera makes the choice fall back to the tagged one, without the
        // property being cleared.
        high.enabled = false;
        Assert.Same(low, host.rendering.mainCamera);

        // The texture camera comes first in spite of its depth of 9, ahead of the screen camera,
        // and the disabled one is left out.
        Assert.Equal(new[] { textured, low }, host.rendering.CamerasInDrawOrder());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
