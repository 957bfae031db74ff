using System;
using System.Collections.Generic;
using System.Linq;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using FloodfillLighting.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;

namespace Benchmarks;

/// <summary>
/// The light field recomputed whole on a 64 × 64 board of terrain with 20 sources and 500 obstacles,
/// beside its floor: the same spreads over plain arrays of impedance and terrain flags (the Ratio
/// column; the floor takes the sources from a list, where the map finds them by looking at every cell); and one frame of 4,096 render controllers whose light did not change, beside the plain loop
/// that reads each cell's light and compares its brightness. All four are meant to allocate 0 B.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class LightBenchmarks
{
    private const int Size = 64;
    private const int SourceCount = 20;
    private const int ObstacleCount = 500;

    private GameHost host = null!;
    private HeadlessBackend backend = null!;
    private FloodfillLightMap map = null!;

    // the floor's board: impedance per cell and the sources, with one reused queue
    private readonly int[,] impedance = new int[Size, Size];
    private readonly int[,] light = new int[Size, Size];
    private readonly List<(int x, int z, int intensity)> sources = new();
    private readonly Queue<(int x, int z)> queue = new();

    // the render floor: one stored brightness per controller
    private readonly float[] applied = new float[Size * Size];

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        backend = new HeadlessBackend(1.0 / 60.0);
        SceneObject board = new("Board");
        map = board.AddComponent<FloodfillLightMap>();
        Grid terrain = NewGrid(board, "Terrain"), lights = NewGrid(board, "Light"), objects = NewGrid(board, "Objects");
        var random = new Random(17);
        Material material = new() { name = "Tile" };
        for (int z = 0; z < Size; z++)
        {
            for (int x = 0; x < Size; x++)
            {
                SceneObject tile = Tenant(terrain, x, z);
                // each tile tinted by its own controller, as the board's tiles are
                SceneObject view = new("View");
                view.SetParent(tile);
                view.AddComponent<MeshRenderer>().sharedMaterial = material;
                view.AddComponent<FloodfillRenderController>();
            }
        }
        var taken = new HashSet<(int, int)>();
        while (taken.Count < ObstacleCount)
        {
            (int x, int z) cell = (random.Next(Size), random.Next(Size));
            if (taken.Add(cell))
            {
                FloodfillLightObstacle obstacle = Tenant(objects, cell.x, cell.z).AddComponent<FloodfillLightObstacle>();
                obstacle.impedance = random.Next(2) == 0 ? FloodfillLightImpedanceType.SmallObstacle : FloodfillLightImpedanceType.NormalObstacle;
                impedance[cell.x, cell.z] = obstacle.GetImpedance();
            }
        }
        for (int i = 0; i < SourceCount; i++)
        {
            (int x, int z) = (random.Next(Size), random.Next(Size));
            int intensity = 10 + random.Next(7);
            FloodfillLightSource source = Tenant(lights, x, z).AddComponent<FloodfillLightSource>();
            source.intensity = intensity;
            source.attenuation = FloodfillLightImpedanceType.ClearTerrain;
            sources.Add((x, z, intensity));
        }
        // the floor visits its list in the order the map's scan of the cells meets the sources
        List<(int x, int z, int intensity)> inScanOrder = sources.OrderBy(source => source.x).ThenBy(source => source.z).ToList();
        sources.Clear();
        sources.AddRange(inScanOrder);
        map.Initialize(terrain, lights, objects);
        map.CalculateLight();
        FloorCalculateLight();
        for (int z = 0; z < Size; z++)
        {
            for (int x = 0; x < Size; x++)
            {
                if (map.GetLight(x, z) != light[x, z])
                {
                    throw new InvalidOperationException("the floor does not compute the same field at " + x + ", " + z);
                }
            }
        }
        backend.Step(10, host);
        FloorFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    [BenchmarkCategory("CalculateLight")]
    public void CalculateLight() => map.CalculateLight();

    /// <summary>The same spreads from the same sources, in the order the light map meets them (by x, then z), taken from a list.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("CalculateLight")]
    public void FloorCalculateLight()
    {
        Array.Clear(light);
        foreach ((int x, int z, int intensity) in sources)
        {
            FloorSpread(x, z, intensity, 2);
        }
    }

    /// <summary>A steady frame of the whole host: every controller reads its cell's light and finds it unchanged.</summary>
    [Benchmark]
    [BenchmarkCategory("Render frame")]
    public void RenderControllersFrame() => host.RunFrame(1.0 / 60.0, backend);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Render frame")]
    public float FloorFrame()
    {
        float sum = 0f;
        for (int i = 0; i < applied.Length; i++)
        {
            float value = FloodfillLightConstants.intensityValues[Math.Clamp(light[i % Size, i / Size], 0, FloodfillLightConstants.fullyLitIntensity)];
            if (applied[i] != value)
            {
                applied[i] = value;
            }
            sum += applied[i];
        }
        return sum;
    }

    private void FloorSpread(int x, int z, int intensity, int attenuation)
    {
        if (intensity < light[x, z])
        {
            return;
        }
        light[x, z] = intensity;
        queue.Clear();
        queue.Enqueue((x, z));
        while (queue.Count > 0)
        {
            (int cx, int cz) = queue.Dequeue();
            int l = light[cx, cz];
            if (cx != x || cz != z)
            {
                l -= impedance[cx, cz] > 0 ? impedance[cx, cz] : l > 10 ? 0 : attenuation;
            }
            if (l <= 0)
            {
                continue;
            }
            Offer(cx + 1, cz, l);
            Offer(cx - 1, cz, l);
            Offer(cx, cz + 1, l);
            Offer(cx, cz - 1, l);
        }
    }

    private void Offer(int x, int z, int l)
    {
        if (x >= 0 && x < Size && z >= 0 && z < Size && light[x, z] < l)
        {
            light[x, z] = l;
            queue.Enqueue((x, z));
        }
    }

    private static Grid NewGrid(SceneObject board, string name)
    {
        SceneObject gridObject = new(name);
        gridObject.SetParent(board);
        Grid grid = gridObject.AddComponent<Grid>();
        grid.min = Vector2Int.zero;
        grid.max = new Vector2Int(Size - 1, Size - 1);
        grid.worldGridSize = 1f;
        grid.CreateTenantLedger();
        return grid;
    }

    private static SceneObject Tenant(Grid grid, int x, int z)
    {
        SceneObject tenantObject = new("Tenant");
        tenantObject.SetParent(grid.sceneObject);
        GridTenant tenant = tenantObject.AddComponent<GridTenant>();
        tenant.SetGridPlacement(new GridPlacement(x, z, GridOrientation.Forward));
        grid.Occupy(tenant, tenant.placement);
        return tenantObject;
    }
}
