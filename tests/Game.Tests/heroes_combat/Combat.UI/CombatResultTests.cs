/*
 * Checks what the player sees at the end of a fight: the countdown's text and colour, then the
 * result screen's label, stars and reward icons. The countdown tests call static helpers and need
 * no setup. The screen tests wire a screen by hand around a running game on a temporary folder,
 * get a result from the located simulation service through Fight, pass it to ShowResult and leave
 * with ExitCombat. They compare stored with visible quantities, because a reward is stored at once
 * but becomes visible only after the exit.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Combat.Parameter.Interface;
using Combat.Simulation.Interface;
using Combat.UI.Implementation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Economy;
using Game.Tests.Foundation;
using Game.Tests.HeroesCombat.Fights;
using Lodestar.Item.Registry.Interface;
using Lodestar.UI.Doober.Interface;
using Lodestar.UI.ItemIcon.Interface;
using Xunit;

namespace Game.Tests.HeroesCombat.Results;

public sealed class CombatCountdownTests
{
    [Theory]
    [InlineData(30, "0:30", false)]
    [InlineData(11, "0:11", false)]
    [InlineData(10, "0:10", true)]
    [InlineData(9, "0:09", true)]
    [InlineData(0, "0:00", true)]
    public void TheCountdownReadsMinutesAndTwoDigitsAndTurnsRedAtTen(int seconds, string text, bool red)
    {
        Assert.Equal(text, UICombatHUD.CountdownText(seconds));
        // The warning includes ten itself: 11 is still white, while 10, 9 and 0 are red.
        Assert.Equal(red ? UICombatHUD.CountdownWarningColor : Color.White, UICombatHUD.CountdownColor(seconds));
    }
}

public sealed class CombatResultScreenTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly EconomyGame game;
    private readonly UICombatResultScreen screen;
    private readonly SceneObject rewards;

    public CombatResultScreenTests()
    {
        game = new EconomyGame(data.path, EconomyGame.Start);
        SceneObject root = new("Result Screen");
        rewards = new SceneObject("Rewards");
        screen = root.AddComponent<UICombatResultScreen>();
        screen.root = root;
        screen.resultLabel = new SceneObject("Label").AddComponent<Text>();
        rewards.SetParent(root);
        // The same object is the icons' parent and the part switched on or off, so Icons and the
        // activeSelf checks both look at it.
        screen.rewardContainer = rewards.transform;
        screen.rewardsRoot = rewards;
        screen.itemStackIconBlueprint = game.host.content.LoadBlueprint("blueprints/ui/Item Stack Icon");
        screen.itemRegistryServiceLocator = (ItemRegistryServiceLocator)game.host.content.LoadAsset("assets/locators/ItemRegistryServiceLocator");
        screen.dooberServiceLocator = (UIDooberServiceLocator)game.host.content.LoadAsset("assets/locators/UIDooberServiceLocator");
        for (int i = 0; i < 3; i++)
        {
            UIResultStar star = new SceneObject("Star " + i).AddComponent<UIResultStar>();
            star.filledStar = new SceneObject("Filled");
            screen.stars.Add(star);
        }
    }

    public void Dispose()
    {
        // The game was started on the folder's path, so it has to shut down before the folder is
        // removed.
        game.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Runs a real simulation whose outcome is set by the hero's attack alone. At 50, one full
    /// swing exceeds the mite's 30 health; at 1, thirty would be needed, while five bites of 4 use
    /// up the hero's 20.
    /// </summary>
    private ICombatSimulationResult Fight(bool win)
    {
        ICombatSimulationService service = game.Locate<ICombatSimulationService>("CombatSimulationServiceLocator");
        TestUnit hero = new("Hero", 20, win ? 50 : 1, 1, new TestAction("Swing", 2, 1, 1f));
        TestUnit mite = new("Mite", 30, 4, 1, new TestAction("Bite", 1, 0, 1f));
        // Silver is split into 6 and 4 on purpose, so the victory test can tell merged stacks (one
        // icon, 10 in total) from separate ones.
        TestReward reward = new(new[] { game.Stack("Silver", 6), game.Stack("Silver", 4) }, new[] { game.Stack("Timber", 3) });
        return service.GetResult(new TestEncounter("Test Ford"), new Spawns(), new ICombatUnitInfo?[] { hero }, new ICombatUnitInfo?[] { mite }, reward);
    }

    private sealed class Spawns : ICombatConfiguration
    {
        public IReadOnlyList<CombatCell> GetFirstTeamSpawnPositions() => new CombatCell[] { new(0, 0) };

        public IReadOnlyList<CombatCell> GetSecondTeamSpawnPositions() => new CombatCell[] { new(2, 0) };
    }

    /// <summary>
    /// Skips children that are destroyed or waiting to be, since they may still be counted under
    /// the parent. A child without the icon component comes back as "?" and still counts towards
    /// the length.
    /// </summary>
    private string[] Icons() => Enumerable.Range(0, rewards.childCount)
        .Select(i => rewards.GetChild(i))
        .Where(c => !c.IsDestroyedOrPending())
        .Select(c => c.GetComponent<IUIItemStackIcon>() is not null ? c.name : "?")
        .ToArray();

    [Fact]
    public void AVictoryShowsItsRewardAndEveryRoadOutPaysOnce()
    {
        // Both quantities are read before ShowResult, because the stored one rises by 10 during
        // that call while the visible one must not move yet.
        int shown = game.inventory.GetVisibleQuantity("Silver");
        int stored = game.inventory.GetQuantity("Silver");
        screen.ShowResult(Fight(true));

        Assert.Equal("VICTORY", screen.resultLabel!.text);
        Assert.All(screen.stars, s => Assert.True(s.filledStar!.activeSelf));
        Assert.True(rewards.activeSelf);
        Assert.Equal(2, Icons().Length); // two Silver stacks make one icon of 10, then Timber
        Assert.Equal(stored + 10, game.inventory.GetQuantity("Silver"));
        Assert.Equal(shown, game.inventory.GetVisibleQuantity("Silver"));

        screen.ExitCombat();
        game.Step(200);
        Assert.Equal(stored + 10, game.inventory.GetVisibleQuantity("Silver"));
        // Dispensing again after the exit must be harmless: both quantities stay at the starting
        // amount plus 10, not plus 20.
        screen.DispenseRewardOnce(); // the HUD's disable after Exit
        game.Step(200);
        Assert.Equal(stored + 10, game.inventory.GetVisibleQuantity("Silver"));
        Assert.Equal(stored + 10, game.inventory.GetQuantity("Silver"));
        Assert.Empty(game.errors);
    }

    [Fact]
    public void ADefeatShowsEmptyStarsAndPaysNothing()
    {
        int stored = game.inventory.GetQuantity("Silver");
        screen.ShowResult(Fight(false));
        Assert.Equal("DEFEAT", screen.resultLabel!.text);
        Assert.All(screen.stars, s => Assert.False(s.filledStar!.activeSelf));
        Assert.False(rewards.activeSelf);
        Assert.Empty(Icons());
        // With no pending reward, ExitCombat has nothing to pay out, so both quantities below
        // still equal the amount read at the start.
        Assert.Null(screen.pendingReward);
        screen.ExitCombat();
        game.Step(100);
        Assert.Equal(stored, game.inventory.GetVisibleQuantity("Silver"));
        Assert.Equal(stored, game.inventory.GetQuantity("Silver"));
    }
}
