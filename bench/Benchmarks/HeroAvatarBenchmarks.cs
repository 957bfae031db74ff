/*
 * Measures what the level controller, a hero avatar and its harvest queue add to a frame of a real
 * board. Each of the two setups opens its own host, builds a Board and leaves a timeline player
 * and an animator in the shared fields; the measured methods then have identical bodies and differ
 * only in what was set up. After each frame the chop is wound back if it has come close to its
 * strike, which keeps the queue at three harvests however many frames are run. The nested types
 * lay out the board and give the controller a harvest and targets to work on.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Campaign.Mission.Interface;
using Constants.Interface;
using Engine.Animation;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using Hero.Stable.Interface;
using Lodestar.Analytics.Interface;
using Lodestar.Audio.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Merge.Game.Implementation;
using Merge.Game.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Benchmarks;

/// <summary>
/// One steady frame of the first mission's board (its objects, terrain, light and mission) on the shipped
/// services, with the level controller and Brannoc's avatar mid-chop and three more harvests of its Bramble
/// Tangles queued; against its floor, the same board in a host of its own where Brannoc's model plays the
/// same chop on its timeline player by hand, with no controller, avatar or queue. Both keep the timeline
/// before its hit, so the frame stays the same. Time and bytes per frame (meant to be zero). The game has one
/// service registry per process, so each case builds only its own host (each runs in a process of its own).
/// </summary>
[MemoryDiagnoser]
public class HeroAvatarBenchmarks
{
    /// <summary>
    /// Passed both to the backend and to RunFrame. It must stay below 0.05 s, or a single frame
    /// could carry the chop from 0.45 s past its hit at 0.5 s.
    /// </summary>
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-bench-avatars-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessBackend backend = new(FrameSeconds);
    private GameHost host = null!;
    private TimelinePlayer player = null!;
    private Animator animator = null!;

    /// <summary>
    /// The order matters: the controller gets its fields in AddController before Initialize, the
    /// cells are opened before an avatar has to cross them, and two frames run before the first
    /// harvest is asked for.
    /// </summary>
    [GlobalSetup(Target = nameof(AvatarFrame))]
    public void SetupAvatar()
    {
        host = ShippedBenchHost.Create(data);
        Board board = new(host);
        MergeLevelController controller = board.AddController();
        controller.Initialize(new Vector3(2f, 0f, 2f));
        board.OpenToAvatars(controller);
        backend.Step(2, host);
        ChopHarvest chop = board.root.AddComponent<ChopHarvest>();
        chop.hatchet = Locate<ConstantParametersServiceLocator>(host).Get().GetAxeItem();
        List<IMergeChainElementInstance> tangles = board.Tangles();
        // The first harvest is requested alone and given a frame to start, so that it is under way
        // when the other three join the queue.
        controller.ToggleHarvest(tangles[0], chop);
        backend.Step(1, host);
        // The modulo reuses tangles when the board has fewer than four: with three of them the
        // indices are 1, 2 and 0.
        for (int i = 1; i < 4; i++)
        {
            controller.ToggleHarvest(tangles[i % tangles.Count], chop);
        }
        MergeHeroAvatar avatar = controller.GetHeroAvatars()[0];
        player = avatar.view!.GetSceneObject().GetComponent<TimelinePlayer>()!;
        animator = avatar.view.GetSceneObject().GetComponentInChildren<Animator>()!;
        // Without this check a setup that never started chopping would still give a figure, for an
        // idle avatar.
        if (!controller.IsHarvesting() || controller.GetScheduledHarvestCount() != 3 || !player.isPlaying)
        {
            throw new InvalidOperationException("the avatar should be chopping with three harvests queued");
        }

        // Runs the measured method itself for 200 frames, about 3.3 s of game time, so that
        // several rewinds and their first-time costs are past before measurement.
        for (int i = 0; i < 200; i++)
        {
            AvatarFrame();
        }
        // Shows that the rewinding held: had the chop struck, ChopHarvest would have thrown or the
        // queue would have moved on.
        if (!controller.IsHarvesting() || controller.GetScheduledHarvestCount() != 3)
        {
            throw new InvalidOperationException("the harvests should still wait");
        }
    }

    /// <summary>
    /// Builds the same Board as the avatar's setup, so the grids, the light and the mission weigh
    /// the same in both figures and only the code around the chop differs.
    /// </summary>
    [GlobalSetup(Target = nameof(Floor))]
    public void SetupFloor()
    {
        host = ShippedBenchHost.Create(data);
        Board board = new(host);
        SceneObject model = host.content.LoadBlueprint("blueprints/heroes/Brannoc Model").Instantiate(board.root);
        model.transform.position = new Vector3(4.2f, 0f, 2f);
        player = model.GetComponent<TimelinePlayer>()!;
        animator = model.GetComponentInChildren<Animator>()!;
        player.timeline = host.content.LoadAsset<TimelineAsset>("assets/timelines/interact/Chop");
        player.SetBinding("Animator", animator);
        player.Play();
        for (int i = 0; i < 200; i++)
        {
            Floor();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The body must stay the same as Floor's, since the difference between the two figures is read
    /// as the cost of the controller, the avatar and the queue.
    /// </summary>
    [Benchmark]
    public void AvatarFrame()
    {
        host.RunFrame(FrameSeconds, backend);
        KeepBeforeTheHit(player, animator);
    }

    [Benchmark(Baseline = true)]
    public void Floor()
    {
        host.RunFrame(FrameSeconds, backend);
        KeepBeforeTheHit(player, animator);
    }

    /// <summary>The chop strikes at 0.5 s: back to the wind-up before it, so no harvest step runs and the queue stays as it is.</summary>
    private static void KeepBeforeTheHit(TimelinePlayer timeline, Animator model)
    {
        // A frame adds about 0.017 s, so the time first passes 0.45 at roughly 0.467, still short
        // of the strike, and the next frame starts from 0.05; a rewind comes about every 25
        // frames. The animator is set to the same moment, given as 0.05 / 0.9 or about 0.056, so
        // pose and timeline stay together.
        if (timeline.time > 0.45)
        {
            timeline.time = 0.05;
            model.Play("Chop", 0.05f / 0.9f);
        }
    }

    private static T Locate<T>(GameHost on)
        where T : DataAsset => on.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);

    /// <summary>The first mission's board laid out as the campaign world lays it: objects from the level, terrain and light grids, the light computed.</summary>
    private sealed class Board
    {
        private readonly GameHost host;
        private readonly IMergeLevel level;
        private readonly ICampaignMission mission;
        private readonly Guid stateGuid;
        private readonly GridController objects;
        private readonly FloodfillLightMap light;

        /// <summary>
        /// Runs in a fixed order: the saves are loaded before a grid is made, the level fills the
        /// object grid and returns the state's id, and terrain and light are read from the same
        /// level. The light comes last, since it is computed from the three loaded grids.
        /// </summary>
        public Board(GameHost host)
        {
            this.host = host;
            Locate<PersistenceServiceLocator>(host).Get().Load();
            root = new SceneObject("Board");
            light = root.AddComponent<FloodfillLightMap>();
            light.gameEventServiceLocator = Locate<GameEventServiceLocator>(host);
            light.constantParametersServiceLocator = Locate<ConstantParametersServiceLocator>(host);
            light.floodfillLightEventFactoryServiceLocator = Locate<FloodfillLighting.Interface.FloodfillLightEventFactoryServiceLocator>(host);
            objects = Controller("Objects", persistent: true);
            GridController terrain = Controller("Terrain", persistent: false);
            GridController lights = Controller("Light", persistent: false);
            host.content.TryGetResource("Merge Levels", "O1 Lantern Landing", out Blueprint levelBlueprint);
            level = levelBlueprint.Instantiate().GetComponent<IMergeLevel>()!;
            mission = host.content.LoadBlueprint("blueprints/campaign/O1 Lantern Landing").Instantiate().GetComponent<ICampaignMission>()!;
            stateGuid = level.Load(objects, null);
            terrain.Load(new LevelGrid(level.GetTerrainGrid(), level), null);
            lights.Load(new LevelGrid(level.GetLightGrid(), level), null);
            // Takes the grids as terrain, light, objects; they share a type, so a swapped pair
            // would still compile.
            light.Initialize(terrain.GetGrid(), lights.GetGrid(), objects.GetGrid());
            light.CalculateLight();
        }

        public SceneObject root { get; }

        /// <summary>
        /// Fills the controller's fields from the shipped assets and from what the constructor
        /// loaded, but does not start it: the caller still has to call Initialize.
        /// </summary>
        public MergeLevelController AddController()
        {
            MergeLevelController made = root.AddComponent<MergeLevelController>();
            made.gameEventServiceLocator = Locate<GameEventServiceLocator>(host);
            made.constantParametersServiceLocator = Locate<ConstantParametersServiceLocator>(host);
            made.persistenceServiceLocator = Locate<PersistenceServiceLocator>(host);
            made.analyticsServiceLocator = Locate<AnalyticsServiceLocator>(host);
            made.audioServiceLocator = Locate<AudioServiceLocator>(host);
            made.questEventFactoryServiceLocator = Locate<QuestEventFactoryServiceLocator>(host);
            made.failureServiceLocator = Locate<FailureServiceLocator>(host);
            made.heroStableServiceLocator = Locate<HeroStableServiceLocator>(host);
            made.heroAvatarBlueprint = host.content.LoadBlueprint("blueprints/board/Hero Avatar");
            made.chopTimeline = host.content.LoadAsset<TimelineAsset>("assets/timelines/interact/Chop");
            made.defaultInteractTimeline = host.content.LoadAsset<TimelineAsset>("assets/timelines/interact/Default Interact");
            made.failInteractTimeline = host.content.LoadAsset<TimelineAsset>("assets/timelines/interact/Fail Interact");
            made.heroAvatarContainer = new SceneObject("Avatars");
            made.heroAvatarContainer.SetParent(root);
            SceneObject tools = host.content.LoadBlueprint("blueprints/heroes/Hero Tools").Instantiate(root);
            made.unusedToolContainer = tools;
            made.equippableAxe = tools.Find("Hatchet");
            made.allTools = [tools.Find("Hatchet")!, tools.Find("Spark Jar")!, tools.Find("Mallet")!];
            made.objectGridController = objects;
            made.floodfillLightMap = light;
            made.mission = mission;
            made.mergeLevel = level;
            made.mergeLevelStateGuid = stateGuid;
            return made;
        }

        /// <summary>
        /// Both bounds are included, so a grid from (0, 0) to (11, 11) would get 144 calls. Cells
        /// are opened whatever stands on them and however dark they are, so walking does not depend
        /// on the mission's progress.
        /// </summary>
        public void OpenToAvatars(MergeLevelController made)
        {
            IGrid grid = objects.GetGrid();
            for (int x = grid.GetMin().x; x <= grid.GetMax().x; x++)
            {
                for (int y = grid.GetMin().y; y <= grid.GetMax().y; y++)
                {
                    made.SetTraversalEnabled(new Vector2Int(x, y));
                }
            }
        }

        /// <summary>A tap target standing in for each Bramble Tangle, on its cell (the board's own objects need not be tappable kinds yet).</summary>
        public List<IMergeChainElementInstance> Tangles()
        {
            List<IMergeChainElementInstance> found = new();
            foreach (IGridPlacementObject placed in objects.GetObjects())
            {
                if (placed.GetData()?.GetName() != "Bramble Tangle")
                {
                    continue;
                }
                SceneObject target = new("Tangle Target");
                target.SetParent(objects.GetGrid().GetTransform().sceneObject);
                GridTenant tenant = target.AddComponent<GridTenant>();
                TangleTarget instance = target.AddComponent<TangleTarget>();
                instance.gridTenant = target.AddComponent<GridTenantReference>();
                // Persistence is turned off before the placement is set, so that placing the
                // target is not saved.
                instance.DisablePersistence();
                // Gives the target the same placement as the real tangle, so the avatar is sent to
                // the tangle's own cell.
                tenant.SetGridPlacement(placed.GetGridTenant().GetGridPlacement());
                found.Add(instance);
            }
            if (found.Count == 0)
            {
                throw new InvalidOperationException("the first board should hold Bramble Tangles");
            }
            return found;
        }

        /// <summary>
        /// Makes a controller on a child of the root, with its grid one level deeper. Only the
        /// object grid is persistent; terrain and light are loaded anew from the level, so they
        /// need no save.
        /// </summary>
        private GridController Controller(string name, bool persistent)
        {
            SceneObject holder = new(name);
            holder.SetParent(root);
            SceneObject gridObject = new("Grid");
            gridObject.SetParent(holder);
            GridController made = holder.AddComponent<GridController>();
            made.grid = gridObject.AddComponent<Grid>();
            made.isPersistent = persistent;
            made.persistenceServiceLocator = Locate<PersistenceServiceLocator>(host);
            made.failureServiceLocator = Locate<FailureServiceLocator>(host);
            made.parameterRegistryServiceLocator = Locate<ParameterRegistryServiceLocator>(host);
            return made;
        }
    }

    /// <summary>A harvest that needs the hatchet, which the player holds, and whose step is never reached.</summary>
    private sealed class ChopHarvest : Behaviour, IHarvestInteraction
    {
        public IItem? hatchet;

        public IItem? GetRequiredItem() => hatchet;

        public bool CanHarvest(IMergeChainElementInstance instance) => true;

        /// <summary>
        /// Throws so that a chop that reaches its hit stops the run instead of quietly shortening
        /// the queue.
        /// </summary>
        public void DoHarvest(IMergeChainElementInstance instance) => throw new InvalidOperationException("the benchmark keeps the chop before its hit");

        public Blueprint? GetHarvestVFX() => null;
    }

    private sealed class TangleTarget : GridPlacementObject, IMergeChainElementInstance
    {
    }

    /// <summary>
    /// Lets one level serve several controllers: the grid is whichever was passed in, while markers
    /// are converted by the level itself.
    /// </summary>
    private sealed class LevelGrid(IGrid grid, IMergeLevel level) : IPlacementGridTemplate
    {
        public IGrid GetObjectGrid() => grid;

        public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output) => level.TryConvert(input, out output);
    }
}
