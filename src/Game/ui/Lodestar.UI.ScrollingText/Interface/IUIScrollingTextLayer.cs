using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Foundation.Interface;

namespace Lodestar.UI.ScrollingText.Interface;

/// <summary>The floating-text layer of a canvas: texts that rise from a point of the world or the screen, stay 0.8 s and fade over 0.3 s.</summary>
public interface IUIScrollingTextLayer
{
    /// <summary>
    /// Shows a text now, or, with a queue identifier, appends it to that queue, which shows one text each
    /// 0.2 s tick of the layer. Offsets and movements are screen pixels; damping and gravity pixels per second squared.
    /// </summary>
    void CreateScrollingText(
        string text,
        Color textColor,
        float textScale,
        Vector3 position,
        bool positionIsWorldPosition,
        Vector3 screenPositionOffset,
        Vector3 movementPerSecondInScreenSpace,
        bool bounce,
        Transform? worldAnchor,
        string? queueIdentifier,
        float dampenMovement,
        float gravity);
}

[ContentType("uiScrollingTextLayerReference")]
public sealed class UIScrollingTextLayerReference : ComponentReference<IUIScrollingTextLayer>
{
}
