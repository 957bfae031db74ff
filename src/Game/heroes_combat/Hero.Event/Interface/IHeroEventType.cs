using Engine.Content;
using Hero.Parameter.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;

namespace Hero.Event.Interface;

/// <summary>A kind of hero event (unlock reward, unlock monologue); listeners subscribe by its identifier.</summary>
public interface IHeroEventType
{
    string GetIdentifier();
}

/// <summary>Something happened to a hero; dispatched on the game-event bus under a <see cref="HeroEventSignature"/>.</summary>
public interface IHeroEvent : IGameEvent
{
    IHeroEventType? GetEventType();

    IHero? GetHero();
}

/// <summary>Makes the hero events the stable dispatches.</summary>
public interface IHeroEventFactoryService : IService
{
    IHeroEvent CreateEvent(HeroEventSignature signature, IHero? hero);
}

/// <summary>
/// The kind of hero event. Authored as data it names the type's asset; built in code it holds the resolved
/// type and never reads the reference. Its key is the type's identifier.
/// </summary>
public struct HeroEventSignature : IGameEventSignature
{
    /// <summary>The event type's data asset, when authored.</summary>
    public IHeroEventType? eventTypeReference;

    private IHeroEventType? _eventType;

    public HeroEventSignature(IHeroEventType eventType)
    {
        eventTypeReference = null;
        _eventType = eventType;
    }

    public IHeroEventType? eventType => _eventType ??= eventTypeReference;

    public string GetKey() => eventType?.GetIdentifier() ?? string.Empty;
}

[ContentType("heroEventFactoryServiceLocator")]
public sealed class HeroEventFactoryServiceLocator : ServiceLocator<IHeroEventFactoryService>
{
}
