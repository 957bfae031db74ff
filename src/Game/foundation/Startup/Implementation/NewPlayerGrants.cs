using System.Collections.Generic;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Lodestar.Startup.Implementation;

/// <summary>
/// What a new player starts with: 20 maximum energy first, then, in one transaction, energy up to the
/// maximum read after that grant and 50 coins. Both fill up to the limit, so energy starts full.
/// </summary>
public static class NewPlayerGrants
{
    public const int StartingMaxEnergy = 20;

    public const int StartingCoins = 50;

    /// <summary>Runs both grants; each refusal is handed to <paramref name="fail"/> with the transaction's description.</summary>
    public static void Grant(
        IInventory inventory,
        IItemTransactionService itemTransactionService,
        string maxEnergyItemName,
        string energyItemName,
        string coinItemName,
        System.Action<string> fail)
    {
        ChangeItemQuantities(inventory, itemTransactionService, fail, [new(maxEnergyItemName, StartingMaxEnergy)]);
        int maxEnergy = inventory.GetMaxQuantity(energyItemName);
        ChangeItemQuantities(inventory, itemTransactionService, fail, [new(energyItemName, maxEnergy), new(coinItemName, StartingCoins)]);
    }

    /// <summary>One transaction on the inventory: fill up to the limit, shown at once.</summary>
    public static void ChangeItemQuantities(
        IInventory inventory,
        IItemTransactionService itemTransactionService,
        System.Action<string> fail,
        KeyValuePair<string, int>[] itemQuantityModifications)
    {
        IItemTransaction transaction = itemTransactionService.CreateTransaction(
            inventory, ItemTransactionCapacityExceedBehavior.FillUpToLimit, true, null, itemQuantityModifications);
        if (!transaction.TryExecute(out IItemTransactionResult result))
        {
            fail(result.GetDescription());
        }
    }
}
