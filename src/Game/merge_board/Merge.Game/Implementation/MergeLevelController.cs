/*
 * Runs the merge level that is currently loaded: it decides which cells accept an object or a
 * walker, keeps the mission's progress and notices when the level is done. Event handlers only
 * test which objectives match and pass that test to Count, which writes progress into the saved
 * level state through the small mutators at the end. OnUpdate works from the other side: each
 * frame it reads that saved state back, removes beacons and looks for the moment all objectives
 * become met. The level's fields must therefore be set before Initialize, which clears what the
 * last level left and rebuilds beacons and avatars from the save.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Campaign.Mission.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using FloodfillLighting.Interface;
using Lodestar.Analytics.Interface;
using Lodestar.Audio.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Implementation;
using Lodestar.Merge.Level.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Merge.Event.Interface;
using Merge.Game.Interface;
using Merge.Objective.Implementation;
using Merge.Objective.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Merge.Game.Implementation;

/// <summary>
/// The campaign world's one level controller. The campaign world hands it the level, the mission, the grid
/// controllers, the light map and the level state's GUID at every load and then calls <see cref="Initialize"/>.
/// It counts the mission's objectives from merge and light events into the level's saved state (a light
/// objective's cell once in the level, however often the level is loaded and lit), and on the
/// first frame all are met after a frame they were not, sends the quest event that finishes the level.
/// </summary>
[ContentType("mergeLevelController")]
public sealed partial class MergeLevelController : Behaviour, IMergeLevelController, IGameEventListener<IMergeEvent>, IGameEventListener<IFloodfillLightEvent>
{
    /// <summary>
    /// The name under which LogAction records merges, clears and collects alike; the "action" value
    /// tells them apart.
    /// </summary>
    public const string UsageRecordType = "merge_level_actions";

    /// <summary>A soft shaft of light over the cell of an unmet light objective.</summary>
    public Blueprint? beaconBlueprint;

    /// <summary>
    /// Parent of the beacons. Initialize destroys all its children, so nothing that must outlive a
    /// level load belongs under it.
    /// </summary>
    public SceneObject? beaconContainer;

    /// <summary>Parent of the hero avatars; emptied at every level load.</summary>
    public SceneObject? heroAvatarContainer;

    /// <summary>
    /// A missing locator mostly turns its feature off quietly: without persistence nothing is
    /// counted, without audio or analytics nothing is played or logged. The event and constants
    /// locators are different, as StartListening and SendFinishEvent log an error without them.
    /// </summary>
    public GameEventServiceLocator? gameEventServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;
    public PersistenceServiceLocator? persistenceServiceLocator;
    public AnalyticsServiceLocator? analyticsServiceLocator;
    public AudioServiceLocator? audioServiceLocator;
    public QuestEventFactoryServiceLocator? questEventFactoryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    // set by the campaign world at each level load, before Initialize
    public GridController? terrainGridController;
    /// <summary>
    /// Without this grid CanPlace refuses every cell, while CanTraverse merely skips its prop
    /// check.
    /// </summary>
    public GridController? objectGridController;
    /// <summary>
    /// While this is null no cell counts as lit, so both placing and traversing are refused
    /// everywhere.
    /// </summary>
    public IFloodfillLightMap? floodfillLightMap;
    /// <summary>
    /// The order of its objectives matters: an objective's index in the mission is also its index
    /// in the saved progress list. Reordering them would attach saved progress to the wrong
    /// objective.
    /// </summary>
    public ICampaignMission? mission;
    public IMergeLevel? mergeLevel;
    /// <summary>
    /// Key of the saved level state that every mutator here writes to. Guid.Empty means there is
    /// none, and hero poses are then neither read nor saved.
    /// </summary>
    public Guid mergeLevelStateGuid;

    /// <summary>
    /// Holds the beacons of light objectives that were unmet at load. CheckObjectives takes an
    /// entry out when its objective is met, so its beacons are destroyed once and not again each
    /// frame.
    /// </summary>
    private readonly Dictionary<ExplorationObjective, List<SceneObject>> beaconsByObjective = new();
    private readonly HashSet<Vector2Int> traversibleCoordinates = new();
    /// <summary>
    /// A buffer HasProp reuses so that a cell check allocates no list; its contents mean nothing
    /// between calls.
    /// </summary>
    private readonly List<IPropObjectInstance> props = new();
    /// <summary>
    /// Whether all objectives were met at the last check; null until the first check after
    /// Initialize. The null keeps a level that loads already complete from sending its finish event
    /// again.
    /// </summary>
    private bool? isLevelFinished;
    /// <summary>
    /// The level state GUID last reported as missing, so that the check made each frame reports it
    /// once.
    /// </summary>
    private Guid reportedMissingState;
    private bool isListening;

    public static string MissingLevelStateMessage(Guid guid) =>
        "The level state " + guid.ToString("D") + " of the loaded merge level was not found; its objectives are not checked.";

    public IMergeLevel? GetMergeLevel() => mergeLevel;

    /// <summary>Where the avatar last sent to a harvest in this level stood, at height 0; false and the origin when none ever was.</summary>
    public bool TryGetLastUpdatedHeroAvatarPosition(out Vector3 position)
    {
        // Set first because the conditions below may stop before the state's own lookup has
        // assigned it.
        position = Vector3.Zero;
        return mergeLevelStateGuid != Guid.Empty
            && persistenceServiceLocator?.Get().GetStateByGUID<IMergeLevelState>(mergeLevelStateGuid) is { } state
            && state.TryGetLastUpdatedHeroPosition(out position);
    }

    /// <summary>Empties the level's run-time collections and the beacon and avatar containers, plays its ambience and music, and raises a beacon over each unmet light objective.</summary>
    public void Initialize(Vector3 startPosition)
    {
        // Forgets the beacon lists before their objects go, so that CheckObjectives never destroys
        // a beacon of the previous level.
        beaconsByObjective.Clear();
        beaconContainer?.transform.DestroyAllChildren();
        // Must come before the avatar container is emptied: it moves the shared tools out of the
        // old avatars' hands, and they would otherwise be destroyed along with the avatars.
        ResetHarvests();
        heroAvatarContainer?.transform.DestroyAllChildren();
        if (mergeLevel?.GetAudioAmbience() is { } ambience)
        {
            audioServiceLocator?.Get().PlayAmbience(ambience);
        }
        if (mergeLevel?.GetAudioMusic() is { } music)
        {
            audioServiceLocator?.Get().PlayMusic(music);
        }
        traversibleCoordinates.Clear();
        // Back to "not checked yet", so the previous level's result cannot make this one look
        // newly finished.
        isLevelFinished = null;
        reportedMissingState = Guid.Empty;
        RaiseBeacons();
        // Needs the emptied avatar lists and container from above, since it adds to both.
        CreateHeroAvatars(startPosition);
    }

    public bool CanPlace(IGridPlacementObject placementObject) =>
        CanPlace(placementObject.GetGridTenant().GetGridPlacement().coordinate);

    /// <summary>
    /// The cell must be fully lit, allowed by the object grid and free of props; with no object
    /// grid the answer is false.
    /// </summary>
    public bool CanPlace(Vector2Int coordinate) =>
        IsFullyLit(coordinate) && ObjectGrid() is { } grid && grid.IsOccupationAllowed(coordinate) && !HasProp(grid, coordinate);

    /// <summary>
    /// Needs light and a cell enabled through SetTraversalEnabled. Unlike placing, it does not ask
    /// the grid whether occupation is allowed, so a cell can be walkable and still refuse objects.
    /// </summary>
    public bool CanTraverse(Vector2Int coordinate) =>
        IsFullyLit(coordinate) && IsTraversalEnabled(coordinate) && !(ObjectGrid() is { } grid && HasProp(grid, coordinate));

    /// <summary>
    /// Enabling a cell twice changes nothing, as the cells are a set; Initialize empties it, so
    /// cells must be enabled again for each load.
    /// </summary>
    public void SetTraversalEnabled(Vector2Int coordinate) => traversibleCoordinates.Add(coordinate);

    public bool IsTraversalEnabled(Vector2Int coordinate) => traversibleCoordinates.Contains(coordinate);

    public void OnMerge(IGridPlacementObject placementObject, Vector2Int coordinate) => LogAction("merge", placementObject, coordinate);

    public void OnClearHarvest(IGridPlacementObject placementObject, Vector2Int coordinate) => LogAction("clear", placementObject, coordinate);

    public void OnCollect(IGridPlacementObject placementObject, Vector2Int coordinate) => LogAction("collect", placementObject, coordinate);

    /// <summary>
    /// An objective matches when both its event type and its target are the very same instances as
    /// the event's. The null checks keep an event without a type or data from matching an objective
    /// that also has none.
    /// </summary>
    public void HandleEvent(IMergeEvent gameEvent)
    {
        IMergeEventType? type = gameEvent.GetMergeEventType();
        IGridPlacementObjectData? data = gameEvent.GetGridPlacementObjectData();
        Count(objective => objective is ExplorationMergeObjective merge
            && type is not null && ReferenceEquals(merge.GetMergeEventType(), type)
            && data is not null && ReferenceEquals(merge.GetTarget(), data));
    }

    public void HandleEvent(IFloodfillLightEvent gameEvent)
    {
        IFloodfillLightEventType? type = gameEvent.GetFloodfillLightEventType();
        Vector2Int cell = gameEvent.GetCoordinate();
        // a cell counts for its objective once in a level: every load lights the level afresh, and one
        // calculation may raise a cell twice, but neither is progress the player made
        Count(objective => objective is ExplorationFloodfillLightObjective light
            && type is not null && ReferenceEquals(light.GetFloodfillLightEventType(), type)
            && light.coordinate == cell, oncePerLevel: true);
    }

    protected override void OnStart()
    {
        base.OnStart();
        StartListening();
    }

    /// <summary>
    /// Subscribes to the merge and light events, once. The campaign world calls it before a load's first
    /// light calculation, which may come before this behaviour has started: its reveals must count.
    /// </summary>
    public void StartListening()
    {
        if (isListening)
        {
            return;
        }
        // Set before the locator check, so a second call neither subscribes again, which could
        // count one event twice, nor repeats the error.
        isListening = true;
        if (gameEventServiceLocator is null || constantParametersServiceLocator is null)
        {
            host.log.Error("The merge level controller is missing its event or constants locator and counts no objective.", this);
            return;
        }
        IGameEventService bus = gameEventServiceLocator.Get();
        IConstantParametersService constants = constantParametersServiceLocator.Get();
        // The bus is given only the event type; HandleEvent compares the object itself with each
        // objective's target.
        foreach (IMergeEventType? type in new[] { constants.GetCollectMergeEventType(), constants.GetClearMergeEventType(), constants.GetCombineMergeEventType() })
        {
            if (type is not null)
            {
                bus.AddListener<IMergeEvent>(new MergeEventSignature(type, []), this);
            }
        }
        if (constants.GetRevealEventType() is { } reveal)
        {
            bus.AddListener<IFloodfillLightEvent>(new FloodfillLightEventSignature(reveal, []), this);
        }
        SubscribeToHeroEvents(bus, constants);
    }

    protected override void OnUpdate()
    {
        // Until a level has been handed over there is nothing to harvest, check or show.
        if (mergeLevel is null)
        {
            return;
        }
        DispatchHarvest();
        CheckObjectives();
        ShowDragFeedback();
    }

    private void CheckObjectives()
    {
        IMergeLevelState? state = persistenceServiceLocator?.Get().GetStateByGUID<IMergeLevelState>(mergeLevelStateGuid);
        if (state is null)
        {
            // Initialize resets the remembered GUID to Guid.Empty, so each load can report anew,
            // while a level that has no state GUID is not reported at all.
            if (reportedMissingState != mergeLevelStateGuid)
            {
                reportedMissingState = mergeLevelStateGuid;
                failureServiceLocator?.Get().Fail(MissingLevelStateMessage(mergeLevelStateGuid), sceneObject, false, false, false);
            }
            // Leaves isLevelFinished as it was, so a frame without state counts neither as met nor
            // as unmet.
            return;
        }
        bool allMet = true;
        IReadOnlyList<ExplorationObjective> objectives = mission?.GetObjectives() ?? [];
        // Runs through all objectives even after an unmet one, because a later one may just have
        // been met and still have beacons to remove.
        for (int i = 0; i < objectives.Count; i++)
        {
            ExplorationObjective objective = objectives[i];
            if (state.GetObjectiveProgress(i) < objective.GetRequiredQuantity())
            {
                allMet = false;
            }
            else if (beaconsByObjective.Remove(objective, out List<SceneObject>? beacons))
            {
                foreach (SceneObject beacon in beacons)
                {
                    beacon.DestroySelf();
                }
            }
        }
        // Only a change from false to true sends the event. Checks giving unmet, unmet, met send
        // it at the third; a first check that is already met sends nothing, because the value
        // before it is null.
        if (isLevelFinished == false && allMet)
        {
            SendFinishEvent();
        }
        isLevelFinished = allMet;
    }

    private void SendFinishEvent()
    {
        // CheckObjectives marks the level finished whether or not this succeeds, so a missing part
        // is logged once and not every frame.
        if (constantParametersServiceLocator?.Get().GetFinishExplorationLevelQuestEventType() is not { } type
            || questEventFactoryServiceLocator is null || gameEventServiceLocator is null)
        {
            host.log.Error("The merge level controller cannot send the level's finish event: a locator or the quest event type is missing.", this);
            return;
        }
        IQuestEvent finished = questEventFactoryServiceLocator.Get().CreateQuestEvent(new QuestEventSignature(type, []), 1);
        gameEventServiceLocator.Get().Dispatch(finished);
    }

    /// <summary>Adds one to the progress of every objective of the mission that matches; once in the level only, to those that count a thing once.</summary>
    private void Count(Func<ExplorationObjective, bool> matches, bool oncePerLevel = false)
    {
        if (mission is null || persistenceServiceLocator is null)
        {
            return;
        }
        IReadOnlyList<ExplorationObjective> objectives = mission.GetObjectives();
        // Does not stop at the first match: one event advances every objective that matches it,
        // each at its own index.
        for (int i = 0; i < objectives.Count; i++)
        {
            if (!matches(objectives[i]))
            {
                continue;
            }
            if (oncePerLevel)
            {
                persistenceServiceLocator.Get().MutateState(new CountObjectiveOnceMutator(mergeLevelStateGuid, i));
            }
            else
            {
                persistenceServiceLocator.Get().MutateState(new IncrementObjectiveProgressMutator(mergeLevelStateGuid, i));
            }
        }
    }

    private void RaiseBeacons()
    {
        if (mission is null || beaconBlueprint is null)
        {
            return;
        }
        IMergeLevelState? state = persistenceServiceLocator?.Get().GetStateByGUID<IMergeLevelState>(mergeLevelStateGuid);
        IReadOnlyList<ExplorationObjective> objectives = mission.GetObjectives();
        for (int i = 0; i < objectives.Count; i++)
        {
            ExplorationObjective objective = objectives[i];
            // The same comparison as in CheckObjectives, so a beacon is raised only where that
            // check could later remove it. Without a saved state the objective counts as unmet and
            // gets its beacons.
            bool met = state is not null && state.GetObjectiveProgress(i) >= objective.GetRequiredQuantity();
            if (met || objective is not ExplorationFloodfillLightObjective || !objective.TryGetBeaconPositions(out IReadOnlyList<Vector2Int>? cells))
            {
                continue;
            }
            List<SceneObject> beacons = new();
            foreach (Vector2Int cell in cells)
            {
                SceneObject beacon = beaconBlueprint.Instantiate(beaconContainer ?? sceneObject);
                // The grid's y is the world's Z: cell (3, 5) gets its beacon at (3, 0, 5).
                beacon.transform.position = new Vector3(cell.x, 0f, cell.y);
                beacons.Add(beacon);
            }
            beaconsByObjective[objective] = beacons;
        }
    }

    private void LogAction(string action, IGridPlacementObject placementObject, Vector2Int coordinate) =>
        analyticsServiceLocator?.Get().LogCustomEvent(UsageRecordType,
        [
            new("level", mergeLevel?.GetName() ?? string.Empty),
            new("action", action),
            new("object", placementObject.GetData()?.GetName() ?? string.Empty),
            new("x", coordinate.x),
            new("y", coordinate.y),
        ]);

    /// <summary>
    /// No light map means not lit, never an error.
    /// </summary>
    private bool IsFullyLit(Vector2Int coordinate) => floodfillLightMap?.IsFullyLit(coordinate) ?? false;

    private IGrid? ObjectGrid() => objectGridController?.GetGrid();

    private bool HasProp(IGrid grid, Vector2Int coordinate)
    {
        grid.GetOccupants(coordinate, props);
        return props.Count > 0;
    }

    /// <summary>Adds one to an objective's progress, growing the list with zeros up to it.</summary>
    public readonly struct IncrementObjectiveProgressMutator : IGuidIndexedPersistenceMutator<MergeLevelState>
    {
        public readonly Guid persistenceStateGuid;
        public readonly int objectiveIndex;

        public IncrementObjectiveProgressMutator(Guid persistenceStateGuid, int objectiveIndex)
        {
            this.persistenceStateGuid = persistenceStateGuid;
            this.objectiveIndex = objectiveIndex;
        }

        public Guid GetPersistenceStateGuid() => persistenceStateGuid;

        public bool TryExecute(MergeLevelState persistentState, IFailureService failureService, out bool didChangeState)
        {
            // With progress [2] and index 3 the list becomes [2, 0, 0, 0], and the increment then
            // makes it [2, 0, 0, 1]. There is no upper limit, so progress can pass the required
            // quantity.
            while (persistentState.objectiveProgress.Count <= objectiveIndex)
            {
                persistentState.objectiveProgress.Add(0);
            }
            persistentState.objectiveProgress[objectiveIndex]++;
            didChangeState = true;
            return true;
        }
    }

    /// <summary>Raises an objective's progress to 1 when it has none yet, growing the list with zeros up to it; a change only then.</summary>
    public readonly struct CountObjectiveOnceMutator : IGuidIndexedPersistenceMutator<MergeLevelState>
    {
        public readonly Guid persistenceStateGuid;
        public readonly int objectiveIndex;

        public CountObjectiveOnceMutator(Guid persistenceStateGuid, int objectiveIndex)
        {
            this.persistenceStateGuid = persistenceStateGuid;
            this.objectiveIndex = objectiveIndex;
        }

        public Guid GetPersistenceStateGuid() => persistenceStateGuid;

        public bool TryExecute(MergeLevelState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = false;
            while (persistentState.objectiveProgress.Count <= objectiveIndex)
            {
                persistentState.objectiveProgress.Add(0);
                didChangeState = true;
            }
            // Progress of 0 becomes 1; 1 or more stays as it is. A second reveal of the same cell
            // therefore reports no change.
            if (persistentState.objectiveProgress[objectiveIndex] < 1)
            {
                persistentState.objectiveProgress[objectiveIndex] = 1;
                didChangeState = true;
            }
            return true;
        }
    }

    /// <summary>Stores where a hero's avatar stands and faces, and that it moved last.</summary>
    public readonly struct SetHeroStateMutator : IGuidIndexedPersistenceMutator<MergeLevelState>
    {
        public readonly Guid persistenceStateGuid;
        public readonly string heroName;
        public readonly float positionX;
        public readonly float positionZ;
        public readonly float forwardX;
        public readonly float forwardZ;

        public SetHeroStateMutator(Guid persistenceStateGuid, string heroName, float positionX, float positionZ, float forwardX, float forwardZ)
        {
            this.persistenceStateGuid = persistenceStateGuid;
            this.heroName = heroName;
            this.positionX = positionX;
            this.positionZ = positionZ;
            this.forwardX = forwardX;
            this.forwardZ = forwardZ;
        }

        public Guid GetPersistenceStateGuid() => persistenceStateGuid;

        public bool TryExecute(MergeLevelState persistentState, IFailureService failureService, out bool didChangeState)
        {
            // Position and forward are stored together because CreateHeroAvatars restores a pose
            // only when it finds both. Height is not kept, and a later pose of the same hero
            // replaces the earlier one.
            persistentState.heroPositions[heroName] = new PlanePoint(positionX, positionZ);
            persistentState.heroForwards[heroName] = new PlanePoint(forwardX, forwardZ);
            persistentState.lastUpdatedHeroPosition = new PlanePoint(positionX, positionZ);
            didChangeState = true;
            return true;
        }
    }
}
