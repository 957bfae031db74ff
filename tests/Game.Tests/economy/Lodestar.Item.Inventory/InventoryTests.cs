/*
 * Exercises an inventory's capacity lookup, its visible-change events and its timed refills
 * against a kit whose clock the tests move by hand. The refill class keeps the InventoryState
 * beneath its inventory, so tests can read the stored timer start and reopen the same state as a
 * second inventory. Refill tests write a quantity to start the timer, move kit.now, then call
 * DoRefills, which grants at most one unit per call.
 */
using System;
using Lodestar.Item.Inventory.Implementation;
using Xunit;
using static Game.Tests.Economy.EconomyTestKit;
using static Lodestar.Item.Transaction.Interface.ItemTransactionCapacityExceedBehavior;

namespace Game.Tests.Economy.Inventory;

public sealed class InventoryCapacityAndEventTests
{
    private readonly EconomyTestKit kit = new();

    /// <summary>
    /// Lamp Oil is limited by the Oil Capacity held beside it, 20 here, while Silver has no limit
    /// and an undefined name has no room. The second inventory holds no Oil Capacity, so its limit
    /// of 0 shows that inventories of one kit do not share capacity.
    /// </summary>
    [Theory]
    [InlineData("Lamp Oil", 20)]
    [InlineData("Silver", int.MaxValue)]
    [InlineData("Mystery Dust", 0)]
    public void CapacityComesFromTheStorageItemOfTheSameInventory(string itemName, int capacity)
    {
        TemporaryInventory inventory = kit.NewInventory();
        Hold(inventory, "Oil Capacity", 20);

        Assert.Equal(capacity, inventory.GetMaxQuantity(itemName));
        Assert.Equal(0, kit.NewInventory().GetMaxQuantity("Lamp Oil"));
    }

    /// <summary>
    /// The last case spans more than an int can hold, so the reported change is clamped to
    /// 2147483647 instead of wrapping to -1.
    /// </summary>
    [Theory]
    [InlineData(5, 8, "+3 Silver")]
    [InlineData(8, 5, "-3 Silver")]
    [InlineData(5, 5, "")]
    [InlineData(-2147483648, 2147483647, "+2147483647 Silver")]
    public void OnlyAVisibleChangeRaisesAnEvent(int from, int to, string change)
    {
        TemporaryInventory inventory = kit.NewInventory();
        inventory.SetVisibleQuantity("Silver", from);
        // Subscribing after the first write keeps the starting quantity out of the recorded
        // changes.
        VisibleChanges seen = new(inventory);

        inventory.SetVisibleQuantity("Silver", to);
        // Writing the stored quantity must add nothing to the list, because only the visible one
        // raises events.
        inventory.SetQuantity("Silver", 99);

        Assert.Equal(change, string.Join(";", seen.changes));
    }
}

public sealed class InventoryRefillTests
{
    private readonly EconomyTestKit kit = new();
    private readonly InventoryState state = new() { guid = Guid.NewGuid() };
    private readonly TemporaryInventory inventory;

    public InventoryRefillTests()
    {
        inventory = kit.OpenInventory(state);
        // Without this capacity Lamp Oil's limit would be 0 and no quantity would be low enough to
        // start a timer.
        Hold(inventory, "Oil Capacity", 20);
    }

    /// <summary>
    /// A timer runs only below the capacity of 20: 19 starts one, while 20 and the overfull 25
    /// leave none.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(25, false)]
    [InlineData(19, true)]
    public void WritingTheQuantityStartsOrClearsTheTimer(int quantity, bool timerRuns)
    {
        inventory.SetQuantity("Lamp Oil", quantity);

        Assert.Equal(timerRuns, state.TryGetRefillStartTime("Lamp Oil", out DateTime start));
        Assert.Equal(timerRuns ? Start : default, start);
    }

    [Fact]
    public void ARunningTimerKeepsItsStartWhenTheQuantityIsWrittenAgain()
    {
        inventory.SetQuantity("Lamp Oil", 10);
        kit.now += TimeSpan.FromSeconds(50);
        inventory.SetQuantity("Lamp Oil", 9);

        Assert.True(inventory.TryGetTimeUntilRefill("Lamp Oil", out TimeSpan left));
        // The period is 120 seconds and 50 have passed, so 70 remain; had the second write
        // restarted the timer, this would be 120.
        Assert.Equal(TimeSpan.FromSeconds(70), left);
        Assert.False(inventory.TryGetTimeUntilRefill("Silver", out TimeSpan none));
        Assert.Equal(TimeSpan.Zero, none);
    }

    [Fact]
    public void ABacklogIsGrantedOneUnitPerPassAndTheTimerKeepsItsPhase()
    {
        inventory.SetQuantity("Lamp Oil", 10);
        inventory.SetVisibleQuantity("Lamp Oil", 10);
        // Three full periods and 30 seconds are owed, so three of the four passes grant a unit and
        // the last finds too little time.
        kit.now = Start + (3 * OilRefill) + TimeSpan.FromSeconds(30);

        for (int pass = 0; pass < 4; pass++)
        {
            inventory.DoRefills();
        }

        Assert.Equal(13, inventory.GetQuantity("Lamp Oil"));
        Assert.Equal(13, inventory.GetVisibleQuantity("Lamp Oil"));
        Assert.True(state.TryGetRefillStartTime("Lamp Oil", out DateTime start));
        // Each grant moves the start forward by one period, not to the current time, so the spare
        // 30 seconds still count and 90 remain.
        Assert.Equal(Start + (3 * OilRefill), start);
        Assert.True(inventory.TryGetTimeUntilRefill("Lamp Oil", out TimeSpan left));
        Assert.Equal(TimeSpan.FromSeconds(90), left);
    }

    [Fact]
    public void TheUnitThatReachesCapacityLeavesNoTimer()
    {
        inventory.SetQuantity("Lamp Oil", 19);
        kit.now = Start + OilRefill;
        // A unit that is due but not yet granted still has a timer, with zero time left.
        Assert.True(inventory.TryGetTimeUntilRefill("Lamp Oil", out TimeSpan left));
        Assert.Equal(TimeSpan.Zero, left);

        inventory.DoRefills();

        Assert.Equal(20, inventory.GetQuantity("Lamp Oil"));
        Assert.False(state.HasRefillStartTime("Lamp Oil"));
        Assert.Empty(kit.failures.messages);
    }

    [Fact]
    public void RefillsCarryOnAcrossARestartFromTheSavedTimer()
    {
        inventory.SetQuantity("Lamp Oil", 5);
        inventory.SetVisibleQuantity("Lamp Oil", 5);
        kit.now = Start + (2 * OilRefill);
        // Two units are due but one pass grants one, leaving 6 units and a saved start one period
        // after Start.
        inventory.DoRefills();

        // the app ends; later a new run opens the same saved state
        kit.now = Start + (5 * OilRefill) + TimeSpan.FromSeconds(10);
        TemporaryInventory reopened = kit.OpenInventory(state);
        VisibleChanges seen = new(reopened);
        Assert.Equal(6, reopened.GetVisibleQuantity("Lamp Oil"));
        Assert.Equal(20, reopened.GetVisibleQuantity("Oil Capacity"));

        // Four periods have passed since the saved start, so the fifth pass must grant nothing.
        for (int pass = 0; pass < 5; pass++)
        {
            reopened.DoRefills();
        }

        Assert.Equal(new[] { "+1 Lamp Oil", "+1 Lamp Oil", "+1 Lamp Oil", "+1 Lamp Oil" }, seen.changes);
        Assert.Equal(10, reopened.GetQuantity("Lamp Oil"));
        Assert.True(state.TryGetRefillStartTime("Lamp Oil", out DateTime start));
        Assert.Equal(Start + (5 * OilRefill), start);
    }

    [Fact]
    public void AClockSetBackRestartsTheTimerFromNowInsteadOfStalling()
    {
        inventory.SetQuantity("Lamp Oil", 5);
        kit.now = Start - TimeSpan.FromDays(3);

        // With the start three days ahead of the clock, the wait shown is capped at one full
        // period.
        Assert.True(inventory.TryGetTimeUntilRefill("Lamp Oil", out TimeSpan shown));
        Assert.Equal(OilRefill, shown);
        // This pass grants nothing but moves the stored start to the current time, so the next
        // unit comes one period later.
        inventory.DoRefills();
        Assert.Equal(5, inventory.GetQuantity("Lamp Oil"));
        Assert.True(state.TryGetRefillStartTime("Lamp Oil", out DateTime restarted));
        Assert.Equal(kit.now, restarted);

        kit.now += OilRefill;
        inventory.DoRefills();
        Assert.Equal(6, inventory.GetQuantity("Lamp Oil"));
    }

    [Fact]
    public void RaisingTheCapacityAloneStartsNoRefillUntilTheItemIsWritten()
    {
        inventory.SetQuantity("Lamp Oil", 20);
        // Capacity rises to 25 while Lamp Oil stays at 20, yet no timer starts because Lamp Oil
        // itself is not written.
        Assert.True(kit.Pairs(inventory, PreventExecution, true, "Oil Capacity:5").TryExecute(out _));
        kit.now += 10 * OilRefill;
        inventory.DoRefills();
        Assert.Equal(20, inventory.GetQuantity("Lamp Oil"));

        Assert.True(kit.Pairs(inventory, PreventExecution, true, "Lamp Oil:-1").TryExecute(out _));
        Assert.True(state.TryGetRefillStartTime("Lamp Oil", out DateTime start));
        // The timer starts at this write, so the ten periods spent below the new capacity earn
        // nothing.
        Assert.Equal(kit.now, start);
    }

    [Fact]
    public void AStorageItemRaisedInTheSameTransactionCountsForTheTimer()
    {
        Hold(inventory, "Oil Capacity", 0);

        // Lamp Oil is listed before its storage item, yet both the fill limit and the timer must
        // use the new capacity of 20; the old 0 would leave no room.
        Assert.True(kit.Pairs(inventory, FillUpToLimit, true, "Lamp Oil:10, Oil Capacity:20").TryExecute(out _));

        Assert.Equal(10, inventory.GetQuantity("Lamp Oil"));
        Assert.True(state.HasRefillStartTime("Lamp Oil"));
    }
}
