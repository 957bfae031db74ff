using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Implementation;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Implementation;
using Lodestar.Item.Transaction.Interface;

namespace Benchmarks;

/// <summary>
/// A five-item reward or cost, the usual size of a quest reward or an upgrade: built, executed and
/// resolved at once, or executed with its gains resolved later in three parts as reward icons land.
/// Alternate calls gain and spend the same amounts so the quantities stay put.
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
        Rules rules = new();
        transactions = new ItemTransactionFactory(rules, new IgnoreFailures());
        DateTime now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        inventory = new TemporaryInventory(rules, transactions, () => now, new IgnoreFailures());
        inventory.SetQuantity("Oil Capacity", 1000);
        for (int i = 0; i < ItemNames.Length; i++)
        {
            inventory.SetQuantity(ItemNames[i], 500);
            inventory.SetVisibleQuantity(ItemNames[i], 500);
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

    private sealed class Rules : IItemRules
    {
        public bool IsKnown(string itemName) => true;

        public bool TryGetStorageItemName(string itemName, [NotNullWhen(true)] out string? storageItemName)
        {
            storageItemName = itemName == "Lamp Oil" ? "Oil Capacity" : null;
            return storageItemName is not null;
        }

        public bool TryGetRefillPeriod(string itemName, out TimeSpan refillPeriod)
        {
            refillPeriod = TimeSpan.FromSeconds(120);
            return itemName == "Lamp Oil";
        }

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

    private sealed class IgnoreFailures : IFailureService
    {
        public string GetName() => "Ignored failures";

        public void Fail(string message, EngineObject? responsibleObject, bool showConfirmationBox, bool showNotification, bool throwsException)
        {
        }
    }
}
