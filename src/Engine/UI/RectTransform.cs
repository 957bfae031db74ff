using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The layout rectangle of a user-interface object. The scene object's <see cref="Transform"/> still
/// places it (its position is the rectangle's pivot, its scale scales the rectangle); this component
/// adds anchors, pivot, anchored position and size relative to the parent rectangle, and keeps the
/// transform's local position in step with them. On an overlay canvas, world space is screen pixels
/// (origin bottom left, y up).
/// </summary>
/// <remarks>
/// The anchored position is the truth: when the parent rectangle changes size the object keeps its
/// anchored position and moves with its anchors. A local position written straight to the transform
/// (or a re-parent that keeps the world position) is taken over as the new anchored position the next
/// time the rectangle is read or laid out.
/// </remarks>
[ContentType("rectTransform")]
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector2 lastWrittenLocal;
    private Vector2 lastReference;
    private bool synced;
    private SceneObject? parentObject;
    private RectTransform? parentRectValue;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle (0..1).</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => SetLayoutValue(ref anchorMinValue, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle (0..1).</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => SetLayoutValue(ref anchorMaxValue, value);
    }

    /// <summary>The point of this rectangle (0..1 of its size) that sits at the anchored position and about which it scales.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set => SetLayoutValue(ref pivotValue, value);
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return anchoredPositionValue;
        }
        set
        {
            Sync();
            if (anchoredPositionValue == value)
            {
                return;
            }
            anchoredPositionValue = value;
            Sync();
        }
    }

    /// <summary>Size minus the size of the anchor rectangle: the plain size when both anchors are equal.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => SetLayoutValue(ref sizeDeltaValue, value);
    }

    /// <summary>Position of the lower-left corner relative to the lower-left anchor.</summary>
    [DontSerialize]
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDeltaValue * pivotValue);
        set
        {
            Vector2 offset = value - offsetMin;
            sizeDelta = sizeDeltaValue - offset;
            anchoredPosition = anchoredPositionValue + (offset * (Vector2.One - pivotValue));
        }
    }

    /// <summary>Position of the upper-right corner relative to the upper-right anchor.</summary>
    [DontSerialize]
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDeltaValue * (Vector2.One - pivotValue));
        set
        {
            Vector2 offset = value - offsetMax;
            sizeDelta = sizeDeltaValue + offset;
            anchoredPosition = anchoredPositionValue + (offset * pivotValue);
        }
    }

    /// <summary>The rectangle in this object's own local space (the pivot is the origin).</summary>
    public Rect rect
    {
        get
        {
            Vector2 size = Size();
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 size => Size();

    /// <summary>The rectangle of the parent object, or null at a root.</summary>
    public RectTransform? parentRect
    {
        get
        {
            // read for every size and position; the lookup is redone only when the parent or its rectangle changes
            SceneObject? parent = sceneObject.parent;
            if (parent is null)
            {
                return null;
            }
            if (!ReferenceEquals(parent, parentObject) || parentRectValue.IsDestroyed())
            {
                parentObject = parent;
                parentRectValue = parent.GetComponent<RectTransform>();
            }
            return parentRectValue;
        }
    }

    /// <summary>The canvas this rectangle is drawn on: the nearest canvas on this object or its ancestors.</summary>
    public Canvas? canvas => sceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>True for the rectangle of a root canvas, whose size and place the canvas sets.</summary>
    internal bool drivenByCanvas { get; set; }

    /// <summary>Both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Fills the parent rectangle exactly (both anchors at the corners, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) so that the rectangle is <paramref name="size"/> wide or high.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 parentSize = ParentSize();
        Vector2 delta = sizeDeltaValue;
        if (axis == 0)
        {
            delta.X = size - (parentSize.X * (anchorMaxValue.X - anchorMinValue.X));
        }
        else
        {
            delta.Y = size - (parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y));
        }
        sizeDelta = delta;
    }

    /// <summary>
    /// The four corners in world space (on an overlay canvas: screen pixels), in the order bottom-left,
    /// top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed", nameof(corners));
        }
        SyncFromRoot();
        Rect local = rect;
        Matrix4x4 matrix = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0), matrix);
        corners[1] = Vector3.Transform(new Vector3(local.xMin, local.yMax, 0), matrix);
        corners[2] = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0), matrix);
        corners[3] = Vector3.Transform(new Vector3(local.xMax, local.yMin, 0), matrix);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The corners in this object's local space, in the order of <see cref="GetWorldCorners(Span{Vector3})"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        Rect local = rect;
        corners[0] = new Vector3(local.xMin, local.yMin, 0);
        corners[1] = new Vector3(local.xMin, local.yMax, 0);
        corners[2] = new Vector3(local.xMax, local.yMax, 0);
        corners[3] = new Vector3(local.xMax, local.yMin, 0);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space; on an overlay canvas, screen pixels.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        return Bounds(corners);
    }

    /// <summary>
    /// The rectangle in canvas units with the origin at the canvas's bottom-left corner (screen pixels
    /// divided by the canvas scale factor).
    /// </summary>
    public Rect GetCanvasRect()
    {
        Rect screen = GetScreenRect();
        float scale = canvas?.rootCanvas.scaleFactor ?? 1f;
        if (scale <= 0f)
        {
            scale = 1f;
        }
        return new Rect(screen.x / scale, screen.y / scale, screen.width / scale, screen.height / scale);
    }

    /// <summary>Brings the transform up to date with the anchored layout of this object and its ancestors.</summary>
    public void ForceUpdateRectTransforms() => SyncFromRoot();

    internal static Rect Bounds(ReadOnlySpan<Vector3> corners)
    {
        float xMin = corners[0].X;
        float xMax = xMin;
        float yMin = corners[0].Y;
        float yMax = yMin;
        for (int i = 1; i < corners.Length; i++)
        {
            xMin = MathF.Min(xMin, corners[i].X);
            xMax = MathF.Max(xMax, corners[i].X);
            yMin = MathF.Min(yMin, corners[i].Y);
            yMax = MathF.Max(yMax, corners[i].Y);
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>Sets the size from the canvas that owns this rectangle.</summary>
    internal void SetDrivenSize(Vector2 size)
    {
        if (sizeDeltaValue == size && anchorMinValue == Vector2.Zero && anchorMaxValue == Vector2.Zero)
        {
            return;
        }
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.Zero;
        sizeDeltaValue = size;
        SyncChildren();
    }

    /// <summary>
    /// Brings this transform's local position in step with the anchored position, or takes over a
    /// local position written from outside.
    /// </summary>
    internal void Sync()
    {
        if (drivenByCanvas)
        {
            return;
        }
        Vector2 reference = AnchorReference();
        Vector3 local = transform.localPosition;
        Vector2 local2 = new(local.X, local.Y);
        if (!synced)
        {
            // a new rectangle keeps the position its transform already has
            anchoredPositionValue = local2 - reference;
            synced = true;
        }
        else if (local2 != lastWrittenLocal)
        {
            anchoredPositionValue = local2 - lastReference;
        }
        Vector2 target = reference + anchoredPositionValue;
        if (target != local2)
        {
            transform.localPosition = new Vector3(target, local.Z);
        }
        lastWrittenLocal = target;
        lastReference = reference;
    }

    /// <summary>Syncs this rectangle and every rectangle below it, parents first.</summary>
    internal void SyncTree()
    {
        Sync();
        SyncChildren();
    }

    /// <summary>Syncs the chain from the top rectangle down to this one.</summary>
    internal void SyncFromRoot()
    {
        RectTransform? parentRectangle = parentRect;
        parentRectangle?.SyncFromRoot();
        Sync();
    }

    internal void SyncChildren()
    {
        SceneObject owner = sceneObject;
        List<SceneObject> children = owner.childList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GetComponent<RectTransform>()?.SyncTree();
        }
    }

    private void SetLayoutValue(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        Sync();
        field = value;
        SyncTree();
    }

    private Vector2 Size()
    {
        Vector2 parentSize = ParentSize();
        return new Vector2(
            (parentSize.X * (anchorMaxValue.X - anchorMinValue.X)) + sizeDeltaValue.X,
            (parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y)) + sizeDeltaValue.Y);
    }

    private Vector2 ParentSize()
    {
        if (drivenByCanvas)
        {
            return Vector2.Zero;
        }
        RectTransform? parentRectangle = parentRect;
        return parentRectangle is null ? Vector2.Zero : parentRectangle.Size();
    }

    /// <summary>Where the pivot sits, in the parent's local space, when the anchored position is zero.</summary>
    private Vector2 AnchorReference()
    {
        RectTransform? parentRectangle = parentRect;
        if (parentRectangle is null)
        {
            return Vector2.Zero;
        }
        Rect parent = parentRectangle.rect;
        Vector2 anchor = anchorMinValue + ((anchorMaxValue - anchorMinValue) * pivotValue);
        return new Vector2(parent.xMin + (anchor.X * parent.width), parent.yMin + (anchor.Y * parent.height));
    }
}
