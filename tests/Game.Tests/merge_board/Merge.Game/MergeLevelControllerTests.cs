using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Campaign.Mission.Implementation;
using Constants.Implementation;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using FloodfillLighting.Interface;
using Game.Tests.Foundation;
using Lodestar.GameEvent.Implementation;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Implementation;
using Lodestar.Merge.Level.Interface;
using Lodestar.Merge.Object.Implementation;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Quest.Event.Implementation;
using Lodestar.Quest.Event.Interface;
using Merge.Event.Implementation;
using Merge.Event.Interface;
using Merge.Game.Implementation;
using Merge.Objective.Implementation;
using Merge.Objective.Interface;
using Xunit;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard;

/// <summary>
/// The level controller on the foundation services made in code, with the bus, constants of its own, the
/// quest event factory and the shipped content's Glow Seed, Twig and Bramble Tangle as objective targets.
/// A listener records every finish quest event.
/// </summary>
public sealed class MergeLevelControllerTests : IDisposable, IGameEventListener<IQuestEvent>
{
    private static readonly Vector2Int Jetty = new(7, 4);

    private readonly TempFolder folder = new();
    private readonly FoundationRig rig;
    private readonly MergeEventType combine = new() { name = "Combine" };
    private readonly MergeEventType clear = new() { name = "Clear" };
    private readonly MergeEventType collect = new() { name = "Collect" };
    private readonly FloodfillLightEventType reveal = new() { name = "Reveal" };
    private readonly QuestEventType finish = new() { name = "Finish Exploration Level" };
    private readonly List<IQuestEvent> finished = new();

    public MergeLevelControllerTests()
    {
        var constants = new ConstantParameters
        {
            name = "Constants", mergeEventCombine = combine, mergeEventClear = clear, mergeEventCollect = collect,
            reveal = reveal, finishExplorationLevel = finish,
        };
        rig = new FoundationRig(folder.path, extraServices: r =>
        {
            r.Add<GameEventService>("GameEventService");
            r.Add<ConstantParametersService>("ConstantParametersService", s => s.constants = constants);
            r.Add<QuestEventFactoryService>("QuestEventFactoryService");
            r.Add<MergeEventFactoryService>("MergeEventFactoryService");
            r.Add<FloodfillLightEventFactoryService>("FloodfillLightEventFactoryService");
        });
        rig.host.content = ContentLibrary.Open(ShippedServicesTests.RepositoryContent(), typeof(Lodestar.GameAssembly).Assembly);
        rig.Boot();
        bus.AddListener(new QuestEventSignature(finish, null), this);
    }

    private IGameEventService bus => new GameEventServiceLocator { serviceClass = typeof(GameEventService) }.Get();

    public void Dispose()
    {
        rig.Dispose();
        folder.Dispose();
    }

    void IGameEventListener<IQuestEvent>.HandleEvent(IQuestEvent gameEvent)
    {
        Assert.Equal(1, gameEvent.GetProgressDelta());
        finished.Add(gameEvent);
    }

    /// <summary>
    /// Every objective an event matches is counted, also past its quantity; another type, another target or
    /// another cell counts nothing; the counts reach the save under the state's field names.
    /// </summary>
    [Fact]
    public void MergeAndLightEventsCountEveryObjectiveTheyMatch()
    {
        MergeLevelController controller = Controller(out Guid stateGuid,
            Merge(combine, "Glow Seed", 3), Merge(combine, "Glow Seed", 1), Merge(clear, "Bramble Tangle", 2), Light(Jetty));

        for (int i = 0; i < 4; i++)
        {
            SendMerge(combine, "Glow Seed");
        }
        SendMerge(clear, "Glow Seed");
        SendMerge(collect, "Glow Seed");
        SendMerge(combine, "Twig");
        SendMerge(clear, "Bramble Tangle");
        SendReveal(new Vector2Int(6, 4));
        SendReveal(Jetty);
        bus.Dispatch<IFloodfillLightEvent>(new FloodfillLightEvent(new FloodfillLightEventSignature(reveal, null), new FloodfillLightEventType { name = "Reveal" }, Jetty));

        Assert.Equal([4, 4, 1, 1], Progress(stateGuid, 4));
        rig.Step(60);
        Assert.Contains("\"objectiveProgress\":[4,4,1,1]", System.IO.File.ReadAllText(System.IO.Directory.GetFiles(rig.folder, "state_*.dat").Single()), StringComparison.Ordinal);
        Assert.Empty(rig.errors);
        GC.KeepAlive(controller);
    }

    /// <summary>Before the first level load the controller holds no mission: events change nothing.</summary>
    [Fact]
    public void EventsWithNoMissionChangeNothing()
    {
        MergeLevelController controller = Controller(out Guid stateGuid, Light(Jetty));
        controller.mission = null;

        SendReveal(Jetty);
        SendMerge(combine, "Glow Seed");

        Assert.Equal([0], Progress(stateGuid, 1));
        Assert.Empty(((MergeLevelState)rig.persistence.GetStateByGUID<IMergeLevelState>(stateGuid)!).objectiveProgress);
    }

    /// <summary>Progress of an objective past the end of the list grows it with zeros.</summary>
    [Fact]
    public void ProgressPastTheEndOfTheListGrowsItWithZeros()
    {
        MergeLevelState state = new();
        Assert.True(new MergeLevelController.IncrementObjectiveProgressMutator(Guid.Empty, 3).TryExecute(state, rig.failure, out bool changed));
        Assert.True(changed);
        Assert.Equal([0, 0, 0, 1], state.objectiveProgress);
    }

    /// <summary>
    /// A hero's pose is stored under its name and as the last update, other heroes' entries stay; after a
    /// restart the poses read back from the save at height 0.
    /// </summary>
    [Fact]
    public void HeroPosesAreSavedByNameAndReadBackAfterARestart()
    {
        Guid stateGuid = rig.persistence.CreateState<MergeLevelState, IMergeLevelState>().GetGuid();
        rig.persistence.MutateState(new MergeLevelController.SetHeroStateMutator(stateGuid, "Brannoc", 2f, 3f, 0f, 1f));
        rig.persistence.MutateState(new MergeLevelController.SetHeroStateMutator(stateGuid, "Lirra", 4.5f, 1f, -1f, 0f));
        rig.Step(60);
        string file = System.IO.File.ReadAllText(System.IO.Directory.GetFiles(rig.folder, "state_*.dat").Single());
        Assert.Contains("\"heroPositions\":{\"Brannoc\":{\"x\":2,\"z\":3},\"Lirra\":{\"x\":4.5,\"z\":1}}", file, StringComparison.Ordinal);
        rig.Dispose();

        using FoundationRig again = new FoundationRig(folder.path).Boot();
        IMergeLevelState state = again.persistence.GetStateByGUID<IMergeLevelState>(stateGuid)!;
        Assert.True(state.TryGetHeroPosition("Brannoc", out Vector3 position));
        Assert.Equal(new Vector3(2f, 0f, 3f), position);
        Assert.True(state.TryGetHeroForward("Lirra", out Vector3 forward));
        Assert.Equal(new Vector3(-1f, 0f, 0f), forward);
        Assert.True(state.TryGetLastUpdatedHeroPosition(out position));
        Assert.Equal(new Vector3(4.5f, 0f, 1f), position);
        Assert.Empty(again.errors);
    }

    /// <summary>
    /// The finish event goes out once, on the first frame after the event that met the last objective; the
    /// first frame after a load only records; a level loaded complete and a mission without objectives never send it.
    /// </summary>
    [Fact]
    public void TheFinishEventGoesOutOnlyWhenTheObjectivesBecomeMet()
    {
        MergeLevelController controller = Controller(out _, Merge(combine, "Glow Seed", 1), Light(Jetty));
        rig.Step(3);
        SendMerge(combine, "Glow Seed");
        rig.Step(3);
        Assert.Empty(finished);

        SendReveal(Jetty);
        Assert.Empty(finished);
        rig.Step();
        Assert.Single(finished);
        Assert.Equal("Finish Exploration Level", finished[0].GetSignature().GetKey());
        rig.Step(5);
        SendReveal(Jetty);
        rig.Step(5);
        Assert.Single(finished);

        // loaded again, already complete
        controller.Initialize(Vector3.Zero);
        rig.Step(5);
        Assert.Single(finished);

        // a mission whose objectives are all met at once by an event during the first frame after a load
        MergeLevelController other = Controller(out _, Light(new Vector2Int(1, 1)));
        SendReveal(new Vector2Int(1, 1));
        rig.Step(5);
        Assert.Single(finished);

        Controller(out _);
        rig.Step(5);
        Assert.Single(finished);
        GC.KeepAlive(other);
    }

    /// <summary>A missing level state is reported once and skips the check; the level's music and ambience play at Initialize.</summary>
    [Fact]
    public void AMissingLevelStateIsReportedOnce()
    {
        MergeLevelController controller = Controller(out _, Light(Jetty));
        Guid missing = Guid.NewGuid();
        controller.mergeLevelStateGuid = missing;

        rig.Step(5);

        Assert.Equal([MergeLevelController.MissingLevelStateMessage(missing)], rig.errors.Select(e => e.Split("\n\nFrom object: ")[0].TrimEnd('\n')));
        Assert.Empty(finished);
    }

    /// <summary>An unmet light objective gets a beacon over its cell at Initialize; it goes at the end of the frame that sees the objective met.</summary>
    [Fact]
    public void ABeaconStandsOverAnUnmetLightObjectiveUntilItIsMet()
    {
        MergeLevelController controller = Controller(out _, Merge(combine, "Glow Seed", 1), Light(Jetty));
        SceneObject container = controller.beaconContainer!;

        Assert.Equal(1, container.childCount);
        SceneObject beacon = container.GetChild(0);
        Assert.Equal(new Vector3(7f, 0f, 4f), beacon.transform.position);
        rig.Step(2);
        SendReveal(Jetty);
        rig.Step(2);

        Assert.Equal(0, container.childCount);
        Assert.True(beacon.IsDestroyed());

        // a load empties both containers before it raises the beacons of its own level
        SceneObject avatar = new("Avatar");
        avatar.SetParent(controller.heroAvatarContainer);
        controller.mission = null;
        controller.Initialize(Vector3.Zero);
        rig.Step();
        Assert.True(avatar.IsDestroyed());
        Assert.Equal(0, container.childCount);
    }

    /// <summary>Placing needs full light, an open cell and no prop; standing needs full light, traversal and no prop.</summary>
    [Theory]
    [InlineData(1, 1, true, true)]   // lit and open
    [InlineData(2, 1, false, false)] // dim
    [InlineData(3, 1, true, false)]  // lit, occupation disabled (a blocker), traversal enabled
    [InlineData(4, 1, false, false)] // lit, a prop stands there
    [InlineData(5, 1, false, true)]  // lit, never enabled for traversal
    public void PlacingAndStandingFollowLightOccupationPropsAndTraversal(int x, int y, bool canTraverse, bool canPlace)
    {
        MergeLevelController controller = Controller(out _);
        var light = new SceneObject("Light").AddComponent<CellLight>();
        light.lit = [new(1, 1), new(3, 1), new(4, 1), new(5, 1)];
        controller.floodfillLightMap = light;
        Grid grid = controller.objectGridController!.grid!;
        grid.SetOccupationEnabled(new Vector2Int(3, 1), false);
        SceneObject prop = new("Prop");
        GridTenant tenant = prop.AddComponent<GridTenant>();
        prop.AddComponent<PropObjectInstance>();
        grid.Occupy(tenant, new GridPlacement(4, 1, GridOrientation.Forward));
        foreach (Vector2Int cell in new Vector2Int[] { new(1, 1), new(2, 1), new(3, 1), new(4, 1) })
        {
            controller.SetTraversalEnabled(cell);
        }

        Assert.Equal(canPlace, controller.CanPlace(new Vector2Int(x, y)));
        Assert.Equal(canTraverse, controller.CanTraverse(new Vector2Int(x, y)));
    }

    /// <summary>The three board actions are stored as "merge_level_actions" records with their fields in order.</summary>
    [Fact]
    public void BoardActionsAreRecordedWithTheLevelTheObjectAndTheCell()
    {
        MergeLevelController controller = Controller(out _);
        controller.analyticsServiceLocator = rig.analyticsLocator;
        SceneObject seedObject = new("Seed");
        seedObject.AddComponent<GridTenant>();
        GridPlacementObject seed = seedObject.AddComponent<GridPlacementObject>();
        seed.gridTenant = seedObject.AddComponent<GridTenantReference>();
        seed.DisablePersistence();
        seed.SetData(Target("Glow Seed"));
        int before = Records().Length;

        controller.OnMerge(seed, new Vector2Int(2, 3));
        controller.OnClearHarvest(seed, new Vector2Int(5, 4));
        controller.OnCollect(seed, new Vector2Int(0, -1));

        string[] added = Records().Skip(before).ToArray();
        Assert.Equal(
            [
                Expected("""{\"type\":\"merge_level_actions\",\"session_id\":1,\"level\":\"Test Level\",\"action\":\"merge\",\"object\":\"Glow Seed\",\"x\":2,\"y\":3}"""),
                Expected("""{\"type\":\"merge_level_actions\",\"session_id\":1,\"level\":\"Test Level\",\"action\":\"clear\",\"object\":\"Glow Seed\",\"x\":5,\"y\":4}"""),
                Expected("""{\"type\":\"merge_level_actions\",\"session_id\":1,\"level\":\"Test Level\",\"action\":\"collect\",\"object\":\"Glow Seed\",\"x\":0,\"y\":-1}"""),
            ],
            added);
    }

    private static string Expected(string eventData) =>
        """{"game":"lodestar_dev","player_id":"install-1","os_name":"ios","events":"[{\"session_id\":1,\"event_type\":\"custom\",\"ts\":1772366400,\"event_data\":""" + eventData + """}]"}""";

    private string[] Records() =>
        ((Lodestar.Analytics.Implementation.AnalyticsState)rig.persistence.GetSingletonState<Lodestar.Analytics.Interface.IAnalyticsState>()!).jsonByEventGuid.Values.ToArray();

    /// <summary>A started controller over a level of its own and a fresh level state, initialized as a load does.</summary>
    private MergeLevelController Controller(out Guid stateGuid, params ExplorationObjective[] objectives)
    {
        SceneObject root = new("Campaign World");
        MergeLevelController controller = root.AddComponent<MergeLevelController>();
        controller.gameEventServiceLocator = new GameEventServiceLocator { serviceClass = typeof(GameEventService) };
        controller.constantParametersServiceLocator = new ConstantParametersServiceLocator { serviceClass = typeof(ConstantParametersService) };
        controller.persistenceServiceLocator = rig.persistenceLocator;
        controller.failureServiceLocator = rig.failureLocator;
        controller.questEventFactoryServiceLocator = new QuestEventFactoryServiceLocator { serviceClass = typeof(QuestEventFactoryService) };
        controller.beaconBlueprint = rig.host.content.LoadBlueprint("blueprints/views/Light/Beacon Shaft");
        controller.beaconContainer = new SceneObject("Beacons");
        controller.beaconContainer.SetParent(root);
        controller.heroAvatarContainer = new SceneObject("Avatars");
        controller.heroAvatarContainer.SetParent(root);
        SceneObject gridObject = new("Object Grid");
        gridObject.SetParent(root);
        GridController objects = gridObject.AddComponent<GridController>();
        objects.grid = gridObject.AddComponent<Grid>();
        objects.grid.min = new Vector2Int(0, 0);
        objects.grid.max = new Vector2Int(7, 5);
        objects.grid.worldGridSize = 1f;
        rig.Step();

        SceneObject missionObject = new("Test Mission");
        CampaignMission mission = missionObject.AddComponent<CampaignMission>();
        mission.objectives = objectives;
        stateGuid = rig.persistence.CreateState<MergeLevelState, IMergeLevelState>().GetGuid();
        controller.objectGridController = objects;
        controller.mission = mission;
        controller.mergeLevel = new TestMergeLevel("Test Level");
        controller.mergeLevelStateGuid = stateGuid;
        controller.Initialize(Vector3.Zero);
        return controller;
    }

    private ExplorationMergeObjective Merge(MergeEventType type, string target, int quantity)
    {
        ExplorationMergeObjective objective = new SceneObject("Merge " + target).AddComponent<ExplorationMergeObjective>();
        objective.mergeEventType = type;
        objective.target = rig.host.content.TryGetResource("Merge Objects", target, out Blueprint blueprint) ? blueprint : null;
        objective.quantity = quantity;
        return objective;
    }

    private ExplorationFloodfillLightObjective Light(Vector2Int cell)
    {
        ExplorationFloodfillLightObjective objective = new SceneObject("Light " + cell).AddComponent<ExplorationFloodfillLightObjective>();
        objective.floodfillLightEventType = reveal;
        objective.coordinate = cell;
        return objective;
    }

    private IGridPlacementObjectData Target(string name) =>
        BlueprintDefinitions.Get<IGridPlacementObjectData>(rig.host.content.TryGetResource("Merge Objects", name, out Blueprint blueprint) ? blueprint : null)!;

    private void SendMerge(MergeEventType type, string target) =>
        bus.Dispatch(new MergeEventFactoryService().CreateMergeEvent(new MergeEventSignature(type, null), Target(target)));

    private void SendReveal(Vector2Int cell) =>
        bus.Dispatch(new FloodfillLightEventFactoryService().CreateEvent(new FloodfillLightEventSignature(reveal, null), cell));

    private int[] Progress(Guid stateGuid, int count)
    {
        IMergeLevelState state = rig.persistence.GetStateByGUID<IMergeLevelState>(stateGuid)!;
        return Enumerable.Range(0, count).Select(state.GetObjectiveProgress).ToArray();
    }

    /// <summary>A light map that calls the listed cells fully lit.</summary>
    private sealed class CellLight : Behaviour, IFloodfillLightMap
    {
        internal HashSet<Vector2Int> lit = new();

        public void Initialize(IGrid terrainGrid, IGrid lightGrid, IGrid objectGrid)
        {
        }

        public void CalculateLight()
        {
        }

        public int GetLight(int x, int z) => lit.Contains(new Vector2Int(x, z)) ? 11 : 5;

        public bool IsFullyLit(Vector2Int coordinate) => lit.Contains(coordinate);
    }
}
