using Engine.Content;
using Engine.Scenes;
using Lodestar.Input.Interface;
using Lodestar.UI.Canvases.Interface;

namespace Lodestar.Input.Implementation;

/// <summary>
/// Gives a world's own canvas an input handler when it has none yet, so that Escape and the other keys reach the
/// screens on it (only the game canvas gets one at start-up).
/// </summary>
public static class CanvasInputBinding
{
    /// <summary>Makes the handler from its blueprint on the canvas's input layer, once per canvas.</summary>
    public static void EnsureHandler(SceneObject under, InputServiceLocator? inputServiceLocator, Blueprint? handlerBlueprint, UICanvasLayerLocator? layerLocator)
    {
        if (inputServiceLocator is null || handlerBlueprint is null || under.GetComponentInParent<IUICanvasController>(true) is not { } canvas)
        {
            return;
        }
        IInputService input = inputServiceLocator.Get();
        if (input.TryGetInputController(canvas, out _))
        {
            return;
        }
        SceneObject? layer = canvas.GetLayer(layerLocator)?.GetRectTransform()?.sceneObject;
        if (handlerBlueprint.Instantiate(layer).GetComponent<IInputHandler>() is { } handler)
        {
            input.SetCurrentInputHandler(canvas, handler);
        }
    }
}
