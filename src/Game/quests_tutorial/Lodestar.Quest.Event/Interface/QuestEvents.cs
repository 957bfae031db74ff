using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;

namespace Lodestar.Quest.Event.Interface;

/// <summary>A quest event on the bus: what happened (its signature) and by how much.</summary>
public interface IQuestEvent : IGameEvent
{
    int GetProgressDelta();
}

/// <summary>Makes quest events; dispatching them is the caller's.</summary>
public interface IQuestEventFactoryService : IService
{
    IQuestEvent CreateQuestEvent(QuestEventSignature signature, int progressDelta);
}

/// <summary>
/// A quest event type and the objects that qualify it. Its key is the type's identifier, followed,
/// when there are arguments, by ":" and the argument objects' names joined by ",". Only names count,
/// so two different objects of one name make the same key.
/// </summary>
public struct QuestEventSignature : IGameEventSignature
{
    /// <summary>The quest event type (a data asset); the key is empty-named without one.</summary>
    public IQuestEventType? questEventType;

    public List<SceneObject>? arguments;

    public QuestEventSignature(IQuestEventType questEventType, List<SceneObject>? arguments)
    {
        this.questEventType = questEventType;
        this.arguments = arguments;
    }

    public readonly IQuestEventType? GetQuestEventType() => questEventType;

    public readonly string GetKey()
    {
        string identifier = GetQuestEventType()?.GetIdentifier() ?? string.Empty;
        if (arguments is null || arguments.Count == 0)
        {
            return identifier;
        }
        string[] names = new string[arguments.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = arguments[i]?.name ?? string.Empty;
        }
        return identifier + ":" + string.Join(",", names);
    }

    public override readonly string ToString() => "QuestEventSignature(" + (questEventType?.GetIdentifier() ?? "?") + ")";
}

[ContentType("questEventFactoryServiceLocator")]
public sealed class QuestEventFactoryServiceLocator : ServiceLocator<IQuestEventFactoryService>
{
}
