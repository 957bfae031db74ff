/*
 * Covers a transaction's life: how pairs, maps and stacks become gains and losses, how TryExecute
 * accepts or refuses them, and how pending changes reach the visible quantities. The kit builds
 * transactions from text such as "Silver:5, Timber:-2", and Format turns results back into the
 * same notation. The flag passed after the capacity behaviour decides whether TryExecute also
 * moves the visible quantity; when it is false, only the stored quantity changes until
 * ResolvePending is called. Parts split from a transaction share its executed state, so whole and
 * part cannot both be executed.
 */
using System.Collections.Generic;
using System.Linq;
using Lodestar.Item.Inventory.Implementation;
using Lodestar.Item.Transaction.Implementation;
using Lodestar.Item.Transaction.Interface;
using Xunit;
using static Game.Tests.Economy.EconomyTestKit;
using static Lodestar.Item.Transaction.Interface.ItemTransactionCapacityExceedBehavior;

namespace Game.Tests.Economy.Transaction;

public sealed class ItemTransactionFormTests
{
    private readonly EconomyTestKit kit = new();

    /// <summary>
    /// Pairs for one item are summed and keep the place of its first mention: Stone -1 and +4 give
    /// Stone:3 ahead of Silver. A pair of 0 is dropped, but a sum of 0 stays, listed among the
    /// losses. Sums stop at the int limits, so -2147483648 and -1 stay at -2147483648.
    /// </summary>
    [Theory]
    [InlineData("Silver:5, Silver:-5", "", "Silver:0")]
    [InlineData("Silver:5, Timber:0, Silver:3", "Silver:8", "")]
    [InlineData("Timber:-2, Silver:4, Timber:-3", "Silver:4", "Timber:-5")]
    [InlineData("Stone:-1, Silver:2, Stone:4", "Stone:3, Silver:2", "")]
    [InlineData("Timber:0", "", "")]
    [InlineData("Silver:2147483647, Silver:2147483647", "Silver:2147483647", "")]
    [InlineData("Timber:-2147483648, Timber:-1", "", "Timber:-2147483648")]
    public void PairFormSumsEachItemSkipsZerosAndNeverWraps(string pairs, string gains, string losses)
    {
        ItemTransaction transaction = kit.Pairs(kit.NewInventory(), PreventExecution, true, pairs);

        Assert.Equal(gains, Format(transaction.gains));
        Assert.Equal(losses, Format(transaction.losses));
    }

    /// <summary>
    /// Zero entries vanish here as well, and the sign alone decides whether an entry is a gain or a
    /// loss.
    /// </summary>
    [Theory]
    [InlineData("Silver:5, Timber:0, Stone:-2", "Silver:5", "Stone:-2")]
    [InlineData("Timber:0", "", "")]
    public void MapFormSkipsZerosAndSortsBySign(string deltas, string gains, string losses)
    {
        ItemTransaction transaction = kit.Map(kit.NewInventory(), PreventExecution, true, deltas);

        Assert.Equal(gains, Format(transaction.gains));
        Assert.Equal(losses, Format(transaction.losses));
    }

    /// <summary>
    /// Unlike pairs, gained and lost stacks of one item are not netted: 3 gained and 5 lost stay as
    /// two entries. Lost counts turn negative, and a gained stack of -2 is filed as a loss.
    /// </summary>
    [Theory]
    [InlineData("Silver:3, Silver:4", "", "Silver:7", "")]
    [InlineData("Silver:3", "Silver:5", "Silver:3", "Silver:-5")]
    [InlineData("Timber:0", "Stone:0", "", "")]
    [InlineData("", "Timber:2, Stone:1, Timber:2", "", "Timber:-4, Stone:-1")]
    [InlineData("Stone:-2", "", "", "Stone:-2")]
    public void StackFormSumsTheStacksOfOneItem(string gained, string lost, string gains, string losses)
    {
        ItemTransaction transaction = kit.Stacks(kit.NewInventory(), PreventExecution, true, gained, lost);

        Assert.Equal(gains, Format(transaction.gains));
        Assert.Equal(losses, Format(transaction.losses));
    }

    [Fact]
    public void OneItemAmongGainsAndLossesExecutesAsItsNetChangeButCostsNeedTheWholeLoss()
    {
        TemporaryInventory inventory = kit.NewInventory();
        Hold(inventory, "Silver", 2);
        ItemTransaction transaction = kit.Stacks(inventory, PreventExecution, true, "Silver:3", "Silver:5");

        // The cost check compares the whole loss of 5 with the 2 held and ignores the gain of 3.
        Assert.False(transaction.CanExecuteCosts());
        // Execution judges the net change instead: 2 + 3 - 5 = 0, which is not a shortfall.
        Assert.True(transaction.TryExecute(out _));
        Assert.Equal(0, inventory.GetQuantity("Silver"));
        Assert.Equal(0, inventory.GetVisibleQuantity("Silver"));
        Assert.Equal("Silver:-2", Format(transaction.GetAllDeltasByItemName()));
    }

    [Fact]
    public void PairsThatCancelOutWriteTheUnchangedQuantityAndCountAsOneItem()
    {
        TemporaryInventory inventory = kit.NewInventory();
        Hold(inventory, "Silver", 9);
        ItemTransaction transaction = kit.Pairs(inventory, PreventExecution, true, "Silver:5, Silver:-5");

        Assert.True(transaction.TryExecute(out IItemTransactionResult result));
        Assert.Equal("Success.", result.GetDescription());
        Assert.Equal(9, inventory.GetQuantity("Silver"));
        // A delta of 0 without a reported failure means the transaction was accepted as a single
        // item; the empty transaction in the next test also returns 0 but reports one.
        Assert.Equal(0, transaction.GetSingleDelta());
        Assert.Empty(kit.failures.messages);
    }

    [Fact]
    public void AnEmptyTransactionSucceedsWritesNothingAndIsNotASingleItem()
    {
        TemporaryInventory inventory = kit.NewInventory();
        ItemTransaction transaction = kit.Map(inventory, PreventExecution, true, "");

        Assert.True(transaction.TryExecute(out IItemTransactionResult result));
        Assert.Equal("Success.", result.GetDescription());
        Assert.Equal(0, transaction.GetSingleDelta());
        Assert.Equal(new[] { "Unexpectedly, this transaction modifies the quantity of more than a single item." }, kit.failures.messages);
        // With nothing to divide, the split is an empty list, not one empty part.
        Assert.Empty(transaction.SplitQuantities(3));
    }
}

public sealed class ItemTransactionValidationTests
{
    private readonly EconomyTestKit kit = new();
    private readonly TemporaryInventory inventory;

    public ItemTransactionValidationTests()
    {
        // The shared starting point is 7 Lamp Oil with room for 10, so a gain of 4 or more goes
        // over capacity.
        inventory = kit.NewInventory();
        Hold(inventory, "Oil Capacity", 10);
        Hold(inventory, "Lamp Oil", 7);
    }

    /// <summary>
    /// A gain of 10 would make 17 against a capacity of 10: it is refused and stays at 7, is cut to
    /// 10, or is written in full.
    /// </summary>
    [Theory]
    [InlineData(PreventExecution, false, "Not enough storage space for Lamp Oil.", 7)]
    [InlineData(FillUpToLimit, true, "Success.", 10)]
    [InlineData(ExceedLimit, true, "Success.", 17)]
    public void EachCapacityBehaviourMeetsAGainBeyondCapacity(ItemTransactionCapacityExceedBehavior behaviour, bool executes, string description, int written)
    {
        ItemTransaction transaction = kit.Pairs(inventory, behaviour, true, "Lamp Oil:10");

        Assert.Equal(executes, transaction.TryExecute(out IItemTransactionResult result));
        Assert.Equal(description, result.GetDescription());
        Assert.Equal(written, inventory.GetQuantity("Lamp Oil"));
        Assert.Equal(written, inventory.GetVisibleQuantity("Lamp Oil"));
        Assert.Empty(kit.failures.messages);
    }

    /// <summary>
    /// Several rows break two rules at once to pin down which one is named. In the third, Lamp Oil
    /// would reach 11 of 10, but the missing Hatchet comes first. In the fourth, losing one Oil
    /// Capacity leaves room for 9 while Lamp Oil would hold 11. In the last, Lamp Oil nets +9 and
    /// would reach 16, yet the missing Silver is named.
    /// </summary>
    [Theory]
    // a shortfall is named before any capacity, and losses before gains
    [InlineData("Silver:-1, Lamp Oil:10", "", "", "You do not have enough Silver.")]
    [InlineData("Lamp Oil:10, Silver:-3", "", "", "You do not have enough Silver.")]
    [InlineData("Lamp Oil:4, Hatchet:-1, Timber:-1", "", "", "You do not have enough Hatchet.")]
    // the first item over capacity is named, in order
    [InlineData("Lamp Oil:4, Oil Capacity:-1", "", "", "Not enough storage space for Lamp Oil.")]
    // an item nobody defined has no room at all
    [InlineData("Mystery Dust:1", "", "", "Not enough storage space for Mystery Dust.")]
    // stacks: an item listed among the losses that rises past capacity still loses to a later shortfall
    [InlineData("", "Lamp Oil:10", "Lamp Oil:1, Silver:5", "You do not have enough Silver.")]
    public void ARefusalNamesTheFirstShortfallThenTheFirstItemOverCapacityAndWritesNothing(string pairs, string gained, string lost, string description)
    {
        // Enough Timber is held that the row which spends it can fail only on the Hatchet.
        Hold(inventory, "Timber", 5);
        // An empty pairs text selects the stack form, the only one here that can list an item as
        // both gained and lost.
        ItemTransaction transaction = pairs.Length > 0
            ? kit.Pairs(inventory, PreventExecution, true, pairs)
            : kit.Stacks(inventory, PreventExecution, true, gained, lost);

        Assert.False(transaction.TryExecute(out IItemTransactionResult result));
        Assert.Equal(description, result.GetDescription());
        // No item may change on a refusal, including those whose own change would have been
        // allowed.
        Assert.Equal(7, inventory.GetQuantity("Lamp Oil"));
        Assert.Equal(10, inventory.GetQuantity("Oil Capacity"));
        Assert.Equal(5, inventory.GetQuantity("Timber"));
        Assert.Equal(7, inventory.GetVisibleQuantity("Lamp Oil"));
    }

    /// <summary>
    /// With 25 held against a capacity of 20, spending one is allowed although 24 is still too
    /// many. FillUpToLimit neither adds to the surplus nor cuts it back to 20, so a gain of 3
    /// leaves 25.
    /// </summary>
    [Theory]
    [InlineData(PreventExecution, "Lamp Oil:-1", true, 24)]
    [InlineData(FillUpToLimit, "Lamp Oil:-1", true, 24)]
    [InlineData(PreventExecution, "Lamp Oil:1", false, 25)]
    [InlineData(FillUpToLimit, "Lamp Oil:3", true, 25)]
    [InlineData(ExceedLimit, "Lamp Oil:3", true, 28)]
    public void AnItemHeldAboveItsCapacityCanBeSpentButNotRaised(ItemTransactionCapacityExceedBehavior behaviour, string pairs, bool executes, int written)
    {
        Hold(inventory, "Oil Capacity", 20);
        Hold(inventory, "Lamp Oil", 25);

        Assert.Equal(executes, kit.Pairs(inventory, behaviour, true, pairs).TryExecute(out _));
        Assert.Equal(written, inventory.GetQuantity("Lamp Oil"));
        Assert.Equal(written, inventory.GetVisibleQuantity("Lamp Oil"));
    }

    /// <summary>
    /// Starting from 14 of 20, losing 5 capacity leaves 15: a gain of 3 would make 17 and is
    /// refused or cut to 15, while a gain of 1 just fits. Raising capacity by 4 makes room for 14 +
    /// 8 = 22. The third row swaps the order of the first and must give the same result.
    /// </summary>
    [Theory]
    [InlineData(PreventExecution, "Oil Capacity:-5, Lamp Oil:3", false, 20, 14)]
    [InlineData(PreventExecution, "Oil Capacity:-5, Lamp Oil:1", true, 15, 15)]
    [InlineData(PreventExecution, "Lamp Oil:3, Oil Capacity:-5", false, 20, 14)]
    [InlineData(FillUpToLimit, "Oil Capacity:-5, Lamp Oil:3", true, 15, 15)]
    [InlineData(PreventExecution, "Lamp Oil:8, Oil Capacity:4", true, 24, 22)]
    public void LoweringOrRaisingAStorageItemIsJudgedByTheCapacityAfterTheChange(
        ItemTransactionCapacityExceedBehavior behaviour, string pairs, bool executes, int capacity, int oil)
    {
        Hold(inventory, "Oil Capacity", 20);
        Hold(inventory, "Lamp Oil", 14);

        Assert.Equal(executes, kit.Pairs(inventory, behaviour, true, pairs).TryExecute(out _));
        Assert.Equal(capacity, inventory.GetQuantity("Oil Capacity"));
        Assert.Equal(oil, inventory.GetQuantity("Lamp Oil"));
        Assert.Empty(kit.failures.messages);
    }

    [Fact]
    public void TwoGainsOverCapacityNameTheFirstAndWriteNeither()
    {
        // Bolts gets the same storage item as Lamp Oil, so both are held to 10 and both would
        // reach 11.
        kit.rules.Define("Bolts", storageItemName: "Oil Capacity");
        ItemTransaction transaction = kit.Pairs(inventory, PreventExecution, true, "Bolts:11, Lamp Oil:4");

        Assert.False(transaction.TryExecute(out IItemTransactionResult result));
        Assert.Equal("Not enough storage space for Bolts.", result.GetDescription());
        Assert.Equal(0, inventory.GetQuantity("Bolts"));
        Assert.Equal(7, inventory.GetQuantity("Lamp Oil"));
    }

    /// <summary>
    /// Only 47 more Silver fit below 2147483647, so adding 100 stops at that limit, or is refused
    /// under PreventExecution, even though Silver has no storage item.
    /// </summary>
    [Theory]
    [InlineData(ExceedLimit, true, 2147483647)]
    [InlineData(FillUpToLimit, true, 2147483647)]
    [InlineData(PreventExecution, false, 2147483600)]
    public void AQuantityPastTheLargestIntegerIsClampedOrRefusedNeverWrapped(ItemTransactionCapacityExceedBehavior behaviour, bool executes, int written)
    {
        Hold(inventory, "Silver", 2147483600);

        Assert.Equal(executes, kit.Pairs(inventory, behaviour, true, "Silver:100").TryExecute(out _));
        Assert.Equal(written, inventory.GetQuantity("Silver"));
        Assert.Equal(written, inventory.GetVisibleQuantity("Silver"));
    }

    [Fact]
    public void ExecutingTwiceIsRefusedTheSecondTimeAndAppliesOnce()
    {
        ItemTransaction transaction = kit.Pairs(inventory, ExceedLimit, true, "Silver:5");

        Assert.True(transaction.TryExecute(out _));
        Assert.False(transaction.TryExecute(out IItemTransactionResult again));
        Assert.Equal("This transaction has already been executed.", again.GetDescription());
        // Parts taken from the transaction after it was executed are refused as well, so the 5
        // Silver cannot be granted again through them.
        Assert.False(transaction.GetGains().TryExecute(out _));
        Assert.False(transaction.SplitQuantities(5)[0].TryExecute(out _));
        Assert.Equal(5, inventory.GetQuantity("Silver"));
    }

    /// <summary>
    /// The ways of deriving a part that the next test covers; the last takes a part of a part.
    /// </summary>
    public enum PartKind
    {
        Gains,
        Split,
        ByItem,
        GainsOfSplit,
    }

    /// <summary>
    /// The part is made while its whole is still unexecuted, so it cannot rely on a copy of the
    /// state from that moment; it must see the later execution, even through two levels of
    /// derivation.
    /// </summary>
    [Theory]
    [InlineData(PartKind.Gains)]
    [InlineData(PartKind.Split)]
    [InlineData(PartKind.ByItem)]
    [InlineData(PartKind.GainsOfSplit)]
    public void APartMadeBeforeItsWholeWasExecutedIsRefusedAfterIt(PartKind kind)
    {
        ItemTransaction transaction = kit.Pairs(inventory, ExceedLimit, true, "Timber:2");
        IItemTransaction part = kind switch
        {
            PartKind.Gains => transaction.GetGains(),
            PartKind.Split => transaction.SplitQuantities(1)[0],
            PartKind.ByItem => transaction.SplitByItem()[0],
            _ => transaction.SplitQuantities(1)[0].GetGains(),
        };

        Assert.True(transaction.TryExecute(out _));
        Assert.False(part.TryExecute(out IItemTransactionResult result));
        Assert.Equal("This transaction has already been executed.", result.GetDescription());
        Assert.Equal(2, inventory.GetQuantity("Timber"));
    }

    [Fact]
    public void ARefusedTransactionCanBeTriedAgainOnceTheCostIsCovered()
    {
        ItemTransaction transaction = kit.Pairs(inventory, PreventExecution, true, "Silver:-4, Timber:2");

        // A refusal does not mark the transaction as executed, so the same object can succeed once
        // the Silver is there.
        Assert.False(transaction.TryExecute(out _));
        Hold(inventory, "Silver", 4);
        Assert.True(transaction.CanExecuteCosts());
        Assert.True(transaction.TryExecute(out _));
        Assert.Equal(0, inventory.GetQuantity("Silver"));
        Assert.Equal(2, inventory.GetQuantity("Timber"));
    }
}

public sealed class ItemTransactionResolutionTests
{
    private readonly EconomyTestKit kit = new();

    /// <summary>
    /// The number of parts is the smaller of maxParts and the smallest gain, and at least one.
    /// Timber 4 and Stone 9 with a maximum of 10 give four parts: each gets 9 / 4 = 2 Stone and the
    /// last also takes the remainder of 1. Losses are not divided but go whole into the first part,
    /// and a maximum of 0 counts as 1.
    /// </summary>
    [Theory]
    [InlineData("Silver:10", 3, "Silver:3 | Silver:3 | Silver:4")]
    [InlineData("Silver:2", 5, "Silver:1 | Silver:1")]
    [InlineData("Timber:4, Stone:9", 10, "Timber:1, Stone:2 | Timber:1, Stone:2 | Timber:1, Stone:2 | Timber:1, Stone:3")]
    [InlineData("Silver:7", 1, "Silver:7")]
    [InlineData("Silver:7", 0, "Silver:7")]
    [InlineData("Silver:6, Timber:-2", 3, "Silver:2, Timber:-2 | Silver:2 | Silver:2")]
    [InlineData("Timber:-2", 3, "Timber:-2")]
    public void SplitQuantitiesGivesPartsThatAddUpWithTheRemaindersLast(string deltas, int maxParts, string parts)
    {
        ItemTransaction transaction = kit.Map(kit.NewInventory(), ExceedLimit, false, deltas);

        IReadOnlyList<IItemTransaction> split = transaction.SplitQuantities(maxParts);

        Assert.Equal(parts, string.Join(" | ", split.Select(p => Format(p.GetAllDeltasByItemName()))));
    }

    [Fact]
    public void APendingRewardBecomesVisiblePartByPart()
    {
        TemporaryInventory inventory = kit.NewInventory();
        VisibleChanges seen = new(inventory);
        ItemTransaction reward = kit.Pairs(inventory, ExceedLimit, false, "Silver:10");

        Assert.True(reward.TryExecute(out _));
        // The stored quantity has the full reward at once, while the visible one waits for the
        // parts to be resolved.
        Assert.Equal(10, inventory.GetQuantity("Silver"));
        Assert.Equal(0, inventory.GetVisibleQuantity("Silver"));
        Assert.Empty(seen.changes);

        // Resolving parts works after execution, although executing them would be refused. Their
        // amounts of 3, 3 and 4 add up to the whole reward.
        foreach (IItemTransaction part in reward.GetGains().SplitQuantities(3))
        {
            part.ResolvePending();
        }

        Assert.Equal(new[] { "+3 Silver", "+3 Silver", "+4 Silver" }, seen.changes);
        Assert.Equal(10, inventory.GetVisibleQuantity("Silver"));
    }

    /// <summary>
    /// Mystery Dust has no definition, so the split by item skips it, but the gains still list it.
    /// </summary>
    [Fact]
    public void SplittingByItemGivesOnePartPerKnownItem()
    {
        TemporaryInventory inventory = kit.NewInventory();
        ItemTransaction transaction = kit.Map(inventory, ExceedLimit, false, "Silver:3, Mystery Dust:2, Timber:-1");

        IReadOnlyList<IItemTransaction> parts = transaction.SplitByItem();

        Assert.Equal(new[] { "Silver:3", "Timber:-1" }, parts.Select(p => Format(p.GetAllDeltasByItemName())));
        Assert.Equal("Silver:3, Mystery Dust:2", Format(transaction.GetGains().GetAllDeltasByItemName()));
        Assert.Equal("Timber:-1", Format(transaction.GetLosses().GetAllDeltasByItemName()));
    }

    /// <summary>
    /// Only 2 of the 5 Lamp Oil fit, so the split goes by the written 2, not the requested 5. That
    /// makes two parts although five were allowed, and the Silver is shared out as 2 and 3.
    /// </summary>
    [Fact]
    public void UnderFillUpToLimitTheVisibleQuantityMovesByWhatWasWritten()
    {
        TemporaryInventory inventory = kit.NewInventory();
        Hold(inventory, "Oil Capacity", 20);
        Hold(inventory, "Lamp Oil", 18);
        VisibleChanges seen = new(inventory);
        ItemTransaction gift = kit.Pairs(inventory, FillUpToLimit, false, "Lamp Oil:5, Silver:5");

        Assert.True(gift.TryExecute(out _));
        IReadOnlyList<IItemTransaction> parts = gift.GetGains().SplitQuantities(5);
        foreach (IItemTransaction part in parts)
        {
            part.ResolvePending();
        }

        Assert.Equal(20, inventory.GetQuantity("Lamp Oil"));
        Assert.Equal(20, inventory.GetVisibleQuantity("Lamp Oil"));
        Assert.Equal(5, inventory.GetVisibleQuantity("Silver"));
        Assert.Equal(2, parts.Count);
        Assert.Equal(new[] { "+1 Lamp Oil", "+2 Silver", "+1 Lamp Oil", "+3 Silver" }, seen.changes);
    }

    /// <summary>
    /// Each call adds the change again and the stored quantity stays at 4, so callers must resolve
    /// a transaction or each of its parts just once for the two quantities to agree.
    /// </summary>
    [Fact]
    public void ResolvingTwiceMovesTheVisibleQuantitiesTwice()
    {
        TemporaryInventory inventory = kit.NewInventory();
        ItemTransaction transaction = kit.Pairs(inventory, ExceedLimit, false, "Silver:4");
        Assert.True(transaction.TryExecute(out _));

        transaction.ResolvePending();
        transaction.ResolvePending();

        Assert.Equal(8, inventory.GetVisibleQuantity("Silver"));
        Assert.Equal(4, inventory.GetQuantity("Silver"));
    }

    [Fact]
    public void ACostPaidWhileARewardIsStillInFlightLeavesTheShownQuantityBehindUntilItLands()
    {
        TemporaryInventory inventory = kit.NewInventory();
        ItemTransaction reward = kit.Pairs(inventory, ExceedLimit, false, "Silver:10");
        Assert.True(reward.TryExecute(out _));

        // The cost is judged by the stored 10, not by the visible 0, so it is accepted and takes
        // the visible quantity to -10.
        Assert.True(kit.Pairs(inventory, PreventExecution, true, "Silver:-10").TryExecute(out _));
        Assert.Equal(-10, inventory.GetVisibleQuantity("Silver"));

        // The late reward adds its 10 and brings both quantities level at 0, which works only
        // because the visible quantity was allowed to go below zero.
        reward.ResolvePending();
        Assert.Equal(0, inventory.GetVisibleQuantity("Silver"));
        Assert.Equal(0, inventory.GetQuantity("Silver"));
    }
}

public sealed class ItemTransactionWiringTests
{
    /// <summary>
    /// A value outside the enum throws as soon as the transaction is built, before anything tries
    /// to execute it, instead of coming back as a refusal with a description.
    /// </summary>
    [Fact]
    public void AnUnknownCapacityBehaviourIsAWiringFault()
    {
        EconomyTestKit kit = new();

        Assert.Throws<System.ArgumentOutOfRangeException>(() => kit.Pairs(kit.NewInventory(), (ItemTransactionCapacityExceedBehavior)7, true, "Silver:1"));
    }
}
