/*
 * Checks PlayerLevelProgress without a running game, on a temporary inventory from EconomyTestKit.
 * Level and experience are plain item quantities there, Level and Renown, so tests add Renown by
 * transaction and call UpdateLevel by hand where the game would use a fixed step.
 * GrantStartingLevel comes first in the tests that use the inventory, and refused level-ups are
 * read from kit.failures.
 */
using System.Collections.Generic;
using Lodestar.Item.Inventory.Implementation;
using Lodestar.PlayerLevel.Implementation;
using Xunit;
using static Lodestar.Item.Transaction.Interface.ItemTransactionCapacityExceedBehavior;

namespace Game.Tests.Economy.PlayerLevel;

public sealed class PlayerLevelTests
{
    private readonly EconomyTestKit kit = new();
    private readonly TemporaryInventory inventory;
    private readonly PlayerLevelProgress level;

    public PlayerLevelTests()
    {
        inventory = kit.NewInventory();
        level = new PlayerLevelProgress(() => inventory, kit.transactions, "Level", "Renown", kit.failures, null);
    }

    /// <summary>
    /// The rule is 20 * level + 80, so level 10 needs 280. Level 200,000,000 would need
    /// 4,000,000,080, more than an int holds, and the result stops at int.MaxValue instead of
    /// wrapping.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 120)]
    [InlineData(10, 280)]
    [InlineData(200000000, int.MaxValue)]
    public void TheNextLevelNeedsTwentyPerLevelPlusEighty(int currentLevel, int required) =>
        Assert.Equal(required, PlayerLevelProgress.GetRequiredXPForLevel(currentLevel));

    [Fact]
    public void ANewPlayerStartsAtLevelOneWithNoExperience()
    {
        level.GrantStartingLevel();

        Assert.Equal(1, level.GetLevel());
        Assert.Equal(0, level.GetXP());
        Assert.Equal(100, level.GetRequiredXPForNextLevel());
    }

    [Fact]
    public void ExperienceForSeveralLevelsTurnsIntoOneLevelPerFixedStep()
    {
        level.GrantStartingLevel();
        // 100 + 120 + 140 = 360 covers three levels, with 10 over
        Assert.True(kit.Pairs(inventory, ExceedLimit, true, "Renown:370").TryExecute(out _));
        List<(int level, int xp)> steps = new();

        // The fourth round shows that the 10 left over buys nothing.
        for (int step = 0; step < 4; step++)
        {
            level.UpdateLevel();
            steps.Add((level.GetLevel(), level.GetXP()));
        }

        Assert.Equal(new[] { (2, 270), (3, 150), (4, 10), (4, 10) }, steps);
        Assert.Equal(4, inventory.GetQuantity("Level"));
        Assert.Equal(10, inventory.GetQuantity("Renown"));
        Assert.Empty(kit.failures.messages);
    }

    [Fact]
    public void ExperienceExactlyAtTheRequirementLevelsUp()
    {
        level.GrantStartingLevel();
        // Exactly the 100 that level 1 needs: the comparison includes the limit, and nothing is
        // left over.
        Assert.True(kit.Pairs(inventory, ExceedLimit, true, "Renown:100").TryExecute(out _));

        level.UpdateLevel();

        Assert.Equal((2, 0), (level.GetLevel(), level.GetXP()));
    }

    [Fact]
    public void ExperienceStillInFlightDoesNotCountUntilItLands()
    {
        level.GrantStartingLevel();
        // With false the Renown is stored at once but stays invisible until ResolvePending, and
        // the level check looks at the visible quantity.
        var reward = kit.Pairs(inventory, ExceedLimit, false, "Renown:150");
        Assert.True(reward.TryExecute(out _));

        level.UpdateLevel();
        Assert.Equal(1, level.GetLevel());

        reward.ResolvePending();
        level.UpdateLevel();
        // Once landed, 150 pays the 100 for level 1 and leaves 50.
        Assert.Equal((2, 50), (level.GetLevel(), level.GetXP()));
    }

    [Fact]
    public void ALevelUpTheStoredExperienceCannotPayIsReportedAndTriedAgain()
    {
        level.GrantStartingLevel();
        // Raises the visible quantity alone. The check sees 100 and tries to level up, but the
        // stored quantity is 0, so the payment is refused.
        inventory.SetVisibleQuantity("Renown", 100);

        level.UpdateLevel();
        level.UpdateLevel();

        Assert.Equal(1, level.GetLevel());
        // One message per call: a refused level-up changes nothing, so the next update tries and
        // reports again.
        Assert.Equal(new[] { "You do not have enough Renown.", "You do not have enough Renown." }, kit.failures.messages);
    }
}
