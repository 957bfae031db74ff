namespace Hero.Event.Interface;

/// <summary>A kind of hero event (unlock reward, unlock monologue); listeners subscribe by its identifier.</summary>
public interface IHeroEventType
{
    string GetIdentifier();
}
