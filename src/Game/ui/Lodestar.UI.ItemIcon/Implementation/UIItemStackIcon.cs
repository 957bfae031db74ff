using System;
using System.Globalization;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Item.Foundation.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;
using Lodestar.UI.ItemIcon.Interface;

namespace Lodestar.UI.ItemIcon.Implementation;

/// <summary>An item's icon with its quantity beneath, in white, or red at 0 or less.</summary>
[ContentType("uiItemStackIcon")]
public sealed class UIItemStackIcon : UIBaseItemIcon, IUIItemStackIcon, IElementView<ItemStack>
{
    public static readonly Color EmptyQuantityColor = new(1f, 0f, 0f, 1f);

    public UILabel? quantityLabel;

    public UILabel? shadowQuantityLabel;

    /// <summary>Holds both quantity labels.</summary>
    public SceneObject? quantityView;

    private int quantity;

    private string? quantityText;

    public int GetQuantity() => quantity;

    /// <summary>The labels' font size at an icon size: 36 at 120, in proportion, never below 26.</summary>
    public static int FontSizeFor(float size) => Math.Max(26, (int)(size * 36f / 120f));

    public void Show(IItem? item, int quantity)
    {
        ShowItem(item);
        SetQuantity(quantity);
    }

    public void Show(ItemStack itemStack) => Show(itemStack.item, itemStack.quantity);

    public void SetElement(ItemStack element) => Show(element);

    public void SetQuantity(int quantity)
    {
        // a list view hands the same stack every frame: the text is made once per change
        if (quantityText is null || quantity != this.quantity)
        {
            quantityText = quantity.ToString(CultureInfo.InvariantCulture);
        }
        this.quantity = quantity;
        Color color = quantity <= 0 ? EmptyQuantityColor : Color.White;
        quantityLabel?.SetText(quantityText);
        quantityLabel?.SetTextColor(color);
        shadowQuantityLabel?.SetText(quantityText);
        quantityView?.SetActive(true);
    }

    public override void SetSize(float size)
    {
        base.SetSize(size);
        int fontSize = FontSizeFor(size);
        quantityLabel?.SetFontSize(fontSize);
        shadowQuantityLabel?.SetFontSize(fontSize);
    }
}
