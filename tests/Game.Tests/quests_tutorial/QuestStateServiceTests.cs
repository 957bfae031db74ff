using System;
using System.Collections.Generic;
using System.Linq;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Foundation.Implementation;
using Lodestar.Quest.Foundation.Interface;
using Lodestar.Quest.State.Implementation;
using Lodestar.Quest.State.Interface;
using Xunit;

namespace Game.Tests.QuestsTutorial;

/// <summary>Progress, claims, refreshes and chests of the quest state over the shipped services (see <see cref="QuestRig"/>).</summary>
public sealed class QuestStateServiceTests : IDisposable
{
    private readonly QuestRig rig = new();

    public QuestStateServiceTests() => rig.Boot();

    private IQuestStateService quests => rig.quests;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Events of the quest's key add their deltas, also to a second quest of the same key; other keys leave it;
    /// a claim pays the reward as pending gains and counts; afterwards the quest is done but keeps counting.
    /// </summary>
    [Fact]
    public void ASingularQuestCountsItsKeyIsClaimedOnceAndKeepsCounting()
    {
        IQuest chores = rig.Quest("Test Chores");
        IQuest twin = rig.Quest("Test Chores Twin");
        rig.Send("Collect Item", "Timber", 6);
        rig.Send("Collect Item", "Stone", 50);
        rig.Send("Craft Item", "Timber", 50);

        Assert.Equal((6, 6), (quests.GetProgress(chores), quests.GetProgress(twin)));
        Assert.False(quests.CanClaimQuestRewards(chores));
        Assert.False(quests.TryClaimQuestRewards(chores, out IItemTransaction? none));
        Assert.Null(none);

        rig.Send("Collect Item", "Timber", 19);
        int silverBefore = rig.inventory.GetQuantity("Silver");
        Assert.True(quests.CanClaimQuestRewards(chores));
        Assert.True(quests.TryClaimQuestRewards(chores, out IItemTransaction? paid));

        Assert.Equal(30, rig.inventory.GetQuantity("Silver") - silverBefore);
        Assert.Equal(silverBefore, rig.inventory.GetVisibleQuantity("Silver"));
        paid.ResolvePending();
        Assert.Equal(silverBefore + 30, rig.inventory.GetVisibleQuantity("Silver"));
        Assert.True(quests.AreAllQuestRewardsClaimed(chores));
        Assert.False(quests.CanClaimQuestRewards(chores));
        Assert.False(quests.TryClaimQuestRewards(chores, out _));
        rig.Send("Collect Item", "Timber", 1);
        Assert.Equal(26, quests.GetProgress(chores));
        Assert.Empty(rig.game!.errorMessages);
    }

    /// <summary>A reward the player cannot be paid (a loss in it) is reported, not counted, and the quest stays claimable.</summary>
    [Fact]
    public void AClaimWhosePayoutFailsIsNotCounted()
    {
        IQuest toll = rig.Quest("Test Toll");
        rig.Send("Finish Exploration Level", null, 1);

        Assert.False(quests.TryClaimQuestRewards(toll, out IItemTransaction? none));

        Assert.Null(none);
        Assert.Equal(["You do not have enough Amber."], rig.game!.errorMessages);
        Assert.False(quests.AreAllQuestRewardsClaimed(toll));
        Assert.True(quests.CanClaimQuestRewards(toll));
        rig.Give("Amber", 5);
        Assert.True(quests.TryClaimQuestRewards(toll, out _));
        Assert.True(quests.AreAllQuestRewardsClaimed(toll));
    }

    /// <summary>
    /// Start 10, +5 a claim, progress cumulative: claimable at 10, 15, 20; the first two claims pay the bottom
    /// tier, the third and later the last of the two tiers from 3 (stored order kept among equal minima).
    /// </summary>
    [Fact]
    public void AnInfiniteQuestsRequirementGrowsWithItsClaimsAndItsTierFollowsTheClaimCount()
    {
        IQuest ladder = rig.Quest("Test Ladder");
        rig.Send("Clear Merge Object", "Dead Shrub", 12);
        Assert.Equal(10, quests.GetRequiredQuantity(ladder));

        List<string> paid = new();
        Assert.True(quests.TryClaimQuestRewards(ladder, out IItemTransaction? first));
        paid.Add(Describe(first));
        Assert.Equal((12, 15), (quests.GetProgress(ladder), quests.GetRequiredQuantity(ladder)));
        Assert.False(quests.CanClaimQuestRewards(ladder));
        for (int claim = 2; claim <= 4; claim++)
        {
            rig.Send("Clear Merge Object", "Dead Shrub", 5);
            Assert.Equal(Describe(quests.GetRewardTransaction(ladder)), PreviewOf(claim));
            Assert.True(quests.TryClaimQuestRewards(ladder, out IItemTransaction? next));
            paid.Add(Describe(next));
        }

        Assert.Equal(["Silver 1", "Silver 1", "Amber 3", "Amber 3"], paid);
        Assert.Equal(30, quests.GetRequiredQuantity(ladder));
        Assert.False(quests.AreAllQuestRewardsClaimed(ladder));
        Assert.Empty(rig.game!.errorMessages);

        static string PreviewOf(int claim) => claim < 3 ? "Silver 1" : "Amber 3";
    }

    /// <summary>The tier in force for a claim count, over tiers in a stored order (minimum, name).</summary>
    [Theory]
    [InlineData("0A 3B 3C", 1, "A")]
    [InlineData("0A 3B 3C", 2, "A")]
    [InlineData("0A 3B 3C", 3, "C")]
    [InlineData("0A 3B 3C", 9, "C")]
    [InlineData("3B 0A", 1, "A")]
    [InlineData("1A 4B", 1, "A")]
    [InlineData("2A", 1, null)]
    [InlineData("", 1, null)]
    public void TheTierInForceIsTheLastReachedInAStableOrderOfMinima(string tiers, int claimCount, string? expected)
    {
        InfiniteQuest quest = new();
        foreach (string tier in tiers.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            quest.rewardTiers.Add(new InfiniteQuest.RewardTier { minRewardClaims = tier[0] - '0', rewards = [new(null, tier[1])] });
        }

        IInfiniteQuestRewardTier? inForce = QuestStateService.TierFor(quest, claimCount);

        Assert.Equal(expected, inForce is null ? null : ((char)inForce.GetRewards()[0].quantity).ToString());
    }

    /// <summary>A quest whose lowest tier starts at 2 has no reward for its first claim: reported, not counted.</summary>
    [Fact]
    public void AnInfiniteQuestWithoutATierForTheClaimIsReportedAndNotCounted()
    {
        IQuest late = rig.Quest("Test Late Ladder");
        rig.Send("Unlock Hero", null, 1);

        Assert.False(quests.TryClaimQuestRewards(late, out _));

        Assert.Equal([QuestStateService.MissingBottomTierMessage], rig.game!.errorMessages.Distinct());
        Assert.Equal(1, quests.GetRequiredQuantity(late));
    }

    /// <summary>
    /// The daily pool refreshes at the first fixed step on or after the next 00:00 of the game clock, the weekly
    /// at the next Sunday 00:00: progress, claims, chests and the cycle's points go back to 0, the other cycle's
    /// points stay. After a gap of days one refresh sets today's 00:00.
    /// </summary>
    [Theory]
    [InlineData("2026-03-02 00:00", true, false, "2026-03-02 00:00", "2026-03-01 00:00")]
    [InlineData("2026-03-01 23:59", false, false, "2026-03-01 00:00", "2026-03-01 00:00")]
    [InlineData("2026-03-04 15:30", true, false, "2026-03-04 00:00", "2026-03-01 00:00")]
    [InlineData("2026-03-07 23:59", true, false, "2026-03-07 00:00", "2026-03-01 00:00")]
    [InlineData("2026-03-08 00:00", true, true, "2026-03-08 00:00", "2026-03-08 00:00")]
    [InlineData("2026-03-18 09:00", true, true, "2026-03-18 00:00", "2026-03-15 00:00")]
    public void TheCyclesRefreshAtTheirBoundariesOnTheGameClock(string now, bool dailyRefreshed, bool weeklyRefreshed, string dailyBase, string weeklyBase)
    {
        rig.game!.Step(1);
        // the pools made with the minimum date refresh at the first fixed step
        Assert.Equal(QuestRig.Start.Date, quests.GetLastCyclicQuestRefreshTime(IQuestCycle.Daily));
        Assert.Equal(QuestRig.Start.Date, quests.GetLastCyclicQuestRefreshTime(IQuestCycle.Weekly));
        IQuest daily = rig.Quest("Test Daily");
        IQuest weekly = rig.Quest("Test Weekly");
        rig.Send("Collect Item", "Stone", 60);
        Assert.True(quests.TryClaimQuestRewards(daily, out IItemTransaction? dawn));
        Assert.True(quests.TryClaimQuestRewards(weekly, out IItemTransaction? moon));
        dawn.ResolvePending();
        moon.ResolvePending();
        rig.Give("Dawn Token", 20);
        Assert.True(quests.TryClaimCyclicQuestRewardChest(IQuestCycle.Daily, 0, out _));
        Assert.True(quests.TryClaimCyclicQuestRewardChest(IQuestCycle.Weekly, 0, out _));

        rig.clock.utcNow = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        rig.game.Step(1);

        Assert.Equal(dailyRefreshed ? (0, 0, false, 0) : (60, 1, true, 35), State(daily, IQuestCycle.Daily, "Dawn Token"));
        Assert.Equal(weeklyRefreshed ? (0, 0, false, 0) : (60, 1, true, 20), State(weekly, IQuestCycle.Weekly, "Moon Token"));
        Assert.Equal(Parse(dailyBase), quests.GetLastCyclicQuestRefreshTime(IQuestCycle.Daily));
        Assert.Equal(Parse(weeklyBase), quests.GetLastCyclicQuestRefreshTime(IQuestCycle.Weekly));
        Assert.Empty(rig.game.errorMessages);
    }

    /// <summary>Advancing the game clock by a day refreshes the daily cycle at the next fixed step, with its points at 0; the save is not rewritten while nothing is due.</summary>
    [Fact]
    public void AdvancingTheGameClockRefreshesAtTheNextFixedStep()
    {
        rig.game!.Step(1);
        IQuest daily = rig.Quest("Test Daily");
        rig.Send("Collect Item", "Stone", 7);
        rig.Give("Dawn Token", 30);

        rig.time.AdvanceTime(TimeSpan.FromDays(1));
        Assert.Equal(7, quests.GetProgress(daily));
        rig.game.Step(1);

        Assert.Equal((0, 0, false, 0), State(daily, IQuestCycle.Daily, "Dawn Token"));
        Assert.Equal(QuestRig.Start.Date.AddDays(1), quests.GetLastCyclicQuestRefreshTime(IQuestCycle.Daily));
    }

    /// <summary>A pool that is not due, and a cycle without a pool, report no change: the refresh mutator never dirties the save on its own.</summary>
    [Fact]
    public void TheRefreshReportsAChangeOnlyWhenAPoolWasRefreshed()
    {
        QuestState state = new();
        DateTime now = new(2026, 3, 4, 10, 0, 0);
        Assert.True(new QuestStateService.UpdateCyclicQuestsMutator(IQuestCycle.Daily, TimeSpan.FromDays(1), now).TryExecute(state, null!, out bool changed));
        Assert.False(changed);

        state.questProgressStatesByCycle["Daily"] = new CyclicQuestProgressState { lastRefreshTime = now.Date };
        Assert.True(new QuestStateService.UpdateCyclicQuestsMutator(IQuestCycle.Daily, TimeSpan.FromDays(1), now).TryExecute(state, null!, out changed));
        Assert.False(changed);

        Assert.True(new QuestStateService.UpdateCyclicQuestsMutator(IQuestCycle.Daily, TimeSpan.FromDays(1), now.AddDays(1)).TryExecute(state, null!, out changed));
        Assert.True(changed);
    }

    /// <summary>
    /// Chest i opens at 25 × (i + 1) shown points; a claim pays the cycle's chest rewards as pending gains, spends
    /// no points, and the chest stays claimed; points not yet shown do not count.
    /// </summary>
    [Fact]
    public void ChestsOpenOnShownPointsAndAreClaimedOnce()
    {
        rig.game!.Step(1);
        rig.Give("Dawn Token", 60);
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => quests.CanClaimCyclicQuestRewardChest(IQuestCycle.Daily, i)));
        Assert.False(quests.CanClaimCyclicQuestRewardChest(IQuestCycle.Weekly, 0));

        int silver = rig.inventory.GetQuantity("Silver");
        Assert.True(quests.TryClaimCyclicQuestRewardChest(IQuestCycle.Daily, 0, out IItemTransaction? chest));

        Assert.Equal("Lamp Oil 15, Silver 30, Spark Jar 1", Describe(chest));
        Assert.Equal(silver + 30, rig.inventory.GetQuantity("Silver"));
        Assert.Equal(60, rig.inventory.GetVisibleQuantity("Dawn Token"));
        Assert.True(quests.IsCyclicQuestRewardChestClaimed(IQuestCycle.Daily, 0));
        Assert.False(quests.CanClaimCyclicQuestRewardChest(IQuestCycle.Daily, 0));
        Assert.False(quests.TryClaimCyclicQuestRewardChest(IQuestCycle.Daily, 0, out _));

        // gained but still in flight: not shown, not counted
        IQuest daily = rig.Quest("Test Daily");
        rig.Send("Collect Item", "Stone", 10);
        Assert.True(quests.TryClaimQuestRewards(daily, out _));
        Assert.Equal(75, rig.inventory.GetQuantity("Dawn Token"));
        Assert.False(quests.CanClaimCyclicQuestRewardChest(IQuestCycle.Daily, 2));
        Assert.Empty(rig.game.errorMessages);
    }

    /// <summary>
    /// Progress, claims, chests and refresh times come back after a restart; a quest dropped from the data keeps
    /// its record untouched; a cycle key this game does not know is kept and ignored.
    /// </summary>
    [Fact]
    public void TheStateComesBackAfterARestartWithUnknownRecordsKept()
    {
        rig.game!.Step(1);
        rig.Send("Collect Item", "Timber", 12);
        Assert.True(quests.TryClaimQuestRewards(rig.Quest("Test Chores"), out _));
        rig.Give("Dawn Token", 25);
        Assert.True(quests.TryClaimCyclicQuestRewardChest(IQuestCycle.Daily, 0, out _));
        rig.persistence.MutateState(new AddPoolMutator("Monthly"));
        rig.Restart();

        System.IO.File.Delete(System.IO.Path.Combine(rig.content.path, "resources/Singular Quests/Test Chores Twin.blueprint.json"));
        rig.Boot();

        Assert.Equal(12, quests.GetProgress(rig.Quest("Test Chores")));
        Assert.True(quests.AreAllQuestRewardsClaimed(rig.Quest("Test Chores")));
        Assert.True(quests.IsCyclicQuestRewardChestClaimed(IQuestCycle.Daily, 0));
        Assert.Equal(QuestRig.Start.Date, quests.GetLastCyclicQuestRefreshTime(IQuestCycle.Daily));
        QuestState state = (QuestState)rig.persistence.GetSingletonState<IQuestState>()!;
        Assert.Equal(12, state.nonCyclicQuestProgressState.GetProgress("Test Chores Twin"));
        Assert.True(state.questProgressStatesByCycle.ContainsKey("Monthly"));
        Assert.False(rig.registry.TryGetQuest("Test Chores Twin", out _));
        rig.game!.Step(5);
        Assert.Empty(rig.game.errorMessages);
    }

    /// <summary>A save made before quests existed (no quest state in it) gets a new quest state with a record per quest.</summary>
    [Fact]
    public void ASaveWithoutAQuestStateGetsANewOne()
    {
        const string line = "        { \"blueprint\": \"blueprints/services/QuestStateService\" },\n";
        rig.content.Replace("blueprints/services/ServiceRegistry.blueprint.json", line, string.Empty);
        rig.Boot();
        rig.Restart();
        rig.content.Replace("blueprints/services/ServiceRegistry.blueprint.json",
            "        { \"blueprint\": \"blueprints/services/QuestNavigationService\" },\n", line + "        { \"blueprint\": \"blueprints/services/QuestNavigationService\" },\n");
        rig.Boot();

        rig.Send("Collect Item", "Timber", 3);

        Assert.Equal(3, quests.GetProgress(rig.Quest("Test Chores")));
        Assert.Empty(rig.game!.errorMessages);
    }

    /// <summary>The bad input of quest data: an event for a quest the registry no longer has, a quest of no known kind, an unknown cycle.</summary>
    [Fact]
    public void BadInputIsReportedByName()
    {
        QuestStateService service = (QuestStateService)quests;
        Assert.False(service.TryProgressQuest("Nowhere", 1));

        Assert.Equal(0, quests.GetRequiredQuantity(new OddQuest()));
        Assert.Null(quests.GetRewardTransaction(new OddQuest()));
        Assert.Equal(TimeSpan.Zero, quests.GetQuestCycleDuration((IQuestCycle)7));
        Exception unknown = Assert.Throws<InvalidOperationException>(() => rig.registry.GetQuestCycleRewardParameters((IQuestCycle)7));

        Assert.Equal("Quest cycle '7' was not recognized.", unknown.Message);
        Assert.Equal(["Encountered unrecognized quest type.", "Failed to get quest reward transaction.", "Unrecognized quest cycle."], rig.game!.errorMessages);
        Assert.Equal("There has been a failure to progress quest: 'Nowhere'.", QuestStateService.FailedToProgressMessage("Nowhere"));
        Assert.Equal("Failed to find quest progress for quest 'Nowhere'.", QuestStateService.MissingRecordMessage("Nowhere"));
    }

    private (int progress, int claims, bool chest0, int points) State(IQuest quest, IQuestCycle cycle, string pointItem) =>
        (quests.GetProgress(quest), ((QuestState)rig.persistence.GetSingletonState<IQuestState>()!).GetNumRewardClaims(quest),
            quests.IsCyclicQuestRewardChestClaimed(cycle, 0), rig.inventory.GetQuantity(pointItem));

    private static DateTime Parse(string text) => DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    private static string Describe(IItemTransaction? transaction) =>
        transaction is null ? "none" : string.Join(", ", transaction.GetAllDeltasByItemName().Select(d => d.Key + " " + d.Value));

    private readonly struct AddPoolMutator(string key) : IPersistenceMutator<QuestState>
    {
        public bool TryExecute(QuestState persistentState, Lodestar.Failure.Interface.IFailureService failureService, out bool didChangeState)
        {
            persistentState.questProgressStatesByCycle[key] = new CyclicQuestProgressState();
            didChangeState = true;
            return true;
        }
    }

    private sealed class OddQuest : IQuest
    {
        public string GetName() => "Odd";

        public string GetDescription() => string.Empty;

        public Lodestar.GameEvent.Interface.IGameEventSignature GetEventSignature() => default(Lodestar.Quest.Event.Interface.QuestEventSignature);

        public Lodestar.Navigation.Interface.NavigationVertex? GetGoButtonDestination() => null;

        public IReadOnlyList<string> GetTutorialTargetTagSequence() => [];

        public string GetCameraPanTargetTag() => string.Empty;
    }
}
