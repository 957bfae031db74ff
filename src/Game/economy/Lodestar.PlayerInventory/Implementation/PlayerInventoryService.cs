/*
 * Gives the player two persistent inventories, a main one and a bag, and remembers them in the
 * save by their Guids. For a new player both are created and their Guids written to a singleton
 * state; after a load that state is read and the inventories are fetched by those Guids. A save
 * without the state is reported and then treated like a new player. Until one of these two paths
 * has run, both getters throw. Each tick also runs the refills of the main inventory.
 */
using System;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;

namespace Lodestar.PlayerInventory.Implementation;

/// <summary>Keeps the player's main inventory and bag, made for a new player and found again in a loaded save.</summary>
[ContentType("playerInventoryService")]
public sealed class PlayerInventoryService : BasePersistenceClientService, IPlayerInventoryService
{
    public ItemRegistryServiceLocator? itemRegistryServiceLocator;
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;
    public InventoryFactoryServiceLocator? inventoryFactoryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    /// <summary>
    /// Holds the Guids of the two inventories, not their contents; it is the link from the save
    /// back to them.
    /// </summary>
    private IPlayerInventoryState? playerInventoryState;
    /// <summary>
    /// This and the bag are null until initialization, and each is set by either the new-player
    /// path or the load path.
    /// </summary>
    private IInventory? inventory;
    private IInventory? bag;

    public IInventory GetInventory() => inventory ?? throw NotLoaded();

    public IInventory GetBag() => bag ?? throw NotLoaded();

    /// <summary>
    /// Also called from the load path when the save has no player inventory state, so it must not
    /// rely on the player being new.
    /// </summary>
    protected override void InitializeForNewPlayer()
    {
        IInventoryFactoryService factory = Locate(inventoryFactoryServiceLocator, nameof(inventoryFactoryServiceLocator));
        // Both inventories must exist before the mutator is built, because it takes their Guids.
        inventory = factory.CreatePersistentInventory();
        bag = factory.CreatePersistentInventory();
        playerInventoryState = persistence.CreateSingletonState<PlayerInventoryState, IPlayerInventoryState>();
        // The state has to be created before this call, which fills in its Guids. Without this
        // step a later load would look up the inventories by Guids that were never recorded.
        persistence.MutateState(new SetInventoryStateGuidMutator(inventory.GetInventoryStateGuid(), bag.GetInventoryStateGuid()));
    }

    protected override void InitializeAfterPersistenceLoad()
    {
        playerInventoryState = persistence.GetSingletonState<IPlayerInventoryState>();
        if (playerInventoryState is null)
        {
            // The failure service is located only in this branch, so an unset failure locator goes
            // unnoticed as long as saves hold the state.
            Locate(failureServiceLocator, nameof(failureServiceLocator)).Fail(
                "The save holds no player inventory; the player starts with empty inventories.", sceneObject, false, false, false);
            // Creates the inventories and a fresh state; the return after it keeps the load below
            // from reading Guids for inventories that were just made.
            InitializeForNewPlayer();
            return;
        }
        IInventoryFactoryService factory = Locate(inventoryFactoryServiceLocator, nameof(inventoryFactoryServiceLocator));
        inventory = factory.LoadPersistentInventory(playerInventoryState.GetInventoryStateGuid());
        bag = factory.LoadPersistentInventory(playerInventoryState.GetBagStateGuid());
    }

    protected override void Tick()
    {
        base.Tick();
        // The null check lets ticks pass before initialization. Only the main inventory is
        // refilled here, not the bag.
        inventory?.DoRefills();
    }

    private static InvalidOperationException NotLoaded() =>
        new("The player's inventories are asked for before the save was loaded.");

    /// <summary>
    /// Resolves a locator to its service, or throws an error that names this service and the unset
    /// field. Callers pass the field's name because the null value alone can't tell which one is
    /// missing.
    /// </summary>
    private T Locate<T>(ServiceLocator<T>? locator, string field)
        where T : class, IService =>
        (locator ?? throw UnsetField.Fault(this, field, "Service '" + sceneObject.name + "' has no " + field + ".")).Get();

    /// <summary>Records where the two inventories are saved; writes only what differs.</summary>
    public readonly struct SetInventoryStateGuidMutator : IPersistenceMutator<PlayerInventoryState>
    {
        private readonly Guid inventoryGuid;
        private readonly Guid bagGuid;

        public SetInventoryStateGuidMutator(Guid inventoryGuid, Guid bagGuid)
        {
            this.inventoryGuid = inventoryGuid;
            this.bagGuid = bagGuid;
        }

        /// <summary>
        /// Sets didChangeState only when a Guid really differs, and returns true either way. If the
        /// state holds A and B and the mutator A and C, only the bag's Guid is written and the flag
        /// is true; running it again writes nothing and gives false.
        /// </summary>
        public bool TryExecute(PlayerInventoryState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = false;
            if (persistentState.inventoryStateGuid != inventoryGuid)
            {
                persistentState.inventoryStateGuid = inventoryGuid;
                didChangeState = true;
            }
            if (persistentState.bagStateGuid != bagGuid)
            {
                persistentState.bagStateGuid = bagGuid;
                didChangeState = true;
            }
            return true;
        }
    }
}
