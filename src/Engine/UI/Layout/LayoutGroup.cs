/*
 * Places the children of a UI object in a row, a column or a grid, and reports how much room they
 * need. LayoutUtility.GetSizes asks for that room through CalculateTotals, while LayoutRebuilder
 * calls SetLayout for axis 0 over the whole tree and then for axis 1. The order matters because
 * the grid derives its rows from a width that must already be set. Both calls start by refilling
 * one shared child list, and both concrete families write their results through SetChildAlongAxis,
 * which fixes the anchors, size and position of a child.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public readonly record struct RectOffset(float left, float right, float top, float bottom)
{
    public float horizontal => left + right;

    public float vertical => top + bottom;
}

/// <summary>
/// Places the active children of its object (those not marked <see cref="LayoutElement.ignoreLayout"/>).
/// Children are positioned from the top-left corner of the padded rectangle; their anchors are set
/// to the top left. As a layout element the group offers the sizes its children need.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement
{
    /// <summary>
    /// One buffer per group, reused between calls. Measuring clears and refills it, so even reading
    /// minWidth changes its content; loops over it must not trigger a new measurement of the same
    /// group. Nested groups have their own list.
    /// </summary>
    private readonly List<RectTransform> children = new();

    public RectOffset padding { get; set; }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// Each of these six size properties runs a full CalculateTotals and keeps one of its three
    /// results. LayoutUtility.GetSizes calls CalculateTotals directly for a group, which gives all
    /// three for one measurement.
    /// </summary>
    public float minWidth => Totals(0).min;

    public float preferredWidth => Totals(0).preferred;

    public float flexibleWidth => Totals(0).flexible;

    public float minHeight => Totals(1).min;

    public float preferredHeight => Totals(1).preferred;

    public float flexibleHeight => Totals(1).flexible;

    /// <summary>
    /// Lower than the default 1 of LayoutElement, so a LayoutElement on the same object overrides
    /// the group's sizes wherever its value is not negative, and leaves the others to the group.
    /// </summary>
    public int layoutPriority => 0;

    /// <summary>The children the group places, in order; filled by <see cref="CollectChildren"/>.</summary>
    protected List<RectTransform> rectChildren => children;

    /// <summary>Minimum, preferred and flexible size of the whole group along an axis.</summary>
    internal abstract void CalculateTotals(int axis, out float min, out float preferred, out float flexible);

    /// <summary>Sets the children's sizes and positions along one axis.</summary>
    internal abstract void SetLayout(int axis);

    /// <summary>Places the children along x now, from this group's current size (no fitter or nested group is run).</summary>
    public void SetLayoutHorizontal() => SetLayoutNow(0);

    /// <summary>Places the children along y now, from this group's current size (no fitter or nested group is run).</summary>
    public void SetLayoutVertical() => SetLayoutNow(1);

    /// <summary>
    /// Wraps a single SetLayout in the same sync calls that LayoutRebuilder.RebuildTree puts around
    /// its passes. For a grid, axis 0 has no effect on the children, since its SetLayout does all
    /// the placing for axis 1.
    /// </summary>
    private void SetLayoutNow(int axis)
    {
        RectTransform rect = rectTransform;
        rect.SyncFromRoot();
        SetLayout(axis);
        rect.SyncTree();
    }

    /// <summary>
    /// Keeps the order of childList, which becomes the placing order. The filter looks at a child's
    /// own active flag, not at its ancestors, and children without a RectTransform are passed over.
    /// </summary>
    protected void CollectChildren()
    {
        children.Clear();
        List<SceneObject> all = sceneObject.childList;
        for (int i = 0; i < all.Count; i++)
        {
            SceneObject child = all[i];
            if (!LayoutUtility.TakesPartInLayout(child))
            {
                continue;
            }
            RectTransform? rect = child.GetComponent<RectTransform>();
            if (rect is not null)
            {
                children.Add(rect);
            }
        }
    }

    /// <summary>Offset from the top or left edge at which content of <paramref name="requiredSpaceWithoutPadding"/> starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = rectTransform.size[axis];
        // With size 200, padding 10 on both sides and content of 100, the surplus is 80 and
        // centring gives 10 + 40 = 50. Content that is too large makes the surplus negative, so
        // centred content sticks out equally past both padded edges.
        float surplus = available - required;
        float alignment = GetAlignmentOnAxis(axis);
        return (axis == 0 ? padding.left : padding.top) + (surplus * alignment);
    }

    /// <summary>0 for left or upper alignment, 0.5 for centre, 1 for right or lower.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Places a child along an axis at <paramref name="position"/> from the top-left padded corner.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size = null)
    {
        // With both anchors on one point, sizeDelta is the child's real size, which the code below
        // relies on. The position counts from the group's outer top-left corner: callers have
        // already added the padding.
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        Vector2 delta = child.sizeDelta;
        float used = size ?? delta[axis];
        // Only the given axis is changed, so the size set by the pass for the other axis survives.
        // Without a size the child keeps its own, which then only serves to find the pivot.
        if (size is float wanted && delta[axis] != wanted)
        {
            delta[axis] = wanted;
            child.sizeDelta = delta;
        }
        // The anchored position is that of the pivot, and y points up while positions count
        // downwards. At position 10, a width of 100 with pivot 0.5 gives x = 60; a height of 40
        // with pivot 0.5 gives y = -10 - 20 = -30.
        Vector2 anchored = child.anchoredPosition;
        anchored[axis] = axis == 0
            ? position + (used * child.pivot.X)
            : -position - (used * (1f - child.pivot.Y));
        child.anchoredPosition = anchored;
    }

    private (float min, float preferred, float flexible) Totals(int axis)
    {
        CalculateTotals(axis, out float min, out float preferred, out float flexible);
        return (min, preferred, flexible);
    }
}

/// <summary>Shared rules of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Space between neighbouring children.</summary>
    public float spacing { get; set; }

    /// <summary>When set, the group sets the children's widths (from their layout sizes); otherwise it only places them.</summary>
    public bool childControlWidth { get; set; } = true;

    public bool childControlHeight { get; set; } = true;

    /// <summary>Children share spare width as if each were at least 1 flexible.</summary>
    public bool childForceExpandWidth { get; set; }

    public bool childForceExpandHeight { get; set; }

    /// <summary>Places the children last to first.</summary>
    public bool reverseArrangement { get; set; }

    protected abstract bool isVertical { get; }

    internal override void CalculateTotals(int axis, out float min, out float preferred, out float flexible)
    {
        CollectChildren();
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        // True when the axis runs across the stacking direction: y for a horizontal group, x for a
        // vertical one. SetLayout uses the same test.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        float totalMin = combinedPadding;
        float totalPreferred = combinedPadding;
        float totalFlexible = 0f;
        List<RectTransform> list = rectChildren;
        for (int i = 0; i < list.Count; i++)
        {
            GetChildSizes(list[i], axis, controlSize, forceExpand, out float childMin, out float childPreferred, out float childFlexible);
            if (alongOtherAxis)
            {
                // Across the stack the children lie next to the same edge, so the largest one
                // decides, not the sum.
                totalMin = Math.Max(childMin + combinedPadding, totalMin);
                totalPreferred = Math.Max(childPreferred + combinedPadding, totalPreferred);
                totalFlexible = Math.Max(childFlexible, totalFlexible);
            }
            else
            {
                // Along the stack sizes add up, with one spacing per child. That is one too many,
                // taken off after the loop: three children of 50 with spacing 10 and padding 20
                // give 20 + 180 - 10 = 190.
                totalMin += childMin + spacing;
                totalPreferred += childPreferred + spacing;
                totalFlexible += childFlexible;
            }
        }
        // An empty group has added no spacing, so taking one off would make it smaller than its
        // padding.
        if (!alongOtherAxis && list.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        min = totalMin;
        preferred = Math.Max(totalMin, totalPreferred);
        flexible = totalFlexible;
    }

    internal override void SetLayout(int axis)
    {
        // Besides the totals, this call refills rectChildren, so it has to come before the list is
        // used. The size read below is the group's current one; in a rebuild a size fitter on the
        // same object has already set it for this axis.
        CalculateTotals(axis, out float totalMin, out float totalPreferred, out float totalFlexible);
        List<RectTransform> list = rectChildren;
        float size = rectTransform.size[axis];
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = list.Count;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int n = 0; n < count; n++)
            {
                RectTransform child = list[reverseArrangement ? count - 1 - n : n];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner size; others get their preferred size, capped
                // at the inner size. The minimum wins over both: with an inner size of 180 and a
                // preferred size of 250, a minimum of 50 gives 180, but a minimum of 200 gives 200
                // and overflows.
                float requiredSpace = Math.Max(min, Math.Min(innerSize, flexible > 0f ? size : preferred));
                float startOffset = GetStartOffset(axis, requiredSpace);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, startOffset, requiredSpace);
                }
                else
                {
                    // The child keeps its size and is aligned within the space reserved for it.
                    // The two differ only when force expand has widened that space, as minimum and
                    // preferred are otherwise both the child's own size.
                    float offsetInCell = (requiredSpace - child.sizeDelta[axis]) * alignmentOnAxis;
                    SetChildAlongAxis(child, axis, startOffset + offsetInCell);
                }
            }
            return;
        }
        // Stays at the leading padding when there is no surplus, so children that do not fit run
        // over the right or bottom edge whatever the alignment.
        float position = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0f;
        float surplusSpace = size - totalPreferred;
        if (surplusSpace > 0f)
        {
            if (totalFlexible == 0f)
            {
                // No child wants the spare room, so the row or column is aligned as one block. The
                // padding is taken off because GetStartOffset adds it again.
                position = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            }
            else
            {
                // Spare room per unit of flexibility. With size 400, preferred total 300 and
                // flexible sizes 1 and 3, the factor is 25 and the children gain 25 and 75.
                itemFlexibleMultiplier = surplusSpace / totalFlexible;
            }
        }
        float minMaxLerp = 0f;
        // Share of the way from minimum to preferred that each child gets. Totals of 100 and 300
        // in a size of 200 give 0.5; below the minimum total it is 0 and the children overflow.
        // Equal totals would divide by zero, and there 0 is right because minimum and preferred
        // are the same.
        if (totalMin != totalPreferred)
        {
            minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        }
        for (int n = 0; n < count; n++)
        {
            RectTransform child = list[reverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            // The flexible part is added only when there is a surplus, and then the lerp is 1 or
            // minimum equals preferred, so growth starts from the preferred size.
            float childSize = min + ((preferred - min) * minMaxLerp) + (flexible * itemFlexibleMultiplier);
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, position, childSize);
            }
            else
            {
                float offsetInCell = (childSize - child.sizeDelta[axis]) * alignmentOnAxis;
                SetChildAlongAxis(child, axis, position + offsetInCell);
            }
            // Advances by the computed cell, not by the child's own size, so uncontrolled children
            // still get equal shares of expanded space.
            position += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // The current size counts as both minimum and preferred, so the child's layout elements
        // have no say and it cannot shrink.
        if (!controlSize)
        {
            min = child.sizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }
        else
        {
            // If the child is itself a layout group, this calls its CalculateTotals, so measuring
            // descends through nested groups. The flexible result is not negative, as GetSizes
            // drops negative values.
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        if (forceExpand)
        {
            // Raises low values only: a child with flexible 3 keeps it and still gets three times
            // the share of a child raised to 1.
            flexible = Math.Max(flexible, 1f);
        }
    }
}

/// <summary>Places its children side by side, left to right.</summary>
[ContentType("horizontalLayoutGroup")]
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => false;
}

/// <summary>Stacks its children top to bottom.</summary>
[ContentType("verticalLayoutGroup")]
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => true;
}

/// <summary>
/// The numeric order matters: GridLayoutGroup.SetLayout reads value % 2 as right and value / 2 as
/// lower, so reordering the members would mirror grids wrongly.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    /// <summary>Fill a row, then the next row.</summary>
    Horizontal,

    /// <summary>Fill a column, then the next column.</summary>
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places its children in a grid of equal cells.</summary>
[ContentType("gridLayoutGroup")]
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Size given to each child. The grid does not measure its children, so their own layout sizes
    /// have no effect here.
    /// </summary>
    public Vector2 cellSize { get; set; } = new(100f, 100f);

    public Vector2 spacing { get; set; }

    public GridCorner startCorner { get; set; } = GridCorner.UpperLeft;

    public GridAxis startAxis { get; set; } = GridAxis.Horizontal;

    public GridConstraint constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns (or rows) of a fixed constraint; at least 1.</summary>
    public int constraintCount { get; set; } = 2;

    internal override void CalculateTotals(int axis, out float min, out float preferred, out float flexible)
    {
        CollectChildren();
        int count = rectChildren.Count;
        int constraintValue = Math.Max(1, constraintCount);
        // Negative means "no opinion", so a parent group sees 0 unless another layout element on
        // this object offers a value.
        flexible = -1f;
        if (axis == 0)
        {
            int minColumns;
            int preferredColumns;
            if (constraint == GridConstraint.FixedColumnCount)
            {
                minColumns = preferredColumns = constraintValue;
            }
            else if (constraint == GridConstraint.FixedRowCount)
            {
                // Rounds up, so 7 children in 3 rows need 3 columns. The small subtraction keeps a
                // quotient just above a whole number from adding an empty column.
                minColumns = preferredColumns = (int)MathF.Ceiling((count / (float)constraintValue) - 0.001f);
            }
            else
            {
                // With free columns, one is the least that works and a roughly square grid is
                // preferred: 10 children give a root of 3.16, so 4 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
            }
            // Each column brings a spacing and the last one is taken off again: 4 columns of 100
            // with spacing 10 and no padding need 440 - 10 = 430.
            min = padding.horizontal + ((cellSize.X + spacing.X) * minColumns) - spacing.X;
            preferred = Math.Max(min, padding.horizontal + ((cellSize.X + spacing.X) * preferredColumns) - spacing.X);
            return;
        }
        int minRows;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling((count / (float)constraintValue) - 0.001f);
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            minRows = constraintValue;
        }
        else
        {
            // The height depends on the current width, so the width pass must be done first. For
            // width 350, cells of 100 and spacing 10, 360 / 110 gives 3 columns, and 10 children
            // need 4 rows. The 0.001 keeps an exact fit from losing a column to rounding.
            float width = rectTransform.size.X;
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        min = padding.vertical + ((cellSize.Y + spacing.Y) * minRows) - spacing.Y;
        preferred = min;
    }

    internal override void SetLayout(int axis)
    {
        // both axes are placed once the width is known, in the height pass
        if (axis == 0)
        {
            return;
        }
        CollectChildren();
        List<RectTransform> list = rectChildren;
        int count = list.Count;
        // Beyond saving work, this protects the clamps below: with no children their upper bound
        // would be 0, under the lower bound of 1, and Math.Clamp throws.
        if (count == 0)
        {
            return;
        }
        Vector2 size = rectTransform.size;
        int constraintValue = Math.Max(1, constraintCount);
        int cellCountX;
        int cellCountY;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            cellCountX = constraintValue;
            // Whole-number division rounded up: 7 children in 3 columns give 2 full rows and 1 for
            // the remainder.
            cellCountY = count > cellCountX ? (count / cellCountX) + (count % cellCountX > 0 ? 1 : 0) : 1;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            cellCountY = constraintValue;
            cellCountX = count > cellCountY ? (count / cellCountY) + (count % cellCountY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // A step of zero or less would make the division meaningless, so the line counts as
            // unlimited; the clamps below bring the number back to what the children need.
            cellCountX = cellSize.X + spacing.X <= 0f
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellCountY = cellSize.Y + spacing.Y <= 0f
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        int cornerX = (int)startCorner % 2;
        int cornerY = (int)startCorner / 2;
        int cellsPerMainAxis;
        int actualCellCountX;
        int actualCellCountY;
        if (startAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Reduces the cells that would fit to those in use, so alignment works on the visible
            // block. With room for 3 by 4 cells, 5 children use 3 columns and 2 rows.
            actualCellCountX = Math.Clamp(cellCountX, 1, count);
            actualCellCountY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualCellCountY = Math.Clamp(cellCountY, 1, count);
            actualCellCountX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        // Gaps lie only between cells, hence one fewer than the cells. Padding is left out because
        // GetStartOffset adds it.
        Vector2 required = new(
            (actualCellCountX * cellSize.X) + ((actualCellCountX - 1) * spacing.X),
            (actualCellCountY * cellSize.Y) + ((actualCellCountY - 1) * spacing.Y));
        Vector2 start = new(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int positionX;
            int positionY;
            if (startAxis == GridAxis.Horizontal)
            {
                // The index runs along the start axis first. With 3 cells per line, child 5 lands
                // at column 2, row 1 here, and at column 1, row 2 when columns are filled first.
                positionX = i % cellsPerMainAxis;
                positionY = i / cellsPerMainAxis;
            }
            else
            {
                positionX = i / cellsPerMainAxis;
                positionY = i % cellsPerMainAxis;
            }
            if (cornerX == 1)
            {
                // Mirrors the column so filling starts at the right: with 3 columns, 0 becomes 2
                // and 2 becomes 0. Rows are mirrored the same way for the lower corners.
                positionX = actualCellCountX - 1 - positionX;
            }
            if (cornerY == 1)
            {
                positionY = actualCellCountY - 1 - positionY;
            }
            SetChildAlongAxis(list[i], 0, start.X + ((cellSize.X + spacing.X) * positionX), cellSize.X);
            SetChildAlongAxis(list[i], 1, start.Y + ((cellSize.Y + spacing.Y) * positionY), cellSize.Y);
        }
    }
}
