using System.Numerics;
using Engine.Content;
using Plane = Engine.Physics.Plane;
using Engine.Scenes;
using Lodestar.Input.Interface;

namespace Lodestar.Input.Implementation;

/// <summary>Lets a collider on a child stand for the first tappable among its parent and the parent's ancestors.</summary>
[ContentType("tapRelay")]
public sealed class TapRelay : Behaviour, ITappable
{
    public ITappable? tappableInParent { get; private set; }

    public void OnTap(float secondsPressed) => tappableInParent?.OnTap(secondsPressed);

    protected override void OnStart()
    {
        if (transform.parent is { } parent)
        {
            tappableInParent = parent.sceneObject.GetComponentInParent<ITappable>();
        }
    }
}

/// <summary>Lets a collider on a child stand for the first draggable among its parent and the parent's ancestors.</summary>
[ContentType("dragRelay")]
public sealed class DragRelay : Behaviour, IDraggable
{
    public IDraggable? draggableInParent { get; private set; }

    public bool CanDrag() => draggableInParent?.CanDrag() ?? false;

    public void OnStartDrag(Vector3 worldPosition) => draggableInParent?.OnStartDrag(worldPosition);

    public void OnUpdateDrag(Vector3 worldPosition) => draggableInParent?.OnUpdateDrag(worldPosition);

    public void OnStopDrag(Vector3 worldPosition) => draggableInParent?.OnStopDrag(worldPosition);

    public Plane GetDragPlane() => draggableInParent?.GetDragPlane() ?? default;

    protected override void OnStart()
    {
        if (transform.parent is { } parent)
        {
            draggableInParent = parent.sceneObject.GetComponentInParent<IDraggable>();
        }
    }
}

/// <summary>The simplest drag: the object follows the pointer over the ground.</summary>
[ContentType("moveDrag")]
public sealed class MoveDrag : Behaviour, IDraggable
{
    private readonly Plane groundPlane = new(Vector3.UnitY, Vector3.Zero);

    public bool CanDrag() => true;

    public Plane GetDragPlane() => groundPlane;

    public void OnStartDrag(Vector3 worldPosition) => transform.position = worldPosition;

    public void OnUpdateDrag(Vector3 worldPosition) => transform.position = worldPosition;

    public void OnStopDrag(Vector3 worldPosition) => transform.position = worldPosition;
}
