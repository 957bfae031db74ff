/*
 * Fills a live grid from a level template, or from the saved list of an earlier load, and then
 * keeps the set of placed objects and that saved list in step. Load clears the board, copies the
 * template grid's settings and size, and either remakes the saved objects or converts markers and
 * copies pre-placed objects. AddObject and RemoveObject work under the GUID that a persistent Load
 * leaves behind, so Load has to come first. PushAside runs as a routine over several frames: it
 * searches for a free cell, commits it, slides the view and holds an interaction lock meanwhile.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Mathematics;
using Engine.Scenes;
using FloodfillLighting.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Input.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Canvases.Interface;

namespace Lodestar.Grids.Placement.Implementation;

/// <summary>
/// Owns the objects placed on its live grid. A persistent controller keeps the GUIDs of their placement
/// states in its saved <see cref="GridState"/>, which lists exactly the objects added and not removed.
/// </summary>
[ContentType("gridController")]
public sealed class GridController : Behaviour, IGridController
{
    /// <summary>
    /// Length of the slide, counted in the host's delta time.
    /// </summary>
    public const float PushAsideSeconds = 0.15f;

    /// <summary>
    /// To be settled before Load: AddObject and RemoveObject write to the save under the GUID that
    /// only a persistent Load fills in.
    /// </summary>
    public bool isPersistent;

    public PersistenceServiceLocator? persistenceServiceLocator;
    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;
    public UICanvasServiceLocator? canvasServiceLocator;
    public InputServiceLocator? inputServiceLocator;

    /// <summary>The live grid; placed objects are made as children of its transform.</summary>
    public Grid? grid;

    /// <summary>
    /// GUID of the GridState this board is saved under; Guid.Empty after a clear and for as long as
    /// the controller is not persistent.
    /// </summary>
    private Guid guid;
    /// <summary>
    /// Holds the placed objects of the current board, persistent or not; the save lists only their
    /// GUIDs.
    /// </summary>
    private readonly HashSet<IGridPlacementObject> instanceObjects = new();

    // each push-aside keeps its own key, so overlapping ones cannot leak a key and lock the board for good
    private readonly HashSet<Guid> interactionKeys = new();

    // counts the clears, so a push-aside can tell that the board it was asked on is gone
    private int clearCount;

    // reused by the marker passes of a load
    private readonly List<GridPlacementObjectMarkerReference> markerReferences = new();

    public static string CouldNotGetDataMessage(string key) => "Could not get grid placement object data with key '" + key + "'.";

    public static string FailedToConvertMarkerMessage(GridPlacementObjectMarkerReference marker) =>
        "Failed to convert grid object marker '" + marker + "'.";

    public static string PreplacedWithoutDataMessage(GridPlacementObjectReference preplaced) =>
        "Pre-placed grid object '" + preplaced + "' has no data definition and is not copied.";

    public static string MissingGridStateMessage(Guid gridStateGuid) =>
        "Grid state '" + gridStateGuid.ToString("D") + "' is not in the save; the grid is loaded fresh.";

    public static string MissingPlacementStateMessage(Guid placementStateGuid) =>
        "Grid placement state '" + placementStateGuid.ToString("D") + "' is not in the save; it is dropped from the grid.";

    public IGrid GetGrid() => LiveGrid();

    public bool IsPersistent() => isPersistent;

    /// <summary>
    /// Hands out the live set, not a copy: a caller that adds or removes objects while walking it
    /// must copy it first.
    /// </summary>
    public IReadOnlyCollection<IGridPlacementObject> GetObjects() => instanceObjects;

    /// <summary>
    /// Drops the board in memory and sends no mutation to the save, so the saved list can be loaded
    /// again by its GUID. The grid's occupancy is not reset here; Load does that when it resizes.
    /// </summary>
    public void Clear()
    {
        // Any push-aside asked for earlier now holds an outdated count and will stop instead of
        // touching the next board.
        clearCount++;
        guid = Guid.Empty;
        LiveGrid().transform.DestroyAllChildren();
        instanceObjects.Clear();
    }

    /// <summary>
    /// Returns the GUID to pass in next time, or Guid.Empty when not persistent, in which case a
    /// given persistenceGuid is ignored. A null GUID, or one the save does not know, leads to a
    /// board built from the template under a newly created state.
    /// </summary>
    public Guid Load(IPlacementGridTemplate gridTemplate, Guid? persistenceGuid)
    {
        Clear();
        Grid live = LiveGrid();
        IGrid templateGrid = gridTemplate.GetObjectGrid();
        live.gridUnitTileBlueprint = templateGrid.GetGridUnitTileBlueprint();
        live.gridTenantUnitTileBlueprint = templateGrid.GetGridTenantUnitTileBlueprint();
        live.worldGridSize = templateGrid.GetWorldGridSize();
        // Has to come before any object is made: occupying a placement only marks cells inside the
        // grid, so objects made on the old size could miss their cells.
        live.ClearTenantsAndResize(templateGrid.GetMin(), templateGrid.GetMax());

        if (isPersistent && persistenceGuid is Guid savedGuid)
        {
            if (Persistence().GetStateByGUID<IGridState>(savedGuid) is IGridState saved)
            {
                // Set before the objects are loaded, because LoadSavedObjects removes missing
                // entries from the state with this GUID.
                guid = savedGuid;
                LoadSavedObjects(saved);
                // Runs after the saved objects are made, since it finds them through the occupants
                // of the live grid.
                ReinitializeFixedObjects(templateGrid);
                return guid;
            }
            // a damaged save: the list is gone, so the template is built again under a new list
            Report(MissingGridStateMessage(savedGuid));
        }
        if (isPersistent)
        {
            guid = Persistence().CreateState<GridState, IGridState>().GetGuid();
        }
        CreateMarkedObjects(gridTemplate, templateGrid);
        CopyPreplacedObjects(templateGrid);
        // The creation steps add straight to instanceObjects, so the whole list goes into the save
        // here as one mutation rather than one per object.
        if (isPersistent)
        {
            Guid[] all = new Guid[instanceObjects.Count];
            int i = 0;
            foreach (IGridPlacementObject placed in instanceObjects)
            {
                all[i++] = placed.GetGuid();
            }
            Persistence().MutateState(new AddGridPlacementObjectsMutator(guid, all));
        }
        return guid;
    }

    /// <summary>
    /// Only records the object: making it and occupying its cells is up to the caller. Adding the
    /// same object twice changes neither the set nor the saved list.
    /// </summary>
    public void AddObject(IGridPlacementObject placementObject)
    {
        if (isPersistent)
        {
            Persistence().MutateState(new AddGridPlacementObjectsMutator(guid, [placementObject.GetGuid()]));
        }
        instanceObjects.Add(placementObject);
    }

    /// <summary>
    /// Only forgets the object; this method neither destroys it nor vacates its cells.
    /// </summary>
    public void RemoveObject(IGridPlacementObject placementObject)
    {
        if (isPersistent)
        {
            Persistence().MutateState(new RemoveGridPlacementObjectsMutator(guid, [placementObject.GetGuid()]));
        }
        instanceObjects.Remove(placementObject);
        // Looks for the light map among the parents, inactive ones included, and skips the
        // recalculation when there is none.
        GetComponentInParent<IFloodfillLightMap>(includeInactive: true)?.CalculateLight();
    }

    /// <summary>
    /// Searches square rings of growing radius r around the start, so nearest means the larger of
    /// the x and y distances. From (2, 2), ring 1 begins at its corner (1, 3), which therefore wins
    /// over the straight neighbour (2, 3) when both are free. The predicate can be asked about one
    /// cell several times, and about cells outside the grid, so it must cope with both.
    /// </summary>
    public bool TryGetNearestAvailableCoordinate(
        Vector2Int searchStartGridCoordinate,
        IGridTenant gridTenant,
        Func<Vector2Int, bool> isCoordinateAcceptable,
        bool excludeStartCoordinate,
        out Vector2Int availableCoordinate)
    {
        Grid live = LiveGrid();
        // From a start inside the grid no cell is farther away than the longer side, so the last
        // ring reaches the whole board.
        int radius = Math.Max(live.max.x - live.min.x, live.max.y - live.min.y);
        int startX = searchStartGridCoordinate.x;
        int startY = searchStartGridCoordinate.y;
        // Ring 0 is the start cell alone; skipping it forces a real move.
        for (int r = excludeStartCoordinate ? 1 : 0; r <= radius; r++)
        {
            int left = startX - r;
            int right = startX + r;
            int top = startY + r;
            int bottom = startY - r;
            // clockwise seen from above (y away from the viewer), from the top-left corner; corners come twice
            for (int x = left; x <= right; x++)
            {
                if (TrySelectCoordinate(live, gridTenant, x, top, isCoordinateAcceptable, out availableCoordinate))
                {
                    return true;
                }
            }
            for (int y = top; y >= bottom; y--)
            {
                if (TrySelectCoordinate(live, gridTenant, right, y, isCoordinateAcceptable, out availableCoordinate))
                {
                    return true;
                }
            }
            for (int x = right; x >= left; x--)
            {
                if (TrySelectCoordinate(live, gridTenant, x, bottom, isCoordinateAcceptable, out availableCoordinate))
                {
                    return true;
                }
            }
            for (int y = bottom; y <= top; y++)
            {
                if (TrySelectCoordinate(live, gridTenant, left, y, isCoordinateAcceptable, out availableCoordinate))
                {
                    return true;
                }
            }
        }
        // Zero is only a filler here and may itself be a cell of the grid, so callers must go by
        // the return value.
        availableCoordinate = Vector2Int.zero;
        return false;
    }

    /// <remarks>
    /// A push-aside asked for before a clear (a merge runs its push-asides after its converge, say) stops
    /// as soon as it runs after the clear, and one cleared midway stops at its next frame: neither writes
    /// anything of the old board into the save or onto the grid of the next level, and each gives its key back.
    /// </remarks>
    public IEnumerator PushAside(IGridPlacementObject placementObject, Transform view, Func<Vector2Int, bool> isCoordinateAcceptable) =>
        PushAside(placementObject, view, isCoordinateAcceptable, clearCount);

    /// <summary>
    /// An iterator's body does not run until its first step, so the public overload reads
    /// clearCount at the moment of the call and passes it in; read here, it would already include a
    /// later clear.
    /// </summary>
    private IEnumerator PushAside(IGridPlacementObject placementObject, Transform view, Func<Vector2Int, bool> isCoordinateAcceptable, int askedAtClear)
    {
        // Tested before the lock is taken, so a push-aside that is already void never blocks
        // input.
        if (askedAtClear != clearCount || placementObject.GetSceneObject().IsDestroyedOrPending())
        {
            yield break;
        }
        Guid key = LockInteraction();
        // Turns true only once the new cell is committed. Until then the finally block must not
        // move the view, because the target is still unset or not yet valid.
        bool sliding = false;
        Vector3 to = default;
        // The finally block also runs on each yield break below, so the key is given back however
        // the routine ends.
        try
        {
            IGridTenant tenant = placementObject.GetGridTenant();
            // The start cell is excluded because CanOccupy accepts cells held only by this tenant,
            // so the object's own cell could otherwise be the answer.
            if (!TryGetNearestAvailableCoordinate(tenant.GetGridPlacement().coordinate, tenant, isCoordinateAcceptable, true, out Vector2Int cell))
            {
                yield break;
            }
            // Read before SetGridPlacement, which moves the tenant's object at once; a view that
            // is a child of that object would move along and leave nothing to slide.
            Vector3 from = view.position;
            // like the board's own animations, the slide takes a cell's numbers as world x and z
            to = new Vector3(cell.x, 0f, cell.y);
            // the cell is taken before the slide, which only animates the view: a second push-aside
            // starting meanwhile finds it occupied
            tenant.SetGridPlacement(new GridPlacement(cell, GridOrientation.Forward));
            // Committed before the first frame of the slide, so an interrupted slide still leaves
            // the object on its new cell in the save.
            placementObject.CommitPlacement();
            sliding = true;
            float elapsed = 0f;
            while (elapsed < PushAsideSeconds)
            {
                // Checked again on each frame, since a disable, a clear or the view's destruction
                // can happen while the routine waits.
                if (!isActiveAndEnabled || askedAtClear != clearCount || view.sceneObject.IsDestroyedOrPending())
                {
                    yield break;
                }
                // The fraction runs from 0 at the old position: 0.075 seconds in, the view is
                // halfway. The loop ends before the fraction reaches 1, so the exact end position
                // is set in the finally block.
                view.position = from + ((to - from) * Math.Min(1f, Math.Max(0f, elapsed / PushAsideSeconds)));
                yield return WaitForEndOfFrame.Instance;
                elapsed += host.time.deltaTime;
            }
        }
        finally
        {
            // A slide ended by a disable also jumps to its target, because the cell is already
            // committed. After a clear, or with the view destroyed, the view is left alone.
            if (sliding && askedAtClear == clearCount && !view.sceneObject.IsDestroyedOrPending())
            {
                view.position = to;
            }
            // Does nothing for the empty key of a push-aside that found no input controller, or
            // when OnDisable has already released the key.
            ReleaseInteractionLock(key);
        }
    }

    protected override void OnDisable()
    {
        // a push-aside cut short by the disable gives its key back here
        foreach (Guid key in interactionKeys)
        {
            ReleaseOnCurrentInputController(key);
        }
        // Emptied after the loop, so a push-aside that reaches its finally block later finds its
        // key gone and does not release it twice.
        interactionKeys.Clear();
    }

    /// <summary>
    /// Remakes each listed object from its placement state and the data definition named there. One
    /// entry that cannot be made does not stop the rest.
    /// </summary>
    private void LoadSavedObjects(IGridState saved)
    {
        // The registry is needed only on this path; a board built from its template gets its data
        // through the template's TryConvert instead.
        IParameterRegistryService registry = parameterRegistryServiceLocator!.Get();
        IPersistenceService persistence = Persistence();
        List<Guid>? missing = null;
        // copied: the objects made below write into the set
        foreach (Guid objectGuid in new List<Guid>(saved.GetObjectGuids()))
        {
            IGridPlacementState? placementState = persistence.GetStateByGUID<IGridPlacementState>(objectGuid);
            if (placementState is null)
            {
                Report(MissingPlacementStateMessage(objectGuid));
                (missing ??= new List<Guid>()).Add(objectGuid);
                continue;
            }
            string key = placementState.GetDataParameterKey();
            if (!registry.TryGetParameter(key, out IGridPlacementObjectData? data))
            {
                // the GUID stays listed: the definition may come back with a later version of the game
                Report(CouldNotGetDataMessage(key));
                continue;
            }
            // Passes on the saved GUID so the object is made for its existing state, where a
            // marker passes null. If null comes back the object is left off the board, but its
            // GUID stays listed.
            IGridPlacementObject? made = data.CreateInstance(this, placementState.GetPlacement(), objectGuid);
            if (made is not null)
            {
                instanceObjects.Add(made);
            }
        }
        // The lost GUIDs are removed together after the loop, in one mutation, and none is sent
        // when nothing was missing.
        if (missing is not null)
        {
            persistence.MutateState(new RemoveGridPlacementObjectsMutator(guid, missing.ToArray()));
        }
    }

    /// <summary>
    /// Markers are not converted when a save is loaded, so immovable objects get their marker's
    /// initialization again here. They are found by cell, which works because they still stand
    /// where the marker does.
    /// </summary>
    private void ReinitializeFixedObjects(IGrid templateGrid)
    {
        Grid live = LiveGrid();
        foreach (GridPlacementObjectMarkerReference reference in MarkersUnder(templateGrid))
        {
            IGridPlacementObjectMarker? marker = reference.Get();
            IGridTenant? markerTenant = marker?.GetGridTenant();
            if (marker is null || markerTenant is null)
            {
                continue;
            }
            // only the marker's own cell, not its whole footprint
            if (!live.TryGetOccupants(markerTenant.GetGridPlacement().coordinate, out List<IGridPlacementObject>? occupants))
            {
                continue;
            }
            foreach (IGridPlacementObject occupant in occupants)
            {
                // A movable object on this cell may have come from elsewhere, so the marker has no
                // claim on it.
                if (occupant.GetData() is { } data && !data.CanBeMoved())
                {
                    marker.InitializeInstance(occupant);
                }
            }
        }
    }

    /// <summary>
    /// Builds the objects of a fresh board from the template's markers. A marker that is missing,
    /// has no tenant or has no conversion is reported and skipped.
    /// </summary>
    private void CreateMarkedObjects(IPlacementGridTemplate gridTemplate, IGrid templateGrid)
    {
        foreach (GridPlacementObjectMarkerReference reference in MarkersUnder(templateGrid))
        {
            IGridPlacementObjectMarker? marker = reference.Get();
            IGridTenant? markerTenant = marker?.GetGridTenant();
            if (marker is null || markerTenant is null || !gridTemplate.TryConvert(marker, out IGridPlacementObjectData? data))
            {
                Report(FailedToConvertMarkerMessage(reference));
                continue;
            }
            IGridPlacementObject? made = data.CreateInstance(this, markerTenant.GetGridPlacement(), null);
            if (made is null)
            {
                continue;
            }
            marker.InitializeInstance(made);
            // Added directly instead of through AddObject, because Load writes the full list to
            // the save once all objects exist.
            instanceObjects.Add(made);
        }
    }

    /// <summary>
    /// Copies objects that stand ready-made in the template onto the live grid, at the same
    /// placement; the originals stay untouched.
    /// </summary>
    private void CopyPreplacedObjects(IGrid templateGrid)
    {
        Grid live = LiveGrid();
        foreach (GridPlacementObjectReference reference in templateGrid.GetTransform().sceneObject.GetComponentsInChildren<GridPlacementObjectReference>())
        {
            IGridPlacementObject? original = reference.Get();
            IGridPlacementObjectData? data = original?.GetData();
            if (original is null || data is null)
            {
                // editor data fault: a copy without a definition could not be saved or made again
                Report(PreplacedWithoutDataMessage(reference));
                continue;
            }
            SceneObject copyObject = host.content.Instantiate(reference.sceneObject, live.sceneObject);
            // Relies on the placed object sitting on the same scene object as its reference
            // component, since that scene object is what was copied.
            IGridPlacementObject copy = copyObject.GetComponent<IGridPlacementObject>()!;
            // every copy gets a state of its own, also under a controller that lists none
            copy.SetGuid(Persistence().CreateState<GridPlacementState, IGridPlacementState>().GetGuid());
            copy.SetData(data);
            // Taken from the original's tenant, then used for the copy's position, its occupied
            // cells and its saved placement, so the three agree from the start.
            GridPlacement placement = original.GetGridTenant().GetGridPlacement();
            IGridTenant tenant = copy.GetGridTenant();
            tenant.SetGridPlacement(placement);
            // Occupy makes no vacancy test, so pre-placed objects that overlap in the template end
            // up sharing cells here too.
            tenant.Occupy(placement);
            copy.SetPersistentPlacement(placement);
            instanceObjects.Add(copy);
        }
    }

    /// <summary>
    /// Returns the shared list, valid only until the next call: don't keep it, and don't call this
    /// again while looping over it.
    /// </summary>
    private List<GridPlacementObjectMarkerReference> MarkersUnder(IGrid templateGrid)
    {
        markerReferences.Clear();
        templateGrid.GetTransform().sceneObject.GetComponentsInChildren(false, markerReferences);
        return markerReferences;
    }

    private static bool TrySelectCoordinate(Grid live, IGridTenant tenant, int x, int y, Func<Vector2Int, bool> isCoordinateAcceptable, out Vector2Int coordinate)
    {
        Vector2Int cell = new(x, y);
        // Tests the footprint at Forward whatever way the tenant faces now, which matches the
        // placement PushAside then sets. Both places must change together if turned objects are to
        // keep their facing.
        if (isCoordinateAcceptable(cell) && live.CanOccupy(tenant, new GridPlacement(cell, GridOrientation.Forward)))
        {
            coordinate = cell;
            return true;
        }
        coordinate = Vector2Int.zero;
        return false;
    }

    /// <summary>
    /// Guid.Empty means no input controller was found and nothing is locked; the push-aside then
    /// runs without a lock.
    /// </summary>
    private Guid LockInteraction()
    {
        if (!TryGetCurrentInputController(out IInputController? inputController))
        {
            return Guid.Empty;
        }
        Guid key = inputController.GetInteractionLock().Lock();
        interactionKeys.Add(key);
        return key;
    }

    private void ReleaseInteractionLock(Guid key)
    {
        // Removing the key from the set claims the release, so a second call for the same key ends
        // here.
        if (key == Guid.Empty || !interactionKeys.Remove(key))
        {
            return;
        }
        ReleaseOnCurrentInputController(key);
    }

    private void ReleaseOnCurrentInputController(Guid key)
    {
        if (TryGetCurrentInputController(out IInputController? inputController))
        {
            inputController.GetInteractionLock().Release(key);
        }
    }

    private bool TryGetCurrentInputController([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IInputController? inputController)
    {
        // Assigned first because the conditions below can stop before the call that would fill it.
        // With either locator unset the answer is false and no lock is taken.
        inputController = null;
        return inputServiceLocator is not null && canvasServiceLocator is not null
            && inputServiceLocator.Get().TryGetInputController(canvasServiceLocator.Get().GetCurrentCanvasController(), out inputController);
    }

    private Grid LiveGrid() => grid ?? throw new InvalidOperationException("Grid controller '" + name + "' has no grid.");

    /// <summary>
    /// Resolved on use, so a controller that is not persistent needs the locator only if its
    /// template has pre-placed objects, whose copies get a state each.
    /// </summary>
    private IPersistenceService Persistence() =>
        (persistenceServiceLocator ?? throw new InvalidOperationException("Grid controller '" + name + "' has no persistence service locator.")).Get();

    /// <summary>
    /// Without a failure service locator the message is dropped and the load goes on.
    /// </summary>
    private void Report(string message) => failureServiceLocator?.Get().Fail(message, sceneObject, false, false, false);

    /// <summary>Adds every GUID not yet listed; a change only when one was added.</summary>
    public readonly struct AddGridPlacementObjectsMutator : IGuidIndexedPersistenceMutator<GridState>
    {
        private readonly Guid persistenceStateGuid;
        private readonly Guid[] objectGuids;

        public AddGridPlacementObjectsMutator(Guid persistenceStateGuid, Guid[] objectGuids)
        {
            this.persistenceStateGuid = persistenceStateGuid;
            this.objectGuids = objectGuids;
        }

        public Guid GetPersistenceStateGuid() => persistenceStateGuid;

        public bool TryExecute(GridState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = false;
            foreach (Guid objectGuid in objectGuids)
            {
                // The compound assignment does not short-circuit, so every GUID is added even
                // after the first change. With A listed and A and B given, A yields false, B
                // yields true, and the state counts as changed.
                didChangeState |= persistentState.objectGuids.Add(objectGuid);
            }
            return true;
        }
    }

    /// <summary>Removes every given GUID; always a change, also when none was listed.</summary>
    public readonly struct RemoveGridPlacementObjectsMutator : IGuidIndexedPersistenceMutator<GridState>
    {
        private readonly Guid persistenceStateGuid;
        private readonly Guid[] objectGuids;

        public RemoveGridPlacementObjectsMutator(Guid persistenceStateGuid, Guid[] objectGuids)
        {
            this.persistenceStateGuid = persistenceStateGuid;
            this.objectGuids = objectGuids;
        }

        public Guid GetPersistenceStateGuid() => persistenceStateGuid;

        public bool TryExecute(GridState persistentState, IFailureService failureService, out bool didChangeState)
        {
            foreach (Guid objectGuid in objectGuids)
            {
                // The result is ignored, so a GUID that is not listed does not stop the others
                // from being removed.
                persistentState.objectGuids.Remove(objectGuid);
            }
            didChangeState = true;
            return true;
        }
    }
}
