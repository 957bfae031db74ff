using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Canvases.Interface;
using Utility.MultiLock.Interface;

namespace Lodestar.Input.Interface;

/// <summary>Keeps one input controller per canvas controller.</summary>
public interface IInputService : IService
{
    /// <summary>The input controller made for the canvas controller; false when none was made for it.</summary>
    bool TryGetInputController(IUICanvasController? canvasController, [NotNullWhen(true)] out IInputController? inputController);
}

/// <summary>Turns presses on the game view into taps and drags of world objects, under two locks.</summary>
public interface IInputController
{
    /// <summary>While held, a press starts no tap and no object drag.</summary>
    IMultiLock GetInteractionLock();

    /// <summary>While held, a press starts no ground pan and is not reported as a ground press.</summary>
    IMultiLock GetWorldDragLock();
}

[ContentType("inputServiceLocator")]
public sealed class InputServiceLocator : ServiceLocator<IInputService>
{
}
