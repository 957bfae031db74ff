namespace Lodestar.GameEvent.Interface;

/// <summary>What a listener subscribes to: a key built by each event family from its type and arguments.</summary>
public interface IGameEventSignature
{
    /// <summary>The text that events and listeners are matched by (ordinal, case-sensitive).</summary>
    string GetKey();
}
