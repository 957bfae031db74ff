/*
 * Keeps two quantities per item: the real one, read from an InventoryState and written through
 * abstract methods, and a visible one held in memory, whose changes raise the gained and lost
 * events. SetQuantity stores the real quantity, then starts or clears the item's refill timer
 * according to its capacity. DoRefills turns elapsed periods into one-unit transactions against
 * this same inventory and moves the timers on. Nothing here copies real quantities to visible ones
 * after construction, so a caller sets each of them.
 */
using System;
using System.Collections.Generic;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Lodestar.Item.Inventory.Implementation;

/// <summary>
/// The rules every inventory shares: capacity from the storage item, timed refills on the game clock,
/// and events when a visible quantity moves. Subclasses decide where the real quantities live.
/// </summary>
public abstract class BaseInventory : IInventory
{
    /// <summary>
    /// Names are compared ordinally, so case matters; an item with no entry counts as zero.
    /// </summary>
    private readonly Dictionary<string, int> visibleQuantitiesByItemName = new(StringComparer.Ordinal);
    private readonly InventoryState inventoryState;
    private readonly IItemRules itemRules;
    private readonly IItemTransactionService itemTransactionService;
    private readonly Func<DateTime> now;
    private readonly IFailureService failureService;

    // Scratch lists of the fixed-step refill pass, kept so that a pass with nothing due allocates nothing.
    private readonly List<string> dueItemNames = new();
    private readonly List<string> setBackItemNames = new();

    internal BaseInventory(
        InventoryState inventoryState,
        IItemRules itemRules,
        IItemTransactionService itemTransactionService,
        Func<DateTime> now,
        IFailureService failureService)
    {
        this.inventoryState = inventoryState;
        this.itemRules = itemRules;
        this.itemTransactionService = itemTransactionService;
        this.now = now;
        this.failureService = failureService;

        // a loaded inventory starts with visible = real, without raising events
        foreach (KeyValuePair<string, int> stored in inventoryState.quantitiesByItemName)
        {
            visibleQuantitiesByItemName[stored.Key] = stored.Value;
        }
    }

    public event EventHandler<IItemsGainedEventArgs>? ItemsGained;

    public event EventHandler<IItemsLostEventArgs>? ItemsLost;

    protected IInventoryState readOnlyInventoryState => inventoryState;

    /// <summary>
    /// The quantity is stored for unknown and non-refilling items too; only the timer handling
    /// below is limited to known items with a refill period.
    /// </summary>
    public virtual void SetQuantity(string itemName, int quantity)
    {
        SetQuantityInState(itemName, quantity);
        if (!itemRules.IsKnown(itemName) || !itemRules.TryGetRefillPeriod(itemName, out _))
        {
            return;
        }
        // A full item needs no timer. With a capacity of 5, setting 5 clears a running timer,
        // while setting 4 starts one if none is running.
        if (quantity >= GetMaxQuantity(itemName))
        {
            if (HasRefillStartTime(itemName))
            {
                ClearRefillStartTime(itemName);
            }
        }
        else if (!HasRefillStartTime(itemName))
        {
            // Reached only when no timer runs, so a further drop from 4 to 3 keeps the earlier
            // start and does not delay the next unit.
            SetRefillStartTime(itemName, now());
        }
    }

    public virtual void SetVisibleQuantity(string itemName, int quantity)
    {
        int old = GetVisibleQuantity(itemName);
        // Stored before the events are raised, so a handler that asks for the visible quantity
        // gets the new one.
        visibleQuantitiesByItemName[itemName] = quantity;
        // Subtracted as long because two int values can lie further apart than an int can hold.
        // Going from 3 to 5 reports 2 gained, from 5 to 1 reports 4 lost, and an equal value
        // raises nothing.
        long difference = (long)quantity - old;
        if (difference > 0)
        {
            ItemsGained?.Invoke(this, new ItemsGainedEventArgs(itemName, Clamp(difference)));
        }
        else if (difference < 0)
        {
            ItemsLost?.Invoke(this, new ItemsLostEventArgs(itemName, Clamp(-difference)));
        }
    }

    /// <summary>
    /// Grants at most one unit per item in each call. The scratch lists are shared between calls,
    /// so this must not be entered again while a pass is still walking them.
    /// </summary>
    public virtual void DoRefills()
    {
        Dictionary<string, DateTime> refillStarts = inventoryState.refillStartTimesByItemName;
        if (refillStarts.Count == 0)
        {
            return;
        }
        // Read once, so every timer in the pass is judged against the same moment.
        DateTime time = now();
        dueItemNames.Clear();
        setBackItemNames.Clear();
        // This loop only collects names; the timers are changed afterwards, because a change could
        // disturb the dictionary while it is being enumerated.
        foreach (KeyValuePair<string, DateTime> timer in refillStarts)
        {
            if (!itemRules.TryGetRefillPeriod(timer.Key, out TimeSpan period))
            {
                // A timer whose item has no refill period is left as it is.
                continue;
            }
            if (time < timer.Value)
            {
                setBackItemNames.Add(timer.Key);
            }
            else if (time - timer.Value >= period)
            {
                dueItemNames.Add(timer.Key);
            }
        }

        // The device clock was set back past the timer's start: start again from now rather than
        // wait, possibly for days, until the clock catches up.
        foreach (string itemName in setBackItemNames)
        {
            SetRefillStartTime(itemName, time);
        }

        foreach (string itemName in dueItemNames)
        {
            // The result can be ignored, since only names that had a period in the scan above were
            // collected.
            itemRules.TryGetRefillPeriod(itemName, out TimeSpan period);
            IItemTransaction refill = itemTransactionService.CreateTransaction(
                this,
                ItemTransactionCapacityExceedBehavior.FillUpToLimit,
                resolvePendingImmediately: true,
                responsibleObject: null,
                new[] { new KeyValuePair<string, int>(itemName, 1) });
            // A failed refill is reported and leaves the start time alone, so the item is still
            // due on the next pass.
            if (!refill.TryExecute(out IItemTransactionResult result))
            {
                failureService.Fail(result.GetDescription(), null, false, false, false);
            }
            else if (TryGetRefillStartTime(itemName, out DateTime start))
            {
                // Move by exactly one period, not to now, so a backlog is worked off one unit per
                // step and the timer keeps its phase.
                SetRefillStartTime(itemName, start + period);
            }
        }
    }

    public virtual void ListenForItemsGained(EventHandler<IItemsGainedEventArgs> eventHandler) => ItemsGained += eventHandler;

    public virtual void ListenForItemsLost(EventHandler<IItemsLostEventArgs> eventHandler) => ItemsLost += eventHandler;

    /// <summary>
    /// An unknown item has room for nothing. An item with a storage item is bounded by the real
    /// quantity of that storage item here, so 50 of it means a capacity of 50; without one the
    /// bound is int.MaxValue.
    /// </summary>
    public virtual int GetMaxQuantity(string itemName)
    {
        if (!itemRules.IsKnown(itemName))
        {
            return 0;
        }
        return itemRules.TryGetStorageItemName(itemName, out string? storageItemName) ? GetQuantity(storageItemName) : int.MaxValue;
    }

    public virtual int GetQuantity(string itemName) => GetQuantityFromState(itemName);

    /// <summary>
    /// False means no timer is running for the item. True with zero means a unit is already due and
    /// waits for the next DoRefills; with a 60 s period and 45 s elapsed the answer is 15 s.
    /// </summary>
    public virtual bool TryGetTimeUntilRefill(string itemName, out TimeSpan timeUntilRefill)
    {
        timeUntilRefill = TimeSpan.Zero;
        if (!itemRules.IsKnown(itemName) || !itemRules.TryGetRefillPeriod(itemName, out TimeSpan period) || !TryGetRefillStartTime(itemName, out DateTime start))
        {
            return false;
        }
        TimeSpan elapsed = now() - start;
        if (elapsed < TimeSpan.Zero)
        {
            // the clock was set back; the next refill pass starts the timer again from now
            timeUntilRefill = period;
        }
        else if (period > elapsed)
        {
            timeUntilRefill = period - elapsed;
        }
        return true;
    }

    public virtual int GetVisibleQuantity(string itemName) =>
        visibleQuantitiesByItemName.TryGetValue(itemName, out int quantity) ? quantity : 0;

    /// <summary>
    /// Builds a new list on each call. Items whose blueprint the rules cannot find are left out,
    /// while entries with quantity zero stay in.
    /// </summary>
    public virtual IReadOnlyList<ItemStack> GetAllVisibleItemStacks()
    {
        List<ItemStack> stacks = new(visibleQuantitiesByItemName.Count);
        foreach (KeyValuePair<string, int> visible in visibleQuantitiesByItemName)
        {
            if (itemRules.TryGetItemBlueprint(visible.Key, out Blueprint? blueprint))
            {
                stacks.Add(new ItemStack(blueprint, visible.Value));
            }
        }
        return stacks;
    }

    public virtual Guid GetInventoryStateGuid() => inventoryState.GetGuid();

    /// <summary>
    /// The base class reads quantities and timers back from inventoryState, so overrides of these
    /// three methods must make their change show up there.
    /// </summary>
    protected abstract void SetQuantityInState(string itemName, int quantity);

    protected abstract void SetRefillStartTime(string itemName, DateTime dateTime);

    protected abstract void ClearRefillStartTime(string itemName);

    protected int GetQuantityFromState(string itemName) => inventoryState.GetQuantity(itemName);

    protected bool HasRefillStartTime(string itemName) => inventoryState.HasRefillStartTime(itemName);

    protected bool TryGetRefillStartTime(string itemName, out DateTime refillStartTime) =>
        inventoryState.TryGetRefillStartTime(itemName, out refillStartTime);

    /// <summary>
    /// Limits only the upper end, which is enough because callers pass a positive difference.
    /// </summary>
    private static int Clamp(long amount) => amount > int.MaxValue ? int.MaxValue : (int)amount;

    /// <summary>A visible quantity rose by a positive amount.</summary>
    public sealed class ItemsGainedEventArgs : IItemsGainedEventArgs
    {
        private readonly string itemName;
        private readonly int quantityGained;

        internal ItemsGainedEventArgs(string itemName, int quantityGained)
        {
            this.itemName = itemName;
            this.quantityGained = quantityGained;
        }

        public string GetItemName() => itemName;

        public int GetQuantityGained() => quantityGained;
    }

    /// <summary>A visible quantity fell by a positive amount.</summary>
    public sealed class ItemsLostEventArgs : IItemsLostEventArgs
    {
        private readonly string itemName;
        private readonly int quantityLost;

        internal ItemsLostEventArgs(string itemName, int quantityLost)
        {
            this.itemName = itemName;
            this.quantityLost = quantityLost;
        }

        public string GetItemName() => itemName;

        public int GetQuantityLost() => quantityLost;
    }
}
