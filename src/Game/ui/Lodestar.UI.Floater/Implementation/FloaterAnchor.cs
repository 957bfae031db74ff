using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Lodestar.UI.Floater.Interface;

namespace Lodestar.UI.Floater.Implementation;

/// <summary>An anchor at its own object: its world position, and its object's activity.</summary>
[ContentType("floaterAnchor")]
public sealed class FloaterAnchor : Behaviour, IFloaterAnchor
{
    public Vector3 GetAnchorWorldPosition() => transform.position;

    public bool IsActiveInHierarchy() => sceneObject.activeInHierarchy;
}
