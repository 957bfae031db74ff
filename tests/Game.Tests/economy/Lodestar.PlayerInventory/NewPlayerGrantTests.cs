using Lodestar.Item.Inventory.Implementation;
using Xunit;
using static Lodestar.Item.Transaction.Interface.ItemTransactionCapacityExceedBehavior;

namespace Game.Tests.Economy.PlayerInventory;

public sealed class NewPlayerGrantTests
{
    /// <summary>
    /// The start-up grants the maximum first and then fills energy by the maximum it reads back, so
    /// the fill only comes out full when the first grant reached the capacity the second one reads.
    /// </summary>
    [Fact]
    public void ANewPlayerGetsTwentyMaximumEnergyFullEnergyAndFiftyCoins()
    {
        EconomyTestKit kit = new();
        TemporaryInventory inventory = kit.NewInventory();

        Assert.True(kit.Pairs(inventory, FillUpToLimit, true, "Oil Capacity:20").TryExecute(out _));
        int maximum = inventory.GetMaxQuantity("Lamp Oil");
        Assert.True(kit.Pairs(inventory, FillUpToLimit, true, "Lamp Oil:" + maximum + ", Silver:50").TryExecute(out _));

        Assert.Equal(20, maximum);
        Assert.Equal((20, 20, 50), (inventory.GetQuantity("Oil Capacity"), inventory.GetQuantity("Lamp Oil"), inventory.GetQuantity("Silver")));
        Assert.Equal((20, 20, 50), (inventory.GetVisibleQuantity("Oil Capacity"), inventory.GetVisibleQuantity("Lamp Oil"), inventory.GetVisibleQuantity("Silver")));
        Assert.False(inventory.TryGetTimeUntilRefill("Lamp Oil", out _));
        Assert.Empty(kit.failures.messages);
    }
}
