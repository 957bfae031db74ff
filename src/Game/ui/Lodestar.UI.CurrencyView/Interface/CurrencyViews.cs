using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.CurrencyView.Interface;

/// <summary>A counter of one item: the shown quantity in an inventory, or a fixed quantity.</summary>
public interface IUICurrencyView
{
    /// <summary>From now on follows the item's shown quantity in the inventory (with its cap and refill timer).</summary>
    void ShowOwnedQuantityInInventory(IInventory inventory, IItem item);

    /// <summary>A fixed quantity, as a bare number; refused (reported) while the view follows an inventory.</summary>
    void ShowFixedItemQuantity(IItem item, int quantity);
}

[ContentType("uiCurrencyViewReference")]
public sealed class UICurrencyViewReference : ComponentReference<IUICurrencyView>
{
}

/// <summary>Shows what a transaction costs in its one item.</summary>
public interface IUICurrencyCostView : IUICostView
{
}

[ContentType("uiCurrencyCostViewReference")]
public sealed class UICurrencyCostViewReference : ComponentReference<IUICurrencyCostView>
{
}
