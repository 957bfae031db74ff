/*
 * Decides whether a dropped object completes a group of like objects and, when it does, hands that
 * group to a PendingMerge. TryMerge drives the path: TryGetMergeableObjectInstances spreads out
 * from the drop cell, CanMerge confirms the result, the registry gives the next chain element, and
 * a new PendingMerge is initialized and begun. The search works in fields that the small helpers
 * read as well, so its result lasts until the next search begins and two searches must not
 * overlap. Initialize makes the fallback animator and has to run before merges that rely on it.
 */
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using FloodfillLighting.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Logic.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.Merge.Registry.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Lodestar.Merge.Logic.Implementation;

/// <summary>
/// Finds the group a drop would merge, breadth first from the drop cell through the eight neighbours of
/// every cell that holds a like, enabled object, and starts a pending merge for it. The visited set, the
/// queue and the group list are the service's own, so a search makes no garbage.
/// </summary>
[ContentType("mergeLogicService")]
public sealed class MergeLogicService : Service, IMergeLogicService
{
    public const string PersistedCoordinateNotInGridMessage = "The dragged merge object's persisted coordinate cannot be found in the grid.";

    // the drop cell's neighbours, and those of each cell a member is found on
    private static readonly Vector2Int[] DropCellNeighbours =
        [new(-1, -1), new(-1, 0), new(-1, 1), new(0, -1), new(0, 1), new(1, -1), new(1, 0), new(1, 1)];

    /// <summary>
    /// The order of these offsets sets the order in which members join the group, and PendingMerge
    /// consumes from the front of that order. Rearranging them therefore changes which members
    /// survive as leftovers.
    /// </summary>
    private static readonly Vector2Int[] MemberNeighbours =
        [new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-1, -1), new(-1, 1), new(1, -1), new(1, 1)];

    /// <summary>Inputs for one output, and the smallest group that merges.</summary>
    public int numObjectsPerMerge = 3;

    /// <summary>The blueprint of a <see cref="PendingMerge"/>, one made for every merge.</summary>
    public Blueprint? pendingMergeBlueprint;

    /// <summary>The default animator; a copy is made under the service.</summary>
    public Blueprint? defaultMergeAnimatorBlueprint;

    /// <summary>
    /// Gives the next element of a chain. Without it TryGetNext fails, so nothing can merge.
    /// </summary>
    public MergeRegistryServiceLocator? mergeRegistryServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    /// <summary>
    /// Cells already queued or ruled out for queueing by a member; this keeps the search from
    /// circling between neighbouring members.
    /// </summary>
    private readonly HashSet<Vector2Int> expandedCoordinates = new();
    private readonly Queue<Vector2Int> coordinatesToExpand = new();
    private readonly List<IMergeObjectInstance> group = new();
    private readonly HashSet<IMergeObjectInstance> inGroup = new();
    /// <summary>
    /// Holds the occupants of the cell looked at last; FirstOther and FirstLike read it, so
    /// GetOccupants must be called for the right cell before either of them.
    /// </summary>
    private readonly List<IMergeObjectInstance> occupants = new();
    private IMergeAnimator? defaultMergeAnimator;

    public override void Initialize()
    {
        base.Initialize();
        // A missing blueprint and a blueprint without an animator component both leave the field
        // null and end in the same logged error; the service still works after it.
        if (defaultMergeAnimatorBlueprint?.Instantiate(sceneObject) is { } made)
        {
            defaultMergeAnimator = made.GetComponent<IMergeAnimator>();
        }
        if (defaultMergeAnimator is null)
        {
            host.log.Error("The merge logic service has no default merge animator; merges then happen without animation.", this);
        }
    }

    /// <summary>The animator used when the dragged kind names none.</summary>
    public IMergeAnimator? GetDefaultMergeAnimator() => defaultMergeAnimator;

    /// <summary>
    /// The cast selects the IEnumerable overload; without it the call would bind to this array
    /// overload again and recurse without end.
    /// </summary>
    public bool CanMerge(IMergeObjectInstance[] objectInstances) => CanMerge((IEnumerable<IMergeObjectInstance>)objectInstances);

    /// <summary>
    /// True for a non-empty sequence of enabled instances of one element that has a next element.
    /// The number of members is not checked here: two like objects pass, and the minimum size is
    /// enforced by the search.
    /// </summary>
    public bool CanMerge(IEnumerable<IMergeObjectInstance> objectInstances)
    {
        IMergeObjectInstance? first = null;
        foreach (IMergeObjectInstance member in objectInstances)
        {
            if (first is null)
            {
                first = member;
                if (!HasNext(first))
                {
                    return false;
                }
            }
            // The first member is also compared with itself, which is how a disabled first member
            // gets refused.
            if (!IsLike(first, member))
            {
                return false;
            }
        }
        return first is not null;
    }

    /// <summary>
    /// Returns false before any member is disabled or moved, so a refused drop leaves the board as
    /// it was. True means the merge has begun, not that it has finished.
    /// </summary>
    public bool TryMerge(IMergeObjectInstance draggedObjectInstance, Vector2Int gridCoordinate, IFloodfillLightMap? floodfillLightMap, IMergeAnimator? mergeAnimator)
    {
        mergeAnimator ??= defaultMergeAnimator;
        // On success the found list is the group field itself, so CanMerge checks exactly the
        // members about to be merged.
        if (!TryGetMergeableObjectInstances(draggedObjectInstance, gridCoordinate, out IReadOnlyList<IMergeObjectInstance>? found, out IMergeObjectInstance? objectToPushAside)
            || !CanMerge(group))
        {
            return false;
        }
        if (draggedObjectInstance.GetMergeObject() is not { } element || !TryGetNext(element, out IMergeChainElement? next))
        {
            return false;
        }
        if (pendingMergeBlueprint?.Instantiate(sceneObject).GetComponent<PendingMerge>() is not { } pending)
        {
            host.log.Error("The merge logic service's pending merge blueprint carries no pending merge; nothing merges.", this);
            return false;
        }
        // Integer division drops the remainder: with 3 per merge, 7 found objects give 2 outputs,
        // 6 are consumed and 1 is left over. The search guarantees at least one full set, so there
        // is at least one output.
        int numOutputsToProduce = found.Count / numObjectsPerMerge;
        int numInputsToConsume = numObjectsPerMerge * numOutputsToProduce;
        // The group is copied because the merge runs over several frames, while the next search
        // clears the shared list.
        pending.Initialize(gridCoordinate, [.. found], next, numInputsToConsume, numOutputsToProduce, floodfillLightMap, objectToPushAside);
        pending.Begin(mergeAnimator);
        return true;
    }

    /// <summary>
    /// On success the list handed out is the service's own and changes with the next search; copy
    /// it to keep it. On failure both out values are null, even if an unlike occupant was seen on
    /// the drop cell.
    /// </summary>
    public bool TryGetMergeableObjectInstances(
        IMergeObjectInstance objectInstance,
        Vector2Int gridCoordinate,
        [NotNullWhen(true)] out IReadOnlyList<IMergeObjectInstance>? mergeableObjectInstances,
        out IMergeObjectInstance? objectToPushAside)
    {
        group.Clear();
        inGroup.Clear();
        expandedCoordinates.Clear();
        coordinatesToExpand.Clear();
        objectToPushAside = null;
        mergeableObjectInstances = null;
        IMergeObjectInstance dragged = objectInstance;
        if (!HasNext(dragged) || !dragged.IsEnabled() || dragged.GetMergeObject() is not { } element)
        {
            return false;
        }
        IGrid? grid = dragged.GetGridTenant().GetGrid();
        if (grid is null)
        {
            return false;
        }
        // The dragged object goes in first: PendingMerge takes its grid controller and merged
        // element from index 0 and consumes from the front.
        Add(dragged);
        Vector2Int saved = dragged.GetPersistentPlacement().coordinate;
        if (!grid.Contains(saved))
        {
            group.Clear();
            inGroup.Clear();
            failureServiceLocator?.Get().Fail(PersistedCoordinateNotInGridMessage, sceneObject, false, false, false);
            return false;
        }
        expandedCoordinates.Add(saved);
        IMergeObjectInstance? pushAside = null;
        // The saved cell differs from the drop cell when the object was really moved. Dropped back
        // on its own cell, it has no occupant to join or push aside.
        if (saved != gridCoordinate)
        {
            grid.GetOccupants(gridCoordinate, occupants);
            IMergeObjectInstance? occupant = FirstOther(dragged);
            // a disabled occupant belongs to a running merge: neither a member nor pushed aside
            if (occupant is not null && occupant.IsEnabled())
            {
                if (IsLike(dragged, occupant))
                {
                    Add(occupant);
                }
                else
                {
                    pushAside = occupant;
                }
            }
            // Marks the drop cell as handled, so that members next to it do not queue it again.
            expandedCoordinates.Add(gridCoordinate);
        }
        foreach (Vector2Int offset in DropCellNeighbours)
        {
            Vector2Int neighbour = gridCoordinate + offset;
            // These eight are queued without a check, even when one is the saved cell; there
            // FirstLike passes over the dragged object itself.
            coordinatesToExpand.Enqueue(neighbour);
            expandedCoordinates.Add(neighbour);
        }
        while (coordinatesToExpand.TryDequeue(out Vector2Int cell))
        {
            grid.GetOccupants(cell, occupants);
            // A cell without a like object ends the spread there. With the drop at (0, 0) and like
            // objects at (1, 0), (2, 0) and (4, 0), the first two join through each other, but (4,
            // 0) stays out because (3, 0) holds none.
            if (occupants.Count == 0 || FirstLike(dragged, element) is not { } member)
            {
                continue;
            }
            Add(member);
            foreach (Vector2Int offset in MemberNeighbours)
            {
                Vector2Int neighbour = cell + offset;
                // Add returns false for a cell already marked, so a member queues a cell at most
                // once and the loop ends on a finite grid.
                if (grid.Contains(neighbour) && expandedCoordinates.Add(neighbour))
                {
                    coordinatesToExpand.Enqueue(neighbour);
                }
            }
        }
        occupants.Clear();
        if (group.Count < numObjectsPerMerge)
        {
            group.Clear();
            inGroup.Clear();
            return false;
        }
        mergeableObjectInstances = group;
        objectToPushAside = pushAside;
        return true;
    }

    /// <summary>
    /// An object met on more than one cell is added once, so the group's size counts objects, not
    /// cells.
    /// </summary>
    private void Add(IMergeObjectInstance member)
    {
        if (inGroup.Add(member))
        {
            group.Add(member);
        }
    }

    private IMergeObjectInstance? FirstOther(IMergeObjectInstance dragged)
    {
        foreach (IMergeObjectInstance occupant in occupants)
        {
            if (!ReferenceEquals(occupant, dragged))
            {
                return occupant;
            }
        }
        return null;
    }

    private IMergeObjectInstance? FirstLike(IMergeObjectInstance dragged, IMergeObject element)
    {
        foreach (IMergeObjectInstance occupant in occupants)
        {
            if (!ReferenceEquals(occupant, dragged) && IsLike(element, occupant))
            {
                return occupant;
            }
        }
        return null;
    }

    /// <summary>The pair test of the rule once the first member is known to have a next element: both enabled, one element.</summary>
    private static bool IsLike(IMergeObjectInstance first, IMergeObjectInstance other) =>
        first.GetMergeObject() is { } element && first.IsEnabled() && IsLike(element, other);

    /// <summary>
    /// Elements are compared by reference: two objects are alike when they share the same element
    /// instance, not merely equal data.
    /// </summary>
    private static bool IsLike(IMergeObject element, IMergeObjectInstance other) => other.IsEnabled() && ReferenceEquals(other.GetMergeObject(), element);

    private bool HasNext(IMergeObjectInstance instance) => instance.GetMergeObject() is { } element && TryGetNext(element, out _);

    /// <summary>
    /// The last element of a chain has no next one, so its objects fail here and cannot form a
    /// group. The final null test upholds the promise that next is set whenever the result is true.
    /// </summary>
    private bool TryGetNext(IMergeChainElement element, [NotNullWhen(true)] out IMergeChainElement? next)
    {
        next = null;
        return mergeRegistryServiceLocator is not null && mergeRegistryServiceLocator.Get().TryGetNextElementInChain(element, out next) && next is not null;
    }
}
