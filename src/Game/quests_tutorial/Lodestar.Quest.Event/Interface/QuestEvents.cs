using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;

namespace Lodestar.Quest.Event.Interface;

/// <summary>A kind of quest event; its identifier is the name of its definition object.</summary>
public interface IQuestEventType
{
    string GetIdentifier();
}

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
    /// <summary>Set in editor data on a quest's signature; empty when the signature is built in code.</summary>
    public QuestEventTypeReference? questEventTypeReference;

    public List<SceneObject>? arguments;

    private IQuestEventType? cachedQuestEventType;

    public QuestEventSignature(IQuestEventType questEventType, List<SceneObject>? arguments)
    {
        questEventTypeReference = null;
        this.arguments = arguments;
        cachedQuestEventType = questEventType;
    }

    /// <summary>The cached type, else the reference's (cached from then on); null when neither gives one.</summary>
    public IQuestEventType? GetQuestEventType()
    {
        cachedQuestEventType ??= questEventTypeReference?.Get();
        return cachedQuestEventType;
    }

    public string GetKey()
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

    public override readonly string ToString() => "QuestEventSignature(" + (cachedQuestEventType?.GetIdentifier() ?? "?") + ")";
}

[ContentType("questEventTypeReference")]
public sealed class QuestEventTypeReference : ComponentReference<IQuestEventType>
{
}

[ContentType("questEventFactoryServiceLocator")]
public sealed class QuestEventFactoryServiceLocator : ServiceLocator<IQuestEventFactoryService>
{
}
