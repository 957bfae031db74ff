using Engine.Content;
using Lodestar.Quest.Event.Interface;

namespace Lodestar.Quest.Event.Implementation;

/// <summary>A quest event type authored as a data asset (content/assets/quest-event-types); its identifier is its name.</summary>
[ContentType("questEventType")]
public sealed class QuestEventType : DataAsset, IQuestEventType
{
    public string GetIdentifier() => name;
}
