using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.ParameterRegistry.Interface;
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
/// so two different objects of one name make the same key. Authored on a quest it names the type's
/// asset and its arguments as definition blueprints; built by a producer it holds the type and the
/// objects themselves, and its key is made once.
/// </summary>
public struct QuestEventSignature : IGameEventSignature
{
    /// <summary>The quest event type's data asset, when authored.</summary>
    public IQuestEventType? questEventTypeReference;

    /// <summary>The qualifying objects, when built in code.</summary>
    public List<SceneObject>? arguments;

    /// <summary>The qualifying definitions (items, structures, board objects), when authored: their definition objects are the arguments.</summary>
    public List<Blueprint>? argumentDefinitions;

    private IQuestEventType? _questEventType;
    private string? _key;

    public QuestEventSignature(IQuestEventType questEventType, List<SceneObject>? arguments)
    {
        questEventTypeReference = null;
        argumentDefinitions = null;
        _questEventType = questEventType;
        this.arguments = arguments;
        _key = null;
        _key = MakeKey();
    }

    public IQuestEventType? GetQuestEventType() => _questEventType ??= questEventTypeReference;

    /// <summary>The argument objects: those given in code, else the authored definitions' objects.</summary>
    public readonly IReadOnlyList<SceneObject?> GetArguments()
    {
        if (arguments is { Count: > 0 } || argumentDefinitions is not { Count: > 0 })
        {
            return (IReadOnlyList<SceneObject?>?)arguments ?? [];
        }
        SceneObject?[] objects = new SceneObject?[argumentDefinitions.Count];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = BlueprintDefinitions.Get(argumentDefinitions[i]);
        }
        return objects;
    }

    public string GetKey() => _key ?? MakeKey();

    private readonly string MakeKey() =>
        GameEventKeys.Key((_questEventType ?? questEventTypeReference)?.GetIdentifier(), GetArguments());

    public override readonly string ToString() => "QuestEventSignature(" + ((_questEventType ?? questEventTypeReference)?.GetIdentifier() ?? "?") + ")";
}

[ContentType("questEventFactoryServiceLocator")]
public sealed class QuestEventFactoryServiceLocator : ServiceLocator<IQuestEventFactoryService>
{
}
