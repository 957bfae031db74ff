using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The user interface of one host: the live canvases and the pointer. Once per frame (from the
/// first canvas's per-frame hook) it brings every canvas's layout up to date, finds the topmost
/// graphic under the pointer that takes hits, and delivers enter, exit, down, up, click, drag and
/// scroll to the nearest handler of that graphic's object or its ancestors.
/// </summary>
public sealed partial class EventSystem
{
    private readonly List<Canvas> canvasList = new();
    private readonly List<SceneObject> hovered = new();
    private readonly List<SceneObject> nextHovered = new();
    private readonly BaseEventData selectionData;
    private long nextSequence;
    private bool orderDirty;
    private long lastProcessedFrame = -1;
    private bool pointerSeen;

    // a press of the primary button is under way: it was delivered and its release was not yet
    private bool pressing;
    private bool selecting;

    internal EventSystem(GameHost host)
    {
        this.host = host;
        pointer = new PointerEventData(this);
        selectionData = new BaseEventData(this);
    }

    public GameHost host { get; }

    /// <summary>When false, layouts still update but no pointer events are delivered.</summary>
    public bool sendPointerEvents { get; set; } = true;

    /// <summary>Screen pixels the pointer must travel while pressed before a drag starts.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The object with keyboard focus (a focused text field, the last pressed control), or null.</summary>
    public SceneObject? currentSelected { get; private set; }

    /// <summary>The pointer as the handlers saw it this frame.</summary>
    public PointerEventData pointer { get; }

    /// <summary>True when the pointer is over a graphic that takes hits.</summary>
    public bool isPointerOverUI => pointer.pointerCurrentRaycast.isValid;

    /// <summary>Plays a button's click sound (set by the audio layer); given the button and its sound name.</summary>
    public Action<Button, string>? clickSoundPlayer { get; set; }

    /// <summary>Measures text for layout; the drawing code sets it, otherwise an estimate is used.</summary>
    public ITextMeasurer textMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    /// <summary>The live canvases in draw order (lowest sorting order first).</summary>
    public IReadOnlyList<Canvas> canvases
    {
        get
        {
            SortIfNeeded();
            return canvasList;
        }
    }

    /// <summary>Moves the keyboard focus; the old object hears deselect, the new one select.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (selecting || target == currentSelected)
        {
            return;
        }
        selecting = true;
        try
        {
            SceneObject? old = currentSelected;
            currentSelected = target;
            if (old is not null && !old.IsDestroyed())
            {
                selectionData.Reset();
                Execute<IDeselectHandler, BaseEventData>(old, selectionData, static (h, d) => h.OnDeselect(d));
            }
            if (target is not null && !target.IsDestroyed())
            {
                selectionData.Reset();
                Execute<ISelectHandler, BaseEventData>(target, selectionData, static (h, d) => h.OnSelect(d));
            }
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>Brings every live canvas up to date now: screen size, scale, layout groups, fitters and positions.</summary>
    public void ForceUpdateCanvases()
    {
        SortIfNeeded();
        for (int i = 0; i < canvasList.Count; i++)
        {
            Canvas canvas = canvasList[i];
            if (canvas.isActiveAndEnabled && canvas.isRootCanvas && canvas.PlaceRootRect())
            {
                LayoutRebuilder.RebuildTree(canvas.rectTransform);
            }
        }
    }

    /// <summary>The topmost graphic under a screen point that takes hits, across all canvases.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        SortIfNeeded();
        for (int i = canvasList.Count - 1; i >= 0; i--)
        {
            Canvas canvas = canvasList[i];
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas)
            {
                continue;
            }
            Graphic? hit = RaycastNode(canvas.sceneObject, canvas.sceneObject, screenPoint, true);
            if (hit is not null)
            {
                return new RaycastResult(hit.sceneObject, hit, canvas, screenPoint);
            }
        }
        return new RaycastResult(null, null, null, screenPoint);
    }

    /// <summary>The nearest object from <paramref name="start"/> up that has a live handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start)
        where T : class, IEventSystemHandler
    {
        for (SceneObject? walk = start; walk is not null; walk = walk.parent)
        {
            if (HasHandler<T>(walk))
            {
                return walk;
            }
        }
        return null;
    }

    /// <summary>Calls every live handler of type <typeparamref name="T"/> on the object; true when there was one.</summary>
    public static bool Execute<T, TData>(SceneObject? target, TData data, Action<T, TData> call)
        where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed() || !target.activeInHierarchy)
        {
            return false;
        }
        bool any = false;
        for (int i = 0; i < target.componentCount; i++)
        {
            Component component = target.GetComponentAt(i);
            if (component is T handler && IsLive(component))
            {
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception error)
                {
                    target.host.LogFault(error, component);
                }
            }
        }
        return any;
    }

    /// <summary>Delivers to the nearest object from <paramref name="start"/> up that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? start, TData data, Action<T, TData> call)
        where T : class, IEventSystemHandler
    {
        SceneObject? target = GetEventHandler<T>(start);
        if (target is not null)
        {
            Execute(target, data, call);
        }
        return target;
    }

    internal void Register(Canvas canvas)
    {
        if (canvasList.Contains(canvas))
        {
            return;
        }
        canvas.registrationSequence = nextSequence++;
        canvasList.Add(canvas);
        orderDirty = true;
        OnCanvasRegistered();
    }

    internal void Unregister(Canvas canvas)
    {
        if (canvasList.Remove(canvas))
        {
            orderDirty = true;
        }
    }

    /// <summary>Runs once per frame, from whichever canvas's hook comes first.</summary>
    internal void FrameUpdate()
    {
        long frame = host.time.frameCount;
        if (frame == lastProcessedFrame)
        {
            return;
        }
        lastProcessedFrame = frame;
        orderDirty = true;
        ForceUpdateCanvases();
        if (sendPointerEvents)
        {
            ProcessPointer();
        }
    }

    partial void OnCanvasRegistered();

    private static bool HasHandler<T>(SceneObject target)
        where T : class
    {
        for (int i = 0; i < target.componentCount; i++)
        {
            Component component = target.GetComponentAt(i);
            if (component is T && IsLive(component))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsLive(Component component) =>
        !component.IsDestroyedOrPending() && (component is not Behaviour behaviour || behaviour.isActiveAndEnabled);

    private void SortIfNeeded()
    {
        if (!orderDirty)
        {
            return;
        }
        orderDirty = false;
        for (int i = canvasList.Count - 1; i >= 0; i--)
        {
            if (canvasList[i].IsDestroyed())
            {
                canvasList.RemoveAt(i);
            }
        }
        // insertion sort: stable, allocation free, and the list is nearly always sorted already
        for (int i = 1; i < canvasList.Count; i++)
        {
            Canvas item = canvasList[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvasList[j], item) > 0)
            {
                canvasList[j + 1] = canvasList[j];
                j--;
            }
            canvasList[j + 1] = item;
        }

        static int Compare(Canvas a, Canvas b) =>
            a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registrationSequence.CompareTo(b.registrationSequence);
    }

    /// <summary>Hit test of one subtree, topmost first: later children before earlier ones, children before their parent.</summary>
    private static Graphic? RaycastNode(SceneObject node, SceneObject canvasRoot, Vector2 point, bool blocks)
    {
        if (!node.activeSelf)
        {
            return null;
        }
        if (node != canvasRoot)
        {
            Canvas? nested = node.GetComponent<Canvas>();
            if (nested is not null && !nested.enabled)
            {
                return null;
            }
        }
        CanvasGroup? group = node.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled)
        {
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }
        RectMask2D? mask = node.GetComponent<RectMask2D>();
        if (mask is not null && mask.enabled && !mask.rectTransform.GetScreenRect().Contains(point))
        {
            return null;
        }
        List<SceneObject> children = node.childList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Graphic? hit = RaycastNode(children[i], canvasRoot, point, blocks);
            if (hit is not null)
            {
                return hit;
            }
        }
        if (!blocks)
        {
            return null;
        }
        Graphic? graphic = node.GetComponent<Graphic>();
        return graphic is not null && graphic.enabled && graphic.raycastTarget && graphic.Raycast(point) ? graphic : null;
    }

    private void ProcessPointer()
    {
        InputState input = host.input;
        Vector2 position = input.mousePosition;
        pointer.Reset();
        pointer.delta = pointerSeen ? position - pointer.position : Vector2.Zero;
        pointerSeen = true;
        pointer.position = position;
        pointer.button = PointerButton.Left;
        RaycastResult hit = Raycast(position);
        pointer.pointerCurrentRaycast = hit;
        SceneObject? current = hit.sceneObject;

        ProcessEnterExit(current);
        ProcessButton(input, hit);
        Vector2 scroll = input.mouseScrollDelta;
        if (scroll != Vector2.Zero && current is not null)
        {
            pointer.Reset();
            pointer.scrollDelta = scroll;
            ExecuteHierarchy<IScrollHandler, PointerEventData>(current, pointer, static (h, d) => h.OnScroll(d));
            pointer.scrollDelta = Vector2.Zero;
        }
    }

    /// <summary>
    /// Turns this frame's press and release of the primary button into events in the order they
    /// happened. Both can fall in one frame: a press and its release (down, up, click), the release
    /// of a press under way and a new press, or that and the new press's release as well.
    /// </summary>
    private void ProcessButton(InputState input, RaycastResult hit)
    {
        bool pressed = input.GetMouseButtonDown(0);
        bool released = input.GetMouseButtonUp(0);
        bool held = input.GetMouseButton(0);
        bool wasPressing = pressing;
        if (wasPressing && pointer.pointerDrag is not null && (held || released))
        {
            ProcessDrag();
        }
        if (wasPressing && released)
        {
            ProcessRelease(hit.sceneObject);
        }
        if (!pressed)
        {
            return;
        }
        ProcessPress(hit);
        // the new press came back up within the frame (a tap); when the button is held now, it went down once more
        if (!held || (released && !wasPressing))
        {
            ProcessRelease(hit.sceneObject);
            if (held)
            {
                ProcessPress(hit);
            }
        }
    }

    private void ProcessPress(RaycastResult hit)
    {
        pressing = true;
        SceneObject? current = hit.sceneObject;
        pointer.Reset();
        pointer.eligibleForClick = true;
        pointer.dragging = false;
        pointer.pressPosition = pointer.position;
        pointer.pointerPressRaycast = hit;

        // a press elsewhere takes the focus away unless it lands on what already has it
        if (GetEventHandler<ISelectHandler>(current) != currentSelected)
        {
            SetSelected(null);
        }
        SceneObject? pressed = ExecuteHierarchy<IPointerDownHandler, PointerEventData>(current, pointer, static (h, d) => h.OnPointerDown(d))
            ?? GetEventHandler<IPointerClickHandler>(current);
        pointer.pointerPress = pressed;
        pointer.pointerDrag = GetEventHandler<IDragHandler>(current);
        if (pointer.pointerDrag is not null)
        {
            Execute<IInitializePotentialDragHandler, PointerEventData>(
                pointer.pointerDrag, pointer, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void ProcessDrag()
    {
        SceneObject? dragTarget = pointer.pointerDrag;
        if (dragTarget is null || dragTarget.IsDestroyed())
        {
            pointer.pointerDrag = null;
            return;
        }
        if (!pointer.IsPointerMoving())
        {
            return;
        }
        if (!pointer.dragging && Vector2.Distance(pointer.position, pointer.pressPosition) >= dragThreshold)
        {
            pointer.Reset();
            Execute<IBeginDragHandler, PointerEventData>(dragTarget, pointer, static (h, d) => h.OnBeginDrag(d));
            pointer.dragging = true;
        }
        if (!pointer.dragging)
        {
            return;
        }
        if (pointer.pointerPress is not null && pointer.pointerPress != dragTarget)
        {
            // a drag handler further up (a scroll view) takes the press away from the control under it
            pointer.Reset();
            Execute<IPointerUpHandler, PointerEventData>(pointer.pointerPress, pointer, static (h, d) => h.OnPointerUp(d));
            pointer.eligibleForClick = false;
            pointer.pointerPress = null;
        }
        pointer.Reset();
        Execute<IDragHandler, PointerEventData>(dragTarget, pointer, static (h, d) => h.OnDrag(d));
    }

    private void ProcessRelease(SceneObject? current)
    {
        pressing = false;
        SceneObject? pressed = pointer.pointerPress;
        pointer.Reset();
        if (pressed is not null)
        {
            Execute<IPointerUpHandler, PointerEventData>(pressed, pointer, static (h, d) => h.OnPointerUp(d));
        }
        SceneObject? clickHandler = GetEventHandler<IPointerClickHandler>(current);
        if (pressed is not null && pressed == clickHandler && pointer.eligibleForClick)
        {
            pointer.Reset();
            Execute<IPointerClickHandler, PointerEventData>(pressed, pointer, static (h, d) => h.OnPointerClick(d));
        }
        else if (pointer.pointerDrag is not null && pointer.dragging && current is not null)
        {
            pointer.Reset();
            ExecuteHierarchy<IDropHandler, PointerEventData>(current, pointer, static (h, d) => h.OnDrop(d));
        }
        if (pointer.pointerDrag is not null && pointer.dragging)
        {
            pointer.Reset();
            Execute<IEndDragHandler, PointerEventData>(pointer.pointerDrag, pointer, static (h, d) => h.OnEndDrag(d));
        }
        pointer.eligibleForClick = false;
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
    }

    /// <summary>Exit to every object the pointer left (deepest first), enter to every object it entered.</summary>
    private void ProcessEnterExit(SceneObject? current)
    {
        if (current == pointer.pointerEnter && (current is null || !current.IsDestroyed()))
        {
            return;
        }
        nextHovered.Clear();
        for (SceneObject? walk = current; walk is not null; walk = walk.parent)
        {
            nextHovered.Add(walk);
        }
        for (int i = 0; i < hovered.Count; i++)
        {
            SceneObject old = hovered[i];
            if (!nextHovered.Contains(old))
            {
                pointer.Reset();
                Execute<IPointerExitHandler, PointerEventData>(old, pointer, static (h, d) => h.OnPointerExit(d));
            }
        }
        pointer.pointerEnter = current;
        for (int i = 0; i < nextHovered.Count; i++)
        {
            SceneObject entered = nextHovered[i];
            if (!hovered.Contains(entered))
            {
                pointer.Reset();
                Execute<IPointerEnterHandler, PointerEventData>(entered, pointer, static (h, d) => h.OnPointerEnter(d));
            }
        }
        hovered.Clear();
        hovered.AddRange(nextHovered);
    }
}
