/*
 * Defines the changes that the quest state service makes to saved quest state. Each mutator is a
 * small struct holding its inputs; the service hands it to persistence, and TryExecute edits the
 * given state in place. The return value tells whether the request could be handled, and
 * didChangeState whether anything was altered, so a refresh that is not yet due returns true with
 * no change. InitializeQuestStateMutator has to come first for a quest, because the progress and
 * claim mutators report a missing record and do not create it.
 */
using System;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Foundation.Interface;

namespace Lodestar.Quest.State.Implementation;

public sealed partial class QuestStateService
{
    /// <summary>The quest's pool (a cycle's made when missing, due at once) and a record of zeros when it has none.</summary>
    public readonly struct InitializeQuestStateMutator(IQuest quest) : IPersistenceMutator<QuestState>
    {
        public bool TryExecute(QuestState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = false;
            QuestProgressState pool;
            if (quest is ICyclicQuest cyclic)
            {
                if (!persistentState.TryGetCyclePool(cyclic.GetCycle(), out CyclicQuestProgressState? cyclePool))
                {
                    cyclePool = new CyclicQuestProgressState();
                    persistentState.questProgressStatesByCycle[QuestState.CycleKey(cyclic.GetCycle())] = cyclePool;
                    didChangeState = true;
                }
                pool = cyclePool;
            }
            else
            {
                if (persistentState.nonCyclicQuestProgressState is null)
                {
                    persistentState.nonCyclicQuestProgressState = new QuestProgressState();
                    didChangeState = true;
                }
                pool = persistentState.nonCyclicQuestProgressState;
            }
            // An existing record is left alone, so running this again after each load keeps
            // progress and adds records just for quests that have none.
            if (!pool.questProgressByName.ContainsKey(quest.GetName()))
            {
                pool.questProgressByName[quest.GetName()] = new QuestProgress();
                didChangeState = true;
            }
            return true;
        }
    }

    /// <summary>
    /// Adds the delta as given, with no cap at the required quantity: progress 8 and delta 5 give
    /// 13 even when 10 are needed.
    /// </summary>
    public readonly struct ProgressQuestMutator(IQuest quest, int progressDelta) : IPersistenceMutator<QuestState>
    {
        public bool TryExecute(QuestState persistentState, IFailureService failureService, out bool didChangeState)
        {
            if (!persistentState.TryGetQuestProgress(quest, out QuestProgress? record))
            {
                failureService.Fail(MissingRecordMessage(quest.GetName()), null, false, false, false);
                didChangeState = false;
                return false;
            }
            record.progress += progressDelta;
            didChangeState = true;
            return true;
        }
    }

    /// <summary>
    /// Raises the claim count and leaves progress as it is, so an infinite quest carries its
    /// progress on towards the next, higher requirement.
    /// </summary>
    public readonly struct IncrementRewardClaimsMutator(IQuest quest) : IPersistenceMutator<QuestState>
    {
        public bool TryExecute(QuestState persistentState, IFailureService failureService, out bool didChangeState)
        {
            if (!persistentState.TryGetQuestProgress(quest, out QuestProgress? record))
            {
                failureService.Fail(MissingRecordMessage(quest.GetName()), null, false, false, false);
                didChangeState = false;
                return false;
            }
            record.numRewardClaims++;
            didChangeState = true;
            return true;
        }
    }

    /// <summary>
    /// When the cycle's duration has passed since its last refresh: the base time becomes today's 00:00
    /// (daily) or the latest Sunday's (weekly), the chests close and every record returns to 0. A change
    /// is reported only when a pool was refreshed.
    /// </summary>
    public readonly struct UpdateCyclicQuestsMutator(IQuestCycle cycle, TimeSpan cycleDuration, DateTime currentTime) : IPersistenceMutator<QuestState>
    {
        public bool TryExecute(QuestState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = false;
            // A missing pool is no failure, just nothing to refresh. An elapsed time equal to the
            // duration is already due: for a daily pool based at 00:00, the next midnight
            // refreshes it.
            if (!persistentState.TryGetCyclePool(cycle, out CyclicQuestProgressState? pool) || currentTime - pool.lastRefreshTime < cycleDuration)
            {
                return true;
            }
            // The base time is a midnight, not the moment of the refresh. A daily pool refreshed
            // at 09:30 is due again at the next 00:00, and a weekly one refreshed on a Wednesday
            // is due on the coming Sunday.
            pool.lastRefreshTime = cycle == IQuestCycle.Weekly ? currentTime.Date.StartOfWeek(DayOfWeek.Sunday) : currentTime.Date;
            pool.claimedRewardChestIndices.Clear();
            // Records are zeroed and kept, because later progress and claims need them to exist.
            foreach (QuestProgress record in pool.questProgressByName.Values)
            {
                record.progress = 0;
                record.numRewardClaims = 0;
            }
            didChangeState = true;
            return true;
        }
    }

    public readonly struct ClaimCyclicQuestRewardChestMutator(IQuestCycle cycle, int chestIndex) : IPersistenceMutator<QuestState>
    {
        public bool TryExecute(QuestState persistentState, IFailureService failureService, out bool didChangeState)
        {
            if (!persistentState.TryGetCyclePool(cycle, out CyclicQuestProgressState? pool))
            {
                failureService.Fail(MissingPoolMessage(cycle), null, false, false, false);
                didChangeState = false;
                return false;
            }
            // Add returns false for an index already in the set, so claiming a chest twice
            // succeeds but counts as no change.
            didChangeState = pool.claimedRewardChestIndices.Add(chestIndex);
            return true;
        }
    }
}
