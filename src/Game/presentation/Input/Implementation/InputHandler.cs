using Engine.Content;
using Engine.Scenes;
using Lodestar.Base.Selection.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Input.Interface;

namespace Input.Implementation;

/// <summary>The game's meaning of a ground press (deselect the structure), a scroll and a pinch (zoom the current rig).</summary>
[ContentType("inputHandler")]
public sealed class InputHandler : Behaviour, IInputHandler
{
    public const float pinchZoomMultiplier = 10f;

    public CameraServiceLocator? cameraServiceLocator;

    /// <summary>None where no home base is set up (a developer scene): a ground press then deselects nothing.</summary>
    public BaseSelectionServiceLocator? baseSelectionServiceLocator;

    public void OnMouseDownGround() => baseSelectionServiceLocator?.Get().SetSelectedStructure(null);

    public void OnMouseScroll(float deltaY)
    {
        if (ControllableRig() is not { } rig)
        {
            return;
        }
        if (deltaY > 0f)
        {
            rig.ZoomIn(deltaY);
        }
        else if (deltaY < 0f)
        {
            rig.ZoomOut(-deltaY);
        }
    }

    public void PinchZoom(float normalizedZoomInMagnitude)
    {
        if (ControllableRig() is { } rig)
        {
            rig.SetZoom(rig.GetZoom() + ((rig.GetMaxZoomIn() + rig.GetMaxZoomOut()) * pinchZoomMultiplier * normalizedZoomInMagnitude));
        }
    }

    private ICameraController? ControllableRig() =>
        cameraServiceLocator?.Get().GetCurrentCameraController() is { } rig && rig.IsControllable() ? rig : null;
}
