using System;
using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.Item.Inventory.Interface;

/// <summary>Makes inventories: saved ones (found again by their state's GUID) and ones held in memory only.</summary>
public interface IInventoryFactoryService : IService
{
    IInventory CreateTemporaryInventory();

    /// <summary>A new, empty inventory with a new saved state.</summary>
    IInventory CreatePersistentInventory();

    /// <summary>The inventory of a saved state; a state the save does not hold is reported and starts empty under the same GUID.</summary>
    IInventory LoadPersistentInventory(Guid inventoryStateGuid);
}

[ContentType("inventoryFactoryServiceLocator")]
public sealed class InventoryFactoryServiceLocator : ServiceLocator<IInventoryFactoryService>
{
}
