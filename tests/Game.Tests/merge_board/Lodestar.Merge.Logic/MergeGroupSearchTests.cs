using System.Collections.Generic;
using System.Linq;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Merge.Object.Interface;
using Xunit;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard.Logic;

/// <summary>
/// The group a drop would merge, searched on small boards of shipped elements (every cell lit unless the
/// light plan says otherwise). 'G' is a disabled Glow Seed, one inside a running merge.
/// </summary>
public sealed class MergeGroupSearchTests
{
    public static TheoryData<string, string[], string[], int, int, int, int, string, string> Layouts => new()
    {
        // name, light (y upwards), objects (y upwards), dragged x, y, drop x, y, expected group (cells in order, dragged first), pushed aside
        { "two like neighbours of an empty cell", ["#####", "#####", "#####"], ["....g", "g....", ".g..."], 4, 0, 1, 1, "(4, 0) (0, 1) (1, 2)", "" },
        { "one like neighbour is not enough", ["#####", "#####", "#####"], ["....g", "g....", "....."], 4, 0, 1, 1, "", "" },
        { "the dragged object's own cell never counts", ["#####", "#####", "#####"], ["g....", ".....", "..g.."], 0, 0, 1, 1, "", "" },
        { "a diagonal chain from the drop cell", ["####", "####", "####", "####"], ["...g", "....", "..g.", "...g"], 3, 0, 1, 1, "(3, 0) (2, 2) (3, 3)", "" },
        { "like objects on dim and unlit cells join", ["#33##", "##3##", "#0###"], ["....g", "..g..", ".g..."], 4, 0, 0, 1, "(4, 0) (1, 2) (2, 1)", "" },
        { "a disabled like object is ignored and not searched through", ["#####", "#####", "#####"], ["....g", "..G..", "...g.", "g...."], 4, 0, 1, 1, "", "" },
        { "dropped back on its own cell", ["####", "####"], ["....", "ggg."], 1, 1, 1, 1, "(1, 1) (0, 1) (2, 1)", "" },
        { "an unlike occupant is pushed aside", ["#####", "#####", "#####"], ["....g", "gt...", ".g..."], 4, 0, 1, 1, "(4, 0) (0, 1) (1, 2)", "(1, 1)" },
        { "an unlike occupant without a merge is not the rule's", ["#####", "#####", "#####"], ["....g", "gt...", "....."], 4, 0, 1, 1, "", "" },
        { "a like occupant joins first", ["#####", "#####", "#####"], ["....g", ".g...", "..g.."], 4, 0, 1, 1, "(4, 0) (1, 1) (2, 2)", "" },
        { "a disabled occupant is neither member nor pushed aside", ["#####", "#####", "#####"], ["....g", "gG...", ".g..."], 4, 0, 1, 1, "(4, 0) (0, 1) (1, 2)", "" },
        { "unlike neighbours and props do not connect", ["#####", "#####", "#####"], ["....g", "tb...", "gg.t."], 4, 0, 1, 1, "(4, 0) (0, 2) (1, 2)", "" },
        { "the top of a chain never merges", ["#####", "#####", "#####"], ["....w", "w....", ".w..."], 4, 0, 1, 1, "", "" },
    };

    /// <summary>
    /// Breadth first from the drop cell through the eight neighbours of every member; light plays no
    /// part; a disabled object neither joins nor carries the search on; fewer than three members is no group.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheGroupIsTheLikeEnabledObjectsConnectedToTheDropCell(string name, string[] light, string[] objects, int dx, int dy, int cx, int cy, string group, string pushedAside)
    {
        using BoardRig board = Board(light, objects);
        IMergeObjectInstance dragged = board.MergeObjectAt(dx, dy);
        dragged.GetGridTenant().SetGridPlacement(new GridPlacement(cx, cy, GridOrientation.Forward));

        bool found = board.logic.TryGetMergeableObjectInstances(dragged, new Vector2Int(cx, cy), out IReadOnlyList<IMergeObjectInstance>? members, out IMergeObjectInstance? pushed);

        Assert.True(found == (group.Length > 0), name);
        Assert.Equal(group, found ? string.Join(" ", members!.Select(m => m.GetPersistentPlacement().coordinate.ToString())) : "");
        Assert.Equal(pushedAside, pushed is null ? "" : pushed.GetPersistentPlacement().coordinate.ToString());
        Assert.Empty(board.Errors);
    }

    /// <summary>The array and the sequence forms agree: one element with a next one, every member enabled.</summary>
    [Fact]
    public void CanMergeWantsOneElementWithANextOneAndEveryMemberEnabled()
    {
        using BoardRig board = Board(["####"], ["ggtw"]);
        IMergeObjectInstance a = board.MergeObjectAt(0, 0), b = board.MergeObjectAt(1, 0), twig = board.MergeObjectAt(2, 0), top = board.MergeObjectAt(3, 0);

        Assert.True(board.logic.CanMerge([a, b]));
        Assert.True(board.logic.CanMerge(new List<IMergeObjectInstance> { a }));
        Assert.False(board.logic.CanMerge([a, twig]));
        Assert.False(board.logic.CanMerge([top]));
        Assert.False(board.logic.CanMerge(System.Array.Empty<IMergeObjectInstance>()));
        b.SetEnabled(false);
        Assert.False(board.logic.CanMerge(new List<IMergeObjectInstance> { a, b }));
        Assert.False(board.logic.CanMerge([b, a]));
    }

    /// <summary>A dragged object whose saved cell lies outside its grid is reported and merges with nothing.</summary>
    [Fact]
    public void ASavedCellOutsideTheGridIsReported()
    {
        using BoardRig board = Board(["###", "###"], ["g..", "gg."]);
        IMergeObjectInstance dragged = board.MergeObjectAt(0, 0);
        dragged.GetGridTenant().SetGridPlacement(new GridPlacement(9, 9, GridOrientation.Forward));
        dragged.CommitPlacement();

        Assert.False(board.logic.TryGetMergeableObjectInstances(dragged, new Vector2Int(2, 1), out _, out _));
        Assert.Contains("The dragged merge object's persisted coordinate cannot be found in the grid.", board.Errors);
    }

    private static BoardRig Board(string[] light, string[] objects)
    {
        BoardRig board = new(light, objects.Select(r => r.Replace('G', 'g')).ToArray());
        for (int y = 0; y < objects.Length; y++)
        {
            for (int x = 0; x < objects[y].Length; x++)
            {
                if (objects[y][x] == 'G')
                {
                    board.MergeObjectAt(x, y).SetEnabled(false);
                }
            }
        }
        return board;
    }
}
