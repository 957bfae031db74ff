/*
 * Paints the canvases through an overlay drawer: Draw refreshes layouts, then walks the object
 * tree of each active root canvas. One UIDrawContext is reused from frame to frame and carries the
 * drawer, scale and clip down the walk. DrawNode settles visibility, opacity and clipping for a
 * subtree, and hands its graphic to DrawGraphic before recursing into the children. Registering a
 * canvas hooks Draw into the host's overlay list.
 */
using System;
using System.Collections.Generic;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>What a graphic draws with: the overlay drawer and the screen pixels per canvas unit of the graphic.</summary>
internal sealed class UIDrawContext
{
    public UIDrawContext(IOverlayDrawer drawer) => this.drawer = drawer;

    public IOverlayDrawer drawer { get; set; }

    /// <summary>
    /// Overwritten by DrawGraphic for each graphic, so it holds only during that graphic's effects,
    /// body and caret.
    /// </summary>
    public float scale { get; set; } = 1f;

    /// <summary>The screen area the masks around the node being drawn leave visible; none outside any mask.</summary>
    public Rect? clip { get; set; }
}

public sealed partial class EventSystem
{
    /// <summary>Overlay order of the canvases: above overlays at lower orders.</summary>
    public const int OverlayOrder = 1000;

    private Action<IOverlayDrawer>? overlayCallback;
    private UIDrawContext? drawContext;
    private IOverlayDrawer? measuredDrawer;

    /// <summary>
    /// Draws every live canvas through <paramref name="drawer"/>, lowest sorting order first; within a
    /// canvas parents before children and earlier siblings first. The host's overlay list calls it each
    /// frame; tests may call it with a recording drawer.
    /// </summary>
    public void Draw(IOverlayDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        // The measurer must be swapped before the layout pass below, which sizes text with it.
        // Comparing references avoids a new measurer each frame.
        if (!ReferenceEquals(measuredDrawer, drawer))
        {
            measuredDrawer = drawer;
            textMeasurer = new OverlayTextMeasurer(drawer);
        }
        ForceUpdateCanvases();
        drawContext ??= new UIDrawContext(drawer);
        drawContext.drawer = drawer;
        IReadOnlyList<Canvas> ordered = canvases;
        for (int i = 0; i < ordered.Count; i++)
        {
            Canvas canvas = ordered[i];
            // Nested canvases are skipped here because DrawNode reaches them through their root's
            // tree.
            if (canvas.isActiveAndEnabled && canvas.isRootCanvas)
            {
                DrawNode(drawContext, canvas.sceneObject, canvas.sceneObject, 1f);
            }
        }
    }

    partial void OnCanvasRegistered()
    {
        // Runs for every newly registered canvas; the stored callback keeps Draw from being added
        // twice.
        if (overlayCallback is not null)
        {
            return;
        }
        overlayCallback = Draw;
        host.rendering.AddOverlay(OverlayOrder, overlayCallback);
    }

    private static void DrawNode(UIDrawContext context, SceneObject node, SceneObject canvasRoot, float alpha)
    {
        if (!node.activeSelf)
        {
            return;
        }
        if (node != canvasRoot)
        {
            Canvas? nested = node.GetComponent<Canvas>();
            // A disabled nested canvas hides its whole subtree, whereas a disabled graphic hides
            // only itself.
            if (nested is not null && !nested.enabled)
            {
                return;
            }
        }
        CanvasGroup? group = node.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled)
        {
            // With 0.5 inherited and a group alpha of 0.5, the subtree gets 0.25, or 0.5 when the
            // group ignores its parents.
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        }
        if (alpha <= 0f)
        {
            return;
        }
        Graphic? graphic = node.GetComponent<Graphic>();
        if (graphic is not null && graphic.enabled)
        {
            DrawGraphic(context, graphic, alpha);
        }
        // Looked up after the node's own graphic is drawn, so a mask clips its children but not
        // its own graphic.
        RectMask2D? mask = node.GetComponent<RectMask2D>();
        bool clipped = mask is not null && mask.enabled;
        Rect? outerClip = context.clip;
        if (clipped)
        {
            Rect maskRect = mask!.rectTransform.GetScreenRect();
            context.drawer.PushClip(maskRect);
            // An outer clip spanning x 0 to 100 and a mask spanning 50 to 150 leave 50 to 100
            // visible.
            context.clip = outerClip is Rect outer ? outer.Intersect(maskRect) : maskRect;
        }
        try
        {
            List<SceneObject> children = node.childList;
            for (int i = 0; i < children.Count; i++)
            {
                DrawNode(context, children[i], canvasRoot, alpha);
            }
        }
        finally
        {
            // Runs even if a child throws, keeping pushes and pops paired and giving later
            // siblings the outer clip back.
            if (clipped)
            {
                context.drawer.PopClip();
                context.clip = outerClip;
            }
        }
    }

    private static void DrawGraphic(UIDrawContext context, Graphic graphic, float alpha)
    {
        Rect screenRect = graphic.rectTransform.GetScreenRect();
        // The absolute value keeps the scale positive for a mirrored graphic; only the X axis
        // counts.
        context.scale = MathF.Abs(graphic.transform.lossyScale.X);
        Color state = graphic.stateTint;
        Color tint = state.WithAlpha(state.a * alpha);
        SceneObject owner = graphic.sceneObject;
        try
        {
            // Effects go first so that they lie behind the graphic, in component order.
            for (int i = 0; i < owner.componentCount; i++)
            {
                if (owner.GetComponentAt(i) is Shadow { enabled: true } effect)
                {
                    effect.DrawEffect(context, graphic, screenRect, alpha);
                }
            }
            graphic.Draw(context, screenRect, tint);
            if (graphic is Text label && label.caretOwner is InputField field && field.isActiveAndEnabled)
            {
                field.DrawCaret(context, label, screenRect, alpha);
            }
        }
        catch (Exception error)
        {
            // Caught per graphic, so the walk goes on to the children and siblings; a throwing
            // effect does skip its graphic's body and caret.
            owner.host.LogFault(error, graphic);
        }
    }
}
