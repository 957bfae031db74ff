using System;
using System.Collections.Generic;
using Hero.Stable.Interface;
using Lodestar.Persistence.Interface;

namespace Hero.Stable.Implementation;

/// <summary>The player's stable: a name in the map is an owned hero; the campaign party is known by its GUID.</summary>
[SavedType("HeroStableState")]
public sealed class HeroStableState : PersistentState, IHeroStableState
{
    public Dictionary<string, Guid> heroStateGuidsByHeroName = new(StringComparer.Ordinal);

    /// <summary>Kept for further parties; the game has only the campaign party, so it stays empty.</summary>
    public List<Guid> partyStateGuids = new();

    public Guid campaignPartyStateGuid;

    public bool TryGetHeroStateGuid(string heroName, out Guid heroStateGuid) => heroStateGuidsByHeroName.TryGetValue(heroName, out heroStateGuid);

    public bool IsHeroOwned(string heroName) => heroStateGuidsByHeroName.ContainsKey(heroName);

    public IReadOnlyList<Guid> GetPartyStateGuids() => partyStateGuids;

    public Guid GetCampaignPartyStateGuid() => campaignPartyStateGuid;
}

/// <summary>A party: its slots are made, three of them, with its first hero and never grow.</summary>
[SavedType("HeroPartyState")]
public sealed class HeroPartyState : PersistentState, IHeroPartyState
{
    public Guid[]? heroStateGuids;

    public Guid inventoryStateGuid;

    public void ForEachHeroStateGuid(Action<Guid> perHeroStateGuid)
    {
        if (heroStateGuids is null)
        {
            return;
        }
        foreach (Guid heroStateGuid in heroStateGuids)
        {
            if (heroStateGuid != Guid.Empty)
            {
                perHeroStateGuid(heroStateGuid);
            }
        }
    }

    public Guid GetHeroStateGuid(int index) => heroStateGuids is null ? Guid.Empty : heroStateGuids[index];

    public Guid GetInventoryStateGuid() => inventoryStateGuid;

    // a party without slots yet will get the full three with its first hero
    public int GetMaxPartySize() => heroStateGuids?.Length ?? HeroStableService.MaxPartySize;
}

/// <summary>One owned hero: its name, and a tier, level and experience that nothing raises.</summary>
[SavedType("HeroState")]
public sealed class HeroState : PersistentState, IHeroState
{
    public string name = string.Empty;

    public int tier;

    public int level;

    public int xp;

    public string GetName() => name;

    public int GetTier() => tier;

    public int GetLevel() => level;

    public int GetMaxLevel() => tier * 10;

    public int GetXP() => xp;
}
