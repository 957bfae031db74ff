/*
 * Builds a small merge board on real game services, so tests can run interactions and see what
 * they did to the board, the inventory, the save and the event bus. The constructor boots the
 * game, lays out the grid, the light map and the level controller, swaps in a recording canvas and
 * subscribes to the bus. A test then places objects, makes a harvest or collect interaction,
 * stocks items and runs the interaction. What follows is read from the recorded lists, from the
 * grid or from persisted state. Services are reached through locator assets of the one game
 * instance, so the helpers and the shipped code work on the same state. Results that depend on
 * frames, such as the save file, need Step to run first.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Constants.Interface;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Game.Tests.GridWorld;
using Lodestar.Analytics.Interface;
using Lodestar.Audio.Implementation;
using Lodestar.Audio.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.Session.Interface;
using Lodestar.UI.Canvases.Interface;
using Merge.Game.Interface;
using Lodestar.UI.Doober.Interface;
using Lodestar.UI.Floater.Interface;
using Lodestar.UI.ScrollingText.Interface;
using Merge.Event.Interface;
using Merge.Game.Implementation;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard;

/// <summary>
/// A board in code on the shipped services and content: the real level controller on a campaign-world root
/// with a light map whose cells are all fully lit but the dim ones a test names, a persistent object grid
/// loaded from an empty template, and board objects standing in for the live instances (they record their
/// floating texts, cues and slides). The current canvas is a stand-in whose every layer records the
/// floating texts made on it. The clear and collect events and the clear quest events are recorded, each
/// with whether its object still stood on the board when it was sent.
/// </summary>
internal sealed class InteractionRig : IDisposable, IGameEventListener<IMergeEvent>, IGameEventListener<IQuestEvent>
{
    internal readonly ShippedGame game = new();
    internal readonly SceneObject root = new("Campaign World");
    internal readonly MergeLevelController controller;
    /// <summary>
    /// Holds the objects that Place adds; On reads its grid and Board reads its object list.
    /// </summary>
    internal readonly GridController objects;
    internal readonly DimCellsLight light;
    internal readonly RecordingTextLayer texts;
    /// <summary>
    /// The flag is false for each event that arrives while no object is being watched, so it means
    /// something only after Watch.
    /// </summary>
    internal readonly List<(string key, string? data, bool stillOnBoard)> mergeEvents = new();
    /// <summary>
    /// Filled only by clear quest events subscribed for the Bramble Tangle; clearing another
    /// definition is not subscribed for here.
    /// </summary>
    internal readonly List<(string key, int delta)> questEvents = new();

    /// <summary>
    /// The object whose presence is checked as merge events arrive; null until Watch is called, and
    /// a later call replaces it.
    /// </summary>
    private IGridPlacementObject? watched;

    /// <summary>
    /// The order matters: sessions begin before anything is recorded, the grid is configured before
    /// its controller loads, and the listeners come last, once the board stands.
    /// </summary>
    internal InteractionRig(int width = 5, int height = 4)
    {
        // records are kept in the save only towards an endpoint (a closed port here), once the first session has begun
        ((Lodestar.Analytics.Implementation.AnalyticsService)Locate<AnalyticsServiceLocator>().Get()).server = "http://127.0.0.1:9";
        Locate<SessionServiceLocator>().Get().BeginTrackingSessions();
        light = root.AddComponent<DimCellsLight>();
        // The light map gets a size while the grid gets inclusive corners, so both must be derived
        // from the same width and height to cover the same cells.
        light.size = new Vector2Int(width, height);
        controller = root.AddComponent<MergeLevelController>();
        controller.WireServices(game.host);

        SceneObject gridObject = new("Object Grid");
        gridObject.SetParent(root);
        Grid grid = gridObject.AddComponent<Grid>();
        grid.min = Vector2Int.zero;
        // The upper corner is inclusive, hence the minus one: the default 5 by 4 board runs from
        // (0, 0) to (4, 3), which is 20 cells.
        grid.max = new Vector2Int(width - 1, height - 1);
        grid.worldGridSize = 1f;
        objects = root.AddComponent<GridController>();
        // Persistence and the grid are set before the services are wired and the template is
        // loaded, so the load already works on a persistent, bounded grid.
        objects.isPersistent = true;
        objects.grid = grid;
        objects.WireServices(game.host);
        SceneObject templateObject = new("Empty Template");
        TestTemplate template = templateObject.AddComponent<TestTemplate>();
        template.grid = templateObject.AddComponent<Grid>();
        // The template copies the bounds and cell size of the live grid, so the loaded layout has
        // the same cells; change them together.
        template.grid.min = grid.min;
        template.grid.max = grid.max;
        template.grid.worldGridSize = 1f;
        objects.Load(template, null);
        // The level controller gets the object grid only after the load, so it is handed a board
        // that is already set up.
        controller.objectGridController = objects;
        controller.floodfillLightMap = light;

        SceneObject layerObject = new("Floating Text");
        layerObject.AddComponent<RectTransform>();
        texts = layerObject.AddComponent<RecordingTextLayer>();
        // Set on the shared canvas service, so shipped code that asks for the current canvas ends
        // up at the recording text layer.
        Locate<UICanvasServiceLocator>().Get().SetCurrentCanvasController(new StandInCanvas(layerObject.GetComponent<RectTransform>()!));

        IGameEventService bus = Locate<GameEventServiceLocator>().Get();
        IConstantParametersService constants = Locate<ConstantParametersServiceLocator>().Get();
        // No target object is named for the two merge events, while the quest subscription below
        // is narrowed to one definition's scene object.
        bus.AddListener<IMergeEvent>(new MergeEventSignature(constants.GetClearMergeEventType()!, null), this);
        bus.AddListener<IMergeEvent>(new MergeEventSignature(constants.GetCollectMergeEventType()!, null), this);
        bus.AddListener<IQuestEvent>(new QuestEventSignature(constants.GetClearMergeObjectQuestEventType()!, [Definition("Bramble Tangle").GetSceneObject()]), this);
        // Runs one frame so that the components added above have been through a frame before a
        // test acts on them.
        Step();
    }

    internal IPersistenceService persistence => Locate<PersistenceServiceLocator>().Get();

    internal IInventory inventory => Locate<PlayerInventoryServiceLocator>().Get().GetInventory();

    internal List<string> errors => game.errors;

    /// <summary>The error texts without the responsible object's lineage.</summary>
    internal string[] reports => game.errors.Select(e => e.Split("\n\nFrom object: ")[0].TrimEnd('\n')).ToArray();

    /// <summary>
    /// The asset path is built from the type name, so SessionServiceLocator is read from
    /// assets/locators/SessionServiceLocator; a locator stored under another name can't be found
    /// this way.
    /// </summary>
    internal T Locate<T>()
        where T : DataAsset => game.Asset<T>("assets/locators/" + typeof(T).Name);

    internal T Asset<T>(string path)
        where T : DataAsset => game.Asset<T>(path);

    /// <summary>
    /// Goes through Resource, so an unknown name throws; the result is the definition component
    /// read from the blueprint, not a placed object.
    /// </summary>
    internal IGridPlacementObjectData Definition(string name) =>
        BlueprintDefinitions.Get<IGridPlacementObjectData>(Resource(name))!;

    /// <summary>
    /// Throws on an unknown name, so a misspelt definition stops the test at once instead of
    /// passing on an empty blueprint.
    /// </summary>
    internal Blueprint Resource(string name) =>
        game.host.content.TryGetResource("Merge Objects", name, out Blueprint blueprint) ? blueprint : throw new ArgumentException(name);

    /// <summary>A board object of the named definition on the cell, made the way a definition makes its objects.</summary>
    internal BoardObjectDouble Place(string definitionName, int x, int y)
    {
        SceneObject placed = new(definitionName);
        placed.SetParent(objects.grid!.sceneObject);
        GridTenant tenant = placed.AddComponent<GridTenant>();
        BoardObjectDouble instance = placed.AddComponent<BoardObjectDouble>();
        instance.gridTenant = placed.AddComponent<GridTenantReference>();
        instance.persistenceServiceLocator = Locate<PersistenceServiceLocator>();
        // The state is created first because the object takes its guid; the save and the object
        // then share one identity, which Remaining uses to find the harvest state.
        IGridPlacementState state = persistence.CreateState<GridPlacementState, IGridPlacementState>();
        instance.SetGuid(state.GetGuid());
        instance.SetData(Definition(definitionName));
        GridPlacement at = new(x, y, GridOrientation.Forward);
        // The same placement goes to the tenant, the transform, the grid cell and the persistent
        // state, so the different views of the object's position agree.
        tenant.SetGridPlacement(at);
        tenant.ApplyPlacementToTransform();
        tenant.Occupy(at);
        instance.SetPersistentPlacement(at);
        // Added last, when guid, data and placement are set. Board and the still-on-board check
        // read this list, whereas On asks the grid for its occupants.
        objects.AddObject(instance);
        return instance;
    }

    /// <summary>A harvest interaction made in code with the shipped locators and cues.</summary>
    internal HarvestInteraction Harvest(int numHarvests, RandomHarvest? normal = null, RandomHarvest? final = null, string? tool = null, int toolQuantity = 1, bool consumed = true)
    {
        SceneObject definition = new("Test Harvest");
        // Switched off before the component is added, so the interaction is filled in on an
        // inactive object, like a definition and not a live instance.
        definition.SetActive(false);
        HarvestInteraction harvest = definition.AddComponent<HarvestInteraction>();
        harvest.numHarvests = numHarvests;
        // An omitted harvest becomes a new RandomHarvest with its default values, so neither field
        // is null.
        harvest.normalHarvest = normal ?? new RandomHarvest();
        harvest.finalHarvest = final ?? new RandomHarvest();
        harvest.harvestAudioTrigger = Asset<AudioTrigger>("assets/audio/triggers/Hit");
        harvest.clearAudioTrigger = Asset<AudioTrigger>("assets/audio/triggers/Collect");
        harvest.errorAudioTrigger = Asset<AudioTrigger>("assets/audio/triggers/Error");
        harvest.persistenceServiceLocator = Locate<PersistenceServiceLocator>();
        harvest.playerInventoryServiceLocator = Locate<PlayerInventoryServiceLocator>();
        harvest.itemTransactionServiceLocator = Locate<ItemTransactionServiceLocator>();
        harvest.failureServiceLocator = Locate<FailureServiceLocator>();
        harvest.gameEventServiceLocator = Locate<GameEventServiceLocator>();
        harvest.mergeEventFactoryServiceLocator = Locate<MergeEventFactoryServiceLocator>();
        harvest.constantParametersServiceLocator = Locate<ConstantParametersServiceLocator>();
        harvest.questEventFactoryServiceLocator = Locate<QuestEventFactoryServiceLocator>();
        harvest.analyticsServiceLocator = Locate<AnalyticsServiceLocator>();
        harvest.scrollingTextLayerLocator = Asset<UICanvasLayerLocator>("assets/layer-locators/Floating Text");
        // Without a tool name the item requirement is left untouched, and toolQuantity and
        // consumed have no effect, whatever was passed.
        if (tool is not null)
        {
            harvest.requiresItemStack = true;
            harvest.requiredItemStack = new ItemStack(Item(tool), toolQuantity);
            harvest.shouldConsumeRequiredItemStack = consumed;
        }
        return harvest;
    }

    /// <summary>A collect interaction made in code with the shipped locators.</summary>
    internal CollectInteraction Collect(string itemName, int quantity)
    {
        SceneObject definition = new("Test Collect");
        definition.SetActive(false);
        CollectInteraction collect = definition.AddComponent<CollectInteraction>();
        collect.itemTransactionServiceLocator = Locate<ItemTransactionServiceLocator>();
        collect.playerInventoryServiceLocator = Locate<PlayerInventoryServiceLocator>();
        collect.failureServiceLocator = Locate<FailureServiceLocator>();
        collect.dooberServiceLocator = Locate<UIDooberServiceLocator>();
        collect.gameEventServiceLocator = Locate<GameEventServiceLocator>();
        collect.mergeEventFactoryServiceLocator = Locate<MergeEventFactoryServiceLocator>();
        collect.constantParametersServiceLocator = Locate<ConstantParametersServiceLocator>();
        collect.cameraServiceLocator = Locate<Lodestar.Camera.Interface.CameraServiceLocator>();
        collect.itemStack = new ItemStack(Item(itemName), quantity);
        return collect;
    }

    /// <summary>
    /// The drop count equals the number of names, and a repeated name stays a separate entry:
    /// Drops("Twig", "Twig") gives numDrops 2 and two possible drops.
    /// </summary>
    internal RandomHarvest Drops(params string[] names) =>
        new() { numDrops = names.Length, possibleDrops = names.Select(Resource).ToArray() };

    /// <summary>
    /// Keeps the blueprints in the order named; an unknown name throws through Resource.
    /// </summary>
    internal RiggedHarvest Rigged(params string[] names) => new() { drops = names.Select(Resource).ToArray() };

    /// <summary>
    /// Looks in the "Items" group, while Resource looks in "Merge Objects", so a name from one
    /// can't stand in for the other.
    /// </summary>
    internal Blueprint Item(string name) =>
        game.host.content.TryGetResource("Items", name, out Blueprint blueprint) ? blueprint : throw new ArgumentException(name);

    /// <summary>Sets the stored and visible quantity of an item of the main inventory through a transaction.</summary>
    internal void Stock(string itemName, int quantity)
    {
        IItemRegistryService items = Locate<ItemRegistryServiceLocator>().Get();
        Assert(items.TryGetItem(itemName, out IItem? item));
        // The transaction takes a change, not a total: with 2 held, asking for 5 gives +3 and
        // asking for 0 gives -2.
        int delta = quantity - inventory.GetQuantity(itemName);
        // ExceedLimit is chosen so that a test can stock more than the inventory's capacity.
        IItemTransaction set = Locate<ItemTransactionServiceLocator>().Get().CreateTransaction(
            inventory, ItemTransactionCapacityExceedBehavior.ExceedLimit, true, null, [(item!, delta)]);
        // The transaction runs inside the argument. This Assert is the rig's own ordinary method,
        // not Debug.Assert, so the call is made in each build configuration.
        Assert(set.TryExecute(out _));
    }

    /// <summary>The names of the objects standing on a cell.</summary>
    internal string[] On(int x, int y) =>
        objects.GetGrid().TryGetOccupants(new Vector2Int(x, y), out List<IGridPlacementObject>? found)
            ? found.Select(o => o.GetData()?.GetName() ?? "?").ToArray()
            : [];

    /// <summary>The names of the objects on the board by cell, in the board's order, skipping empty cells.</summary>
    internal Dictionary<Vector2Int, string> Board()
    {
        Dictionary<Vector2Int, string> board = new();
        foreach (IGridPlacementObject placed in objects.GetObjects())
        {
            // Keyed by the placement's coordinate, so if two objects share one the later replaces
            // the earlier; On shows both. An object without data appears as "?".
            board[placed.GetGridTenant().GetGridPlacement().coordinate] = placed.GetData()?.GetName() ?? "?";
        }
        return board;
    }

    /// <summary>The remaining count the save holds for the object; null when it has no harvest state.</summary>
    internal int? Remaining(IGridPlacementObject instance)
    {
        // Two lookups are needed: the collective state maps the object's guid to a harvest state's
        // guid, which then finds the count. A missing collective state, entry or harvest state
        // gives null, which differs from a count of 0.
        ICollectiveHarvestState? collective = persistence.GetSingletonState<ICollectiveHarvestState>();
        return collective is not null && collective.TryGetHarvestStateGuid(instance.GetGuid(), out Guid guid)
            ? persistence.GetStateByGUID<IHarvestState>(guid)?.GetNumHarvestsRemaining()
            : null;
    }

    /// <summary>
    /// Counts over the persistence cache and not through the collective state, so a harvest state
    /// that no object maps to is counted too.
    /// </summary>
    internal int HarvestStates => ((BasePersistenceService)persistence).cacheEntries.Values.SelectMany(e => e).Count(e => e.state is HarvestState);

    /// <summary>Runs the frames the autosave needs, then the state file's text.</summary>
    internal string SavedText()
    {
        Step(60);
        // Single throws unless exactly one state file exists, so a save that was not written fails
        // here.
        return File.ReadAllText(Directory.GetFiles(game.dataFolder, "state_*.dat").Single());
    }

    /// <summary>The usage records stored so far, as their JSON texts.</summary>
    internal string[] Records(string type) =>
        ((Lodestar.Analytics.Implementation.AnalyticsState)persistence.GetSingletonState<IAnalyticsState>()!).jsonByEventGuid.Values
            .Where(r => type.Length == 0 || r.Contains("\\\"type\\\":\\\"" + type + "\\\"", StringComparison.Ordinal)).ToArray();

    /// <summary>Records whether this object stands on the board when each event arrives.</summary>
    internal void Watch(IGridPlacementObject instance) => watched = instance;

    internal void Step(int frames = 1) => game.backend.Step(frames, game.host);

    /// <summary>
    /// The board is checked while the event is being handled, so the flag shows whether the object
    /// was removed before or after the dispatch.
    /// </summary>
    public void HandleEvent(IMergeEvent gameEvent) =>
        mergeEvents.Add((gameEvent.GetSignature().GetKey(), gameEvent.GetGridPlacementObjectData()?.GetName(), StillOnBoard()));

    public void HandleEvent(IQuestEvent gameEvent) => questEvents.Add((gameEvent.GetSignature().GetKey(), gameEvent.GetProgressDelta()));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Compares with the controller's current object list; false both when the watched object is
    /// gone and when none is watched.
    /// </summary>
    private bool StillOnBoard() =>
        watched is not null && objects.GetObjects().Contains(watched);

    private static void Assert(bool condition)
    {
        if (!condition)
        {
            throw new InvalidOperationException("The interaction rig could not set up the inventory.");
        }
    }
}

/// <summary>Stands in for a live board object: it records its floating texts, its cues and where it slid in from.</summary>
internal sealed class BoardObjectDouble : GridPlacementObject, IPropObjectInstance
{
    internal readonly List<(string text, Color color)> texts = new();
    internal readonly List<string> cues = new();
    /// <summary>
    /// Null until the object is told to slide in; a second call overwrites the first position.
    /// </summary>
    internal Vector3? spawnedFrom;

    public void ShowScrollingText(string text, Color color) => texts.Add((text, color));

    public void SpawnFrom(Vector3 spawnPosition) => spawnedFrom = spawnPosition;

    /// <summary>
    /// Stores the trigger asset's name, such as "Hit" for the harvest cue; a null trigger, another
    /// trigger type or a nameless asset is stored as "none".
    /// </summary>
    public void TriggerAudio(IAudioTrigger trigger) => cues.Add((trigger as AudioTrigger)?.name ?? "none");

    public void CreateStaticObjectPlatform()
    {
    }

    /// <summary>
    /// Null while the object has no view root.
    /// </summary>
    public SceneObject? GetView() => viewRoot?.sceneObject;

    public IAudioClipPlayer? GetAudioClipPlayer() => null;

    public IFloaterAnchor? GetSelectionFloaterAnchor() => null;

    public void OnTap(float secondsPressed)
    {
    }

    public Vector3 GetAnchorWorldPosition() => transform.position;

    public bool IsActiveInHierarchy() => sceneObject.activeInHierarchy;
}

/// <summary>Keeps every floating text asked of it.</summary>
internal sealed class RecordingTextLayer : Behaviour, IUIScrollingTextLayer
{
    /// <summary>
    /// Holds one entry per call in call order; the screen offset, bounce, anchor, queue, dampening
    /// and gravity arguments are dropped, so tests can't check them here.
    /// </summary>
    internal readonly List<(string text, Color color, float scale, Vector3 position, bool isWorld, Vector3 movement)> created = new();

    public void CreateScrollingText(string text, Color textColor, float textScale, Vector3 position, bool positionIsWorldPosition, Vector3 screenPositionOffset,
        Vector3 movementPerSecondInScreenSpace, bool bounce, Transform? worldAnchor, string? queueIdentifier, float dampenMovement, float gravity) =>
        created.Add((text, textColor, textScale, position, positionIsWorldPosition, movementPerSecondInScreenSpace));
}

/// <summary>A canvas whose every layer is the one given.</summary>
internal sealed class StandInCanvas(RectTransform layer) : IUICanvasController, IUICanvasLayer
{
    public Canvas? GetCanvas() => null;

    /// <summary>
    /// Ignores the locator, even a null one, and returns this same object, so a text meant for any
    /// layer reaches the one recorder.
    /// </summary>
    public IUICanvasLayer? GetLayer(UICanvasLayerLocator? locator) => this;

    public void LinkCanvasLayer(UICanvasLayerLocator locator, Blueprint canvasLayerBlueprint)
    {
    }

    public void SetActive(bool isActive)
    {
    }

    /// <summary>
    /// The RectTransform sits on the same scene object as the RecordingTextLayer, so code can get
    /// from the layer to the recorder by a component lookup.
    /// </summary>
    public RectTransform? GetRectTransform() => layer;

    public UICanvasLayerLocator[] GetInitialAssociatedLocators() => [];
}
