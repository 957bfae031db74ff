/*
 * Finds or creates the InputController of a canvas and gives it the handler that receives its
 * input. SetCurrentInputHandler fills the dictionary on the first call for a canvas and afterwards
 * just swaps the handler. TryGetInputController only reads it, so a canvas has no controller to
 * find until a handler has been set.
 */
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.Input.Interface;
using Lodestar.UI.Canvases.Interface;

namespace Lodestar.Input.Implementation;

/// <summary>Keeps one input controller per canvas controller, made on that canvas's input layer and never destroyed here.</summary>
[ContentType("inputService")]
public sealed class InputService : Service, IInputService
{
    /// <summary>
    /// Needed on the first call for a canvas; its instance must carry an InputController.
    /// </summary>
    public Blueprint? inputControllerBlueprint;

    public UICanvasLayerLocator? inputLayerLocator;

    private readonly Dictionary<IUICanvasController, InputController> inputControllersByCanvasController = new();

    public void SetCurrentInputHandler(IUICanvasController canvasController, IInputHandler inputHandler)
    {
        if (!inputControllersByCanvasController.TryGetValue(canvasController, out InputController? controller))
        {
            if (inputControllerBlueprint is null)
            {
                throw new System.InvalidOperationException("Input service '" + sceneObject.name + "' has no input controller blueprint.");
            }
            SceneObject? layer = canvasController.GetLayer(inputLayerLocator)?.GetRectTransform()?.sceneObject;
            SceneObject made = inputControllerBlueprint.Instantiate(layer);
            controller = made.GetComponent<InputController>()
                ?? throw new System.InvalidOperationException("Input controller blueprint '" + inputControllerBlueprint.name + "' has no input controller.");
            // Stored only after the component was found, so a call that throws leaves no entry
            // behind.
            inputControllersByCanvasController[canvasController] = controller;
        }
        controller.inputHandler = inputHandler;
    }

    public bool TryGetInputController(IUICanvasController? canvasController, [NotNullWhen(true)] out IInputController? inputController)
    {
        InputController? controller = null;
        // A null canvas skips the lookup, which would throw on a null key, and gives false with a
        // null controller.
        bool found = canvasController is not null && inputControllersByCanvasController.TryGetValue(canvasController, out controller);
        inputController = controller;
        return found;
    }
}
