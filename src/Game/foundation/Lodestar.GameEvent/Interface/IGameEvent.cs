namespace Lodestar.GameEvent.Interface;

/// <summary>A notification sent on the game-event bus.</summary>
public interface IGameEvent
{
    /// <summary>The signature whose key decides which listeners hear the event.</summary>
    IGameEventSignature GetSignature();
}
