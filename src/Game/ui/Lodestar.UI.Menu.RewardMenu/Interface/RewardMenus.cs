using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Lodestar.UI.Menu.RewardMenu.Interface;

/// <summary>Shows what a pending reward transaction gives; on hiding, the gains fly in as reward icons.</summary>
public interface IUIRewardMenu
{
    void ShowTransaction(IItemTransaction pendingTransaction);
}

[ContentType("uiRewardMenuReference")]
public sealed class UIRewardMenuReference : ComponentReference<IUIRewardMenu>
{
}
