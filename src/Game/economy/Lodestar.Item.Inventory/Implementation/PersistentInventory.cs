/*
 * Supplies the write half of a saved inventory, while reading stays with the base class, which is
 * given the same InventoryState. Each override packs the state's GUID, the item name and the new
 * value into a small mutator struct and hands it to the persistence service. The mutator's
 * TryExecute then edits the dictionaries of the state it receives. Nothing here touches the state
 * directly, so a new kind of write needs a mutator of its own.
 */
using System;
using Lodestar.Failure.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Item.Inventory.Implementation;

/// <summary>An inventory whose real quantities and refill timers live in the save and change only through its mutators.</summary>
public sealed class PersistentInventory : BaseInventory
{
    private readonly IPersistenceService persistenceService;
    private readonly Guid persistentGuid;

    internal PersistentInventory(
        IPersistenceService persistenceService,
        InventoryState inventoryState,
        IItemRules itemRules,
        IItemTransactionService itemTransactionService,
        Func<DateTime> now,
        IFailureService failureService)
        : base(inventoryState, itemRules, itemTransactionService, now, failureService)
    {
        this.persistenceService = persistenceService;
        // Only the GUID is kept for writing, so the state must already carry its final one when it
        // is passed in; mutators made with another GUID would not name this state.
        persistentGuid = inventoryState.GetGuid();
    }

    /// <summary>
    /// The quantity is passed on as given, with no range check; ItemTransaction refuses negative
    /// results and caps at 2147483647 before it writes.
    /// </summary>
    protected override void SetQuantityInState(string itemName, int quantity) =>
        persistenceService.MutateState(new SetQuantityMutator(persistentGuid, itemName, quantity));

    protected override void SetRefillStartTime(string itemName, DateTime dateTime) =>
        persistenceService.MutateState(new SetRefillStartTimeMutator(persistentGuid, itemName, dateTime));

    protected override void ClearRefillStartTime(string itemName) =>
        persistenceService.MutateState(new ClearRefillStartTimeMutator(persistentGuid, itemName));

    /// <summary>Writes one real quantity.</summary>
    public readonly struct SetQuantityMutator : IGuidIndexedPersistenceMutator<InventoryState>
    {
        private readonly Guid persistentGuid;
        private readonly string itemName;
        private readonly int quantity;

        public SetQuantityMutator(Guid persistentGuid, string itemName, int quantity)
        {
            this.persistentGuid = persistentGuid;
            this.itemName = itemName;
            this.quantity = quantity;
        }

        public Guid GetPersistenceStateGuid() => persistentGuid;

        public bool TryExecute(InventoryState persistentState, IFailureService failureService, out bool didChangeState)
        {
            // The indexer adds or overwrites, so an item's first write needs no entry. Writing 0
            // keeps the entry: after 5 and then 0, GetQuantity gives 0 but GetAllItemNames still
            // lists the item.
            persistentState.quantitiesByItemName[itemName] = quantity;
            didChangeState = true;
            return true;
        }
    }

    /// <summary>Sets the start of an item's refill timer.</summary>
    public readonly struct SetRefillStartTimeMutator : IGuidIndexedPersistenceMutator<InventoryState>
    {
        private readonly Guid persistentGuid;
        private readonly string itemName;
        private readonly DateTime dateTime;

        public SetRefillStartTimeMutator(Guid persistentGuid, string itemName, DateTime dateTime)
        {
            this.persistentGuid = persistentGuid;
            this.itemName = itemName;
            this.dateTime = dateTime;
        }

        public Guid GetPersistenceStateGuid() => persistentGuid;

        public bool TryExecute(InventoryState persistentState, IFailureService failureService, out bool didChangeState)
        {
            // A timer that is already running is restarted, because the new start replaces the old
            // one.
            persistentState.refillStartTimesByItemName[itemName] = dateTime;
            didChangeState = true;
            return true;
        }
    }

    /// <summary>Stops an item's refill timer.</summary>
    public readonly struct ClearRefillStartTimeMutator : IGuidIndexedPersistenceMutator<InventoryState>
    {
        private readonly Guid persistentGuid;
        private readonly string itemName;

        public ClearRefillStartTimeMutator(Guid persistentGuid, string itemName)
        {
            this.persistentGuid = persistentGuid;
            this.itemName = itemName;
        }

        public Guid GetPersistenceStateGuid() => persistentGuid;

        public bool TryExecute(InventoryState persistentState, IFailureService failureService, out bool didChangeState)
        {
            // The entry itself is removed, since its mere presence is what HasRefillStartTime
            // counts as a running timer. Removing an absent name does nothing, yet a change is
            // still reported.
            persistentState.refillStartTimesByItemName.Remove(itemName);
            didChangeState = true;
            return true;
        }
    }
}
