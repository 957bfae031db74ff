/*
 * Passes each call straight to a private GameEventBus, which holds the listeners and runs the
 * handlers before Dispatch returns.
 */
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;

namespace Lodestar.GameEvent.Implementation;

/// <summary>The game-event bus as a service; lives as long as the game scene.</summary>
[ContentType("gameEventService")]
public sealed class GameEventService : Service, IGameEventService
{
    /// <summary>
    /// Belongs to this instance: an event dispatched here reaches only listeners added through the
    /// same service.
    /// </summary>
    private readonly GameEventBus bus = new();

    public void AddListener<T>(IGameEventSignature signature, IGameEventListener<T> listener)
        where T : IGameEvent => bus.AddListener(signature, listener);

    public void RemoveListener<T>(IGameEventSignature signature, IGameEventListener<T> listener)
        where T : IGameEvent => bus.RemoveListener(signature, listener);

    public void Dispatch<T>(T gameEvent)
        where T : IGameEvent => bus.Dispatch(gameEvent);
}
