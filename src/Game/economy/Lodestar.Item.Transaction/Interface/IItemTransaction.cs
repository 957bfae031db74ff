using System.Collections.Generic;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;

namespace Lodestar.Item.Transaction.Interface;

/// <summary>
/// Signed deltas by item name on one inventory, validated as a whole against the real quantities,
/// written whole or not at all, and made visible at once or later in parts.
/// </summary>
public interface IItemTransaction
{
    IInventory GetInventory();

    /// <summary>Validates and writes the real quantities; false, with nothing written, when refused or already executed.</summary>
    bool TryExecute(out IItemTransactionResult result);

    /// <summary>Whether the real quantities cover every loss on its own; gains and capacities are not considered.</summary>
    bool CanExecuteCosts();

    /// <summary>The one item a transaction touches; otherwise reported, and null.</summary>
    IItem? GetSingleItem();

    /// <summary>The delta of a transaction that touches exactly one item; otherwise reported, and 0.</summary>
    int GetSingleDelta();

    /// <summary>Moves the visible quantities by the deltas. Every call moves them again, so each part is resolved once.</summary>
    void ResolvePending();

    /// <summary>The gains in order, then the losses; a name among both carries its net delta at its gain's place.</summary>
    IReadOnlyDictionary<string, int> GetAllDeltasByItemName();

    /// <summary>A new transaction with only the gains.</summary>
    IItemTransaction GetGains();

    /// <summary>A new transaction with only the losses.</summary>
    IItemTransaction GetLosses();

    /// <summary>One transaction per known item, in order.</summary>
    IReadOnlyList<IItemTransaction> SplitByItem();

    /// <summary>
    /// Up to <paramref name="maxNumberOfTransactions"/> parts that add up to this transaction, later parts
    /// taking the remainders (10 into at most 3 parts: 3, 3, 4).
    /// </summary>
    IReadOnlyList<IItemTransaction> SplitQuantities(int maxNumberOfTransactions);

    /// <summary>The one gained item and its gain. Any other shape is reported and then raised: the caller was wired wrong.</summary>
    ItemStack GetSingleItemStackGained();

    /// <summary>The one lost item and the (positive) amount lost. Any other shape is reported and then raised.</summary>
    ItemStack GetSingleItemStackLost();
}
