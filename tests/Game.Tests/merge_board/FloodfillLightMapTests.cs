using System.Linq;
using Engine.Mathematics;
using FloodfillLighting.Interface;
using Xunit;

namespace Game.Tests.MergeBoard;

public sealed class FloodfillLightMapTests
{
    /// <summary>Corridors and rooms with one source at the first cell of the lowest row: the field after one calculation.</summary>
    [Theory]
    // full light floods every connected cell without loss
    [InlineData(new[] { "....", "...." }, 11, FloodfillLightImpedanceType.ClearTerrain, new[] { "11 11 11 11", "11 11 11 11" })]
    // below full light each cell left loses the attenuation, down to nothing
    [InlineData(new[] { "......." }, 10, FloodfillLightImpedanceType.ClearTerrain, new[] { "10 10 8 6 4 2 0" })]
    [InlineData(new[] { "....." }, 10, FloodfillLightImpedanceType.NormalObstacle, new[] { "10 10 7 4 1" })]
    // an obstacle's cell holds what reached it and takes its impedance from what leaves, even at full light
    [InlineData(new[] { "..#..." }, 13, FloodfillLightImpedanceType.ClearTerrain, new[] { "13 13 13 10 8 6" })]
    [InlineData(new[] { "..o..." }, 13, FloodfillLightImpedanceType.ClearTerrain, new[] { "13 13 13 11 11 11" })]
    [InlineData(new[] { "..w..." }, 13, FloodfillLightImpedanceType.ClearTerrain, new[] { "13 13 13 10 8 6" })]
    // an obstacle on the source's own cell takes nothing
    [InlineData(new[] { "#..." }, 13, FloodfillLightImpedanceType.ClearTerrain, new[] { "13 13 13 13" })]
    // conductors carry weak light without loss; an obstacle on a conductor still takes its impedance
    [InlineData(new[] { ".ccc.." }, 10, FloodfillLightImpedanceType.ClearTerrain, new[] { "10 10 10 10 10 8" })]
    [InlineData(new[] { ".cKc.." }, 10, FloodfillLightImpedanceType.ClearTerrain, new[] { "10 10 10 7 7 5" })]
    // a trap passes light only into cells that conduct or trap
    [InlineData(new[] { ".t.." }, 13, FloodfillLightImpedanceType.ClearTerrain, new[] { "13 13 0 0" })]
    [InlineData(new[] { ".tc." }, 13, FloodfillLightImpedanceType.ClearTerrain, new[] { "13 13 10 10" })]
    [InlineData(new[] { ".tt." }, 13, FloodfillLightImpedanceType.ClearTerrain, new[] { "13 13 10 0" })]
    // light never enters a cell without terrain, nor passes it
    [InlineData(new[] { ".. .", "   ." }, 11, FloodfillLightImpedanceType.ClearTerrain, new[] { "11 11 - 0", "- - - 0" })]
    // a room walled off: light goes round through the door only
    [InlineData(new[] { "..#..", "..#..", "....." }, 11, FloodfillLightImpedanceType.ClearTerrain, new[] { "11 11 11 11 11", "11 11 11 11 11", "11 11 11 11 11" })]
    [InlineData(new[] { ".#...", "##..." }, 12, FloodfillLightImpedanceType.ClearTerrain, new[] { "12 12 9 7 5", "12 9 7 5 3" })]
    public void LightSpreadsByTheRules(string[] rows, int intensity, FloodfillLightImpedanceType attenuation, string[] field)
    {
        using var rig = new LightRig();
        rig.Board(rows).Source(0, 0, intensity, attenuation);

        rig.map.CalculateLight();

        Assert.Equal(field, rig.Field());
    }

    [Fact]
    public void SourcesOnTheLightGridCountAndSourcesWithoutTerrainLightNothing()
    {
        using var rig = new LightRig();
        // the object grid reaches two cells past the terrain: those cells are cells without terrain
        rig.Board(["...."], objectsMax: new Vector2Int(5, 0));
        rig.Source(5, 0, 20);
        rig.Source(3, 0, 11, grid: rig.light);

        rig.map.CalculateLight();

        Assert.Equal(["11 11 11 11 - -"], rig.Field());
        Assert.Equal(0, rig.map.GetLight(5, 0));
        Assert.Equal(0, rig.map.GetLight(9, 9));
        Assert.DoesNotContain(new Vector2Int(5, 0), rig.reveals);
    }

    [Fact]
    public void ABoardAwayFromTheOriginIsFoundWholeAndRevealsGridCells()
    {
        using var rig = new LightRig();
        rig.Board(["...", "..."], origin: new Vector2Int(-3, 2)).Source(-1, 3, 11);

        rig.map.CalculateLight();

        Assert.Equal(["11 11 11", "11 11 11"], rig.Field());
        Assert.Equal(
            new[] { (-3, 2), (-2, 2), (-1, 2), (-3, 3), (-2, 3), (-1, 3) }.Select(c => new Vector2Int(c.Item1, c.Item2)).OrderBy(c => c.ToString()),
            rig.reveals.OrderBy(c => c.ToString()));
        Assert.True(rig.map.IsFullyLit(new Vector2Int(-3, 2)));
        Assert.False(rig.map.IsFullyLit(new Vector2Int(0, 0)));
    }

    /// <summary>Asked before any level is loaded, or loaded but not yet lit, every cell is dark, the corner the empty map starts at too.</summary>
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(false, 2, 1)]
    [InlineData(false, -1, 0)]
    [InlineData(true, 0, 0)]
    [InlineData(true, 2, 1)]
    public void BeforeTheFirstCalculationEveryCellIsDark(bool initialized, int x, int z)
    {
        using var rig = new LightRig();
        IFloodfillLightMap map;
        if (initialized)
        {
            map = rig.Board(["...", "..."]).map;
            rig.Source(0, 0, 11);
        }
        else
        {
            map = new Engine.Scenes.SceneObject("Light Map").AddComponent<FloodfillLighting.Implementation.FloodfillLightMap>();
        }

        Assert.Equal(0, map.GetLight(x, z));
        Assert.False(map.IsFullyLit(new Vector2Int(x, z)));
        Assert.Empty(rig.reveals);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void FullLightStartsAtEleven(int intensity, bool fullyLit)
    {
        using var rig = new LightRig();
        rig.Board(["."]).Source(0, 0, intensity);

        rig.map.CalculateLight();

        Assert.Equal(fullyLit, rig.map.IsFullyLit(new Vector2Int(0, 0)));
        Assert.Equal(fullyLit ? 1 : 0, rig.reveals.Count);
    }

    [Fact]
    public void RevealsFollowThePreviousCalculation()
    {
        using var rig = new LightRig();
        rig.Board(["...."]);
        FloodfillLighting.Implementation.FloodfillLightSource first = rig.Source(0, 0, 11);

        // the first calculation reveals every fully lit cell once
        rig.map.CalculateLight();
        Assert.Equal(4, rig.reveals.Count);
        Assert.Equal(4, rig.reveals.Distinct().Count());

        // an unchanged board reveals nothing
        rig.reveals.Clear();
        rig.map.CalculateLight();
        Assert.Empty(rig.reveals);

        // a brighter source raises every cell above its previous level again
        first.intensity = 12;
        rig.map.CalculateLight();
        Assert.Equal(4, rig.reveals.Count);
    }

    [Fact]
    public void ACellRaisedTwiceInOneCalculationIsRevealedTwice()
    {
        using var rig = new LightRig();
        rig.Board(["..."]);
        // the weaker source is read first (x outer), the stronger one raises the same cells again
        rig.Source(0, 0, 11);
        rig.Source(2, 0, 13);

        rig.map.CalculateLight();

        Assert.Equal(["13 13 13"], rig.Field());
        Assert.All(new[] { 0, 1, 2 }, x => Assert.Equal(2, rig.reveals.Count(c => c == new Vector2Int(x, 0))));
        rig.reveals.Clear();
        rig.map.CalculateLight();
        Assert.Empty(rig.reveals);
    }

    [Fact]
    public void UnknownImpedanceTypesCountAsNothing()
    {
        Assert.Equal(0, FloodfillLightConstants.ImpedanceFromType(FloodfillLightImpedanceType.None));
        Assert.Equal(0, FloodfillLightConstants.ImpedanceFromType(FloodfillLightImpedanceType.NumTypes));
        Assert.Equal(3, FloodfillLightConstants.ImpedanceFromType(FloodfillLightImpedanceType.ChestAttenuation));
    }
}
