using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Game.Tests.Economy;
using Lodestar.Item.Inventory.Implementation;
using Lodestar.Item.Transaction.Implementation;
using Lodestar.Item.Transaction.Interface;

namespace Benchmarks;

/// <summary>
/// A five-item reward or cost, the usual size of a quest reward or an upgrade: built, executed and
/// resolved at once, or executed with its gains resolved later in three parts as reward icons land.
/// Alternate calls gain and spend the same amounts so the quantities stay put. The items and their
/// rules are the economy tests' own, so both measure the same small economy.
/// </summary>
[MemoryDiagnoser]
public class ItemTransactionBenchmarks
{
    private static readonly string[] ItemNames = { "Timber", "Stone", "Silver", "Renown", "Lamp Oil" };

    private readonly KeyValuePair<string, int>[] gains = new KeyValuePair<string, int>[ItemNames.Length];
    private readonly KeyValuePair<string, int>[] costs = new KeyValuePair<string, int>[ItemNames.Length];
    private ItemTransactionFactory transactions = null!;
    private TemporaryInventory inventory = null!;
    private bool spend;

    [GlobalSetup]
    public void Setup()
    {
        EconomyTestKit kit = new();
        transactions = kit.transactions;
        inventory = kit.NewInventory();
        inventory.SetQuantity("Oil Capacity", 1000);
        for (int i = 0; i < ItemNames.Length; i++)
        {
            EconomyTestKit.Hold(inventory, ItemNames[i], 500);
            gains[i] = new KeyValuePair<string, int>(ItemNames[i], 10 + i);
            costs[i] = new KeyValuePair<string, int>(ItemNames[i], -(10 + i));
        }
    }

    [Benchmark]
    public bool ExecuteAndResolveAtOnce()
    {
        spend = !spend;
        IItemTransaction transaction = transactions.CreateTransaction(
            inventory, ItemTransactionCapacityExceedBehavior.PreventExecution, true, null, spend ? costs : gains);
        return transaction.TryExecute(out _);
    }

    [Benchmark]
    public bool ExecuteThenResolveInThreeParts()
    {
        spend = !spend;
        IItemTransaction transaction = transactions.CreateTransaction(
            inventory, ItemTransactionCapacityExceedBehavior.ExceedLimit, false, null, spend ? costs : gains);
        bool executed = transaction.TryExecute(out _);
        foreach (IItemTransaction part in transaction.SplitQuantities(3))
        {
            part.ResolvePending();
        }
        return executed;
    }
}
