using System;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Camera.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Canvases.Interface;

namespace Lodestar.Tutorials.Implementation;

/// <summary>
/// Base of the tutorial's overlays on the tutorial layer: a root shown and hidden, and the step it serves. A step
/// that can end is continued by <see cref="Continue"/>; while the element serves no step it changes nothing.
/// </summary>
public abstract class UITutorialElement : Behaviour
{
    public SceneObject? root;

    /// <summary>The step served; the steps themselves come with the scripted tutorial.</summary>
    [DontSerialize]
    public object? tutorialStep;

    public virtual void ShowStep(object? step, bool showInstantly)
    {
        tutorialStep = step;
        Show();
    }

    public virtual void Show() => root?.SetActive(true);

    public virtual void Hide() => root?.SetActive(false);

    public void Continue()
    {
        if (tutorialStep is null)
        {
            return;
        }
        Hide();
    }
}

/// <summary>
/// The tutorial's pointer: one of eight arrows bobbing towards a target (a screen element or a world object),
/// optionally a dimmed screen round a spotlight on it and blockers that let presses through the spotlight alone.
/// It follows the target every frame, hides while the target's exclusive vertex is not current and forgets a
/// target that has gone. The copy created last is the one <see cref="instance"/> names.
/// </summary>
[ContentType("uiTutorialArrow")]
public sealed class UITutorialArrow : UITutorialElement
{
    public const float WorldSpotlightSize = 200f;
    public const float WorldAimRaise = 0.25f;

    public CameraServiceLocator? cameraServiceLocator;
    public UICanvasServiceLocator? canvasServiceLocator;
    public NavigationServiceLocator? navigationServiceLocator;

    public RectTransform? spotlight;
    public SceneObject? screenDim;
    public float spotlightWidthOffset;
    public float spotlightLengthOffset;
    public SceneObject? raycastBlockers;

    /// <summary>The four dim cells round the spotlight: below it, above it, left of it and right of it.</summary>
    public RectTransform? bottomBlocker;
    public RectTransform? topBlocker;
    public RectTransform? leftBlocker;
    public RectTransform? rightBlocker;

    /// <summary>The dim's own four cells, laid out as the blockers are.</summary>
    public RectTransform? bottomDim;
    public RectTransform? topDim;
    public RectTransform? leftDim;
    public RectTransform? rightDim;

    public SceneObject? northArrow;
    public SceneObject? southArrow;
    public SceneObject? westArrow;
    public SceneObject? eastArrow;
    public SceneObject? northwestArrow;
    public SceneObject? southwestArrow;
    public SceneObject? northeastArrow;
    public SceneObject? southeastArrow;

    private object? servedStep;
    private bool served;

    [ThreadStatic]
    private static UITutorialArrow? current;

    public static UITutorialArrow? instance => current is null || current.IsDestroyed() ? null : current;

    public TutorialTarget? target { get; private set; }

    public static void Show(TutorialTarget tutorialTarget, object? arrowStep, bool tapToContinueTutorial, bool showSpotlight, bool blockInputs, bool panCamera) =>
        instance?.ShowTarget(tutorialTarget, arrowStep, tapToContinueTutorial, showSpotlight, blockInputs, panCamera);

    public void ShowTarget(TutorialTarget tutorialTarget, object? arrowStep, bool tapToContinueTutorial, bool showSpotlight, bool blockInputs, bool panCamera)
    {
        if (tapToContinueTutorial)
        {
            tutorialTarget.listeningTutorialElement = this;
        }
        screenDim?.SetActive(showSpotlight);
        raycastBlockers?.SetActive(blockInputs);
        target = tutorialTarget;
        UpdateArrow(panCamera);
        ShowStep(arrowStep, false);
    }

    /// <summary>A new step is remembered and shows the root; the same step again changes nothing.</summary>
    public override void ShowStep(object? step, bool showInstantly)
    {
        if (served && ReferenceEquals(step, servedStep))
        {
            return;
        }
        served = true;
        servedStep = step;
        base.ShowStep(step, showInstantly);
    }

    public override void Hide()
    {
        target = null;
        served = false;
        servedStep = null;
        base.Hide();
    }

    /// <summary>A tap on the arrow itself does nothing.</summary>
    public void OnTap()
    {
    }

    protected override void OnCreate() => current = this;

    protected override void OnUpdate() => UpdateArrow(false);

    private void UpdateArrow(bool panCamera)
    {
        if (target is null || target.IsDestroyed() || !target.sceneObject.activeInHierarchy)
        {
            Hide();
            return;
        }
        if (target.exclusiveAllowedVertex is { } exclusive && !ReferenceEquals(navigationServiceLocator?.Get().GetCurrentVertex(), exclusive))
        {
            SetRoot(false);
            return;
        }
        ShowPointer(target.arrowDirection);
        PlaceSpotlight(target, panCamera);
        SetRoot(target.sceneObject.activeInHierarchy && target.isPointable && target.enabled);
    }

    private void ShowPointer(TutorialTarget.ArrowDirection direction)
    {
        Set(northArrow, direction == TutorialTarget.ArrowDirection.North);
        Set(southArrow, direction == TutorialTarget.ArrowDirection.South);
        Set(westArrow, direction == TutorialTarget.ArrowDirection.West);
        Set(eastArrow, direction == TutorialTarget.ArrowDirection.East);
        Set(northwestArrow, direction == TutorialTarget.ArrowDirection.Northwest);
        Set(southwestArrow, direction == TutorialTarget.ArrowDirection.Southwest);
        Set(northeastArrow, direction == TutorialTarget.ArrowDirection.Northeast);
        Set(southeastArrow, direction == TutorialTarget.ArrowDirection.Southeast);
    }

    // positions are in the overlay's units from its lower-left corner (screen pixels divided by the canvas's scale)
    private void PlaceSpotlight(TutorialTarget aimed, bool panCamera)
    {
        if (spotlight is null)
        {
            return;
        }
        Canvas? canvas = canvasServiceLocator?.Get().GetCurrentCanvasController()?.GetCanvas();
        float scale = canvas is { scaleFactor: > 0f } ? canvas.scaleFactor : 1f;
        Vector3 aim = (aimed.anchor ?? aimed.transform).position;
        if (aimed.GetComponent<RectTransform>() is { } element)
        {
            Engine.Rendering.Rect rect = element.GetScreenRect();
            Vector2 centre = new(rect.x + (rect.width / 2f), rect.y + (rect.height / 2f));
            if (aimed.anchor is not null)
            {
                centre = new Vector2(aim.X, aim.Y);
            }
            Place(centre / scale, new Vector2((rect.width / scale) + spotlightWidthOffset, (rect.height / scale) + spotlightLengthOffset));
        }
        else if (cameraServiceLocator?.Get().GetCurrentCameraController() is { } rig)
        {
            Vector3 screen = rig.GetCamera().WorldToScreenPoint(aim + (WorldAimRaise * Vector3.UnitY));
            Place(new Vector2(screen.X, screen.Y) / scale, new Vector2(WorldSpotlightSize, WorldSpotlightSize));
            if (panCamera)
            {
                rig.PanToLookAt(aim);
            }
        }
    }

    private void Place(Vector2 centre, Vector2 size)
    {
        spotlight!.anchorMin = Vector2.Zero;
        spotlight.anchorMax = Vector2.Zero;
        spotlight.pivot = new Vector2(0.5f, 0.5f);
        spotlight.anchoredPosition = centre;
        spotlight.sizeDelta = size;
        Vector2 low = centre - (size / 2f);
        Vector2 high = centre + (size / 2f);
        Grid(bottomBlocker, topBlocker, leftBlocker, rightBlocker, low, high, size);
        Grid(bottomDim, topDim, leftDim, rightDim, low, high, size);
    }

    private static void Grid(RectTransform? bottom, RectTransform? top, RectTransform? left, RectTransform? right, Vector2 low, Vector2 high, Vector2 size)
    {
        Cell(bottom, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(0f, Math.Max(0f, low.Y)));
        Cell(top, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, high.Y), Vector2.Zero, stretchDown: true);
        Cell(left, Vector2.Zero, Vector2.Zero, new Vector2(0f, low.Y), new Vector2(Math.Max(0f, low.X), size.Y));
        Cell(right, Vector2.Zero, new Vector2(1f, 0f), new Vector2(high.X, low.Y), new Vector2(0f, size.Y), stretchRight: true);
    }

    // a dim cell of the blocker grid, placed from the overlay's lower-left corner
    private static void Cell(RectTransform? cell, Vector2 anchorMin, Vector2 anchorMax, Vector2 from, Vector2 size, bool stretchDown = false, bool stretchRight = false)
    {
        if (cell is null)
        {
            return;
        }
        cell.pivot = Vector2.Zero;
        if (stretchDown)
        {
            // from the spotlight's top to the overlay's top
            cell.anchorMin = Vector2.Zero;
            cell.anchorMax = Vector2.One;
            cell.offsetMin = new Vector2(0f, from.Y);
            cell.offsetMax = Vector2.Zero;
            return;
        }
        if (stretchRight)
        {
            // from the spotlight's right edge to the overlay's right edge, as tall as the spotlight
            cell.anchorMin = Vector2.Zero;
            cell.anchorMax = new Vector2(1f, 0f);
            cell.offsetMin = new Vector2(from.X, from.Y);
            cell.offsetMax = new Vector2(0f, from.Y + size.Y);
            return;
        }
        cell.anchorMin = anchorMin;
        cell.anchorMax = anchorMax;
        cell.anchoredPosition = from;
        cell.sizeDelta = size;
    }

    private void SetRoot(bool visible)
    {
        SceneObject shown = root ?? sceneObject;
        if (shown.activeSelf != visible)
        {
            shown.SetActive(visible);
        }
    }

    private static void Set(SceneObject? pointer, bool visible)
    {
        if (pointer is not null && pointer.activeSelf != visible)
        {
            pointer.SetActive(visible);
        }
    }
}

/// <summary>Bobs its object each fixed step: at <see cref="maxOffset"/> at a cycle's start and end, at its origin in the middle.</summary>
[ContentType("uiBackAndForth")]
public sealed class UIBackAndForth : Behaviour
{
    public Vector3 maxOffset;
    public float singleCycleDuration = 1f;

    private float secondsElapsed;

    public float elapsed => secondsElapsed;

    /// <summary>The offset <paramref name="seconds"/> into a cycle of <paramref name="duration"/>.</summary>
    public static Vector3 Offset(Vector3 maxOffset, float duration, float seconds)
    {
        float half = duration / 2f;
        return half > 0f ? maxOffset * (MathF.Abs(seconds - half) / half) : maxOffset;
    }

    protected override void OnFixedUpdate()
    {
        secondsElapsed += host.time.fixedDeltaTime;
        if (singleCycleDuration > 0f)
        {
            while (secondsElapsed >= singleCycleDuration)
            {
                secondsElapsed -= singleCycleDuration;
            }
        }
        Vector3 offset = Offset(maxOffset, singleCycleDuration, secondsElapsed);
        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.anchoredPosition = new Vector2(offset.X, offset.Y);
        }
        else
        {
            transform.localPosition = offset;
        }
    }
}
