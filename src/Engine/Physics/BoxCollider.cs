using System;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// A box that ray casts can hit: <see cref="size"/> around <see cref="center"/>, both in the object's
/// local space, so the box turns and scales with its transform. It is on its object's layer.
/// </summary>
[ContentType("boxCollider")]
public sealed class BoxCollider : Component
{
    /// <summary>Edge lengths in local space; a negative edge counts as its absolute value.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 center;

    /// <summary>A disabled collider is never hit.</summary>
    public bool enabled = true;

    /// <summary>True when a cast can hit this collider now: enabled, on an object active in the hierarchy, not being destroyed.</summary>
    public bool isHittable
    {
        get
        {
            SceneObject? owner = sceneObjectOrNull;
            return enabled && !destroyed && !destroyPending && owner is not null && owner.activeInHierarchy && !owner.destroyPending;
        }
    }

    /// <summary>
    /// Casts a ray against this box alone, ignoring layer and <see cref="isHittable"/>. A ray that starts
    /// inside the box hits at distance 0, at its origin.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (sceneObjectOrNull is null || !(maxDistance >= 0f) || ray.direction == Vector3.Zero)
        {
            return false;
        }
        Matrix4x4 localToWorld = transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(localToWorld, out Matrix4x4 worldToLocal))
        {
            // a box scaled flat to nothing has no inside to hit
            return false;
        }

        // the local ray keeps the world parameter: local(origin + t * direction) = localOrigin + t * localDirection,
        // so the slab distances below are world distances along the unit world direction
        Vector3 localOrigin = Vector3.Transform(ray.origin, worldToLocal);
        Vector3 localDirection = Vector3.TransformNormal(ray.direction, worldToLocal);
        Vector3 half = Vector3.Abs(size) * 0.5f;
        Vector3 min = center - half;
        Vector3 max = center + half;

        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Axis(localOrigin, axis);
            float d = Axis(localDirection, axis);
            float lo = Axis(min, axis);
            float hi = Axis(max, axis);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }
                continue;
            }
            float t0 = (lo - o) / d;
            float t1 = (hi - o) / d;
            // entering through the min face means moving +axis, so its outward normal is -axis
            float sign = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                sign = 1f;
            }
            if (t0 > enter)
            {
                enter = t0;
                enterAxis = axis;
                enterSign = sign;
            }
            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return false;
            }
        }
        if (exit < 0f)
        {
            return false;
        }

        if (enter < 0f || enterAxis < 0)
        {
            // started inside: report the origin itself
            hit = new RaycastHit(this, ray.origin, -ray.direction, 0f);
            return true;
        }
        if (enter > maxDistance)
        {
            return false;
        }
        Vector3 localNormal = enterAxis switch
        {
            0 => new Vector3(enterSign, 0f, 0f),
            1 => new Vector3(0f, enterSign, 0f),
            _ => new Vector3(0f, 0f, enterSign),
        };
        // normals go through the inverse transpose so they stay perpendicular to faces under non-uniform scale
        Vector3 worldNormal = new(
            (worldToLocal.M11 * localNormal.X) + (worldToLocal.M12 * localNormal.Y) + (worldToLocal.M13 * localNormal.Z),
            (worldToLocal.M21 * localNormal.X) + (worldToLocal.M22 * localNormal.Y) + (worldToLocal.M23 * localNormal.Z),
            (worldToLocal.M31 * localNormal.X) + (worldToLocal.M32 * localNormal.Y) + (worldToLocal.M33 * localNormal.Z));
        hit = new RaycastHit(this, ray.GetPoint(enter), Vector3.Normalize(worldNormal), enter);
        return true;
    }

    /// <summary>
    /// The point of the box nearest to <paramref name="position"/> (the position itself when it lies
    /// inside), found in the box's own space, where the box is axis-aligned. Exact for boxes turned
    /// and scaled by their own transform; under a skewing parent (uneven scale above a turned child)
    /// it is the nearest point measured in the box's space.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Matrix4x4 localToWorld = transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(localToWorld, out Matrix4x4 worldToLocal))
        {
            // flattened to nothing: every point of it is its centre
            return Vector3.Transform(center, localToWorld);
        }
        Vector3 half = Vector3.Abs(size) * 0.5f;
        Vector3 local = Vector3.Clamp(Vector3.Transform(position, worldToLocal), center - half, center + half);
        return Vector3.Transform(local, localToWorld);
    }

    private static float Axis(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
