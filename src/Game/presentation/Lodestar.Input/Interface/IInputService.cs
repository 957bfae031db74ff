using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Canvases.Interface;

namespace Lodestar.Input.Interface;

/// <summary>Keeps one input controller per canvas controller that an input handler was bound to.</summary>
public interface IInputService : IService
{
    /// <summary>Binds the handler to the canvas's input controller, making the controller on the canvas's input layer first when there is none.</summary>
    void SetCurrentInputHandler(IUICanvasController canvasController, IInputHandler inputHandler);

    /// <summary>The input controller made for the canvas; false and none when no handler was bound to it.</summary>
    bool TryGetInputController(IUICanvasController canvasController, out IInputController? inputController);
}

[ContentType("inputServiceLocator")]
public sealed class InputServiceLocator : ServiceLocator<IInputService>
{
}
