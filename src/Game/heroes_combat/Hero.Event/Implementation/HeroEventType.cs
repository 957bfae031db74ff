using Engine.Content;
using Hero.Event.Interface;

namespace Hero.Event.Implementation;

/// <summary>A hero event type authored as a data asset (content/assets/hero-event-types); its identifier is its name.</summary>
[ContentType("heroEventType")]
public sealed class HeroEventType : DataAsset, IHeroEventType
{
    public string GetIdentifier() => name;
}
