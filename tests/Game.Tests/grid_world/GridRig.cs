using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Linq;
using Engine.Content;
using Engine.Mathematics;
using Engine.Scenes;
using FloodfillLighting.Interface;
using Game.Tests.Foundation;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GUID.Implementation;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Input.Interface;
using Lodestar.ParameterRegistry.Implementation;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Canvases.Implementation;
using Lodestar.UI.Canvases.Interface;
using Utility.MultiLock.Implementation;
using Utility.MultiLock.Interface;

namespace Game.Tests.GridWorld;

/// <summary>
/// The foundation services made in code, with the parameter registry, the placement service, the
/// canvas service and a stand-in input service, over the shipped content (the grid lab's blueprints)
/// and a data folder that outlives one run, so a test can end the app and start it again on the same save.
/// Definitions of the folder "Test Objects" are made in code by the test.
/// </summary>
internal sealed class GridRig : IDisposable
{
    internal const string TestFolder = "Test Objects";
    internal const string LabFolder = "Grid Lab Objects";

    private static readonly Lazy<string> Content = new(ShippedServicesTests.RepositoryContent);

    private readonly FoundationRig rig;
    private readonly TestDefinitions definitions = new();

    internal GridRig(string folder)
    {
        rig = new FoundationRig(folder, StorageKind.Json, extraServices: r =>
        {
            r.Add<ParameterRegistryService>("ParameterRegistryService", s =>
            {
                s.failureServiceLocator = r.failureLocator;
                s.source = definitions;
            });
            r.Add<GridPlacementService>("GridPlacementService");
            r.Add<UICanvasService>("UICanvasService");
            r.Add<StandInInputService>("InputService");
        });
        rig.host.content = ContentLibrary.Open(Content.Value, typeof(Lodestar.GameAssembly).Assembly);
        definitions.content = rig.host.content;
        rig.Boot();
        parameters.LoadParameters<GridPlacementObjectDataReference, IGridPlacementObjectData>(LabFolder, null, null, null);
        parameters.LoadParameters<GridPlacementObjectDataReference, IGridPlacementObjectData>(TestFolder, null, null, null);
        canvases.SetCurrentCanvasController(canvas);
    }

    internal Engine.Hosting.GameHost host => rig.host;

    internal List<string> errors => rig.errors;

    /// <summary>The error log's messages without the responsible object's lineage.</summary>
    internal string[] reports => rig.errors.Select(e => e.Split("\n\nFrom object: ")[0].TrimEnd('\n')).ToArray();

    internal BasePersistenceService persistence => rig.persistence;

    internal FailureServiceLocator failureLocator => rig.failureLocator;

    internal PersistenceServiceLocator persistenceLocator => Asset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator");

    internal IParameterRegistryService parameters => new ParameterRegistryServiceLocator { serviceClass = typeof(ParameterRegistryService) }.Get();

    internal IGridPlacementService placement => Asset<GridPlacementServiceLocator>("assets/locators/GridPlacementServiceLocator").Get();

    internal IUICanvasService canvases => CanvasLocator().Get();

    internal FakeCanvasController canvas { get; } = new();

    internal IMultiLock interactionLock => ((StandInInputService)new InputServiceLocator { serviceClass = typeof(StandInInputService) }.Get()).controllerFor(canvas).GetInteractionLock();

    internal T Asset<T>(string path)
        where T : DataAsset => (T)host.content.LoadAsset(path);

    internal Blueprint Blueprint(string path) => host.content.LoadBlueprint(path);

    /// <summary>A controller over a grid of its own (unit cells at the origin), under a root that may carry a light map.</summary>
    internal GridController Controller(bool persistent, Vector2Int min, Vector2Int max, string name = "Board")
    {
        SceneObject root = new(name);
        root.AddComponent<CountingLightMap>();
        SceneObject gridObject = new("Live Grid");
        gridObject.SetParent(root);
        Grid grid = gridObject.AddComponent<Grid>();
        grid.min = min;
        grid.max = max;
        grid.worldGridSize = 1f;
        GridController controller = root.AddComponent<GridController>();
        controller.isPersistent = persistent;
        controller.grid = grid;
        controller.persistenceServiceLocator = persistenceLocator;
        controller.parameterRegistryServiceLocator = Asset<ParameterRegistryServiceLocator>("assets/locators/ParameterRegistryServiceLocator");
        controller.failureServiceLocator = Asset<FailureServiceLocator>("assets/locators/FailureServiceLocator");
        controller.canvasServiceLocator = CanvasLocator();
        controller.inputServiceLocator = new InputServiceLocator { name = "InputServiceLocator", serviceClass = typeof(StandInInputService) };
        return controller;
    }

    /// <summary>The shipped lab template, made live (its markers and pre-placed barrel start with it).</summary>
    internal GridLabTemplate LabTemplate()
    {
        GridLabTemplate template = Blueprint("blueprints/grid-lab/Lab Template").Instantiate().GetComponent<GridLabTemplate>()!;
        Step();
        return template;
    }

    /// <summary>A definition of the test folder, made in code: a footprint, the lab's placed-object blueprint and the crate view.</summary>
    internal TestObjectData Define(string name, int width = 1, int height = 1, bool movable = true, bool withInstanceBlueprint = true)
    {
        SceneObject definition = new(name);
        definition.SetActive(false);
        TestObjectData data = definition.AddComponent<TestObjectData>();
        data.movable = movable;
        data.persistenceServiceLocator = persistenceLocator;
        data.instanceBlueprint = withInstanceBlueprint ? Blueprint("blueprints/grid-lab/Placed Object") : null;
        data.view = Blueprint("blueprints/grid-lab/Crate View");
        definition.AddComponent<GridTenant>().gridSize = new Vector2Int(width, height);
        definition.AddComponent<GridPlacementObjectDataReference>();
        definitions.Add(definition);
        return data;
    }

    /// <summary>A template made in code: an object grid with markers, each converted to the definition given with it.</summary>
    internal TestTemplate Template(Vector2Int min, Vector2Int max, params (string name, GridPlacement placement, IGridPlacementObjectData? data)[] markers)
    {
        SceneObject root = new("Test Template");
        TestTemplate template = root.AddComponent<TestTemplate>();
        SceneObject gridObject = new("Template Grid");
        gridObject.SetParent(root);
        template.grid = gridObject.AddComponent<Grid>();
        template.grid.min = min;
        template.grid.max = max;
        template.grid.worldGridSize = 1f;
        foreach ((string name, GridPlacement at, IGridPlacementObjectData? data) in markers)
        {
            SceneObject markerObject = new(name);
            markerObject.SetParent(gridObject);
            Guid markerGuid = markerObject.AddComponent<SerializedGUID>().guid;
            markerObject.AddComponent<GridTenant>().placement = at;
            markerObject.AddComponent<RecordingMarker>();
            markerObject.AddComponent<GridPlacementObjectMarkerReference>();
            if (data is not null)
            {
                template.dataByMarker[markerGuid] = data;
            }
        }
        return template;
    }

    /// <summary>The placed objects standing on a cell, in the cell's order.</summary>
    internal static IGridPlacementObject[] Occupants(IGrid grid, int x, int y) =>
        grid.TryGetOccupants(new Vector2Int(x, y), out List<IGridPlacementObject>? found) ? found.ToArray() : [];

    internal int StatesOf<T>()
        where T : PersistentState =>
        persistence.cacheEntries.Values.SelectMany(e => e).Count(e => e.state is T);

    /// <summary>The state file as text.</summary>
    internal string StateFileText() =>
        File.ReadAllText(Directory.GetFiles(rig.folder, "state_*.dat").Single());

    /// <summary>Runs frames until the autosave has written every change.</summary>
    internal void Save() => Step(60);

    internal void Step(int frames = 1) => rig.Step(frames);

    public void Dispose() => rig.Dispose();

    private UICanvasServiceLocator CanvasLocator() => new() { name = "UICanvasServiceLocator", serviceClass = typeof(UICanvasService) };

    /// <summary>Definitions of the test folder made in code; every other folder comes from the content.</summary>
    private sealed class TestDefinitions : IParameterSource
    {
        private readonly List<SceneObject> objects = new();

        public ContentLibrary? content { get; set; }

        public void Add(SceneObject definition) => objects.Add(definition);

        public IReadOnlyList<string> ListNames(string folder) =>
            folder == TestFolder ? objects.Select(o => o.name).ToList() : content!.ListResources(folder);

        public SceneObject? Load(string folder, string name) =>
            folder == TestFolder
                ? objects.FirstOrDefault(o => o.name == name)
                : content!.TryGetResource(folder, name, out Blueprint blueprint) ? BlueprintDefinitions.Get(blueprint) : null;
    }
}

/// <summary>A definition whose fixedness a test chooses.</summary>
internal sealed class TestObjectData : GridPlacementObjectData
{
    internal bool movable = true;

    public override bool CanBeMoved() => movable;
}

/// <summary>Converts its markers by their GUIDs.</summary>
internal sealed class TestTemplate : Behaviour, IPlacementGridTemplate
{
    internal readonly Dictionary<Guid, IGridPlacementObjectData> dataByMarker = new();

    internal Grid grid = null!;

    public IGrid GetObjectGrid() => grid;

    public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output) =>
        dataByMarker.TryGetValue(input.GetMarkerGuid(), out output);
}

/// <summary>Keeps every object it was asked to initialise.</summary>
internal sealed class RecordingMarker : GridPlacementObjectMarker
{
    internal readonly List<IGridPlacementObject> initialized = new();

    public override void InitializeInstance(IGridPlacementObject instance) => initialized.Add(instance);
}

/// <summary>Counts the recalculations a removal asks for.</summary>
internal sealed class CountingLightMap : Behaviour, IFloodfillLightMap
{
    internal int calculations;

    public void Initialize(IGrid terrainGrid, IGrid lightGrid, IGrid objectGrid)
    {
    }

    public void CalculateLight() => calculations++;

    public int GetLight(int x, int z) => 0;

    public bool IsFullyLit(Vector2Int coordinate) => false;
}

/// <summary>A canvas controller with nothing on it: only its identity matters to the input service.</summary>
internal sealed class FakeCanvasController : IUICanvasController
{
    public Engine.UI.Canvas? GetCanvas() => null;

    public IUICanvasLayer? GetLayer(UICanvasLayerLocator? locator) => null;

    public void LinkCanvasLayer(UICanvasLayerLocator locator, Blueprint canvasLayerBlueprint)
    {
    }

    public void SetActive(bool isActive)
    {
    }
}

/// <summary>The input service's part the grid uses: one controller with its locks per canvas controller.</summary>
internal sealed class StandInInputService : Service, IInputService
{
    private readonly Dictionary<IUICanvasController, StandInInputController> controllers = new();

    internal StandInInputController controllerFor(IUICanvasController canvas)
    {
        if (!controllers.TryGetValue(canvas, out StandInInputController? controller))
        {
            controller = new StandInInputController();
            controllers[canvas] = controller;
        }
        return controller;
    }

    public bool TryGetInputController(IUICanvasController? canvasController, [NotNullWhen(true)] out IInputController? inputController)
    {
        inputController = canvasController is null ? null : controllerFor(canvasController);
        return inputController is not null;
    }

    public void SetCurrentInputHandler(IUICanvasController canvasController, IInputHandler inputHandler) => controllerFor(canvasController);

    internal sealed class StandInInputController : IInputController
    {
        private readonly MultiLock interaction = new();
        private readonly MultiLock worldDrag = new();

        public IMultiLock GetInteractionLock() => interaction;

        public IMultiLock GetWorldDragLock() => worldDrag;

        public void RestrictInteractions(IEnumerable<string> tutorialTags, IReadOnlyList<Lodestar.UI.DialogueBox.Interface.UIDialogueUnitSequence>? restrictedInteractionDialogue)
        {
        }

        public void ClearInteractionRestrictions()
        {
        }

        public bool IsPointerDown() => false;

        public bool TryTap(ITappable tappable) => false;
    }
}
