using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Foundation.Interface;
using Lodestar.Input.Interface;
using RenderCamera = Engine.Rendering.Camera;

namespace Lodestar.UI.Floater.Implementation;

/// <summary>
/// A "Tap!" hint over a board object. A click on it taps the object, as a tap on the object itself would,
/// locks and tutorial restrictions included. Hints that would cover each other are not all shown: the one
/// over the object nearest the camera shows, and one behind it waits until it no longer overlaps a shown one.
/// </summary>
[ContentType("uiTapHintFloater")]
public sealed class UITapHintFloater : UIFloater
{
    public InputServiceLocator? inputServiceLocator;

    /// <summary>What the player clicks; its click taps the object.</summary>
    public Button? button;

    private readonly List<UITapHintFloater> hints = new();
    private readonly List<(Rect rect, float depth)> placements = new();
    private readonly List<bool> shown = new();
    private readonly List<int> order = new();

    /// <summary>Whether the layout lets this hint show now (its anchor active and no nearer hint over it).</summary>
    public bool isShownByLayout { get; private set; }

    /// <summary>The world point the hint points at; none while it has no anchor.</summary>
    public Vector3? GetPointedAt() => GetAnchor() is { } anchor && !anchor.IsDestroyed() ? anchor.GetAnchorWorldPosition() : null;

    /// <summary>Taps the hint's object through the current canvas's input controller; false when refused or there is none.</summary>
    public bool TapObject()
    {
        if (GetAnchor() is not Component anchorComponent || anchorComponent.IsDestroyed()
            || anchorComponent.GetComponentInParent<ITappable>(includeInactive: true) is not { } tappable
            || inputServiceLocator is null || canvasServiceLocator is null
            || !inputServiceLocator.Get().TryGetInputController(canvasServiceLocator.Get().GetCurrentCanvasController(), out IInputController? input))
        {
            return false;
        }
        return input.TryTap(tappable);
    }

    /// <summary>
    /// Which of the hints show, given their screen rectangles and their distances from the camera: the nearest
    /// first, then each one that overlaps none already shown; equal distances go by their order in the list.
    /// <paramref name="order"/> is the caller's scratch list.
    /// </summary>
    public static void ChooseShown(IReadOnlyList<(Rect rect, float depth)> placed, List<int> order, List<bool> shownByIndex)
    {
        shownByIndex.Clear();
        order.Clear();
        for (int i = 0; i < placed.Count; i++)
        {
            shownByIndex.Add(false);
            // insertion by distance, stable for equal ones
            int at = order.Count;
            while (at > 0 && placed[order[at - 1]].depth > placed[i].depth)
            {
                at--;
            }
            order.Insert(at, i);
        }
        foreach (int next in order)
        {
            bool free = true;
            for (int i = 0; i < placed.Count && free; i++)
            {
                free = !(shownByIndex[i] && placed[i].rect.Overlaps(placed[next].rect));
            }
            shownByIndex[next] = free;
        }
        order.Clear();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button?.onClick.AddListener(() => TapObject());
    }

    protected override void OnPlaced()
    {
        isShownByLayout = ComputeShown();
        (root ?? sceneObject).SetActive(isShownByLayout);
    }

    private bool ComputeShown()
    {
        if (sceneObject.parent is not { } layer || !TryGetPlacement(out (Rect rect, float depth) own))
        {
            return true;
        }
        hints.Clear();
        placements.Clear();
        for (int i = 0; i < layer.childCount; i++)
        {
            if (layer.GetChild(i).GetComponent<UITapHintFloater>() is { } hint && !hint.IsDestroyedOrPending())
            {
                hints.Add(hint);
            }
        }
        int self = -1;
        foreach (UITapHintFloater hint in hints)
        {
            if (ReferenceEquals(hint, this))
            {
                self = placements.Count;
                placements.Add(own);
            }
            else if (hint.TryGetPlacement(out (Rect rect, float depth) other))
            {
                placements.Add(other);
            }
        }
        hints.Clear();
        ChooseShown(placements, order, shown);
        return self < 0 || shown[self];
    }

    /// <summary>Where the hint stands on the screen, in pixels, and how far its anchor is from the camera; false while its anchor is inactive or gone.</summary>
    private bool TryGetPlacement(out (Rect rect, float depth) placement)
    {
        placement = default;
        if (GetAnchor() is not { } anchor || anchor.IsDestroyed() || !anchor.IsActiveInHierarchy() || cameraServiceLocator is null || canvasServiceLocator is null)
        {
            return false;
        }
        Canvas? canvas = canvasServiceLocator.Get().GetCurrentCanvasController()?.GetCanvas();
        RenderCamera? camera = cameraServiceLocator.Get().GetCurrentCameraController()?.GetCamera();
        if (canvas is null || camera is null)
        {
            return false;
        }
        Vector3 screen = camera.WorldToScreenPoint(anchor.GetAnchorWorldPosition());
        float scale = canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        Vector2 size = rectTransform.sizeDelta * scale;
        Vector2 pivot = rectTransform.pivot;
        placement = (new Rect(screen.X - (pivot.X * size.X), screen.Y - (pivot.Y * size.Y), size.X, size.Y), screen.Z);
        return screen.Z > 0f;
    }
}
