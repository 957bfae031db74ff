using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>
/// Screen points of screen elements. Every canvas of the game draws as a screen overlay, whose element
/// positions are screen pixels already, so nothing is projected through a camera here.
/// </summary>
public static class UIUtility
{
    /// <summary>Bands of the screen's aspect (width ÷ height), open at both ends, named by their ranges.</summary>
    public enum AspectRatioBand
    {
        From0542To0582 = 0,
        From0442To0482 = 1,
        From0730To0770 = 2,
        From0678To0718 = 3,
    }

    public static Vector2 WorldPositionToScreenPoint(Transform transform) => new(transform.position.X, transform.position.Y);

    public static Vector2 WorldPositionToViewportPoint(Transform transform, float screenWidth, float screenHeight)
    {
        Vector2 screen = WorldPositionToScreenPoint(transform);
        return new Vector2(screen.X / screenWidth, screen.Y / screenHeight);
    }

    /// <summary>On the canvas that contains the transform (none: scale 1).</summary>
    public static Vector2 WorldPositionToScreenPointOnCanvas(Transform transform) =>
        WorldPositionToScreenPointOnCanvas(transform, transform.sceneObject.GetComponentInParent<Canvas>(true));

    /// <summary>The position with its depth dropped, in units of the canvas (screen pixels ÷ its scale factor).</summary>
    public static Vector2 WorldPositionToScreenPointOnCanvas(Transform transform, Canvas? canvas) =>
        WorldPointToScreenPointOnCanvas(new Vector2(transform.position.X, transform.position.Y), canvas);

    public static Vector2 WorldPositionToScreenPointOnCanvas(Transform transform, Canvas? transformSelfCanvas, Canvas? targetCanvas) =>
        WorldPointToScreenPointOnCanvas(new Vector2(transform.position.X, transform.position.Y), transformSelfCanvas, targetCanvas);

    public static Vector2 WorldPointToScreenPointOnCanvas(Vector2 point, Canvas? canvas) => point / Scale(canvas);

    /// <summary>A point of one canvas in units of another (the tutorial arrow and drag hand use it).</summary>
    public static Vector2 WorldPointToScreenPointOnCanvas(Vector2 point, Canvas? transformSelfCanvas, Canvas? targetCanvas) => point / Scale(targetCanvas);

    /// <summary>The band of an aspect; any aspect outside the four gives the first.</summary>
    public static AspectRatioBand ScreenAspectRatio(float aspect)
    {
        if (aspect > 0.5425f && aspect < 0.5825f)
        {
            return AspectRatioBand.From0542To0582;
        }
        if (aspect > 0.441822f && aspect < 0.481822f)
        {
            return AspectRatioBand.From0442To0482;
        }
        if (aspect > 0.73f && aspect < 0.77f)
        {
            return AspectRatioBand.From0730To0770;
        }
        if (aspect > 0.6784925f && aspect < 0.7184925f)
        {
            return AspectRatioBand.From0678To0718;
        }
        return AspectRatioBand.From0542To0582;
    }

    public static AspectRatioBand ScreenAspectRatio(Engine.Rendering.Camera camera) => ScreenAspectRatio(camera.aspect);

    private static float Scale(Canvas? canvas) => canvas is null || canvas.scaleFactor <= 0f ? 1f : canvas.scaleFactor;
}
