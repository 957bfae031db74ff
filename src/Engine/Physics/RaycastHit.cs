using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(BoxCollider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public BoxCollider collider { get; }

    /// <summary>The world point where the ray entered the box (the ray's origin when it starts inside).</summary>
    public Vector3 point { get; }

    /// <summary>Unit world normal of the face entered; the reverse of the ray's direction when it starts inside.</summary>
    public Vector3 normal { get; }

    /// <summary>Distance along the ray from its origin to <see cref="point"/>; 0 when the ray starts inside.</summary>
    public float distance { get; }

    public Transform transform => collider.transform;

    public SceneObject sceneObject => collider.sceneObject;
}
