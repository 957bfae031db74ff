using Combat.Event.Interface;
using Engine.Content;
using Lodestar.GameEvent.Interface;

namespace Combat.Event.Implementation;

/// <summary>A combat event type authored as a data asset (content/assets/combat-event-types); its identifier is its name.</summary>
[ContentType("combatEventType")]
public sealed class CombatEventType : DataAsset, ICombatEventType
{
    public string GetIdentifier() => name;
}

/// <summary>A combat event: its signature and its argument, fixed when it is made.</summary>
public sealed class CombatEvent(CombatEventSignature signature, object? argument) : ICombatEvent
{
    public IGameEventSignature GetSignature() => signature;

    public object? GetArgument() => argument;
}
