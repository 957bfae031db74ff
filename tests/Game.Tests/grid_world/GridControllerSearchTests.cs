using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Game.Tests.Foundation;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Xunit;

namespace Game.Tests.GridWorld;

public sealed class GridControllerSearchTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GridRig game;

    public GridControllerSearchTests() => game = new GridRig(folder.path);

    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
    }

    /// <summary>Rings walked clockwise from each ring's top-left corner, corners twice, the start cell four times at radius 0.</summary>
    [Theory]
    [InlineData(true, "", true, -1, 1, "(-1, 1)")]
    [InlineData(false, "", true, 0, 0, "(0, 0)")]
    [InlineData(true, "(1, 0)", true, 1, 0, "(-1, 1) (0, 1) (1, 1) (1, 1) (1, 0)")]
    [InlineData(false, "(9, 9)", false, 0, 0, null)]
    [InlineData(false, "(0, 0)", true, 0, 0, "(0, 0)")]
    [InlineData(true, "(0, 0)", false, 0, 0, null)]
    public void TheSearchWalksSquareRingsClockwiseFromTheTopLeft(
        bool excludeStart, string onlyAccepted, bool found, int x, int y, string? askedFirst)
    {
        GridController controller = game.Controller(persistent: false, new Vector2Int(-5, -5), new Vector2Int(5, 5));
        List<Vector2Int> asked = new();

        bool result = controller.TryGetNearestAvailableCoordinate(Vector2Int.zero, Tenant(controller, 1, 1), cell =>
        {
            asked.Add(cell);
            return onlyAccepted.Length == 0 || cell.ToString() == onlyAccepted;
        }, excludeStart, out Vector2Int cell);

        Assert.Equal(found, result);
        Assert.Equal(new Vector2Int(x, y), cell);
        if (askedFirst is not null)
        {
            Assert.Equal(askedFirst, string.Join(" ", asked.Take(askedFirst.Split(") (").Length).Select(c => c.ToString())));
        }
        else
        {
            // every ring to the widest extent, cells past the edges included: four sides of 2r + 1 for r = 0..10
            Assert.Equal(Enumerable.Range(excludeStart ? 1 : 0, excludeStart ? 10 : 11).Sum(r => 4 * ((2 * r) + 1)), asked.Count);
        }
    }

    [Fact]
    public void FromACornerEveryCellIsReachedAndTheTenantIsTriedAtForwardOnly()
    {
        GridController controller = game.Controller(persistent: false, new Vector2Int(-5, -5), new Vector2Int(5, 5));
        GridTenant single = Tenant(controller, 1, 1);
        Assert.True(controller.TryGetNearestAvailableCoordinate(new Vector2Int(-5, -5), single, c => c == new Vector2Int(5, 5), true, out Vector2Int far));
        Assert.Equal(new Vector2Int(5, 5), far);

        // only a gap one cell wide and two tall is left: a 2 × 1 tenant would fit it turned, but is not turned
        foreach (Vector2Int cell in ((Grid)controller.GetGrid()).GetAllCoordinates())
        {
            if (cell != new Vector2Int(2, 2) && cell != new Vector2Int(2, 3))
            {
                Tenant(controller, 1, 1).Occupy(new GridPlacement(cell, GridOrientation.Forward));
            }
        }
        GridTenant wide = Tenant(controller, 2, 1);
        Assert.False(controller.TryGetNearestAvailableCoordinate(Vector2Int.zero, wide, _ => true, false, out Vector2Int none));
        Assert.Equal(Vector2Int.zero, none);
        Assert.True(controller.TryGetNearestAvailableCoordinate(Vector2Int.zero, single, _ => true, false, out Vector2Int gap));
        Assert.Equal(new Vector2Int(2, 2), gap);
    }

    /// <summary>A push-aside slides the view over 0.15 s while holding a key, takes the first free ring cell at Forward, and gives the key back.</summary>
    [Fact]
    public void APushAsideSlidesToTheNearestFreeCellAndFreesTheLock()
    {
        GridController controller = game.Controller(persistent: true, new Vector2Int(0, 0), new Vector2Int(7, 5));
        controller.Load(game.Template(new Vector2Int(0, 0), new Vector2Int(7, 5)), null);
        IGridPlacementObject pushed = Crate(controller, new GridPlacement(2, 2, GridOrientation.Right));
        IGridPlacementObject stays = Crate(controller, new GridPlacement(2, 2, GridOrientation.Forward));
        Transform view = pushed.GetSceneObject().Find("View Root")!.transform;
        List<float> xs = new();

        Routine routine = controller.StartRoutine(Record(controller.PushAside(pushed, view, _ => true), view, xs));
        Assert.True(game.interactionLock.IsLocked());
        game.Step(20);

        Assert.True(routine.isDone);
        Assert.False(game.interactionLock.IsLocked());
        Assert.Equal(new GridPlacement(1, 3, GridOrientation.Forward), pushed.GetPersistentPlacement());
        Assert.Equal(new Vector3(1f, 0f, 3f), view.position);
        Assert.Equal([stays], Occupants(controller, 2, 2));
        Assert.Equal([pushed], Occupants(controller, 1, 3));
        // the first frame shows the start; the view then moves steadily from x 2 to 1
        Assert.Equal(2f, xs[0], 3);
        Assert.True(xs.Count >= 7 && xs.Zip(xs.Skip(1)).All(p => p.Second <= p.First), string.Join(", ", xs));
    }

    [Fact]
    public void APushAsideWithNoAcceptableCellEndsAtOnceAndLeavesEverythingAsItWas()
    {
        GridController controller = game.Controller(persistent: true, new Vector2Int(0, 0), new Vector2Int(7, 5));
        controller.Load(game.Template(new Vector2Int(0, 0), new Vector2Int(7, 5)), null);
        IGridPlacementObject pushed = Crate(controller, new GridPlacement(2, 2, GridOrientation.Forward));
        Crate(controller, new GridPlacement(2, 2, GridOrientation.Forward));
        Transform view = pushed.GetSceneObject().Find("View Root")!.transform;
        Vector3 before = view.position;

        Routine routine = controller.StartRoutine(controller.PushAside(pushed, view, _ => false));

        Assert.True(routine.isDone);
        Assert.False(game.interactionLock.IsLocked());
        Assert.Equal(new GridPlacement(2, 2, GridOrientation.Forward), pushed.GetPersistentPlacement());
        Assert.Equal(before, view.position);
        Assert.Equal(2, Occupants(controller, 2, 2).Length);
    }

    /// <summary>
    /// Two push-asides from one cell overlap: each holds its own key, they pick different cells (the
    /// first takes its cell when its slide starts), and the lock is free only when both have ended,
    /// whether they finish, are stopped midway or the controller is switched off.
    /// </summary>
    [Theory]
    [InlineData("finish")]
    [InlineData("stop")]
    [InlineData("disable")]
    public void OverlappingPushAsidesTakeDifferentCellsAndFreeTheLockHoweverTheyEnd(string how)
    {
        GridController controller = game.Controller(persistent: true, new Vector2Int(0, 0), new Vector2Int(7, 5));
        controller.Load(game.Template(new Vector2Int(0, 0), new Vector2Int(7, 5)), null);
        IGridPlacementObject first = Crate(controller, new GridPlacement(2, 2, GridOrientation.Forward));
        IGridPlacementObject second = Crate(controller, new GridPlacement(2, 2, GridOrientation.Forward));
        Crate(controller, new GridPlacement(2, 2, GridOrientation.Forward));
        Transform firstView = first.GetSceneObject().Find("View Root")!.transform;
        Transform secondView = second.GetSceneObject().Find("View Root")!.transform;
        // the routines run on another behaviour, as a merge runs its push-asides
        Runner runner = new SceneObject("Runner").AddComponent<Runner>();

        Routine one = runner.StartRoutine(controller.PushAside(first, firstView, _ => true));
        game.Step(2);
        Routine two = runner.StartRoutine(controller.PushAside(second, secondView, _ => true));
        game.Step(2);
        Assert.True(game.interactionLock.IsLocked());
        switch (how)
        {
            case "stop":
                one.Stop();
                game.Step();
                Assert.True(game.interactionLock.IsLocked());
                two.Stop();
                break;
            case "disable":
                controller.enabled = false;
                break;
        }
        game.Step(20);

        Assert.True(one.isDone && two.isDone);
        Assert.False(game.interactionLock.IsLocked());
        Assert.Equal(new Vector2Int(1, 3), first.GetPersistentPlacement().coordinate);
        Assert.Equal(new Vector2Int(2, 3), second.GetPersistentPlacement().coordinate);
        // cut short or not, each view ends on its object's new cell
        Assert.Equal(new Vector3(1f, 0f, 3f), firstView.position);
        Assert.Equal(new Vector3(2f, 0f, 3f), secondView.position);
    }

    /// <summary>
    /// The board a push-aside was asked on is cleared and the next level loaded, before the push-aside runs
    /// (as a merge runs its push-asides after its converge) or while it slides: it stops, writes nothing of
    /// the old object into the save or onto the new grid, and the lock is free.
    /// </summary>
    [Theory]
    [InlineData("before it runs")]
    [InlineData("while it slides")]
    public void APushAsideOfAClearedBoardStopsWithoutTouchingTheSaveOrTheNextBoard(string when)
    {
        GridController controller = game.Controller(persistent: true, new Vector2Int(0, 0), new Vector2Int(7, 5));
        controller.Load(game.Template(new Vector2Int(0, 0), new Vector2Int(7, 5)), null);
        IGridPlacementObject pushed = Crate(controller, new GridPlacement(2, 2, GridOrientation.Forward));
        Crate(controller, new GridPlacement(2, 2, GridOrientation.Forward));
        Transform view = pushed.GetSceneObject().Find("View Root")!.transform;
        Runner runner = new SceneObject("Runner").AddComponent<Runner>();
        IEnumerator pushAside = controller.PushAside(pushed, view, _ => true);
        Routine? routine = null;
        if (when == "while it slides")
        {
            routine = runner.StartRoutine(pushAside);
            game.Step(2);
            Assert.True(game.interactionLock.IsLocked());
        }
        GridPlacement savedAtClear = game.persistence.GetStateByGUID<IGridPlacementState>(pushed.GetGuid())!.GetPlacement();

        controller.Load(game.Template(new Vector2Int(0, 0), new Vector2Int(7, 5)), null);
        routine ??= runner.StartRoutine(pushAside);
        game.Step(20);

        Assert.True(routine.isDone);
        Assert.False(game.interactionLock.IsLocked());
        Assert.Equal(savedAtClear, game.persistence.GetStateByGUID<IGridPlacementState>(pushed.GetGuid())!.GetPlacement());
        foreach (Vector2Int cell in ((Grid)controller.GetGrid()).GetAllCoordinates())
        {
            Assert.Empty(Occupants(controller, cell.x, cell.y));
        }
    }

    private static IEnumerator Record(IEnumerator routine, Transform view, List<float> xs)
    {
        while (routine.MoveNext())
        {
            xs.Add(view.position.X);
            yield return routine.Current;
        }
    }

    private IGridPlacementObject Crate(GridController controller, GridPlacement placement)
    {
        if (!game.parameters.TryGetParameter("Crate", out IGridPlacementObjectData? crate))
        {
            throw new InvalidOperationException("the lab crate is not registered");
        }
        return crate.CreateInstance(controller, placement, null)!;
    }

    private static IGridPlacementObject[] Occupants(GridController controller, int x, int y) => GridRig.Occupants(controller.GetGrid(), x, y);

    private static GridTenant Tenant(GridController controller, int width, int height)
    {
        SceneObject owner = new("Probe");
        owner.SetParent(controller.GetGrid().GetTransform().sceneObject);
        GridTenant tenant = owner.AddComponent<GridTenant>();
        tenant.gridSize = new Vector2Int(width, height);
        return tenant;
    }

    private sealed class Runner : Behaviour
    {
    }
}
