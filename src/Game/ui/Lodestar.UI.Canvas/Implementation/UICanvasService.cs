/*
 * Makes canvas controllers under the service's own object and keeps two independent references, a
 * default and a current one. A new controller stays switched off until it is passed to
 * SetCurrentCanvasController. Storing a default changes nothing on screen, while layer locators
 * resolve against whichever controller is current.
 */
using System;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Canvases.Interface;

namespace Lodestar.UI.Canvases.Implementation;

[ContentType("uiCanvasService")]
public sealed class UICanvasService : Service, IUICanvasService
{
    private IUICanvasController? defaultCanvasController;
    private IUICanvasController? currentCanvasController;

    public IUICanvasController InstantiateCanvasController(Blueprint canvasControllerBlueprint)
    {
        SceneObject made = canvasControllerBlueprint.Instantiate(sceneObject);
        IUICanvasController controller = made.GetComponent<IUICanvasController>()
            ?? throw new InvalidOperationException("Canvas controller blueprint '" + canvasControllerBlueprint.path + "' holds no canvas controller.");
        controller.SetActive(false);
        return controller;
    }

    public void SetDefaultCanvasController(IUICanvasController? canvasController) => defaultCanvasController = canvasController;

    public IUICanvasController? GetDefaultCanvasController() => defaultCanvasController;

    public void SetCurrentCanvasController(IUICanvasController? canvasController)
    {
        // Off comes before on, so passing the controller that is already current still ends with
        // it active, and passing null leaves none current.
        currentCanvasController?.SetActive(false);
        currentCanvasController = canvasController;
        currentCanvasController?.SetActive(true);
    }

    public IUICanvasController? GetCurrentCanvasController() => currentCanvasController;
}
