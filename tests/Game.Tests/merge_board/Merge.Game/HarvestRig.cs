using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Constants.Interface;
using Engine.Animation;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Foundation;
using Game.Tests.Presentation;
using Hero.Stable.Implementation;
using Hero.Stable.Interface;
using Lodestar.Audio.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Merge.Level.Implementation;
using Lodestar.Merge.Level.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;
using Merge.Game.Implementation;
using Merge.Game.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard;

/// <summary>A copy of the shipped content whose "Heroes" folder also holds Wren and Odo, who wear Brannoc's model; shared read-only by a test class.</summary>
public sealed class HarvestContent : IDisposable
{
    public HarvestContent()
    {
        foreach (string name in new[] { "Wren", "Odo" })
        {
            File.WriteAllText(Path.Combine(copy.path, "resources/Heroes/" + name + ".blueprint.json"),
                "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"heroReference\" }, { \"type\": \"hero\", \"view\": { \"blueprint\": \"blueprints/heroes/Brannoc Model\" } } ] }");
        }
    }

    public ContentCopy copy { get; } = new();

    public void Dispose() => copy.Dispose();
}

/// <summary>
/// The shipped services (a new player, or the player saved in <see cref="dataPath"/>) and a level controller
/// in code with the shipped avatar blueprint, interact timelines and tools, over an 8 × 6 object grid whose
/// every cell is lit and open to avatars unless a test says otherwise, and a level state of its own.
/// </summary>
public sealed class HarvestRig : IDisposable
{
    public static readonly Vector3 StartLocation = new(3f, 0.25f, 2f);

    private readonly TempFolder? ownData;

    public HarvestRig(HarvestContent content, string? dataPath = null, Guid? levelStateGuid = null, SceneObject? parent = null)
    {
        if (dataPath is null)
        {
            ownData = new TempFolder();
            dataPath = ownData.path;
        }
        this.dataPath = dataPath;
        game = new ShippedServices(contentPath: content.copy.path, dataPath: dataPath);
        isNewPlayer = !File.Exists(Path.Combine(dataPath, "current.wrapper"));
        persistence.Load();
        game.Locate<SessionServiceLocator>().Get().BeginTrackingSessions();
        this.levelStateGuid = levelStateGuid ?? persistence.CreateState<MergeLevelState, IMergeLevelState>().GetGuid();

        root = new SceneObject("Board");
        root.SetParent(parent);
        controller = root.AddComponent<MergeLevelController>();
        controller.WireServices(game.host);
        controller.audioServiceLocator = game.Locate<AudioServiceLocator>();
        controller.heroStableServiceLocator = game.Locate<HeroStableServiceLocator>();
        controller.heroAvatarBlueprint = game.Blueprint("blueprints/board/Hero Avatar");
        controller.failInteractTimeline = Timeline("Fail Interact");
        controller.defaultInteractTimeline = Timeline("Default Interact");
        controller.chopTimeline = Timeline("Chop");
        controller.throwTimeline = Timeline("Throw");
        controller.hammerTimeline = Timeline("Hammer");
        controller.heroAvatarContainer = new SceneObject("Avatars");
        controller.heroAvatarContainer.SetParent(root);
        SceneObject tools = game.Blueprint("blueprints/heroes/Hero Tools").Instantiate(root);
        controller.unusedToolContainer = tools;
        controller.equippableAxe = tools.Find("Hatchet");
        controller.equippableDynamite = tools.Find("Spark Jar");
        controller.equippableHammer = tools.Find("Mallet");
        controller.allTools = [controller.equippableAxe!, controller.equippableDynamite!, controller.equippableHammer!];

        SceneObject gridObject = new("Object Grid");
        gridObject.SetParent(root);
        grid = gridObject.AddComponent<Grid>();
        grid.min = new Vector2Int(0, 0);
        grid.max = new Vector2Int(7, 5);
        grid.worldGridSize = 1f;
        GridController objects = gridObject.AddComponent<GridController>();
        objects.grid = grid;
        controller.objectGridController = objects;
        light = root.AddComponent<DimCellsLight>();
        controller.floodfillLightMap = light;
        controller.mergeLevel = new TestMergeLevel("Harvest Level");
        controller.mergeLevelStateGuid = this.levelStateGuid;
        game.Step();
    }

    public ShippedServices game { get; }

    public string dataPath { get; }

    public bool isNewPlayer { get; }

    public Guid levelStateGuid { get; }

    public SceneObject root { get; }

    public MergeLevelController controller { get; }

    public Grid grid { get; }

    internal DimCellsLight light { get; }

    public IPersistenceService persistence => game.Locate<PersistenceServiceLocator>().Get();

    public IHeroStableService stable => game.Locate<HeroStableServiceLocator>().Get();

    public IConstantParametersService constants => game.Locate<ConstantParametersServiceLocator>().Get();

    public IGameEventService bus => game.Locate<GameEventServiceLocator>().Get();

    public IMergeLevelState levelState => persistence.GetStateByGUID<IMergeLevelState>(levelStateGuid)!;

    public IReadOnlyList<MergeHeroAvatar> avatars => controller.GetHeroAvatars();

    /// <summary>Makes the campaign party these heroes' states, in this order (as many as given; an unknown name stays a state without a definition).</summary>
    public void SetParty(params string[] heroNames)
    {
        Guid[] slots = new Guid[heroNames.Length];
        for (int i = 0; i < heroNames.Length; i++)
        {
            slots[i] = persistence.CreateState<HeroState, IHeroState>().GetGuid();
            persistence.MutateState(new HeroStableService.InitializeHeroMutator(slots[i], heroNames[i]));
        }
        persistence.MutateState(new SetPartySlotsMutator(stable.GetCampaignParty()!.GetGuid(), slots));
    }

    /// <summary>A level load: the controller takes the level and places the party; every lit cell is opened to avatars, as the campaign world does.</summary>
    public void Load(Vector3? startPosition = null)
    {
        controller.Initialize(startPosition ?? StartLocation);
        for (int x = grid.min.x; x <= grid.max.x; x++)
        {
            for (int y = grid.min.y; y <= grid.max.y; y++)
            {
                controller.SetTraversalEnabled(new Vector2Int(x, y));
            }
        }
        game.Step();
    }

    /// <summary>A board object on the object grid at the cell (its footprint's first cell).</summary>
    public TestInstance Place(int x, int y, int width = 1, int height = 1)
    {
        SceneObject made = new("Object " + x + "," + y);
        made.SetParent(grid.sceneObject);
        GridTenant tenant = made.AddComponent<GridTenant>();
        tenant.SetSize(new Vector2Int(width, height));
        TestInstance instance = made.AddComponent<TestInstance>();
        instance.gridTenant = made.AddComponent<GridTenantReference>();
        instance.DisablePersistence();
        GridPlacement placement = new(x, y, GridOrientation.Forward);
        tenant.SetGridPlacement(placement);
        tenant.Occupy(placement);
        return instance;
    }

    public TestHarvest Harvest(string? toolItem = null, bool canHarvest = true)
    {
        TestHarvest harvest = new SceneObject("Harvest").AddComponent<TestHarvest>();
        harvest.requiredItem = toolItem switch
        {
            null => null,
            "Hatchet" => constants.GetAxeItem(),
            "Spark Jar" => constants.GetPickaxeItem(),
            "Mallet" => constants.GetHammerItem(),
            _ => game.Locate<Lodestar.Item.Registry.Interface.ItemRegistryServiceLocator>().Get().TryGetItem(toolItem, out IItem? item) ? item : null,
        };
        harvest.canHarvest = canHarvest;
        return harvest;
    }

    public void Tap(IMergeChainElementInstance instance, IHarvestInteraction harvest) => controller.ToggleHarvest(instance, harvest);

    public void Step(int frames = 1) => game.Step(frames);

    /// <summary>The avatar whose hero is named so.</summary>
    public MergeHeroAvatar Avatar(string heroName)
    {
        foreach (MergeHeroAvatar avatar in avatars)
        {
            if (avatar.hero?.GetName() == heroName)
            {
                return avatar;
            }
        }
        throw new InvalidOperationException("no avatar of " + heroName);
    }

    public static TimelinePlayer Player(MergeHeroAvatar avatar) => avatar.view!.GetSceneObject().GetComponent<TimelinePlayer>()!;

    /// <summary>What the avatar's right hand holds; none when empty.</summary>
    public static SceneObject? InHand(MergeHeroAvatar avatar)
    {
        SceneObject hand = avatar.view!.GetSceneObject().Find("Rig/Right Arm/Right Hand")!;
        return hand.childCount > 0 ? hand.GetChild(0) : null;
    }

    public void Dispose()
    {
        game.Dispose();
        ownData?.Dispose();
    }

    private TimelineAsset Timeline(string name) => game.Asset<TimelineAsset>("assets/timelines/interact/" + name);

    /// <summary>Replaces the party's slots whatever their number, as no game operation can.</summary>
    private readonly struct SetPartySlotsMutator(Guid partyGuid, Guid[] slots) : IGuidIndexedPersistenceMutator<HeroPartyState>
    {
        public Guid GetPersistenceStateGuid() => partyGuid;

        public bool TryExecute(HeroPartyState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.heroStateGuids = slots;
            didChangeState = true;
            return true;
        }
    }
}
/// <summary>A board object that is only its place on the grid.</summary>
public sealed class TestInstance : Lodestar.Merge.Object.Implementation.MergeChainElementInstance
{
}

/// <summary>A harvest that records each step (with the frame it came in), can drop objects (before it clears) and can clear its object.</summary>
public sealed class TestHarvest : Behaviour, IHarvestInteraction
{
    public IItem? requiredItem;
    public bool canHarvest = true;
    public Blueprint? effect;
    public bool clearsObject;

    /// <summary>Run at each step, as a harvest places its drops.</summary>
    public Action? drops;

    public List<(IMergeChainElementInstance target, long frame)> steps { get; } = new();

    public IItem? GetRequiredItem() => requiredItem;

    public bool CanHarvest(IMergeChainElementInstance instance) => canHarvest;

    public void DoHarvest(IMergeChainElementInstance instance)
    {
        steps.Add((instance, host.time.frameCount));
        drops?.Invoke();
        if (clearsObject)
        {
            instance.DestroySelf();
        }
    }

    public Blueprint? GetHarvestVFX() => effect;
}
