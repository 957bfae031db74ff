using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.DialogueBox.Interface;
using Utility.MultiLock.Interface;

namespace Lodestar.Input.Interface;

/// <summary>A world object that can be tapped (its collider lies on the tappable layer).</summary>
public interface ITappable : IEngineObject
{
    /// <summary>The object was tapped; the seconds of game time between press and release.</summary>
    void OnTap(float secondsPressed);
}

/// <summary>A world object that can be dragged (its collider lies on the draggable layer). Drag points have y = 0.</summary>
public interface IDraggable : IEngineObject
{
    bool CanDrag();

    void OnStartDrag(Vector3 worldPosition);

    /// <summary>Once per frame while dragging.</summary>
    void OnUpdateDrag(Vector3 worldPosition);

    void OnStopDrag(Vector3 worldPosition);

    /// <summary>The plane drag points are taken on.</summary>
    Engine.Physics.Plane GetDragPlane();
}

/// <summary>What a ground press, a scroll and a pinch mean; the controller only reports them.</summary>
public interface IInputHandler
{
    void OnMouseDownGround();

    void OnMouseScroll(float deltaY);

    /// <summary>The change of the finger gap this frame as a share of the screen diagonal (positive widens).</summary>
    void PinchZoom(float normalizedZoomInMagnitude);
}

/// <summary>The pointer on one canvas's game view: taps, drags, ground pans, zoom and the back key.</summary>
public interface IInputController
{
    /// <summary>From now only targets carrying one of the tags can be tapped or dragged; a blocked press shows the dialogue (may be none).</summary>
    void RestrictInteractions(IEnumerable<string> tutorialTags, IReadOnlyList<UIDialogueUnitSequence>? restrictedInteractionDialogue);

    void ClearInteractionRestrictions();

    /// <summary>While held, a press starts no tap and no object drag.</summary>
    IMultiLock GetInteractionLock();

    /// <summary>While held, a press starts no ground pan and is not reported as a ground press, and two fingers do not pinch.</summary>
    IMultiLock GetWorldDragLock();

    /// <summary>True from an accepted press until its release.</summary>
    bool IsPointerDown();

    /// <summary>
    /// Taps the object as a press and release over it would (a hint standing for it was clicked): refused,
    /// with false, while interactions are locked or a tutorial restriction leaves the object out.
    /// </summary>
    bool TryTap(ITappable tappable);
}

/// <summary>One input controller per canvas controller, made on the canvas's input layer.</summary>
public interface IInputService : IService
{
    /// <summary>Makes the canvas's input controller when it has none yet, then gives it the handler.</summary>
    void SetCurrentInputHandler(IUICanvasController canvasController, IInputHandler inputHandler);

    /// <summary>The controller made for the canvas controller; false and none when none was made for it.</summary>
    bool TryGetInputController(IUICanvasController? canvasController, [NotNullWhen(true)] out IInputController? inputController);
}

[ContentType("inputServiceLocator")]
public sealed class InputServiceLocator : ServiceLocator<IInputService>
{
}

/// <summary>A kind of input event ("Drag End"); listeners register under its identifier.</summary>
public interface IInputEventType
{
    string GetIdentifier();
}

[ContentType("inputEventTypeReference")]
public sealed class InputEventTypeReference : ComponentReference<IInputEventType>
{
}

/// <summary>An input event on the game-event bus.</summary>
public interface IInputEvent : IGameEvent
{
}

/// <summary>
/// The type of an input event. Authored as data it names the type's reference; built in code it holds
/// the type and leaves the reference empty. The type is fetched from the reference once, on first read.
/// </summary>
public struct InputEventSignature : IGameEventSignature
{
    public InputEventTypeReference? eventTypeReference;

    private IInputEventType? _eventType;

    public InputEventSignature(IInputEventType eventType)
    {
        eventTypeReference = null;
        _eventType = eventType;
    }

    public IInputEventType? eventType => _eventType ??= eventTypeReference?.Get();

    public string GetKey() => eventType?.GetIdentifier() ?? string.Empty;
}
