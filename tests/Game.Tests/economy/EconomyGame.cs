/*
 * Boots the shipped services without a window for the economy tests and gives them short ways to
 * reach services, items and stock. The constructor does the whole start, from clock and host
 * through content and service registry to the loaded save and session tracking, so a new instance
 * is ready to use. Frames only run when a test calls Step or Save, both of which drive the one
 * backend. Disposing an instance and building another on the same folder plays an app restart.
 */
using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Game.Tests.Foundation;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.PlayerLevel.Interface;
using Lodestar.Session.Interface;

namespace Game.Tests.Economy;

/// <summary>
/// The shipped content and service list on a headless host, over a data folder that outlives one
/// run so a test can end the app and start it again on the same save.
/// </summary>
internal sealed class EconomyGame : IDisposable
{
    internal static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    private static readonly string Content = ShippedServicesTests.RepositoryContent();

    internal readonly List<string> errors = new();

    internal EconomyGame(string dataFolder, DateTime now)
    {
        clock = new ManualClock(now);
        host = new GameHost(clock, new SharedRandom(5), new Log { output = null });
        // Subscribed before content is opened so that errors logged during the boot are kept too.
        // Nothing here throws on them; a test has to look at the list itself.
        host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Error)
            {
                errors.Add(entry.message);
            }
        };
        AppPlatform.Set(host, new FixedAppPlatform(dataFolder));
        host.content = ContentLibrary.Open(Content, typeof(Lodestar.GameAssembly).Assembly);
        host.content.LoadBlueprint("blueprints/services/ServiceRegistry").Instantiate();
        persistence = Locate<IPersistenceService>("PersistenceServiceLocator");
        // The save is loaded before sessions are tracked, because the session counter lives in the
        // save and has to go on from the stored value.
        persistence.Load();
        Locate<ISessionService>("SessionServiceLocator").BeginTrackingSessions();
    }

    internal GameHost host { get; }

    internal ManualClock clock { get; }

    internal HeadlessBackend backend { get; } = new(0.02);

    internal IPersistenceService persistence { get; }

    internal IItemTransactionService transactions => Locate<IItemTransactionService>("ItemTransactionServiceLocator");

    internal IPlayerInventoryService player => Locate<IPlayerInventoryService>("PlayerInventoryServiceLocator");

    internal IPlayerLevelService level => Locate<IPlayerLevelService>("PlayerLevelServiceLocator");

    internal IInventory inventory => player.GetInventory();

    /// <summary>
    /// T must be exactly the interface the locator was declared with: class generics are invariant,
    /// so a base or derived interface makes the cast throw InvalidCastException.
    /// </summary>
    internal T Locate<T>(string locator)
        where T : class, IService =>
        ((ServiceLocator<T>)host.content.LoadAsset("assets/locators/" + locator)).Get();

    internal IItem Item(string name) =>
        Locate<IItemRegistryService>("ItemRegistryServiceLocator").TryGetItem(name, out IItem? item) ? item : throw new InvalidOperationException("no item " + name);

    /// <summary>
    /// Goes by the blueprint's file name and doesn't ask the item registry, unlike Item.
    /// </summary>
    internal ItemStack Stack(string name, int quantity) => new(host.content.LoadBlueprint("resources/Items/" + name), quantity);

    /// <summary>
    /// Deltas are signed, so a negative one takes items away. An unknown name throws in Item before
    /// any transaction is made; otherwise the result tells whether the transaction executed.
    /// </summary>
    internal bool Grant(ItemTransactionCapacityExceedBehavior behaviour, params (string item, int delta)[] deltas)
    {
        (IItem, int)[] pairs = Array.ConvertAll(deltas, d => (Item(d.item), d.delta));
        return transactions.CreateTransaction(inventory, behaviour, true, null, pairs).TryExecute(out _);
    }

    /// <summary>Runs frames until the autosave has written every change.</summary>
    internal void Save() => backend.Step(60, host);

    internal void Step(int frames) => backend.Step(frames, host);

    public void Dispose() => host.Dispose();
}

/// <summary>Records, on every fixed step after the services' own, what the probe is asked to read.</summary>
internal sealed class FixedStepProbe : Behaviour
{
    internal Func<string>? read;

    internal readonly List<string> readings = new();

    protected override void OnFixedUpdate()
    {
        // Steps that pass before a test sets the delegate leave no reading, so readings starts
        // with the first step after that.
        if (read is not null)
        {
            readings.Add(read());
        }
    }
}
