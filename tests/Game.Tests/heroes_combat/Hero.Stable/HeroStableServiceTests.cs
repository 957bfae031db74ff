using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Combat.Parameter.Interface;
using Engine.Content;
using Game.Tests.Foundation;
using Game.Tests.Presentation;
using Hero.Event.Interface;
using Hero.Parameter.Interface;
using Hero.Stable.Implementation;
using Hero.Stable.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.Session.Interface;
using Xunit;

namespace Game.Tests.HeroesCombat;

/// <summary>
/// The shipped services over a copy of the content whose "Heroes" folder holds fighters (Ada, Bram, Cole,
/// Dell), a villager (Vale) and a fighter with a display name of his own (Shown, shown as "Captain Shown");
/// the stable's starting heroes are chosen per test. Unlock quest events and unlock hero events are recorded in order.
/// </summary>
public sealed class HeroStableServiceTests : IDisposable, IGameEventListener<IQuestEvent>, IGameEventListener<IHeroEvent>
{
    private const string StartingHeroesInContent = "\"startingHeroes\": [ { \"blueprint\": \"resources/Heroes/Brannoc\" } ]";

    private readonly ContentCopy content = new();
    private readonly TempFolder data = new();
    private readonly List<string> announced = new();
    private ShippedServices? game;

    public HeroStableServiceTests()
    {
        foreach (string fighter in new[] { "Ada", "Bram", "Cole", "Dell" })
        {
            WriteHero(fighter, "\"combatUnitInfo\": { \"type\": \"testCombatUnitInfo\" }");
        }
        WriteHero("Vale", string.Empty);
        WriteHero("Shown", "\"displayName\": \"Captain Shown\", \"combatUnitInfo\": { \"type\": \"testCombatUnitInfo\" }");
    }

    private IHeroStableService stable => game!.Locate<HeroStableServiceLocator>().Get();

    private IPersistenceService persistence => game!.Locate<PersistenceServiceLocator>().Get();

    public void Dispose()
    {
        game?.Dispose();
        data.Dispose();
        content.Dispose();
    }

    void IGameEventListener<IQuestEvent>.HandleEvent(IQuestEvent gameEvent) =>
        announced.Add("quest " + gameEvent.GetSignature().GetKey() + " " + gameEvent.GetProgressDelta());

    void IGameEventListener<IHeroEvent>.HandleEvent(IHeroEvent gameEvent) =>
        announced.Add("hero " + gameEvent.GetSignature().GetKey() + " " + gameEvent.GetHero()?.GetName() + " " + gameEvent.GetEventType()?.GetIdentifier());

    /// <summary>A new player owns each starting hero at level 1 of 10, tier 1, in party slot order with the third slot free; the party has an inventory of its own; all of it is read back after a restart without anything new being made.</summary>
    [Fact]
    public void ANewPlayersStartingHeroesAreOwnedAndFillThePartyInOrder()
    {
        Start("Ada", "Bram");

        IHeroPartyState party = stable.GetCampaignParty()!;
        Assert.Equal(["Ada", "Bram"], PartyNames());
        Assert.Equal(Guid.Empty, party.GetHeroStateGuid(2));
        Assert.Equal(3, party.GetMaxPartySize());
        Assert.NotEqual(Guid.Empty, party.GetInventoryStateGuid());
        Assert.NotNull(persistence.GetStateByGUID<IInventoryState>(party.GetInventoryStateGuid()));
        foreach (string name in new[] { "Ada", "Bram" })
        {
            IHero hero = stable.GetHero(name)!;
            Assert.True(stable.IsHeroOwned(hero));
            IHeroState state = stable.GetHeroState(hero)!;
            Assert.Equal((name, 1, 1, 0, 10), (state.GetName(), state.GetLevel(), state.GetTier(), state.GetXP(), state.GetMaxLevel()));
        }
        Assert.False(stable.IsHeroOwned(stable.GetHero("Cole")!));
        Assert.Null(stable.GetHeroState(stable.GetHero("Cole")!));
        Guid partyGuid = party.GetGuid();
        Guid adaState = stable.GetHeroState(stable.GetHero("Ada")!)!.GetGuid();
        game!.Step(60);
        Assert.Empty(game.errorMessages);

        Restart("Cole");

        Assert.Equal(partyGuid, stable.GetCampaignParty()!.GetGuid());
        Assert.Equal(["Ada", "Bram"], PartyNames());
        Assert.Equal(adaState, stable.GetHeroState(stable.GetHero("Ada")!)!.GetGuid());
        Assert.False(stable.IsHeroOwned(stable.GetHero("Cole")!));
        Assert.Empty(game.errorMessages);
    }

    /// <summary>A villager among the starting heroes still takes a slot; a fourth finds none, stays owned outside the party, and the refused mutator is reported once.</summary>
    [Fact]
    public void AFourthStartingHeroIsOwnedOutsideTheParty()
    {
        Start("Vale", "Ada", "Bram", "Cole");

        Assert.Equal(["Vale", "Ada", "Bram"], PartyNames());
        Assert.True(stable.IsHeroOwned(stable.GetHero("Cole")!));
        Assert.Equal(["Persistence mutator of type 'HeroStableService+AddHeroToPartyMutator' failed to execute."], game!.errorMessages);
    }

    /// <summary>
    /// An unlock makes the hero owned, puts a fighter into the first free slot, then sends the unlock-hero quest
    /// event (progress 1) and the unlock-reward hero event, and only then runs the callback; a villager or a
    /// hero facing a full party is owned without joining; an owned hero changes and sends nothing.
    /// </summary>
    [Theory]
    [InlineData("Cole", "Ada,Bram", "Ada,Bram,Cole", true)]
    [InlineData("Vale", "Ada", "Ada", true)]
    [InlineData("Dell", "Ada,Bram,Cole", "Ada,Bram,Cole", true)]
    [InlineData("Ada", "Ada,Bram", "Ada,Bram", false)]
    public void UnlockingAHeroOwnsItFillsAFreeSlotAndAnnouncesItBeforeTheCallback(string unlocked, string starting, string partyAfter, bool announces)
    {
        Start(starting.Split(','));
        IHero hero = stable.GetHero(unlocked)!;

        stable.UnlockHero(hero, () => announced.Add("after " + string.Join(",", PartyNames())));

        Assert.True(stable.IsHeroOwned(hero));
        Assert.Equal(partyAfter.Split(','), PartyNames());
        string[] expected = announces
            ? ["quest Unlock Hero 1", "hero Hero Unlock Reward " + unlocked + " Hero Unlock Reward", "after " + partyAfter]
            : [];
        Assert.Equal(expected, announced);
        Assert.Empty(game!.errorMessages);

        // without a callback everything but the call happens
        announced.Clear();
        stable.UnlockHero(stable.GetHero("Shown")!, null);
        Assert.Equal(["quest Unlock Hero 1", "hero Hero Unlock Reward Captain Shown Hero Unlock Reward"], announced);
    }

    /// <summary>
    /// A hero is owned and saved under its display name; the party's reader turns that name back into the
    /// definition although no file bears it. A name no definition bears is reported and gives none.
    /// </summary>
    [Fact]
    public void AHeroIsFoundByItsObjectNameOrItsDisplayNameAndAMissingOneIsReported()
    {
        Start("Shown");

        IHeroState state = persistence.GetStateByGUID<IHeroState>(stable.GetCampaignParty()!.GetHeroStateGuid(0))!;
        Assert.Equal("Captain Shown", state.GetName());
        Assert.Same(stable.GetHero("Shown"), stable.GetHero(state.GetName()));
        Assert.Empty(game!.errorMessages);

        Assert.Null(stable.GetHero("Nobody"));
        Assert.Equal([HeroStableService.MissingHeroMessage("Nobody")], game.errorMessages);
        Assert.Equal("Failed to get hero with name 'Nobody'.", HeroStableService.MissingHeroMessage("Nobody"));
        Assert.Equal(["Ada", "Bram", "Brannoc", "Cole", "Dell", "Lirra", "Mabbin", "Ottilo", "Sabeth", "Shown", "Tamsk", "Vale"], stable.GetAllHeroes().Select(h => ((Hero.Parameter.Implementation.Hero)h).sceneObject.name).Order(StringComparer.Ordinal));
    }

    /// <summary>The party walks its slots in order and skips free ones; a party that never had a hero has three free slots and visits nothing.</summary>
    [Fact]
    public void APartyVisitsItsHeroesInSlotOrderSkippingFreeSlots()
    {
        Guid a = Guid.NewGuid(), c = Guid.NewGuid();
        HeroPartyState party = new() { heroStateGuids = [a, Guid.Empty, c] };
        List<Guid> visited = new();
        party.ForEachHeroStateGuid(visited.Add);
        Assert.Equal([a, c], visited);

        HeroPartyState fresh = new();
        fresh.ForEachHeroStateGuid(visited.Add);
        Assert.Equal([a, c], visited);
        Assert.Equal((3, Guid.Empty), (fresh.GetMaxPartySize(), fresh.GetHeroStateGuid(2)));
        Assert.True(new HeroStableService.AddHeroToPartyMutator(Guid.Empty, a).TryExecute(fresh, null!, out bool changed));
        Assert.True(changed);
        Assert.Equal([a, Guid.Empty, Guid.Empty], fresh.heroStateGuids!);
    }

    private string[] PartyNames()
    {
        List<string> names = new();
        stable.GetCampaignParty()!.ForEachHeroStateGuid(guid => names.Add(persistence.GetStateByGUID<IHeroState>(guid)!.GetName()));
        return names.Select(n => n == "Captain Shown" ? "Shown" : n).ToArray();
    }

    private void Start(params string[] startingHeroes)
    {
        content.Replace("blueprints/services/HeroStableService.blueprint.json", StartingHeroesInContent,
            "\"startingHeroes\": [ " + string.Join(", ", startingHeroes.Select(h => "{ \"blueprint\": \"resources/Heroes/" + h + "\" }")) + " ]");
        Boot();
    }

    /// <summary>The same save folder with other starting heroes in the content, which a loaded player never sees.</summary>
    private void Restart(string startingHero)
    {
        game!.Dispose();
        string current = File.ReadAllText(Path.Combine(content.path, "blueprints/services/HeroStableService.blueprint.json"));
        int from = current.IndexOf("\"startingHeroes\"", StringComparison.Ordinal);
        int to = current.IndexOf(']', from) + 1;
        content.Replace("blueprints/services/HeroStableService.blueprint.json", current[from..to],
            "\"startingHeroes\": [ { \"blueprint\": \"resources/Heroes/" + startingHero + "\" } ]");
        Boot();
    }

    private void Boot()
    {
        game = new ShippedServices(contentPath: content.path, dataPath: data.path, extraTypes: typeof(HeroStableServiceTests).Assembly);
        persistence.Load();
        game.Locate<SessionServiceLocator>().Get().BeginTrackingSessions();
        IGameEventService bus = game.Locate<GameEventServiceLocator>().Get();
        var constants = game.Locate<Constants.Interface.ConstantParametersServiceLocator>().Get();
        bus.AddListener<IQuestEvent>(new QuestEventSignature(constants.GetUnlockHeroQuestEventType()!, []), this);
        bus.AddListener<IHeroEvent>(new HeroEventSignature(constants.GetUnlockRewardHeroEventType()!), this);
    }

    private void WriteHero(string name, string fields)
    {
        string file = Path.Combine(content.path, "resources/Heroes/" + name + ".blueprint.json");
        File.WriteAllText(file, "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"heroReference\" }, { \"type\": \"hero\", \"view\": { \"blueprint\": \"blueprints/heroes/Brannoc Model\" }"
            + (fields.Length > 0 ? ", " + fields : string.Empty) + " } ] }");
    }
}

/// <summary>Stands for the combat parameters that make a hero a fighter.</summary>
[ContentType("testCombatUnitInfo")]
public sealed class TestCombatUnitInfo : ICombatUnitInfo
{
    public string GetName() => "Test Fighter";

    public IReadOnlyList<ICombatAbility> GetAbilities() => Array.Empty<ICombatAbility>();

    public IReadOnlyList<ICombatUnitType> GetUnitTypes() => Array.Empty<ICombatUnitType>();

    public int GetBaseHealth() => 10;

    public int GetBaseAttack() => 1;

    public int GetBaseDefense() => 0;

    public int GetBaseAgility() => 0;

    public int GetHealth() => 10;

    public int GetAttack() => 1;

    public int GetRange() => 1;

    public Blueprint? GetView() => null;

    public IReadOnlyList<ICombatAction> GetActions() => Array.Empty<ICombatAction>();

    public Blueprint? GetRightHandEquipment() => null;

    public Blueprint? GetLeftHandEquipment() => null;

    public Engine.Rendering.Sprite? GetPortraitSprite() => null;
}
