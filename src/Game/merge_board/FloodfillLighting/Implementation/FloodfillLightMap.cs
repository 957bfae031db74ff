using System.Collections.Generic;
using Constants.Interface;
using Engine.Content;
using Engine.Mathematics;
using Engine.Scenes;
using FloodfillLighting.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Interface;

namespace FloodfillLighting.Implementation;

/// <summary>
/// The integer light field of the loaded merge level over the rectangle of its terrain and object grids.
/// Light starts at every source, spreads breadth-first over terrain cells to the four orthogonal
/// neighbours and only ever raises a cell; what leaves an obstacle's cell loses the obstacle's impedance,
/// what leaves any other cell loses the source's attenuation unless that cell conducts or holds full
/// light. A cell that reaches full light above the previous calculation's value raises a reveal event.
/// Every coordinate here, the reveal events' cells included, is a grid coordinate of the level's grids,
/// not an offset from the map's lower corner (the two agree while a board starts at (0, 0)). Until the
/// first level is loaded and lit, every cell reads 0 and none is fully lit.
/// </summary>
[ContentType("floodfillLightMap")]
public sealed class FloodfillLightMap : Behaviour, IFloodfillLightMap
{
    public FloodfillLightEventFactoryServiceLocator? floodfillLightEventFactoryServiceLocator;
    public GameEventServiceLocator? gameEventServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    private IGrid[] lightSourceGrids = [];
    private IGrid[] lightObstacleGrids = [];
    private IGrid[] lightConductorGrids = [];

    private int[,] lightMap = new int[0, 0];
    private int[,] oldLightMap = new int[0, 0];

    private Vector2Int minCoordinate;
    private Vector2Int maxCoordinate;

    private IGrid? terrainGrid;

    private readonly Queue<Vector2Int> lightPositionsToExpand = new();

    // what stands on each cell, read from the grids once at the start of every calculation: nothing on
    // the grids changes while light spreads, and a spread asks about the same cells many times
    private bool[,] hasTerrain = new bool[0, 0];
    private int[,] impedances = new int[0, 0];
    private bool[,] trapsLight = new bool[0, 0];
    private bool[,] conductsLight = new bool[0, 0];

    // the occupant lists every cell query fills, kept so a calculation makes no garbage
    private readonly List<IFloodfillLightSource> sources = new();
    private readonly List<IFloodfillLightObstacle> obstacles = new();
    private readonly List<IFloodfillLightConductor> conductors = new();

    private int width => lightMap.GetLength(0);

    private int length => lightMap.GetLength(1);

    public void Initialize(IGrid terrainGrid, IGrid lightGrid, IGrid objectGrid)
    {
        this.terrainGrid = terrainGrid;
        Vector2Int terrainMin = terrainGrid.GetMin(), objectMin = objectGrid.GetMin();
        Vector2Int terrainMax = terrainGrid.GetMax(), objectMax = objectGrid.GetMax();
        minCoordinate = new Vector2Int(System.Math.Min(terrainMin.x, objectMin.x), System.Math.Min(terrainMin.y, objectMin.y));
        maxCoordinate = new Vector2Int(System.Math.Max(terrainMax.x, objectMax.x), System.Math.Max(terrainMax.y, objectMax.y));
        int columns = maxCoordinate.x - minCoordinate.x + 1;
        int rows = maxCoordinate.y - minCoordinate.y + 1;
        lightMap = new int[columns, rows];
        oldLightMap = new int[columns, rows];
        hasTerrain = new bool[columns, rows];
        impedances = new int[columns, rows];
        trapsLight = new bool[columns, rows];
        conductsLight = new bool[columns, rows];
        lightSourceGrids = [objectGrid, lightGrid];
        lightObstacleGrids = [objectGrid, terrainGrid];
        lightConductorGrids = [objectGrid];
    }

    public void CalculateLight()
    {
        for (int i = 0; i < width; i++)
        {
            for (int j = 0; j < length; j++)
            {
                oldLightMap[i, j] = lightMap[i, j];
                lightMap[i, j] = 0;
                ReadCell(i, j);
            }
        }
        for (int x = minCoordinate.x; x <= maxCoordinate.x; x++)
        {
            for (int z = minCoordinate.y; z <= maxCoordinate.y; z++)
            {
                foreach (IGrid grid in lightSourceGrids)
                {
                    // a spread reads obstacles and conductors only, so the source list stays as it was filled
                    grid.GetOccupants(new Vector2Int(x, z), sources);
                    for (int s = 0; s < sources.Count; s++)
                    {
                        SpreadLight(x, z, sources[s].GetIntensity(), sources[s].GetAttenuation());
                    }
                }
            }
        }
    }

    public int GetLight(int x, int z) => IsWithinBounds(x, z) ? lightMap[x - minCoordinate.x, z - minCoordinate.y] : 0;

    public bool IsFullyLit(Vector2Int coordinate) => GetLight(coordinate.x, coordinate.y) > 10;

    public void SpreadLight(int x, int z, int intensity, int attenuation)
    {
        if (intensity < GetLight(x, z))
        {
            return;
        }
        SetLight(x, z, intensity);
        lightPositionsToExpand.Clear();
        lightPositionsToExpand.Enqueue(new Vector2Int(x, z));
        while (lightPositionsToExpand.Count > 0)
        {
            Vector2Int cell = lightPositionsToExpand.Dequeue();
            int cx = cell.x, cz = cell.y;
            bool conducts = IsLightConducted(cx, cz);
            int light = GetLight(cx, cz);
            if (light <= 0)
            {
                continue;
            }
            if (cx != x || cz != z)
            {
                int impedance = GetImpedance(cx, cz);
                if (impedance > 0)
                {
                    light -= impedance;
                }
                else if (!conducts && light <= 10)
                {
                    light -= attenuation;
                }
                if (light <= 0)
                {
                    continue;
                }
            }
            SpreadLightOnTile(cx, cz, cx + 1, cz, light);
            SpreadLightOnTile(cx, cz, cx - 1, cz, light);
            SpreadLightOnTile(cx, cz, cx, cz + 1, light);
            SpreadLightOnTile(cx, cz, cx, cz - 1, light);
        }
    }

    private int GetImpedance(int x, int z) => impedances[x - minCoordinate.x, z - minCoordinate.y];

    private bool IsLightTrapped(int x, int z) => trapsLight[x - minCoordinate.x, z - minCoordinate.y];

    private bool IsLightConducted(int x, int z) => conductsLight[x - minCoordinate.x, z - minCoordinate.y];

    /// <summary>
    /// The cell's impedance (the largest of its obstacles on the object and terrain grids), whether one of
    /// them traps light, whether a conductor stands on it in the object grid, and whether it has terrain.
    /// </summary>
    private void ReadCell(int i, int j)
    {
        Vector2Int cell = new(minCoordinate.x + i, minCoordinate.y + j);
        int impedance = 0;
        bool traps = false;
        foreach (IGrid grid in lightObstacleGrids)
        {
            grid.GetOccupants(cell, obstacles);
            for (int k = 0; k < obstacles.Count; k++)
            {
                impedance = System.Math.Max(impedance, obstacles[k].GetImpedance());
                traps |= obstacles[k].TrapsLight();
            }
        }
        bool conducts = false;
        foreach (IGrid grid in lightConductorGrids)
        {
            grid.GetOccupants(cell, conductors);
            conducts |= conductors.Count > 0;
        }
        impedances[i, j] = impedance;
        trapsLight[i, j] = traps;
        conductsLight[i, j] = conducts;
        // a cell of the object grid beyond the terrain grid counts as one without terrain
        hasTerrain[i, j] = terrainGrid is not null && terrainGrid.Contains(cell) && terrainGrid.HasTenants(cell);
    }

    private void SpreadLightOnTile(int sourceX, int sourceZ, int destinationX, int destinationZ, int lightToSpread)
    {
        if (!IsWithinBounds(destinationX, destinationZ) || GetLight(destinationX, destinationZ) >= lightToSpread)
        {
            return;
        }
        if (IsLightTrapped(sourceX, sourceZ)
            && !IsLightConducted(destinationX, destinationZ) && !IsLightTrapped(destinationX, destinationZ))
        {
            return;
        }
        SetLight(destinationX, destinationZ, lightToSpread);
        lightPositionsToExpand.Enqueue(new Vector2Int(destinationX, destinationZ));
    }

    /// <summary>Inside the rectangle and on terrain (as read at the start of the last calculation).</summary>
    private bool IsWithinBounds(int x, int z) =>
        terrainGrid is not null
        && x >= minCoordinate.x && x <= maxCoordinate.x && z >= minCoordinate.y && z <= maxCoordinate.y
        && hasTerrain[x - minCoordinate.x, z - minCoordinate.y];

    private void SetLight(int x, int z, int intensity)
    {
        int i = x - minCoordinate.x, j = z - minCoordinate.y;
        lightMap[i, j] = intensity;
        if (GetLight(x, z) >= FloodfillLightConstants.fullyLitIntensity && oldLightMap[i, j] < intensity)
        {
            IFloodfillLightEventType? reveal = constantParametersServiceLocator?.Get().GetRevealEventType();
            if (reveal is null || floodfillLightEventFactoryServiceLocator is null || gameEventServiceLocator is null)
            {
                return;
            }
            var signature = new FloodfillLightEventSignature(reveal, []);
            IFloodfillLightEvent revealEvent = floodfillLightEventFactoryServiceLocator.Get().CreateEvent(signature, new Vector2Int(x, z));
            gameEventServiceLocator.Get().Dispatch(revealEvent);
        }
    }
}
