using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Foundation.Interface;
using Lodestar.Quest.State.Interface;

namespace Lodestar.Quest.State.Implementation;

/// <summary>
/// Every quest's record: one pool per cycle that has quests, keyed by the cycle's name (a key this game
/// does not know is kept as it was and never read), and one pool for the singular and infinite quests.
/// </summary>
[SavedType("QuestState")]
public sealed class QuestState : PersistentState, IQuestState
{
    public Dictionary<string, CyclicQuestProgressState> questProgressStatesByCycle = new(StringComparer.Ordinal);

    public QuestProgressState nonCyclicQuestProgressState = new();

    // read on every fixed step by the quest screen and the badges: no text is made for the known cycles
    public static string CycleKey(IQuestCycle cycle) => cycle switch
    {
        IQuestCycle.Daily => "Daily",
        IQuestCycle.Weekly => "Weekly",
        _ => cycle.ToString(),
    };

    public int GetProgress(IQuest quest) => TryGetQuestProgress(quest, out QuestProgress? progress) ? progress.progress : 0;

    public int GetNumRewardClaims(IQuest quest) => TryGetQuestProgress(quest, out QuestProgress? progress) ? progress.numRewardClaims : 0;

    public DateTime GetLastCyclicQuestRefreshTime(IQuestCycle cycle) =>
        TryGetCyclePool(cycle, out CyclicQuestProgressState? pool) ? pool.lastRefreshTime : DateTime.MinValue;

    public bool IsCyclicQuestRewardChestClaimed(IQuestCycle cycle, int chestIndex) =>
        TryGetCyclePool(cycle, out CyclicQuestProgressState? pool) && pool.claimedRewardChestIndices.Contains(chestIndex);

    public bool TryGetCyclePool(IQuestCycle cycle, [NotNullWhen(true)] out CyclicQuestProgressState? pool) =>
        questProgressStatesByCycle.TryGetValue(CycleKey(cycle), out pool) && pool is not null;

    /// <summary>A cyclic quest's pool is its cycle's (none before the cycle has one); singular and infinite quests share the other.</summary>
    public bool TryGetQuestProgressState(IQuest quest, [NotNullWhen(true)] out QuestProgressState? questProgressState)
    {
        switch (quest)
        {
            case ICyclicQuest cyclic:
                bool found = TryGetCyclePool(cyclic.GetCycle(), out CyclicQuestProgressState? pool);
                questProgressState = pool;
                return found;
            case ISingularQuest:
            case IInfiniteQuest:
                questProgressState = nonCyclicQuestProgressState;
                return questProgressState is not null;
            default:
                questProgressState = null;
                return false;
        }
    }

    public bool TryGetQuestProgress(IQuest quest, [NotNullWhen(true)] out QuestProgress? questProgress)
    {
        questProgress = null;
        return TryGetQuestProgressState(quest, out QuestProgressState? pool)
            && pool.questProgressByName.TryGetValue(quest.GetName(), out questProgress) && questProgress is not null;
    }
}

/// <summary>The records of one pool, by quest name.</summary>
[SavedType("QuestProgressState")]
public class QuestProgressState
{
    public Dictionary<string, QuestProgress> questProgressByName = new(StringComparer.Ordinal);

    public int GetProgress(string questName) => questProgressByName.TryGetValue(questName, out QuestProgress? record) ? record.progress : 0;

    public int GetNumRewardClaims(string questName) => questProgressByName.TryGetValue(questName, out QuestProgress? record) ? record.numRewardClaims : 0;

    public bool TryProgressQuest(string questName, int amount)
    {
        if (!questProgressByName.TryGetValue(questName, out QuestProgress? record) || record is null)
        {
            return false;
        }
        record.progress += amount;
        return true;
    }
}

/// <summary>A cycle's pool: when it last refreshed on the game clock, and the chests claimed since.</summary>
[SavedType("CyclicQuestProgressState")]
public sealed class CyclicQuestProgressState : QuestProgressState
{
    public DateTime lastRefreshTime = DateTime.MinValue;

    public HashSet<int> claimedRewardChestIndices = new();
}

/// <summary>One quest's record.</summary>
[SavedType("QuestProgress")]
public sealed class QuestProgress
{
    public int progress;

    public int numRewardClaims;
}
