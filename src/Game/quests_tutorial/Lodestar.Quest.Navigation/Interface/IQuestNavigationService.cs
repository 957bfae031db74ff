using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.Quest.Navigation.Interface;

/// <summary>Kept for leading the player to a quest's goal; the quest screen's Go button does that itself.</summary>
public interface IQuestNavigationService : IService
{
}

[ContentType("questNavigationServiceLocator")]
public sealed class QuestNavigationServiceLocator : ServiceLocator<IQuestNavigationService>
{
}
