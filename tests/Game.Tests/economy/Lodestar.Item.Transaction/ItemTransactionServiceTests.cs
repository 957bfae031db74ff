/*
 * Runs transactions built from item definitions, stacks or names through the game's own services,
 * and checks the accessors that expect a single item. Each test gets its own EconomyGame on a
 * temporary folder, and reads game.errors afterwards to see which problems were reported and in
 * what order. A second class tests ItemRules by itself, with a registry that knows one item and a
 * recorder for failures.
 */
using System;
using System.Linq;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Game.Tests.Foundation;
using Lodestar.Item.Foundation.Implementation;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Xunit;
using static Lodestar.Item.Transaction.Interface.ItemTransactionCapacityExceedBehavior;

namespace Game.Tests.Economy.Transaction;

/// <summary>The forms and accessors that name item definitions, through the shipped services.</summary>
public sealed class ItemTransactionServiceTests : IDisposable
{
    /// <summary>
    /// Expected first line of the error that GetSingleItem and GetSingleDelta report when several
    /// items change.
    /// </summary>
    private const string MoreThanOne = "Unexpectedly, this transaction modifies the quantity of more than a single item.";

    private readonly TempFolder data = new();
    private readonly EconomyGame game;

    public ItemTransactionServiceTests() => game = new EconomyGame(data.path, EconomyGame.Start);

    public void Dispose()
    {
        // The game goes first because it was opened on the folder that is removed next.
        game.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Looks up each name's definition and uses ExceedLimit, so capacity plays no part in these
    /// tests.
    /// </summary>
    private IItemTransaction Pairs(params (string item, int delta)[] deltas) =>
        game.transactions.CreateTransaction(game.inventory, ExceedLimit, true, null, deltas.Select(d => (game.Item(d.item), d.delta)).ToArray());

    [Fact]
    public void OneItemGivesItsDefinitionAndItsStack()
    {
        IItemTransaction reward = Pairs(("Silver", 5), ("Silver", 3));
        // Lost stacks carry positive quantities: 2 and 4 Timber become a delta of -6, while the
        // lost-stack accessor gives 6 back as a positive count.
        IItemTransaction cost = game.transactions.CreateTransaction(game.inventory, PreventExecution, true, null, null, new[] { game.Stack("Timber", 2), game.Stack("Timber", 4) });

        Assert.Same(game.Item("Silver"), reward.GetSingleItem());
        Assert.Equal(8, reward.GetSingleDelta());
        ItemStack gained = reward.GetSingleItemStackGained();
        Assert.Equal(("Silver", 8), (gained.item?.GetName(), gained.quantity));
        ItemStack lost = cost.GetSingleItemStackLost();
        Assert.Equal(("Timber", 6), (lost.item?.GetName(), lost.quantity));
        Assert.Equal(-6, cost.GetSingleDelta());
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// The net change is 0, but the entry is kept, so the transaction still names Silver.
    /// </summary>
    [Fact]
    public void PairsThatCancelOutStillNameTheirItem()
    {
        Assert.Same(game.Item("Silver"), Pairs(("Silver", 5), ("Silver", -5)).GetSingleItem());
    }

    [Fact]
    public void TheWrongShapeIsReportedAndTheStackAccessorsRaise()
    {
        // One gain and two losses break both rules: more than one item changes, and more than one
        // item is lost.
        IItemTransaction two = Pairs(("Silver", 5), ("Timber", -1), ("Stone", -2));

        // These two accessors report the problem and return null or 0, whereas the stack accessors
        // report it and throw.
        Assert.Null(two.GetSingleItem());
        Assert.Equal(0, two.GetSingleDelta());
        Assert.Equal("Failed to get single item stack from transaction.", Assert.Throws<InvalidOperationException>(() => two.GetSingleItemStackLost()).Message);
        // A transaction with no gains at all fails the gained-stack accessor too, and adds the
        // fourth message below.
        Assert.Throws<InvalidOperationException>(() => Pairs(("Timber", -1)).GetSingleItemStackGained());

        Assert.Equal(
            new[] { MoreThanOne, MoreThanOne, "This transaction expected to cost a single type of item, but instead costs 2 types of items.", "Unexpectedly, this transaction grants more than a single type of item." },
            game.errors.Select(FirstLine));
    }

    [Fact]
    public void AnUnknownNameIsNoSingleItem()
    {
        IItemTransaction dust = game.transactions.CreateTransaction(game.inventory, ExceedLimit, true, null, new[] { new System.Collections.Generic.KeyValuePair<string, int>("Mystery Dust", 3) });

        Assert.Null(dust.GetSingleItem());
        Assert.Throws<InvalidOperationException>(() => dust.GetSingleItemStackGained());
        // An item without a definition is left out of the split, so the result is empty and
        // nothing throws.
        Assert.Empty(dust.SplitByItem());
        Assert.All(game.errors.Select(FirstLine), e => Assert.Equal("Failed to find item with name 'Mystery Dust' for transaction.", e));
        // Two reports are expected in total for all the calls above, not one for each call.
        Assert.Equal(2, game.errors.Count);
    }

    /// <summary>
    /// Keeps only the text before the first line break, so the comparisons ignore any further lines
    /// of a logged message.
    /// </summary>
    private static string FirstLine(string message) => message.Split('\n')[0];
}

public sealed class ItemRulesTests : IDisposable
{
    private readonly GameHost host = new(new ManualClock(EconomyGame.Start), new SharedRandom(1), new Log { output = null });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Zero and a negative number stand for the two ways a period can fail to be positive.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-30)]
    public void ARefillPeriodThatIsNotPositiveIsReportedOnceAndTheItemDoesNotRefill(int seconds)
    {
        Item oil = new SceneObject("Bad Oil").AddComponent<Item>();
        oil.refillsAutomatically = true;
        oil.refillDurationInSeconds = seconds;
        RecordingFailures failures = new();
        IItemRules rules = ItemRules.For(new OneItemRegistry(oil), failures);

        Assert.False(rules.TryGetRefillPeriod("Bad Oil", out _));
        // The repeated question gets the same answer without a second report, which the single
        // recorded failure proves.
        Assert.False(rules.TryGetRefillPeriod("Bad Oil", out _));
        // A bad period only switches off refilling; the item itself stays known.
        Assert.True(rules.IsKnown("Bad Oil"));
        Assert.Single(failures.messages);
        Assert.StartsWith("Item 'Bad Oil' refills automatically but its refill duration of " + seconds + " seconds is not positive", failures.messages[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Finds its one item by exact, case-sensitive name and returns null with false for any other.
    /// </summary>
    private sealed class OneItemRegistry(IItem item) : IItemRegistryService
    {
        public string GetName() => "One item";

        public bool TryGetItem(string itemName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IItem? found)
        {
            found = itemName == item.GetName() ? item : null;
            return found is not null;
        }
    }
}
