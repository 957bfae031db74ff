using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Ray casts against the box colliders of one host's loaded scenes.
/// </summary>
/// <remarks>
/// Colliders are found by walking the loaded scenes on every cast, so there is nothing to keep in
/// step when objects are made, copied, moved between scenes or destroyed. Inactive subtrees are
/// skipped whole. A cast into a list the caller keeps allocates nothing.
/// </remarks>
public sealed class PhysicsWorld
{
    private readonly GameHost host;
    private readonly List<RaycastHit> nearestScratch = new();

    internal PhysicsWorld(GameHost host) => this.host = host;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every hittable collider on the layer named
    /// <paramref name="layerName"/> (every layer when null) that the ray meets within
    /// <paramref name="maxDistance"/>, nearest first, and returns how many there are.
    /// </summary>
    public int RaycastAll(Ray ray, float maxDistance, string? layerName, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (ray.direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return 0;
        }
        for (int s = 0; s < host.scenes.sceneCount; s++)
        {
            IReadOnlyList<SceneObject> roots = host.scenes.GetSceneAt(s).rootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                Collect(roots[r], ray, maxDistance, layerName, results);
            }
        }
        SortByDistance(results);
        return results.Count;
    }

    /// <summary>Every hit as a new array, nearest first; for one-off casts outside the frame hooks.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, string? layerName = null)
    {
        List<RaycastHit> found = new();
        RaycastAll(ray, maxDistance, layerName, found);
        return found.ToArray();
    }

    /// <summary>The nearest hit on the named layer (every layer when null) within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, string? layerName = null)
    {
        int count = RaycastAll(ray, maxDistance, layerName, nearestScratch);
        hit = count > 0 ? nearestScratch[0] : default;
        nearestScratch.Clear();
        return count > 0;
    }

    private static void Collect(SceneObject node, Ray ray, float maxDistance, string? layerName, List<RaycastHit> results)
    {
        // inert trees (a copy still being built) are not in the world yet
        if (!node.born || !node.activeInHierarchy || node.destroyPending || node.destroyed)
        {
            return;
        }
        if (layerName is null || string.Equals(node.layer, layerName, StringComparison.Ordinal))
        {
            for (int c = 0; c < node.componentCount; c++)
            {
                if (node.GetComponentAt(c) is BoxCollider collider && collider.isHittable
                    && collider.Raycast(ray, out RaycastHit hit, maxDistance))
                {
                    results.Add(hit);
                }
            }
        }
        for (int i = 0; i < node.childCount; i++)
        {
            Collect(node.GetChild(i), ray, maxDistance, layerName, results);
        }
    }

    // insertion sort: few hits per cast, stable for equal distances, and no comparer to allocate
    private static void SortByDistance(List<RaycastHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            RaycastHit item = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].distance > item.distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = item;
        }
    }
}
