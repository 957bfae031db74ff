/*
 * Turns a pointer position or an assigned number into a bounded value and shows it by moving the
 * anchors of two optional rectangles. Press and drag both go through UpdateDrag, which converts
 * the position to a fraction and assigns normalizedValue; that setter, like those of the value and
 * the range, ends in Set. Set limits and rounds the number, stores it, redraws, then raises the
 * event. Assign the range before the value: with the default 0..1, a value of 5 set ahead of a
 * maximum of 10 is stored as 1.
 */
using System;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along
/// the slider; the fill rectangle grows to the value and the handle sits at it.
/// </summary>
[ContentType("slider")]
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private UIEvent<float> onValueChangedValue = new();

    private float minValueField;
    private float maxValueField = 1f;
    private float valueField;
    private bool wholeNumbersField;

    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>Placed at the value inside its parent; its parent is the area the pointer sets the value in.</summary>
    public RectTransform? handleRect { get; set; }

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public UIEvent<float> onValueChanged
    {
        get => onValueChangedValue;
        set => onValueChangedValue = value ?? new();
    }

    public float minValue
    {
        get => minValueField;
        set
        {
            minValueField = value;
            // Runs the stored value through the new range, so moving a bound can change the value
            // and raise the event.
            Set(valueField, notify: true);
        }
    }

    public float maxValue
    {
        get => maxValueField;
        set
        {
            maxValueField = value;
            Set(valueField, notify: true);
        }
    }

    /// <summary>When set, the value is always rounded to a whole number.</summary>
    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set
        {
            wholeNumbersField = value;
            Set(valueField, notify: true);
        }
    }

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    [DontSerialize]
    public float normalizedValue
    {
        get
        {
            float range = maxValueField - minValueField;
            // An empty range reads as 0 instead of dividing by zero. A range with its ends swapped
            // still works: from 10 to 0, the value 7.5 gives -2.5 / -10 = 0.25.
            return MathF.Abs(range) < 1e-9f ? 0f : Math.Clamp((valueField - minValueField) / range, 0f, 1f);
        }
        set => this.value = minValueField + ((maxValueField - minValueField) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>
    /// Index into a Vector2: 0 for X, 1 for Y.
    /// </summary>
    private int axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // Makes the value jump to the pressed point without waiting for a drag. UpdateDrag repeats
        // the button and interactable checks, because an early return in the base method does not
        // stop this call.
        UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData) => UpdateDrag(eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    /// <summary>
    /// Assigning the rectangles or the direction redraws nothing by itself, so the first placement
    /// happens here.
    /// </summary>
    protected override void OnStart() => UpdateVisuals();

    private void Set(float input, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the ends are ordered first.
        float low = MathF.Min(minValueField, maxValueField);
        float high = MathF.Max(minValueField, maxValueField);
        float next = float.IsNaN(input) ? low : Math.Clamp(input, low, high);
        if (wholeNumbersField)
        {
            next = MathF.Round(next, MidpointRounding.AwayFromZero);
            // Rounding can leave the range: in 0.5..2.5, 2.5 rounds to 3 and is brought back to 2.
            // A range holding no whole number, such as 0.2..0.8, skips this, since Math.Clamp
            // would throw on 1 and 0.
            if (MathF.Ceiling(low) <= MathF.Floor(high))
            {
                next = Math.Clamp(next, MathF.Ceiling(low), MathF.Floor(high));
            }
        }
        if (next == valueField)
        {
            // The value may be the same while the range is not, which still moves the fill and
            // handle.
            UpdateVisuals();
            return;
        }
        // Stored before the event, so a listener that reads the value sees the new one.
        valueField = next;
        UpdateVisuals();
        if (notify && canNotify)
        {
            onValueChanged.Invoke(next);
        }
    }

    /// <summary>Sets the value from where a left press or drag is along the slider.</summary>
    private void UpdateDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }
        RectTransform? area = (handleRect ?? fillRect)?.parentRect ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, out Vector2 local))
        {
            return;
        }
        Rect areaRect = area.rect;
        float length = axis == 0 ? areaRect.width : areaRect.height;
        if (length <= 0f)
        {
            return;
        }
        // Measured from the rectangle's low edge, as local coordinates may be negative: in a width
        // of 200 starting at -100, X = 50 gives 150 / 200 = 0.75, or 0.25 when reversed.
        float fraction = axis == 0 ? (local.X - areaRect.xMin) / length : (local.Y - areaRect.yMin) / length;
        fraction = Math.Clamp(fraction, 0f, 1f);
        normalizedValue = reversed ? 1f - fraction : fraction;
    }

    private void UpdateVisuals()
    {
        if (sceneObject.IsDestroyed())
        {
            return;
        }
        float fraction = normalizedValue;
        if (fillRect is not null)
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (reversed)
            {
                // Reversed, the fill grows from the far end: 0.25 spans the anchors 0.75 to 1.
                min[axis] = 1f - fraction;
            }
            else
            {
                max[axis] = fraction;
            }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            // Equal anchors pin the handle to one point along the slider, while across it the
            // anchors stay 0 to 1.
            min[axis] = max[axis] = reversed ? 1f - fraction : fraction;
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }
}
