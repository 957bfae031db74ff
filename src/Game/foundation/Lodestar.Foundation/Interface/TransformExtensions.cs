using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Scenes;

namespace Lodestar.Foundation.Interface;

public static class TransformExtensions
{
    /// <summary>Destroys every child at the end of the frame, in child order.</summary>
    public static void DestroyAllChildren(this Transform transform)
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).sceneObject.DestroySelf();
        }
    }

    /// <summary>Orders the children by key (stable) and gives them sibling positions 0, 1, 2, ...</summary>
    public static void SortChildren<TKey>(this Transform transform, Func<Transform, TKey> keySelector)
    {
        List<Transform> children = new(transform.childCount);
        for (int i = 0; i < transform.childCount; i++)
        {
            children.Add(transform.GetChild(i));
        }
        List<Transform> sorted = new(children.Count);
        foreach (Transform child in children.OrderBy(keySelector))
        {
            sorted.Add(child);
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            sorted[i].SetSiblingIndex(i);
        }
    }
}
