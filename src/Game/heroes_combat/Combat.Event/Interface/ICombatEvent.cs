using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;

namespace Combat.Event.Interface;

/// <summary>A kind of combat event (the combat end); listeners subscribe by its identifier.</summary>
public interface ICombatEventType
{
    string GetIdentifier();
}

/// <summary>Something happened in a fight; dispatched on the game-event bus under a <see cref="CombatEventSignature"/>.</summary>
public interface ICombatEvent : IGameEvent
{
    /// <summary>The combat end carries the replayed simulation result.</summary>
    object? GetArgument();
}

/// <summary>The kind of combat event, authored as a reference or built from a type; its key is the type's identifier.</summary>
public struct CombatEventSignature : IGameEventSignature
{
    /// <summary>The event type's asset, when authored; may be empty.</summary>
    public ICombatEventType? eventTypeReference;

    private ICombatEventType? _eventType;

    public CombatEventSignature(ICombatEventType? eventType)
    {
        eventTypeReference = null;
        _eventType = eventType;
    }

    public ICombatEventType? eventType => _eventType ??= eventTypeReference;

    public string GetKey() => eventType?.GetIdentifier() ?? string.Empty;
}

/// <summary>Points at a combat event type asset in editor data.</summary>
[ContentType("combatEventTypeReference")]
public sealed class CombatEventTypeReference : ComponentReference<ICombatEventType>
{
}
