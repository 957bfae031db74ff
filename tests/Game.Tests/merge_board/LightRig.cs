using System;
using System.Collections.Generic;
using System.Linq;
using Constants.Implementation;
using Constants.Interface;
using Engine.Mathematics;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using FloodfillLighting.Interface;
using Game.Tests.Foundation;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Implementation;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>
/// A light map over three grids made in code, with the bus, the constants (a reveal type of their own)
/// and the light event factory installed, and a listener that records every reveal's cell.
/// A board is drawn as rows of cells, z from the lower corner upwards, x along the row:
///   '.' terrain, ' ' no terrain, '#' a normal obstacle, 'o' a small obstacle, 'w' a normal obstacle on
///   the terrain tile itself, 'c' a conductor, 'K' a normal obstacle on a conductor, 't' a trapping
///   normal obstacle; every mark but ' ' stands on terrain.
/// </summary>
internal sealed class LightRig : IDisposable, IGameEventListener<IFloodfillLightEvent>
{
    private readonly TempFolder folder = new();
    private readonly FoundationRig rig;
    private readonly FloodfillLightEventType reveal = new() { name = "Reveal" };

    internal LightRig()
    {
        var constants = new ConstantParameters { name = "Constants", reveal = reveal };
        rig = new FoundationRig(folder.path, extraServices: r =>
        {
            r.Add<GameEventService>("GameEventService");
            r.Add<ConstantParametersService>("ConstantParametersService", s => s.constants = constants);
            r.Add<FloodfillLightEventFactoryService>("FloodfillLightEventFactoryService");
        });
        rig.Install();
        bus.AddListener(new FloodfillLightEventSignature(reveal, null), this);
    }

    internal FoundationRig foundation => rig;

    internal IGameEventService bus => new GameEventServiceLocator { serviceClass = typeof(GameEventService) }.Get();

    internal List<Vector2Int> reveals { get; } = new();

    internal FloodfillLightMap map { get; private set; } = null!;

    internal Grid terrain { get; private set; } = null!;

    internal Grid light { get; private set; } = null!;

    internal Grid objects { get; private set; } = null!;

    public void HandleEvent(IFloodfillLightEvent gameEvent)
    {
        Assert.Same(reveal, gameEvent.GetFloodfillLightEventType());
        reveals.Add(gameEvent.GetCoordinate());
    }

    /// <summary>Builds the board; the object grid is as wide as the terrain unless <paramref name="objectsMax"/> says more.</summary>
    internal LightRig Board(string[] rows, Vector2Int? origin = null, Vector2Int? objectsMax = null)
    {
        Vector2Int min = origin ?? Vector2Int.zero;
        Vector2Int max = new(min.x + rows.Max(r => r.Length) - 1, min.y + rows.Length - 1);
        SceneObject root = new("Board");
        map = root.AddComponent<FloodfillLightMap>();
        map.gameEventServiceLocator = new GameEventServiceLocator { serviceClass = typeof(GameEventService) };
        map.constantParametersServiceLocator = new ConstantParametersServiceLocator { serviceClass = typeof(ConstantParametersService) };
        map.floodfillLightEventFactoryServiceLocator = new FloodfillLightEventFactoryServiceLocator { serviceClass = typeof(FloodfillLightEventFactoryService) };
        terrain = NewGrid(root, "Terrain", min, max);
        light = NewGrid(root, "Light", min, max);
        objects = NewGrid(root, "Objects", min, objectsMax ?? max);
        for (int j = 0; j < rows.Length; j++)
        {
            for (int i = 0; i < rows[j].Length; i++)
            {
                char mark = rows[j][i];
                if (mark == ' ')
                {
                    continue;
                }
                Vector2Int cell = new(min.x + i, min.y + j);
                SceneObject tile = Tenant(terrain, cell);
                switch (mark)
                {
                    case 'w':
                        Obstacle(tile, FloodfillLightImpedanceType.NormalObstacle, false);
                        break;
                    case '#':
                        Obstacle(Tenant(objects, cell), FloodfillLightImpedanceType.NormalObstacle, false);
                        break;
                    case 'o':
                        Obstacle(Tenant(objects, cell), FloodfillLightImpedanceType.SmallObstacle, false);
                        break;
                    case 't':
                        Obstacle(Tenant(objects, cell), FloodfillLightImpedanceType.NormalObstacle, true);
                        break;
                    case 'c':
                        Tenant(objects, cell).AddComponent<FloodfillLightConductor>();
                        break;
                    case 'K':
                        SceneObject both = Tenant(objects, cell);
                        both.AddComponent<FloodfillLightConductor>();
                        Obstacle(both, FloodfillLightImpedanceType.NormalObstacle, false);
                        break;
                }
            }
        }
        map.Initialize(terrain, light, objects);
        return this;
    }

    /// <summary>A source on its own tenant, on the object grid unless another grid is given.</summary>
    internal FloodfillLightSource Source(int x, int z, int intensity, FloodfillLightImpedanceType attenuation = FloodfillLightImpedanceType.ClearTerrain, Grid? grid = null)
    {
        FloodfillLightSource source = Tenant(grid ?? objects, new Vector2Int(x, z)).AddComponent<FloodfillLightSource>();
        source.intensity = intensity;
        source.attenuation = attenuation;
        return source;
    }

    /// <summary>The field as rows "z: values", z upwards; a cell without terrain shows "-".</summary>
    internal string[] Field()
    {
        Vector2Int min = new(Math.Min(terrain.min.x, objects.min.x), Math.Min(terrain.min.y, objects.min.y));
        Vector2Int max = new(Math.Max(terrain.max.x, objects.max.x), Math.Max(terrain.max.y, objects.max.y));
        var rows = new List<string>();
        for (int z = min.y; z <= max.y; z++)
        {
            var cells = new List<string>();
            for (int x = min.x; x <= max.x; x++)
            {
                Vector2Int cell = new(x, z);
                cells.Add(terrain.Contains(cell) && terrain.HasTenants(cell) ? map.GetLight(x, z).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-");
            }
            rows.Add(string.Join(" ", cells));
        }
        return rows.ToArray();
    }

    /// <summary>A grid controller that keeps nothing in the save, over a live grid of unit cells from (0, 0).</summary>
    internal static GridController Controller(Vector2Int max, FailureServiceLocator failureServiceLocator)
    {
        SceneObject root = new("Board");
        GridController controller = root.AddComponent<GridController>();
        controller.grid = NewGrid(root, "Live Grid", Vector2Int.zero, max);
        controller.failureServiceLocator = failureServiceLocator;
        return controller;
    }

    internal static SceneObject Tenant(Grid grid, Vector2Int cell)
    {
        SceneObject tenantObject = new("Tenant " + cell);
        tenantObject.SetParent(grid.sceneObject);
        GridTenant tenant = tenantObject.AddComponent<GridTenant>();
        tenant.SetGridPlacement(new GridPlacement(cell, GridOrientation.Forward));
        grid.Occupy(tenant, tenant.placement);
        return tenantObject;
    }

    private static void Obstacle(SceneObject on, FloodfillLightImpedanceType impedance, bool traps)
    {
        FloodfillLightObstacle obstacle = on.AddComponent<FloodfillLightObstacle>();
        obstacle.impedance = impedance;
        obstacle.trapsLight = traps;
    }

    private static Grid NewGrid(SceneObject root, string name, Vector2Int min, Vector2Int max)
    {
        SceneObject gridObject = new(name);
        gridObject.SetParent(root);
        Grid grid = gridObject.AddComponent<Grid>();
        grid.min = min;
        grid.max = max;
        grid.worldGridSize = 1f;
        return grid;
    }

    public void Dispose()
    {
        rig.Dispose();
        folder.Dispose();
    }
}
