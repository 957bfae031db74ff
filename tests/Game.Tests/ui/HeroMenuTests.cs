using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Combat.Parameter.Interface;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Game.Tests.Foundation;
using Game.Tests.Presentation;
using Hero.Showcase.Implementation;
using Hero.Stable.Implementation;
using Hero.Stable.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Implementation;
using Lodestar.World.Interface;
using UI.Combat.Shared.CombatStatView.Implementation;
using UI.HeroMenu.Implementation;
using Xunit;

namespace Game.Tests.UI;

/// <summary>
/// The shipped hero menu on the shipped services over a copy of the content whose fighters are the test's own
/// heroes (the shipped ones are made villagers there): each is written as "Name:Rarity:Owned" where the rarity is
/// Common (1), Rare (2), Heroic (3) or "-" for none, and owned is "-" for locked or the saved level. The menu
/// stands on the game canvas's menu layer; the hero showcase world and a plain world are registered.
/// </summary>
public sealed class HeroMenuTests : IDisposable
{
    private const string FighterLine = "      \"combatUnitInfo\": { \"ref\": \"Combat Unit\" },\n";
    private const string Unit = "\"combatUnitInfo\": { \"type\": \"menuTestUnit\", \"attack\": 12, \"defense\": 14, \"health\": 260, \"agility\": 4, "
        + "\"portrait\": { \"asset\": \"assets/icons/portraits/Brannoc\" }, "
        + "\"unitTypes\": [ { \"name\": \"Vanguard\", \"icon\": { \"asset\": \"assets/icons/combat/Vanguard\" } } ], "
        + "\"abilities\": [ { \"name\": \"Steady Light\", \"icon\": { \"asset\": \"assets/icons/combat/Steady Light\" } } ] }";

    private readonly ContentCopy content = new();
    private ShippedServices? game;
    private UIHeroMenu? shownMenu;

    public HeroMenuTests()
    {
        foreach (string shipped in new[] { "Brannoc", "Lirra", "Tamsk" })
        {
            content.Replace("resources/Heroes/" + shipped + ".blueprint.json", FighterLine, string.Empty);
        }
        File.WriteAllText(Path.Combine(content.path, "blueprints/worlds/Plain World.blueprint.json"),
            "{ \"name\": \"Plain World\", \"components\": [ { \"type\": \"world\", \"worldName\": \"Plain World\", \"defaultCameraTemplate\": { \"ref\": \"Camera\" }, \"enableWater\": false }, { \"type\": \"worldReference\" } ],"
            + " \"children\": [ { \"name\": \"Camera\", \"components\": [ { \"type\": \"camera\" } ] } ] }");
    }

    public void Dispose()
    {
        game?.Dispose();
        content.Dispose();
    }

    private IHeroStableService stable => game!.Locate<HeroStableServiceLocator>().Get();

    private WorldService worlds => (WorldService)game!.Locate<WorldServiceLocator>().Get();

    private UIHeroMenu menu => shownMenu!;

    private HeroShowcaseController showcase => worlds.GetWorld("Hero Showcase World")!.GetSceneObject().GetComponent<HeroShowcaseController>()!;

    /// <summary>
    /// The owned list by level, then rarity value (highest first, none as 0), then name; the locked list by rarity,
    /// then name; the first owned option is selected.
    /// </summary>
    [Theory]
    [InlineData("Ada:Rare:3 Bo:Common:1 Cy:Heroic:2", "Bo Cy Ada", "")]
    [InlineData("Ada:Common:3 Bo:Heroic:3", "Bo Ada", "")]
    [InlineData("Cy:Rare:1 Ada:Rare:1 Bo:Rare:1", "Ada Bo Cy", "")]
    [InlineData("Ada:-:1 Bo:Common:1", "Bo Ada", "")]
    [InlineData("Ada:Common:- Bo:-:- Cy:Heroic:- Dee:Common:- Eve:Rare:1", "Eve", "Cy Ada Dee Bo")]
    public void TheListsAreSortedAndTheFirstOwnedHeroIsSelected(string heroes, string owned, string locked)
    {
        Boot(heroes.Split(' '));
        Open();

        Assert.Equal(owned, Names(menu.unlockedHeroOptionContainer!));
        Assert.Equal(locked, Names(menu.lockedHeroOptionContainer!));
        Assert.Equal(owned.Split(' ')[0], SelectedHero());
        Assert.Equal(owned.Split(' ')[0], menu.nameLabel!.GetText());
        // a tile without a rarity keeps its own colour
        Assert.All(menu.GetHeroOptions(), o => Assert.Equal(
            o.hero!.GetRarity()?.GetColor() ?? new Color(0xA3 / 255f, 0x9B / 255f, 0x8B / 255f, 1f), o.rarityBackground!.color));
        Assert.Empty(game!.errors);
    }

    /// <summary>Options equal in every key keep the order they stand in, however often they are sorted.</summary>
    [Fact]
    public void TheSortsAreStableOnEqualKeys()
    {
        Boot("Twin A:Rare:-", "Twin B:Rare:-", "Solo:Heroic:-");
        Rename("Twin A", "Twin");
        Rename("Twin B", "Twin");
        Open();
        Transform locked = menu.lockedHeroOptionContainer!;
        Assert.Equal("Solo", locked.GetChild(0).sceneObject.name);

        foreach (string first in new[] { "Twin A", "Twin B", "Twin A" })
        {
            Option(first).transform.SetSiblingIndex(1);
            menu.SortHeroes();
            Assert.Equal("Solo " + first + " " + (first == "Twin A" ? "Twin B" : "Twin A"), Names(locked));
        }
    }

    /// <summary>
    /// A locked hero's tile is a black silhouette with the locked views; selected, the panel shows 1 star, "Level 1 / 10"
    /// and "0 / 100" with its unit's stats and ability. An owned hero's tile is drawn white with its tier's stars and
    /// level, and the panel reads the saved tier, level and experience.
    /// </summary>
    [Fact]
    public void ALockedHeroIsASilhouetteAndShowsTheFirstLevelsDetails()
    {
        Boot("Ada:Rare:3", "Bo:Heroic:-");
        HeroState ada = (HeroState)stable.GetHeroState(stable.GetHero("Ada")!)!;
        ada.tier = 2;
        ada.xp = 40;
        Open();
        UIHeroOption bo = Option("Bo"), adaOption = Option("Ada");
        Assert.Equal(Color.Black, bo.portrait!.color);
        Assert.Equal((true, false), (bo.viewsForLockedHeroes[0].activeSelf, bo.viewsForUnlockedHeroes[0].activeSelf));
        Assert.Equal(Color.White, adaOption.portrait!.color);
        Assert.Equal((false, true), (adaOption.viewsForLockedHeroes[0].activeSelf, adaOption.viewsForUnlockedHeroes[0].activeSelf));
        Assert.Equal("Level 3", adaOption.levelLabel!.GetText());
        Assert.Equal(2, ActiveStars(adaOption.qualityStars!.sceneObject));
        Assert.Equal(new Color(0x3F / 255f, 0x7C / 255f, 0xC0 / 255f, 1f), adaOption.rarityBackground!.color);
        Assert.Equal(("Ada", "Level 3 / 20", "40 / 100", 2), Panel());

        Select(bo);

        Assert.Equal(("Bo", "Level 1 / 10", "0 / 100", 1), Panel());
        Assert.Equal("Description of Bo", menu.descriptionLabel!.GetText());
        Assert.Equal(["12", "14", "260", "4"], new[] { menu.attackStatView, menu.defenseStatView, menu.healthStatView, menu.agilityStatView }
            .Select(v => ((UICombatStatView)v!.Get()!).pointsLabel!.GetText()));
        Assert.Equal("Steady Light", ((UICombatAbilityIcon)menu.abilityIcons[0].Get()!).ability!.GetName());
        Assert.Empty(game!.errors);
    }

    /// <summary>A hero without a unit info (a villager) gets no option; with none owned, the first locked option is selected and shown.</summary>
    [Fact]
    public void AVillagerGetsNoOptionAndWithoutOwnedHeroesTheFirstLockedOneIsShown()
    {
        Boot("Ada:Rare:-", "Vale:-:-:villager", "Bo:Heroic:-");
        Open();

        Assert.Equal(["Ada", "Bo"], menu.GetHeroOptions().Select(o => o.hero!.GetName()).Order(StringComparer.Ordinal));
        Assert.Equal(string.Empty, Names(menu.unlockedHeroOptionContainer!));
        Assert.Equal("Bo", SelectedHero());
        Assert.Equal(("Bo", "Level 1 / 10", "0 / 100", 1), Panel());
        Assert.Empty(game!.errors);
    }

    /// <summary>
    /// A new selection replaces the unit-type views at once and hides the ability icons the hero does not use; a hero
    /// with more abilities than icons shows its first ones.
    /// </summary>
    [Fact]
    public void ANewSelectionRebuildsTheUnitTypesAndHidesUnusedAbilityIcons()
    {
        Boot("Ada:Rare:1:types=Ranger,Sapper:abilities=A1,A2,A3,A4", "Bo:Rare:1:types=Vanguard:abilities=B1");
        Open();
        Assert.Equal("Ada", SelectedHero());
        Assert.Equal("Ranger Sapper", Names(menu.unitTypeViewContainer!));
        Assert.Equal(["A1", "A2", "A3"], ShownAbilities());

        Select(Option("Bo"));

        Assert.Equal("Vanguard", Names(menu.unitTypeViewContainer!));
        Assert.Equal(["B1"], ShownAbilities());
        game!.Step();
        Assert.Equal(1, menu.unitTypeViewContainer!.childCount);
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// Nothing is showcased while the current world has no showcase controller; the first frame in the showcase world
    /// starts the selected hero's showcase, once however many frames follow, and each new selection starts its own.
    /// </summary>
    [Fact]
    public void TheShowcaseStartsOncePerSelectionInTheShowcaseWorld()
    {
        Boot("Ada:Rare:1", "Bo:Rare:2");
        worlds.SwitchToWorld("Plain World");
        Open();
        game!.Step(10);
        Assert.Null(menu.GetShowcasedHero());
        Assert.Equal(0, showcase.heroAnchor!.childCount);

        worlds.SwitchToWorld("Hero Showcase World");
        game.Step();
        SceneObject first = showcase.currentShowcase!;
        Assert.Equal("Ada", menu.GetShowcasedHero()!.GetName());
        game.Step(30);
        Assert.Same(first, showcase.currentShowcase);
        Assert.Equal(1, showcase.heroAnchor!.childCount);

        Select(Option("Bo"));
        Assert.Null(menu.GetShowcasedHero());
        game.Step();
        Assert.Equal("Bo", menu.GetShowcasedHero()!.GetName());
        Assert.NotSame(first, showcase.currentShowcase);
        Assert.True(first.IsDestroyed());
        Assert.Equal(1, showcase.heroAnchor.childCount);
        Assert.Empty(game.errors);
    }

    /// <summary>A hero rescued while the menu is open changes its tile at the next fixed step and moves to the owned list at the next opening.</summary>
    [Fact]
    public void AHeroRescuedWhileTheMenuIsOpenChangesItsLookThenMovesAtTheNextOpening()
    {
        Boot("Ada:Rare:1", "Bo:Rare:-");
        Open();
        UIHeroOption bo = Option("Bo");

        stable.UnlockHero(bo.hero!, null);
        Assert.Equal(Color.Black, bo.portrait!.color);
        game!.Step();

        Assert.Equal(Color.White, bo.portrait.color);
        Assert.Equal("Level 1", bo.levelLabel!.GetText());
        Assert.Equal("Bo", Names(menu.lockedHeroOptionContainer!));

        menu.Hide();
        menu.Show();
        Assert.Equal("Ada Bo", Names(menu.unlockedHeroOptionContainer!));
        Assert.Equal(string.Empty, Names(menu.lockedHeroOptionContainer!));
        Assert.Equal("Ada", SelectedHero());
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// A unit without a portrait, a unit type or an ability without an icon each show an empty image and are reported
    /// once, naming the hero's file, however often the menu opens and the hero is selected; a saved hero that no
    /// definition bears is shown nowhere and stays in the save.
    /// </summary>
    [Fact]
    public void BadInputShowsEmptyImagesReportedOnceAndAStrayHeroStaysSaved()
    {
        Boot("Ada:Rare:1:noportrait:types=Ranger!:abilities=A1!", "Bo:Rare:1");
        IPersistenceService persistence = game!.Locate<PersistenceServiceLocator>().Get();
        IHeroState ghost = persistence.CreateState<HeroState, IHeroState>();
        persistence.MutateState(new HeroStableService.InitializeHeroMutator(ghost.GetGuid(), "Ghost"));
        persistence.MutateState(new HeroStableService.AddHeroMutator(ghost.GetGuid(), "Ghost"));

        for (int i = 0; i < 2; i++)
        {
            Open();
            Select(Option("Bo"));
            Select(Option("Ada"));
            game.Step();
        }

        string file = "resources/Heroes/Ada.blueprint.json";
        Assert.Equal(
            [
                "Hero '" + file + "': its combat unit info has no portrait sprite; the hero menu shows an empty portrait.",
                "Hero '" + file + "': the unit type 'Ranger' has no icon; the hero menu shows an empty image.",
                "Hero '" + file + "': the ability 'A1' has no icon; the hero menu shows an empty image.",
            ],
            game.errorMessages);
        Assert.False(Option("Ada").portrait!.enabled);
        Assert.True(Option("Bo").portrait!.enabled);
        Assert.False(menu.unitTypeViewContainer!.GetChild(0).sceneObject.GetComponent<UICombatUnitTypeView>()!.icon!.enabled);
        Assert.False(((UICombatAbilityIcon)menu.abilityIcons[0].Get()!).icon!.enabled);
        Assert.DoesNotContain("Ghost", menu.GetHeroOptions().Select(o => o.hero!.GetName()));
        Assert.True(persistence.GetSingletonState<IHeroStableState>()!.IsHeroOwned("Ghost"));
        Assert.Equal("Ada Bo", Names(menu.unlockedHeroOptionContainer!));
    }

    private (string name, string level, string xp, int stars) Panel() =>
        (menu.nameLabel!.GetText(), menu.levelLabel!.GetText(), menu.xpLabel!.GetText(), ActiveStars(menu.qualityStars!.sceneObject));

    private static int ActiveStars(SceneObject stars) =>
        Enumerable.Range(0, stars.childCount).Count(i => stars.GetChild(i).activeSelf && stars.GetChild(i).name.StartsWith("Bronze", StringComparison.Ordinal));

    private string[] ShownAbilities() =>
        menu.abilityIcons.Where(i => i.sceneObject.activeSelf).Select(i => ((UICombatAbilityIcon)i.Get()!).ability!.GetName()).ToArray();

    private string SelectedHero() => menu.heroSelectionTabGroup!.selectedTab!.GetComponent<UIHeroOption>()!.hero!.GetName();

    private void Select(UIHeroOption option) => menu.heroSelectionTabGroup!.SelectTab(option.tab);

    private UIHeroOption Option(string objectName) => menu.GetHeroOptions().Single(o => ((Hero.Parameter.Implementation.Hero)o.hero!).sceneObject.name == objectName);

    private static string Names(Transform container) =>
        string.Join(" ", Enumerable.Range(0, container.childCount).Select(i => container.GetChild(i).sceneObject)
            .Select(o => o.GetComponent<UIHeroOption>()?.hero is Hero.Parameter.Implementation.Hero hero ? hero.sceneObject.name : o.name));

    /// <summary>Opens the menu the first time on the game canvas, later by showing it again.</summary>
    private void Open()
    {
        if (shownMenu is null)
        {
            IUICanvasService canvases = game!.Locate<UICanvasServiceLocator>().Get();
            IUICanvasController canvas = canvases.InstantiateCanvasController(game.Blueprint("blueprints/ui/Game Canvas"));
            canvases.SetDefaultCanvasController(canvas);
            canvases.SetCurrentCanvasController(canvas);
            SceneObject layer = canvas.GetLayer(game.Asset<UICanvasLayerLocator>("assets/layer-locators/Menu"))!.GetRectTransform()!.sceneObject;
            shownMenu = game.Blueprint("blueprints/ui/Hero Menu").Instantiate(layer).GetComponent<UIHeroMenu>()!;
        }
        else
        {
            menu.Hide();
            menu.Show();
        }
        game!.Step();
    }

    private void Rename(string objectName, string displayName) =>
        ((Hero.Parameter.Implementation.Hero)stable.GetHero(objectName)!).displayName = displayName;

    /// <summary>Writes the heroes, boots the services over a fresh save, owns the owned ones at their level and registers the worlds.</summary>
    private void Boot(params string[] heroes)
    {
        foreach (string spec in heroes)
        {
            WriteHero(spec.Split(':'));
        }
        game = new ShippedServices(contentPath: content.path, extraTypes: typeof(HeroMenuTests).Assembly);
        game.Locate<PersistenceServiceLocator>().Get().Load();
        game.Locate<SessionServiceLocator>().Get().BeginTrackingSessions();
        foreach (string[] spec in heroes.Select(h => h.Split(':')))
        {
            if (spec[2] != "-" && stable.GetHero(spec[0]) is { } hero)
            {
                stable.UnlockHero(hero, null);
                ((HeroState)stable.GetHeroState(hero)!).level = int.Parse(spec[2], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        worlds.InstantiateAndRegisterWorld(game.Blueprint("blueprints/worlds/Hero Showcase World"));
        worlds.InstantiateAndRegisterWorld(game.Blueprint("blueprints/worlds/Plain World"));
        game.Step();
    }

    // Name:Rarity:Owned[:villager|noportrait|types=A,B|abilities=A,B], a "!" after a part's name drops its icon
    private void WriteHero(string[] spec)
    {
        string name = spec[0];
        string extra = spec.Length > 3 ? string.Join(":", spec.Skip(3)) : string.Empty;
        string unit = Unit;
        if (extra.Contains("noportrait", StringComparison.Ordinal))
        {
            unit = unit.Replace("\"portrait\": { \"asset\": \"assets/icons/portraits/Brannoc\" }, ", string.Empty, StringComparison.Ordinal);
        }
        foreach (string part in extra.Split(':'))
        {
            if (part.StartsWith("types=", StringComparison.Ordinal))
            {
                unit = unit.Replace("\"unitTypes\": [ { \"name\": \"Vanguard\", \"icon\": { \"asset\": \"assets/icons/combat/Vanguard\" } } ]", "\"unitTypes\": " + Parts(part[6..], "assets/icons/combat/Vanguard"), StringComparison.Ordinal);
            }
            else if (part.StartsWith("abilities=", StringComparison.Ordinal))
            {
                unit = unit.Replace("\"abilities\": [ { \"name\": \"Steady Light\", \"icon\": { \"asset\": \"assets/icons/combat/Steady Light\" } } ]", "\"abilities\": " + Parts(part[10..], "assets/icons/combat/Steady Light"), StringComparison.Ordinal);
            }
        }
        string fields = "\"description\": \"Description of " + name + "\", \"view\": { \"blueprint\": \"blueprints/heroes/Brannoc Model\" }, \"showcaseDirector\": { \"blueprint\": \"blueprints/heroes/Brannoc Showcase\" }"
            + (spec[1] == "-" ? string.Empty : ", \"rarity\": { \"asset\": \"assets/hero-rarities/" + spec[1] + "\" }")
            + (extra.Contains("villager", StringComparison.Ordinal) ? string.Empty : ", " + unit);
        File.WriteAllText(Path.Combine(content.path, "resources/Heroes/" + name + ".blueprint.json"),
            "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"heroReference\" }, { \"type\": \"hero\", " + fields + " } ] }");
    }

    private static string Parts(string names, string icon) =>
        "[ " + string.Join(", ", names.Split(',').Select(n => n.EndsWith('!')
            ? "{ \"name\": \"" + n.TrimEnd('!') + "\" }"
            : "{ \"name\": \"" + n + "\", \"icon\": { \"asset\": \"" + icon + "\" } }")) + " ]";
}

/// <summary>A fighter's combat parameters as the hero menu reads them, written inline in a test hero.</summary>
[ContentType("menuTestUnit")]
public sealed class MenuTestUnit : ICombatUnitInfo
{
    public int attack;
    public int defense;
    public int health;
    public int agility;
    public Sprite? portrait;
    public List<MenuTestPart> unitTypes = new();
    public List<MenuTestPart> abilities = new();

    public string GetName() => "Test Fighter";

    public IReadOnlyList<ICombatAbility> GetAbilities() => abilities;

    public IReadOnlyList<ICombatUnitType> GetUnitTypes() => unitTypes;

    public int GetBaseHealth() => health;

    public int GetBaseAttack() => attack;

    public int GetBaseDefense() => defense;

    public int GetBaseAgility() => agility;

    public int GetHealth() => health;

    public int GetAttack() => attack;

    public int GetRange() => 1;

    public Blueprint? GetView() => null;

    public IReadOnlyList<ICombatAction> GetActions() => Array.Empty<ICombatAction>();

    public Blueprint? GetRightHandEquipment() => null;

    public Blueprint? GetLeftHandEquipment() => null;

    public Sprite? GetPortraitSprite() => portrait;
}

/// <summary>A unit type or an ability: a name and an icon.</summary>
public sealed class MenuTestPart : ICombatUnitType, ICombatAbility
{
    public string name = string.Empty;
    public Sprite? icon;

    public string GetName() => name;

    public string GetDescription() => string.Empty;

    public Sprite? GetIconSprite() => icon;
}
