using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Failure.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.UI.Doober.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.ItemIcon.Interface;
using Lodestar.UI.Menu.RewardMenu.Interface;

namespace Lodestar.UI.Menu.RewardMenu.Implementation;

/// <summary>
/// A panel of stack icons of a pending transaction's gains. Hiding it (its close button hides its own root)
/// dispenses the gains once as reward icons, forgets the transaction and removes the menu.
/// </summary>
[ContentType("uiRewardMenu")]
public sealed class UIRewardMenu : UIRootController, IUIRewardMenu
{
    public UIDooberServiceLocator? dooberServiceLocator;
    public FailureServiceLocator? failureServiceLocator;
    public ItemRegistryServiceLocator? itemRegistryServiceLocator;

    public Blueprint? itemStackViewBlueprint;

    public RectTransform? rewardContainer;

    private IItemTransaction? pendingTransaction;

    public IItemTransaction? GetPendingTransaction() => pendingTransaction;

    public void ShowTransaction(IItemTransaction pendingTransaction)
    {
        this.pendingTransaction = pendingTransaction;
        SceneObject container = rewardContainer is null ? sceneObject : rewardContainer.sceneObject;
        for (int i = 0; i < container.childCount; i++)
        {
            EngineObject.Destroy(container.GetChild(i));
        }
        foreach (KeyValuePair<string, int> gain in pendingTransaction.GetGains().GetAllDeltasByItemName())
        {
            if (itemRegistryServiceLocator is null || !itemRegistryServiceLocator.Get().TryGetItem(gain.Key, out IItem? item))
            {
                failureServiceLocator?.Get().Fail("Could not find item with name '" + gain.Key + "'.", sceneObject, false, false, false);
                continue;
            }
            if (itemStackViewBlueprint?.Instantiate(container).GetComponent<IUIItemStackIcon>() is { } icon)
            {
                icon.Show(item, gain.Value);
            }
        }
        Show();
    }

    public override void Hide()
    {
        base.Hide();
        IItemTransaction? dispensed = pendingTransaction;
        pendingTransaction = null;
        if (dispensed is not null)
        {
            dooberServiceLocator?.Get().DispenseDoobers(dispensed, null, null);
            // made anew for every chest: once its gains are on their way the menu has done its work
            EngineObject.Destroy(sceneObject);
        }
    }
}
