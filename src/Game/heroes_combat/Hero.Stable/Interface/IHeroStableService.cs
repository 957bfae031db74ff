using System;
using System.Collections.Generic;
using Engine.Content;
using Hero.Parameter.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Hero.Stable.Interface;

/// <summary>
/// The heroes the player owns and the campaign party that marches with them, kept in the save. Every
/// operation but the look-ups of definitions is valid once the save has been loaded.
/// </summary>
public interface IHeroStableService : IService
{
    /// <summary>Makes the hero owned (and a fighter a party member while a slot is free), announces it, then runs <paramref name="afterUnlock"/>; an owned hero changes nothing.</summary>
    void UnlockHero(IHero hero, Action? afterUnlock);

    bool IsHeroOwned(IHero hero);

    /// <summary>The saved campaign party; none before the save is loaded.</summary>
    IHeroPartyState? GetCampaignParty();

    /// <summary>The definition a saved hero name stands for; none, reported, when no definition bears the name.</summary>
    IHero? GetHero(string heroName);

    IReadOnlyList<IHero> GetAllHeroes();

    /// <summary>The saved state of an owned hero; none for a hero the player does not own.</summary>
    IHeroState? GetHeroState(IHero hero);
}

/// <summary>The player's stable: owned heroes by name, and the party states.</summary>
public interface IHeroStableState : IPersistentReadState
{
    bool TryGetHeroStateGuid(string heroName, out Guid heroStateGuid);

    bool IsHeroOwned(string heroName);

    IReadOnlyList<Guid> GetPartyStateGuids();

    Guid GetCampaignPartyStateGuid();
}

/// <summary>A party of three slots of hero states; a free slot holds the empty GUID.</summary>
public interface IHeroPartyState : IPersistentReadState
{
    /// <summary>Calls the action with each slot's hero state GUID in slot order, skipping free slots.</summary>
    void ForEachHeroStateGuid(Action<Guid> perHeroStateGuid);

    /// <summary>The GUID in a slot; the empty GUID before the party ever had a hero.</summary>
    Guid GetHeroStateGuid(int index);

    /// <summary>The party's own inventory, which nothing fills or shows.</summary>
    Guid GetInventoryStateGuid();

    /// <summary>The number of slots: 3, also before the party ever had a hero.</summary>
    int GetMaxPartySize();
}

/// <summary>One owned hero's saved record; every hero stays at level 1 of tier 1.</summary>
public interface IHeroState : IPersistentReadState
{
    /// <summary>The name under which the stable finds the hero's definition.</summary>
    string GetName();

    int GetTier();

    int GetLevel();

    /// <summary>Tier × 10.</summary>
    int GetMaxLevel();

    int GetXP();
}

[ContentType("heroStableServiceLocator")]
public sealed class HeroStableServiceLocator : ServiceLocator<IHeroStableService>
{
}
