/*
 * Ties quest definitions, saved progress, bus events and item payouts together. A new game and a
 * load both end in InitializeNewQuestProgressStates, which gives each registered quest a record
 * and a listener. From then on an event travels from the listener through TryProgressQuest to a
 * mutator that edits the saved state. Claims run the other way, from a caller's request through a
 * reward transaction to a mutator that records the claim. Tick drives the cyclic refresh. Queries
 * made before a state exists answer with zero, false or the earliest date.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.Quest.Foundation.Interface;
using Lodestar.Quest.Registry.Interface;
using Lodestar.Quest.State.Interface;
using Lodestar.Time.Interface;

namespace Lodestar.Quest.State.Implementation;

/// <summary>
/// Owns every quest's saved progress: one listener per quest on the bus under the quest's key adds the
/// events' deltas; claims pay the quest's reward and only then count; the daily and weekly pools refresh
/// on the game clock in the fixed step (progress, claims, chests and the cycle's points back to 0);
/// chests open on the shown quantity of the cycle's point item.
/// </summary>
[ContentType("questStateService")]
public sealed partial class QuestStateService : BasePersistenceClientService, IQuestStateService
{
    /// <summary>
    /// The claim count at which an infinite quest counts as fully claimed.
    /// </summary>
    public const int InfiniteMaxClaims = int.MaxValue;

    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public QuestRegistryServiceLocator? questRegistryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;
    public GameEventServiceLocator? gameEventServiceLocator;
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;
    public TimeServiceLocator? timeServiceLocator;

    public int numCyclicQuestRewardChests = 3;
    /// <summary>
    /// The points between one chest and the next: with 25, the first three chests need 25, 50 and
    /// 75.
    /// </summary>
    public int requiredRewardPointsPerChest = 25;

    private static readonly IQuestCycle[] Cycles = [IQuestCycle.Daily, IQuestCycle.Weekly];

    /// <summary>
    /// The listeners now on the bus, kept so that a later initialization can take these same ones
    /// off before it adds new ones.
    /// </summary>
    private readonly List<QuestEventListener> listeners = new();

    private readonly ProgressStep progressStep = new();

    public static string FailedToProgressMessage(string questName) => "There has been a failure to progress quest: '" + questName + "'.";

    public static string MissingRecordMessage(string questName) => "Failed to find quest progress for quest '" + questName + "'.";

    public static string MissingPoolMessage(IQuestCycle cycle) => "Failed to find quest progress state quest cycle '" + cycle + "'.";

    public const string MissingBottomTierMessage = "Infinite quest is missing a bottom reward tier (with minRewardClaims = 0).";

    /// <summary>
    /// Looked up on each access and not cached. It is null before the state is created, and the
    /// readers below supply a default for that case.
    /// </summary>
    private QuestState? state => persistence.GetSingletonState<IQuestState>() as QuestState;

    public int GetProgress(IQuest quest) => state?.GetProgress(quest) ?? 0;

    public int GetRequiredQuantity(IQuest quest)
    {
        switch (quest)
        {
            case ICyclicQuest cyclic:
                return cyclic.GetRequiredQuantity();
            case ISingularQuest singular:
                return singular.GetRequiredQuantity();
            case IInfiniteQuest infinite:
                // The requirement grows with the claims already made: a start of 10 and an
                // increase of 5 need 10 for the first claim and 25 after three.
                return infinite.GetStartingRequiredQuantity() + (state?.GetNumRewardClaims(quest) ?? 0) * infinite.GetRequiredQuantityIncreasePerRewardClaim();
            default:
                Fail("Encountered unrecognized quest type.");
                // Progress of 0 meets a requirement of 0, but a claim of an unknown kind still
                // stops, because GetRewardTransaction returns null for it.
                return 0;
        }
    }

    /// <summary>
    /// Reaching the exact quantity is enough. The claim count is tested first, so surplus progress
    /// does not reopen a singular quest that was claimed.
    /// </summary>
    public bool CanClaimQuestRewards(IQuest quest) => !AreAllQuestRewardsClaimed(quest) && GetProgress(quest) >= GetRequiredQuantity(quest);

    /// <summary>
    /// Singular and cyclic quests are finished after one claim; a cyclic quest opens again when the
    /// refresh sets its count back to 0.
    /// </summary>
    public bool AreAllQuestRewardsClaimed(IQuest quest) => (state?.GetNumRewardClaims(quest) ?? 0) == (quest is IInfiniteQuest ? InfiniteMaxClaims : 1);

    /// <summary>
    /// Despite its name, the transaction handed out on success has already been executed here. On
    /// failure it is null.
    /// </summary>
    public bool TryClaimQuestRewards(IQuest quest, [NotNullWhen(true)] out IItemTransaction? pendingTransaction)
    {
        pendingTransaction = null;
        if (!CanClaimQuestRewards(quest))
        {
            return false;
        }
        // the claim counts only once its reward is paid: a failed payout leaves the quest claimable
        IItemTransaction? reward = GetRewardTransaction(quest);
        // GetRewardTransaction has already reported the reason, so no second report is made here.
        if (reward is null)
        {
            return false;
        }
        if (!reward.TryExecute(out IItemTransactionResult result))
        {
            Fail(result.GetDescription());
            return false;
        }
        persistence.MutateState(new IncrementRewardClaimsMutator(quest));
        pendingTransaction = reward;
        return true;
    }

    /// <summary>
    /// Builds the reward for the next claim without executing it, and without testing whether the
    /// quest can be claimed. A null result comes with a reported failure.
    /// </summary>
    public IItemTransaction? GetRewardTransaction(IQuest quest)
    {
        switch (quest)
        {
            case ICyclicQuest cyclic:
                IItem? pointItem = Registry().GetQuestCycleRewardParameters(cyclic.GetCycle()).GetRewardPointItem();
                if (pointItem is null)
                {
                    Fail("Failed to get quest reward transaction.");
                    return null;
                }
                return Transactions().CreateTransaction(Inventory(), ItemTransactionCapacityExceedBehavior.ExceedLimit, false, null,
                    [(pointItem, cyclic.GetRewardPoints())]);
            case ISingularQuest singular:
                return Transactions().CreateTransaction(Inventory(), ItemTransactionCapacityExceedBehavior.ExceedLimit, false, null, singular.GetRewards(), null);
            case IInfiniteQuest infinite:
                // The claim about to be made is counted in: with no claims yet the lookup uses 1,
                // so a tier with a minimum of 1 already pays the first claim.
                IInfiniteQuestRewardTier? tier = TierFor(infinite, (state?.GetNumRewardClaims(quest) ?? 0) + 1);
                if (tier is null)
                {
                    Fail(MissingBottomTierMessage);
                    return null;
                }
                return Transactions().CreateTransaction(Inventory(), ItemTransactionCapacityExceedBehavior.ExceedLimit, false, null, tier.GetRewards(), null);
            default:
                Fail("Failed to get quest reward transaction.");
                return null;
        }
    }

    /// <summary>The tier in force for a claim count: the last of the tiers, sorted stably by their minimum, whose minimum the count reaches.</summary>
    public static IInfiniteQuestRewardTier? TierFor(IInfiniteQuest quest, int claimCount)
    {
        List<IInfiniteQuestRewardTier> tiers = new(quest.GetRewardTiers());
        // List.Sort is not stable: order by minimum, then by stored position
        List<(IInfiniteQuestRewardTier tier, int index)> indexed = new(tiers.Count);
        for (int i = 0; i < tiers.Count; i++)
        {
            indexed.Add((tiers[i], i));
        }
        // With stored minimums 5, 0, 5 the order becomes 0, 5, 5, the two fives keeping their
        // stored order. For a claim count of 5 the last stored tier therefore wins.
        indexed.Sort((a, b) => a.tier.GetMinRewardClaims() != b.tier.GetMinRewardClaims()
            ? a.tier.GetMinRewardClaims().CompareTo(b.tier.GetMinRewardClaims())
            : a.index.CompareTo(b.index));
        IInfiniteQuestRewardTier? inForce = null;
        foreach ((IInfiniteQuestRewardTier tier, int _) in indexed)
        {
            // The list is sorted, so the first minimum above the count ends the search. With
            // minimums 0 and 5, a count of 3 gives the tier at 0; when even the lowest minimum is
            // too high, or there are no tiers, the result is null.
            if (tier.GetMinRewardClaims() > claimCount)
            {
                break;
            }
            inForce = tier;
        }
        return inForce;
    }

    public void UpdateCyclicQuests()
    {
        ITimeService time = Time();
        foreach (IQuestCycle cycle in Cycles)
        {
            TimeSpan duration = GetQuestCycleDuration(cycle);
            // The mutator makes the same test; making it here as well keeps ticks that are not due
            // from reaching persistence or the inventory.
            if (time.Now() - GetLastCyclicQuestRefreshTime(cycle) < duration)
            {
                continue;
            }
            QuestState? current = state;
            if (current is null || !current.TryGetCyclePool(cycle, out _))
            {
                // a cycle without quests has nothing to refresh and nothing to save
                continue;
            }
            // This moves the base time forward, so the next tick finds the cycle not due and the
            // points are cleared once per refresh, not on each tick.
            persistence.MutateState(new UpdateCyclicQuestsMutator(cycle, duration, time.Now()));
            ClearRewardPoints(cycle);
        }
    }

    /// <summary>
    /// Without a state the earliest date makes a cycle look long overdue; UpdateCyclicQuests then
    /// stops at its own test for a missing state.
    /// </summary>
    public DateTime GetLastCyclicQuestRefreshTime(IQuestCycle cycle) => state?.GetLastCyclicQuestRefreshTime(cycle) ?? DateTime.MinValue;

    public TimeSpan GetQuestCycleDuration(IQuestCycle cycle)
    {
        switch (cycle)
        {
            case IQuestCycle.Daily:
                return TimeSpan.FromDays(1);
            case IQuestCycle.Weekly:
                return TimeSpan.FromDays(7);
            default:
                Fail("Unrecognized quest cycle.");
                // A zero duration would make a cycle look due at once, but the refresh loop passes
                // only the two known cycles.
                return TimeSpan.Zero;
        }
    }

    public bool IsCyclicQuestRewardChestClaimed(IQuestCycle cycle, int chestIndex) => state?.IsCyclicQuestRewardChestClaimed(cycle, chestIndex) ?? false;

    public bool CanClaimCyclicQuestRewardChest(IQuestCycle cycle, int chestIndex)
    {
        if (IsCyclicQuestRewardChestClaimed(cycle, chestIndex))
        {
            return false;
        }
        IItem? pointItem = Registry().GetQuestCycleRewardParameters(cycle).GetRewardPointItem();
        // The thresholds are cumulative and measured against the same held points: at 25 per
        // chest, index 0 needs 25 and index 2 needs 75. A missing point item makes the chest
        // unclaimable.
        return pointItem is not null && Inventory().GetVisibleQuantity(pointItem.GetName()) >= requiredRewardPointsPerChest * (chestIndex + 1);
    }

    public bool TryClaimCyclicQuestRewardChest(IQuestCycle cycle, int chestIndex, [NotNullWhen(true)] out IItemTransaction? pendingTransaction)
    {
        pendingTransaction = null;
        if (IsCyclicQuestRewardChestClaimed(cycle, chestIndex))
        {
            return false;
        }
        IItemTransaction chest = Registry().GetQuestCycleRewardParameters(cycle).CreateTransactionForChest(chestIndex);
        // The payout runs before the chest is recorded as claimed, so a failed transaction leaves
        // the chest open for another try.
        if (!chest.TryExecute(out IItemTransactionResult result))
        {
            Fail(result.GetDescription());
            return false;
        }
        persistence.MutateState(new ClaimCyclicQuestRewardChestMutator(cycle, chestIndex));
        pendingTransaction = chest;
        return true;
    }

    public int GetNumCyclicQuestRewardChests() => numCyclicQuestRewardChests;

    public int GetRequiredRewardPointsPerChest() => requiredRewardPointsPerChest;

    /// <summary>Called by a quest's listener: false when the registry no longer knows the quest.</summary>
    public bool TryProgressQuest(string questName, int progressDelta)
    {
        // The quest is looked up by name for each event. A true result means that it was found; a
        // missing progress record is reported by the mutator itself.
        if (!Registry().TryGetQuest(questName, out IQuest? quest))
        {
            return false;
        }
        // one reused holder: an event reaching many quests makes no garbage
        progressStep.mutator = new ProgressQuestMutator(quest, progressDelta);
        persistence.MutateState(progressStep);
        // Empties the holder so that it does not keep the quest referenced between events.
        progressStep.mutator = default;
        return true;
    }

    protected override void InitializeForNewPlayer()
    {
        // The state has to exist before the next call, whose mutators write their records into it.
        persistence.CreateSingletonState<QuestState, IQuestState>();
        InitializeNewQuestProgressStates();
    }

    protected override void InitializeAfterPersistenceLoad()
    {
        // a save made before quests existed gets its quest state now
        if (persistence.GetSingletonState<IQuestState>() is null)
        {
            persistence.CreateSingletonState<QuestState, IQuestState>();
        }
        // Runs for loaded games too, so quests added since the save get records and the listeners
        // are registered again.
        InitializeNewQuestProgressStates();
    }

    protected override void Tick()
    {
        base.Tick();
        UpdateCyclicQuests();
    }

    private void InitializeNewQuestProgressStates()
    {
        IReadOnlyList<IQuest> quests = Registry().GetAllQuests();
        // Records are made before listeners are added, so that an event finds a record to add its
        // delta to.
        foreach (IQuest quest in quests)
        {
            persistence.MutateState(new InitializeQuestStateMutator(quest));
        }
        IGameEventService bus = (gameEventServiceLocator ?? throw UnsetField.Fault(this, nameof(gameEventServiceLocator), "The quest state has no game-event locator.")).Get();
        // Earlier listeners come off first; if they stayed, one event with a delta of 1 could
        // raise a quest's progress by 2.
        foreach (QuestEventListener old in listeners)
        {
            bus.RemoveListener<IQuestEvent>(old.signature, old);
        }
        listeners.Clear();
        foreach (IQuest quest in quests)
        {
            QuestEventListener listener = new(quest.GetName(), this, failureServiceLocator?.Get(), quest.GetEventSignature());
            listeners.Add(listener);
            bus.AddListener<IQuestEvent>(quest.GetEventSignature(), listener);
        }
    }

    /// <summary>The refresh takes the cycle's points to 0 too, so that its chests open only from the new cycle's quests.</summary>
    private void ClearRewardPoints(IQuestCycle cycle)
    {
        IItem? pointItem = Registry().GetQuestCycleRewardParameters(cycle).GetRewardPointItem();
        if (pointItem is null)
        {
            return;
        }
        IInventory inventory = Inventory();
        int held = inventory.GetQuantity(pointItem.GetName());
        // With nothing held there is nothing to take, so no transaction is made.
        if (held <= 0)
        {
            return;
        }
        // Takes away exactly what is held: 40 points give a transaction of -40 and leave 0. A
        // failure is reported, and the refresh already made stays in place.
        IItemTransaction loss = Transactions().CreateTransaction(inventory, ItemTransactionCapacityExceedBehavior.ExceedLimit, true, null, [(pointItem, -held)]);
        if (!loss.TryExecute(out IItemTransactionResult result))
        {
            Fail(result.GetDescription());
        }
    }

    /// <summary>
    /// Without a failure locator the message is dropped, while the accessors below throw when their
    /// locator is unset.
    /// </summary>
    private void Fail(string message) => failureServiceLocator?.Get().Fail(message, null, false, false, false);

    private IQuestRegistryService Registry() =>
        (questRegistryServiceLocator ?? throw UnsetField.Fault(this, nameof(questRegistryServiceLocator), "The quest state has no quest registry locator.")).Get();

    private IItemTransactionService Transactions() =>
        (itemTransactionServiceLocator ?? throw UnsetField.Fault(this, nameof(itemTransactionServiceLocator), "The quest state has no item transaction locator.")).Get();

    private IInventory Inventory() =>
        (playerInventoryServiceLocator ?? throw UnsetField.Fault(this, nameof(playerInventoryServiceLocator), "The quest state has no player inventory locator.")).Get().GetInventory();

    private ITimeService Time() =>
        (timeServiceLocator ?? throw UnsetField.Fault(this, nameof(timeServiceLocator), "The quest state has no time service locator.")).Get();

    /// <summary>
    /// Being a class, the holder can be passed as an interface without boxing. It forwards to
    /// whichever mutator was set just before the call.
    /// </summary>
    private sealed class ProgressStep : Lodestar.Persistence.Interface.IPersistenceMutator<QuestState>
    {
        public ProgressQuestMutator mutator;

        public bool TryExecute(QuestState persistentState, IFailureService failureService, out bool didChangeState) =>
            mutator.TryExecute(persistentState, failureService, out didChangeState);
    }

    /// <summary>Hears the events of one quest's key and progresses the quest by name.</summary>
    public readonly struct QuestEventListener(string questName, QuestStateService owner, IFailureService? failureService, IGameEventSignature signature)
        : IGameEventListener<IQuestEvent>, IEquatable<QuestEventListener>
    {
        /// <summary>
        /// The listener holds the name and not the quest, so each event asks the registry for the
        /// current definition.
        /// </summary>
        public readonly string questName = questName;

        public readonly IGameEventSignature signature = signature;

        private readonly QuestStateService owner = owner;

        private readonly IFailureService? failureService = failureService;

        public void HandleEvent(IQuestEvent gameEvent)
        {
            if (!owner.TryProgressQuest(questName, gameEvent.GetProgressDelta()))
            {
                failureService?.Fail(FailedToProgressMessage(questName), null, false, false, false);
            }
        }

        /// <summary>
        /// Copies made for the same quest name, owner and failure service are equal even when boxed
        /// separately. The signature takes no part in the comparison.
        /// </summary>
        public bool Equals(QuestEventListener other) =>
            string.Equals(questName, other.questName, StringComparison.Ordinal) && ReferenceEquals(owner, other.owner) && ReferenceEquals(failureService, other.failureService);

        public override bool Equals(object? obj) => obj is QuestEventListener other && Equals(other);

        /// <summary>
        /// Leaving out the failure service keeps the contract with Equals: equal listeners still
        /// get equal hashes.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(questName, owner);
    }
}
