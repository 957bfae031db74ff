/*
 * Checks what ConstantParametersService answers when its roles are not set. It runs on a bare
 * GameHost with a manual clock and a silent log, created before the scene object that carries the
 * service.
 */
using System;
using Constants.Implementation;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Xunit;

namespace Game.Tests.Foundation.ConstantRoles;

public sealed class ConstantParametersTests
{
    [Fact]
    public void UnsetRolesAnswerNullAndTheToolsListStillHasThreeSlots()
    {
        using GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        ConstantParametersService constants = new SceneObject("ConstantParametersService").AddComponent<ConstantParametersService>();
        constants.constants = new ConstantParameters();

        Assert.Null(constants.GetCoinItem());
        Assert.Null(constants.GetCollectItemQuestEventType());
        Assert.Null(constants.GetUnlockRewardHeroEventType());
        // Unset tools stay in the list as null entries, so callers must check the entry and not
        // the count.
        Assert.Equal(3, constants.GetTools().Count);
        Assert.All(constants.GetTools(), Assert.Null);

        constants.constants = null;
        // Null even without a parameter object.
        Assert.Null(constants.GetEnergyItem());
    }
}
