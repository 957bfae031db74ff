using System.Globalization;
using Engine.Content;
using Engine.UI;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.UI.CurrencyView.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.CurrencyView.Implementation;

/// <summary>
/// What a transaction costs in one item: the item's icon and the quantity, in the label's normal colours
/// while the costs can be paid and its disabled ones while they cannot. The transaction must cost exactly
/// one item (callers split costs by item first); any other is reported and raised by the transaction.
/// </summary>
[ContentType("uiCurrencyCostView")]
public sealed class UICurrencyCostView : UICostView, IUICurrencyCostView
{
    public Image? itemIcon;

    public UIRequirementLabel? requirementLabel;

    [DontSerialize]
    public ItemStack requiredItemStack;

    [DontSerialize]
    public IItemTransaction? transaction;

    // the number is rewritten only when the required quantity changes
    private int shownQuantity = -1;

    public override void ShowCostsOfTransaction(IItemTransaction transaction)
    {
        ItemStack lost = transaction.GetSingleItemStackLost();
        this.transaction = transaction;
        requiredItemStack = lost;
        shownQuantity = -1;
        requirementLabel?.Initialize(new UIItemCostRequirement(transaction));
    }

    protected override void OnUpdate()
    {
        if (transaction is null)
        {
            return;
        }
        IItem? item = requiredItemStack.item;
        if (itemIcon is not null && item is not null)
        {
            itemIcon.sprite = item.GetIconSprite();
        }
        if (requirementLabel is not null && requiredItemStack.quantity != shownQuantity)
        {
            shownQuantity = requiredItemStack.quantity;
            requirementLabel.SetText(shownQuantity.ToString(CultureInfo.InvariantCulture));
        }
    }
}
