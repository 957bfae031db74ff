using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Implementation;

namespace UI.Navigation.Implementation;

/// <summary>
/// Makes one screen per navigation vertex when it starts, each hidden under its canvas layer; a later
/// mapping of the same vertex replaces the earlier one, whose copy stays hidden.
/// </summary>
[ContentType("uiNavigationController")]
public sealed class UINavigationController : Behaviour
{
    public List<VertexMapping> vertexMappings = new();

    public FailureServiceLocator? failureServiceLocator;

    private readonly Dictionary<string, UIRootController> instancesByVertex = new(StringComparer.Ordinal);

    public bool TryGetScreen(string vertexName, out UIRootController? screen) => instancesByVertex.TryGetValue(vertexName, out screen);

    protected override void OnStart()
    {
        foreach (VertexMapping mapping in vertexMappings)
        {
            if (mapping.rootControllerBlueprint is null)
            {
                continue;
            }
            SceneObject? layer = mapping.canvasLayerLocator?.Get()?.GetRectTransform()?.sceneObject;
            SceneObject made = mapping.rootControllerBlueprint.Instantiate(layer);
            UIRootController? screen = made.GetComponent<UIRootController>();
            if (screen is null)
            {
                failureServiceLocator?.Get().Fail("Screen blueprint '" + mapping.rootControllerBlueprint.path + "' holds no root controller.", sceneObject, false, false, false);
                continue;
            }
            screen.Hide();
            instancesByVertex[mapping.vertex] = screen;
        }
    }

    /// <summary>A navigation vertex (by its unique name) and the screen shown for it.</summary>
    public sealed class VertexMapping
    {
        public string vertex = string.Empty;

        public Blueprint? rootControllerBlueprint;

        public UICanvasLayerLocator? canvasLayerLocator;
    }
}
