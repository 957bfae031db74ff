using System;
using System.Collections.Generic;
using Lodestar.Persistence.Interface;

namespace Lodestar.Item.Inventory.Interface;

/// <summary>The saved part of an inventory: real quantities and the starts of running refill timers.</summary>
public interface IInventoryState : IPersistentReadState
{
    /// <summary>The real quantity; 0 when absent.</summary>
    int GetQuantity(string itemName);

    bool HasRefillStartTime(string itemName);

    /// <summary>The game-clock time at which the item's running refill timer started.</summary>
    bool TryGetRefillStartTime(string itemName, out DateTime refillStartTime);

    IEnumerable<string> GetRefillingItemNames();

    IEnumerable<string> GetAllItemNames();
}
