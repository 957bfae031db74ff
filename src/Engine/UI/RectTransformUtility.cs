using System;
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Conversions between screen pixels, rectangles of a canvas and the 3D world.</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in the local space of <paramref name="rect"/> (its pivot is the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.ForceUpdateRectTransforms();
        // overlay canvases place their elements in screen pixels, so a screen point is a world point
        Vector3 local = rect.transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        localPoint = new Vector2(local.X, local.Y);
        return !float.IsNaN(local.X) && !float.IsNaN(local.Y);
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out Vector2 local) && rect.rect.Contains(local);

    /// <summary>The screen point of a local point of a rectangle.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.ForceUpdateRectTransforms();
        Vector3 world = rect.transform.TransformPoint(new Vector3(localPoint, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>A local point of one rectangle in the local space of another, possibly on another canvas.</summary>
    public static Vector2 ConvertPoint(Vector2 localPoint, RectTransform from, RectTransform to)
    {
        Vector2 screen = LocalPointToScreenPoint(from, localPoint);
        ScreenPointToLocalPointInRectangle(to, screen, out Vector2 result);
        return result;
    }

    /// <summary>A screen point in the canvas units of <paramref name="canvas"/> (origin at its bottom left).</summary>
    public static Vector2 ScreenPointToCanvasPoint(Canvas canvas, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        float scale = canvas.rootCanvas.scaleFactor;
        return screenPoint / (scale > 0f ? scale : 1f);
    }

    /// <summary>A world point projected to screen pixels by <paramref name="camera"/> (depth ignored).</summary>
    public static Vector2 WorldToScreenPoint(Camera camera, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A world point projected to screen pixels by a camera's projection (x, y in pixels, z the depth).</summary>
    public static Vector2 WorldToScreenPoint(Func<Vector3, Vector3> worldToScreen, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(worldToScreen);
        Vector3 screen = worldToScreen(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }
}
