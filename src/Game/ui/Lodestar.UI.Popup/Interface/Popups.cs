using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.Popup.Interface;

/// <summary>A root controller that the popup service stacks.</summary>
public interface IUIPopup : IUIRootController
{
}

/// <summary>The stack of open popups; the back action closes the newest first.</summary>
public interface IUIPopupService : IService
{
    /// <summary>A new copy of the blueprint (which carries a <see cref="UIPopupReference"/>) under the layer (none: the popup layer), shown and pushed.</summary>
    IUIPopup? ShowPopup(Blueprint popupBlueprint, IUICanvasLayer? canvasLayer);

    /// <summary>False when no popup is open; otherwise hides the newest one, whose object is destroyed at the end of the frame.</summary>
    bool TryHidePopup();

    /// <summary>The newest popup still open, or null.</summary>
    IUIPopup? GetTopPopup();

    void HideAll();
}

[ContentType("uiPopupReference")]
public sealed class UIPopupReference : ComponentReference<IUIPopup>
{
}

[ContentType("uiPopupServiceLocator")]
public sealed class UIPopupServiceLocator : ServiceLocator<IUIPopupService>
{
}
