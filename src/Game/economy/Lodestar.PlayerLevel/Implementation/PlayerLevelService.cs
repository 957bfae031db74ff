/*
 * Connects the level rules of PlayerLevelProgress to the running game. The locators and item
 * blueprints set in content are resolved on first use into one progress object, and the public
 * calls are forwarded to it. A new player's start grants level 1 through it, and Tick then tries
 * one level-up per call. Level and experience are quantities in the main inventory, so no copy of
 * them is kept here.
 */
using System;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.PlayerInventory.Interface;
using Lodestar.PlayerLevel.Interface;

namespace Lodestar.PlayerLevel.Implementation;

/// <summary>Grants a new player level 1 and turns experience into levels, one per fixed step.</summary>
[ContentType("playerLevelService")]
public sealed class PlayerLevelService : BasePersistenceClientService, IPlayerLevelService
{
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    /// <summary>The experience item's blueprint.</summary>
    public Blueprint? xpItem;

    /// <summary>The level item's blueprint.</summary>
    public Blueprint? levelItem;

    private PlayerLevelProgress? progressValue;

    /// <summary>
    /// Built at the first call that needs it, so a missing locator or item throws there and leaves
    /// the field null for the next call to try again. The inventory goes in as a method and is
    /// asked for on each use, while the item names are read once.
    /// </summary>
    private PlayerLevelProgress progress => progressValue ??= new PlayerLevelProgress(
        Locate(playerInventoryServiceLocator, nameof(playerInventoryServiceLocator)).GetInventory,
        Locate(itemTransactionServiceLocator, nameof(itemTransactionServiceLocator)),
        ItemName(levelItem, nameof(levelItem)),
        ItemName(xpItem, nameof(xpItem)),
        Locate(failureServiceLocator, nameof(failureServiceLocator)),
        sceneObject);

    public void UpdateLevel() => progress.UpdateLevel();

    public int GetLevel() => progress.GetLevel();

    public int GetXP() => progress.GetXP();

    public int GetRequiredXPForNextLevel() => progress.GetRequiredXPForNextLevel();

    protected override void InitializeForNewPlayer() => progress.GrantStartingLevel();

    /// <summary>
    /// Nothing to restore: both numbers are read from the inventory when asked for.
    /// </summary>
    protected override void InitializeAfterPersistenceLoad()
    {
    }

    protected override void Tick()
    {
        base.Tick();
        UpdateLevel();
    }

    private string ItemName(Blueprint? item, string field) =>
        BlueprintDefinitions.Get<IItem>(item)?.GetName()
        ?? throw new InvalidOperationException("Service '" + sceneObject.name + "' names no item in " + field + ".");

    private T Locate<T>(ServiceLocator<T>? locator, string field)
        where T : class, IService =>
        (locator ?? throw UnsetField.Fault(this, field, "Service '" + sceneObject.name + "' has no " + field + ".")).Get();
}
