/*
 * Gives item transaction tests an economy held in memory, with no host, content or save.
 * EconomyTestKit defines the items in TestItemRules and passes those rules, together with
 * RecordingFailures, to the transaction factory and to each inventory it opens, so all of them
 * follow the same rules and report to the same list. Tests write their deltas as short text, which
 * ParseDeltas turns into the pairs, maps or stacks that the factory takes. VisibleChanges listens
 * to one inventory and keeps its announcements as text.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Linq;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Implementation;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Implementation;
using Lodestar.Item.Transaction.Interface;

namespace Game.Tests.Economy;

/// <summary>
/// A small economy without a scene: the game's key items with their storage and refill rules, an
/// in-memory inventory, a clock the test moves, and every failure report kept.
/// </summary>
internal sealed class EconomyTestKit
{
    internal static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
    internal static readonly TimeSpan OilRefill = TimeSpan.FromSeconds(120);

    internal readonly TestItemRules rules = new();
    internal readonly RecordingFailures failures = new();
    internal readonly ItemTransactionFactory transactions;
    /// <summary>
    /// Inventories are given a delegate that reads this field, not a copy of its value, so
    /// assigning it moves the time for every inventory already opened by this kit.
    /// </summary>
    internal DateTime now = Start;

    internal EconomyTestKit()
    {
        // The only item with a storage item and a refill period; its storage item is defined next
        // as an item of its own.
        rules.Define("Lamp Oil", storageItemName: "Oil Capacity", refillPeriod: OilRefill);
        rules.Define("Oil Capacity");
        rules.Define("Silver");
        rules.Define("Timber");
        rules.Define("Stone");
        rules.Define("Level");
        rules.Define("Renown");
        rules.Define("Hatchet");
        transactions = new ItemTransactionFactory(rules, failures);
    }

    internal TemporaryInventory NewInventory() => new(rules, transactions, () => now, failures);

    /// <summary>An inventory over a state that outlives it, as a saved one does across a restart.</summary>
    internal TemporaryInventory OpenInventory(InventoryState state) => new(state, rules, transactions, () => now, failures);

    /// <summary>Puts real and visible quantities in place as a loaded save would, with no transaction.</summary>
    internal static void Hold(IInventory inventory, string itemName, int quantity)
    {
        // Both quantities are written, since setting the real one alone could leave the visible
        // one at its old value and start the test with a pending difference.
        inventory.SetQuantity(itemName, quantity);
        inventory.SetVisibleQuantity(itemName, quantity);
    }

    internal ItemTransaction Pairs(IInventory inventory, ItemTransactionCapacityExceedBehavior behaviour, bool resolveAtOnce, string pairs) =>
        transactions.CreateFromPairs(inventory, behaviour, resolveAtOnce, null, ParseDeltas(pairs).ToArray());

    /// <summary>
    /// Passes a list of key and value pairs instead of a dictionary, so the order of the text and
    /// any repeated item name reach the factory unchanged.
    /// </summary>
    internal ItemTransaction Map(IInventory inventory, ItemTransactionCapacityExceedBehavior behaviour, bool resolveAtOnce, string deltas) =>
        (ItemTransaction)transactions.CreateTransaction(inventory, behaviour, resolveAtOnce, null,
            ParseDeltas(deltas).Select(d => new KeyValuePair<string, int>(d.itemName, d.delta)).ToList());

    /// <summary>
    /// Both texts are parsed alike and keep their signs; nothing is negated here for the lost side.
    /// </summary>
    internal ItemTransaction Stacks(IInventory inventory, ItemTransactionCapacityExceedBehavior behaviour, bool resolveAtOnce, string gained, string lost) =>
        transactions.CreateFromStacks(inventory, behaviour, resolveAtOnce, null, ParseDeltas(gained), ParseDeltas(lost));

    /// <summary>"Silver:+5, Timber:-3" in order; an empty text is an empty list.</summary>
    internal static List<(string itemName, int delta)> ParseDeltas(string text)
    {
        List<(string, int)> deltas = new();
        // Empty parts are dropped and the spaces around each part trimmed, so a trailing comma
        // does no harm.
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The last colon splits the part, so an item name may itself hold one. A part without
            // any gives -1, and the slice below throws.
            int colon = part.LastIndexOf(':');
            // "Silver:+5" becomes ("Silver", 5) and "Timber:-3" becomes ("Timber", -3). Only a
            // leading sign is allowed, so a space after the colon throws FormatException. The plus
            // isn't kept: Format writes the first pair as "Silver:5", which is how expected texts
            // must be spelled.
            deltas.Add((part[..colon], int.Parse(part[(colon + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)));
        }
        return deltas;
    }

    /// <summary>The inverse of <see cref="ParseDeltas"/>, for comparing maps in one assertion.</summary>
    internal static string Format(IEnumerable<KeyValuePair<string, int>> deltas) =>
        string.Join(", ", deltas.Select(d => d.Key + ":" + d.Value.ToString(CultureInfo.InvariantCulture)));
}

internal sealed class TestItemRules : IItemRules
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "silver" is unknown although "Silver" is
    /// defined.
    /// </summary>
    private readonly Dictionary<string, (string? storage, TimeSpan? refill)> items = new(StringComparer.Ordinal);

    /// <summary>
    /// Defining a name again replaces both of its rules, including those left out of the second
    /// call.
    /// </summary>
    internal void Define(string itemName, string? storageItemName = null, TimeSpan? refillPeriod = null) =>
        items[itemName] = (storageItemName, refillPeriod);

    public bool IsKnown(string itemName) => items.ContainsKey(itemName);

    public bool TryGetStorageItemName(string itemName, [NotNullWhen(true)] out string? storageItemName)
    {
        // An unknown item and a known one without storage give the same answer, null and false.
        storageItemName = items.TryGetValue(itemName, out var item) ? item.storage : null;
        return storageItemName is not null;
    }

    public bool TryGetRefillPeriod(string itemName, out TimeSpan refillPeriod)
    {
        // No item and no period both become zero, and the test below counts only a period above
        // zero as a refill rule.
        refillPeriod = items.TryGetValue(itemName, out var item) && item.refill is { } period ? period : TimeSpan.Zero;
        return refillPeriod > TimeSpan.Zero;
    }

    // definitions and blueprints only exist with content; the tests that need them use the shipped services
    public bool TryGetItem(string itemName, [NotNullWhen(true)] out IItem? item)
    {
        item = null;
        return false;
    }

    public bool TryGetItemBlueprint(string itemName, [NotNullWhen(true)] out Blueprint? blueprint)
    {
        blueprint = null;
        return false;
    }
}

internal sealed class RecordingFailures : IFailureService
{
    internal readonly List<string> messages = new();

    public string GetName() => "Recording failures";

    /// <summary>
    /// Only records: throwsException is ignored, so the code under test runs on past a failure and
    /// the test must check messages.
    /// </summary>
    public void Fail(string message, EngineObject? responsibleObject, bool showConfirmationBox, bool showNotification, bool throwsException) =>
        messages.Add(message);
}

/// <summary>Every visible change an inventory announced, as "+3 Silver" or "-2 Timber".</summary>
internal sealed class VisibleChanges
{
    internal readonly List<string> changes = new();

    /// <summary>
    /// Hears only what happens after construction, so build it once the starting stock is in place
    /// if that stock shouldn't be listed.
    /// </summary>
    internal VisibleChanges(IInventory inventory)
    {
        inventory.ListenForItemsGained((_, e) => changes.Add("+" + e.GetQuantityGained().ToString(CultureInfo.InvariantCulture) + " " + e.GetItemName()));
        inventory.ListenForItemsLost((_, e) => changes.Add("-" + e.GetQuantityLost().ToString(CultureInfo.InvariantCulture) + " " + e.GetItemName()));
    }
}
