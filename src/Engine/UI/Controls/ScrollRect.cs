using System;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

public enum MovementType
{
    /// <summary>The content may be moved anywhere.</summary>
    Unrestricted,

    /// <summary>The content always covers the viewport (or, when smaller, stays inside it).</summary>
    Clamped,
}

/// <summary>
/// A scroll view: the <see cref="content"/> rectangle moves inside the <see cref="viewport"/> when the
/// pointer drags it or the wheel turns over it. Put a <see cref="RectMask2D"/> on the viewport to clip the content.
/// </summary>
[ContentType("scrollRect")]
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private UIEvent<Vector2> onValueChangedValue = new();

    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 lastReportedPosition = new(float.NaN, float.NaN);

    public RectTransform? content { get; set; }

    /// <summary>The visible area; this object's rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Clamped;

    /// <summary>Canvas units the content moves per step of the wheel.</summary>
    public float scrollSensitivity { get; set; } = 30f;

    public bool dragging { get; private set; }

    /// <summary>Raised when the normalized position changed, with the new one.</summary>
    public UIEvent<Vector2> onValueChanged
    {
        get => onValueChangedValue;
        set => onValueChangedValue = value ?? new();
    }

    public RectTransform viewRect => viewport ?? rectTransform;

    /// <summary>0 shows the left end of the content, 1 the right end; content that fits reads as its pivot side.</summary>
    [DontSerialize]
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the bottom of the content, 1 the top; content that fits reads as its pivot side.</summary>
    [DontSerialize]
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    [DontSerialize]
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActive() || content is null)
        {
            return;
        }
        RectTransform parent = content.parentRect ?? viewRect;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.pressPosition, out pointerStartLocal);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerButton.Left || !IsActive() || content is null)
        {
            return;
        }
        RectTransform parent = content.parentRect ?? viewRect;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.position, out Vector2 local))
        {
            return;
        }
        Vector2 position = contentStartPosition + (local - pointerStartLocal);
        MoveTo(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || content is null)
        {
            return;
        }
        Vector2 delta = eventData.scrollDelta;
        // the wheel turned away from the player shows what is above: the content moves down
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }
            delta.Y = 0f;
        }
        MoveTo(content.anchoredPosition + (delta * scrollSensitivity));
        eventData.Use();
    }

    /// <summary>Keeps the content in bounds after layout (its size may have changed) and reports a changed position.</summary>
    internal void OnLayoutDone()
    {
        if (content is null)
        {
            return;
        }
        if (movementType == MovementType.Clamped && !dragging)
        {
            Vector2 offset = CalculateOffset(Vector2.Zero);
            if (offset != Vector2.Zero)
            {
                SetContentPosition(content.anchoredPosition + offset);
            }
        }
        ReportIfMoved();
    }

    protected override void OnDisable()
    {
        dragging = false;
        base.OnDisable();
    }

    private void MoveTo(Vector2 position)
    {
        if (content is null)
        {
            return;
        }
        Vector2 current = content.anchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }
        if (!vertical)
        {
            position.Y = current.Y;
        }
        if (movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - current);
        }
        SetContentPosition(position);
        ReportIfMoved();
    }

    /// <summary>Moves the content; the callers have already kept the locked axes where they were.</summary>
    private void SetContentPosition(Vector2 position)
    {
        if (content is not null && position != content.anchoredPosition)
        {
            content.anchoredPosition = position;
        }
    }

    private void ReportIfMoved()
    {
        Vector2 now = normalizedPosition;
        if (now != lastReportedPosition)
        {
            bool first = float.IsNaN(lastReportedPosition.X);
            lastReportedPosition = now;
            if (!first)
            {
                onValueChanged.Invoke(now);
            }
        }
    }

    /// <summary>
    /// Bounds of the view and of the content in the content parent's space. Content smaller than the
    /// view is widened to the view's size around its pivot, so that clamping holds it at its pivot side.
    /// </summary>
    private bool GetBounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        viewMin = viewMax = contentMin = contentMax = Vector2.Zero;
        if (content is null)
        {
            return false;
        }
        RectTransform parent = content.parentRect ?? viewRect;
        Span<Vector3> corners = stackalloc Vector3[4];
        viewRect.GetWorldCorners(corners);
        ToLocalBounds(parent, corners, out viewMin, out viewMax);
        content.GetWorldCorners(corners);
        ToLocalBounds(parent, corners, out contentMin, out contentMax);
        Vector2 viewSize = viewMax - viewMin;
        Vector2 contentSize = contentMax - contentMin;
        Vector2 excess = viewSize - contentSize;
        Vector2 pivot = content.pivot;
        if (excess.X > 0f)
        {
            contentMin.X -= excess.X * pivot.X;
            contentMax.X += excess.X * (1f - pivot.X);
        }
        if (excess.Y > 0f)
        {
            contentMin.Y -= excess.Y * pivot.Y;
            contentMax.Y += excess.Y * (1f - pivot.Y);
        }
        return true;
    }

    private static void ToLocalBounds(RectTransform space, ReadOnlySpan<Vector3> corners, out Vector2 min, out Vector2 max)
    {
        Span<Vector3> local = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            local[i] = space.transform.InverseTransformPoint(corners[i]);
        }
        Rect bounds = RectTransform.Bounds(local);
        min = new Vector2(bounds.xMin, bounds.yMin);
        max = new Vector2(bounds.xMax, bounds.yMax);
    }

    /// <summary>How far the content must move, after moving it by <paramref name="delta"/>, to stay within the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (!GetBounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax))
        {
            return offset;
        }
        Vector2 min = contentMin + delta;
        Vector2 max = contentMax + delta;
        if (horizontal)
        {
            if (min.X > viewMin.X + 0.001f)
            {
                offset.X = viewMin.X - min.X;
            }
            else if (max.X < viewMax.X - 0.001f)
            {
                offset.X = viewMax.X - max.X;
            }
        }
        if (vertical)
        {
            if (min.Y > viewMin.Y + 0.001f)
            {
                offset.Y = viewMin.Y - min.Y;
            }
            else if (max.Y < viewMax.Y - 0.001f)
            {
                offset.Y = viewMax.Y - max.Y;
            }
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (!GetBounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax))
        {
            return 0f;
        }
        float contentSize = contentMax[axis] - contentMin[axis];
        float viewSize = viewMax[axis] - viewMin[axis];
        if (contentSize <= viewSize + 0.001f)
        {
            // everything is visible: report the end the content is pinned to
            return content!.pivot[axis];
        }
        return (viewMin[axis] - contentMin[axis]) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null || !GetBounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax))
        {
            return;
        }
        float hiddenLength = (contentMax[axis] - contentMin[axis]) - (viewMax[axis] - viewMin[axis]);
        float contentBoundsMin = viewMin[axis] - (value * hiddenLength);
        Vector2 position = content.anchoredPosition;
        position[axis] += contentBoundsMin - contentMin[axis];
        if (MathF.Abs(position[axis] - content.anchoredPosition[axis]) > 0.001f)
        {
            content.anchoredPosition = position;
            ReportIfMoved();
        }
    }
}
