/*
 * Supplies an installable quest navigation service whose one method accepts a quest and returns
 * without doing anything.
 */
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Quest.Foundation.Interface;
using Lodestar.Quest.Navigation.Interface;

namespace Lodestar.Quest.Navigation.Implementation;

/// <summary>Installed without behaviour: nothing calls it yet.</summary>
[ContentType("questNavigationService")]
public sealed class QuestNavigationService : Service, IQuestNavigationService
{
    public void GoToQuest(IQuest quest)
    {
    }
}
