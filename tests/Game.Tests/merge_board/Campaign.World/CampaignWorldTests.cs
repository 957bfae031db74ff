using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Campaign.Mission.Implementation;
using Campaign.Mission.Interface;
using Campaign.World.Implementation;
using Campaign.World.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Camera.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Implementation;
using Lodestar.Merge.Level.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.World.Interface;
using Merge.Event.Interface;
using Merge.Game.Implementation;
using Merge.Objective.Implementation;
using Merge.Objective.Interface;
using Xunit;
using Rect = Engine.Rendering.Rect;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard;

/// <summary>
/// The campaign world's board in the shipped game, booted headless from the "Loader" scene on a fresh
/// data folder: the start-up loads the first mission; the tests load it and missions of their own (made
/// in code, on the same level) again, through the real save.
/// </summary>
public sealed class CampaignWorldTests : IDisposable
{
    private const string FirstMission = "O1 Lantern Landing";
    private static readonly Vector2Int Jetty = new(7, 4);

    private readonly TempFolder data = new();
    private readonly TempFolder otherData = new();
    private HeadlessGame game;

    public CampaignWorldTests() => game = new HeadlessGame(data.path).Boot();

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
        otherData.Dispose();
    }

    private CampaignWorldController campaign => game.FindCampaignWorld();

    private MergeLevelController levelController => campaign.mergeLevelController!;

    private IPersistenceService persistence => game.host.content.LoadAsset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator").Get();

    private IConstantParametersService constants => game.host.content.LoadAsset<ConstantParametersServiceLocator>("assets/locators/ConstantParametersServiceLocator").Get();

    private ICameraController rig => game.host.content.LoadAsset<WorldServiceLocator>("assets/locators/WorldServiceLocator").Get().GetCameraController("Campaign World")!;

    /// <summary>
    /// The first load made the campaign state, a level state and the mission's entry; loading the mission
    /// again restores the same board and makes nothing; a second mission on the same level gets a board of
    /// its own, and each keeps its own progress, in this run and after a restart.
    /// </summary>
    [Fact]
    public void EachMissionKeepsOneBoardOfItsOwnAcrossLoadsAndRestarts()
    {
        ICampaignMission first = campaign.GetCurrentMission()!;
        Guid firstState = StateGuidOf(FirstMission);
        Guid[] firstObjects = ObjectGuids();
        Assert.Equal(firstState, levelController.mergeLevelStateGuid);
        Assert.Equal(11, firstObjects.Length);
        int levelStates = SavedCount("MergeLevelState");

        campaign.Load(first);
        Assert.Equal(firstState, StateGuidOf(FirstMission));
        Assert.Equal(firstObjects, ObjectGuids());
        Assert.Equal(levelStates, SavedCount("MergeLevelState"));

        ICampaignMission second = Mission("Second Landing", Merge("Glow Seed"));
        campaign.Load(second);
        Guid secondState = StateGuidOf("Second Landing");
        Assert.NotEqual(firstState, secondState);
        Assert.Empty(ObjectGuids().Intersect(firstObjects));
        SendCombine("Glow Seed");
        Assert.Equal(1, Progress(secondState, 0));
        Assert.Equal(0, Progress(firstState, 0));

        campaign.Load(first);
        Assert.Equal(firstObjects, ObjectGuids());
        Assert.Equal(firstState, levelController.mergeLevelStateGuid);
        // accepted, or the next start would take the save for one of a player who never began and wipe it
        game.Click(game.host.scenes.activeScene.FindComponent<Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation.UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        persistence.UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        game.Dispose();

        game = new HeadlessGame(data.path).Boot();
        Assert.Equal(FirstMission, campaign.GetCurrentMission()!.GetName());
        Assert.Equal(firstState, levelController.mergeLevelStateGuid);
        Assert.Equal(firstObjects, ObjectGuids());
        Assert.Equal(secondState, StateGuidOf("Second Landing"));
        Assert.Equal(1, Progress(secondState, 0));
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// The reveals of a load's first light count for the mission being loaded, so an objective whose cell
    /// starts lit is met at once and gets no beacon, and never for the mission loaded before; a mission
    /// loaded complete sends no finish event.
    /// </summary>
    [Fact]
    public void TheRevealsOfALoadCountForTheLoadedMissionOnly()
    {
        List<string> finished = ListenForFinish();
        ICampaignMission earlier = Mission("Earlier Landing", Light(new Vector2Int(2, 2)));
        campaign.Load(earlier);
        Guid earlierState = StateGuidOf("Earlier Landing");
        Assert.Equal(1, Progress(earlierState, 0));

        ICampaignMission later = Mission("Later Landing", Light(new Vector2Int(2, 2)), Light(Jetty));
        campaign.Load(later);
        Guid laterState = StateGuidOf("Later Landing");
        game.Step(5);

        Assert.Equal(1, Progress(earlierState, 0));
        Assert.Equal((1, 0), (Progress(laterState, 0), Progress(laterState, 1)));
        SceneObject beacons = levelController.beaconContainer!;
        Assert.Equal(1, beacons.childCount);
        Assert.Equal(new Vector3(7f, 0f, 4f), beacons.GetChild(0).transform.position);
        Assert.Empty(finished);
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// A load frames the whole board at 1280×720, whatever the rig was left at and wherever an avatar last
    /// stood: every cell's corner is in the part of the screen the HUD's top bar leaves free, and the board fills
    /// that part's width or height (most of the screen's); the
    /// camera is bounded to the object grid widened by two cells; the wheel zooms in until a cell stands a
    /// sixth of the screen's height tall, and no further.
    /// </summary>
    [Fact]
    public void ALoadFramesTheWholeBoardAndTheNearestZoomShowsACellASixthOfTheScreenTall()
    {
        AssertWholeBoardInView();
        Assert.Equal(new Rect(-2f, -2f, 10f, 8f), rig.GetBounds());
        Assert.False(levelController.TryGetLastUpdatedHeroAvatarPosition(out _));

        rig.SetZoom(rig.GetMaxZoomIn());
        Assert.InRange(CellScreenHeight(rig.GetLookAtPosition()) / 720f, 0.16f, 0.175f);
        rig.ZoomIn(5f);
        Assert.InRange(CellScreenHeight(rig.GetLookAtPosition()) / 720f, 0.16f, 0.175f);

        // the rig left zoomed in over a corner, Brannoc last sent to the far side: the next load frames the board again
        rig.SetLookAtPosition(new Vector3(6f, 0f, 5f));
        persistence.MutateState(new MergeLevelController.SetHeroStateMutator(StateGuidOf(FirstMission), "Brannoc", 6f, 4f, -1f, -1f));
        campaign.Load(campaign.GetCurrentMission()!);
        Assert.True(levelController.TryGetLastUpdatedHeroAvatarPosition(out Vector3 last));
        Assert.Equal(new Vector3(6f, 0f, 4f), last);
        AssertWholeBoardInView();
    }

    private void AssertWholeBoardInView()
    {
        Assert.Equal(0f, rig.GetZoom());
        Engine.Rendering.Camera camera = rig.GetCamera();
        // the shipped campaign world frames the board below the counters, which reach 110 px down from the top
        Rect free = Rect.MinMax(0.04f * 1280f, 0.03f * 720f, 0.96f * 1280f, 0.84f * 720f);
        Assert.True(720f - free.yMax >= 110f, "the framing reaches under the HUD's top bar");
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        foreach (Vector3 corner in new[] { new Vector3(-0.5f, 0f, -0.5f), new Vector3(7.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, 5.5f), new Vector3(7.5f, 0f, 5.5f) })
        {
            Vector3 screen = camera.WorldToScreenPoint(corner);
            Assert.True(screen.Z > 0f && screen.X >= free.xMin - 1f && screen.X <= free.xMax + 1f && screen.Y >= free.yMin - 1f && screen.Y <= free.yMax + 1f, $"the board's corner {corner} is seen at {screen}, outside {free}");
            (left, right, bottom, top) = (MathF.Min(left, screen.X), MathF.Max(right, screen.X), MathF.Min(bottom, screen.Y), MathF.Max(top, screen.Y));
        }
        Assert.True((right - left) / free.width > 0.95f || (top - bottom) / free.height > 0.95f, $"the board fills only {right - left} × {top - bottom} px of {free}");
    }

    private float CellScreenHeight(Vector3 centre)
    {
        Engine.Rendering.Camera camera = rig.GetCamera();
        return camera.WorldToScreenPoint(centre + new Vector3(0.5f, 0f, 0.5f)).Y - camera.WorldToScreenPoint(centre - new Vector3(0.5f, 0f, 0.5f)).Y;
    }

    /// <summary>
    /// The terrain's blockers close their cells to board objects and open them to avatars only when every
    /// blocker there lets them cross; every other cell, open water too, is open to both; standing also
    /// needs full light. A second load builds the same again.
    /// </summary>
    [Theory]
    [InlineData(5, 5, false, false, false)] // Shallows: lit but unusable
    [InlineData(6, 4, false, true, false)]  // Boardwalk: avatars may cross it, but it is dim behind the tangles
    [InlineData(3, 3, true, true, true)]    // Meadow of the start room
    [InlineData(7, 0, true, true, false)]   // open water: no terrain, no light
    public void BlockersCloseCellsToObjectsAndOpenThemToAvatarsWhenAllMayCross(int x, int y, bool open, bool traversal, bool canTraverse)
    {
        for (int load = 0; load < 2; load++)
        {
            Vector2Int cell = new(x, y);
            Assert.Equal(open, campaign.gridController!.GetGrid().IsOccupationAllowed(cell));
            Assert.Equal(traversal, levelController.IsTraversalEnabled(cell));
            Assert.Equal(canTraverse, levelController.CanTraverse(cell));
            campaign.Load(campaign.GetCurrentMission()!);
        }
    }

    /// <summary>
    /// A load announces its mission with the enter event and stores the "load" record, its fields in order;
    /// leaving announces the exit, forgets the level and its mission and leaves the board as it is.
    /// </summary>
    [Fact]
    public void ALoadIsAnnouncedAndRecordedAndLeavingOnlyAnnouncesTheExit()
    {
        // records are stored only for a collection endpoint; the test game never reaches it
        game.Dispose();
        using ContentCopy content = new ContentCopy().Replace("assets/settings/Foundation.asset.json", "\"analyticsEndpoint\": \"\"", "\"analyticsEndpoint\": \"https://collect.example\"");
        game = new HeadlessGame(otherData.path, contentFolder: content.path).Boot();
        Recorder enter = Listen(constants.GetEnterMergeLevelEventType()!);
        Recorder exit = Listen(constants.GetExitMergeLevelEventType()!);
        const string startupLoad =
            """{"game":"lodestar_dev","player_id":"PLAYER","os_name":"ios","events":"[{\"session_id\":0,\"event_type\":\"custom\",\"ts\":1772366400,\"event_data\":{\"type\":\"merge_level_actions\",\"session_id\":0,\"level\":\"O1 Lantern Landing\",\"action\":\"load\"}}]"}""";
        const string laterLoad =
            """{"game":"lodestar_dev","player_id":"PLAYER","os_name":"ios","events":"[{\"session_id\":1,\"event_type\":\"custom\",\"ts\":1772366400,\"event_data\":{\"type\":\"merge_level_actions\",\"session_id\":1,\"level\":\"O1 Lantern Landing\",\"action\":\"load\"}}]"}""";
        // records wait for the install, which the first session records once the agreements are accepted
        game.Click(game.host.scenes.activeScene.FindComponent<Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation.UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        Assert.Equal([startupLoad], Records());

        campaign.Load(campaign.GetCurrentMission()!);

        Assert.Equal([FirstMission], enter.missions);
        Assert.Equal([startupLoad, laterLoad], Records().Order());
        Assert.Empty(exit.missions);

        campaign.ExitLevel();

        Assert.Equal([FirstMission], exit.missions);
        Assert.Null(campaign.GetCurrentMergeLevel());
        Assert.Null(campaign.GetCurrentMission());
        Assert.Equal(11, campaign.gridController!.GetObjects().Count);
        Assert.NotNull(levelController.GetMergeLevel());
    }

    /// <summary>
    /// The current mission is the one whose level is loaded: none once the level is left (announced once,
    /// however often it is left) and after a load that found no level; the next load makes its mission current.
    /// </summary>
    [Theory]
    [InlineData("", FirstMission, 0)]
    [InlineData("exit", null, 1)]
    [InlineData("exit exit", null, 1)]
    [InlineData("exit load", FirstMission, 1)]
    [InlineData("exit load exit", null, 2)]
    [InlineData("lost", null, 0)]
    [InlineData("lost exit", null, 0)]
    [InlineData("lost load", FirstMission, 0)]
    public void TheCurrentMissionIsTheOneWhoseLevelIsLoaded(string steps, string? current, int exits)
    {
        ICampaignMission first = campaign.GetCurrentMission()!;
        Recorder exit = Listen(constants.GetExitMergeLevelEventType()!);
        foreach (string step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "exit":
                    campaign.ExitLevel();
                    break;
                case "load":
                    campaign.Load(first);
                    break;
                case "lost":
                    CampaignMission lost = (CampaignMission)Mission("Lost Landing");
                    lost.mergeLevelName = "Nowhere";
                    campaign.Load(lost);
                    break;
            }
        }

        Assert.Equal(current, campaign.GetCurrentMission()?.GetName());
        Assert.Equal(current is not null, campaign.GetCurrentMergeLevel() is not null);
        Assert.Equal(exits, exit.missions.Count);
        Assert.All(exit.missions, m => Assert.Equal(FirstMission, m));
    }

    /// <summary>A saved GUID that names no level state is reported, the board built fresh and its new state stored for the mission.</summary>
    [Fact]
    public void ASavedBoardThatIsGoneIsReportedAndBuiltFresh()
    {
        Guid gone = Guid.NewGuid();
        persistence.MutateState(new CampaignWorldController.SetMergeLevelMutator(FirstMission, gone));

        campaign.Load(campaign.GetCurrentMission()!);

        Assert.Equal([MergeLevel.MissingLevelStateMessage(gone)], Reports());
        Guid rebuilt = StateGuidOf(FirstMission);
        Assert.NotEqual(gone, rebuilt);
        Assert.NotNull(persistence.GetStateByGUID<IMergeLevelState>(rebuilt));
        Assert.Equal(rebuilt, levelController.mergeLevelStateGuid);
        Assert.Equal(11, campaign.gridController!.GetObjects().Count);
    }

    /// <summary>
    /// A mission whose level is not in the resource folder is reported and its board stays empty: the last
    /// board and its beacons go, the level controller holds no level, and nothing is announced or recorded.
    /// </summary>
    [Fact]
    public void AMissionWithoutItsLevelIsReportedAndLeavesTheBoardEmpty()
    {
        Recorder enter = Listen(constants.GetEnterMergeLevelEventType()!);
        string[] before = Records();
        ICampaignMission lost = Mission("Lost Landing");
        ((CampaignMission)lost).mergeLevelName = "Nowhere";

        campaign.Load(lost);
        game.Step();

        Assert.Equal([CampaignWorldController.MissingLevelMessage("Nowhere")], Reports());
        Assert.Null(campaign.GetCurrentMission());
        Assert.Null(campaign.GetCurrentMergeLevel());
        Assert.Empty(campaign.gridController!.GetObjects());
        Assert.Equal(0, campaign.gridController.GetGrid().GetTransform().sceneObject.childCount);
        Assert.Null(levelController.GetMergeLevel());
        Assert.Null(levelController.mission);
        Assert.Equal(0, levelController.beaconContainer!.childCount);
        Assert.Empty(enter.missions);
        Assert.Equal(before, Records());
    }

    /// <summary>A level without a start location is reported and the heroes start at the origin.</summary>
    [Fact]
    public void ALevelWithoutAStartLocationIsReportedAndStartsAtTheOrigin()
    {
        game.Dispose();
        using ContentCopy content = new ContentCopy().Replace("resources/Merge Levels/O1 Lantern Landing.blueprint.json",
            """{"blueprint": "blueprints/board/markers/Start Location Marker", "name": "Start Location (3, 2)", "transform": {"position": [3, 0, 2]}, "overrides": {"": {"gridTenant": {"placement": {"coordinate": {"x": 3, "y": 2}, "orientation": "Forward"}}}}},""",
            string.Empty);
        game = new HeadlessGame(otherData.path, contentFolder: content.path).Boot();

        Assert.Equal([CampaignWorldController.NoStartLocationMessage(FirstMission)], Reports());
        Assert.Equal(Vector3.Zero, Assert.Single(campaign.mergeLevelController!.GetHeroAvatars()).transform.position with { Y = 0f });
        Assert.Equal(FirstMission, campaign.GetCurrentMergeLevel()!.GetName());
    }

    /// <summary>The mission's entry is set, replaced, and removed only by the empty GUID; each is a change.</summary>
    [Fact]
    public void TheMissionEntryIsSetReplacedAndRemovedOnlyByTheEmptyGuid()
    {
        CampaignWorldState state = new();
        Guid one = Guid.NewGuid(), two = Guid.NewGuid();
        (Guid guid, Guid? expected)[] steps = [(one, one), (two, two), (Guid.Empty, null)];
        foreach ((Guid guid, Guid? expected) in steps)
        {
            Assert.True(new CampaignWorldController.SetMergeLevelMutator("A", guid).TryExecute(state, null!, out bool changed));
            Assert.True(changed);
            Assert.Equal(expected is not null, state.TryGetMergeLevelStateGuid("A", out Guid stored));
            Assert.Equal(expected ?? Guid.Empty, stored);
        }
    }

    private static readonly System.Text.RegularExpressions.Regex PlayerIdPattern = new("\"player_id\":\"[^\"]*\"");

    private Guid StateGuidOf(string missionName) =>
        persistence.GetSingletonState<ICampaignWorldState>()!.TryGetMergeLevelStateGuid(missionName, out Guid guid) ? guid : Guid.Empty;

    private Guid[] ObjectGuids() => campaign.gridController!.GetObjects().Select(o => o.GetGuid()).OrderBy(g => g).ToArray();

    private int Progress(Guid stateGuid, int index) => persistence.GetStateByGUID<IMergeLevelState>(stateGuid)!.GetObjectiveProgress(index);

    private int SavedCount(string type)
    {
        persistence.UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
        string file = System.IO.File.ReadAllText(System.IO.Directory.GetFiles(data.path, "state_*.dat").Single());
        return System.Text.RegularExpressions.Regex.Matches(file, "\"\\$type\":\"" + type + "\"").Count;
    }

    private string[] Records() =>
        ((Lodestar.Analytics.Implementation.AnalyticsState)persistence.GetSingletonState<Lodestar.Analytics.Interface.IAnalyticsState>()!).jsonByEventGuid.Values
            .Where(r => r.Contains("merge_level_actions", StringComparison.Ordinal)).Select(r => PlayerIdPattern.Replace(r, "\"player_id\":\"PLAYER\"")).ToArray();

    private string[] Reports() => game.errors.Select(e => e.Split("\n\nFrom object: ")[0].TrimEnd('\n')).ToArray();

    private ICampaignMission Mission(string name, params ExplorationObjective[] objectives)
    {
        SceneObject made = new(name);
        CampaignMission mission = made.AddComponent<CampaignMission>();
        mission.title = name;
        mission.mergeLevelName = FirstMission;
        mission.objectives = objectives;
        return mission;
    }

    private ExplorationMergeObjective Merge(string target)
    {
        ExplorationMergeObjective objective = new SceneObject("Merge " + target).AddComponent<ExplorationMergeObjective>();
        objective.mergeEventType = constants.GetCombineMergeEventType();
        objective.target = game.host.content.TryGetResource("Merge Objects", target, out Blueprint blueprint) ? blueprint : null;
        return objective;
    }

    private ExplorationFloodfillLightObjective Light(Vector2Int cell)
    {
        ExplorationFloodfillLightObjective objective = new SceneObject("Light " + cell).AddComponent<ExplorationFloodfillLightObjective>();
        objective.floodfillLightEventType = constants.GetRevealEventType();
        objective.coordinate = cell;
        return objective;
    }

    private void SendCombine(string target)
    {
        IGridPlacementObjectData data = Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<IGridPlacementObjectData>(
            game.host.content.TryGetResource("Merge Objects", target, out Blueprint blueprint) ? blueprint : null)!;
        IMergeEvent combined = game.host.content.LoadAsset<MergeEventFactoryServiceLocator>("assets/locators/MergeEventFactoryServiceLocator").Get()
            .CreateMergeEvent(new MergeEventSignature(constants.GetCombineMergeEventType()!, null), data);
        Bus().Dispatch(combined);
    }

    private IGameEventService Bus() => game.host.content.LoadAsset<GameEventServiceLocator>("assets/locators/GameEventServiceLocator").Get();

    private Recorder Listen(IMergeLevelEventType type)
    {
        Recorder recorder = new();
        Bus().AddListener(new MergeLevelEventSignature(type), recorder);
        return recorder;
    }

    private List<string> ListenForFinish()
    {
        FinishRecorder recorder = new();
        Bus().AddListener(new Lodestar.Quest.Event.Interface.QuestEventSignature(constants.GetFinishExplorationLevelQuestEventType()!, null), recorder);
        return recorder.keys;
    }

    private sealed class Recorder : IGameEventListener<IMergeLevelEvent>
    {
        public List<string> missions { get; } = new();

        public void HandleEvent(IMergeLevelEvent gameEvent) => missions.Add(gameEvent.GetMissionName());
    }

    private sealed class FinishRecorder : IGameEventListener<Lodestar.Quest.Event.Interface.IQuestEvent>
    {
        public List<string> keys { get; } = new();

        public void HandleEvent(Lodestar.Quest.Event.Interface.IQuestEvent gameEvent) => keys.Add(gameEvent.GetSignature().GetKey());
    }
}
