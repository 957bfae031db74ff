using System.Collections;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Scenes;
using Lodestar.Merge.Foundation.Implementation;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Object.Implementation;
using Lodestar.Merge.Object.Interface;
using Merge.Event.Interface;
using Xunit;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard.Logic;

/// <summary>
/// Merges carried out by dropping a Glow Seed on small boards of shipped elements, from the drop to the
/// outputs released: the board, the save and the bus afterwards. Boards are object rows from y = 0 upwards.
/// </summary>
public sealed class PendingMergeTests
{
    private static readonly string[] Lit = ["####", "####", "####"];

    public static TheoryData<int, string[], string[], string[]> Trades => new()
    {
        // group size, objects before (the seed at (3, 0) is dropped on (1, 1)), objects after, saved placements after
        { 3, ["g..g", "....", "..g."], ["....", ".s..", "...."], ["Glowcap Sprout (1, 1)"] },
        { 5, ["g..g", "ggg.", "...."], ["....", ".s..", "gg.."], ["Glow Seed (0, 2)", "Glow Seed (1, 2)", "Glowcap Sprout (1, 1)"] },
        { 6, ["g..g", "ggg.", ".g.."], ["....", ".s..", "s..."], ["Glowcap Sprout (0, 2)", "Glowcap Sprout (1, 1)"] },
        { 8, ["ggtg", "ggg.", "gg.."], ["..t.", ".s..", "sgg."], ["Glow Seed (1, 2)", "Glow Seed (2, 2)", "Glowcap Sprout (0, 2)", "Glowcap Sprout (1, 1)", "Twig (2, 0)"] },
    };

    /// <summary>
    /// One output for every three, made from the first members found, the dragged one first; the leftovers
    /// move to the nearest lit free cells from the drop cell; the save lists exactly what stands; one combine
    /// event about the merged element; the interaction lock is held while it runs and free afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Trades))]
    public void ADropTradesEveryThreeInputsForOneOutput(int size, string[] before, string[] after, string[] saved)
    {
        using BoardRig board = new(Lit, before);
        MergeObjectInstance dragged = board.MergeObjectAt(3, 0);

        board.Drag(dragged, (2, 1), (1, 1));
        Assert.True(board.inputController.GetInteractionLock().IsLocked());
        Assert.False(dragged.IsEnabled());
        board.Settle();

        Assert.Equal(after, board.Objects());
        Assert.Equal(saved, board.Saved());
        IMergeEvent combine = Assert.Single(board.combines);
        Assert.Equal("Glow Seed", combine.GetGridPlacementObjectData()!.GetName());
        Assert.False(board.inputController.GetInteractionLock().IsLocked());
        Assert.All(board.objectController.GetObjects().OfType<IMergeObjectInstance>(), o => Assert.True(o.IsEnabled()));
        Assert.Equal(after.Sum(r => r.Count(c => c != '.')), board.objectController.GetObjects().Count);
        Assert.True(size >= 3);
        Assert.Empty(board.Errors);
    }

    /// <summary>An unlike object on the drop cell is slid to the nearest lit free cell before the inputs meet there, then enabled.</summary>
    [Fact]
    public void AnUnlikeOccupantOfTheDropCellIsPushedAsideFirst()
    {
        using BoardRig board = new(Lit, ["g..g", "gt..", "...."]);
        IMergeObjectInstance twig = board.MergeObjectAt(1, 1);

        board.Drag(board.MergeObjectAt(3, 0), (1, 1));
        board.Settle();

        Assert.Equal(["....", ".s..", "t..."], board.Objects());
        Assert.Equal(["Glowcap Sprout (1, 1)", "Twig (0, 2)"], board.Saved());
        Assert.True(twig.IsEnabled());
        Assert.Empty(board.Errors);
    }

    /// <summary>
    /// With no lit free cell left, an output takes the nearest free dim cell (the consumed inputs free some),
    /// and a leftover goes back to the cell it was saved on and is enabled again; only the leftover is reported.
    /// </summary>
    [Fact]
    public void OnAFullBoardOutputsTakeDimCellsAndLeftoversGoBack()
    {
        // the drop cell (0, 0) is the only lit cell
        using BoardRig board = new(["#22", "333", "333"], ["tgt", "tgg", "gtt"]);
        IMergeObjectInstance dragged = board.MergeObjectAt(0, 2);
        IMergeObjectInstance leftover = board.MergeObjectAt(2, 1);

        Assert.True(board.logic.TryMerge(dragged, new Vector2Int(0, 0), board.light, null));
        board.Settle();

        // four seeds: the dragged one, (1, 0) and (1, 1) consumed; the twig on the drop cell found no lit cell and stayed,
        // so the sprout took the nearest free cell, dim (1, 1); the leftover at (2, 1) stayed where it was saved
        Assert.Equal(["t.t", "tsg", ".tt"], board.Objects());
        Assert.True(leftover.IsEnabled());
        Assert.Equal(new Vector3(2f, 0f, 1f), leftover.GetView()!.transform.position);
        Assert.Equal(["Not enough available space for output of merge."], board.Errors);
    }

    /// <summary>While a merge runs its members can be neither tapped, dragged nor taken into another group, and the board takes no new press.</summary>
    [Fact]
    public void MembersOfARunningMergeAreOutOfReach()
    {
        using BoardRig board = new(["#####", "#####", "#####"], ["g..gg", "gg...", "....."]);
        RecordingInteraction taps = new SceneObject("Taps").AddComponent<RecordingInteraction>();
        ((MergeChainElement)board.Definition("Glow Seed")).tapInteraction = taps;
        MergeObjectInstance member = board.MergeObjectAt(0, 1);
        MergeObjectInstance other = board.MergeObjectAt(4, 0);

        board.Drag(board.MergeObjectAt(3, 0), (1, 0));
        board.game.Step(3);

        member.OnTap(0.1f);
        Assert.Empty(taps.executed);
        Assert.False(member.CanDrag());
        Assert.True(board.inputController.GetInteractionLock().IsLocked());
        Assert.False(board.logic.TryGetMergeableObjectInstances(other, new Vector2Int(2, 0), out _, out _));

        board.Settle();
        other.OnTap(0.1f);
        Assert.Equal([other], taps.executed);
        Assert.Single(board.combines);
    }

    /// <summary>A board cleared while its merge runs (another level loaded) stops the merge: no output, no event, nothing saved, the lock free.</summary>
    [Fact]
    public void AMergeWhoseBoardWasClearedStopsWithoutTouchingTheSave()
    {
        using BoardRig board = new(Lit, ["g..g", "....", "..g."]);
        board.Drag(board.MergeObjectAt(3, 0), (1, 1));
        board.game.Step(3);
        string[] savedBefore = board.Saved();

        board.objectController.Clear();
        board.Settle();

        Assert.Equal(savedBefore, board.Saved());
        Assert.Empty(board.combines);
        Assert.False(board.inputController.GetInteractionLock().IsLocked());
        Assert.Empty(board.objectController.GetObjects());
        Assert.Empty(board.Errors);
    }

    /// <summary>
    /// The default animator draws the inputs' views together on the drop cell and shows its sparkle once; a
    /// kind that names its own animator merges with that one instead.
    /// </summary>
    [Fact]
    public void TheDefaultAnimatorConvergesOnceAndAKindMayNameItsOwn()
    {
        using (BoardRig board = new(Lit, ["g..g", "....", "..g."]))
        {
            IMergeObjectInstance far = board.MergeObjectAt(2, 2);
            board.Drag(board.MergeObjectAt(3, 0), (1, 1));
            board.game.Step(4);
            Vector3 midway = far.GetView()!.transform.position;
            Assert.True(Vector3.Distance(midway, new Vector3(1, 0, 1)) < Vector3.Distance(new Vector3(2, 0, 2), new Vector3(1, 0, 1)) - 0.1f, "converging: " + midway);
            board.Settle();
            Assert.Equal(1, Roots(board).Count(o => o.name == "Merge Sparkle"));
        }
        using (BoardRig board = new(Lit, ["g..g", "....", "..g."]))
        {
            SceneObject holder = new("Own Animator");
            RecordingAnimator own = holder.AddComponent<RecordingAnimator>();
            holder.AddComponent<MergeAnimatorReference>();
            ((MergeObject)board.Definition("Glow Seed")).overrideMergeAnimator = holder.GetComponent<MergeAnimatorReference>();

            board.Drag(board.MergeObjectAt(3, 0), (1, 1));
            board.Settle();

            Assert.Equal(["inputs (1, 1) x3", "outputs (1, 1) x1"], own.calls);
            Assert.Equal(0, Roots(board).Count(o => o.name == "Merge Sparkle"));
            Assert.Equal(["....", ".s..", "...."], board.Objects());
        }
    }

    private static List<SceneObject> Roots(BoardRig board)
    {
        var roots = new List<SceneObject>();
        board.game.host.scenes.activeScene.GetRootObjects(roots);
        return roots;
    }

    /// <summary>Records what it was asked to animate and finishes at once.</summary>
    private sealed class RecordingAnimator : Behaviour, IMergeAnimator
    {
        internal readonly List<string> calls = new();

        public IEnumerator AnimateInputs(IEnumerable<MergeAnimatorInput> inputs, Vector2Int gridCoordinate)
        {
            calls.Add("inputs " + gridCoordinate + " x" + inputs.Count());
            yield break;
        }

        public IEnumerator AnimateOutputs(IEnumerable<MergeAnimatorOutput> outputs, Vector2Int gridCoordinate)
        {
            calls.Add("outputs " + gridCoordinate + " x" + outputs.Count());
            yield break;
        }
    }
}
