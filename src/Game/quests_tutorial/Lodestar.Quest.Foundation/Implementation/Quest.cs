/*
 * Holds the authored data of the three quest kinds and of a cycle's reward chests, which other
 * code reads through interfaces. The base class carries what the kinds share, and each subclass
 * adds its own quantities and rewards. No progress is stored here: the quest state service
 * combines these values with its saved progress and claim counts. The chest parameters do more
 * than hold data, as they also build a reward transaction through service locators.
 */
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.Quest.Foundation.Interface;

namespace Lodestar.Quest.Foundation.Implementation;

/// <summary>What every quest kind shares: the signature it counts, its text and where Go leads. A <c>questReference</c> sits beside it.</summary>
public abstract class Quest : Behaviour, IQuest
{
    public QuestEventSignature eventSignature;

    public string description = string.Empty;

    public NavigationVertex? goButtonDestination;

    public List<string> tutorialTargetTagSequence = new();

    public string cameraPanTutorialTargetTag = string.Empty;

    /// <summary>
    /// The object's name is the quest's identity, and saved progress is filed under it, so renaming
    /// the object parts the quest from its saved record.
    /// </summary>
    public string GetName() => sceneObject.name;

    public string GetDescription() => description;

    /// <summary>
    /// Returning the struct as an interface boxes a copy on each call, so two results are not the
    /// same reference.
    /// </summary>
    public IGameEventSignature GetEventSignature() => eventSignature;

    public NavigationVertex? GetGoButtonDestination() => goButtonDestination;

    public IReadOnlyList<string> GetTutorialTargetTagSequence() => tutorialTargetTagSequence;

    public string GetCameraPanTargetTag() => cameraPanTutorialTargetTag;
}

[ContentType("singularQuest")]
public sealed class SingularQuest : Quest, ISingularQuest
{
    public int requiredQuantity;

    public List<ItemStack> rewards = new();

    public int GetRequiredQuantity() => requiredQuantity;

    public IReadOnlyList<ItemStack> GetRewards() => rewards;
}

[ContentType("cyclicQuest")]
public sealed class CyclicQuest : Quest, ICyclicQuest
{
    public int requiredQuantity;

    public int rewardPoints;

    /// <summary>
    /// Selects the saved pool, the refresh period and the point item of the quest. Left unset it is
    /// Daily, the enum's zero value.
    /// </summary>
    public IQuestCycle cycle;

    public int GetRewardPoints() => rewardPoints;

    public IQuestCycle GetCycle() => cycle;

    public int GetRequiredQuantity() => requiredQuantity;
}

[ContentType("infiniteQuest")]
public sealed class InfiniteQuest : Quest, IInfiniteQuest
{
    public int startingRequiredQuantity;

    /// <summary>
    /// Added to the starting quantity once for each claim already made.
    /// </summary>
    public int requiredQuantityIncreasePerRewardClaim;

    /// <summary>
    /// The tiers may be stored in any order, because the quest state service sorts them by minimum
    /// before choosing one.
    /// </summary>
    public List<RewardTier> rewardTiers = new();

    public int GetStartingRequiredQuantity() => startingRequiredQuantity;

    public int GetRequiredQuantityIncreasePerRewardClaim() => requiredQuantityIncreasePerRewardClaim;

    public IReadOnlyList<IInfiniteQuestRewardTier> GetRewardTiers() => rewardTiers;

    /// <summary>The reward from a claim count on.</summary>
    public sealed class RewardTier : IInfiniteQuestRewardTier
    {
        public int minRewardClaims;

        public List<ItemStack> rewards = new();

        public int GetMinRewardClaims() => minRewardClaims;

        public IReadOnlyList<ItemStack> GetRewards() => rewards;
    }
}

/// <summary>The reward chests of one cycle: the point item its quests pay in, and the rewards every chest grants.</summary>
[ContentType("questCycleRewardParameters")]
public sealed class QuestCycleRewardParameters : Behaviour, IQuestCycleRewardParameters
{
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;

    /// <summary>The item's definition blueprint (resources/Items).</summary>
    public Blueprint? rewardPointItem;

    public List<ItemStack> rewardsForEachChest = new();

    public IItem? GetRewardPointItem() => BlueprintDefinitions.Get<IItem>(rewardPointItem);

    /// <summary>
    /// The caller executes the returned transaction; a missing transaction or inventory locator
    /// throws before one is created.
    /// </summary>
    public IItemTransaction CreateTransactionForChest(int chestIndex) =>
        Require(itemTransactionServiceLocator).Get().CreateTransaction(
            Require(playerInventoryServiceLocator).Get().GetInventory(),
            ItemTransactionCapacityExceedBehavior.ExceedLimit,
            false,
            null,
            rewardsForEachChest,
            null);

    private T Require<T>(T? locator)
        where T : class =>
        locator ?? throw new System.InvalidOperationException("Quest cycle reward parameters '" + sceneObject.name + "' miss a service locator.");
}
