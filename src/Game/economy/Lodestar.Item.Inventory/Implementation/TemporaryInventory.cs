/*
 * Supplies the write half of an inventory that bypasses the persistence service: the overrides
 * edit the dictionaries of an InventoryState directly. The base class holds the same state object,
 * so what is written here is what its reads of that state find.
 */
using System;
using Lodestar.Failure.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Lodestar.Item.Inventory.Implementation;

/// <summary>An inventory held in memory only; its state is never saved.</summary>
public sealed class TemporaryInventory : BaseInventory
{
    private readonly InventoryState inventoryState;

    /// <summary>
    /// Starts from an empty state with a fresh GUID, so separately made inventories do not share an
    /// identity.
    /// </summary>
    internal TemporaryInventory(
        IItemRules itemRules,
        IItemTransactionService itemTransactionService,
        Func<DateTime> now,
        IFailureService failureService)
        : this(new InventoryState { guid = Guid.NewGuid() }, itemRules, itemTransactionService, now, failureService)
    {
    }

    /// <summary>An inventory over a given state, showing what it already holds as a loaded one does.</summary>
    internal TemporaryInventory(
        InventoryState inventoryState,
        IItemRules itemRules,
        IItemTransactionService itemTransactionService,
        Func<DateTime> now,
        IFailureService failureService)
        : base(inventoryState, itemRules, itemTransactionService, now, failureService)
    {
        this.inventoryState = inventoryState;
    }

    protected override void SetQuantityInState(string itemName, int quantity) => inventoryState.quantitiesByItemName[itemName] = quantity;

    protected override void SetRefillStartTime(string itemName, DateTime dateTime) => inventoryState.refillStartTimesByItemName[itemName] = dateTime;

    /// <summary>
    /// Removing the entry is what stops the timer; a name without one is left as it is.
    /// </summary>
    protected override void ClearRefillStartTime(string itemName) => inventoryState.refillStartTimesByItemName.Remove(itemName);
}
