using System;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;

namespace Lodestar.PlayerInventory.Implementation;

/// <summary>The GUIDs of the main inventory's and the bag's saved states.</summary>
[SavedType("PlayerInventoryState")]
public sealed class PlayerInventoryState : PersistentState, IPlayerInventoryState
{
    public Guid inventoryStateGuid;
    public Guid bagStateGuid;

    public Guid GetInventoryStateGuid() => inventoryStateGuid;

    public Guid GetBagStateGuid() => bagStateGuid;
}
