using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Foundation.Interface;

namespace Lodestar.UI.ScrollingText.Interface;

/// <summary>On the floating-text layer's transform: makes texts that rise from a point, at once or queued by an identifier.</summary>
public interface IUIScrollingTextLayer
{
    /// <summary>
    /// Without a queue identifier (none or empty) the text is shown at once; with one it waits in that
    /// identifier's queue and is shown in turn.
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
