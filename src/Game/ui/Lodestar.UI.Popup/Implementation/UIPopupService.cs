using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Popup.Interface;

namespace Lodestar.UI.Popup.Implementation;

[ContentType("uiPopupService")]
public sealed class UIPopupService : Service, IUIPopupService
{
    /// <summary>Where popups go when no layer is given.</summary>
    public UICanvasLayerLocator? popupCanvasLayerLocator;

    public FailureServiceLocator? failureServiceLocator;

    private readonly Stack<IUIPopup> popupStack = new();

    public int openPopupCount => popupStack.Count;

    public IUIPopup? ShowPopup(Blueprint popupBlueprint, IUICanvasLayer? canvasLayer)
    {
        IUICanvasLayer? layer = canvasLayer ?? popupCanvasLayerLocator?.Get();
        RectTransform? parent = layer?.GetRectTransform();
        SceneObject made = popupBlueprint.Instantiate(parent?.sceneObject);
        IUIPopup? popup = made.GetComponent<IUIPopup>();
        if (popup is null)
        {
            failureServiceLocator?.Get().Fail("Popup blueprint '" + popupBlueprint.path + "' holds no popup.", made, false, false, false);
            return null;
        }
        popup.Show();
        popupStack.Push(popup);
        return popup;
    }

    public bool TryHidePopup()
    {
        if (!popupStack.TryPop(out IUIPopup? popup))
        {
            return false;
        }
        popup.Hide();
        return true;
    }

    public void HideAll()
    {
        while (TryHidePopup())
        {
        }
    }
}

/// <summary>A root controller shown by the popup service; nothing of its own.</summary>
[ContentType("uiPopup")]
public class UIPopup : UIRootController, IUIPopup
{
}
