using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using FloodfillLighting.Interface;
using Lodestar.Merge.Object.Implementation;
using Lodestar.Merge.Object.Interface;
using Utility.Oscillator.Implementation;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>
/// The level controller's feedback while a Glow Seed is dragged over small boards of shipped elements:
/// which tiles and objects pulse in which colour, which group sways, and that it all stops afterwards.
/// </summary>
public sealed class DragFeedbackTests
{
    /// <summary>
    /// Over a cell where the drop would merge, that tile and the tiles under the whole group pulse white and
    /// the group sways towards the cell, the dragged seed about its offset point; nothing restarts while the
    /// seed stays over the tile; moving on stops everything first; letting go clears all on the next frame.
    /// </summary>
    [Fact]
    public void AWouldBeGroupSwaysAndItsTilesPulseWhite()
    {
        using BoardRig board = new(["#####", "#####"], ["g..g.", "g...."]);
        MergeObjectInstance dragged = board.MergeObjectAt(3, 0);
        dragged.OnStartDrag(new Vector3(3f, 0f, 0f));
        dragged.OnUpdateDrag(new Vector3(1f, 0f, 0f));
        board.game.Step();

        Assert.Equal(Cell(1, 0), TileCell(board.controller.GetSelectedTerrainTile()!));
        Assert.Equal(["(0, 0)", "(0, 1)", "(1, 0)"], Pulsing(board));
        Assert.Equal([dragged, board.MergeObjectAt(0, 0), board.MergeObjectAt(0, 1)], board.controller.GetMergeableObjectInstances());
        Assert.All(board.controller.GetMergeableObjectInstances(), m => Assert.True(((MergeObjectInstance)m).isWiggling));
        Assert.All(board.controller.GetPulsingRenderControllers(), p => Assert.Equal(Color.White, TileColor(p)));

        // the same tile: the feedback is not started again (a restart would reset the sway's oscillator)
        Oscillator sway = dragged.wiggleOscillator!.Get() as Oscillator ?? throw new System.InvalidOperationException("no wiggle oscillator");
        board.game.Step(3);
        float swayedFor = sway.secondsElapsed;
        dragged.OnUpdateDrag(new Vector3(1.2f, 0f, 0.1f));
        board.game.Step();
        Assert.True(sway.secondsElapsed > swayedFor);

        // on to a cell with no group: the old group stops, only the new tile pulses
        dragged.OnUpdateDrag(new Vector3(2f, 0f, 1f));
        board.game.Step();
        Assert.Equal(["(2, 1)"], Pulsing(board));
        Assert.Empty(board.controller.GetMergeableObjectInstances());
        Assert.False(board.MergeObjectAt(0, 0).isWiggling);

        dragged.OnStopDrag(new Vector3(2f, 0f, 1f));
        board.game.Step();
        Assert.Empty(board.controller.GetPulsingRenderControllers());
        Assert.Null(board.controller.GetSelectedTerrainTile());
        Assert.Empty(board.Errors);
    }

    public static TheoryData<string, string[], string[], string[]> Refusals => new()
    {
        // name, light, objects (the seed at (0, 0) is dragged over (1, 0)), what pulses red
        { "a dim cell", ["#3#", "###"], ["g.g", "g.."], ["(1, 0)"] },
        { "a dim cell with an object on it", ["#3#", "###"], ["gtg", "g.."], ["(1, 0)", "Twig"] },
        { "a cell closed to objects", ["###", "###"], ["gxg", "g.."], ["(1, 0)"] },
        { "a prop's cell", ["###", "###"], ["gbg", "g.."], ["(1, 0)", "Bramble Tangle"] },
    };

    /// <summary>Where the drop would be refused the tile and everything standing there pulse red, and no group sways, like objects next to it or not.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedCellPulsesRedWithEverythingOnIt(string name, string[] light, string[] objects, string[] red)
    {
        using BoardRig board = new(light, objects);
        MergeObjectInstance dragged = board.MergeObjectAt(0, 0);
        dragged.OnStartDrag(Vector3.Zero);
        dragged.OnUpdateDrag(new Vector3(1f, 0f, 0f));
        board.game.Step(4);

        Assert.Equal(red, Pulsing(board));
        Assert.Empty(board.controller.GetMergeableObjectInstances());
        Assert.All(board.controller.GetPulsingRenderControllers(), p => Assert.True(TileColor(p).g < 1f, name + ": not red"));
    }

    /// <summary>
    /// Where no tile lies under the held seed, over open water inside the board or off it, the shipped marker
    /// stands on that cell and pulses red; it follows the seed from cell to cell, goes when the seed is back
    /// over a tile, and is hidden once the seed is let go.
    /// </summary>
    [Theory]
    [InlineData("open water inside the board", 1f, 0f, 1, 0)]
    [InlineData("off the board's right", 3f, 1f, 3, 1)]
    [InlineData("off the board's lower left", -1f, -1f, -1, -1)]
    public void ACellWithNoTilePulsesRedOnAMarker(string name, float x, float z, int cellX, int cellY)
    {
        using BoardRig board = new(["# #", "###"], ["g..", "..."]);
        board.controller.refusedCellMarkerBlueprint = board.game.Blueprint("blueprints/board/Refused Cell Marker");
        MergeObjectInstance dragged = board.MergeObjectAt(0, 0);
        dragged.OnStartDrag(Vector3.Zero);
        dragged.OnUpdateDrag(new Vector3(x, 0f, z));
        board.game.Step(4);

        Assert.Equal(Cell(cellX, cellY), board.controller.GetMarkedCell());
        Assert.Null(board.controller.GetSelectedTerrainTile());
        SceneObject marker = board.controller.GetRefusedCellMarker()!;
        Assert.True(marker.activeInHierarchy, name);
        Assert.Equal(new Vector3(cellX, 0f, cellY), marker.transform.position);
        IFloodfillRenderController pulse = Assert.Single(board.controller.GetPulsingRenderControllers());
        Assert.Same(marker, pulse.GetSceneObject());
        Color red = TileColor(pulse);
        Assert.True(red.r == 1f && red.g < 0.6f && red.b < 0.6f, name + ": " + red);

        // on to the next such cell, the marker follows; back over a tile, it goes and the tile pulses
        dragged.OnUpdateDrag(new Vector3(x, 0f, z - 3f));
        board.game.Step();
        Assert.Equal(Cell(cellX, cellY - 3), board.controller.GetMarkedCell());
        Assert.Equal(new Vector3(cellX, 0f, cellY - 3), marker.transform.position);
        dragged.OnUpdateDrag(new Vector3(2f, 0f, 1f));
        board.game.Step();
        Assert.Null(board.controller.GetMarkedCell());
        Assert.False(marker.activeSelf);
        Assert.Equal(["(2, 1)"], Pulsing(board));

        dragged.OnUpdateDrag(new Vector3(x, 0f, z));
        board.game.Step();
        Assert.True(marker.activeSelf);
        dragged.OnStopDrag(new Vector3(x, 0f, z));
        board.game.Step();
        Assert.False(marker.activeSelf);
        Assert.Null(board.controller.GetMarkedCell());
        Assert.Empty(board.controller.GetPulsingRenderControllers());
        Assert.Empty(board.Errors);
    }

    /// <summary>Nothing is shown while no object is being placed, and nothing at all without a level.</summary>
    [Fact]
    public void NoFeedbackWithoutADragOrALevel()
    {
        using BoardRig board = new(["###"], ["g.g"]);
        board.game.Step(2);
        Assert.Null(board.controller.GetSelectedTerrainTile());

        board.controller.mergeLevel = null;
        MergeObjectInstance dragged = board.MergeObjectAt(0, 0);
        dragged.OnStartDrag(Vector3.Zero);
        dragged.OnUpdateDrag(new Vector3(1f, 0f, 0f));
        board.game.Step(2);
        Assert.Empty(board.controller.GetPulsingRenderControllers());
    }

    private static Engine.Mathematics.Vector2Int Cell(int x, int y) => new(x, y);

    private static Engine.Mathematics.Vector2Int TileCell(Merge.TerrainTile.Interface.ITerrainTileInstance tile) => tile.GetGridTenant().GetGridPlacement().coordinate;

    /// <summary>What pulses: a tile by its cell, a board object by its element's name; sorted.</summary>
    private static string[] Pulsing(BoardRig board) =>
        board.controller.GetPulsingRenderControllers().Select(p =>
        {
            SceneObject on = p.GetSceneObject();
            if (on.GetComponentInParent<IMergeChainElementInstance>(includeInactive: true) is { } placed)
            {
                return placed.GetData()!.GetName();
            }
            return on.GetComponentInParent<Merge.TerrainTile.Interface.ITerrainTileInstance>(includeInactive: true)!.GetGridTenant().GetGridPlacement().coordinate.ToString();
        }).OrderBy(s => s, System.StringComparer.Ordinal).ToArray();

    private static Color TileColor(IFloodfillRenderController controller)
    {
        var renderers = new List<MeshRenderer>();
        controller.GetSceneObject().GetComponentsInChildren(false, renderers);
        return renderers.First(r => r.sceneObject.layer == FloodfillRenderController.TintedLayerName).GetEffectiveColor(FloodfillRenderController.ColorProperty);
    }
}
