using System;
using System.Collections.Generic;
using Engine.Scenes;
using System.Globalization;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Lodestar.Item.Transaction.Implementation;

/// <summary>
/// Signed deltas by item name on one inventory. Gains and losses are kept apart, each in the order in
/// which names first came in, and every pass over them keeps that order: losses first, then gains.
/// Quantities are worked out in 64-bit arithmetic, so no sum can wrap around; what is written is held
/// to 2147483647.
/// </summary>
public sealed partial class ItemTransaction : IItemTransaction
{
    internal const string SuccessDescription = "Success.";
    internal const string AlreadyExecutedDescription = "This transaction has already been executed.";
    internal const string SingleItemStackFailure = "Failed to get single item stack from transaction.";
    internal const string MoreThanASingleItemMessage = "Unexpectedly, this transaction modifies the quantity of more than a single item.";

    private static readonly Result SuccessResult = new(SuccessDescription);

    private readonly IInventory inventory;
    private readonly IItemRules itemRules;
    private readonly ItemTransactionCapacityExceedBehavior capacityExceedBehavior;
    private readonly bool resolvePendingImmediately;
    private readonly SceneObject? responsibleObject;
    private readonly IFailureService failureService;
    private readonly OrderedDictionary<string, int> gainDeltasByItemName = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, int> lossDeltasByItemName = new(StringComparer.Ordinal);
    private OrderedDictionary<string, Simulated>? simulatedQuantitiesByItemName;

    // Set by a successful execution. A part (made by splitting, grouping or taking gains or costs)
    // keeps its whole: once the whole is written, executing the part would write it a second time,
    // whether the part was made before or after.
    private bool executed;
    private ItemTransaction? whole;

    internal ItemTransaction(
        IInventory inventory,
        IItemRules itemRules,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        IFailureService failureService)
    {
        if (!Enum.IsDefined(capacityExceedBehavior))
        {
            throw new ArgumentOutOfRangeException(nameof(capacityExceedBehavior), capacityExceedBehavior, "Unknown capacity behaviour.");
        }
        this.inventory = inventory;
        this.itemRules = itemRules;
        this.capacityExceedBehavior = capacityExceedBehavior;
        this.resolvePendingImmediately = resolvePendingImmediately;
        this.responsibleObject = responsibleObject;
        this.failureService = failureService;
    }

    /// <summary>The gains by item name, in order (for tests and screens that list a reward).</summary>
    internal IReadOnlyDictionary<string, int> gains => gainDeltasByItemName;

    /// <summary>The losses by item name, in order; each delta is 0 or negative.</summary>
    internal IReadOnlyDictionary<string, int> losses => lossDeltasByItemName;

    public IInventory GetInventory() => inventory;

    public bool TryExecute(out IItemTransactionResult result)
    {
        if (IsExecutedOrWholeExecuted())
        {
            result = new Result(AlreadyExecutedDescription);
            return false;
        }

        OrderedDictionary<string, Simulated> simulated = Simulate(visible: false);

        // Every shortfall is looked for before any capacity, so a cost the player cannot pay is what
        // they are told about even when a gain further on would not fit either.
        for (int i = 0; i < simulated.Count; i++)
        {
            KeyValuePair<string, Simulated> entry = simulated.GetAt(i);
            if (entry.Value.quantity < 0)
            {
                result = new Result("You do not have enough " + entry.Key + ".");
                return false;
            }
        }

        if (capacityExceedBehavior == ItemTransactionCapacityExceedBehavior.PreventExecution)
        {
            // Capacity is only a bound on growth: an item held above it (its storage item fell) can
            // still be spent. It is judged after the change, with the storage item's new quantity when
            // the same transaction moves it, so the transaction is written whole or refused whole.
            for (int i = 0; i < simulated.Count; i++)
            {
                KeyValuePair<string, Simulated> entry = simulated.GetAt(i);
                Simulated value = entry.Value;
                if (value.quantity > value.before && value.quantity > GetCapacityAfterChange(entry.Key, simulated, usePlanned: false))
                {
                    result = new Result("Not enough storage space for " + entry.Key + ".");
                    return false;
                }
            }
        }

        Plan(simulated);
        executed = true;
        Write(simulated);
        FollowWrittenQuantities(simulated);

        if (resolvePendingImmediately)
        {
            ResolvePending();
        }
        result = SuccessResult;
        return true;
    }

    public bool CanExecuteCosts()
    {
        for (int i = 0; i < lossDeltasByItemName.Count; i++)
        {
            KeyValuePair<string, int> loss = lossDeltasByItemName.GetAt(i);
            if ((long)loss.Value + inventory.GetQuantity(loss.Key) < 0)
            {
                return false;
            }
        }
        return true;
    }

    public IItem? GetSingleItem()
    {
        string? itemName = gainDeltasByItemName.Count == 1 && lossDeltasByItemName.Count == 0 ? gainDeltasByItemName.GetAt(0).Key
            : gainDeltasByItemName.Count == 0 && lossDeltasByItemName.Count == 1 ? lossDeltasByItemName.GetAt(0).Key
            : null;
        if (itemName is null)
        {
            failureService.Fail(MoreThanASingleItemMessage, responsibleObject, false, false, false);
            return null;
        }
        if (!itemRules.TryGetItem(itemName, out IItem? item))
        {
            failureService.Fail(NoSuchItemMessage(itemName), responsibleObject, false, false, false);
            return null;
        }
        return item;
    }

    public ItemStack GetSingleItemStackGained()
    {
        if (gainDeltasByItemName.Count != 1)
        {
            failureService.Fail("Unexpectedly, this transaction grants more than a single type of item.", responsibleObject, false, false, false);
            throw new InvalidOperationException(SingleItemStackFailure);
        }
        KeyValuePair<string, int> gain = gainDeltasByItemName.GetAt(0);
        return new ItemStack(GetStackBlueprint(gain.Key), gain.Value);
    }

    public ItemStack GetSingleItemStackLost()
    {
        if (lossDeltasByItemName.Count != 1)
        {
            failureService.Fail(
                "This transaction expected to cost a single type of item, but instead costs "
                + lossDeltasByItemName.Count.ToString(CultureInfo.InvariantCulture) + " types of items.",
                responsibleObject, false, false, false);
            throw new InvalidOperationException(SingleItemStackFailure);
        }
        KeyValuePair<string, int> loss = lossDeltasByItemName.GetAt(0);
        return new ItemStack(GetStackBlueprint(loss.Key), Saturate(-(long)loss.Value));
    }

    private Blueprint GetStackBlueprint(string itemName)
    {
        if (!itemRules.TryGetItemBlueprint(itemName, out Blueprint? blueprint))
        {
            failureService.Fail(NoSuchItemMessage(itemName), responsibleObject, false, false, false);
            throw new InvalidOperationException(SingleItemStackFailure);
        }
        return blueprint;
    }

    private static string NoSuchItemMessage(string itemName) => "Failed to find item with name '" + itemName + "' for transaction.";

    public int GetSingleDelta()
    {
        if (gainDeltasByItemName.Count == 1 && lossDeltasByItemName.Count == 0)
        {
            return gainDeltasByItemName.GetAt(0).Value;
        }
        if (gainDeltasByItemName.Count == 0 && lossDeltasByItemName.Count == 1)
        {
            return lossDeltasByItemName.GetAt(0).Value;
        }
        failureService.Fail(MoreThanASingleItemMessage, responsibleObject, false, false, false);
        return 0;
    }

    public void ResolvePending()
    {
        OrderedDictionary<string, Simulated> simulated = Simulate(visible: true);
        for (int i = 0; i < simulated.Count; i++)
        {
            KeyValuePair<string, Simulated> entry = simulated.GetAt(i);
            inventory.SetVisibleQuantity(entry.Key, Saturate(entry.Value.quantity));
        }
    }

    public IReadOnlyDictionary<string, int> GetAllDeltasByItemName() => CollectAllDeltas();

    private OrderedDictionary<string, int> CollectAllDeltas()
    {
        OrderedDictionary<string, int> all = new(gainDeltasByItemName.Count + lossDeltasByItemName.Count, StringComparer.Ordinal);
        for (int i = 0; i < gainDeltasByItemName.Count; i++)
        {
            KeyValuePair<string, int> gain = gainDeltasByItemName.GetAt(i);
            all.Add(gain.Key, gain.Value);
        }
        for (int i = 0; i < lossDeltasByItemName.Count; i++)
        {
            KeyValuePair<string, int> loss = lossDeltasByItemName.GetAt(i);
            int index = all.IndexOf(loss.Key);
            if (index >= 0)
            {
                all.SetAt(index, Saturate((long)all.GetAt(index).Value + loss.Value));
            }
            else
            {
                all.Add(loss.Key, loss.Value);
            }
        }
        return all;
    }

    public IItemTransaction GetGains() => DeriveFromMap(gainDeltasByItemName);

    public IItemTransaction GetLosses() => DeriveFromMap(lossDeltasByItemName);

    public IReadOnlyList<IItemTransaction> SplitByItem()
    {
        OrderedDictionary<string, int> all = CollectAllDeltas();
        List<IItemTransaction> parts = new(all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            KeyValuePair<string, int> delta = all.GetAt(i);
            if (!itemRules.IsKnown(delta.Key))
            {
                continue;
            }
            ItemTransaction part = Derive();
            part.AddPairSums(delta.Key, delta.Value);
            parts.Add(part);
        }
        return parts;
    }

    /// <remarks>
    /// Meant for gains. The number of parts is the smaller of the limit (at least 1) and the smallest
    /// positive delta, so every part carries at least 1 of each gained item; losses and zero deltas,
    /// which cannot be shared out, go whole into the first part, so the parts still add up to the whole.
    /// An empty transaction gives no parts.
    /// </remarks>
    public IReadOnlyList<IItemTransaction> SplitQuantities(int maxNumberOfTransactions)
    {
        OrderedDictionary<string, int> all = CollectAllDeltas();
        if (all.Count == 0)
        {
            return Array.Empty<IItemTransaction>();
        }

        long smallestGain = long.MaxValue;
        int[] remaining = new int[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            int delta = all.GetAt(i).Value;
            remaining[i] = delta;
            if (delta > 0 && delta < smallestGain)
            {
                smallestGain = delta;
            }
        }
        int partCount = smallestGain == long.MaxValue ? 1 : (int)Math.Min(smallestGain, Math.Max(1, maxNumberOfTransactions));

        List<IItemTransaction> parts = new(partCount);
        for (int part = 0; part < partCount; part++)
        {
            ItemTransaction portion = Derive();
            for (int i = 0; i < all.Count; i++)
            {
                int left = remaining[i];
                if (left > 0)
                {
                    int share = left / (partCount - part);
                    remaining[i] = left - share;
                    portion.AddMapEntry(all.GetAt(i).Key, share);
                }
                else if (part == 0)
                {
                    portion.AddMapEntry(all.GetAt(i).Key, left);
                }
            }
            parts.Add(portion);
        }
        return parts;
    }

    /// <summary>The pair form: zero deltas skipped, each name's deltas summed; a positive sum is a gain, anything else a loss (a sum of 0 a loss of 0).</summary>
    internal void AddPairs(ReadOnlySpan<(string itemName, int delta)> pairs)
    {
        if (pairs.Length == 1)
        {
            if (pairs[0].delta != 0)
            {
                AddPairSums(pairs[0].itemName, pairs[0].delta);
            }
            return;
        }
        OrderedDictionary<string, long> sums = new(pairs.Length, StringComparer.Ordinal);
        foreach ((string itemName, int delta) in pairs)
        {
            if (delta == 0)
            {
                continue;
            }
            int index = sums.IndexOf(itemName);
            if (index >= 0)
            {
                sums.SetAt(index, sums.GetAt(index).Value + delta);
            }
            else
            {
                sums.Add(itemName, delta);
            }
        }
        for (int i = 0; i < sums.Count; i++)
        {
            KeyValuePair<string, long> sum = sums.GetAt(i);
            AddPairSums(sum.Key, sum.Value);
        }
    }

    /// <summary>The map form: zeros skipped, negatives lost, positives gained.</summary>
    internal void AddMap(IEnumerable<KeyValuePair<string, int>> deltasByItemName)
    {
        if (deltasByItemName is IReadOnlyCollection<KeyValuePair<string, int>> sized)
        {
            // most maps are all gains or all costs: room for every entry on the side of the first
            (sized.Count > 0 && FirstDelta(deltasByItemName) < 0 ? lossDeltasByItemName : gainDeltasByItemName).EnsureCapacity(sized.Count);
        }
        foreach (KeyValuePair<string, int> delta in deltasByItemName)
        {
            AddMapEntry(delta.Key, delta.Value);
        }
    }

    private static int FirstDelta(IEnumerable<KeyValuePair<string, int>> deltasByItemName)
    {
        if (deltasByItemName is IReadOnlyList<KeyValuePair<string, int>> list)
        {
            return list[0].Value;
        }
        foreach (KeyValuePair<string, int> delta in deltasByItemName)
        {
            return delta.Value;
        }
        return 0;
    }

    /// <summary>
    /// The stack form: stacks of one item add up, gains apart from losses, so one item may stand among
    /// both (a cost of 5 and a reward of 3 execute as a net loss of 2). A stack of a negative quantity
    /// counts the other way round.
    /// </summary>
    internal void AddStack(string itemName, long signedDelta)
    {
        if (signedDelta > 0)
        {
            Accumulate(gainDeltasByItemName, itemName, signedDelta);
        }
        else if (signedDelta < 0)
        {
            Accumulate(lossDeltasByItemName, itemName, signedDelta);
        }
    }

    private void AddPairSums(string itemName, long sum)
    {
        if (sum > 0)
        {
            Accumulate(gainDeltasByItemName, itemName, sum);
        }
        else if (sum < 0 || !gainDeltasByItemName.ContainsKey(itemName))
        {
            Accumulate(lossDeltasByItemName, itemName, sum);
        }
    }

    private void AddMapEntry(string itemName, int delta)
    {
        if (delta > 0)
        {
            Accumulate(gainDeltasByItemName, itemName, delta);
        }
        else if (delta < 0)
        {
            Accumulate(lossDeltasByItemName, itemName, delta);
        }
    }

    private static void Accumulate(OrderedDictionary<string, int> deltas, string itemName, long delta)
    {
        int index = deltas.IndexOf(itemName);
        if (index >= 0)
        {
            deltas.SetAt(index, Saturate(deltas.GetAt(index).Value + delta));
        }
        else
        {
            deltas.Add(itemName, Saturate(delta));
        }
    }

    private ItemTransaction Derive() =>
        new(inventory, itemRules, capacityExceedBehavior, resolvePendingImmediately, responsibleObject, failureService) { whole = this };

    private bool IsExecutedOrWholeExecuted()
    {
        for (ItemTransaction? transaction = this; transaction is not null; transaction = transaction.whole)
        {
            if (transaction.executed)
            {
                return true;
            }
        }
        return false;
    }

    private ItemTransaction DeriveFromMap(OrderedDictionary<string, int> deltas)
    {
        ItemTransaction derived = Derive();
        for (int i = 0; i < deltas.Count; i++)
        {
            KeyValuePair<string, int> delta = deltas.GetAt(i);
            derived.AddMapEntry(delta.Key, delta.Value);
        }
        return derived;
    }

    /// <summary>Losses' names first, then the gains' (a name among both keeps its loss's place); quantities then moved by every delta.</summary>
    private OrderedDictionary<string, Simulated> Simulate(bool visible)
    {
        OrderedDictionary<string, Simulated> simulated = simulatedQuantitiesByItemName ??= new(gainDeltasByItemName.Count + lossDeltasByItemName.Count, StringComparer.Ordinal);
        simulated.Clear();
        AddStartingQuantities(simulated, lossDeltasByItemName, visible);
        AddStartingQuantities(simulated, gainDeltasByItemName, visible);
        ApplyDeltas(simulated, lossDeltasByItemName);
        ApplyDeltas(simulated, gainDeltasByItemName);
        return simulated;
    }

    private void AddStartingQuantities(OrderedDictionary<string, Simulated> simulated, OrderedDictionary<string, int> deltas, bool visible)
    {
        for (int i = 0; i < deltas.Count; i++)
        {
            string itemName = deltas.GetAt(i).Key;
            if (simulated.ContainsKey(itemName))
            {
                continue;
            }
            long quantity = visible ? inventory.GetVisibleQuantity(itemName) : inventory.GetQuantity(itemName);
            simulated.Add(itemName, new Simulated { before = quantity, quantity = quantity });
        }
    }

    private static void ApplyDeltas(OrderedDictionary<string, Simulated> simulated, OrderedDictionary<string, int> deltas)
    {
        for (int i = 0; i < deltas.Count; i++)
        {
            KeyValuePair<string, int> delta = deltas.GetAt(i);
            int index = simulated.IndexOf(delta.Key);
            Simulated value = simulated.GetAt(index).Value;
            value.quantity += delta.Value;
            simulated.SetAt(index, value);
        }
    }

    /// <summary>The capacity once the transaction is applied: the storage item's simulated (or planned) quantity when it is moved too.</summary>
    private long GetCapacityAfterChange(string itemName, OrderedDictionary<string, Simulated> simulated, bool usePlanned)
    {
        if (!itemRules.IsKnown(itemName))
        {
            return 0;
        }
        if (!itemRules.TryGetStorageItemName(itemName, out string? storageItemName))
        {
            return int.MaxValue;
        }
        int index = simulated.IndexOf(storageItemName);
        if (index < 0)
        {
            return inventory.GetQuantity(storageItemName);
        }
        Simulated storage = simulated.GetAt(index).Value;
        return usePlanned ? storage.planned : storage.quantity;
    }

    /// <summary>Works out the value each item is written with, and marks the storage items of other touched items.</summary>
    private void Plan(OrderedDictionary<string, Simulated> simulated)
    {
        for (int i = 0; i < simulated.Count; i++)
        {
            Simulated value = simulated.GetAt(i).Value;
            value.planned = value.quantity;
            simulated.SetAt(i, value);
        }

        if (capacityExceedBehavior == ItemTransactionCapacityExceedBehavior.FillUpToLimit)
        {
            // A rising item stops at its capacity after the change but never below what it held.
            // Clamping a storage item lowers the capacity it gives, so repeat until nothing moves;
            // values only fall, so this ends.
            bool changed = true;
            for (int pass = 0; changed && pass <= simulated.Count; pass++)
            {
                changed = false;
                for (int i = 0; i < simulated.Count; i++)
                {
                    KeyValuePair<string, Simulated> entry = simulated.GetAt(i);
                    Simulated value = entry.Value;
                    if (value.planned <= value.before)
                    {
                        continue;
                    }
                    long limit = Math.Max(value.before, GetCapacityAfterChange(entry.Key, simulated, usePlanned: true));
                    if (value.planned > limit)
                    {
                        value.planned = limit;
                        simulated.SetAt(i, value);
                        changed = true;
                    }
                }
            }
        }

        for (int i = 0; i < simulated.Count; i++)
        {
            KeyValuePair<string, Simulated> entry = simulated.GetAt(i);
            Simulated value = entry.Value;
            if (value.planned > int.MaxValue)
            {
                value.planned = int.MaxValue;
                simulated.SetAt(i, value);
            }
            if (itemRules.TryGetStorageItemName(entry.Key, out string? storageItemName))
            {
                int storageIndex = simulated.IndexOf(storageItemName);
                if (storageIndex >= 0 && storageIndex != i)
                {
                    Simulated storage = simulated.GetAt(storageIndex).Value;
                    storage.boundsAnother = true;
                    simulated.SetAt(storageIndex, storage);
                }
            }
        }
    }

    /// <remarks>
    /// Storage items are written before the items they bound, so each item's refill timer is judged
    /// against the capacity it will have once the whole transaction is in.
    /// </remarks>
    private void Write(OrderedDictionary<string, Simulated> simulated)
    {
        for (int i = 0; i < simulated.Count; i++)
        {
            KeyValuePair<string, Simulated> entry = simulated.GetAt(i);
            if (entry.Value.boundsAnother)
            {
                inventory.SetQuantity(entry.Key, (int)entry.Value.planned);
            }
        }
        for (int i = 0; i < simulated.Count; i++)
        {
            KeyValuePair<string, Simulated> entry = simulated.GetAt(i);
            if (!entry.Value.boundsAnother)
            {
                inventory.SetQuantity(entry.Key, (int)entry.Value.planned);
            }
        }
    }

    /// <summary>Where less was written than asked (a clamp), the gain shrinks to what was applied, so resolution never shows more than the inventory holds.</summary>
    private void FollowWrittenQuantities(OrderedDictionary<string, Simulated> simulated)
    {
        for (int i = 0; i < simulated.Count; i++)
        {
            KeyValuePair<string, Simulated> entry = simulated.GetAt(i);
            long shortfall = entry.Value.planned - entry.Value.quantity;
            if (shortfall == 0)
            {
                continue;
            }
            int gainIndex = gainDeltasByItemName.IndexOf(entry.Key);
            if (gainIndex >= 0)
            {
                gainDeltasByItemName.SetAt(gainIndex, Saturate(gainDeltasByItemName.GetAt(gainIndex).Value + shortfall));
            }
        }
    }

    internal static int Saturate(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;

    private struct Simulated
    {
        public long before;
        public long quantity;
        public long planned;
        public bool boundsAnother;
    }

    /// <summary>The outcome of an execution.</summary>
    public sealed class Result : IItemTransactionResult
    {
        private readonly string description;

        internal Result(string description) => this.description = description;

        public string GetDescription() => description;
    }
}
