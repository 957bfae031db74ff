using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.Canvases.Interface;

namespace Lodestar.UI.Canvases.Implementation;

/// <summary>A layer of a canvas: a full-screen rectangle and the locators it answers to.</summary>
[ContentType("uiCanvasLayer")]
public sealed class UICanvasLayer : Behaviour, IUICanvasLayer
{
    public UICanvasLayerLocator[] locators = [];

    public RectTransform? GetRectTransform() => sceneObject.GetComponent<RectTransform>();

    public UICanvasLayerLocator[] GetInitialAssociatedLocators() => locators;
}
