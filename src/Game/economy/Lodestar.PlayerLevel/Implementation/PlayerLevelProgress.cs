using System;
using System.Collections.Generic;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;

namespace Lodestar.PlayerLevel.Implementation;

/// <summary>
/// The player's level and experience, read as the visible quantities of two items of the main
/// inventory, and the level-up that turns experience into a level through a transaction.
/// </summary>
internal sealed class PlayerLevelProgress
{
    private readonly Func<IInventory> mainInventory;
    private readonly IItemTransactionService itemTransactionService;
    private readonly string levelItemName;
    private readonly string xpItemName;
    private readonly IFailureService failureService;
    private readonly SceneObject? responsibleObject;

    internal PlayerLevelProgress(
        Func<IInventory> mainInventory,
        IItemTransactionService itemTransactionService,
        string levelItemName,
        string xpItemName,
        IFailureService failureService,
        SceneObject? responsibleObject)
    {
        this.mainInventory = mainInventory;
        this.itemTransactionService = itemTransactionService;
        this.levelItemName = levelItemName;
        this.xpItemName = xpItemName;
        this.failureService = failureService;
        this.responsibleObject = responsibleObject;
    }

    /// <summary>20 × level + 80, held to 2147483647 for levels no player reaches.</summary>
    internal static int GetRequiredXPForLevel(int level) => (int)Math.Clamp((20L * level) + 80, int.MinValue, int.MaxValue);

    internal int GetLevel() => mainInventory().GetVisibleQuantity(levelItemName);

    internal int GetXP() => mainInventory().GetVisibleQuantity(xpItemName);

    internal int GetRequiredXPForNextLevel() => GetRequiredXPForLevel(GetLevel());

    /// <summary>At most one level per call: experience worth several levels turns into them one fixed step at a time.</summary>
    internal void UpdateLevel()
    {
        if (GetXP() >= GetRequiredXPForNextLevel())
        {
            LevelUp();
        }
    }

    /// <summary>The new player's level 1.</summary>
    internal void GrantStartingLevel() =>
        Execute(new[] { new KeyValuePair<string, int>(levelItemName, 1) });

    private void LevelUp() =>
        Execute(new[]
        {
            new KeyValuePair<string, int>(xpItemName, -GetRequiredXPForNextLevel()),
            new KeyValuePair<string, int>(levelItemName, 1),
        });

    private void Execute(KeyValuePair<string, int>[] deltas)
    {
        IItemTransaction transaction = itemTransactionService.CreateTransaction(
            mainInventory(),
            ItemTransactionCapacityExceedBehavior.PreventExecution,
            resolvePendingImmediately: true,
            responsibleObject,
            deltas);
        if (!transaction.TryExecute(out IItemTransactionResult result))
        {
            // the stored experience can lag the shown one; the next fixed step tries again
            failureService.Fail(result.GetDescription(), null, false, false, false);
        }
    }
}
