/*
 * Checks what NewPlayerGrants.Grant gives a new player and how it groups the gifts into
 * transactions. A recording wrapper notes each transaction as text and passes it on to the kit's
 * real service, so the test can assert both the order of the calls and the quantities that end up
 * in a temporary inventory.
 */
using System.Collections.Generic;
using System.Linq;
using Engine.Scenes;
using Game.Tests.Economy;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Implementation;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Startup.Implementation;
using Xunit;

namespace Game.Tests.Foundation.Startup;

public sealed class NewPlayerGrantsTests
{
    [Fact]
    public void A_new_player_gets_twenty_maximum_energy_then_full_energy_and_fifty_coins_in_one_transaction()
    {
        EconomyTestKit kit = new();
        TemporaryInventory inventory = kit.NewInventory();
        RecordingTransactions transactions = new(kit.transactions);
        // Grant receives the Add method of this list as its failure callback, so an empty list
        // means it reported nothing.
        List<string> failures = new();

        NewPlayerGrants.Grant(inventory, transactions, "Oil Capacity", "Lamp Oil", "Silver", failures.Add);

        // The order counts: under FillUpToLimit, oil granted before the capacity was raised could
        // be cut short of 20.
        Assert.Equal(["Oil Capacity:20", "Lamp Oil:20, Silver:50"], transactions.created);
        Assert.Equal((20, 20, 50), (inventory.GetVisibleQuantity("Oil Capacity"), inventory.GetVisibleQuantity("Lamp Oil"), inventory.GetVisibleQuantity("Silver")));
        Assert.Empty(failures);
    }

    /// <summary>Writes down each transaction's deltas as it is made.</summary>
    private sealed class RecordingTransactions(IItemTransactionService inner) : IItemTransactionService
    {
        public readonly List<string> created = new();

        public string GetName() => inner.GetName();

        public IItemTransaction CreateTransaction(IInventory inventory, ItemTransactionCapacityExceedBehavior capacityExceedBehavior, bool resolvePendingImmediately, SceneObject? responsibleObject, IEnumerable<KeyValuePair<string, int>> deltasByItemName)
        {
            // Copied into a list because the deltas are read twice, once for the record and once
            // by the inner service.
            List<KeyValuePair<string, int>> deltas = deltasByItemName.ToList();
            // Checked on each call, since the recorded text holds only names and amounts.
            Assert.Equal(ItemTransactionCapacityExceedBehavior.FillUpToLimit, capacityExceedBehavior);
            Assert.True(resolvePendingImmediately);
            created.Add(string.Join(", ", deltas.Select(d => d.Key + ":" + d.Value)));
            return inner.CreateTransaction(inventory, capacityExceedBehavior, resolvePendingImmediately, responsibleObject, deltas);
        }

        /// <summary>
        /// Throws so that a grant made through this overload fails the test instead of passing
        /// unrecorded.
        /// </summary>
        public IItemTransaction CreateTransaction(IInventory inventory, ItemTransactionCapacityExceedBehavior capacityExceedBehavior, bool resolvePendingImmediately, SceneObject? responsibleObject, (IItem item, int delta)[] itemQuantityModifications) =>
            throw new System.NotSupportedException("the grants name items by their names");

        public IItemTransaction CreateTransaction(IInventory inventory, ItemTransactionCapacityExceedBehavior capacityExceedBehavior, bool resolvePendingImmediately, SceneObject? responsibleObject, IEnumerable<ItemStack>? itemStacksGained, IEnumerable<ItemStack>? itemStacksLost) =>
            throw new System.NotSupportedException("the grants name items by their names");
    }
}
