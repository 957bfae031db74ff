/*
 * Measures creating and executing one five-item transaction against the player's saved inventory,
 * in a host that writes to a throwaway data folder. Setup opens the content, loads the saved
 * state, finds the services through their locator assets and puts in a starting stock. The
 * benchmark then flips between two prepared arrays, one the negative of the other, so the stock
 * stays bounded however many iterations run. Cleanup disposes the host before deleting the folder
 * it was given.
 */
using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;

namespace Benchmarks;

/// <summary>
/// The same five-item transaction as the game runs it: the shipped services, the player's saved main
/// inventory (every write a mutator), items from the shipped content. Alternate calls gain and spend.
/// </summary>
[MemoryDiagnoser]
public class SavedInventoryTransactionBenchmarks
{
    private static readonly string[] ItemNames = { "Timber", "Stone", "Silver", "Renown", "Lamp Oil" };

    private readonly (IItem item, int delta)[] gains = new (IItem, int)[ItemNames.Length];
    private readonly (IItem item, int delta)[] costs = new (IItem, int)[ItemNames.Length];
    private string dataFolder = null!;
    private GameHost host = null!;
    private IItemTransactionService transactions = null!;
    private IInventory inventory = null!;
    private bool spend;

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "lodestar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        host = new GameHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        AppPlatform.Set(host, new FixedAppPlatform(dataFolder) { deviceUniqueIdentifier = "bench", isNetworkReachable = false });
        host.content = ContentLibrary.Open(BenchContent.Root(), typeof(Lodestar.GameAssembly).Assembly);
        host.content.LoadBlueprint("blueprints/services/ServiceRegistry").Instantiate();
        Locate<IPersistenceService>("PersistenceServiceLocator").Load();

        transactions = Locate<IItemTransactionService>("ItemTransactionServiceLocator");
        inventory = Locate<IPlayerInventoryService>("PlayerInventoryServiceLocator").GetInventory();
        IItemRegistryService items = Locate<IItemRegistryService>("ItemRegistryServiceLocator");
        (IItem, int)[] stock = new (IItem, int)[ItemNames.Length + 1];
        for (int i = 0; i < ItemNames.Length; i++)
        {
            items.TryGetItem(ItemNames[i], out IItem? item);
            // Item i moves by 10 + i, so the gains are 10, 11, 12, 13 and 14 and the costs are
            // their negatives; one call of each leaves the quantities where they were.
            gains[i] = (item!, 10 + i);
            costs[i] = (item!, -(10 + i));
            stock[i] = (item!, 500);
        }
        items.TryGetItem("Oil Capacity", out IItem? capacity);
        stock[ItemNames.Length] = (capacity!, 1000);
        // The stock goes in under ExceedLimit, while the benchmark runs under PreventExecution.
        // With 500 of each item and a largest cost of 14, a spend has plenty to take.
        transactions.CreateTransaction(inventory, ItemTransactionCapacityExceedBehavior.ExceedLimit, true, null, stock).TryExecute(out _);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Benchmark]
    public bool ExecuteAndResolveAtOnceOnTheSavedInventory()
    {
        // The field starts false, so the first call spends from the stock and the second puts the
        // same amounts back.
        spend = !spend;
        IItemTransaction transaction = transactions.CreateTransaction(
            inventory, ItemTransactionCapacityExceedBehavior.PreventExecution, true, null, spend ? costs : gains);
        return transaction.TryExecute(out _);
    }

    /// <summary>
    /// Works only once host.content is set, which is why Setup opens the content before its first
    /// lookup.
    /// </summary>
    private T Locate<T>(string locator)
        where T : class, IService =>
        ((ServiceLocator<T>)host.content.LoadAsset("assets/locators/" + locator)).Get();

}
