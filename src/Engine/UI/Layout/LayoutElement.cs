using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Sizes an object offers to the layout group of its parent. A negative value means "no opinion";
/// among the elements of one object the highest <see cref="layoutPriority"/> with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    int layoutPriority { get; }
}

/// <summary>Overrides the layout sizes of its object, or takes it out of its parent's layout group.</summary>
[ContentType("layoutElement")]
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    /// <summary>When set, the parent's layout group neither places nor counts this object.</summary>
    public bool ignoreLayout { get; set; }

    public float minWidth { get; set; } = -1f;

    public float minHeight { get; set; } = -1f;

    public float preferredWidth { get; set; } = -1f;

    public float preferredHeight { get; set; } = -1f;

    public float flexibleWidth { get; set; } = -1f;

    public float flexibleHeight { get; set; } = -1f;

    public int layoutPriority { get; set; } = 1;
}

/// <summary>Reads the layout sizes of an object from all of its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis)
    {
        GetSizes(rect, axis, out float min, out _, out _);
        return min;
    }

    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        GetSizes(rect, axis, out _, out float preferred, out _);
        return preferred;
    }

    public static float GetFlexibleSize(RectTransform rect, int axis)
    {
        GetSizes(rect, axis, out _, out _, out float flexible);
        return flexible;
    }

    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);

    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);

    /// <summary>Minimum, preferred (never below the minimum) and flexible size along an axis (0 = x, 1 = y).</summary>
    public static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        SceneObject owner = rect.sceneObject;
        float bestMin = 0f;
        float bestPreferred = 0f;
        float bestFlexible = 0f;
        int minPriority = int.MinValue;
        int preferredPriority = int.MinValue;
        int flexiblePriority = int.MinValue;
        for (int i = 0; i < owner.componentCount; i++)
        {
            Component component = owner.GetComponentAt(i);
            if (component is not ILayoutElement element || component.IsDestroyedOrPending()
                || (component is Behaviour behaviour && !behaviour.isActiveAndEnabled))
            {
                continue;
            }
            float m;
            float p;
            float f;
            if (component is LayoutGroup group)
            {
                group.CalculateTotals(axis, out m, out p, out f);
            }
            else
            {
                m = axis == 0 ? element.minWidth : element.minHeight;
                p = axis == 0 ? element.preferredWidth : element.preferredHeight;
                f = axis == 0 ? element.flexibleWidth : element.flexibleHeight;
            }
            int priority = element.layoutPriority;
            Pick(m, priority, ref bestMin, ref minPriority);
            Pick(p, priority, ref bestPreferred, ref preferredPriority);
            Pick(f, priority, ref bestFlexible, ref flexiblePriority);
        }
        min = bestMin;
        preferred = Math.Max(bestMin, bestPreferred);
        flexible = bestFlexible;

        static void Pick(float value, int priority, ref float best, ref int bestPriority)
        {
            if (value < 0f || float.IsNaN(value))
            {
                return;
            }
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else if (priority == bestPriority && value > best)
            {
                best = value;
            }
        }
    }

    /// <summary>True when the object takes part in its parent's layout group.</summary>
    internal static bool TakesPartInLayout(SceneObject child)
    {
        if (!child.activeSelf || child.IsDestroyedOrPending())
        {
            return false;
        }
        for (int i = 0; i < child.componentCount; i++)
        {
            if (child.GetComponentAt(i) is LayoutElement { ignoreLayout: true, enabled: true })
            {
                return false;
            }
        }
        return true;
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content (its layout group or text).</summary>
[ContentType("contentSizeFitter")]
public sealed class ContentSizeFitter : UIBehaviour
{
    public FitMode horizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode verticalFit { get; set; } = FitMode.Unconstrained;

    internal void SetLayout(int axis)
    {
        FitMode mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        LayoutUtility.GetSizes(rectTransform, axis, out float min, out float preferred, out _);
        rectTransform.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? min : preferred);
    }
}

/// <summary>Runs layout groups and size fitters.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Lays out <paramref name="rect"/> now: from the highest ancestor whose parent chain is all layout
    /// groups, every size fitter and layout group below it, widths first, then heights.
    /// </summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        RectTransform root = rect;
        for (RectTransform? parent = rect.parentRect; parent is not null; parent = parent.parentRect)
        {
            LayoutGroup? group = parent.sceneObject.GetComponent<LayoutGroup>();
            if (group is null || !group.isActiveAndEnabled)
            {
                break;
            }
            root = parent;
        }
        RebuildTree(root);
    }

    /// <summary>Lays out the subtree under <paramref name="root"/> and brings its positions up to date.</summary>
    internal static void RebuildTree(RectTransform root)
    {
        root.SyncFromRoot();
        Pass(root, 0);
        Pass(root, 1);
        root.SyncTree();
    }

    private static void Pass(RectTransform rect, int axis)
    {
        SceneObject owner = rect.sceneObject;
        if (!owner.activeInHierarchy)
        {
            return;
        }
        ContentSizeFitter? fitter = owner.GetComponent<ContentSizeFitter>();
        if (fitter is not null && fitter.isActiveAndEnabled)
        {
            fitter.SetLayout(axis);
        }
        LayoutGroup? group = owner.GetComponent<LayoutGroup>();
        if (group is not null && group.isActiveAndEnabled)
        {
            group.SetLayout(axis);
        }
        List<SceneObject> children = owner.childList;
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform? child = children[i].GetComponent<RectTransform>();
            if (child is not null)
            {
                Pass(child, axis);
            }
        }
        if (axis == 1)
        {
            // a scroll view keeps its content inside its bounds once the content has its size
            ScrollRect? scroll = owner.GetComponent<ScrollRect>();
            if (scroll is not null && scroll.isActiveAndEnabled)
            {
                scroll.OnLayoutDone();
            }
        }
    }
}
