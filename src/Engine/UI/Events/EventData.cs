using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>What the pointer hit: the object of the topmost graphic under it, with its canvas.</summary>
public readonly record struct RaycastResult(SceneObject? sceneObject, Graphic? graphic, Canvas? canvas, Vector2 screenPosition)
{
    public bool isValid => sceneObject is not null;
}

/// <summary>The data of one event; a handler may mark it used.</summary>
public class BaseEventData
{
    internal BaseEventData(EventSystem eventSystem) => this.eventSystem = eventSystem;

    public EventSystem eventSystem { get; }

    public bool used { get; private set; }

    /// <summary>The currently selected object (focus of keyboard input).</summary>
    public SceneObject? selectedObject => eventSystem.currentSelected;

    public void Use() => used = true;

    internal void Reset() => used = false;
}

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>The state of the pointer during one press, as every pointer handler sees it. Reused from event to event.</summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>Screen position in pixels (origin bottom left).</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement this frame; y positive is away from the player.</summary>
    public Vector2 scrollDelta { get; internal set; }

    public PointerButton button { get; internal set; }

    /// <summary>The topmost hit this frame.</summary>
    public RaycastResult pointerCurrentRaycast { get; internal set; }

    /// <summary>The hit when the current press started.</summary>
    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>The object the pointer is over (the hit object).</summary>
    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the current press (nearest down or click handler of the hit).</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object that receives drag events for the current press.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>True while a release would still count as a click (no drag has taken the press).</summary>
    public bool eligibleForClick { get; internal set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
