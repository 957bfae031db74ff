namespace Lodestar.GameEvent.Interface;

/// <summary>Hears the events of one event interface; one object may listen for several interfaces.</summary>
public interface IGameEventListener<in T>
    where T : IGameEvent
{
    void HandleEvent(T gameEvent);
}
