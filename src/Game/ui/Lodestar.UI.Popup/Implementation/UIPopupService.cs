using System;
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

    // newest last; a popup that hides itself (its own close button) leaves it, so the back action never closes a hidden one
    private readonly List<IUIPopup> popupStack = new();

    // the object each open popup was made as: it goes at the end of the frame in which its popup leaves the stack
    private readonly List<SceneObject> popupObjects = new();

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
        // the layers are siblings under the canvas, bottom to top: after the last of them, it is drawn and hit before all
        if (popup is UIPopup { drawsAboveEveryLayer: true } && parent?.sceneObject.parent is { } canvasRoot)
        {
            made.SetParent(canvasRoot, worldPositionStays: false);
            made.SetAsLastSibling();
        }
        popup.Show();
        popupStack.Add(popup);
        popupObjects.Add(made);
        popup.ListenForHide(OnPopupHidden);
        return popup;
    }

    public bool TryHidePopup()
    {
        if (popupStack.Count == 0)
        {
            return false;
        }
        IUIPopup popup = popupStack[^1];
        SceneObject made = popupObjects[^1];
        popupStack.RemoveAt(popupStack.Count - 1);
        popupObjects.RemoveAt(popupObjects.Count - 1);
        popup.Hide();
        // its hide listeners have run; the object is destroyed when the frame ends
        EngineObject.Destroy(made);
        return true;
    }

    public IUIPopup? GetTopPopup() => popupStack.Count > 0 ? popupStack[^1] : null;

    public void HideAll()
    {
        while (TryHidePopup())
        {
        }
    }

    private void OnPopupHidden(object? sender, EventArgs args)
    {
        int index = sender is IUIPopup popup ? popupStack.LastIndexOf(popup) : -1;
        if (index >= 0)
        {
            SceneObject made = popupObjects[index];
            popupStack.RemoveAt(index);
            popupObjects.RemoveAt(index);
            // the listeners after this one still run now; the object goes when the frame ends
            EngineObject.Destroy(made);
        }
    }
}

/// <summary>A root controller shown by the popup service.</summary>
[ContentType("uiPopup")]
public class UIPopup : UIRootController, IUIPopup
{
    /// <summary>Shown above every layer of its canvas (the agreements too), not on the layer it was given.</summary>
    public bool drawsAboveEveryLayer;
}
