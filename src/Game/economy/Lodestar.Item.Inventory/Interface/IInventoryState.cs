using System;
using System.Collections.Generic;

namespace Lodestar.Item.Inventory.Interface;

/// <summary>The saved part of an inventory: real quantities and the starts of running refill timers.</summary>
public interface IInventoryState
{
    /// <summary>The real quantity; 0 when absent.</summary>
    int GetQuantity(string itemName);

    bool HasRefillStartTime(string itemName);

    /// <summary>The game-clock time at which the item's running refill timer started.</summary>
    bool TryGetRefillStartTime(string itemName, out DateTime refillStartTime);

    IEnumerable<string> GetRefillingItemNames();

    IEnumerable<string> GetAllItemNames();

    Guid GetGuid();
}
