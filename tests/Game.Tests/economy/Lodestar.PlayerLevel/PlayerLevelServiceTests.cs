/*
 * Checks levelling inside a running EconomyGame. One large Renown grant is worked off by Step,
 * while a probe component notes level and experience on each fixed step, so the path is checked as
 * well as the end.
 */
using System;
using System.Globalization;
using Engine.Scenes;
using Game.Tests.Foundation;
using Lodestar.PlayerLevel.Interface;
using Xunit;
using static Lodestar.Item.Transaction.Interface.ItemTransactionCapacityExceedBehavior;

namespace Game.Tests.Economy.PlayerLevel;

public sealed class PlayerLevelServiceTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void ExperienceForThreeLevelsBecomesOneLevelOnEachFixedStep()
    {
        using EconomyGame game = new(data.path, EconomyGame.Start);
        IPlayerLevelService level = game.level;
        FixedStepProbe probe = new SceneObject("probe").AddComponent<FixedStepProbe>();
        probe.read = () => level.GetLevel().ToString(CultureInfo.InvariantCulture) + "/" + level.GetXP().ToString(CultureInfo.InvariantCulture);

        Assert.True(game.Grant(ExceedLimit, ("Renown", 370)));
        game.Step(6);

        // The 370 pays 100, 120 and 140 in turn, leaving 270, 150 and 10. Level 4 needs 160, so
        // the fourth reading repeats.
        Assert.Equal(new[] { "2/270", "3/150", "4/10", "4/10" }, probe.readings.GetRange(0, 4));
        Assert.Equal(4, game.inventory.GetQuantity("Level"));
        Assert.Empty(game.errors);
    }
}
