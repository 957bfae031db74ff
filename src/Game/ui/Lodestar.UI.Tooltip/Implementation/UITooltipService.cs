/*
 * Shows tooltips one at a time by holding the scene object of the current one. ShowTooltip
 * destroys the previous object, makes the new one and stores it only after its component was found
 * and filled. HideTooltip and IsShowingTooltip compare the caller's tooltip with the stored
 * object, so a caller holding a replaced tooltip cannot close its successor.
 */
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Tooltip.Interface;

namespace Lodestar.UI.Tooltip.Implementation;

/// <summary>The tooltip service: at most one tooltip object, made under the tooltip layer of the current canvas.</summary>
[ContentType("uiTooltipService")]
public sealed class UITooltipService : Service, IUITooltipService
{
    public UICanvasLayerLocator? tooltipLayerLocator;

    public FailureServiceLocator? failureServiceLocator;

    private SceneObject? tooltipObject;

    public static string MissingTooltipMessage(Blueprint blueprint, System.Type dataType) =>
        "The tooltip blueprint '" + blueprint.path + "' holds no tooltip of " + dataType.Name + ".";

    public IUITooltip<T>? ShowTooltip<T>(Blueprint tooltipBlueprintReference, T tooltipData, Vector3 position)
    {
        if (!tooltipObject.IsDestroyedOrPending())
        {
            EngineObject.Destroy(tooltipObject);
        }
        // Cleared before the new one is made, so a blueprint without a fitting tooltip leaves
        // nothing recorded as shown.
        tooltipObject = null;
        RectTransform? layer = tooltipLayerLocator?.Get()?.GetRectTransform();
        // Without a tooltip layer the object is made with no parent given.
        SceneObject made = layer is null ? tooltipBlueprintReference.Instantiate() : tooltipBlueprintReference.Instantiate(layer.sceneObject);
        if (made.GetComponent<IUITooltip<T>>() is not { } tooltip)
        {
            // a wiring fault of the screen's data: say which blueprint, and let the screen carry on without a tooltip
            failureServiceLocator?.Get().Fail(MissingTooltipMessage(tooltipBlueprintReference, typeof(T)), sceneObject, false, false, false);
            EngineObject.Destroy(made);
            return null;
        }
        tooltip.SetData(tooltipData);
        made.transform.position = position;
        tooltipObject = made;
        return tooltip;
    }

    /// <summary>
    /// The destroyed check comes first and also covers null, which is what allows the component
    /// lookup after it.
    /// </summary>
    public bool IsShowingTooltip<T>(IUITooltip<T>? tooltip) =>
        tooltip is not null && !tooltipObject.IsDestroyedOrPending() && ReferenceEquals(tooltipObject!.GetComponent<IUITooltip<T>>(), tooltip);

    public void HideTooltip<T>(IUITooltip<T> tooltip)
    {
        if (IsShowingTooltip(tooltip))
        {
            EngineObject.Destroy(tooltipObject);
            tooltipObject = null;
        }
    }
}
