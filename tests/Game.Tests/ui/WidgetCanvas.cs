using System;
using Engine.Scenes;
using Game.Tests.Economy;
using Game.Tests.Foundation;
using Lodestar.UI.Canvases.Interface;

namespace Game.Tests.UI;

/// <summary>
/// The shipped services over a fresh save with the shipped game canvas current (1280 × 720 headless, frames of
/// 0.02 s): widgets are made from their shipped blueprints on its layers.
/// </summary>
internal sealed class WidgetCanvas : IDisposable
{
    private readonly TempFolder data = new();

    internal WidgetCanvas()
    {
        game = new EconomyGame(data.path, EconomyGame.Start);
        IUICanvasService canvases = game.Locate<IUICanvasService>("UICanvasServiceLocator");
        canvas = canvases.InstantiateCanvasController(game.host.content.LoadBlueprint("blueprints/ui/Game Canvas"));
        canvases.SetCurrentCanvasController(canvas);
        Step();
    }

    internal EconomyGame game { get; }

    internal IUICanvasController canvas { get; }

    /// <summary>The object of the canvas's layer of that locator name.</summary>
    internal SceneObject Layer(string name) =>
        canvas.GetLayer(game.host.content.LoadAsset<UICanvasLayerLocator>("assets/layer-locators/" + name))!.GetRectTransform()!.sceneObject;

    /// <summary>A shipped blueprint made on a layer; it starts before the next frame.</summary>
    internal T Make<T>(string blueprint, string layer = "Screen")
        where T : class => Make<T>(blueprint, Layer(layer));

    internal T Make<T>(string blueprint, SceneObject parent)
        where T : class => game.host.content.LoadBlueprint("blueprints/ui/" + blueprint).Instantiate(parent).GetComponent<T>()!;

    internal void Step(int frames = 1) => game.Step(frames);

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }
}
