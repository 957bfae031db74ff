/*
 * Moves a pair of cameras around a look-at anchor by panning, zooming and turning. Callers either
 * set a value at once or start a transition, which stores a target and a speed that OnUpdate works
 * off frame by frame until it clears the target. Zoom changes go through ChangeZoom and turns
 * through SetForward, and both carry the depth camera along. The zoom-to-fit queries try out zooms
 * on the real camera and put it back. The rig registers itself with the camera service while it is
 * enabled.
 */
using System;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Camera.Interface;
using RenderCamera = Engine.Rendering.Camera;

namespace Lodestar.Camera.Implementation;

/// <summary>
/// A camera rig: both cameras sit below the look-at anchor, so a pan moves only the anchor. The zoom
/// offset is kept twice, in <see cref="zoom"/> and in the camera's distance from the anchor, which turns
/// preserve. Each transition runs at a constant speed fixed when it starts.
/// </summary>
[ContentType("cameraController")]
public sealed class CameraController : Behaviour, ICameraController
{
    /// <summary>How fast an anchor outside the bounds is pulled back, in units per second.</summary>
    public const float PullBackSpeed = 60f;

    /// <summary>An orthographic camera's size never goes below this, whatever the zoom limits.</summary>
    public const float MinOrthographicSize = 0.01f;

    // the engine's vector equality: within 0.00001 in length
    private const float SamePointDistanceSquared = 1e-10f;

    public CameraServiceLocator? cameraServiceLocator;

    public Transform? lookAtAnchor;

    public RenderCamera? controlledCamera;

    public RenderCamera? depthCamera;

    /// <summary>
    /// Offset from the starting distance, not the distance itself: positive is nearer the anchor,
    /// negative further out.
    /// </summary>
    private float zoom;
    /// <summary>
    /// Stored as the negated zoom-out limit, so it is normally zero or below; both limits are
    /// infinite until SetZoomLimits is called.
    /// </summary>
    private float minZoom = float.NegativeInfinity;
    private float maxZoom = float.PositiveInfinity;
    /// <summary>
    /// A target holds a value only while its transition runs; IsChanging relies on that, so
    /// whatever ends a transition must clear its target.
    /// </summary>
    private float? targetZoom;
    private float zoomSpeed;
    private Vector3? targetForward;
    private float forwardTransitionSpeed;
    private Vector3? targetLookAtPosition;
    private float panSpeed;
    private float transitionDurationInSeconds = 0.7f;
    private Vector3? defaultForward;
    /// <summary>
    /// The rect lies on the ground: its y axis stands for world z, and height is not limited.
    /// </summary>
    private Rect bounds;
    private bool isAutoMovementEnabled;
    private bool isControllable;
    private bool isDepthCameraEnabled;
    /// <summary>
    /// Remembered so that OnDisable unregisters from the very service that OnEnable registered
    /// with, without asking the locator again.
    /// </summary>
    private ICameraService? registeredWith;

    public RenderCamera GetCamera() => Camera();

    public void SetDepthCameraEnabled(bool isDepthCameraEnabled)
    {
        this.isDepthCameraEnabled = isDepthCameraEnabled;
        RenderCamera depth = DepthCamera();
        // Switching on adds the depth flag to the modes already set, while switching off clears
        // all of them.
        depth.depthTextureMode = isDepthCameraEnabled ? depth.depthTextureMode | DepthTextureMode.Depth : DepthTextureMode.None;
        depth.sceneObject.SetActive(isDepthCameraEnabled);
    }

    public void SetCamerasActive(bool areCamerasActive)
    {
        Camera().sceneObject.SetActive(areCamerasActive);
        // The stored flag decides whether the depth camera comes back with the rig: activating the
        // cameras leaves it off unless it was enabled before.
        DepthCamera().sceneObject.SetActive(areCamerasActive && isDepthCameraEnabled);
    }

    public void CopyCamerasFrom(RenderCamera templateCamera)
    {
        ArgumentNullException.ThrowIfNull(templateCamera);
        Camera().CopyFrom(templateCamera);
        RenderCamera depth = DepthCamera();
        // The depth camera takes over only the projection values, so that it covers the same view
        // as the main one.
        depth.orthographic = templateCamera.orthographic;
        depth.orthographicSize = templateCamera.orthographicSize;
        depth.fieldOfView = templateCamera.fieldOfView;
    }

    /// <summary>
    /// A running pan is not cancelled: the next update goes on from the new position towards the
    /// old target at the old speed.
    /// </summary>
    public void SetLookAtPosition(Vector3 position) => Anchor().position = position;

    public void PanToLookAt(Vector3 position)
    {
        if (transitionDurationInSeconds <= 0f)
        {
            SetLookAtPosition(position);
            targetLookAtPosition = null;
            panSpeed = 0f;
            return;
        }
        targetLookAtPosition = position;
        // A pan of 14 units over 0.7 seconds runs at 20 units per second. If the anchor is already
        // there the speed is 0, and the next active update ends the pan.
        panSpeed = Vector3.Distance(Anchor().position, position) / transitionDurationInSeconds;
    }

    public Vector3 GetLookAtPosition() => Anchor().position;

    /// <summary>
    /// The absolute value becomes a difference, so setting, zooming in and zooming out share the
    /// same clamping and camera movement.
    /// </summary>
    public void SetZoom(float zoom) => ChangeZoom(zoom - this.zoom, true);

    public float GetZoom() => zoom;

    public void ZoomIn(float amount) => ChangeZoom(amount, true);

    public void ZoomOut(float amount) => ChangeZoom(-amount, true);

    public void TransitionZoom(float targetZoom)
    {
        if (transitionDurationInSeconds <= 0f)
        {
            // Zoom transitions ignore the limits, both here and in OnUpdate; a later limited
            // change clamps the zoom back into range.
            ChangeZoom(targetZoom - zoom, false);
            this.targetZoom = null;
            zoomSpeed = 0f;
            return;
        }
        this.targetZoom = targetZoom;
        zoomSpeed = MathF.Abs(targetZoom - zoom) / transitionDurationInSeconds;
    }

    public void SetZoomLimits(float maxZoomIn, float maxZoomOut)
    {
        // Both arguments are distances from zoom 0: limits of 5 in and 20 out allow -20 to 5. The
        // negated zoom-out limit must not exceed the zoom-in limit, or the clamp throws.
        minZoom = -maxZoomOut;
        maxZoom = maxZoomIn;
        // A change of zero pulls the current zoom into the new range at once.
        ChangeZoom(0f, true);
    }

    public float GetMaxZoomIn() => maxZoom;

    public float GetMaxZoomOut() => -minZoom;

    public bool IsChanging() => targetLookAtPosition.HasValue || targetZoom.HasValue || targetForward.HasValue;

    public void TransitionForward(Vector3 targetForward)
    {
        // a turn target that is not a unit vector could never be reached, and the rig would count as changing for good
        float length = targetForward.Length();
        // Written as a negated comparison so that a NaN length is rejected along with zero.
        if (!(length > 0f) || !float.IsFinite(length))
        {
            return;
        }
        Vector3 unit = targetForward / length;
        if (transitionDurationInSeconds <= 0f)
        {
            SetForward(unit);
            this.targetForward = null;
            forwardTransitionSpeed = 0f;
            return;
        }
        this.targetForward = unit;
        // The speed is measured along the straight line between the two unit vectors, not as an
        // angle: a right angle is about 1.41 long, so over 0.7 seconds it gives about 2.02 per
        // second.
        forwardTransitionSpeed = Vector3.Distance(Camera().transform.forward, unit) / transitionDurationInSeconds;
    }

    public void SetForward(Vector3 forward)
    {
        // The camera swings around the anchor at its present distance, which leaves the zoom
        // valid. With a distance of 10 and forward (0, 0, 1) it ends 10 units on the negative z
        // side of the anchor. The forward must be a unit vector, or the distance would change.
        Transform cameraTransform = Camera().transform;
        Vector3 anchor = Anchor().position;
        float distance = Vector3.Distance(anchor, cameraTransform.position);
        cameraTransform.SetPositionAndRotation(anchor - (distance * forward), MathUtil.LookRotation(forward, Vector3.UnitY));
        MirrorPose();
    }

    public void SetBounds(Rect xzRect) => bounds = xzRect;

    public Rect GetBounds() => bounds;

    public Vector3 GetNearestPositionWithinBounds(Vector3 position)
    {
        if (BoundsContain(position))
        {
            return position;
        }
        // Each axis is clamped by itself and the height is kept: with x bounds of 0 to 10, a point
        // at x 12 moves to 10.
        float x = position.X < bounds.xMin ? bounds.xMin : position.X > bounds.xMax ? bounds.xMax : position.X;
        float z = position.Z < bounds.yMin ? bounds.yMin : position.Z > bounds.yMax ? bounds.yMax : position.Z;
        return new Vector3(x, position.Y, z);
    }

    /// <summary>
    /// Before OnStart has stored a default, the camera's present forward stands in for it.
    /// </summary>
    public Vector3 GetDefaultForward() => defaultForward ?? Camera().transform.forward;

    /// <summary>
    /// Affects only transitions started afterwards, since running ones keep their speed. Zero or
    /// less makes later transitions happen at once.
    /// </summary>
    public void SetTransitionDuration(float durationInSeconds) => transitionDurationInSeconds = durationInSeconds;

    public float GetTransitionDuration() => transitionDurationInSeconds;

    public void ResetToDefaults()
    {
        // The way back to zoom 0 is clamped, so limits that exclude 0 leave the zoom at the
        // nearest one.
        ChangeZoom(-zoom, true);
        SetForward(GetDefaultForward());
    }

    public float GetZoomToFit(ReadOnlySpan<Vector3> points, Rect viewportArea)
    {
        // A lambda cannot capture a span, so the points are copied. With no points everything
        // fits, and the nearest possible zoom is returned.
        Vector3[] copy = points.ToArray();
        // nearer is larger on screen: the nearest zoom at which everything still fits
        return SearchZoom(zoomTried =>
        {
            foreach (Vector3 point in copy)
            {
                Vector3 viewport = ViewportAt(zoomTried, point);
                // A depth of zero or less means the point is not in front of the camera, where its
                // x and y would say nothing useful.
                if (viewport.Z <= 0f || !viewportArea.Contains(new Vector2(viewport.X, viewport.Y)))
                {
                    return false;
                }
            }
            return true;
        });
    }

    public float GetZoomToSpan(Vector3 lower, Vector3 upper, float screenHeightFraction) =>
        SearchZoom(zoomTried =>
        {
            Vector3 a = ViewportAt(zoomTried, lower), b = ViewportAt(zoomTried, upper);
            // The points draw apart on screen as the camera comes nearer, so the search finds the
            // nearest zoom at which their vertical distance is still within the fraction.
            return a.Z > 0f && b.Z > 0f && MathF.Abs(b.Y - a.Y) <= screenHeightFraction;
        });

    public void RebaseZoom(float zoom)
    {
        // The camera first moves to the given zoom, then that place becomes the new zero: from
        // zoom 3, rebasing to 5 moves it 2 units nearer and the zoom reads 0. The limits keep
        // their numbers and now count from there.
        ChangeZoom(zoom - this.zoom, false);
        this.zoom = 0f;
        targetZoom = null;
        zoomSpeed = 0f;
    }

    /// <summary>The largest zoom (nearest the anchor) for which <paramref name="fits"/> holds, when it holds further out.</summary>
    private float SearchZoom(Func<float, bool> fits)
    {
        RenderCamera camera = Camera();
        // a perspective camera may come up to the anchor; an orthographic one down to its smallest size
        float near = camera.orthographic ? zoom + camera.orthographicSize - MinOrthographicSize : zoom + Vector3.Distance(camera.transform.position, Anchor().position) - camera.nearClipPlane;
        float far = zoom - 1f;
        // The far end moves out to 1, 2, 4, 8 and more units beyond the current zoom until
        // everything fits; the cap ends the loop when no distance helps.
        for (int widen = 0; widen < 40 && !fits(far); widen++)
        {
            far = zoom - ((zoom - far) * 2f);
        }
        if (fits(near))
        {
            return near;
        }
        // Halving keeps one rule: near does not fit and far does, provided the widening found a
        // fit.
        for (int step = 0; step < 48; step++)
        {
            float middle = (near + far) / 2f;
            if (fits(middle))
            {
                far = middle;
            }
            else
            {
                near = middle;
            }
        }
        // The far end is returned, not the middle, because it is the side that was seen to fit.
        return far;
    }

    /// <summary>Where the point would be seen at the zoom; the camera is put back as it was.</summary>
    private Vector3 ViewportAt(float zoomTried, Vector3 point)
    {
        RenderCamera camera = Camera();
        Vector3 position = camera.transform.position;
        float size = camera.orthographicSize;
        // The trial must shift the view the way ChangeZoom does, or the search would answer for a
        // different camera movement; the stored zoom and the depth camera are left alone.
        float delta = zoomTried - zoom;
        if (camera.orthographic)
        {
            camera.orthographicSize = MathF.Max(size - delta, MinOrthographicSize);
        }
        else
        {
            camera.transform.position = position + (delta * camera.transform.forward);
        }
        Vector3 viewport = camera.WorldToViewportPoint(point);
        camera.transform.position = position;
        camera.orthographicSize = size;
        return viewport;
    }

    public void SetAutoMovementEnabled(bool isAutoMovementEnabled) => this.isAutoMovementEnabled = isAutoMovementEnabled;

    public void SetControllable(bool isCameraControllable) => isControllable = isCameraControllable;

    public bool IsControllable() => isControllable;

    /// <summary>Moves the zoom by <paramref name="delta"/> (clamped to the limits when asked) and the camera with it.</summary>
    public void ChangeZoom(float delta, bool respectLimits)
    {
        float next = zoom + delta;
        if (respectLimits)
        {
            next = Math.Clamp(next, minZoom, maxZoom);
        }
        // The camera follows the clamped step, not the requested one: at zoom 4 with a limit of 5,
        // a delta of 3 moves it by 1.
        float applied = next - zoom;
        zoom = next;
        RenderCamera camera = Camera();
        if (camera.orthographic)
        {
            // An orthographic view does not change in scale with distance, so zooming in shrinks
            // the size instead: size 10 with a step of 1 becomes 9.
            float size = MathF.Max(MathF.Max(camera.orthographicSize - applied, minZoom), MinOrthographicSize);
            camera.orthographicSize = size;
            DepthCamera().orthographicSize = size;
            return;
        }
        camera.transform.position += applied * camera.transform.forward;
        // Zooming does not turn the camera, so copying the position is enough.
        DepthCamera().transform.position = camera.transform.position;
    }

    protected override void OnEnable()
    {
        registeredWith = cameraServiceLocator?.Get();
        registeredWith?.RegisterCameraController(this);
    }

    protected override void OnDisable()
    {
        // the service it registered with, which may already be gone when the whole scene is unloaded
        if (registeredWith is Behaviour service && !service.IsDestroyed())
        {
            registeredWith.UnregisterCameraController(this);
        }
        registeredWith = null;
    }

    protected override void OnStart()
    {
        defaultForward = Camera().transform.forward;
        // Turns automatic movement on whatever was set before the start; to hold the rig still,
        // switch it off afterwards.
        isAutoMovementEnabled = true;
    }

    protected override void OnUpdate()
    {
        // Transitions pause here and are not dropped: their targets stay, and IsChanging stays
        // true until updates resume.
        if (!Camera().sceneObject.activeInHierarchy || !isAutoMovementEnabled)
        {
            return;
        }
        float dt = host.time.deltaTime;
        Transform anchor = Anchor();
        // A running pan suspends the pull-back, so it may cross or end outside the bounds; the
        // anchor is drawn back once the pan is over.
        if (targetLookAtPosition is Vector3 panTarget)
        {
            anchor.position = MoveTowards(anchor.position, panTarget, panSpeed * dt);
            if (Vector3.DistanceSquared(anchor.position, panTarget) < SamePointDistanceSquared)
            {
                targetLookAtPosition = null;
                panSpeed = 0f;
            }
        }
        else if (!BoundsContain(anchor.position))
        {
            anchor.position = MoveTowards(anchor.position, GetNearestPositionWithinBounds(anchor.position), PullBackSpeed * dt);
        }
        if (targetZoom is float zoomTarget)
        {
            // The step is handed on as a difference so that the camera moves together with the
            // number.
            ChangeZoom(MathUtil.MoveTowards(zoom, zoomTarget, zoomSpeed * dt) - zoom, false);
            if (zoom == zoomTarget)
            {
                targetZoom = null;
                zoomSpeed = 0f;
            }
        }
        if (targetForward is Vector3 forwardTarget)
        {
            Vector3 current = Camera().transform.forward;
            Vector3 moved = MoveTowards(current, forwardTarget, forwardTransitionSpeed * dt);
            // halfway between opposite forwards the move passes through zero: keep the last forward this frame
            if (moved.LengthSquared() > 0f)
            {
                SetForward(Vector3.Normalize(moved));
            }
            // Compared with a tolerance because the forward is read back from the camera's
            // rotation, where rounding can keep it from matching exactly.
            if (Vector3.DistanceSquared(Camera().transform.forward, forwardTarget) < SamePointDistanceSquared)
            {
                targetForward = null;
                forwardTransitionSpeed = 0f;
            }
        }
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        // Lands on the target instead of overshooting: from 0 towards 10 with a step of 3 the
        // factor is 0.3, giving 3. The zero test keeps the division from running on equal points.
        return distance <= maxDistance || distance == 0f ? target : current + (delta * (maxDistance / distance));
    }

    // half-open: a point on the maximum x or z edge is outside, though its nearest position is itself
    private bool BoundsContain(Vector3 position) =>
        bounds.xMin <= position.X && position.X < bounds.xMax && bounds.yMin <= position.Z && position.Z < bounds.yMax;

    private void MirrorPose()
    {
        Transform cameraTransform = Camera().transform;
        DepthCamera().transform.SetPositionAndRotation(cameraTransform.position, cameraTransform.rotation);
    }

    /// <summary>
    /// The three accessors turn a missing reference into an error that names the rig.
    /// </summary>
    private RenderCamera Camera() => controlledCamera ?? throw new InvalidOperationException("Camera rig '" + sceneObject.name + "' has no controlled camera.");

    private RenderCamera DepthCamera() => depthCamera ?? throw new InvalidOperationException("Camera rig '" + sceneObject.name + "' has no depth camera.");

    private Transform Anchor() => lookAtAnchor ?? throw new InvalidOperationException("Camera rig '" + sceneObject.name + "' has no look-at anchor.");
}
