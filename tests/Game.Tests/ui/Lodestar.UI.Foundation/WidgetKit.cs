using System;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Presentation;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Interface;
using Lodestar.UI.Popup.Interface;

namespace Game.Tests.UI.Foundation;

/// <summary>
/// The shipped services with the game's canvas current, for widgets built in code: objects are made
/// switched off, given their components and fields, then switched on, as a blueprint copy comes to life.
/// </summary>
internal sealed class WidgetKit : IDisposable
{
    internal WidgetKit()
    {
        IUICanvasService canvases = game.Locate<UICanvasServiceLocator>().Get();
        canvases.SetCurrentCanvasController(canvases.InstantiateCanvasController(game.Blueprint("blueprints/ui/Game Canvas")));
        canvas = new SceneObject("Test Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
    }

    internal ShippedServices game { get; } = new();

    /// <summary>A root of its own for the widgets of a test.</summary>
    internal SceneObject canvas { get; }

    internal UIThemeServiceLocator themeLocator => game.Locate<UIThemeServiceLocator>();

    internal FailureServiceLocator failureLocator => game.Locate<FailureServiceLocator>();

    internal NavigationServiceLocator navigationLocator => game.Locate<NavigationServiceLocator>();

    internal GameEventServiceLocator eventsLocator => game.Locate<GameEventServiceLocator>();

    internal UIPopupServiceLocator popupLocator => game.Locate<UIPopupServiceLocator>();

    internal UITheme theme => themeLocator.Get().GetTheme();

    /// <summary>A switched-off object with a rectangle under <paramref name="parent"/> (the test canvas when none).</summary>
    internal SceneObject Off(string name, SceneObject? parent = null)
    {
        SceneObject made = new(name);
        made.SetActive(false);
        made.SetParent(parent ?? canvas);
        made.AddComponent<RectTransform>();
        return made;
    }

    /// <summary>An object switched on at once.</summary>
    internal SceneObject On(string name, SceneObject? parent = null)
    {
        SceneObject made = Off(name, parent);
        made.SetActive(true);
        return made;
    }

    internal Image Image(string name, SceneObject? parent = null) => On(name, parent).AddComponent<Image>();

    internal Text Text(string name, Color color, SceneObject? parent = null)
    {
        Text text = On(name, parent).AddComponent<Text>();
        text.color = color;
        return text;
    }

    internal NavigationVertex Vertex(string name, NavigationVertex? source = null) => new() { name = name, source = source };

    internal void Step(int frames = 1) => game.Step(frames);

    public void Dispose() => game.Dispose();
}
