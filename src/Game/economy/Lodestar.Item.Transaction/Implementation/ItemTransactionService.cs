/*
 * Offers transaction building as a service and forwards each request to an ItemTransactionFactory.
 * The factory is made on the first request, once the failure service and the item registry have
 * been fetched through their locators, and is then reused. An unset locator therefore shows up at
 * the first transaction and not before.
 */
using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Lodestar.Item.Transaction.Implementation;

/// <summary>Builds the game's item transactions over the item registry; every cost and reward starts here.</summary>
[ContentType("itemTransactionService")]
public sealed class ItemTransactionService : Service, IItemTransactionService
{
    /// <summary>
    /// Both locators must be set before the first CreateTransaction call; they are not read again
    /// once the factory exists.
    /// </summary>
    public ItemRegistryServiceLocator? itemRegistryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    /// <summary>
    /// Null until the first request; afterwards the same factory, with its rules and failure
    /// service, serves every call.
    /// </summary>
    private ItemTransactionFactory? factory;

    /// <summary>
    /// The field is assigned only after both lookups and the rules have succeeded. If any of them
    /// throws, it stays null and the next request tries again from the start.
    /// </summary>
    private ItemTransactionFactory transactions
    {
        get
        {
            if (factory is null)
            {
                // Fetched first because the item rules need the failure service as well as the
                // registry.
                IFailureService failureService = (failureServiceLocator ?? throw MissingLocator(nameof(failureServiceLocator))).Get();
                IItemRegistryService itemRegistryService = (itemRegistryServiceLocator ?? throw MissingLocator(nameof(itemRegistryServiceLocator))).Get();
                factory = new ItemTransactionFactory(ItemRules.For(itemRegistryService, failureService), failureService);
            }
            return factory;
        }
    }

    public IItemTransaction CreateTransaction(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        (IItem item, int delta)[] itemQuantityModifications) =>
        transactions.CreateTransaction(inventory, capacityExceedBehavior, resolvePendingImmediately, responsibleObject, itemQuantityModifications);

    public IItemTransaction CreateTransaction(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        IEnumerable<KeyValuePair<string, int>> deltasByItemName) =>
        transactions.CreateTransaction(inventory, capacityExceedBehavior, resolvePendingImmediately, responsibleObject, deltasByItemName);

    public IItemTransaction CreateTransaction(
        IInventory inventory,
        ItemTransactionCapacityExceedBehavior capacityExceedBehavior,
        bool resolvePendingImmediately,
        SceneObject? responsibleObject,
        IEnumerable<ItemStack>? itemStacksGained,
        IEnumerable<ItemStack>? itemStacksLost) =>
        transactions.CreateTransaction(inventory, capacityExceedBehavior, resolvePendingImmediately, responsibleObject, itemStacksGained, itemStacksLost);

    /// <summary>
    /// Returns the exception instead of throwing it, so that it can stand after "?? throw" in the
    /// lookups. The field name passed in ends up in the message, as in "has no
    /// failureServiceLocator."
    /// </summary>
    private Exception MissingLocator(string field) =>
        UnsetField.Fault(this, field, "Service '" + sceneObject.name + "' has no " + field + ".");
}
