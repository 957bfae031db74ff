/*
 * Compares loading a mission board, and running a frame over it, with plain copies of the same
 * blueprints. Setup copies the content folder, adds a generated large level, loads the chosen
 * mission twice in the game host and notes the blueprint, view and cell of every placed object. It
 * then opens a second host on the same content, where Copy recreates those objects without
 * services. The two hosts take turns at being current, so each benchmark, or the iteration setup
 * before it, selects its own.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Campaign.Mission.Interface;
using Campaign.World.Implementation;
using Constants.Interface;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Input.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Interface;

namespace Benchmarks;

/// <summary>
/// The campaign world's load of a mission's board from the save (the object grid from its saved states,
/// the terrain and light grids from the template, the light, camera, blockers, the enter event and the
/// record), for the first mission's 8 × 6 board and a 64 × 64 board of 1,500 objects; and a steady frame
/// of the loaded board. Each beside its floor, in a host of its own with no services: the load's floor
/// makes a plain copy of every placed object's blueprint and view at its cell; the frame's floor is a
/// frame over those copies. The frame is meant to allocate 0 B.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class CampaignLoadBenchmarks
{
    private const string ExpanseName = "Bench Expanse";
    /// <summary>
    /// The generated text also spells out 63, the last cell, as the grids' upper bound and the far
    /// objective, and 32 as the start. Those literals have to change along with this number.
    /// </summary>
    private const int ExpanseSize = 64;
    /// <summary>
    /// Must stay below the 4,096 cells of the board, since each object takes a cell of its own.
    /// </summary>
    private const int ExpanseObjects = 1500;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "lodestar-bench-campaign-" + Guid.NewGuid().ToString("N"));

    private GameHost host = null!;
    private HeadlessBackend backend = null!;
    private CampaignWorldController campaign = null!;
    private ICampaignMission mission = null!;

    private GameHost floorHost = null!;
    private HeadlessBackend floorBackend = null!;
    private SceneObject floorBoard = null!;
    private SceneObject floorFrameBoard = null!;
    /// <summary>
    /// One entry for each object on any of the three grids. The blueprints first come from the game
    /// host's library and are then swapped by Rebind for the floor library's own.
    /// </summary>
    private readonly List<(Blueprint instance, Blueprint? view, int x, int z)> placed = new();

    [Params("O1 Lantern Landing", ExpanseName)]
    public string level { get; set; } = "O1 Lantern Landing";

    [GlobalSetup]
    public void Setup()
    {
        string content = Path.Combine(folder, "content");
        // The new level is written into a copy, so the repository's content folder stays as it is.
        // Both steps come before the host opens the folder.
        CopyContent(BenchContent.Root(), content);
        WriteExpanse(content);

        host = ShippedBenchHost.Create(Path.Combine(folder, "data"), content);
        backend = new HeadlessBackend(1.0 / 60.0);
        host.content.LoadAsset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator").Get().Load();
        IUICanvasService canvases = host.content.LoadAsset<UICanvasServiceLocator>("assets/locators/UICanvasServiceLocator").Get();
        IUICanvasController canvas = canvases.InstantiateCanvasController(host.content.LoadBlueprint("blueprints/ui/Game Canvas"));
        canvases.SetDefaultCanvasController(canvas);
        canvases.SetCurrentCanvasController(canvas);
        IInputHandler handler = host.content.LoadBlueprint("blueprints/presentation/Input Handler").Instantiate().GetComponent<IInputHandler>()!;
        host.content.LoadAsset<InputServiceLocator>("assets/locators/InputServiceLocator").Get().SetCurrentInputHandler(canvas, handler);
        IWorldService worlds = host.content.LoadAsset<WorldServiceLocator>("assets/locators/WorldServiceLocator").Get();
        IWorld world = worlds.InstantiateAndRegisterWorld(host.content.LoadBlueprint("blueprints/worlds/Campaign World"))!;
        IConstantParametersService constants = host.content.LoadAsset<ConstantParametersServiceLocator>("assets/locators/ConstantParametersServiceLocator").Get();
        host.content.LoadAsset<NavigationServiceLocator>("assets/locators/NavigationServiceLocator").Get().GoTo(constants.GetCampaignWorldVertex()!);
        campaign = world.GetSceneObject().GetComponent<CampaignWorldController>()!;
        string missionName = level == ExpanseName ? ExpanseName : "O1 Lantern Landing";
        mission = BlueprintDefinitions.Get<CampaignMissionReference>(host.content.LoadBlueprint("blueprints/campaign/" + missionName))!.Get()!;
        // the first load builds the board and its states; every measured load restores it from the save
        campaign.Load(mission);
        backend.Step(10, host);
        // Loads once more, so the count below and the list of placed objects describe a restored
        // board, the kind the benchmark measures.
        campaign.Load(mission);
        backend.Step(10, host);
        // The generated board holds as many objects as were written; the first mission's board has
        // 11. A mismatch stops the run, since the times would belong to a different board.
        int expected = level == ExpanseName ? ExpanseObjects : 11;
        if (campaign.gridController!.GetObjects().Count != expected)
        {
            throw new InvalidOperationException("the board holds " + campaign.gridController.GetObjects().Count + " objects, not " + expected);
        }
        // the object, terrain and light grids' controllers all stand under the light map
        foreach (GridController controller in campaign.floodfillLightMap!.sceneObject.GetComponentsInChildren<GridController>())
        {
            foreach (IGridPlacementObject placedObject in controller.GetObjects())
            {
                GridPlacementObjectData data = (GridPlacementObjectData)placedObject.GetData()!;
                Engine.Mathematics.Vector2Int cell = placedObject.GetGridTenant().GetGridPlacement().coordinate;
                // The grid's second axis becomes z in the world: cell (3, 5) is later placed at
                // (3, 0, 5).
                placed.Add((data.instanceBlueprint!, data.view, cell.x, cell.y));
            }
        }

        // Built by hand and not through ShippedBenchHost, which would also instantiate the service
        // registry; the floor is meant to have no services.
        floorHost = new GameHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        floorBackend = new HeadlessBackend(1.0 / 60.0);
        floorHost.content = ContentLibrary.Open(content, typeof(Lodestar.GameAssembly).Assembly);
        // Has to run before the first Copy, which would otherwise use the game library's
        // blueprints.
        Rebind();
        // Two parents, because the load floor empties and refills the first, while the second is
        // filled once and stays for FloorFrame.
        floorBoard = new SceneObject("Floor Board");
        floorFrameBoard = new SceneObject("Floor Frame Board");
        Copy(floorFrameBoard);
        floorBackend.Step(10, floorHost);
        // The floor's setup worked in the other host, so the game host is made current again
        // before any benchmark runs.
        host.MakeCurrent();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Both hosts read their content from the folder, so they are disposed before it is
        // deleted.
        floorHost.Dispose();
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A frame passes between loads, so the last board's objects are gone before the next load.</summary>
    [IterationSetup(Targets = [nameof(Load)])]
    public void BetweenLoads()
    {
        // Load does not select its host itself, so it relies on this call. With an iteration
        // setup, BenchmarkDotNet by default runs the benchmark once per iteration, so each load is
        // preceded by this frame.
        host.MakeCurrent();
        backend.Step(1, host);
    }

    [IterationSetup(Targets = [nameof(FloorLoad)])]
    public void BetweenFloorLoads()
    {
        floorHost.MakeCurrent();
        // Empties the board and then lets one frame pass, outside the measured time, so that each
        // floor load starts with no copies from the last and does not pay for their removal.
        floorBoard.transform.DestroyAllChildren();
        floorBackend.Step(1, floorHost);
    }

    [Benchmark]
    [BenchmarkCategory("Load")]
    public void Load() => campaign.Load(mission);

    /// <summary>
    /// Returns the child count so that BenchmarkDotNet consumes a result of the work.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Load")]
    public int FloorLoad() => Copy(floorBoard);

    [Benchmark]
    [BenchmarkCategory("Steady frame")]
    public void Frame()
    {
        // Part of the measured time, but FloorFrame makes the same call, so both sides bear it.
        host.MakeCurrent();
        host.RunFrame(1.0 / 60.0, backend);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Steady frame")]
    public void FloorFrame()
    {
        floorHost.MakeCurrent();
        floorHost.RunFrame(1.0 / 60.0, floorBackend);
    }

    // the same blueprints in the floor's own library, so its copies owe nothing to the game's host
    private void Rebind()
    {
        // Goes by index because it replaces entries as it runs, which a foreach over the list
        // would not allow.
        for (int i = 0; i < placed.Count; i++)
        {
            (Blueprint instance, Blueprint? view, int x, int z) = placed[i];
            // The same path is looked up in the other library; an object without a view keeps
            // null.
            placed[i] = (floorHost.content.LoadBlueprint(instance.path), view is null ? null : floorHost.content.LoadBlueprint(view.path), x, z);
        }
    }

    private int Copy(SceneObject parent)
    {
        foreach ((Blueprint instance, Blueprint? view, int x, int z) in placed)
        {
            SceneObject copy = instance.Instantiate(parent);
            copy.transform.position = new System.Numerics.Vector3(x, 0f, z);
            if (view is not null)
            {
                // The view goes under the child named View Root if the copy has one, and otherwise
                // directly under the copy.
                view.Instantiate(copy.Find("View Root") ?? copy);
            }
        }
        // Each entry adds one direct child, so for a parent that was empty this equals the number
        // of placed objects.
        return parent.childCount;
    }

    private static void CopyContent(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeps each file's place below the root: a file in blueprints/ui ends up in
            // blueprints/ui of the copy.
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Does nothing when the folder is already there, so it can be called for each file.
            // Folders that hold no files are not copied.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// A 64 × 64 meadow under one Landing Lantern with 1,500 objects of the first mission's kinds (every
    /// tenth a Bramble Tangle), taking the first mission's environment, and a mission on it.
    /// </summary>
    private static void WriteExpanse(string content)
    {
        string o1 = File.ReadAllText(Path.Combine(content, "resources", "Merge Levels", "O1 Lantern Landing.blueprint.json"));
        // Searches for exact text, line breaks and indentation included, so reformatting the level
        // file is enough to miss it; the check below then stops the run.
        int environmentStart = o1.IndexOf("{\n      \"name\": \"Environment\"", StringComparison.Ordinal);
        int environmentEnd = o1.IndexOf("    {\n      \"name\": \"Object Grid\"", StringComparison.Ordinal);
        if (environmentStart < 0 || environmentEnd < 0)
        {
            throw new InvalidOperationException("the first mission's level no longer has the environment this benchmark copies");
        }
        // Runs up to the indentation before the Object Grid and so keeps the comma after the
        // environment, which lets the first generated grid follow it directly.
        string environment = o1[environmentStart..environmentEnd];
        string[] kinds = ["Glow Seed", "Twig", "Oil Drop", "Glow Seed", "Twig", "Oil Drop", "Glow Seed", "Twig", "Oil Drop", "Bramble Tangle"];
        // A fixed seed, so every run on the same runtime gets the same board and results can be
        // compared.
        Random random = new(11);
        HashSet<(int, int)> taken = new();
        StringBuilder objects = new();
        while (taken.Count < ExpanseObjects)
        {
            (int x, int z) cell = (random.Next(ExpanseSize), random.Next(ExpanseSize));
            // A cell drawn twice is refused by the set and drawn again, so no two objects share
            // one.
            if (taken.Add(cell))
            {
                // The count already includes this cell, so the first object is number 1, a Twig,
                // and numbers 9, 19, 29 and so on are Bramble Tangles: 150 of the 1,500.
                objects.Append(Marker(kinds[taken.Count % kinds.Length], cell.x, cell.z));
            }
        }
        StringBuilder terrain = new();
        for (int z = 0; z < ExpanseSize; z++)
        {
            for (int x = 0; x < ExpanseSize; x++)
            {
                // A chequerboard over all 4,096 cells: (0, 0) is Meadow A, (1, 0) and (0, 1) are
                // Meadow B.
                terrain.Append(Marker((x + z) % 2 == 0 ? "Meadow A" : "Meadow B", x, z));
            }
        }
        // The lantern stands in the corner opposite the cell (63, 63) that the mission's light
        // objective names.
        string lights = Marker("Landing Lantern", 0, 0) + Marker("Start Location", 32, 32);
        // Markers and grids each end in a comma, the last of a list included, so the reader of
        // these files has to accept trailing commas.
        string Grid(string name, StringBuilder children) =>
            "{ \"name\": \"" + name + "\", \"components\": [ {\"type\": \"grid\", \"min\": {\"x\": 0, \"y\": 0}, \"max\": {\"x\": 63, \"y\": 63}, \"worldGridSize\": 1}, {\"type\": \"gridReference\"} ], \"children\": [\n" + children + "] },\n";
        // The refs in the level component point to children by name, so the names given to Grid
        // below have to match them.
        string levelJson = "{ \"name\": \"" + ExpanseName + "\", \"components\": [\n"
            + "{ \"type\": \"serializedGuid\", \"guidString\": \"5d0f2f7e-3c39-4b61-9a51-6d2f1c0e8a77\" },\n"
            + "{ \"type\": \"mergeLevel\", \"mergeEnvironment\": { \"ref\": \"Environment\" }, \"objectGrid\": { \"ref\": \"Object Grid\" }, \"terrainGrid\": { \"ref\": \"Terrain Grid\" }, \"lightGrid\": { \"ref\": \"Light Grid\" },"
            + " \"decorations\": { \"blueprint\": \"blueprints/decorations/Shore Water\" }, \"persistenceServiceLocator\": { \"asset\": \"assets/locators/PersistenceServiceLocator\" }, \"failureServiceLocator\": { \"asset\": \"assets/locators/FailureServiceLocator\" } },\n"
            + "{ \"type\": \"mergeLevelReference\" } ],\n \"children\": [\n"
            + environment
            + Grid("Object Grid", objects) + Grid("Terrain Grid", terrain) + Grid("Light Grid", new StringBuilder(lights))
            + "] }\n";
        File.WriteAllText(Path.Combine(content, "resources", "Merge Levels", ExpanseName + ".blueprint.json"), levelJson);
        // The mission finds its level through mergeLevelName, and Setup finds the mission by its
        // file name, so both files and that field are built from the same constant.
        File.WriteAllText(Path.Combine(content, "blueprints", "campaign", ExpanseName + ".blueprint.json"),
            "{ \"name\": \"" + ExpanseName + "\", \"components\": [ { \"type\": \"campaignMission\", \"title\": \"Expanse\", \"mergeLevelName\": \"" + ExpanseName + "\","
            + " \"objectives\": [ { \"ref\": \"Merge\", \"component\": \"explorationMergeObjective\" }, { \"ref\": \"Far Corner\", \"component\": \"explorationFloodfillLightObjective\" } ] },"
            + " { \"type\": \"campaignMissionReference\" } ], \"children\": ["
            + " { \"name\": \"Merge\", \"components\": [ { \"type\": \"explorationMergeObjective\", \"mergeEventType\": { \"asset\": \"assets/merge-event-types/Combine\" }, \"quantity\": 1, \"target\": { \"blueprint\": \"resources/Merge Objects/Glow Seed\" } } ] },"
            + " { \"name\": \"Far Corner\", \"components\": [ { \"type\": \"explorationFloodfillLightObjective\", \"floodfillLightEventType\": { \"asset\": \"assets/light-event-types/Reveal\" }, \"coordinate\": { \"x\": 63, \"y\": 63 } } ] } ] }\n");
    }

    /// <summary>
    /// Writes the cell twice, as world position and as grid coordinate, and the two must agree: a
    /// Twig at 3, 5 gets position [3, 0, 5] and coordinate x 3, y 5. Doubled braces come out as
    /// single ones. The invariant culture keeps the numbers in the form JSON expects.
    /// </summary>
    private static string Marker(string kind, int x, int z) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{\"blueprint\": \"blueprints/board/markers/{kind} Marker\", \"name\": \"{kind} ({x}, {z})\", \"transform\": {{\"position\": [{x}, 0, {z}]}}, \"overrides\": {{\"\": {{\"gridTenant\": {{\"placement\": {{\"coordinate\": {{\"x\": {x}, \"y\": {z}}}, \"orientation\": \"Forward\"}}}}}}}}}},\n");
}
