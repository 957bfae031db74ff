/*
 * Defines the writes to the saved hero, party and stable states as small readonly structs that
 * carry their arguments and apply them in TryExecute. The service hands them to
 * persistence.MutateState. Mutators of a hero or a party name their target through
 * GetPersistenceStateGuid, while those of HeroStableState need no GUID because the stable is a
 * singleton. The out flag reports whether the state was altered, and the return value whether the
 * mutation was accepted; only AddHeroToPartyMutator can refuse.
 */
using System;
using Lodestar.Failure.Interface;
using Lodestar.Persistence.Interface;

namespace Hero.Stable.Implementation;

public sealed partial class HeroStableService
{
    /// <summary>A new hero state: the name given, level 1, no experience, tier 1.</summary>
    public readonly struct InitializeHeroMutator(Guid heroStateGuid, string heroName) : IGuidIndexedPersistenceMutator<HeroState>
    {
        public Guid GetPersistenceStateGuid() => heroStateGuid;

        public bool TryExecute(HeroState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.name = heroName;
            persistentState.level = 1;
            persistentState.xp = 0;
            persistentState.tier = 1;
            didChangeState = true;
            return true;
        }
    }

    /// <summary>Owns a hero under its name; a name already owned keeps its first state.</summary>
    public readonly struct AddHeroMutator(Guid heroStateGuid, string heroName) : IPersistenceMutator<HeroStableState>
    {
        public bool TryExecute(HeroStableState persistentState, IFailureService failureService, out bool didChangeState)
        {
            bool created = false;
            if (persistentState.heroStateGuidsByHeroName is null)
            {
                // Made on the first add; the ordinal comparer makes names match by exact
                // characters and case.
                persistentState.heroStateGuidsByHeroName = new(StringComparer.Ordinal);
                created = true;
            }
            // TryAdd stands left of the || so that it runs even when the dictionary was just made;
            // swapped, the first hero would be skipped.
            didChangeState = persistentState.heroStateGuidsByHeroName.TryAdd(heroName, heroStateGuid) || created;
            return true;
        }
    }

    /// <summary>Adds a party to the stable's list of parties.</summary>
    public readonly struct AddPartyMutator(Guid partyStateGuid) : IPersistenceMutator<HeroStableState>
    {
        public bool TryExecute(HeroStableState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.partyStateGuids ??= new();
            persistentState.partyStateGuids.Add(partyStateGuid);
            didChangeState = true;
            return true;
        }
    }

    /// <summary>
    /// Points the stable at its campaign party. The comparison must precede the assignment, since
    /// afterwards both GUIDs are equal and no change would be reported.
    /// </summary>
    public readonly struct SetCampaignPartyMutator(Guid partyStateGuid) : IPersistenceMutator<HeroStableState>
    {
        public bool TryExecute(HeroStableState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = persistentState.campaignPartyStateGuid != partyStateGuid;
            persistentState.campaignPartyStateGuid = partyStateGuid;
            return true;
        }
    }

    /// <summary>Puts a hero into the party's first free slot, making the three slots with the first; refuses a full party.</summary>
    public readonly struct AddHeroToPartyMutator(Guid partyStateGuid, Guid heroStateGuid) : IGuidIndexedPersistenceMutator<HeroPartyState>
    {
        public Guid GetPersistenceStateGuid() => partyStateGuid;

        public bool TryExecute(HeroPartyState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = false;
            if (persistentState.heroStateGuids is null)
            {
                persistentState.heroStateGuids = new Guid[MaxPartySize];
                didChangeState = true;
            }
            Guid[] slots = persistentState.heroStateGuids;
            for (int i = 0; i < slots.Length; i++)
            {
                // Guid.Empty marks a free slot, which is also what a new array holds. With slots
                // A, empty, empty, hero B lands at index 1.
                if (slots[i] == Guid.Empty)
                {
                    slots[i] = heroStateGuid;
                    didChangeState = true;
                    return true;
                }
            }
            // Reached only with every slot taken. A newly made array has free slots, so a refusal
            // leaves the state untouched.
            return false;
        }
    }

    /// <summary>
    /// Links a party to its inventory by GUID; setting the same GUID again succeeds but reports no
    /// change.
    /// </summary>
    public readonly struct SetPartyInventoryMutator(Guid partyStateGuid, Guid inventoryStateGuid) : IGuidIndexedPersistenceMutator<HeroPartyState>
    {
        public Guid GetPersistenceStateGuid() => partyStateGuid;

        public bool TryExecute(HeroPartyState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = persistentState.inventoryStateGuid != inventoryStateGuid;
            persistentState.inventoryStateGuid = inventoryStateGuid;
            return true;
        }
    }
}
