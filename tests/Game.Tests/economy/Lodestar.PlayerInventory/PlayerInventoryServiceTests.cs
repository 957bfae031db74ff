/*
 * Checks inventories through EconomyGame, which each test builds over a save folder and a clock
 * start. A restart is two such games in turn over one folder: the first is saved and disposed
 * before the second is built, so what the second knows comes from the save. Grants and hand-built
 * transactions set the quantities, and Step runs the fixed steps on which refills land. The stored
 * quantity and the visible one are checked apart, because they differ while a change is pending.
 */
using System;
using System.Globalization;
using Engine.Scenes;
using Game.Tests.Foundation;
using Lodestar.Item.Inventory.Implementation;
using Lodestar.Item.Inventory.Interface;
using Lodestar.PlayerInventory.Interface;
using Xunit;
using static Lodestar.Item.Transaction.Interface.ItemTransactionCapacityExceedBehavior;

namespace Game.Tests.Economy.PlayerInventory;

/// <summary>The player's inventories through the shipped services and the real save, across restarts.</summary>
public sealed class PlayerInventoryServiceTests : IDisposable
{
    /// <summary>
    /// The expected time for one unit of Lamp Oil. The restart test derives both its clock jump and
    /// its remaining time from it, so it has to match the interval the inventory really uses.
    /// </summary>
    private static readonly TimeSpan Refill = TimeSpan.FromSeconds(120);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so saves are shared by the games
    /// inside one test but not between tests.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void ANewPlayerStartsAtLevelOneAndTheStartingGrantsFillEnergy()
    {
        using EconomyGame game = new(data.path, EconomyGame.Start);

        // Capacity is granted before the maximum is read, because the limit depends on it: with 20
        // units the maximum reads 20, and that number then fills the oil.
        Assert.True(game.Grant(FillUpToLimit, ("Oil Capacity", 20)));
        int maximum = game.inventory.GetMaxQuantity("Lamp Oil");
        Assert.True(game.Grant(FillUpToLimit, ("Lamp Oil", maximum), ("Silver", 50)));

        Assert.Equal((1, 0, 100), (game.level.GetLevel(), game.level.GetXP(), game.level.GetRequiredXPForNextLevel()));
        Assert.Equal((20, 20, 50), (maximum, game.inventory.GetVisibleQuantity("Lamp Oil"), game.inventory.GetVisibleQuantity("Silver")));
        // At the limit no refill is running, so there is no time to report.
        Assert.False(game.inventory.TryGetTimeUntilRefill("Lamp Oil", out _));
        Assert.NotEqual(game.inventory.GetInventoryStateGuid(), game.player.GetBag().GetInventoryStateGuid());
        Assert.Empty(game.errors);
    }

    [Fact]
    public void SpentEnergyRefillsAcrossARestartOneUnitPerFixedStepFromTheSavedTimer()
    {
        using (EconomyGame first = new(data.path, EconomyGame.Start))
        {
            Assert.True(first.Grant(FillUpToLimit, ("Oil Capacity", 20), ("Lamp Oil", 20)));
            // Going from 20 to 15 drops below the limit, which starts the refill timer at the
            // first game's clock time.
            Assert.True(first.Grant(PreventExecution, ("Lamp Oil", -5)));
            first.Save();
        }

        // 370 seconds after the start: three whole refills of 120 seconds are due, and 10 seconds
        // of the fourth have passed.
        DateTime later = EconomyGame.Start + (3 * Refill) + TimeSpan.FromSeconds(10);
        using EconomyGame second = new(data.path, later);
        IInventory inventory = second.inventory;
        VisibleChanges seen = new(inventory);
        FixedStepProbe probe = new SceneObject("probe").AddComponent<FixedStepProbe>();
        probe.read = () => inventory.GetVisibleQuantity("Lamp Oil").ToString(CultureInfo.InvariantCulture);

        // Loading alone credits nothing: the three overdue units are still missing here and arrive
        // with the steps below.
        Assert.Equal((15, 15, 20), (inventory.GetQuantity("Lamp Oil"), inventory.GetVisibleQuantity("Lamp Oil"), inventory.GetVisibleQuantity("Oil Capacity")));
        second.Step(10);

        // The fourth reading repeats 18, which shows that the catch-up stops after the units that
        // were due.
        Assert.Equal(new[] { "16", "17", "18", "18" }, probe.readings.GetRange(0, 4));
        Assert.Equal(new[] { "+1 Lamp Oil", "+1 Lamp Oil", "+1 Lamp Oil" }, seen.changes);
        Assert.True(inventory.TryGetTimeUntilRefill("Lamp Oil", out TimeSpan left));
        // Each refill uses up one whole interval of the saved timer and does not restart it at the
        // current time, so the 10 seconds left over still count and 110 remain.
        Assert.Equal(Refill - TimeSpan.FromSeconds(10), left);
        Assert.Empty(second.errors);
    }

    [Fact]
    public void TheBagNeverRefills()
    {
        using EconomyGame game = new(data.path, EconomyGame.Start);
        IInventory bag = game.player.GetBag();
        // Oil at 5 under a capacity of 20 is a state in which the player's own inventory would
        // refill, so an unchanged 5 is down to this being the bag.
        Assert.True(game.transactions.CreateTransaction(bag, ExceedLimit, true, null, new[] { (game.Item("Oil Capacity"), 20), (game.Item("Lamp Oil"), 5) }).TryExecute(out _));

        game.clock.Advance(10 * Refill);
        game.Step(20);

        Assert.Equal(5, bag.GetQuantity("Lamp Oil"));
    }

    [Fact]
    public void AnInventoryStateMissingFromTheSaveIsReportedAndStartsEmptyUnderItsGuid()
    {
        Guid bagGuid;
        using (EconomyGame first = new(data.path, EconomyGame.Start))
        {
            Assert.True(first.Grant(ExceedLimit, ("Silver", 7)));
            bagGuid = first.player.GetBag().GetInventoryStateGuid();
            // The state is destroyed before the save while the player still refers to its GUID, so
            // the saved reference points at nothing.
            first.persistence.DestroyState(bagGuid);
            first.Save();
        }

        using EconomyGame second = new(data.path, EconomyGame.Start);

        Assert.Equal(7, second.inventory.GetVisibleQuantity("Silver"));
        Assert.Equal(bagGuid, second.player.GetBag().GetInventoryStateGuid());
        Assert.Equal(0, second.player.GetBag().GetQuantity("Silver"));
        Assert.Contains(second.errors, e => e.StartsWith("Failed to find the inventory state with GUID '" + bagGuid.ToString("D") + "'; the inventory starts empty.", StringComparison.Ordinal));
        // The empty replacement is registered under the old GUID, so later lookups find it again.
        Assert.NotNull(second.persistence.GetStateByGUID<IInventoryState>(bagGuid));
    }

    [Fact]
    public void ALoadedInventoryShowsTheStoredQuantitiesAndListsItsStacks()
    {
        using (EconomyGame first = new(data.path, EconomyGame.Start))
        {
            // Passing false leaves the visible change pending: the stored quantity is already 12
            // while the visible one stays 0.
            Assert.True(first.transactions.CreateTransaction(first.inventory, ExceedLimit, false, null, new[] { first.Stack("Timber", 12), first.Stack("Stone", 4) }, null).TryExecute(out _));
            Assert.Equal(0, first.inventory.GetVisibleQuantity("Timber"));
            first.Save();
        }

        using EconomyGame second = new(data.path, EconomyGame.Start);

        // the reward's icons never landed; after the restart it shows in full
        Assert.Equal(12, second.inventory.GetVisibleQuantity("Timber"));
        Assert.Contains(second.inventory.GetAllVisibleItemStacks(), s => s.item?.GetName() == "Stone" && s.quantity == 4);
        Assert.IsType<PersistentInventory>(second.inventory);
        Assert.Equal(second.player.GetInventory().GetInventoryStateGuid(), second.persistence.GetSingletonState<IPlayerInventoryState>()!.GetInventoryStateGuid());
    }
}
