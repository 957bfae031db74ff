using Lodestar.GameEvent.Interface;

namespace Merge.Game.Interface;

/// <summary>Tells screens that the player's bag changed; the start-up's event controller sends one per gain or loss of the bag.</summary>
public interface IBagEvent : IGameEvent
{
}

/// <summary>The one kind of bag event; its key is the kind's name.</summary>
public readonly struct BagEventSignature(BagEventSignature.Type type) : IGameEventSignature
{
    public enum Type
    {
        ItemsChanged = 0,
    }

    public Type type { get; } = type;

    public string GetKey() => type.ToString();
}
