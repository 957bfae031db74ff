using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Linq;
using System.Numerics;
using Campaign.Mission.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using FloodfillLighting.Interface;
using Game.Tests.Presentation;
using Game.Tests.Presentation.Input;
using Lodestar.Audio.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Input.Interface;
using Lodestar.Merge.Foundation.Implementation;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Level.Implementation;
using Lodestar.Merge.Level.Interface;
using Lodestar.Merge.Logic.Interface;
using Lodestar.Merge.Object.Implementation;
using Lodestar.Merge.Object.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Merge.Event.Interface;
using Merge.Game.Implementation;
using Merge.TerrainTile.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard;

/// <summary>
/// A small board on the shipped services, with the game canvas current, a camera rig over the origin and
/// the canvas's input controller: a Meadow tile on every cell with light, a persistent object grid of
/// shipped chain elements under a level controller, and a light map that says what the plan says.
/// Plans are rows from the lowest y upwards, one character a cell from x = 0.
///   light: '#' full light (11), '1'-'9' and 'a' (10) dim, '0' unlit with a tile, ' ' no tile;
///   objects: '.' nothing, 'g' Glow Seed, 's' Glowcap Sprout, 'c' Glowcap Cluster, 'w' Starwick (a chain's
///   top), 't' Twig, 'b' Bramble Tangle (a prop), 'x' a cell whose occupation is switched off.
/// Every combine event on the bus is recorded.
/// </summary>
internal sealed class BoardRig : IDisposable, IGameEventListener<IMergeEvent>
{
    internal static readonly Dictionary<char, string> Elements = new()
    {
        ['g'] = "Glow Seed", ['s'] = "Glowcap Sprout", ['c'] = "Glowcap Cluster", ['w'] = "Starwick", ['t'] = "Twig", ['b'] = "Bramble Tangle",
    };

    private readonly InputRig input;

    internal BoardRig(string[] light, string[] objects, ICampaignMission? mission = null)
    {
        input = new InputRig();
        persistence.Load();
        SceneObject root = new("Board");
        this.light = root.AddComponent<PlanLight>();
        controller = root.AddComponent<MergeLevelController>();
        terrainController = Controller(root, "Terrain", persistent: false);
        objectController = Controller(root, "Objects", persistent: true);
        int width = Math.Max(light.Max(r => r.Length), objects.Max(r => r.Length));
        Vector2Int max = new(width - 1, Math.Max(light.Length, objects.Length) - 1);
        terrainController.Load(EmptyTemplate(root, max), null);
        gridStateGuid = objectController.Load(EmptyTemplate(root, max), null);
        ITerrainTile meadow = BlueprintDefinitions.Get<ITerrainTile>(game.Blueprint("blueprints/board/tiles/Meadow A"))!;
        for (int y = 0; y < light.Length; y++)
        {
            for (int x = 0; x < light[y].Length; x++)
            {
                char mark = light[y][x];
                if (mark == ' ')
                {
                    continue;
                }
                this.light.Set(x, y, mark == '#' ? FloodfillLightConstants.fullyLitIntensity : mark == 'a' ? 10 : mark - '0');
                meadow.CreateInstance(terrainController, new GridPlacement(x, y, GridOrientation.Forward), null);
            }
        }
        for (int y = 0; y < objects.Length; y++)
        {
            for (int x = 0; x < objects[y].Length; x++)
            {
                char mark = objects[y][x];
                if (mark == 'x')
                {
                    objectController.grid!.SetOccupationEnabled(new Vector2Int(x, y), false);
                }
                else if (mark != '.')
                {
                    Place(Elements[mark], x, y);
                }
            }
        }
        controller.WireServices(game.host);
        controller.audioServiceLocator = Locate<AudioServiceLocator>();
        controller.gridPlacementServiceLocator = Locate<GridPlacementServiceLocator>();
        controller.mergeLogicServiceLocator = Locate<MergeLogicServiceLocator>();
        controller.terrainGridController = terrainController;
        controller.objectGridController = objectController;
        controller.floodfillLightMap = this.light;
        controller.mergeLevel = new TestMergeLevel("Test Board");
        controller.mission = mission;
        controller.mergeLevelStateGuid = persistence.CreateState<MergeLevelState, IMergeLevelState>().GetGuid();
        IConstantParametersService constants = Locate<ConstantParametersServiceLocator>().Get();
        Locate<GameEventServiceLocator>().Get().AddListener<IMergeEvent>(new MergeEventSignature(constants.GetCombineMergeEventType()!, []), this);
        controller.Initialize(Vector3.Zero);
        game.Step(2);
    }

    internal ShippedServices game => input.game;

    internal InputRig pointer => input;

    internal PlanLight light { get; }

    internal MergeLevelController controller { get; }

    internal GridController terrainController { get; }

    internal GridController objectController { get; }

    internal List<IMergeEvent> combines { get; } = new();

    /// <summary>The saved list of the object grid.</summary>
    internal Guid gridStateGuid { get; }

    internal IPersistenceService persistence => Locate<PersistenceServiceLocator>().Get();

    internal IMergeLogicService logic => Locate<MergeLogicServiceLocator>().Get();

    internal IGridPlacementService placement => Locate<GridPlacementServiceLocator>().Get();

    internal IInputController inputController => input.controller;

    internal T Locate<T>()
        where T : DataAsset => game.Locate<T>();

    public void HandleEvent(IMergeEvent gameEvent) => combines.Add(gameEvent);

    internal IMergeChainElement Definition(string name)
    {
        Assert(game.Locate<ParameterRegistryServiceLocator>().Get().TryGetParameter(name, out IMergeChainElement? element), "no definition " + name);
        return element!;
    }

    internal IMergeChainElementInstance Place(string element, int x, int y) =>
        (IMergeChainElementInstance)Definition(element).CreateInstance(objectController, new GridPlacement(x, y, GridOrientation.Forward), null)!;

    /// <summary>The board objects standing on the cell, in the cell's order.</summary>
    internal IMergeChainElementInstance[] At(int x, int y) =>
        objectController.GetGrid().TryGetOccupants(new Vector2Int(x, y), out List<IMergeChainElementInstance>? found) ? found.ToArray() : [];

    internal MergeObjectInstance MergeObjectAt(int x, int y) => At(x, y).OfType<MergeObjectInstance>().Single();

    /// <summary>The board as object rows, the lowest y first, in the objects' plan letters ('?' for any other element).</summary>
    internal string[] Objects()
    {
        IGrid grid = objectController.GetGrid();
        var rows = new List<string>();
        for (int y = 0; y <= grid.GetMax().y; y++)
        {
            char[] row = new char[grid.GetMax().x + 1];
            for (int x = 0; x < row.Length; x++)
            {
                IMergeChainElementInstance[] here = At(x, y).Where(o => !Engine.Scenes.EngineObjectExtensions.IsDestroyedOrPending(o.GetSceneObject())).ToArray();
                row[x] = here.Length == 0 ? '.' : here.Length > 1 ? '*' : Letter(here[0].GetData()!.GetName());
            }
            rows.Add(new string(row));
        }
        return rows.ToArray();
    }

    /// <summary>The saved placement states of the object grid: data key and cell, sorted.</summary>
    internal string[] Saved()
    {
        IGridState state = persistence.GetStateByGUID<IGridState>(gridStateGuid)!;
        return state.GetObjectGuids()
            .Select(g => persistence.GetStateByGUID<IGridPlacementState>(g))
            .Select(s => s is null ? "missing" : s.GetDataParameterKey() + " " + s.GetPlacement().coordinate)
            .OrderBy(s => s, StringComparer.Ordinal).ToArray();
    }

    internal int Progress(int objective) => persistence.GetStateByGUID<IMergeLevelState>(controller.mergeLevelStateGuid)!.GetObjectiveProgress(objective);

    /// <summary>Drags the object from its cell over the cells given, a frame each, and lets go over the last.</summary>
    internal void Drag(IMergeObjectInstance dragged, params (int x, int y)[] path)
    {
        Vector2Int from = dragged.GetGridTenant().GetGridPlacement().coordinate;
        dragged.OnStartDrag(new Vector3(from.x, 0f, from.y));
        game.Step();
        foreach ((int x, int y) in path)
        {
            dragged.OnUpdateDrag(new Vector3(x, 0f, y));
            game.Step();
        }
        (int lx, int ly) = path[^1];
        dragged.OnStopDrag(new Vector3(lx, 0f, ly));
    }

    /// <summary>Runs frames until the merges and push-asides now running are done.</summary>
    internal void Settle(int frames = 40) => game.Step(frames);

    internal string[] Errors => [.. game.errorMessages];

    public void Dispose() => input.Dispose();

    private static char Letter(string name) => Elements.FirstOrDefault(e => e.Value == name).Key is char c && c != '\0' ? c : '?';

    private static IPlacementGridTemplate EmptyTemplate(SceneObject root, Vector2Int max)
    {
        SceneObject holder = new("Empty Template");
        holder.SetParent(root);
        holder.SetActive(false);
        Grid grid = holder.AddComponent<Grid>();
        grid.min = Vector2Int.zero;
        grid.max = max;
        grid.worldGridSize = 1f;
        return holder.AddComponent<EmptyPlan>().With(grid);
    }

    private GridController Controller(SceneObject root, string name, bool persistent)
    {
        SceneObject holder = new(name);
        holder.SetParent(root);
        SceneObject gridObject = new("Grid");
        gridObject.SetParent(holder);
        GridController made = holder.AddComponent<GridController>();
        made.grid = gridObject.AddComponent<Grid>();
        made.grid.worldGridSize = 1f;
        made.isPersistent = persistent;
        made.WireServices(game.host);
        return made;
    }

    private static void Assert(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }

    /// <summary>A template without markers: the controllers load it for their size and, when persistent, a saved list.</summary>
    private sealed class EmptyPlan : Behaviour, IPlacementGridTemplate
    {
        private IGrid? grid;

        public EmptyPlan With(IGrid grid)
        {
            this.grid = grid;
            return this;
        }

        public IGrid GetObjectGrid() => grid!;

        public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output)
        {
            output = null;
            return false;
        }
    }
}
/// <summary>A light field set cell by cell; it counts the recalculations it is asked for.</summary>
internal sealed class PlanLight : Behaviour, IFloodfillLightMap
{
    private readonly Dictionary<Vector2Int, int> cells = new();

    internal int calculations;

    internal void Set(int x, int y, int value) => cells[new Vector2Int(x, y)] = value;

    public void Initialize(IGrid terrainGrid, IGrid lightGrid, IGrid objectGrid)
    {
    }

    public void CalculateLight() => calculations++;

    public int GetLight(int x, int z) => cells.TryGetValue(new Vector2Int(x, z), out int value) ? value : 0;

    public bool IsFullyLit(Vector2Int coordinate) => GetLight(coordinate.x, coordinate.y) >= FloodfillLightConstants.fullyLitIntensity;
}

/// <summary>What a tap ran, for the tests of the tap; put on any scene object.</summary>
internal sealed class RecordingInteraction : MergeInteraction
{
    internal readonly List<IMergeChainElementInstance> executed = new();

    public override void Execute(IMergeChainElementInstance instance) => executed.Add(instance);
}
