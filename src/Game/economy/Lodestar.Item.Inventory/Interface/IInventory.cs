using System;
using System.Collections.Generic;
using Lodestar.Item.Foundation.Interface;

namespace Lodestar.Item.Inventory.Interface;

/// <summary>
/// Quantities of items by name. Each item has a real quantity (saved; read by costs, capacities and
/// refills; written only by transactions) and a visible one (in memory; read by screens and the player
/// level; moved only when a transaction's pending part is resolved).
/// </summary>
public interface IInventory
{
    /// <summary>Writes the real quantity and keeps the item's refill timer in step. Only transactions call it.</summary>
    void SetQuantity(string itemName, int quantity);

    /// <summary>Writes the visible quantity and raises <c>ItemsGained</c> or <c>ItemsLost</c> for the difference.</summary>
    void SetVisibleQuantity(string itemName, int quantity);

    /// <summary>Grants at most one due refill unit per refilling item.</summary>
    void DoRefills();

    /// <summary>Adds a handler that runs whenever a visible quantity rises; it stays for the inventory's life.</summary>
    void ListenForItemsGained(EventHandler<IItemsGainedEventArgs> eventHandler);

    /// <summary>Adds a handler that runs whenever a visible quantity falls; it stays for the inventory's life.</summary>
    void ListenForItemsLost(EventHandler<IItemsLostEventArgs> eventHandler);

    /// <summary>The capacity: the real quantity of the item's storage item, 2147483647 without one, 0 for an unknown name.</summary>
    int GetMaxQuantity(string itemName);

    /// <summary>The real quantity; 0 when the inventory holds none.</summary>
    int GetQuantity(string itemName);

    /// <summary>Time left until the next refill unit; false (and zero) when the item has no running refill timer.</summary>
    bool TryGetTimeUntilRefill(string itemName, out TimeSpan timeUntilRefill);

    /// <summary>The visible quantity; 0 when the inventory shows none.</summary>
    int GetVisibleQuantity(string itemName);

    /// <summary>One stack per shown item that is defined, with its visible quantity, in the order the items first showed.</summary>
    IReadOnlyList<ItemStack> GetAllVisibleItemStacks();

    /// <summary>The GUID of the saved state; owners keep it to find the inventory again.</summary>
    Guid GetInventoryStateGuid();
}
