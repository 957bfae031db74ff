/*
 * Gives the UI tests a headless host with a canvas, shorthand for building rectangles and widgets,
 * and simulated pointer gestures. A test builds its objects under root, feeds input through the
 * gesture methods or the backend, and steps frames so that the host handles it. Draw then records
 * what the overlays would show. The fixture owns the host and must be disposed by the test.
 */
using System;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with one canvas scaled from 1280×720, and helpers that build rectangles and click.</summary>
internal sealed class UIFixture : IDisposable
{
    private readonly TestHost test;

    public UIFixture(int screenWidth = 1280, int screenHeight = 720)
    {
        test = new TestHost();
        test.backend.screenWidth = screenWidth;
        test.backend.screenHeight = screenHeight;
        // The backend and the input system each hold a screen size, so both are set to the same
        // values before the canvas is made.
        test.host.input.SetScreenSize(screenWidth, screenHeight);
        canvas = AddCanvas("Canvas", 0);
    }

    public Engine.Hosting.GameHost host => test.host;

    public Engine.Hosting.HeadlessBackend backend => test.backend;

    public Canvas canvas { get; }

    public RectTransform root => canvas.rectTransform;

    public Canvas AddCanvas(string name, int sortingOrder)
    {
        SceneObject owner = new(name);
        owner.AddComponent<CanvasScaler>();
        Canvas added = owner.AddComponent<Canvas>();
        added.sortingOrder = sortingOrder;
        return added;
    }

    /// <summary>A rectangle under <paramref name="parent"/>, anchored at both anchors, with the pivot at its centre unless given.</summary>
    public static RectTransform Rect(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        SceneObject owner = new(name);
        // The new object takes its place from the parent, not from where it stood in the world.
        owner.SetParent(parent.sceneObject, worldPositionStays: false);
        RectTransform rect = owner.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.sizeDelta = sizeDelta;
        rect.anchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>A rectangle placed by its bottom-left corner in the parent's bottom-left based space.</summary>
    public static RectTransform At(string name, RectTransform parent, float x, float y, float width, float height) =>
        Rect(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);

    /// <summary>
    /// The rectangle's object must already exist; the component joins it and is returned for
    /// further setup.
    /// </summary>
    public static T Add<T>(RectTransform rect)
        where T : Component, new() => rect.sceneObject.AddComponent<T>();

    public static Button ButtonAt(string name, RectTransform parent, float x, float y, float width, float height, Action? onClick = null)
    {
        RectTransform rect = At(name, parent, x, y, width, height);
        rect.sceneObject.AddComponent<Image>();
        Button button = rect.sceneObject.AddComponent<Button>();
        if (onClick is not null)
        {
            button.onClick.AddListener(onClick);
        }
        return button;
    }

    public void Step(int frames = 1) => test.Step(frames);

    public void Click(Vector2 at) => PressAndRelease(at, at);

    /// <summary>
    /// Each pointer event gets a frame of its own, so press and release are not seen together.
    /// Equal points skip the move, making a click two frames long.
    /// </summary>
    public void PressAndRelease(Vector2 pressAt, Vector2 releaseAt)
    {
        backend.Press(pressAt);
        Step();
        if (releaseAt != pressAt)
        {
            backend.MovePointer(releaseAt);
            Step();
        }
        backend.Release(releaseAt);
        Step();
    }

    /// <summary>Press, move in steps (so a drag starts), release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        backend.Press(from);
        Step();
        // Starts at 1 because the press already happened at the start point, and ends exactly on
        // the target. From Y 50 to 190 in four steps the pointer visits 85, 120, 155 and 190. The
        // cast avoids integer division, which would give 0 until the last step.
        for (int i = 1; i <= steps; i++)
        {
            backend.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        backend.Release(to);
        Step();
    }

    /// <summary>
    /// Draws the current state without stepping a frame, into a fresh drawer each time, so calls
    /// from earlier draws do not mix in.
    /// </summary>
    public RecordingOverlayDrawer Draw()
    {
        RecordingOverlayDrawer drawer = new(backend.screenWidth, backend.screenHeight);
        host.rendering.DrawOverlays(drawer);
        return drawer;
    }

    public void Dispose() => test.Dispose();
}
