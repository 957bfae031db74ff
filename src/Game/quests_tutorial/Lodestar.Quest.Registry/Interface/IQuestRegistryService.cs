using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Quest.Foundation.Interface;

namespace Lodestar.Quest.Registry.Interface;

/// <summary>Finds the quest definitions of the four quest folders by name and lists them by cycle and campaign.</summary>
public interface IQuestRegistryService : IService
{
    /// <summary>Campaign quests first, then the daily, then the weekly ones.</summary>
    bool TryGetQuest(string questName, [NotNullWhen(true)] out IQuest? quest);

    /// <summary>Daily, weekly and campaign quests, each once.</summary>
    IReadOnlyList<IQuest> GetAllQuests();

    IQuestCycleRewardParameters GetQuestCycleRewardParameters(IQuestCycle cycle);

    IReadOnlyList<IQuest> GetAllCyclicQuests();

    IReadOnlyList<IQuest> GetAllCyclicQuests(IQuestCycle cycle);

    /// <summary>Singular and infinite quests, in the registry's order.</summary>
    IReadOnlyList<IQuest> GetAllCampaignQuests();
}

[ContentType("questRegistryServiceLocator")]
public sealed class QuestRegistryServiceLocator : ServiceLocator<IQuestRegistryService>
{
}
