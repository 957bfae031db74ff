using System;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.PlayerInventory.Interface;

/// <summary>The player's two saved inventories.</summary>
public interface IPlayerInventoryService : IService
{
    /// <summary>The main inventory: every cost and reward of the game is a transaction on it; it refills every fixed step.</summary>
    IInventory GetInventory();

    /// <summary>The bag the exploration screen lists; it never refills.</summary>
    IInventory GetBag();
}

/// <summary>Where the player's inventories are saved.</summary>
public interface IPlayerInventoryState : IPersistentReadState
{
    Guid GetInventoryStateGuid();

    Guid GetBagStateGuid();
}

[ContentType("playerInventoryServiceLocator")]
public sealed class PlayerInventoryServiceLocator : ServiceLocator<IPlayerInventoryService>
{
}
