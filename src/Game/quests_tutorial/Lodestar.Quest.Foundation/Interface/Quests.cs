using System.Collections.Generic;
using Engine.Content;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Navigation.Interface;

namespace Lodestar.Quest.Foundation.Interface;

/// <summary>The cycles on which cyclic quests refresh.</summary>
public enum IQuestCycle
{
    Daily = 0,
    Weekly = 1,
}

/// <summary>A quest definition: what it counts (its event signature) and where its Go button leads. Known by its object's name.</summary>
public interface IQuest
{
    string GetName();

    /// <summary>The stored text; the quest screen puts the required quantity in place of every "?".</summary>
    string GetDescription();

    IGameEventSignature GetEventSignature();

    NavigationVertex? GetGoButtonDestination();

    IReadOnlyList<string> GetTutorialTargetTagSequence();

    string GetCameraPanTargetTag();
}

/// <summary>A one-off campaign quest, claimed once.</summary>
public interface ISingularQuest : IQuest
{
    int GetRequiredQuantity();

    IReadOnlyList<ItemStack> GetRewards();
}

/// <summary>A daily or weekly quest, claimed once per cycle for reward points.</summary>
public interface ICyclicQuest : IQuest
{
    int GetRewardPoints();

    IQuestCycle GetCycle();

    int GetRequiredQuantity();
}

/// <summary>A campaign quest claimed again and again; each claim raises what the next one needs.</summary>
public interface IInfiniteQuest : IQuest
{
    int GetStartingRequiredQuantity();

    int GetRequiredQuantityIncreasePerRewardClaim();

    /// <summary>The tiers in stored order.</summary>
    IReadOnlyList<IInfiniteQuestRewardTier> GetRewardTiers();
}

/// <summary>The reward of an infinite quest from a claim count on.</summary>
public interface IInfiniteQuestRewardTier
{
    int GetMinRewardClaims();

    IReadOnlyList<ItemStack> GetRewards();
}

/// <summary>The reward chests of one cycle: the item its quests pay points in, and what every chest grants.</summary>
public interface IQuestCycleRewardParameters
{
    IItem? GetRewardPointItem();

    /// <summary>A new, unexecuted transaction of the chest's rewards; every chest of the cycle grants the same.</summary>
    IItemTransaction CreateTransactionForChest(int chestIndex);
}

[ContentType("questReference")]
public sealed class QuestReference : Lodestar.Foundation.Interface.ComponentReference<IQuest>
{
}

[ContentType("questCycleRewardParametersReference")]
public sealed class QuestCycleRewardParametersReference : Lodestar.Foundation.Interface.ComponentReference<IQuestCycleRewardParameters>
{
}
