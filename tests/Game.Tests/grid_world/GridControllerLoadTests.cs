using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Mathematics;
using Game.Tests.Foundation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Xunit;

namespace Game.Tests.GridWorld;

public sealed class GridControllerLoadTests : IDisposable
{
    private static readonly Vector2Int Min = new(0, 0);
    private static readonly Vector2Int Max = new(7, 5);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The lab template's five markers and one pre-placed barrel become six objects whose list and
    /// states reach the state file under their own field names; after a restart the list rebuilds the
    /// same six where they were left, copies nothing from the template and changes nothing in the save.
    /// </summary>
    [Fact]
    public void AFreshLoadIsSavedAndASavedLoadRebuildsItWithoutWritingAnything()
    {
        Guid gridGuid;
        string[] before;
        using (GridRig game = new(folder.path))
        {
            GridController controller = game.Controller(persistent: true, Min, Max);
            gridGuid = controller.Load(game.LabTemplate(), null);

            Assert.Equal(6, controller.GetObjects().Count);
            IGridState state = game.persistence.GetStateByGUID<IGridState>(gridGuid)!;
            Assert.Equal(controller.GetObjects().Select(o => o.GetGuid()).Order(), state.GetObjectGuids().Order());
            Assert.Equal(6, game.StatesOf<GridPlacementState>());
            before = Describe(controller);
            Assert.Contains("Barrel (4, 4) Forward", before);
            Assert.Contains("Crate (1, 1) Forward", before);
            // the barrel the template placed stands on its cell like the marked ones
            Assert.True(controller.GetGrid().HasTenants(new Vector2Int(4, 4)));

            // a dragged crate is committed to another cell, as the save must remember
            IGridPlacementObject crate = controller.GetObjects().First(o => o.GetGridTenant().GetGridPlacement().coordinate == new Vector2Int(5, 3));
            crate.GetGridTenant().SetGridPlacement(new GridPlacement(6, 4, GridOrientation.Forward));
            crate.CommitPlacement();
            before = Describe(controller);
            game.Save();
            string file = game.StateFileText();
            foreach (string field in new[] { "\"objectGuids\"", "\"dataParameterKey\":\"Crate\"", "\"placement\"", "\"coordinate\":{\"x\":6,\"y\":4}", "\"orientation\"" })
            {
                Assert.Contains(field, file, StringComparison.Ordinal);
            }
            Assert.Empty(game.errors);
        }

        using (GridRig again = new(folder.path))
        {
            int states = again.persistence.cacheEntries.Count;
            GridController controller = again.Controller(persistent: true, Min, Max);

            Assert.Equal(gridGuid, controller.Load(again.LabTemplate(), gridGuid));

            Assert.Equal(before, Describe(controller));
            Assert.Equal(states, again.persistence.cacheEntries.Count);
            Assert.Empty(again.persistence.dirtyGuids);
            Assert.False(controller.GetGrid().HasTenants(new Vector2Int(5, 3)));
            Assert.True(controller.GetGrid().HasTenants(new Vector2Int(6, 4)));
            Assert.Empty(again.errors);
        }
    }

    /// <summary>A non-persistent controller lists nothing and its marked objects write nothing; only the pre-placed copy gets a placement state.</summary>
    [Fact]
    public void ANonPersistentControllerWritesNoGridState()
    {
        using GridRig game = new(folder.path);
        GridController controller = game.Controller(persistent: false, Min, Max);

        Assert.Equal(Guid.Empty, controller.Load(game.LabTemplate(), null));

        Assert.Equal(6, controller.GetObjects().Count);
        Assert.Equal(0, game.StatesOf<GridState>());
        Assert.Equal(1, game.StatesOf<GridPlacementState>());
        Assert.Equal(5, controller.GetObjects().Count(o => o.GetGuid() == Guid.Empty));
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// Fresh: each marker makes its object and is asked once to initialise it; an unmapped marker is
    /// reported and skipped. From the save: only fixed objects standing on a marker's own cell are
    /// initialised again by that marker.
    /// </summary>
    [Fact]
    public void MarkersInitialiseTheirObjectsAndFixedOnesAgainAtEveryLoad()
    {
        Guid gridGuid;
        using (GridRig game = new(folder.path))
        {
            Fresh(game, out TestTemplate template, out GridController controller);
            gridGuid = controller.Load(template, null);

            List<RecordingMarker> markers = Markers(template);
            Assert.Equal([1, 1, 1, 0, 1], markers.Select(m => m.initialized.Count));
            Assert.Equal(4, controller.GetObjects().Count);
            Assert.Equal(["Failed to convert grid object marker 'Unmapped Marker (GridPlacementObjectMarkerReference)'."], game.reports);
            game.Save();
        }
        using (GridRig again = new(folder.path))
        {
            Fresh(again, out TestTemplate template, out GridController controller);
            controller.Load(template, gridGuid);

            List<RecordingMarker> markers = Markers(template);
            // the fixed rock's and wall's markers see them again, and so does a marker on the wall's
            // second cell; the movable crates' do not, and the wide marker whose footprint (not its
            // own cell) reaches the rock does not see the rock
            Assert.Equal([0, 1, 1, 1, 0], markers.Select(m => m.initialized.Count));
            Assert.Equal("Rock", markers[1].initialized.Single().GetData()!.GetName());
            Assert.Equal("Wall", markers[2].initialized.Single().GetData()!.GetName());
            Assert.Same(markers[2].initialized.Single(), markers[3].initialized.Single());
            Assert.Empty(again.errors);
        }
    }

    [Fact]
    public void AMissingGridStateIsReportedAndTheGridLoadsFresh()
    {
        using GridRig game = new(folder.path);
        GridController controller = game.Controller(persistent: true, Min, Max);
        Guid lost = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");

        Guid made = controller.Load(game.LabTemplate(), lost);

        Assert.NotEqual(lost, made);
        Assert.Equal(6, game.persistence.GetStateByGUID<IGridState>(made)!.GetObjectGuids().Count);
        Assert.Equal([GridController.MissingGridStateMessage(lost)], game.reports);
    }

    /// <summary>
    /// A damaged save: a listed object without its placement state is reported and dropped from the list;
    /// one whose data key is unknown is reported and stays listed; every other object loads.
    /// </summary>
    [Fact]
    public void DamagedEntriesAreReportedAndTheRestLoads()
    {
        Guid gridGuid;
        Guid lost;
        Guid unknown;
        using (GridRig game = new(folder.path))
        {
            GridController controller = game.Controller(persistent: true, Min, Max);
            gridGuid = controller.Load(game.LabTemplate(), null);
            IGridPlacementObject[] objects = controller.GetObjects().ToArray();
            lost = objects[0].GetGuid();
            unknown = objects[1].GetGuid();
            game.persistence.DestroyState(lost);
            game.persistence.MutateState(new GridPlacementObject.SetDataParameterKeyMutator(unknown, "Sunken Chest"));
            game.Save();
        }
        using (GridRig again = new(folder.path))
        {
            GridController controller = again.Controller(persistent: true, Min, Max);

            controller.Load(again.LabTemplate(), gridGuid);

            Assert.Equal(4, controller.GetObjects().Count);
            Assert.Equal(
                [GridController.MissingPlacementStateMessage(lost), GridController.CouldNotGetDataMessage("Sunken Chest")],
                again.reports);
            IReadOnlyCollection<Guid> listed = again.persistence.GetStateByGUID<IGridState>(gridGuid)!.GetObjectGuids();
            Assert.DoesNotContain(lost, listed);
            Assert.Contains(unknown, listed);
            Assert.Equal(5, listed.Count);
        }
    }

    /// <summary>Editor data faults make no object and are logged: a definition without an instance blueprint, a pre-placed object without a definition.</summary>
    [Fact]
    public void DefinitionsWithoutBlueprintsAndPreplacedObjectsWithoutDataMakeNoObject()
    {
        using GridRig game = new(folder.path);
        TestObjectData hollow = game.Define("Hollow", withInstanceBlueprint: false);
        TestObjectData crate = game.Define("Crate Stack");
        TestTemplate template = game.Template(Min, Max,
            ("Hollow Marker", new GridPlacement(1, 1, GridOrientation.Forward), hollow),
            ("Crate Marker", new GridPlacement(2, 1, GridOrientation.Forward), crate));
        Engine.Scenes.SceneObject bare = game.Blueprint("blueprints/grid-lab/Placed Object").Instantiate(template.grid.sceneObject);
        bare.name = "Bare Crate";
        GridController controller = game.Controller(persistent: true, Min, Max);

        Guid gridGuid = controller.Load(template, null);

        Assert.Equal("Crate Stack", controller.GetObjects().Single().GetData()!.GetName());
        Assert.Single(game.persistence.GetStateByGUID<IGridState>(gridGuid)!.GetObjectGuids());
        Assert.Equal(
            [GridPlacementObjectData.InstanceBlueprintIsNull, "Pre-placed grid object 'Bare Crate (GridPlacementObjectReference)' has no data definition and is not copied."],
            game.reports);
        Assert.Empty(Markers(template)[0].initialized);
    }

    private static void Fresh(GridRig game, out TestTemplate template, out GridController controller)
    {
        TestObjectData crate = game.Define("Crate Stack");
        TestObjectData rock = game.Define("Rock", movable: false);
        TestObjectData wall = game.Define("Wall", width: 2, movable: false);
        template = game.Template(Min, Max,
            ("Crate Marker", new GridPlacement(1, 1, GridOrientation.Forward), crate),
            ("Rock Marker", new GridPlacement(3, 3, GridOrientation.Forward), rock),
            ("Wall Marker", new GridPlacement(5, 1, GridOrientation.Forward), wall),
            ("Unmapped Marker", new GridPlacement(6, 1, GridOrientation.Forward), null),
            ("Wide Marker", new GridPlacement(2, 3, GridOrientation.Forward), crate));
        Markers(template)[4].GetComponent<Lodestar.Grids.Foundation.Implementation.GridTenant>()!.gridSize = new Vector2Int(2, 1);
        game.Step();
        controller = game.Controller(persistent: true, Min, Max);
    }

    private static List<RecordingMarker> Markers(TestTemplate template) =>
        template.grid.sceneObject.GetComponentsInChildren<RecordingMarker>().ToList();

    private static string[] Describe(GridController controller) =>
        controller.GetObjects()
            .Select(o => o.GetData()!.GetName() + " " + o.GetPersistentPlacement())
            .Order(StringComparer.Ordinal)
            .ToArray();
}
