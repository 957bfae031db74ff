using System;
using System.Collections.Generic;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Lodestar.Item.Transaction.Implementation;

/// <summary>Builds transactions in their three forms from item rules and a failure reporter; the service hands out this work.</summary>
internal sealed class ItemTransactionFactory : IItemTransactionService
{
    private readonly IItemRules itemRules;
    private readonly IFailureService failureService;

    internal ItemTransactionFactory(IItemRules itemRules, IFailureService failureService)
    {
        this.itemRules = itemRules;
        this.failureService = failureService;
    }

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
                transaction.AddStack(itemName, -(long)quantity);
            }
        }
        return transaction;
    }

    private ItemTransaction Create(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject) =>
        new(inventory, itemRules, capacityExceedBehavior, resolvePendingImmediately, responsibleObject, failureService);
}
