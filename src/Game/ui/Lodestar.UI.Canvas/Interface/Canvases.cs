using Engine.Content;
using Engine.UI;
using Lodestar.Foundation.Interface;

// Not "Lodestar.UI.Canvas": a namespace of that name would hide the engine's Canvas from its own module.
namespace Lodestar.UI.Canvases.Interface;

/// <summary>Which canvas controller is the default one and which is current.</summary>
public interface IUICanvasService : IService
{
    /// <summary>A copy of the blueprint (which carries a <see cref="UICanvasControllerReference"/>) under the service, switched off.</summary>
    IUICanvasController InstantiateCanvasController(Blueprint canvasControllerBlueprint);

    /// <summary>Stores the default controller; nothing else.</summary>
    void SetDefaultCanvasController(IUICanvasController? canvasController);

    IUICanvasController? GetDefaultCanvasController();

    /// <summary>Switches the current controller off (even when it is the same), stores the new one and switches it on.</summary>
    void SetCurrentCanvasController(IUICanvasController? canvasController);

    /// <summary>The controller last made current, or null before the first.</summary>
    IUICanvasController? GetCurrentCanvasController();
}

/// <summary>One canvas with its ordered layers, each answering to locators by name.</summary>
public interface IUICanvasController
{
    Canvas? GetCanvas();

    /// <summary>The layer linked to the locator's name; reported and null when there is none.</summary>
    IUICanvasLayer? GetLayer(UICanvasLayerLocator? locator);

    /// <summary>Links the locator's name to a layer blueprint, replacing an earlier link of that name.</summary>
    void LinkCanvasLayer(UICanvasLayerLocator locator, Blueprint canvasLayerBlueprint);

    void SetActive(bool isActive);
}

/// <summary>A layer of a canvas: the parent of the elements that belong on it.</summary>
public interface IUICanvasLayer
{
    RectTransform? GetRectTransform();

    UICanvasLayerLocator[] GetInitialAssociatedLocators();
}

/// <summary>Names a layer; two locators of one name address the same layer. Asked at each use, it answers for the current canvas.</summary>
[ContentType("uiCanvasLayerLocator")]
public sealed class UICanvasLayerLocator : DataAsset
{
    public UICanvasServiceLocator? canvasServiceLocator;

    /// <summary>The layer of the current canvas linked to this locator's name; null before any canvas is current.</summary>
    public IUICanvasLayer? Get()
    {
        IUICanvasController? current = (canvasServiceLocator ?? throw new System.InvalidOperationException(
            "Canvas layer locator '" + name + "' has no canvas service locator.")).Get().GetCurrentCanvasController();
        return current?.GetLayer(this);
    }
}

[ContentType("uiCanvasServiceLocator")]
public sealed class UICanvasServiceLocator : ServiceLocator<IUICanvasService>
{
}

[ContentType("uiCanvasControllerReference")]
public sealed class UICanvasControllerReference : ComponentReference<IUICanvasController>
{
}

[ContentType("uiCanvasLayerReference")]
public sealed class UICanvasLayerReference : ComponentReference<IUICanvasLayer>
{
}
