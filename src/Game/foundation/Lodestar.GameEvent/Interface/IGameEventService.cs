using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.GameEvent.Interface;

/// <summary>
/// Synchronous publish and subscribe between subsystems. Listeners are held per event interface
/// <c>T</c> and per signature key, each once, in registration order; a listener whose behaviour has
/// been destroyed is never called.
/// </summary>
public interface IGameEventService : IService
{
    /// <summary>Subscribes for events sent as <typeparamref name="T"/> whose key equals the signature's; adding twice keeps the first place.</summary>
    void AddListener<T>(IGameEventSignature signature, IGameEventListener<T> listener)
        where T : IGameEvent;

    /// <summary>Unsubscribes; an absent listener is ignored.</summary>
    void RemoveListener<T>(IGameEventSignature signature, IGameEventListener<T> listener)
        where T : IGameEvent;

    /// <summary>
    /// Calls, before it returns, the listeners of <typeparamref name="T"/> and the event's key that were
    /// registered when it started. A fault raised by a handler ends the dispatch and reaches the caller.
    /// </summary>
    void Dispatch<T>(T gameEvent)
        where T : IGameEvent;
}

[ContentType("gameEventServiceLocator")]
public sealed class GameEventServiceLocator : ServiceLocator<IGameEventService>
{
}
