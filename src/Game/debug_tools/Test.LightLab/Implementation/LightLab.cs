using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.Input;
using Engine.Mathematics;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using FloodfillLighting.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Startup.Interface;
using Plane = Engine.Physics.Plane;
using Ray = Engine.Physics.Ray;

namespace Test.LightLab.Implementation;

/// <summary>One letter of the lab's board plan and the marker it stands for.</summary>
public sealed class LightLabSymbol
{
    public string symbol = string.Empty;

    public Blueprint? marker;
}

/// <summary>
/// The light lab, a developer scene (not for players): a small board of terrain tiles with rooms walled
/// by obstacles, a Landing Lantern, a Thornwall and a conductor line, loaded from plans of letters
/// through the board's markers, skin and grid controllers, and lit by the light map above them. The
/// remove key takes the obstacle under the pointer off the board, which recomputes the light.
/// </summary>
[ContentType("lightLab")]
public sealed class LightLab : Behaviour, IDeveloperScene
{
    public FloodfillLightMap? lightMap;

    public GridController? terrainController;

    public GridController? lightController;

    public GridController? objectController;

    /// <summary>Converts the plans' markers into definitions.</summary>
    public Blueprint? skin;

    public LightLabSymbol[] legend = [];

    /// <summary>The plans, one string a row from the lowest z upwards, one letter a cell from x = 0; a blank or a dot is an empty cell.</summary>
    public string[] terrainRows = [];

    public string[] lightRows = [];

    public string[] objectRows = [];

    public Key removeKey = Key.X;

    private bool isShown;

    public void ShowScene(IPersistenceService persistence)
    {
        if (lightMap is null || terrainController is null || lightController is null || objectController is null || skin is null)
        {
            host.log.Error("The light lab is missing its light map, a grid controller or its skin.");
            return;
        }
        IGridSkin gridSkin = skin.Instantiate(sceneObject).GetComponent<IGridSkin>()
            ?? throw new InvalidOperationException("The light lab's skin carries no grid skin.");
        Load(terrainController, terrainRows, gridSkin);
        Load(lightController, lightRows, gridSkin);
        Load(objectController, objectRows, gridSkin);
        lightMap.Initialize(terrainController.GetGrid(), lightController.GetGrid(), objectController.GetGrid());
        lightMap.CalculateLight();
        isShown = true;
        Say("board loaded");
    }

    protected override void OnUpdate()
    {
        if (!isShown || !host.input.GetKeyDown(removeKey) || host.rendering.mainCamera is not { } camera)
        {
            return;
        }
        Ray ray = camera.ScreenPointToRay(host.input.mousePosition);
        if (!new Plane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out float enter))
        {
            return;
        }
        Vector3 point = ray.GetPoint(enter);
        Vector2Int cell = new(Grid.NearestInteger(point.X), Grid.NearestInteger(point.Z));
        foreach (IGridPlacementObject placed in new List<IGridPlacementObject>(objectController!.GetObjects()))
        {
            if (placed.GetGridTenant().GetGridPlacement().coordinate == cell && placed.GetSceneObject().GetComponent<IFloodfillLightObstacle>() is not null)
            {
                string what = placed.GetData()?.GetName() ?? placed.GetSceneObject().name;
                // the controller recomputes the light map above it
                placed.DestroySelf();
                Say("removed " + what + " at " + cell);
                return;
            }
        }
        Say("no obstacle at " + cell);
    }

    /// <summary>The cells of the board at full light, and those lit but dim.</summary>
    public (int fullyLit, int dim) CountLight()
    {
        int full = 0, dim = 0;
        IGrid terrain = terrainController!.GetGrid();
        for (int z = terrain.GetMin().y; z <= terrain.GetMax().y; z++)
        {
            for (int x = terrain.GetMin().x; x <= terrain.GetMax().x; x++)
            {
                int light = lightMap!.GetLight(x, z);
                if (light >= FloodfillLightConstants.fullyLitIntensity)
                {
                    full++;
                }
                else if (light > 0)
                {
                    dim++;
                }
            }
        }
        return (full, dim);
    }

    private void Load(GridController controller, string[] rows, IGridSkin gridSkin)
    {
        SceneObject templateObject = new(controller.name + " Plan");
        templateObject.SetParent(sceneObject);
        Grid grid = templateObject.AddComponent<Grid>();
        grid.min = Vector2Int.zero;
        grid.max = new Vector2Int(Math.Max(0, Longest(rows) - 1), Math.Max(0, rows.Length - 1));
        grid.worldGridSize = 1f;
        for (int z = 0; z < rows.Length; z++)
        {
            for (int x = 0; x < rows[z].Length; x++)
            {
                if (Marker(rows[z][x]) is not { } marker)
                {
                    continue;
                }
                SceneObject placed = marker.Instantiate(templateObject);
                placed.GetComponent<GridTenant>()!.SetGridPlacement(new GridPlacement(x, z, GridOrientation.Forward));
            }
        }
        controller.Load(templateObject.AddComponent<Plan>().With(grid, gridSkin), null);
        // read once: the live objects stand on the controller's own grid
        templateObject.SetActive(false);
    }

    private Blueprint? Marker(char symbol)
    {
        if (symbol is ' ' or '.')
        {
            return null;
        }
        foreach (LightLabSymbol entry in legend)
        {
            if (entry.symbol.Length == 1 && entry.symbol[0] == symbol)
            {
                return entry.marker;
            }
        }
        host.log.Error("The light lab's legend has no marker for '" + symbol + "'.");
        return null;
    }

    private static int Longest(string[] rows)
    {
        int longest = 0;
        foreach (string row in rows)
        {
            longest = Math.Max(longest, row.Length);
        }
        return longest;
    }

    private void Say(string what)
    {
        (int full, int dim) = CountLight();
        host.log.Info("Light Lab: " + what + "; " + full.ToString(CultureInfo.InvariantCulture) + " cells fully lit, "
            + dim.ToString(CultureInfo.InvariantCulture) + " dim (frame " + host.time.frameCount.ToString(CultureInfo.InvariantCulture) + ")");
    }

    /// <summary>A plan read as a level template: its grid and the skin that converts its markers.</summary>
    private sealed class Plan : Behaviour, IPlacementGridTemplate
    {
        private IGrid? grid;
        private IGridSkin? gridSkin;

        public Plan With(IGrid grid, IGridSkin gridSkin)
        {
            this.grid = grid;
            this.gridSkin = gridSkin;
            return this;
        }

        public IGrid GetObjectGrid() => grid!;

        public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output)
        {
            output = null;
            return gridSkin is not null && gridSkin.TryConvert(input, out output);
        }
    }
}
