/*
 * Builds temporary and persistent inventories from services named by its locator fields. Each
 * creating method first calls Resolve, which fills the shared service fields on first use, and
 * then passes them to the new inventory. The persistent paths also obtain an InventoryState from
 * the persistence service, either a new one or the one stored under a given GUID.
 */
using System;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Time.Interface;

namespace Lodestar.Item.Inventory.Implementation;

/// <summary>Makes inventories with the services they need, taken from the locators once.</summary>
[ContentType("inventoryFactoryService")]
public sealed class InventoryFactoryService : Service, IInventoryFactoryService
{
    public ItemRegistryServiceLocator? itemRegistryServiceLocator;
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;
    public PersistenceServiceLocator? persistenceServiceLocator;
    public TimeServiceLocator? timeServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    private IFailureService? failureService;
    private IItemRules? itemRules;
    private IItemTransactionService? itemTransactionService;
    private Func<DateTime>? now;

    public IInventory CreateTemporaryInventory()
    {
        // Has to run before the shared fields are used; the null-forgiving marks below rely on it.
        Resolve();
        return new TemporaryInventory(itemRules!, itemTransactionService!, now!, failureService!);
    }

    public IInventory CreatePersistentInventory()
    {
        Resolve();
        // Looked up on each call and not in Resolve, so temporary inventories can be made without
        // a persistence locator.
        IPersistenceService persistence = Locate(persistenceServiceLocator, nameof(persistenceServiceLocator));
        // The inventory needs the concrete state for its quantities and timers, hence the cast
        // from the interface.
        InventoryState state = (InventoryState)persistence.CreateState<InventoryState, IInventoryState>();
        return new PersistentInventory(persistence, state, itemRules!, itemTransactionService!, now!, failureService!);
    }

    public IInventory LoadPersistentInventory(Guid inventoryStateGuid)
    {
        Resolve();
        IPersistenceService persistence = Locate(persistenceServiceLocator, nameof(persistenceServiceLocator));
        // The pattern fails both when no state is found and when the state is of another type.
        if (persistence.GetStateByGUID<IInventoryState>(inventoryStateGuid) is not InventoryState state)
        {
            // keep the GUID its owner saved, so the owner finds this inventory again next time
            failureService!.Fail(
                "Failed to find the inventory state with GUID '" + inventoryStateGuid.ToString("D") + "'; the inventory starts empty.",
                sceneObject, false, false, false);
            state = (InventoryState)persistence.CreateOrGetState<InventoryState, IInventoryState>(inventoryStateGuid);
        }
        return new PersistentInventory(persistence, state, itemRules!, itemTransactionService!, now!, failureService!);
    }

    /// <summary>
    /// Fills the shared fields once; later calls return at the check.
    /// </summary>
    private void Resolve()
    {
        // itemRules is assigned last, so it being set means the other three are too. If a lookup
        // throws midway, it stays null and the next call starts over.
        if (itemRules is not null)
        {
            return;
        }
        failureService = Locate(failureServiceLocator, nameof(failureServiceLocator));
        itemTransactionService = Locate(itemTransactionServiceLocator, nameof(itemTransactionServiceLocator));
        // Keeps the method and not its result, so inventories read the time whenever they call it.
        now = Locate(timeServiceLocator, nameof(timeServiceLocator)).Now;
        // Needs failureService, which is why that one is located earlier.
        itemRules = ItemRules.For(Locate(itemRegistryServiceLocator, nameof(itemRegistryServiceLocator)), failureService);
    }

    /// <summary>
    /// An unset locator field throws a fault naming the service and the field, instead of a bare
    /// null reference error.
    /// </summary>
    private T Locate<T>(ServiceLocator<T>? locator, string field)
        where T : class, IService =>
        (locator ?? throw UnsetField.Fault(this, field, "Service '" + sceneObject.name + "' has no " + field + ".")).Get();
}
