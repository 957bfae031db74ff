using System.Numerics;
using Engine.Content;
using Engine.UI;
using Lodestar.UI.Foundation.Implementation;

namespace Lodestar.UI.Layout.Implementation;

/// <summary>Moves its screen element back inside the screen, 20 pixels from each edge, every frame.</summary>
[ContentType("uiKeepInsideScreen")]
public sealed class UIKeepInsideScreen : UIBehaviour
{
    public const float Margin = 20f;

    /// <summary>
    /// The move that brings a rectangle of the size, standing at the screen point by its pivot, inside the
    /// margins; one wider than the room left is moved off the left margin only. The size is compared
    /// with screen pixels as it stands, without a canvas scale.
    /// </summary>
    public static Vector2 Offset(Vector2 screenPoint, Vector2 size, Vector2 pivot, float screenWidth, float screenHeight) =>
        new(Axis(screenPoint.X - (pivot.X * size.X), size.X, screenWidth), Axis(screenPoint.Y - (pivot.Y * size.Y), size.Y, screenHeight));

    protected override void OnUpdate()
    {
        if (sceneObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        Vector2 offset = Offset(UIUtility.WorldPositionToScreenPoint(transform), rect.rect.size, rect.pivot, host.input.screenWidth, host.input.screenHeight);
        if (offset != Vector2.Zero)
        {
            rect.anchoredPosition += offset;
        }
    }

    private static float Axis(float low, float length, float screen)
    {
        if (low < Margin)
        {
            return Margin - low;
        }
        if (low + length > screen - Margin)
        {
            return -(low + length - (screen - Margin));
        }
        return 0f;
    }
}
