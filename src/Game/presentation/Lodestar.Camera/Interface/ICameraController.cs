using System.Numerics;
using Engine.Rendering;

namespace Lodestar.Camera.Interface;

/// <summary>
/// A world's camera rig: a look-at anchor on the ground with a controlled camera and a depth camera that
/// move with it. Pans, zooms and turns happen at once or as timed transitions at constant speed. Points
/// are y-up; a bounds rectangle lies in the ground plane (its x along world x, its y along world z).
/// </summary>
public interface ICameraController
{
    /// <summary>The camera that renders the world.</summary>
    Engine.Rendering.Camera GetCamera();

    /// <summary>Switches the depth camera and its depth texture on or off, current rig or not.</summary>
    void SetDepthCameraEnabled(bool isDepthCameraEnabled);

    /// <summary>Activates the controlled camera, and the depth camera when it is enabled too.</summary>
    void SetCamerasActive(bool areCamerasActive);

    /// <summary>The controlled camera takes every setting of the template; the depth camera its projection.</summary>
    void CopyCamerasFrom(Engine.Rendering.Camera templateCamera);

    /// <summary>Moves the anchor at once; a pending pan goes on.</summary>
    void SetLookAtPosition(Vector3 position);

    /// <summary>Pans the anchor to the point in the transition duration in force now.</summary>
    void PanToLookAt(Vector3 position);

    Vector3 GetLookAtPosition();

    /// <summary>Sets the zoom offset at once, within the limits.</summary>
    void SetZoom(float zoom);

    /// <summary>The zoom offset: 0 is the view the rig was set up with, positive is nearer the anchor.</summary>
    float GetZoom();

    void ZoomIn(float amount);

    void ZoomOut(float amount);

    /// <summary>Zooms to the target in the transition duration, ignoring the limits.</summary>
    void TransitionZoom(float targetZoom);

    /// <summary>Sets the limits and pulls the zoom into them at once.</summary>
    void SetZoomLimits(float maxZoomIn, float maxZoomOut);

    float GetMaxZoomIn();

    float GetMaxZoomOut();

    /// <summary>True while a pan, zoom or turn is pending.</summary>
    bool IsChanging();

    /// <summary>Turns the camera around the anchor to the forward in the transition duration.</summary>
    void TransitionForward(Vector3 targetForward);

    /// <summary>Turns the camera around the anchor at once, keeping its distance.</summary>
    void SetForward(Vector3 forward);

    void SetBounds(Rect xzRect);

    Rect GetBounds();

    /// <summary>The point itself inside the bounds; otherwise its x and z clamped to the rectangle.</summary>
    Vector3 GetNearestPositionWithinBounds(Vector3 position);

    /// <summary>The camera's forward when the rig started (its current forward before that).</summary>
    Vector3 GetDefaultForward();

    /// <summary>The duration of every pan, zoom and turn started afterwards; 0 or less makes them instant.</summary>
    void SetTransitionDuration(float durationInSeconds);

    float GetTransitionDuration();

    /// <summary>Zoom back to 0 within the limits and the default forward, both at once.</summary>
    void ResetToDefaults();

    /// <summary>
    /// The zoom, limits aside, at which every point lies within <paramref name="viewportArea"/> (a part of the
    /// screen in viewport units: 0 to 1, the origin at the bottom left), seen from the anchor and the forward as
    /// they are now; the nearest such zoom.
    /// </summary>
    float GetZoomToFit(System.ReadOnlySpan<Vector3> points, Engine.Rendering.Rect viewportArea);

    /// <summary>The zoom, limits aside, at which the two points stand <paramref name="screenHeightFraction"/> of the screen's height apart.</summary>
    float GetZoomToSpan(Vector3 lower, Vector3 upper, float screenHeightFraction);

    /// <summary>Moves the camera to the zoom, limits aside, and counts that view as zoom 0 from now on (the limits stay relative to it).</summary>
    void RebaseZoom(float zoom);

    /// <summary>While off, transitions pause and the anchor is not pulled back into the bounds.</summary>
    void SetAutoMovementEnabled(bool isAutoMovementEnabled);

    /// <summary>Whether player input may move this rig.</summary>
    void SetControllable(bool isCameraControllable);

    bool IsControllable();
}
