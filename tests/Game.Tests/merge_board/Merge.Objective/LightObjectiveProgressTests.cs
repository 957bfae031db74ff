using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Campaign.Mission.Implementation;
using Campaign.Mission.Interface;
using Campaign.World.Implementation;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Merge.Event.Interface;
using Merge.Objective.Implementation;
using Xunit;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard;

/// <summary>
/// The shipped content with one more level, "Lantern Cove": a strip of four Meadow cells lit by a Landing
/// Lantern at (0, 0), the start location at (1, 0) and a Bramble Tangle at (2, 0) that keeps (3, 0) dim.
/// </summary>
public sealed class CoveContent : IDisposable
{
    public const string LevelName = "Lantern Cove";

    public CoveContent()
    {
        static string Marker(string marker, int x) =>
            "{\"blueprint\": \"blueprints/board/markers/" + marker + "\", \"name\": \"" + marker + " (" + x + ", 0)\", \"transform\": {\"position\": [" + x
            + ", 0, 0]}, \"overrides\": {\"\": {\"gridTenant\": {\"placement\": {\"coordinate\": {\"x\": " + x + ", \"y\": 0}, \"orientation\": \"Forward\"}}}}}";
        static string Grid(string name, params string[] children) =>
            "{ \"name\": \"" + name + "\", \"components\": [ {\"type\": \"grid\", \"min\": {\"x\": 0, \"y\": 0}, \"max\": {\"x\": 3, \"y\": 0}, \"worldGridSize\": 1}, {\"type\": \"gridReference\"} ], \"children\": ["
            + string.Join(", ", children) + "] }";
        static string Mapping(string marker, string data) =>
            "{\"marker\": {\"blueprint\": \"blueprints/board/markers/" + marker + " Marker\"}, \"data\": {\"blueprint\": \"" + data + "\"}}";
        string level = "{ \"name\": \"" + LevelName + "\", \"components\": ["
            + "{ \"type\": \"serializedGuid\", \"guidString\": \"5d0c7c8e-2f51-4a57-9f1e-0c2b3e5a7d11\" },"
            + "{ \"type\": \"mergeLevel\", \"mergeEnvironment\": { \"ref\": \"Environment\" }, \"objectGrid\": { \"ref\": \"Object Grid\" }, \"terrainGrid\": { \"ref\": \"Terrain Grid\" }, \"lightGrid\": { \"ref\": \"Light Grid\" },"
            + " \"persistenceServiceLocator\": { \"asset\": \"assets/locators/PersistenceServiceLocator\" }, \"failureServiceLocator\": { \"asset\": \"assets/locators/FailureServiceLocator\" } },"
            + "{ \"type\": \"mergeLevelReference\" } ], \"children\": ["
            + "{ \"name\": \"Environment\", \"components\": [ { \"type\": \"mergeEnvironment\", \"templateMappings\": ["
            + string.Join(", ",
                Mapping("Bramble Tangle", "resources/Merge Objects/Bramble Tangle"), Mapping("Meadow A", "blueprints/board/tiles/Meadow A"),
                Mapping("Landing Lantern", "blueprints/board/lights/Landing Lantern"), Mapping("Start Location", "blueprints/board/markers/Start Location"))
            + "] }, { \"type\": \"mergeEnvironmentReference\" } ] },"
            + Grid("Object Grid", Marker("Bramble Tangle Marker", 2)) + ", "
            + Grid("Terrain Grid", Enumerable.Range(0, 4).Select(x => Marker("Meadow A Marker", x)).ToArray()) + ", "
            + Grid("Light Grid", Marker("Landing Lantern Marker", 0), Marker("Start Location Marker", 1))
            + "] }";
        File.WriteAllText(Path.Combine(copy.path, "resources/Merge Levels/" + LevelName + ".blueprint.json"), level);
    }

    public ContentCopy copy { get; } = new();

    public void Dispose() => copy.Dispose();
}

/// <summary>
/// A light objective counts its cell once in a level, however often the level is loaded, lit and restarted,
/// while a level left half done keeps the progress it had. Played on the shipped first mission (merge the
/// seeds, clear two tangles, light the jetty at (7, 4)) and on a mission of the small cove (light (1, 0),
/// lit from the start, and (3, 0) behind its tangle), through the real save and the real start-up.
/// </summary>
public sealed class LightObjectiveProgressTests : IClassFixture<CoveContent>, IDisposable
{
    private const string FirstMission = "O1 Lantern Landing";
    private const string CoveMission = "Cove Landing";

    private readonly CoveContent content;
    private readonly TempFolder data = new();
    private HeadlessGame game;

    // the first mission as the start-up of the running game loaded it
    private ICampaignMission first;

    public LightObjectiveProgressTests(CoveContent content)
    {
        this.content = content;
        game = new HeadlessGame(data.path, contentFolder: content.copy.path).Boot();
        first = campaign.GetCurrentMission()!;
    }

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    private CampaignWorldController campaign => game.FindCampaignWorld();

    private IPersistenceService persistence => Locate<PersistenceServiceLocator>().Get();

    private IConstantParametersService constants => Locate<ConstantParametersServiceLocator>().Get();

    /// <summary>
    /// Each step, then the progress it leaves: "load" loads the mission again, "restart" saves, quits and
    /// starts the game again on the same data (and loads the cove's mission, which the start-up does not),
    /// "open" takes away the tangle before the light objective's cell, "reveal" sends a reveal of that cell
    /// (as a calculation that raises it twice does), "merge" and "clear" send the events of the first
    /// mission's other objectives.
    /// </summary>
    [Theory]
    [InlineData(FirstMission, "load load restart restart", "0,0,0 0,0,0 0,0,0 0,0,0")]
    [InlineData(FirstMission, "merge clear restart load", "1,0,0 1,1,0 1,1,0 1,1,0")]
    [InlineData(FirstMission, "open load load", "0,0,1 0,0,1 0,0,1")]
    [InlineData(FirstMission, "reveal reveal restart", "0,0,1 0,0,1 0,0,1")]
    [InlineData(FirstMission, "merge clear open clear restart restart load restart", "1,0,0 1,1,0 1,1,1 1,2,1 1,2,1 1,2,1 1,2,1 1,2,1")]
    [InlineData(CoveMission, "load load load", "1,0 1,0 1,0")]
    [InlineData(CoveMission, "load restart restart", "1,0 1,0 1,0")]
    [InlineData(CoveMission, "load open load restart load", "1,0 1,1 1,1 1,1 1,1")]
    public void ALightObjectiveCountsItsCellOnceInTheLevel(string missionName, string steps, string progress)
    {
        List<string> seen = new();
        foreach (string step in steps.Split(' '))
        {
            switch (step)
            {
                case "load":
                    campaign.Load(Mission(missionName));
                    break;
                case "restart":
                    Restart(missionName);
                    break;
                case "open":
                    Tangle(missionName == FirstMission ? new Vector2Int(5, 4) : new Vector2Int(2, 0)).DestroySelf();
                    game.Step();
                    break;
                case "reveal":
                    Reveal(missionName == FirstMission ? new Vector2Int(7, 4) : new Vector2Int(3, 0));
                    break;
                case "merge":
                    Send(constants.GetCombineMergeEventType()!, "Glow Seed");
                    break;
                case "clear":
                    Send(constants.GetClearMergeEventType()!, "Bramble Tangle");
                    break;
            }
            seen.Add(Progress(missionName));
        }

        Assert.Equal(progress.Split(' '), seen);
        Assert.Empty(game.errors);
    }

    private ICampaignMission Mission(string missionName)
    {
        if (missionName == FirstMission)
        {
            return first;
        }
        CampaignMission mission = new SceneObject(CoveMission).AddComponent<CampaignMission>();
        mission.title = CoveMission;
        mission.mergeLevelName = CoveContent.LevelName;
        mission.objectives = [Light(new Vector2Int(1, 0)), Light(new Vector2Int(3, 0))];
        return mission;
    }

    private ExplorationFloodfillLightObjective Light(Vector2Int cell)
    {
        ExplorationFloodfillLightObjective objective = new SceneObject("Light " + cell).AddComponent<ExplorationFloodfillLightObjective>();
        objective.floodfillLightEventType = constants.GetRevealEventType();
        objective.coordinate = cell;
        return objective;
    }

    /// <summary>The save written and the game started again on it; a first start is accepted, or the next would take the save for one of a player who never began.</summary>
    private void Restart(string missionName)
    {
        if (game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>() is { isActiveAndEnabled: true } menu)
        {
            game.Click(menu.acceptButton!.rectTransform);
        }
        persistence.UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        game.Dispose();
        game = new HeadlessGame(data.path, contentFolder: content.copy.path).Boot();
        // the start-up loads the first mission again, a returning player's start
        first = campaign.GetCurrentMission()!;
        if (missionName != FirstMission)
        {
            campaign.Load(Mission(missionName));
        }
        Assert.Equal(missionName, campaign.GetCurrentMission()!.GetName());
    }

    private IGridPlacementObject Tangle(Vector2Int cell) =>
        campaign.gridController!.GetObjects().Single(o => o.GetGridTenant().GetGridPlacement().coordinate == cell && o.GetData()!.GetName() == "Bramble Tangle");

    private void Reveal(Vector2Int cell)
    {
        FloodfillLighting.Interface.IFloodfillLightEvent revealed = Locate<FloodfillLighting.Interface.FloodfillLightEventFactoryServiceLocator>().Get()
            .CreateEvent(new FloodfillLighting.Interface.FloodfillLightEventSignature(constants.GetRevealEventType()!, null), cell);
        Locate<GameEventServiceLocator>().Get().Dispatch(revealed);
    }

    private void Send(IMergeEventType type, string target)
    {
        IGridPlacementObjectData data = Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<IGridPlacementObjectData>(
            game.host.content.TryGetResource("Merge Objects", target, out Blueprint blueprint) ? blueprint : null)!;
        IMergeEvent sent = Locate<MergeEventFactoryServiceLocator>().Get().CreateMergeEvent(new MergeEventSignature(type, null), data);
        Locate<GameEventServiceLocator>().Get().Dispatch(sent);
    }

    /// <summary>The mission's saved progress, objective by objective, as "a,b,c".</summary>
    private string Progress(string missionName)
    {
        Assert.True(persistence.GetSingletonState<Campaign.World.Interface.ICampaignWorldState>()!.TryGetMergeLevelStateGuid(missionName, out Guid guid));
        IMergeLevelState state = persistence.GetStateByGUID<IMergeLevelState>(guid)!;
        int count = missionName == FirstMission ? 3 : 2;
        return string.Join(",", Enumerable.Range(0, count).Select(state.GetObjectiveProgress));
    }

    private T Locate<T>()
        where T : DataAsset => game.host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);
}
