using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Failure.Interface;
using Lodestar.UI.Canvases.Interface;

namespace Lodestar.UI.Canvases.Implementation;

/// <summary>
/// One canvas and its layers: when it is created it makes a copy of each layer blueprint under
/// <see cref="root"/>, in order, and links the locators each layer answers to (a later layer wins a name).
/// </summary>
[ContentType("uiCanvasController")]
public sealed class UICanvasController : Behaviour, IUICanvasController
{
    public FailureServiceLocator? failureServiceLocator;

    /// <summary>Layer blueprints, bottom to top; each carries a <see cref="UICanvasLayer"/>.</summary>
    public List<Blueprint> canvasLayers = new();

    /// <summary>The object the layers are made under; its activity is the canvas's.</summary>
    public SceneObject? root;

    public Canvas? canvas;

    private readonly Dictionary<Blueprint, IUICanvasLayer> canvasLayersByBlueprintReference = new();
    private readonly Dictionary<string, Blueprint> blueprintReferencesByCanvasLayerLocatorName = new(StringComparer.Ordinal);

    public Canvas? GetCanvas() => canvas;

    public IUICanvasLayer? GetLayer(UICanvasLayerLocator? locator)
    {
        if (locator is null)
        {
            Report("Detected null canvas layer locator.");
            return null;
        }
        if (!blueprintReferencesByCanvasLayerLocatorName.TryGetValue(locator.name, out Blueprint? blueprint))
        {
            Report("Canvas layer locator '" + locator.name + "' has not been linked to a layer.");
            return null;
        }
        if (!canvasLayersByBlueprintReference.TryGetValue(blueprint, out IUICanvasLayer? layer))
        {
            Report("Canvas layer '" + blueprint.name + "' has not been instantiated.");
            return null;
        }
        return layer;
    }

    public void LinkCanvasLayer(UICanvasLayerLocator locator, Blueprint canvasLayerBlueprint) =>
        blueprintReferencesByCanvasLayerLocatorName[locator.name] = canvasLayerBlueprint;

    public void SetActive(bool isActive) => (root ?? sceneObject).SetActive(isActive);

    protected override void OnCreate()
    {
        SceneObject parent = root ?? sceneObject;
        foreach (Blueprint blueprint in canvasLayers)
        {
            SceneObject made = blueprint.Instantiate(parent);
            IUICanvasLayer layer = made.GetComponent<IUICanvasLayer>()
                ?? throw new InvalidOperationException("Canvas layer blueprint '" + blueprint.path + "' holds no canvas layer.");
            canvasLayersByBlueprintReference[blueprint] = layer;
            foreach (UICanvasLayerLocator locator in layer.GetInitialAssociatedLocators())
            {
                LinkCanvasLayer(locator, blueprint);
            }
        }
    }

    private void Report(string message) =>
        failureServiceLocator?.Get().Fail(message, sceneObject, false, false, true);
}
