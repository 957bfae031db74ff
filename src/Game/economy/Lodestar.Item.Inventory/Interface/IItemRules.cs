using System;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Lodestar.Item.Foundation.Interface;

namespace Lodestar.Item.Inventory.Interface;

/// <summary>
/// What inventories and transactions need to know about items, by name: whether one is defined,
/// which item bounds it and how often it refills. Items never change during a run, so an
/// implementation may cache the answers.
/// </summary>
internal interface IItemRules
{
    /// <summary>Whether an item of this exact name is defined.</summary>
    bool IsKnown(string itemName);

    /// <summary>The name of the item whose quantity is this item's capacity, when it has one.</summary>
    bool TryGetStorageItemName(string itemName, [NotNullWhen(true)] out string? storageItemName);

    /// <summary>The refill period of an item that refills; false for one that does not or whose period is not positive.</summary>
    bool TryGetRefillPeriod(string itemName, out TimeSpan refillPeriod);

    /// <summary>The definition of the item.</summary>
    bool TryGetItem(string itemName, [NotNullWhen(true)] out IItem? item);

    /// <summary>The blueprint that editor data and item stacks name the item by.</summary>
    bool TryGetItemBlueprint(string itemName, [NotNullWhen(true)] out Blueprint? blueprint);
}
