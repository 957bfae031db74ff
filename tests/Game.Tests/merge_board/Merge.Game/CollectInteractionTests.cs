using System;
using Engine.Scenes;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>Collects on a board of the shipped services, with no counter on screen: gains are credited at once.</summary>
public sealed class CollectInteractionTests : IDisposable
{
    private readonly InteractionRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// A collect pays its stack above the item's capacity, shown at once; the object leaves the board and the
    /// save, the "collect" record names it and its cell, and the collect event about it follows its removal.
    /// </summary>
    [Fact]
    public void ACollectPaysAboveTheCapacityAndTheObjectGoesWithItsRecordAndEvent()
    {
        rig.Stock("Oil Capacity", 20);
        rig.Stock("Lamp Oil", 18);
        BoardObjectDouble jar = rig.Place("Oil Jar", 3, 2);
        rig.Watch(jar);
        Guid jarGuid = jar.GetGuid();

        rig.Collect("Lamp Oil", 15).Execute(jar);

        Assert.Equal(33, rig.inventory.GetQuantity("Lamp Oil"));
        Assert.Equal(33, rig.inventory.GetVisibleQuantity("Lamp Oil"));
        Assert.Empty(rig.Board());
        Assert.Equal([("Collect", "Oil Jar", false)], rig.mergeEvents);
        string record = Assert.Single(rig.Records("merge_level_actions"));
        Assert.Contains("\\\"level\\\":\\\"\\\",\\\"action\\\":\\\"collect\\\",\\\"object\\\":\\\"Oil Jar\\\",\\\"x\\\":3,\\\"y\\\":2}", record, StringComparison.Ordinal);
        rig.Step();
        Assert.True(jar.IsDestroyed());
        Assert.DoesNotContain(jarGuid.ToString("D"), rig.SavedText(), StringComparison.Ordinal);
        Assert.Empty(rig.errors);
    }

    /// <summary>A refused collect is reported with the transaction's own text, as a notification (no error record); the object stays and nothing is sent.</summary>
    [Fact]
    public void ARefusedCollectIsReportedAndTheObjectStays()
    {
        BoardObjectDouble pouch = rig.Place("Silver Pouch", 1, 1);
        Assert.True(rig.Locate<ItemRegistryServiceLocator>().Get().TryGetItem("Silver", out IItem? silver));
        IItemTransaction same = rig.Locate<ItemTransactionServiceLocator>().Get().CreateTransaction(
            rig.inventory, ItemTransactionCapacityExceedBehavior.ExceedLimit, false, null, [(silver!, -3)]);
        Assert.False(same.TryExecute(out IItemTransactionResult expected));

        rig.Collect("Silver", -3).Execute(pouch);

        Assert.Equal([expected.GetDescription()], rig.reports);
        Assert.Equal(["Silver Pouch"], rig.On(1, 1));
        Assert.Empty(rig.mergeEvents);
        Assert.Empty(rig.Records("merge_level_actions"));
        Assert.Empty(rig.Records("error"));
    }
}
