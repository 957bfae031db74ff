using Craft.Event.Interface;
using Lodestar.GameEvent.Interface;

namespace Craft.Event.Implementation;

/// <summary>Crafting happened: an order started or its items were collected.</summary>
public sealed class CraftEvent : ICraftEvent
{
    public readonly CraftEventSignature signature;

    public CraftEvent(CraftEventSignature signature) => this.signature = signature;

    public IGameEventSignature GetSignature() => signature;
}
