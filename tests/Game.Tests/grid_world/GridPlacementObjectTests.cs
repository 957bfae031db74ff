/*
 * Checks what becomes of an object on a grid as it is created, dragged, given other data and
 * destroyed, by comparing the scene, the grid's cells and the saved state. The constructor builds
 * a GridRig over a temporary folder and loads a persistent controller from a template without
 * markers, so a test starts on an empty board. Tests get their objects either from CreateInstance
 * on a definition made with Define, or from Placed, which wires a CountingObject by hand so that
 * its placement changes can be counted. Some effects show within the call and others only after
 * game.Step, so the position of the steps in a test matters.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using FloodfillLighting.Interface;
using Game.Tests.Foundation;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using ObjectViews.Interface;
using Utility.Destruction.Implementation;
using Xunit;
using Plane = Engine.Physics.Plane;

namespace Game.Tests.GridWorld;

public sealed class GridPlacementObjectTests : IDisposable
{
    /// <summary>
    /// Both corners belong to the grid, so it has 8 by 6 cells, x from 0 to 7 and y from 0 to 5.
    /// The placements used in the tests have to stay inside it.
    /// </summary>
    private static readonly Vector2Int Min = new(0, 0);
    private static readonly Vector2Int Max = new(7, 5);

    private readonly TempFolder folder = new();
    private readonly GridRig game;
    private readonly GridController controller;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so board, services and save are not
    /// shared between tests. The rig must come first, because the controller is built from the
    /// rig's locators.
    /// </summary>
    public GridPlacementObjectTests()
    {
        game = new GridRig(folder.path);
        controller = game.Controller(persistent: true, Min, Max);
        controller.Load(game.Template(Min, Max), null);
    }

    public void Dispose()
    {
        // The rig goes before the folder, because its services keep their save inside that folder.
        game.Dispose();
        folder.Dispose();
    }

    /// <summary>Creation copies the light components with their values, sizes the input boxes to the footprint, shows the view and saves key and placement.</summary>
    [Fact]
    public void CreationCopiesLightAndSizesTheObjectToItsDefinition()
    {
        TestObjectData data = game.Define("Lantern Cart", width: 2, height: 1);
        FloodfillLightSource source = data.sceneObject.AddComponent<FloodfillLightSource>();
        source.intensity = 12;
        source.attenuation = FloodfillLightImpedanceType.ClearTerrain;
        FloodfillLightObstacle obstacle = data.sceneObject.AddComponent<FloodfillLightObstacle>();
        obstacle.impedance = FloodfillLightImpedanceType.NormalObstacle;
        obstacle.trapsLight = true;
        data.sceneObject.AddComponent<FloodfillLightConductor>();

        // Turned Right, the 2 by 1 footprint runs along y and covers (3, 2) and (3, 3). The check
        // of cell (3, 3) below would fail if the cells were taken from the unturned size, which
        // covers (3, 2) and (4, 2).
        IGridPlacementObject made = data.CreateInstance(controller, new GridPlacement(3, 2, GridOrientation.Right), null)!;
        SceneObject placed = made.GetSceneObject();

        // The enum values set on the definition come back as numbers: ClearTerrain as attenuation
        // 2, NormalObstacle as impedance 3. They are written out here, so renumbering the enum
        // fails the test.
        Assert.Equal(12, placed.GetComponent<IFloodfillLightSource>()!.GetIntensity());
        Assert.Equal(2, placed.GetComponent<IFloodfillLightSource>()!.GetAttenuation());
        Assert.Equal(3, placed.GetComponent<IFloodfillLightObstacle>()!.GetImpedance());
        Assert.True(placed.GetComponent<IFloodfillLightObstacle>()!.TrapsLight());
        Assert.NotNull(placed.GetComponent<IFloodfillLightConductor>());
        // sized as made (before the placement turns it); the boxes turn with the object, so they cover the turned cells
        Assert.All(placed.GetComponentsInChildren<BoxCollider>(), box => Assert.Equal(new Vector3(2f, 0.1f, 1f), box.size));
        Assert.Equal(GridOrientation.Right, Lodestar.Grids.Foundation.Implementation.Grid.LocalDirectionToNearestGridOrientation(placed.transform.forward));
        Assert.True(controller.GetGrid().HasTenants(new Vector2Int(3, 3)));
        Assert.Equal("Crate View", placed.Find("View Root")!.GetChild(0).name);
        // The state is found by the object's GUID, and the key it holds is the definition's name,
        // which is what leads from a save back to the definition.
        IGridPlacementState state = game.persistence.GetStateByGUID<IGridPlacementState>(made.GetGuid())!;
        Assert.Equal("Lantern Cart", state.GetDataParameterKey());
        Assert.Equal(new GridPlacement(3, 2, GridOrientation.Right), state.GetPlacement());
        Assert.Contains(made, controller.GetObjects());
        Assert.Same(controller, made.GetGridController());
    }

    /// <summary>
    /// A drag snaps cell by cell and reports each real change once; a drop on a free cell commits it
    /// (cells follow), a drop on a taken cell sends the object back and leaves every cell as it was.
    /// </summary>
    [Fact]
    public void DraggingSnapsCommitsOnAFreeCellAndGoesBackFromATakenOne()
    {
        game.Define("Crate Stack");
        CountingObject dragged = Placed("Dragged", new GridPlacement(1, 1, GridOrientation.Forward));
        IGridPlacementObject blocker = game.parameters.TryGetParameter("Crate Stack", out IGridPlacementObjectData? crate)
            ? crate.CreateInstance(controller, new GridPlacement(4, 1, GridOrientation.Forward), null)!
            : throw new InvalidOperationException();
        game.Step();

        dragged.OnStartDrag(new Vector3(1.2f, 0f, 0.9f));
        // The point (0.7, 1.4) still rounds to cell (1, 1), where the object already stands, so no
        // change is counted. The placement service nevertheless knows the object as the one being
        // placed.
        dragged.OnUpdateDrag(new Vector3(0.7f, 0f, 1.4f));
        Assert.Equal(0, dragged.changes);
        Assert.True(game.placement.TryGetObjectBeingPlaced(out IGridPlacementObject? being));
        Assert.Same(dragged, being);
        // The three points round to cells (2, 1), (2, 1) and (3, 1), so only the first and the
        // last are changes and the count becomes 2.
        dragged.OnUpdateDrag(new Vector3(2.1f, 0f, 1f));
        dragged.OnUpdateDrag(new Vector3(2.3f, 0f, 1.2f));
        dragged.OnUpdateDrag(new Vector3(3f, 0f, 1f));
        Assert.Equal(2, dragged.changes);
        Assert.Equal(new Vector3(3f, 0f, 1f), dragged.transform.position);
        // the cells still follow the committed placement while dragging
        Assert.True(controller.GetGrid().HasTenants(new Vector2Int(1, 1)));
        Assert.False(controller.GetGrid().HasTenants(new Vector2Int(3, 1)));

        // Cell (4, 1) belongs to the blocker. The count goes from 2 to 3, so the whole refused
        // drop reports a single change, and the object ends on (1, 1), the placement its cells
        // kept, and not on (3, 1), where the drag last showed it.
        dragged.OnStopDrag(new Vector3(4f, 0f, 1f));
        Assert.Equal(3, dragged.changes);
        Assert.Equal(new GridPlacement(1, 1, GridOrientation.Forward), dragged.GetGridTenant().GetGridPlacement());
        Assert.Equal(new Vector3(1f, 0f, 1f), dragged.transform.position);
        Assert.True(controller.GetGrid().HasTenants(new Vector2Int(1, 1)));
        Assert.Equal([blocker], Occupants(4, 1));
        Assert.False(game.placement.TryGetObjectBeingPlaced(out _));

        // No update comes between start and stop: the new placement is taken from the point given
        // to OnStopDrag, which is cell (5, 2). Committing it also gives up the old cell (1, 1).
        dragged.OnStartDrag(new Vector3(1f, 0f, 1f));
        dragged.OnStopDrag(new Vector3(5f, 0f, 2f));
        Assert.Equal(new GridPlacement(5, 2, GridOrientation.Forward), dragged.GetPersistentPlacement());
        Assert.False(controller.GetGrid().HasTenants(new Vector2Int(1, 1)));
        Assert.Equal([dragged], Occupants(5, 2));
        Assert.Equal(new Plane(Vector3.UnitY, Vector3.Zero), dragged.GetDragPlane());
    }

    /// <summary>
    /// The view under the view root is a copy of the definition's object view, whose renderers are the
    /// copy's own; taking another definition replaces it, and one that names no view leaves the root empty.
    /// </summary>
    [Fact]
    public void TheViewIsACopyOfTheDefinitionsObjectViewAndFollowsTheData()
    {
        TestObjectData crate = game.Define("Crate Stack");
        TestObjectData barrel = game.Define("Barrel Stack");
        barrel.view = game.Blueprint("blueprints/grid-lab/Barrel View");
        TestObjectData bare = game.Define("Bare Stack");
        bare.view = null;
        IGridPlacementObject made = crate.CreateInstance(controller, new GridPlacement(2, 2, GridOrientation.Forward), null)!;
        Transform root = made.GetSceneObject().Find("View Root")!.transform;

        IObjectView shown = root.GetChild(0).sceneObject.GetComponent<IObjectView>()!;
        Assert.Equal(["Box", "Slat Low", "Slat High", "Post"], shown.GetMeshRenderers().Select(r => r!.sceneObject.name));
        // Renderers still belonging to the definition would carry the same names and pass the line
        // above. Asking for the copy itself as their parent is what tells the two apart.
        Assert.All(shown.GetMeshRenderers(), r => Assert.Same(shown.GetSceneObject(), r!.sceneObject.parent));
        Assert.NotSame(crate.GetView(), shown);

        // The children are listed only after a frame, since a destroyed object is gone only once a
        // step has run. A list of exactly one name shows that the barrel replaced the crate and
        // did not join it.
        made.SetData(barrel);
        game.Step();
        Assert.Equal(["Barrel View"], Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).sceneObject.name));
        made.SetData(bare);
        game.Step();
        Assert.Equal(0, root.childCount);
        Assert.Null(bare.GetView());
    }

    /// <summary>
    /// The drag is never ended here: OnStopDrag is not called, so it is the destruction alone that
    /// must clear the object from the placement service.
    /// </summary>
    [Fact]
    public void TheObjectBeingPlacedIsForgottenOnceItIsDestroyed()
    {
        game.Define("Crate Stack");
        game.parameters.TryGetParameter("Crate Stack", out IGridPlacementObjectData? crate);
        GridPlacementObject made = (GridPlacementObject)crate!.CreateInstance(controller, new GridPlacement(2, 2, GridOrientation.Forward), null)!;
        game.Step();
        made.OnStartDrag(new Vector3(2f, 0f, 2f));
        Assert.True(game.placement.TryGetObjectBeingPlaced(out _));

        made.DestroySelf();
        game.Step();

        // Only the return value tells whether something is being placed. The out parameter still
        // hands back the destroyed object when the call returns false, so a caller must not judge
        // by it being non-null.
        Assert.False(game.placement.TryGetObjectBeingPlaced(out IGridPlacementObject? remembered));
        Assert.Same(made, remembered);
    }

    /// <summary>Leaving vacates the committed cells, destroys the saved state, unlists the object and recalculates the light among the controller's parents.</summary>
    [Fact]
    public void DestroyingLeavesTheGridTheSaveAndTheControllerAndRecalculatesLight()
    {
        game.Define("Crate Stack", width: 2);
        game.parameters.TryGetParameter("Crate Stack", out IGridPlacementObjectData? crate);
        IGridPlacementObject made = crate!.CreateInstance(controller, new GridPlacement(2, 2, GridOrientation.Forward), null)!;
        Guid guid = made.GetGuid();
        CountingLightMap light = controller.GetComponent<CountingLightMap>()!;
        // The effect sits on the view's copy and not on the placed object's root, so the spawned
        // object found below shows that destroying the object reaches its view too.
        SpawnOnDestroy spawn = made.GetSceneObject().Find("View Root")!.GetChild(0).AddComponent<SpawnOnDestroy>();
        spawn.objectToSpawn = game.Blueprint("blueprints/grid-lab/Barrel View");

        made.DestroySelf();

        // Width 2 covers (2, 2) and (3, 2), and both must be free. No step has run yet, so the
        // object leaves the cells, the save and the controller's list within the DestroySelf call
        // itself.
        Assert.False(controller.GetGrid().HasTenants(new Vector2Int(2, 2)));
        Assert.False(controller.GetGrid().HasTenants(new Vector2Int(3, 2)));
        Assert.Null(game.persistence.GetStateByGUID<IGridPlacementState>(guid));
        Assert.Empty(controller.GetObjects());
        Assert.Empty(game.persistence.GetStateByGUID<IGridState>(GridGuid())!.GetObjectGuids());
        // The counter runs from the start of the test, so a total of 1 also shows that neither
        // loading the controller nor creating the object asked for a recalculation.
        Assert.Equal(1, light.calculations);
        // the view's effect is left behind where the object stood
        SceneObject left = game.host.scenes.activeScene.FindRoot("Barrel View")!;
        Assert.Equal(made.GetSceneObject().Find("View Root")!.GetChild(0).transform.position, left.transform.position);
        // The scene object lives on until the next frame, which is why its view's transform could
        // still be read just above.
        Assert.False(made.IsDestroyed());
        game.Step();
        Assert.True(made.IsDestroyed());
    }

    /// <summary>
    /// A placed object carries two box colliders, one for dragging and one for tapping, on layers
    /// of their own. Switching taps off must leave the dragging one enabled.
    /// </summary>
    [Fact]
    public void TapCollidersAreSwitchedOnlyOnTheTappableLayer()
    {
        game.Define("Crate Stack");
        game.parameters.TryGetParameter("Crate Stack", out IGridPlacementObjectData? crate);
        IGridPlacementObject made = crate!.CreateInstance(controller, new GridPlacement(2, 2, GridOrientation.Forward), null)!;

        made.SetTapCollidersEnabled(false);

        // The boxes are fetched after the switch, so the search has to return disabled colliders
        // as well. Both expected lists rely on its order, with the draggable box first.
        BoxCollider[] boxes = made.GetSceneObject().GetComponentsInChildren<BoxCollider>();
        Assert.Equal([true, false], boxes.Select(b => b.enabled));
        Assert.Equal(["Draggable", "Tappable"], boxes.Select(b => b.sceneObject.layer));
        made.SetTapCollidersEnabled(true);
        Assert.All(boxes, b => Assert.True(b.enabled));
    }

    /// <summary>The mutators report a change only when one happens; a removal always does.</summary>
    [Fact]
    public void MutatorsMarkTheSaveOnlyForRealChanges()
    {
        game.Define("Crate Stack");
        game.parameters.TryGetParameter("Crate Stack", out IGridPlacementObjectData? crate);
        IGridPlacementObject made = crate!.CreateInstance(controller, new GridPlacement(2, 2, GridOrientation.Forward), null)!;
        // Saving empties the dirty list, so whatever appears in it afterwards comes from the calls
        // below.
        game.Save();
        Assert.Empty(game.persistence.dirtyGuids);

        made.SetData(crate);
        made.SetPersistentPlacement(new GridPlacement(2, 2, GridOrientation.Forward));
        controller.AddObject(made);
        Assert.Empty(game.persistence.dirtyGuids);

        // The cell stays the same and only the orientation differs: a turn alone is a real change,
        // and it marks the object's state but not the grid's.
        made.SetPersistentPlacement(new GridPlacement(2, 2, GridOrientation.Back));
        Assert.Equal([made.GetGuid()], game.persistence.dirtyGuids);
        game.Save();
        // The GUID is a fresh one that matches no object, so nothing leaves the list, yet the
        // grid's state is marked. The single GUID still listed is that of the object made above.
        game.persistence.MutateState(new GridController.RemoveGridPlacementObjectsMutator(GridGuid(), [Guid.NewGuid()]));
        Assert.Equal([GridGuid()], game.persistence.dirtyGuids);
        Assert.Single(game.persistence.GetStateByGUID<IGridState>(GridGuid())!.GetObjectGuids());
    }

    /// <summary>
    /// Looks through the cached states for the grid's own. Single throws unless exactly one
    /// GridState is cached, so a test that calls this must keep to one persistent controller.
    /// </summary>
    private Guid GridGuid() => game.persistence.cacheEntries.Values.SelectMany(e => e).Single(e => e.state is GridState).state!.guid;

    private IGridPlacementObject[] Occupants(int x, int y) => GridRig.Occupants(controller.GetGrid(), x, y);

    /// <summary>A placed object built in code, as a blueprint would make it, with its own saved state.</summary>
    private CountingObject Placed(string name, GridPlacement placement)
    {
        SceneObject placed = new(name);
        placed.SetParent(controller.GetGrid().GetTransform().sceneObject);
        Lodestar.Grids.Foundation.Implementation.GridTenant tenant = placed.AddComponent<Lodestar.Grids.Foundation.Implementation.GridTenant>();
        CountingObject counting = placed.AddComponent<CountingObject>();
        counting.gridTenant = placed.AddComponent<Lodestar.Grids.Foundation.Interface.GridTenantReference>();
        counting.persistenceServiceLocator = game.persistenceLocator;
        counting.gridPlacementServiceLocator = game.Asset<GridPlacementServiceLocator>("assets/locators/GridPlacementServiceLocator");
        // The saved state must exist, and its GUID be known to the object, before
        // SetPersistentPlacement below can write the placement into it.
        counting.SetGuid(game.persistence.CreateState<GridPlacementState, IGridPlacementState>().GetGuid());
        // Three records have to agree on the placement: SetGridPlacement moves the transform,
        // Occupy enters the cells and SetPersistentPlacement writes the save. Occupy does not ask
        // whether the cells are free, so the caller must pass a free placement.
        tenant.SetGridPlacement(placement);
        tenant.Occupy(placement);
        counting.SetPersistentPlacement(placement);
        controller.AddObject(counting);
        return counting;
    }

    /// <summary>
    /// Counts the calls of the change hook. The base method runs first, so apart from the counting
    /// the object behaves as a plain GridPlacementObject.
    /// </summary>
    private sealed class CountingObject : GridPlacementObject
    {
        /// <summary>
        /// Still 0 when Placed returns, so the numbers read in a test come from the drag alone.
        /// </summary>
        internal int changes;

        protected override void OnChangeGridPlacement()
        {
            base.OnChangeGridPlacement();
            changes++;
        }
    }
}
