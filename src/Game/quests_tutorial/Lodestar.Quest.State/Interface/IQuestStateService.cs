using System;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Foundation.Interface;

namespace Lodestar.Quest.State.Interface;

/// <summary>The saved progress, claims, cycle refreshes and reward chests of every quest.</summary>
public interface IQuestStateService : IService
{
    int GetProgress(IQuest quest);

    /// <summary>What the next claim needs in total: an infinite quest's grows with every claim.</summary>
    int GetRequiredQuantity(IQuest quest);

    bool CanClaimQuestRewards(IQuest quest);

    /// <summary>Claims once: true with the executed transaction (gains pending), else false and none. A claim counts only when its reward was paid.</summary>
    bool TryClaimQuestRewards(IQuest quest, [NotNullWhen(true)] out IItemTransaction? pendingTransaction);

    bool AreAllQuestRewardsClaimed(IQuest quest);

    /// <summary>The reward of the next claim, unexecuted; null (reported) when none can be built.</summary>
    IItemTransaction? GetRewardTransaction(IQuest quest);

    /// <summary>Refreshes every cycle whose duration has passed on the game clock.</summary>
    void UpdateCyclicQuests();

    DateTime GetLastCyclicQuestRefreshTime(IQuestCycle cycle);

    TimeSpan GetQuestCycleDuration(IQuestCycle cycle);

    bool IsCyclicQuestRewardChestClaimed(IQuestCycle cycle, int chestIndex);

    bool CanClaimCyclicQuestRewardChest(IQuestCycle cycle, int chestIndex);

    bool TryClaimCyclicQuestRewardChest(IQuestCycle cycle, int chestIndex, [NotNullWhen(true)] out IItemTransaction? pendingTransaction);

    int GetNumCyclicQuestRewardChests();

    int GetRequiredRewardPointsPerChest();
}

/// <summary>The saved quest progress, read.</summary>
public interface IQuestState : IPersistentReadState
{
    int GetProgress(IQuest quest);

    int GetNumRewardClaims(IQuest quest);

    DateTime GetLastCyclicQuestRefreshTime(IQuestCycle cycle);

    bool IsCyclicQuestRewardChestClaimed(IQuestCycle cycle, int chestIndex);
}

[ContentType("questStateServiceLocator")]
public sealed class QuestStateServiceLocator : ServiceLocator<IQuestStateService>
{
}
