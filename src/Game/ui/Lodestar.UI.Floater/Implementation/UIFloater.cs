using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Floater.Interface;
using Lodestar.UI.Foundation.Implementation;
using RenderCamera = Engine.Rendering.Camera;

namespace Lodestar.UI.Floater.Implementation;

/// <summary>
/// A screen element over a point of the world. Before its first frame it moves onto the floater layer
/// of the current canvas; after all other per-frame work it places itself where the current camera rig sees
/// its anchor, hides while the anchor is inactive, and goes when the anchor is gone (after its delay).
/// </summary>
[ContentType("uiFloater")]
public class UIFloater : UIRootController, IUIFloater
{
    /// <summary>Game seconds the floater stays, unmoved, once its anchor is gone; 0 or less: it goes at once.</summary>
    public float secondsToWaitBeforeDestruction;

    public UICanvasServiceLocator? canvasServiceLocator;

    public CameraServiceLocator? cameraServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    public UICanvasLayerLocator? floaterLayerLocator;

    private IFloaterAnchor? anchor;
    private RectTransform? placedRect;
    private bool hasBeenReparented;
    private double anchorGoneSince = -1;

    public virtual void Initialize(IFloaterAnchor anchor) => this.anchor = anchor;

    protected sealed override void OnStart()
    {
        if (anchor is null)
        {
            failureServiceLocator?.Get().Fail("No anchor has been assigned to floater.", sceneObject, false, false, false);
        }
        if (TryReparent())
        {
            Place();
        }
    }

    protected sealed override void OnLateUpdate()
    {
        if (!hasBeenReparented)
        {
            TryReparent();
        }
        if (anchor.IsDestroyed())
        {
            if (secondsToWaitBeforeDestruction > 0f)
            {
                double now = host.time.time;
                if (anchorGoneSince < 0)
                {
                    anchorGoneSince = now;
                }
                if (now - anchorGoneSince < secondsToWaitBeforeDestruction)
                {
                    return;
                }
            }
            sceneObject.DestroySelf();
            return;
        }
        if (anchor!.IsActiveInHierarchy())
        {
            Place();
            OnPlaced();
        }
        else
        {
            Hide();
        }
    }

    /// <summary>The anchor followed; none before <see cref="Initialize"/>.</summary>
    protected IFloaterAnchor? GetAnchor() => anchor;

    /// <summary>After each frame's placing over an active anchor.</summary>
    protected virtual void OnPlaced()
    {
    }

    private bool TryReparent()
    {
        RectTransform? layer = floaterLayerLocator?.Get()?.GetRectTransform();
        if (layer is null)
        {
            return false;
        }
        placedRect = rectTransform;
        sceneObject.SetParent(layer.sceneObject, worldPositionStays: true);
        hasBeenReparented = true;
        return true;
    }

    private void Place()
    {
        if (anchor is null || placedRect is null || canvasServiceLocator is null || cameraServiceLocator is null)
        {
            return;
        }
        Canvas? canvas = canvasServiceLocator.Get().GetCurrentCanvasController()?.GetCanvas();
        RenderCamera? camera = cameraServiceLocator.Get().GetCurrentCameraController()?.GetCamera();
        if (canvas is null || camera is null)
        {
            return;
        }
        Vector3 screen = camera.WorldToScreenPoint(anchor.GetAnchorWorldPosition());
        Vector3 centre = canvas.transform.position;
        float scale = canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        placedRect.anchoredPosition = new Vector2((screen.X - centre.X) / scale, (screen.Y - centre.Y) / scale);
    }
}
