using System.Collections.Generic;
using Engine.Scenes;
using Lodestar.Item.Inventory.Interface;

namespace Lodestar.Item.Transaction.Interface;

/// <summary>Builds item transactions; nothing is executed until the caller asks.</summary>
public interface IItemTransactionService
{
    /// <summary>From a map of deltas by item name, in the map's order: zeros skipped, negatives lost, positives gained.</summary>
    IItemTransaction CreateTransaction(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        IEnumerable<KeyValuePair<string, int>> deltasByItemName);
}
