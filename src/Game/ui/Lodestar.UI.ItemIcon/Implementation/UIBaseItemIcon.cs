using System;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Item.Foundation.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.ItemIcon.Interface;
using Lodestar.UI.Tooltip.Interface;

namespace Lodestar.UI.ItemIcon.Implementation;

/// <summary>
/// An item's border, background and icon in the item's colours (the empty colour and no icon without an item);
/// its tap opens the item's tooltip at <see cref="tooltipAnchor"/> and a second tap, or disabling the icon, closes it.
/// </summary>
public abstract class UIBaseItemIcon : UIView, IUIBaseItemIcon
{
    public UITooltipServiceLocator? tooltipServiceLocator;

    public bool canTapForInfo = true;

    public Color emptyColor = Color.FromHex("#D8D2C6");

    public Image? border;

    public Image? background;

    public Image? icon;

    /// <summary>The tooltip to open: a blueprint holding an item tooltip.</summary>
    public Blueprint? itemTooltipBlueprint;

    public RectTransform? tooltipAnchor;

    private IUITooltip<IItem>? tooltip;

    private bool willResizeToFitParent;

    private IItem? item;

    public IItem? GetItem() => item;

    public virtual void SetSize(float size) => rectTransform.sizeDelta = new System.Numerics.Vector2(size, size);

    public void SetSizeToAlwaysFitParent()
    {
        willResizeToFitParent = true;
        FitParent();
    }

    /// <summary>Toggles the item's tooltip; bound to the icon's button.</summary>
    [UICallable]
    public virtual void OnTap()
    {
        if (!canTapForInfo)
        {
            return;
        }
        IUITooltipService? service = tooltipServiceLocator?.Get();
        if (service is null)
        {
            return;
        }
        if (tooltip is not null && service.IsShowingTooltip(tooltip))
        {
            service.HideTooltip(tooltip);
            tooltip = null;
            return;
        }
        if (itemTooltipBlueprint is null || item is null)
        {
            tooltip = null;
            return;
        }
        tooltip = service.ShowTooltip(itemTooltipBlueprint, item, (tooltipAnchor ?? rectTransform).transform.position);
    }

    /// <summary>Shows the item's colours and icon, or the empty look without one.</summary>
    protected void ShowItem(IItem? shown)
    {
        item = shown;
        if (shown is not null)
        {
            if (border is not null)
            {
                border.color = shown.GetBorderColor();
            }
            if (background is not null)
            {
                background.color = shown.GetBackgroundColor();
            }
            if (icon is not null)
            {
                icon.sprite = shown.GetIconSprite();
                icon.sceneObject.SetActive(true);
            }
            return;
        }
        if (border is not null)
        {
            border.color = emptyColor;
        }
        if (background is not null)
        {
            background.color = emptyColor;
        }
        icon?.sceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (willResizeToFitParent)
        {
            FitParent();
        }
    }

    protected override void OnDisable()
    {
        CloseTooltip();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        CloseTooltip();
        base.OnDestroy();
    }

    private void CloseTooltip()
    {
        // a tooltip already gone (closed by another, or torn down with the scene) needs no service
        if (tooltip is EngineObject shown && !shown.IsDestroyedOrPending())
        {
            tooltipServiceLocator?.Get().HideTooltip(tooltip);
        }
        tooltip = null;
    }

    private void FitParent()
    {
        if (rectTransform.parentRect is { } parent)
        {
            Rect bounds = parent.rect;
            SetSize(MathF.Min(bounds.width, bounds.height));
        }
    }
}
