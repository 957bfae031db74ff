using System;
using System.Collections.Generic;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Item.Inventory.Implementation;

/// <summary>The saved part of an inventory. An item without an entry has real quantity 0 and no timer.</summary>
[SavedType("InventoryState")]
public sealed class InventoryState : PersistentState, IInventoryState
{
    /// <summary>The real quantities.</summary>
    public Dictionary<string, int> quantitiesByItemName = new(StringComparer.Ordinal);

    /// <summary>The game-clock start of each running refill timer.</summary>
    public Dictionary<string, DateTime> refillStartTimesByItemName = new(StringComparer.Ordinal);

    public int GetQuantity(string itemName) => quantitiesByItemName.TryGetValue(itemName, out int quantity) ? quantity : 0;

    public bool HasRefillStartTime(string itemName) => refillStartTimesByItemName.ContainsKey(itemName);

    public bool TryGetRefillStartTime(string itemName, out DateTime refillStartTime) =>
        refillStartTimesByItemName.TryGetValue(itemName, out refillStartTime);

    public IEnumerable<string> GetRefillingItemNames() => refillStartTimesByItemName.Keys;

    public IEnumerable<string> GetAllItemNames() => quantitiesByItemName.Keys;

    /// <summary>A negative quantity (no transaction writes one) is read as 0.</summary>
    public override void RepairAfterLoad(List<string> mended)
    {
        List<string>? negative = null;
        foreach ((string itemName, int quantity) in quantitiesByItemName)
        {
            if (quantity < 0)
            {
                (negative ??= new List<string>()).Add(itemName);
                mended.Add("the quantity of '" + itemName + "' was " + quantity.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; it is read as 0.");
            }
        }
        foreach (string itemName in negative ?? (IEnumerable<string>)Array.Empty<string>())
        {
            quantitiesByItemName[itemName] = 0;
        }
    }
}
