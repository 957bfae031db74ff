/*
 * Keeps the player's heroes in persistent states and answers queries about them by joining those
 * states with the hero definitions in the parameter registry. Initialize loads the definitions;
 * the stable state is then either created by InitializeForNewPlayer or fetched by
 * InitializeAfterPersistenceLoad. UnlockHero and the new-player setup both create heroes through
 * CreateHeroState, and changes to the states go through the mutators of this class. Unlocking also
 * fills a free party slot and sends the quest and hero events.
 */
using System;
using System.Collections.Generic;
using Constants.Interface;
using Engine.Content;
using Hero.Event.Interface;
using Hero.Parameter.Interface;
using Hero.Stable.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Quest.Event.Interface;

namespace Hero.Stable.Implementation;

/// <summary>
/// Owns the stable, the campaign party and one state per owned hero. A new player owns the starting heroes,
/// each put into the party in list order; afterwards heroes are only added, by <see cref="UnlockHero"/>.
/// Heroes are keyed everywhere by <see cref="IHero.GetName"/>.
/// </summary>
[ContentType("heroStableService")]
public sealed partial class HeroStableService : BasePersistenceClientService, IHeroStableService
{
    public const string HeroesFolder = "Heroes";
    /// <summary>
    /// Sets the length of the slot array when a party receives its first hero.
    /// </summary>
    public const int MaxPartySize = 3;

    /// <summary>The hero definitions a new player owns, in party order.</summary>
    public List<Blueprint> startingHeroes = new();

    public InventoryFactoryServiceLocator? inventoryFactoryServiceLocator;
    public HeroEventFactoryServiceLocator? heroEventFactoryServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;
    public GameEventServiceLocator? gameEventServiceLocator;
    public QuestEventFactoryServiceLocator? questEventFactoryServiceLocator;
    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    /// <summary>
    /// Null until one of the two initialization overrides has run; until then no hero counts as
    /// owned and the party and hero state queries return null.
    /// </summary>
    private IHeroStableState? heroStableState;

    public static string MissingHeroMessage(string heroName) => "Failed to get hero with name '" + heroName + "'.";

    public override void Initialize()
    {
        base.Initialize();
        parameterRegistryServiceLocator?.Get().LoadParameters<HeroReference, IHero>(HeroesFolder, null, null, null);
    }

    /// <summary>
    /// Does nothing for a hero already owned: no event is sent and afterUnlock is not called, so
    /// callers can't use the callback as a general completion signal.
    /// </summary>
    public void UnlockHero(IHero hero, Action? afterUnlock)
    {
        if (IsHeroOwned(hero))
        {
            return;
        }
        IHeroState heroState = CreateHeroState(hero);
        // A hero without combat info becomes owned but stays out of the party.
        if (hero.GetCombatUnitInfo() is not null && GetCampaignParty() is { } party)
        {
            for (int i = 0; i < party.GetMaxPartySize(); i++)
            {
                // This scan only checks that there is room, so a full party is passed over instead
                // of refusing the mutator, which picks the slot itself. Without the break, the
                // hero would be added once per free slot.
                if (party.GetHeroStateGuid(i) == Guid.Empty)
                {
                    persistence.MutateState(new AddHeroToPartyMutator(party.GetGuid(), heroState.GetGuid()));
                    break;
                }
            }
        }
        IConstantParametersService? constants = constantParametersServiceLocator?.Get();
        IGameEventService? bus = gameEventServiceLocator?.Get();
        // Both events go out after the hero's state and party slot are written, so a listener
        // already finds the hero owned. Each is skipped on its own when the bus, its event type or
        // its factory is missing.
        if (bus is not null && constants?.GetUnlockHeroQuestEventType() is { } questType && questEventFactoryServiceLocator is not null)
        {
            bus.Dispatch(questEventFactoryServiceLocator.Get().CreateQuestEvent(new QuestEventSignature(questType, []), 1));
        }
        if (bus is not null && constants?.GetUnlockRewardHeroEventType() is { } heroType && heroEventFactoryServiceLocator is not null)
        {
            bus.Dispatch(heroEventFactoryServiceLocator.Get().CreateEvent(new HeroEventSignature(heroType), hero));
        }
        // Runs last, after ownership is recorded and the events are dispatched.
        afterUnlock?.Invoke();
    }

    public bool IsHeroOwned(IHero hero) => heroStableState?.IsHeroOwned(hero.GetName()) ?? false;

    public IHeroPartyState? GetCampaignParty() =>
        heroStableState is null ? null : persistence.GetStateByGUID<IHeroPartyState>(heroStableState.GetCampaignPartyStateGuid());

    /// <summary>
    /// Tries the registry's own key first, then compares each definition's GetName. Without a
    /// match, or without a registry, it reports a failure and returns null.
    /// </summary>
    public IHero? GetHero(string heroName)
    {
        IParameterRegistryService? parameters = parameterRegistryServiceLocator?.Get();
        if (parameters is not null)
        {
            if (parameters.TryGetParameter(heroName, out IHero? hero))
            {
                return hero;
            }
            // a hero with a display name of its own is saved under that name, not under its definition's
            foreach (IHero candidate in parameters.GetAllParameters<IHero>(null))
            {
                if (string.Equals(candidate.GetName(), heroName, StringComparison.Ordinal))
                {
                    return candidate;
                }
            }
        }
        failureServiceLocator?.Get().Fail(MissingHeroMessage(heroName), sceneObject, false, false, false);
        return null;
    }

    public IReadOnlyList<IHero> GetAllHeroes() => parameterRegistryServiceLocator?.Get().GetAllParameters<IHero>(null) ?? [];

    public IHeroState? GetHeroState(IHero hero) =>
        heroStableState is not null && heroStableState.TryGetHeroStateGuid(hero.GetName(), out Guid guid) ? persistence.GetStateByGUID<IHeroState>(guid) : null;

    /// <summary>
    /// Order matters here: the stable must exist before the campaign party or a hero is recorded in
    /// it, and the party before heroes take its slots. Starting heroes bypass UnlockHero, so they
    /// raise no unlock events.
    /// </summary>
    protected override void InitializeForNewPlayer()
    {
        heroStableState = persistence.CreateSingletonState<HeroStableState, IHeroStableState>();
        IHeroPartyState party = persistence.CreateState<HeroPartyState, IHeroPartyState>();
        if (inventoryFactoryServiceLocator is not null)
        {
            IInventory inventory = inventoryFactoryServiceLocator.Get().CreatePersistentInventory();
            persistence.MutateState(new SetPartyInventoryMutator(party.GetGuid(), inventory.GetInventoryStateGuid()));
        }
        persistence.MutateState(new SetCampaignPartyMutator(party.GetGuid()));
        foreach (Blueprint blueprint in startingHeroes)
        {
            if (BlueprintDefinitions.Get<IHero>(blueprint) is not { } hero)
            {
                failureServiceLocator?.Get().Fail("The starting hero '" + blueprint.path + "' has no hero definition.", sceneObject, false, false, false);
                // A skipped blueprint leaves no gap: the next valid hero takes the next free slot.
                continue;
            }
            IHeroState heroState = CreateHeroState(hero);
            // a fourth starting hero finds no free slot: it stays owned, and the refused mutator is reported
            persistence.MutateState(new AddHeroToPartyMutator(party.GetGuid(), heroState.GetGuid()));
        }
    }

    /// <summary>
    /// A returning player's stable comes from the save alone; startingHeroes is not consulted.
    /// </summary>
    protected override void InitializeAfterPersistenceLoad() => heroStableState = persistence.GetSingletonState<IHeroStableState>();

    /// <summary>
    /// Creates the state first because both mutators need its GUID, then fills it and records it
    /// under the hero's name. It does no ownership check itself; UnlockHero does that beforehand.
    /// </summary>
    private IHeroState CreateHeroState(IHero hero)
    {
        IHeroState heroState = persistence.CreateState<HeroState, IHeroState>();
        persistence.MutateState(new InitializeHeroMutator(heroState.GetGuid(), hero.GetName()));
        persistence.MutateState(new AddHeroMutator(heroState.GetGuid(), hero.GetName()));
        return heroState;
    }
}
