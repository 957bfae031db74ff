using System;
using System.Diagnostics.CodeAnalysis;

namespace Lodestar.Item.Inventory.Interface;

/// <summary>
/// The two facts about an item that inventories and transactions apply: which item bounds it and how
/// often it refills. Items never change during a run, so an implementation may cache the answers.
/// </summary>
internal interface IItemRules
{
    /// <summary>Whether an item of this exact name is defined.</summary>
    bool IsKnown(string itemName);

    /// <summary>The name of the item whose quantity is this item's capacity, when it has one.</summary>
    bool TryGetStorageItemName(string itemName, [NotNullWhen(true)] out string? storageItemName);

    /// <summary>The refill period of an item that refills; false for one that does not or whose period is not positive.</summary>
    bool TryGetRefillPeriod(string itemName, out TimeSpan refillPeriod);
}
