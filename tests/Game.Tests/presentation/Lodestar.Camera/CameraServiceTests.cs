/*
 * Checks how the camera service builds rigs from a template camera, keeps its set of registered
 * rigs and chooses whose cameras are on. Rigs are made or registered first, then one is made
 * current, and the result is read from the active flags of the camera objects and from the errors
 * the game collected. MeddlingRig joins the real rigs to call back into the service while it is
 * still switching. No test steps a frame itself, so the results must be there when the service
 * call returns.
 */
using System;
using System.Numerics;
using Engine.Rendering;
using Lodestar.Camera.Implementation;
using Lodestar.Camera.Interface;
using Xunit;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Tests.Presentation.Camera;

/// <summary>Rigs made from the shipped rig blueprint, and which rig's cameras are active.</summary>
public sealed class CameraServiceTests : IDisposable
{
    private readonly ShippedServices game = new();
    /// <summary>
    /// Held as the concrete class because the tests read registeredCameraControllers.
    /// </summary>
    private readonly CameraService cameras;

    public CameraServiceTests() => cameras = (CameraService)game.Locate<CameraServiceLocator>().Get();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The anchor is where the view ray meets height 0. At 45° a camera 10 up reaches the ground 10
    /// further along Z, from (4, 10, -6) to (4, 0, 4); at 90° it is the point right below, whatever
    /// the yaw. At -30° the ray rises and does not meet the ground.
    /// </summary>
    [Theory]
    [InlineData(4f, 10f, -6f, 45f, 0f, 4f, 0f, 4f)]      // looking down at (4, 0, 4)
    [InlineData(0f, 8f, 0f, 90f, 30f, 0f, 0f, 0f)]       // straight down
    [InlineData(2f, 5f, 1f, -30f, 0f, 0f, 0f, 0f)]       // looking up: the anchor stays where the blueprint put it
    public void A_new_rig_takes_the_template_pose_and_sets_its_anchor_on_the_ground_it_looks_at(float x, float y, float z, float pitch, float yaw, float ax, float ay, float az)
    {
        RenderCamera template = CameraRigTests.Template(new Vector3(x, y, z), pitch, yaw);
        // The lens is changed after Template has made the camera; finding these values on the rig
        // shows that it takes the lens as well as the pose.
        template.fieldOfView = 42f;
        template.farClipPlane = 321f;

        CameraController rig = (CameraController)cameras.InstantiateAndRegisterCameraController(template, false);

        Assert.Equal(new Vector3(ax, ay, az), rig.GetLookAtPosition(), new VectorComparer(1e-4f));
        Assert.Equal(template.transform.position, rig.GetCamera().transform.position, new VectorComparer(1e-4f));
        Assert.Equal(template.transform.forward, rig.GetCamera().transform.forward, new VectorComparer(1e-5f));
        Assert.Equal(rig.GetCamera().transform.position, rig.depthCamera!.transform.position, new VectorComparer(1e-5f));
        Assert.Equal(42f, rig.GetCamera().fieldOfView);
        Assert.Equal(321f, rig.GetCamera().farClipPlane);
        Assert.Equal(42f, rig.depthCamera.fieldOfView);
        // The template's own distance counts as zoom 0, however far it is from the anchor.
        Assert.Equal(0f, rig.GetZoom());
        Assert.False(rig.IsControllable());
        Assert.Contains(rig, cameras.registeredCameraControllers);
        Assert.Equal("CameraService", rig.sceneObject.parent!.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Camera_blending_is_added_to_the_controlled_camera_only_when_asked(bool blending)
    {
        CameraController rig = (CameraController)cameras.InstantiateAndRegisterCameraController(CameraRigTests.Template(new Vector3(0, 10, -10), 45f), blending);
        CameraBlend? blend = rig.GetCamera().sceneObject.GetComponent<CameraBlend>();
        Assert.Equal(blending, blend is not null);
        // A blend that was added must start idle. Where there is none, the null falls back to
        // false and the presence check before this has done the work.
        Assert.False(blend?.isBlending ?? false);
    }

    [Fact]
    public void Only_the_current_rig_has_active_cameras_and_an_unregistered_rig_is_made_current_without_them()
    {
        ICameraController first = cameras.InstantiateAndRegisterCameraController(CameraRigTests.Template(new Vector3(0, 10, -10), 45f), false);
        ICameraController second = cameras.InstantiateAndRegisterCameraController(CameraRigTests.Template(new Vector3(0, 10, -10), 45f), false);
        // Registering a rig does not make it current.
        Assert.Null(cameras.GetCurrentCameraController());

        cameras.SetCurrentCameraController(second);
        Assert.Same(second, cameras.GetCurrentCameraController());
        Assert.False(first.GetCamera().sceneObject.activeSelf);
        Assert.True(second.GetCamera().sceneObject.activeSelf);

        // Making a rig current switches cameras only for registered rigs. The second goes dark
        // because it is still in the set and no longer current; the first becomes current but
        // stays dark because it has left the set.
        cameras.UnregisterCameraController(first);
        cameras.SetCurrentCameraController(first);
        Assert.Same(first, cameras.GetCurrentCameraController());
        Assert.False(first.GetCamera().sceneObject.activeSelf);
        Assert.False(second.GetCamera().sceneObject.activeSelf);

        cameras.SetCurrentCameraController(null);
        Assert.Null(cameras.GetCurrentCameraController());
        // Neither the unregistered rig nor the null is reported as an error.
        Assert.Empty(game.errors);
    }

    [Fact]
    public void A_rig_whose_activation_makes_another_current_is_reported_and_the_set_of_rigs_stays()
    {
        ICameraController other = cameras.InstantiateAndRegisterCameraController(CameraRigTests.Template(new Vector3(0, 10, -10), 45f), false);
        var meddler = new MeddlingRig(cameras, other);
        cameras.RegisterCameraController(meddler);
        // The second registration must leave no second entry: with the other rig the count at the
        // end is 2, not 3.
        cameras.RegisterCameraController(meddler);

        // The service switches on the meddler's cameras, and that calls SetCurrentCameraController
        // for the other rig before this call has finished. The nested choice wins, and the outer
        // call reports once that its own did not hold.
        cameras.SetCurrentCameraController(meddler);

        Assert.Same(other, cameras.GetCurrentCameraController());
        Assert.Equal([CameraService.SetCurrentFailedMessage], game.errorMessages);
        Assert.Contains("From object: CameraService", game.errors[0], StringComparison.Ordinal);
        Assert.Equal(2, cameras.registeredCameraControllers.Count);
    }

    /// <summary>A rig that, when its cameras are switched on, makes another rig current.</summary>
    private sealed class MeddlingRig(ICameraService service, ICameraController other) : ICameraController
    {
        private readonly RenderCamera camera = CameraRigTests.Template(Vector3.Zero, 0);

        public void SetCamerasActive(bool areCamerasActive)
        {
            // Only true sets off the nested call. Being switched off does nothing, so the nested
            // call cannot start a third one through here.
            if (areCamerasActive)
            {
                service.SetCurrentCameraController(other);
            }
        }

        public RenderCamera GetCamera() => camera;

        /// <summary>
        /// The remaining commands do nothing and the queries return constants or their own
        /// argument, so a test that needs real zoom or bounds must use a rig made by the service.
        /// </summary>
        public void SetDepthCameraEnabled(bool isDepthCameraEnabled) { }

        public void CopyCamerasFrom(RenderCamera templateCamera) { }

        public void SetLookAtPosition(Vector3 position) { }

        public void PanToLookAt(Vector3 position) { }

        public Vector3 GetLookAtPosition() => Vector3.Zero;

        public void SetZoom(float zoom) { }

        public float GetZoom() => 0;

        public void ZoomIn(float amount) { }

        public void ZoomOut(float amount) { }

        public void TransitionZoom(float targetZoom) { }

        public void SetZoomLimits(float maxZoomIn, float maxZoomOut) { }

        public float GetMaxZoomIn() => 0;

        public float GetMaxZoomOut() => 0;

        public bool IsChanging() => false;

        public void TransitionForward(Vector3 targetForward) { }

        public float GetZoomToFit(ReadOnlySpan<Vector3> points, Engine.Rendering.Rect viewportArea) => 0;

        public float GetZoomToSpan(Vector3 lower, Vector3 upper, float screenHeightFraction) => 0;

        public void RebaseZoom(float zoom) { }

        public void SetForward(Vector3 forward) { }

        public void SetBounds(Rect xzRect) { }

        public Rect GetBounds() => default;

        public Vector3 GetNearestPositionWithinBounds(Vector3 position) => position;

        public Vector3 GetDefaultForward() => Vector3.UnitZ;

        public void SetTransitionDuration(float durationInSeconds) { }

        public float GetTransitionDuration() => 0;

        public void ResetToDefaults() { }

        public void SetAutoMovementEnabled(bool isAutoMovementEnabled) { }

        public void SetControllable(bool isCameraControllable) { }

        public bool IsControllable() => false;
    }
}
