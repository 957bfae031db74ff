using Engine.Content;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Craft.Event.Interface;

/// <summary>A kind of craft event (an order started, crafted items collected); its identifier is its name.</summary>
public interface ICraftEventType
{
    string GetIdentifier();
}

/// <summary>Crafting happened; dispatched on the game-event bus under a <see cref="CraftEventSignature"/>.</summary>
public interface ICraftEvent : IGameEvent
{
}

/// <summary>
/// The kind of craft event and the output item. Authored as data it names both (a tutorial
/// condition); built in code it holds the two values and never reads the references.
/// </summary>
public struct CraftEventSignature : IGameEventSignature
{
    /// <summary>The event type's data asset, when authored.</summary>
    public ICraftEventType? eventTypeReference;

    /// <summary>The output item's blueprint, when authored.</summary>
    public Blueprint? itemReference;

    private ICraftEventType? _eventType;
    private IItem? _item;

    public CraftEventSignature(ICraftEventType craftEventType, IItem item)
    {
        eventTypeReference = null;
        itemReference = null;
        _eventType = craftEventType;
        _item = item;
    }

    public ICraftEventType? eventType => _eventType ??= eventTypeReference;

    public IItem? item => _item ??= BlueprintDefinitions.Get<IItem>(itemReference);

    /// <summary>The type's identifier, ":" and the item's name.</summary>
    public string GetKey() => (eventType?.GetIdentifier() ?? string.Empty) + ":" + (item?.GetName() ?? string.Empty);
}
