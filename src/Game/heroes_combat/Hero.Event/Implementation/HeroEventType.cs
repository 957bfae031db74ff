using Engine.Content;
using Hero.Event.Interface;
using Hero.Parameter.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;

namespace Hero.Event.Implementation;

/// <summary>A hero event type authored as a data asset (content/assets/hero-event-types); its identifier is its name.</summary>
[ContentType("heroEventType")]
public sealed class HeroEventType : DataAsset, IHeroEventType
{
    public string GetIdentifier() => name;
}

/// <summary>A hero event: the signature it was made from, that signature's resolved type and the hero, all fixed when it is made.</summary>
public sealed class HeroEvent : IHeroEvent
{
    public readonly HeroEventSignature signature;
    public readonly IHeroEventType? eventType;
    public readonly IHero? hero;

    public HeroEvent(HeroEventSignature signature, IHeroEventType? eventType, IHero? hero)
    {
        this.signature = signature;
        this.eventType = eventType;
        this.hero = hero;
    }

    public IGameEventSignature GetSignature() => signature;

    public IHeroEventType? GetEventType() => eventType;

    public IHero? GetHero() => hero;

    public IHeroEventType? GetHeroEventType() => eventType;
}

[ContentType("heroEventFactoryService")]
public sealed class HeroEventFactoryService : Service, IHeroEventFactoryService
{
    public IHeroEvent CreateEvent(HeroEventSignature signature, IHero? hero) => new HeroEvent(signature, signature.eventType, hero);
}
