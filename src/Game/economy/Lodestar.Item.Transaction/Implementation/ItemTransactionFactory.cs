/*
 * Turns three kinds of input, item and delta pairs, a map of deltas by name, or stacks gained and
 * lost, into an ItemTransaction on one inventory. Every form first makes an empty transaction
 * through Create and then fills it with signed deltas keyed by item name, so item objects are
 * reduced to their names here. Missing items are reported to the failure service and left out
 * while the rest is still built. Nothing is executed here; the caller does that on the returned
 * transaction. The only state is the rules and the failure service, which all the transactions
 * share.
 */
using System;
using System.Collections.Generic;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Lodestar.Item.Transaction.Implementation;

/// <summary>Builds transactions in their three forms from item rules and a failure service; the transaction service hands out this work.</summary>
internal sealed class ItemTransactionFactory : IItemTransactionService
{
    /// <summary>
    /// Shared by the pair form and the stack form, so a missing item reads the same in the failure
    /// report whichever way it came in.
    /// </summary>
    internal const string MissingItemMessage = "An item transaction was given a missing item; it was left out.";

    private readonly IItemRules itemRules;
    private readonly IFailureService failureService;

    internal ItemTransactionFactory(IItemRules itemRules, IFailureService failureService)
    {
        this.itemRules = itemRules;
        this.failureService = failureService;
    }

    public string GetName() => nameof(ItemTransactionFactory);

    public IItemTransaction CreateTransaction(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        (IItem item, int delta)[] itemQuantityModifications)
    {
        (string itemName, int delta)[] byName = new (string, int)[itemQuantityModifications.Length];
        // Counts the pairs kept and is also the next free slot, so names stay packed at the front
        // in input order. With three pairs whose second item is null, slots 0 and 1 are filled and
        // count ends at 2.
        int count = 0;
        foreach ((IItem item, int delta) in itemQuantityModifications)
        {
            if (item is null)
            {
                // Reporting does not stop the loop: the remaining pairs still go into the
                // transaction, which then lacks only this item.
                failureService.Fail(MissingItemMessage, responsibleObject, false, false, false);
                continue;
            }
            byName[count++] = (item.GetName(), delta);
        }
        // The array is sized for the full input, so skipped items leave unused entries with a null
        // name at its end. The slice to count keeps those from reaching the transaction.
        return CreateFromPairs(inventory, capacityExceedBehavior, resolvePendingImmediately, responsibleObject, byName.AsSpan(0, count));
    }

    /// <summary>
    /// The map already holds names, so there is no item to check for null here; entries go to the
    /// transaction unfiltered and in the order the map yields them.
    /// </summary>
    public IItemTransaction CreateTransaction(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        IEnumerable<KeyValuePair<string, int>> deltasByItemName)
    {
        ItemTransaction transaction = Create(inventory, capacityExceedBehavior, resolvePendingImmediately, responsibleObject);
        transaction.AddMap(deltasByItemName);
        return transaction;
    }

    public IItemTransaction CreateTransaction(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        IEnumerable<ItemStack>? itemStacksGained,
        IEnumerable<ItemStack>? itemStacksLost)
    {
        ItemTransaction transaction = Create(inventory, capacityExceedBehavior, resolvePendingImmediately, responsibleObject);
        // Gains are added before losses because the transaction lists its deltas in that order.
        AddStacks(transaction, itemStacksGained, 1, responsibleObject);
        AddStacks(transaction, itemStacksLost, -1, responsibleObject);
        return transaction;
    }

    /// <summary>
    /// Takes a span so that the pair form can hand over just the filled part of its array without
    /// copying it.
    /// </summary>
    internal ItemTransaction CreateFromPairs(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        ReadOnlySpan<(string itemName, int delta)> itemQuantityModifications)
    {
        ItemTransaction transaction = Create(inventory, capacityExceedBehavior, resolvePendingImmediately, responsibleObject);
        transaction.AddPairs(itemQuantityModifications);
        return transaction;
    }

    /// <summary>The stack form by item name, for callers and tests that hold names rather than stacks.</summary>
    internal ItemTransaction CreateFromStacks(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        IEnumerable<(string itemName, int quantity)>? itemStacksGained,
        IEnumerable<(string itemName, int quantity)>? itemStacksLost)
    {
        ItemTransaction transaction = Create(inventory, capacityExceedBehavior, resolvePendingImmediately, responsibleObject);
        if (itemStacksGained is not null)
        {
            foreach ((string itemName, int quantity) in itemStacksGained)
            {
                transaction.AddStack(itemName, quantity);
            }
        }
        if (itemStacksLost is not null)
        {
            foreach ((string itemName, int quantity) in itemStacksLost)
            {
                // Widened to long before the minus sign, since negating int.MinValue as an int
                // would overflow. A quantity of 5 becomes -5.
                transaction.AddStack(itemName, -(long)quantity);
            }
        }
        return transaction;
    }

    /// <summary>
    /// Adds one list of stacks with the given sign, 1 for gains and -1 for losses. A null list
    /// counts as empty, so a caller may pass only gains or only losses.
    /// </summary>
    private void AddStacks(ItemTransaction transaction, IEnumerable<ItemStack>? stacks, int sign, SceneObject? responsibleObject)
    {
        if (stacks is null)
        {
            return;
        }
        foreach (ItemStack stack in stacks)
        {
            // Tested before the item, so an empty stack with no item is skipped silently, while a
            // stack of 5 with no item is reported.
            if (stack.quantity == 0)
            {
                continue;
            }
            IItem? item = stack.item;
            if (item is null)
            {
                failureService.Fail(MissingItemMessage, responsibleObject, false, false, false);
                continue;
            }
            // The cast makes the product a long, so the sign flip can't overflow. A lost stack of
            // 3 is added as -3.
            transaction.AddStack(item.GetName(), sign * (long)stack.quantity);
        }
    }

    private ItemTransaction Create(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject) =>
        new(inventory, itemRules, capacityExceedBehavior, resolvePendingImmediately, responsibleObject, failureService);
}
