using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Lodestar.Foundation.Interface;

/// <summary>Screen-element geometry. The corner queries share one buffer, so they are not reentrant.</summary>
public static class RectTransformExtensions
{
    private static readonly Vector3[] WorldCorners = new Vector3[4];

    /// <summary>The axis-aligned box holding the element's four world corners (none: a zero box at the transform).</summary>
    public static (Vector3 min, Vector3 max) GetRectTransformBounds(this Transform transform)
    {
        RectTransform? rect = transform.sceneObject.GetComponent<RectTransform>();
        if (rect is null)
        {
            return (transform.position, transform.position);
        }
        rect.GetWorldCorners(WorldCorners);
        Vector3 min = WorldCorners[0];
        Vector3 max = WorldCorners[0];
        for (int i = 1; i < WorldCorners.Length; i++)
        {
            min = Vector3.Min(min, WorldCorners[i]);
            max = Vector3.Max(max, WorldCorners[i]);
        }
        return (min, max);
    }

    /// <summary>(box minimum x, minimum y, size x, size y) of <see cref="GetRectTransformBounds"/>.</summary>
    public static Rect GetScreenSpaceRect(this RectTransform rectTransform)
    {
        (Vector3 min, Vector3 max) = rectTransform.transform.GetRectTransformBounds();
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The element's own size scaled by its world scale, centred on its world position.</summary>
    public static Rect RectTransformToScreenSpace(this RectTransform transform)
    {
        Vector3 scale = transform.transform.lossyScale;
        Vector2 size = new Vector2(transform.rect.width, transform.rect.height) * new Vector2(scale.X, scale.Y);
        Vector3 position = transform.transform.position;
        return new Rect(position.X - (size.X / 2f), position.Y - (size.Y / 2f), size.X, size.Y);
    }

    /// <summary>Sets both sizes, keeping the anchors.</summary>
    public static void SetSizeWithCurrentAnchors(this RectTransform rectTransform, Vector2 size)
    {
        rectTransform.SetSizeWithCurrentAnchors(0, size.X);
        rectTransform.SetSizeWithCurrentAnchors(1, size.Y);
    }
}
