using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;

namespace Lodestar.Item.Transaction.Interface;

/// <summary>Builds item transactions; nothing is executed until the caller asks.</summary>
public interface IItemTransactionService : IService
{
    /// <summary>From (item, delta) pairs: zeros skipped, each item's deltas summed; a positive sum is a gain, anything else a loss.</summary>
    IItemTransaction CreateTransaction(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        (IItem item, int delta)[] itemQuantityModifications);

    /// <summary>From a map of deltas by item name, in the map's order: zeros skipped, negatives lost, positives gained.</summary>
    IItemTransaction CreateTransaction(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        IEnumerable<KeyValuePair<string, int>> deltasByItemName);

    /// <summary>From stacks gained and stacks lost (either may be absent); the stacks of one item add up.</summary>
    IItemTransaction CreateTransaction(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        IEnumerable<ItemStack>? itemStacksGained,
        IEnumerable<ItemStack>? itemStacksLost);
}

[ContentType("itemTransactionServiceLocator")]
public sealed class ItemTransactionServiceLocator : ServiceLocator<IItemTransactionService>
{
}
