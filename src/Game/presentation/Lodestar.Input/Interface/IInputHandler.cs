namespace Lodestar.Input.Interface;

/// <summary>Decides what a ground press, a scroll and a pinch mean.</summary>
public interface IInputHandler
{
    void OnMouseDownGround();

    void OnMouseScroll(float deltaY);

    void PinchZoom(float normalizedZoomInMagnitude);
}
