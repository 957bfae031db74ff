using System;
using System.Collections.Generic;
using System.Numerics;
using Campaign.Mission.Interface;
using Campaign.World.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using Lodestar.Analytics.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.Persistence.Interface;
using Merge.Game.Implementation;
using Merge.TerrainTile.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Campaign.World.Implementation;

/// <summary>
/// The campaign world's board. A load clears the last level, finds or creates the mission's saved level
/// state, rebuilds the object grid from it (or fresh from the level's template), copies the terrain and
/// light grids from the template, hands the level to the level controller, lights the board, sets up the
/// camera, opens the cells to objects and avatars by the terrain's blockers, and announces the level.
/// </summary>
/// <remarks>
/// The level controller is given the mission, the level and its state before the first light of the load
/// is calculated: the reveals of that calculation belong to the mission being loaded, so an objective
/// whose cell starts lit is met at once, and none of them can count for the mission shown before.
/// </remarks>
[ContentType("campaignWorldController")]
public sealed class CampaignWorldController : Behaviour, ICampaignWorldController
{
    public const string MergeLevelsFolder = "Merge Levels";
    public const string UsageRecordType = "merge_level_actions";

    /// <summary>Made for the terrain and light grids of each load; the objects made under it get no saved state.</summary>
    public Blueprint? gridControllerBlueprint;

    /// <summary>The saved board: the object grid's controller, under the light map and the level controller.</summary>
    public GridController? gridController;

    public FloodfillLightMap? floodfillLightMap;

    public MergeLevelController? mergeLevelController;

    public Transform? decorationContainer;

    public PersistenceServiceLocator? persistenceServiceLocator;
    public FailureServiceLocator? failureServiceLocator;
    public CameraServiceLocator? cameraServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;
    public MergeLevelEventFactoryServiceLocator? mergeLevelEventFactoryServiceLocator;
    public GameEventServiceLocator? gameEventServiceLocator;
    public AnalyticsServiceLocator? analyticsServiceLocator;

    private ICampaignMission? currentMission;
    private IMergeLevel? currentLevel;
    private GridController? terrainGridController;
    private GridController? lightGridController;

    // a level's template is made once and kept, active, as the engine keeps a loaded resource
    private readonly Dictionary<string, IMergeLevel> levelTemplatesByName = new(StringComparer.Ordinal);
    private SceneObject? levelTemplateContainer;

    private readonly List<GridPlacementObjectMarkerReference> markerReferences = new();
    private readonly List<IPropObjectInstance> props = new();
    private readonly List<IMergeObjectBlocker> blockers = new();

    public static string NoStartLocationMessage(string levelName) => "No start location found in merge level: '" + levelName + "'.";

    /// <param name="refused">What the content says of a symbolic link on the way to the level's file, when there is one.</param>
    public static string MissingLevelMessage(string levelName, string? refused = null) => refused is null
        ? "Merge level '" + levelName + "' is not in the resource folder '" + MergeLevelsFolder + "'; the board stays empty."
        : "Merge level '" + levelName + "' is refused: " + refused + "; the board stays empty.";

    public IMergeLevel? GetCurrentMergeLevel() => currentLevel;

    public ICampaignMission? GetCurrentMission() => currentMission;

    public IGridController? GetTerrainGridController() => terrainGridController;

    public void Load(ICampaignMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        GridController objects = Require(gridController, "object grid controller");
        FloodfillLightMap lightMap = Require(floodfillLightMap, "light map");
        MergeLevelController levelController = Require(mergeLevelController, "merge level controller");

        ClearLevel(objects);
        currentLevel = LoadMergeLevel(mission.GetMergeLevelName());
        if (currentLevel is not { } level)
        {
            // no level is loaded, so no mission is being played either
            currentMission = null;
            string levelName = mission.GetMergeLevelName();
            Report(MissingLevelMessage(levelName, host.content.RefusedLinkProblem("resources/" + MergeLevelsFolder + "/" + levelName + ContentLibrary.BlueprintExtension)));
            DetachLevelController(levelController, objects);
            return;
        }
        currentMission = mission;

        Guid stateGuid = LoadBoard(mission, level, objects);
        terrainGridController = CreateGridController(level.GetTerrainGrid(), level);
        lightGridController = CreateGridController(level.GetLightGrid(), level);

        levelController.terrainGridController = terrainGridController;
        levelController.objectGridController = objects;
        levelController.floodfillLightMap = lightMap;
        levelController.mission = mission;
        levelController.mergeLevel = level;
        levelController.mergeLevelStateGuid = stateGuid;
        levelController.StartListening();

        lightMap.Initialize(terrainGridController.GetGrid(), lightGridController.GetGrid(), objects.GetGrid());
        lightMap.CalculateLight();

        if (level.GetDecorations() is { } decorations)
        {
            decorations.Instantiate(DecorationParent());
        }
        CreateStaticObjectPlatforms(objects.GetGrid());

        Vector3 startPosition = FindStartPosition(level);
        ICameraController? rig = Require(cameraServiceLocator, "camera").Get().GetCurrentCameraController();
        Vector2Int extent = objects.GetGrid().GetMax() - objects.GetGrid().GetMin();
        rig?.SetBounds(new Rect(-2f, -2f, extent.x + 3, extent.y + 3));
        if (rig is not null)
        {
            FrameBoard(rig, objects.GetGrid(), Engine.Rendering.Rect.MinMax(boardFramingMin.X, boardFramingMin.Y, boardFramingMax.X, boardFramingMax.Y));
        }

        levelController.Initialize(startPosition);
        OpenCellsByBlockers(levelController, terrainGridController.GetGrid(), objects.GetGrid());

        Announce(Require(constantParametersServiceLocator, "constant parameters").Get().GetEnterMergeLevelEventType(), "enter", mission);
        Require(analyticsServiceLocator, "analytics").Get().LogCustomEvent(UsageRecordType,
        [
            new("level", level.GetName()),
            new("action", "load"),
        ]);
    }

    /// <summary>
    /// Frames the whole board, however the last visit left the rig: the default forward, the board's picture
    /// centred in <paramref name="viewportArea"/> (the part of the screen the HUD leaves free, in viewport units),
    /// and the nearest view that shows every cell within that part becomes zoom 0. The wheel zooms in until a cell
    /// stands <see cref="NearestCellScreenFraction"/> of the screen's height tall, and out to
    /// <see cref="ZoomOutBeyondBoard"/> beyond the framing.
    /// </summary>
    public static void FrameBoard(ICameraController rig, IGrid grid, Engine.Rendering.Rect viewportArea)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(grid);
        // cell centres stand on whole grid points, so the board reaches half a cell past its first and last
        Vector3 low = grid.GridPositionToWorldPosition(new Vector2(grid.GetMin().x - 0.5f, grid.GetMin().y - 0.5f));
        Vector3 high = grid.GridPositionToWorldPosition(new Vector2(grid.GetMax().x + 0.5f, grid.GetMax().y + 0.5f));
        rig.SetLookAtPosition((low + high) / 2f);
        rig.SetForward(rig.GetDefaultForward());
        Span<Vector3> corners =
        [
            new(low.X, low.Y, low.Z), new(high.X, low.Y, low.Z), new(low.X, low.Y, high.Z), new(high.X, low.Y, high.Z),
        ];
        // the near half of the board looks larger than the far half, and the free part of the screen need not be
        // its middle: the anchor moves by the ground between the picture's centre and the free part's until they meet
        for (int pass = 0; pass < 4; pass++)
        {
            rig.RebaseZoom(rig.GetZoomToFit(corners, viewportArea));
            Engine.Rendering.Camera camera = rig.GetCamera();
            Vector2 least = new(float.MaxValue), most = new(float.MinValue);
            foreach (Vector3 corner in corners)
            {
                Vector3 seen = camera.WorldToViewportPoint(corner);
                least = Vector2.Min(least, new Vector2(seen.X, seen.Y));
                most = Vector2.Max(most, new Vector2(seen.X, seen.Y));
            }
            if (GroundUnder(camera, (least + most) / 2f, low.Y) is not { } pictured || GroundUnder(camera, viewportArea.center, low.Y) is not { } wanted)
            {
                break;
            }
            rig.SetLookAtPosition(rig.GetLookAtPosition() + (pictured - wanted));
        }
        rig.RebaseZoom(rig.GetZoomToFit(corners, viewportArea));
        // a cell under the anchor, from its nearest corner to its farthest as the camera looks north-east
        Vector3 anchor = rig.GetLookAtPosition();
        float half = grid.GetWorldGridSize() / 2f;
        float nearest = rig.GetZoomToSpan(anchor + new Vector3(-half, 0f, -half), anchor + new Vector3(half, 0f, half), NearestCellScreenFraction);
        rig.SetZoomLimits(MathF.Max(nearest, 0f), ZoomOutBeyondBoard);
    }

    /// <summary>The point of the ground plane at height <paramref name="height"/> seen at a viewport point, if the camera sees it there.</summary>
    private static Vector3? GroundUnder(Engine.Rendering.Camera camera, Vector2 viewport, float height)
    {
        Engine.Physics.Ray ray = camera.ViewportPointToRay(viewport);
        if (MathF.Abs(ray.direction.Y) < 1e-4f)
        {
            return null;
        }
        float along = (height - ray.origin.Y) / ray.direction.Y;
        return along > 0f ? ray.origin + (along * ray.direction) : null;
    }

    /// <summary>
    /// The part of the screen a level's board is framed into, from its lower left to its upper right corner in
    /// viewport units (0 to 1 from the bottom left): the screen less the HUD's bars. Left as they are, the middle
    /// 92 % of the screen.
    /// </summary>
    public Vector2 boardFramingMin = new(0.04f, 0.04f);

    /// <inheritdoc cref="boardFramingMin"/>
    public Vector2 boardFramingMax = new(0.96f, 0.96f);

    /// <summary>How tall a cell stands on the screen, as a part of its height, at the nearest zoom.</summary>
    public const float NearestCellScreenFraction = 1f / 6f;

    /// <summary>How far beyond the framing of the whole board the wheel zooms out.</summary>
    public const float ZoomOutBeyondBoard = 4f;

    /// <summary>
    /// Announces that the level is left and forgets the level and its mission (the screens read no mission
    /// once the player has left); the board stays as it is until the next load clears it.
    /// </summary>
    public void ExitLevel()
    {
        if (currentMission is { } mission)
        {
            Announce(Require(constantParametersServiceLocator, "constant parameters").Get().GetExitMergeLevelEventType(), "exit", mission);
        }
        currentLevel = null;
        currentMission = null;
    }

    /// <summary>
    /// A grid controller under the light map, its grid shaped like <paramref name="gridToCopyFrom"/> and
    /// holding an object for each of its markers that the level converts (with no saved state).
    /// </summary>
    public GridController CreateGridController(IGrid gridToCopyFrom, IMergeLevel mergeLevel)
    {
        SceneObject made = Require(gridControllerBlueprint, "grid controller blueprint").Instantiate(Require(floodfillLightMap, "light map").sceneObject);
        made.name = gridToCopyFrom.GetTransform().sceneObject.name + " Controller";
        GridController controller = made.GetComponent<GridController>()
            ?? throw new InvalidOperationException("The grid controller blueprint of '" + name + "' holds no grid controller.");
        Grid grid = controller.grid
            ?? throw new InvalidOperationException("The grid controller blueprint of '" + name + "' has no grid.");
        grid.gridUnitTileBlueprint = gridToCopyFrom.GetGridUnitTileBlueprint();
        grid.gridTenantUnitTileBlueprint = gridToCopyFrom.GetGridTenantUnitTileBlueprint();
        grid.worldGridSize = gridToCopyFrom.GetWorldGridSize();
        grid.ClearTenantsAndResize(gridToCopyFrom.GetMin(), gridToCopyFrom.GetMax());

        markerReferences.Clear();
        gridToCopyFrom.GetTransform().sceneObject.GetComponentsInChildren(true, markerReferences);
        foreach (GridPlacementObjectMarkerReference reference in markerReferences)
        {
            IGridPlacementObjectMarker? marker = reference.Get();
            IGridTenant? markerTenant = marker?.GetGridTenant();
            if (marker is null || markerTenant is null || !mergeLevel.TryConvert(marker, out IGridPlacementObjectData? data))
            {
                Report(GridController.FailedToConvertMarkerMessage(reference));
                continue;
            }
            if (data.CreateInstance(controller, markerTenant.GetGridPlacement(), null) is { } instance)
            {
                marker.InitializeInstance(instance);
            }
        }
        return controller;
    }

    private void ClearLevel(GridController objects)
    {
        objects.Clear();
        terrainGridController?.sceneObject.DestroySelf();
        terrainGridController = null;
        lightGridController?.sceneObject.DestroySelf();
        lightGridController = null;
        decorationContainer?.DestroyAllChildren();
    }

    // the mission's saved board, or a fresh one whose new level state is stored for the mission; a saved
    // GUID that names no state is reported by the level, which builds the board fresh under a new one
    private Guid LoadBoard(ICampaignMission mission, IMergeLevel level, GridController objects)
    {
        IPersistenceService persistence = Require(persistenceServiceLocator, "persistence").Get();
        ICampaignWorldState? state = persistence.GetSingletonState<ICampaignWorldState>()
            ?? persistence.CreateSingletonState<CampaignWorldState, ICampaignWorldState>();
        string missionName = mission.GetName();
        if (state is not null && state.TryGetMergeLevelStateGuid(missionName, out Guid savedGuid))
        {
            Guid loaded = level.Load(objects, savedGuid);
            if (loaded != savedGuid)
            {
                persistence.MutateState(new SetMergeLevelMutator(missionName, loaded));
            }
        }
        else
        {
            persistence.MutateState(new SetMergeLevelMutator(missionName, level.Load(objects, null)));
        }
        return persistence.GetSingletonState<ICampaignWorldState>() is { } read && read.TryGetMergeLevelStateGuid(missionName, out Guid stored)
            ? stored
            : Guid.Empty;
    }

    private IMergeLevel? LoadMergeLevel(string levelName)
    {
        if (levelTemplatesByName.TryGetValue(levelName, out IMergeLevel? cached) && cached is Behaviour template && !template.IsDestroyedOrPending())
        {
            return cached;
        }
        if (!host.content.TryGetResource(MergeLevelsFolder, levelName, out Blueprint blueprint))
        {
            return null;
        }
        // a root of its own, always active, so the load finds every marker whichever world is shown
        if (levelTemplateContainer.IsDestroyed())
        {
            levelTemplateContainer = new SceneObject("Merge Level Templates");
        }
        IMergeLevel level = blueprint.Instantiate(levelTemplateContainer).GetComponent<IMergeLevel>()
            ?? throw new InvalidOperationException("Merge level '" + levelName + "' carries no merge level.");
        levelTemplatesByName[levelName] = level;
        return level;
    }

    // the hook for the props' slabs: a harvestable prop stands on the platform of the tile under it
    private void CreateStaticObjectPlatforms(IGrid objectGrid)
    {
        Vector2Int min = objectGrid.GetMin(), max = objectGrid.GetMax();
        for (int x = min.x; x <= max.x; x++)
        {
            for (int y = min.y; y <= max.y; y++)
            {
                objectGrid.GetOccupants(new Vector2Int(x, y), props);
                foreach (IPropObjectInstance prop in props)
                {
                    prop.CreateStaticObjectPlatform();
                }
            }
        }
        props.Clear();
    }

    // the start location's position; without one the failure is reported and the heroes start at the origin
    private Vector3 FindStartPosition(IMergeLevel level)
    {
        if (lightGridController?.sceneObject.GetComponentInChildren<IMergeLevelStartLocationInstance>(includeInactive: true) is { } start)
        {
            return start.GetSceneObject().transform.position;
        }
        Report(NoStartLocationMessage(level.GetName()));
        return Vector3.Zero;
    }

    private void OpenCellsByBlockers(MergeLevelController levelController, IGrid terrainGrid, IGrid objectGrid)
    {
        Vector2Int min = terrainGrid.GetMin(), max = terrainGrid.GetMax();
        for (int x = min.x; x <= max.x; x++)
        {
            for (int y = min.y; y <= max.y; y++)
            {
                Vector2Int cell = new(x, y);
                terrainGrid.GetOccupants(cell, blockers);
                if (blockers.Count == 0)
                {
                    objectGrid.SetOccupationEnabled(cell, true);
                    levelController.SetTraversalEnabled(cell);
                    continue;
                }
                objectGrid.SetOccupationEnabled(cell, false);
                bool crossable = true;
                foreach (IMergeObjectBlocker blocker in blockers)
                {
                    crossable &= blocker.IsAccessibleToAvatars();
                }
                if (crossable)
                {
                    levelController.SetTraversalEnabled(cell);
                }
            }
        }
        blockers.Clear();
    }

    // a load that found no level leaves the controller without one, so nothing of the last level runs or counts
    private static void DetachLevelController(MergeLevelController levelController, GridController objects)
    {
        levelController.mergeLevel = null;
        levelController.mission = null;
        levelController.mergeLevelStateGuid = Guid.Empty;
        levelController.terrainGridController = null;
        levelController.objectGridController = objects;
        levelController.beaconContainer?.transform.DestroyAllChildren();
        levelController.heroAvatarContainer?.transform.DestroyAllChildren();
    }

    private void Announce(IMergeLevelEventType? type, string what, ICampaignMission mission)
    {
        if (type is null)
        {
            throw new InvalidOperationException("The constant parameters name no level " + what + " event type.");
        }
        IMergeLevelEvent levelEvent = Require(mergeLevelEventFactoryServiceLocator, "merge level event factory").Get()
            .CreateEvent(new MergeLevelEventSignature(type), mission.GetName());
        Require(gameEventServiceLocator, "game event").Get().Dispatch(levelEvent);
    }

    private SceneObject DecorationParent() => decorationContainer?.sceneObject ?? sceneObject;

    private void Report(string message) => failureServiceLocator?.Get().Fail(message, sceneObject, false, false, false);

    private T Require<T>(T? value, string what)
        where T : class =>
        value ?? throw new InvalidOperationException("Campaign world controller '" + name + "' has no " + what
            + (what.EndsWith("blueprint", StringComparison.Ordinal) || what.EndsWith("controller", StringComparison.Ordinal) || what.EndsWith("map", StringComparison.Ordinal) ? "." : " service locator."));

    /// <summary>Stores the mission's level-state GUID, or forgets the mission when given the empty GUID; always a change.</summary>
    public readonly struct SetMergeLevelMutator : IPersistenceMutator<CampaignWorldState>
    {
        public readonly string missionName;
        public readonly Guid mergeLevelStateGuid;

        public SetMergeLevelMutator(string missionName, Guid mergeLevelStateGuid)
        {
            this.missionName = missionName;
            this.mergeLevelStateGuid = mergeLevelStateGuid;
        }

        public bool TryExecute(CampaignWorldState persistentState, IFailureService failureService, out bool didChangeState)
        {
            if (mergeLevelStateGuid == Guid.Empty)
            {
                persistentState.stateGuidsByMissionName.Remove(missionName);
            }
            else
            {
                persistentState.stateGuidsByMissionName[missionName] = mergeLevelStateGuid;
            }
            didChangeState = true;
            return true;
        }
    }
}
