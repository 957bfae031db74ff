/*
 * Checks the camera rig by calling its own methods, stepping the game a counted number of frames
 * and reading back the look-at anchor, the zoom and the camera poses. The constructor takes the
 * camera service of a fresh game, has it build one rig and makes that rig current, so each test
 * starts from the same pose. A transition with a duration is carried out by the frames stepped
 * after the call, so the frame counts are part of what is asserted. The anchor also drifts towards
 * its bounds by itself, so a test of a pan alone needs bounds wide enough to hold its target.
 */
using System;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Camera.Implementation;
using Lodestar.Camera.Interface;
using Xunit;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Tests.Presentation.Camera;

/// <summary>
/// The rig's timed pans, zooms and turns, its zoom limits and bounds, stepped in frames of 0.02 s: the
/// default transition of 0.7 s is 35 frames. The rig is made by the shipped camera service from a template
/// camera 10 up and 10 back from the origin, looking down 45° at it.
/// </summary>
public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// 10 × √2, the distance from the template camera at (0, 10, -10) to the origin. At zoom z the
    /// camera stands Distance - z from the anchor.
    /// </summary>
    private const float Distance = 14.142136f;
    private static readonly Vector3 TemplateForward = Vector3.Normalize(new Vector3(0, -1, 1));

    private readonly ShippedServices game = new();
    private readonly ICameraService cameras;
    private readonly CameraController rig;

    public CameraRigTests()
    {
        cameras = game.Locate<CameraServiceLocator>().Get();
        // The concrete type is kept because the tests read its depthCamera as well as the
        // interface's methods.
        rig = (CameraController)cameras.InstantiateAndRegisterCameraController(Template(new Vector3(0, 10, -10), 45f), false);
        cameras.SetCurrentCameraController(rig);
        game.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The speed follows from the length, so 10 units and 1 unit both need 35 frames: after 17 the
    /// anchor stands at 10 × 17 / 35 = 4.857 or 1 × 17 / 35 = 0.486. The finished rows step 36, one
    /// frame past the nominal end. A pan of length 0 is over after a single frame.
    /// </summary>
    [Theory]
    [InlineData(10f, 17, 10f * 17 / 35, true)]
    [InlineData(10f, 36, 10f, false)]
    [InlineData(1f, 17, 1f * 17 / 35, true)]
    [InlineData(1f, 36, 1f, false)]
    [InlineData(0f, 1, 0f, false)]
    public void A_pan_takes_the_transition_duration_whatever_its_length(float length, int frames, float travelled, bool stillChanging)
    {
        // Bounds from -50 to 50 on both axes hold each target used here; without them the pull to
        // the origin would move the anchor once the pan is over.
        rig.SetBounds(new Rect(-50, -50, 100, 100));
        rig.PanToLookAt(new Vector3(length, 0, 0));
        game.Step(frames);

        Assert.Equal(travelled, rig.GetLookAtPosition().X, 3);
        Assert.Equal(stillChanging, rig.IsChanging());
        // the cameras hang below the anchor and keep their pose relative to it
        Assert.Equal(rig.GetLookAtPosition() - (Distance * TemplateForward), rig.GetCamera().transform.position, new VectorComparer(0.001f));
    }

    /// <summary>
    /// Worked in frames, the pan runs at 7 / 0.7 = 10 a second, 0.2 a frame, and the zoom at 3.5 /
    /// 0.7 = 5 a second, 0.1 a frame, so the hold begins with the anchor near 2 and the zoom near
    /// 1. Held frames do not count: 10 + 24 = 34 leaves both running, and two more pass the 35 they
    /// need.
    /// </summary>
    [Fact]
    public void Transitions_pause_while_a_ground_pan_is_held_and_resume_at_the_speeds_they_started_with()
    {
        rig.SetBounds(new Rect(-50, -50, 100, 100));
        Vector3 turned = Vector3.Normalize(new Vector3(1, -1, 0));
        rig.PanToLookAt(new Vector3(7, 0, 0));
        rig.TransitionZoom(3.5f);
        rig.TransitionForward(turned);
        game.Step(10);
        Vector3 anchor = rig.GetLookAtPosition();
        float zoom = rig.GetZoom();
        Vector3 forward = rig.GetCamera().transform.forward;

        rig.SetAutoMovementEnabled(false);
        // a duration set now is for later transitions: the running ones keep their speeds
        rig.SetTransitionDuration(5f);
        // 40 frames are more than a whole transition, so anything still running would show. The
        // comparisons after it are exact, because held values must not drift at all.
        game.Step(40);
        Assert.Equal(anchor, rig.GetLookAtPosition());
        Assert.Equal(zoom, rig.GetZoom());
        Assert.Equal(forward, rig.GetCamera().transform.forward);

        rig.SetAutoMovementEnabled(true);
        game.Step(24);
        Assert.True(rig.IsChanging());
        // the pan and the zoom end on time; the turn, moved along the chord and put back on the unit sphere, a little later
        game.Step(2);
        Assert.Equal(3.5f, rig.GetZoom());
        // This makes 46 running frames in total, enough for the slower turn as well.
        game.Step(10);
        Assert.False(rig.IsChanging());
        Assert.Equal(new Vector3(7, 0, 0), rig.GetLookAtPosition(), new VectorComparer(1e-4f));
        Assert.Equal(3.5f, rig.GetZoom());
        Assert.Equal(turned, rig.GetCamera().transform.forward, new VectorComparer(1e-4f));
        Assert.Equal(Distance - 3.5f, Vector3.Distance(rig.GetLookAtPosition(), rig.GetCamera().transform.position), 3);
    }

    /// <summary>
    /// The rect's second axis is world Z, and the height of 2 is left alone. From (5.5, -6) the
    /// corner (5, -5) is √(0.5² + 1²) = 1.118 away, less than the 1.2 of one frame, so the anchor
    /// lands on it and does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]             // inside: stays
    [InlineData(20f, 0f, 18.8f, 0f)]         // pulled back at 60 a second, 1.2 a frame
    [InlineData(5f, 5f, 5f, 5f)]             // on the maximum edges: outside, but its nearest point is itself
    [InlineData(5.5f, -6f, 5f, -5f)]         // the corner is nearer than a frame's pull
    [InlineData(-5f, -5f, -5f, -5f)]         // the minimum corner is inside
    public void An_anchor_outside_the_bounds_is_pulled_back_at_sixty_units_a_second(float x, float z, float expectedX, float expectedZ)
    {
        rig.SetBounds(new Rect(-5, -5, 10, 10));
        rig.SetLookAtPosition(new Vector3(x, 2, z));
        game.Step();
        Assert.Equal(new Vector3(expectedX, 2, expectedZ), rig.GetLookAtPosition(), new VectorComparer(1e-4f));
    }

    [Fact]
    public void A_pending_pan_may_leave_the_bounds_and_the_pull_back_starts_when_it_ends()
    {
        rig.SetBounds(new Rect(-5, -5, 10, 10));
        rig.PanToLookAt(new Vector3(20, 0, 0));
        // One frame before the end the anchor is near 19.43, far past the edge at 5, and has not
        // been slowed: the pull-back waits for the pan.
        game.Step(34);
        Assert.Equal(20f * 34 / 35, rig.GetLookAtPosition().X, 3);
        game.Step(2);
        Assert.False(rig.IsChanging());
        float ended = rig.GetLookAtPosition().X;
        Assert.True(ended is > 18.7f and <= 20f, "the pan ends at 20, then the pull-back moves at most 1.2 a frame");
        // From 20 to 5 is 15 units, 13 frames at 1.2 each. 20 frames leave room for that and show
        // that the anchor stops at the edge.
        game.Step(20);
        Assert.Equal(5f, rig.GetLookAtPosition().X, 4);
    }

    /// <summary>
    /// (3, 0, 4) is 5 away from the origin, so one frame leaves 3.8. The fifth frame has only 0.2
    /// left to go and lands exactly on zero, which is why the last comparison needs no tolerance.
    /// </summary>
    [Fact]
    public void A_rig_without_bounds_pulls_its_anchor_to_the_origin()
    {
        rig.SetLookAtPosition(new Vector3(3, 0, 4));
        game.Step();
        Assert.Equal(5f - 1.2f, rig.GetLookAtPosition().Length(), 4);
        game.Step(4);
        Assert.Equal(Vector3.Zero, rig.GetLookAtPosition());
    }

    /// <summary>
    /// Positive zoom moves in, so limits of 1.5 in and 3 out allow -3 to 1.5. Setting the limits
    /// clamps a zoom that is already there (2 becomes 1.5), and so does a later ZoomIn, even by 0
    /// (4 becomes 1.5), but a transition may end outside them at 4. A reset gives zoom 0 and leaves
    /// the limits as they were.
    /// </summary>
    public static TheoryData<string, float> ZoomCases => new()
    {
        { "zoom 2, then limits 1.5 in and 3 out", 1.5f },
        { "limits, zoom out 5", -3f },
        { "limits, zoom in 1 twice", 1.5f },
        { "limits, transition to 4", 4f },
        { "limits, transition to 4, zoom in 0", 1.5f },
        { "limits, zoom 1, reset", 0f },
        { "limits, zoom -2, transition to -2", -2f },
    };

    [Theory]
    [MemberData(nameof(ZoomCases))]
    public void Zoom_changes_stay_within_the_limits_except_transitions_and_move_the_camera_along_its_forward(string steps, float expectedZoom)
    {
        // This case zooms before the limits are set, so it has no arm in the switch and goes
        // straight on to the assertions.
        if (steps.StartsWith("zoom 2", StringComparison.Ordinal))
        {
            rig.SetZoom(2);
        }
        rig.SetZoomLimits(1.5f, 3f);
        switch (steps)
        {
            case "limits, zoom out 5": rig.ZoomOut(5); break;
            case "limits, zoom in 1 twice": rig.ZoomIn(1); rig.ZoomIn(1); break;
            case "limits, transition to 4": rig.TransitionZoom(4); game.Step(36); break;
            case "limits, transition to 4, zoom in 0": rig.TransitionZoom(4); game.Step(36); rig.ZoomIn(0); break;
            case "limits, zoom 1, reset": rig.SetZoom(1); rig.ResetToDefaults(); break;
            // a transition to where the zoom already is ends in the next frame
            case "limits, zoom -2, transition to -2": rig.SetZoom(-2); rig.TransitionZoom(-2); game.Step(); break;
        }

        Assert.Equal(expectedZoom, rig.GetZoom(), 4);
        Assert.False(rig.IsChanging());
        Assert.Equal(1.5f, rig.GetMaxZoomIn());
        Assert.Equal(3f, rig.GetMaxZoomOut());
        // The forward must be untouched, so the whole change shows in the distance: zoom 4 leaves
        // 14.142 - 4 = 10.142, and zoom -3 gives 17.142.
        Transform camera = rig.GetCamera().transform;
        Assert.Equal(TemplateForward, camera.forward, new VectorComparer(1e-5f));
        Assert.Equal(Distance - expectedZoom, Vector3.Distance(rig.GetLookAtPosition(), camera.position), 3);
    }

    /// <summary>
    /// The size is 5 minus the clamped zoom. 1.5 gives 3.5; -9 is clamped to -3 and gives 8; 9 is
    /// within the limit of 20, but 5 - 9 = -4 is raised to 0.01.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 1.5f, 3.5f)]     // zoom in by 1.5 within the limits: the size shrinks by 1.5
    [InlineData(2f, 3f, -9f, 8f)]        // zoom out stops at 3
    [InlineData(20f, 3f, 9f, 0.01f)]     // never below 0.01, though the floor of the Part's rule is -3
    public void An_orthographic_rig_zooms_by_its_size(float maxIn, float maxOut, float change, float expectedSize)
    {
        RenderCamera template = Template(new Vector3(0, 10, -10), 45f);
        template.orthographic = true;
        template.orthographicSize = 5f;
        // A second rig is made, since the shared one came from a template that was not set to
        // orthographic. No frame is stepped, so ZoomIn must have set the size of both cameras by
        // the time it returns.
        CameraController flat = (CameraController)cameras.InstantiateAndRegisterCameraController(template, false);
        flat.SetZoomLimits(maxIn, maxOut);
        flat.ZoomIn(change);
        Assert.Equal(expectedSize, flat.GetCamera().orthographicSize, 4);
        Assert.Equal(expectedSize, flat.depthCamera!.orthographicSize, 4);
    }

    /// <summary>
    /// The starting forward and the turned one have a dot product of 0.5, so they stand 60° apart,
    /// with a chord of 1 and an arc of 1.047. (3, -3, 0) points the same way and must end on the
    /// same unit vector. Zero has no direction and starts no transition.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> TurnCases => new()
    {
        { "a quarter turn", Vector3.Normalize(new Vector3(1, -1, 0)), Vector3.Normalize(new Vector3(1, -1, 0)), false },
        { "a target that is not a unit vector", new Vector3(3, -3, 0), Vector3.Normalize(new Vector3(1, -1, 0)), false },
        { "a zero target, ignored", Vector3.Zero, TemplateForward, false },
    };

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void A_turn_circles_the_anchor_at_its_distance_and_always_ends(string turn, Vector3 target, Vector3 expectedForward, bool stillChanging)
    {
        rig.TransitionForward(target);
        Assert.Equal(target != Vector3.Zero, rig.IsChanging());
        // 30 frames are short of the 35 in the duration, so a turn must still be running. The 46
        // reached below leave time for the extra frames that going round the sphere costs.
        game.Step(30);
        Assert.Equal(target != Vector3.Zero, rig.IsChanging());
        game.Step(16);

        Transform camera = rig.GetCamera().transform;
        Assert.True(stillChanging == rig.IsChanging(), turn);
        Assert.Equal(expectedForward, camera.forward, new VectorComparer(1e-4f));
        // The anchor is the pivot: the camera has to move as well as rotate, or the anchor would
        // leave the middle of its view.
        Assert.Equal(rig.GetLookAtPosition() - (Distance * camera.forward), camera.position, new VectorComparer(1e-3f));
        Assert.Equal(camera.position, rig.depthCamera!.transform.position);
        Assert.Equal(TemplateForward, rig.GetDefaultForward(), new VectorComparer(1e-5f));
    }

    [Fact]
    public void A_turn_onto_the_opposite_forward_keeps_a_valid_forward_and_a_zero_duration_turns_at_once()
    {
        // a step of exactly the distance between opposite vectors' midpoint lands on zero: the last forward stays
        rig.SetTransitionDuration(0.04f);
        // 0.04 s is two frames and opposite unit vectors are 2 apart, so the first frame moves 1
        // and meets the zero vector. Normalizing that would give NaN, which the checks for finite
        // parts and unit length would catch.
        rig.TransitionForward(-TemplateForward);
        game.Step(3);
        Vector3 forward = rig.GetCamera().transform.forward;
        Assert.True(float.IsFinite(forward.X) && float.IsFinite(forward.Y) && float.IsFinite(forward.Z));
        Assert.Equal(1f, forward.Length(), 4);

        rig.SetTransitionDuration(0f);
        Vector3 side = Vector3.Normalize(new Vector3(-1, -1, 0));
        rig.TransitionForward(side);
        rig.PanToLookAt(new Vector3(1, 0, 1));
        rig.TransitionZoom(2);
        // With a duration of 0 each call applies its target before it returns. The asserts come
        // before any further frame, which matters for the anchor: this rig has no bounds, so a
        // frame would pull (1, 0, 1) towards the origin.
        Assert.False(rig.IsChanging());
        Assert.Equal(side, rig.GetCamera().transform.forward, new VectorComparer(1e-5f));
        Assert.Equal(new Vector3(1, 0, 1), rig.GetLookAtPosition());
        Assert.Equal(2f, rig.GetZoom());
    }

    /// <summary>
    /// The depth camera is active only while both its own switch and the rig are on. Switching it
    /// on adds Depth to the flags it already has; switching it off clears them all, DepthNormals
    /// included.
    /// </summary>
    [Fact]
    public void The_depth_camera_follows_its_switch_and_the_rig_activity()
    {
        RenderCamera depth = rig.depthCamera!;
        depth.depthTextureMode = DepthTextureMode.DepthNormals;
        rig.SetDepthCameraEnabled(true);
        Assert.Equal(DepthTextureMode.DepthNormals | DepthTextureMode.Depth, depth.depthTextureMode);
        Assert.True(depth.sceneObject.activeSelf);

        rig.SetCamerasActive(false);
        Assert.False(rig.GetCamera().sceneObject.activeSelf);
        Assert.False(depth.sceneObject.activeSelf);
        rig.SetCamerasActive(true);
        Assert.True(depth.sceneObject.activeSelf);

        rig.SetDepthCameraEnabled(false);
        Assert.Equal(DepthTextureMode.None, depth.depthTextureMode);
        Assert.False(depth.sceneObject.activeSelf);
        // Switching the rig on again must not wake a depth camera whose own switch is off.
        rig.SetCamerasActive(true);
        Assert.False(depth.sceneObject.activeSelf);
        Assert.True(rig.GetCamera().sceneObject.activeSelf);
    }

    /// <summary>
    /// Angles are in degrees and a positive pitch looks down: 45 at yaw 0 gives the forward (0, -1,
    /// 1) / √2. Each call makes a new scene object, so a caller may change the lens before handing
    /// the camera on.
    /// </summary>
    internal static RenderCamera Template(Vector3 position, float pitch, float yaw = 0f)
    {
        SceneObject template = new("Template Camera");
        RenderCamera camera = template.AddComponent<RenderCamera>();
        camera.fieldOfView = 35f;
        template.transform.SetPositionAndRotation(position, MathUtil.FromEuler(pitch, yaw, 0));
        return camera;
    }
}

/// <summary>Vectors equal within a distance.</summary>
internal sealed class VectorComparer(float tolerance) : System.Collections.Generic.IEqualityComparer<Vector3>
{
    /// <summary>
    /// A distance of exactly the tolerance counts as equal. A vector with a NaN part equals
    /// nothing, since comparing a NaN distance gives false.
    /// </summary>
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Equal vectors must share a hash, and nearness is not exact, so a hash of the parts could
    /// differ for two that count as equal. One constant cannot.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
