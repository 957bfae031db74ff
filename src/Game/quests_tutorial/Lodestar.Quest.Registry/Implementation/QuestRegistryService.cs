/*
 * Loads the quest definitions of four resource folders into the parameter registry and answers
 * lookups by name, cycle or campaign. Initialize has to run first, because it loads the folders
 * and fills the map from cycle to cache key that the cyclic lookups use. The quests stay in the
 * parameter registry and are asked for again on each query. Chest parameters take another path:
 * they come from one of two blueprint fields, chosen by cycle.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Quest.Foundation.Interface;
using Lodestar.Quest.Registry.Interface;

namespace Lodestar.Quest.Registry.Implementation;

/// <summary>
/// Registers the four quest folders under three cache keys: the singular and infinite quests share
/// "Campaign Quests", so their names must differ across both folders (the parameter registry reports a
/// duplicate with its key).
/// </summary>
[ContentType("questRegistryService")]
public sealed class QuestRegistryService : Service, IQuestRegistryService
{
    public const string DailyQuestsKey = "Daily Quests";
    public const string WeeklyQuestsKey = "Weekly Quests";
    public const string CampaignQuestsKey = "Campaign Quests";

    /// <summary>
    /// The order here is the order of GetAllQuests: daily, weekly, then campaign.
    /// </summary>
    public static readonly string[] allCacheKeys = [DailyQuestsKey, WeeklyQuestsKey, CampaignQuestsKey];

    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    /// <summary>The blueprints of the two cycles' chest parameters.</summary>
    public Blueprint? dailyRewardParameters;
    public Blueprint? weeklyRewardParameters;

    /// <summary>
    /// Empty until Initialize fills it; with no entry for a cycle, its list is empty and the search
    /// by name skips it.
    /// </summary>
    private readonly Dictionary<IQuestCycle, string> cacheKeysByQuestCycle = new();

    public override void Initialize()
    {
        base.Initialize();
        IParameterRegistryService parameters = Parameters();
        parameters.LoadParameters<QuestReference, IQuest>("Daily Quests", DailyQuestsKey, null, null);
        parameters.LoadParameters<QuestReference, IQuest>("Weekly Quests", WeeklyQuestsKey, null, null);
        parameters.LoadParameters<QuestReference, IQuest>("Singular Quests", CampaignQuestsKey, null, null);
        parameters.LoadParameters<QuestReference, IQuest>("Infinite Quests", CampaignQuestsKey, null, null);
        // Compares the folder listings, not loaded quests, and lets initialization go on after a
        // report.
        ReportSharedCampaignNames();
        cacheKeysByQuestCycle[IQuestCycle.Daily] = DailyQuestsKey;
        cacheKeysByQuestCycle[IQuestCycle.Weekly] = WeeklyQuestsKey;
    }

    public bool TryGetQuest(string questName, [NotNullWhen(true)] out IQuest? quest)
    {
        IParameterRegistryService parameters = Parameters();
        // A campaign quest wins over a cyclic quest of the same name, and below a daily one wins
        // over a weekly one, since the first hit returns.
        if (parameters.TryGetParameter(questName, CampaignQuestsKey, out quest))
        {
            return true;
        }
        foreach (IQuestCycle cycle in (IQuestCycle[])[IQuestCycle.Daily, IQuestCycle.Weekly])
        {
            if (cacheKeysByQuestCycle.TryGetValue(cycle, out string? key) && parameters.TryGetParameter(questName, key, out quest))
            {
                return true;
            }
        }
        quest = null;
        return false;
    }

    public IReadOnlyList<IQuest> GetAllQuests()
    {
        List<IQuest> all = new();
        // Repeats are judged by reference, so two different quests with the same name both stay in
        // the list. The set only filters; the list keeps the order of discovery.
        HashSet<IQuest> seen = new(ReferenceEqualityComparer.Instance);
        foreach (string key in allCacheKeys)
        {
            foreach (IQuest quest in Parameters().GetAllParameters<IQuest>(key))
            {
                if (seen.Add(quest))
                {
                    all.Add(quest);
                }
            }
        }
        return all;
    }

    public IQuestCycleRewardParameters GetQuestCycleRewardParameters(IQuestCycle cycle)
    {
        // A value outside the two cycles throws, and so does a blueprint that yields no
        // parameters, so callers can use the result without a null test.
        Blueprint? parameters = cycle switch
        {
            IQuestCycle.Weekly => weeklyRewardParameters,
            IQuestCycle.Daily => dailyRewardParameters,
            _ => throw new InvalidOperationException("Quest cycle '" + cycle + "' was not recognized."),
        };
        return BlueprintDefinitions.Get<IQuestCycleRewardParameters>(parameters)
            ?? throw new InvalidOperationException("The quest registry has no reward parameters for the cycle '" + cycle + "'.");
    }

    public IReadOnlyList<IQuest> GetAllCyclicQuests()
    {
        List<IQuest> all = new();
        HashSet<IQuest> seen = new(ReferenceEqualityComparer.Instance);
        foreach (IQuestCycle cycle in (IQuestCycle[])[IQuestCycle.Daily, IQuestCycle.Weekly])
        {
            foreach (IQuest quest in GetAllCyclicQuests(cycle))
            {
                if (seen.Add(quest))
                {
                    all.Add(quest);
                }
            }
        }
        return all;
    }

    /// <summary>
    /// A cycle without a key gives an empty list, unlike GetQuestCycleRewardParameters, which
    /// throws for an unknown cycle.
    /// </summary>
    public IReadOnlyList<IQuest> GetAllCyclicQuests(IQuestCycle cycle) =>
        cacheKeysByQuestCycle.TryGetValue(cycle, out string? key) ? Parameters().GetAllParameters<IQuest>(key) : [];

    public IReadOnlyList<IQuest> GetAllCampaignQuests() => Parameters().GetAllParameters<IQuest>(CampaignQuestsKey);

    /// <summary>
    /// The two campaign folders share one key: a name in both would hide one quest for good, and the
    /// parameter registry, listing lazily, keeps the first without a word.
    /// </summary>
    private void ReportSharedCampaignNames()
    {
        // Without content there are no folders to list, so the check is skipped.
        if (host.content is not { } content)
        {
            return;
        }
        // Ordinal comparison treats names that differ only in case as different.
        HashSet<string> singular = new(content.ListResources("Singular Quests"), StringComparer.Ordinal);
        foreach (string name in content.ListResources("Infinite Quests"))
        {
            if (singular.Contains(name))
            {
                // Each shared name gets its own report. Without a failure locator the loop runs on
                // and reports nothing.
                failureServiceLocator?.Get().Fail(
                    "Discovered multiple parameters with identical cache and parameter keys: cache = " + CampaignQuestsKey + ", parameter = " + name, sceneObject, false, false, false);
            }
        }
    }

    /// <summary>
    /// An unset locator faults here with the field's name, instead of as a null reference in one of
    /// the callers.
    /// </summary>
    private IParameterRegistryService Parameters() =>
        (parameterRegistryServiceLocator ?? throw UnsetField.Fault(this, nameof(parameterRegistryServiceLocator), "The quest registry has no parameter registry locator.")).Get();
}
