/*
 * Runs one merge from the moment its group is known until its outputs can be used. Initialize must
 * come first and stores the data; Begin then disables the members, takes the interaction lock and
 * starts Run, which does the rest in order. TradeInputsForOutputs fills the outputs list that
 * LiveOutputs and the final enabling step read. Frames pass during the push and the animations, so
 * objects are tested again with IsGone, and the board with IsBoardGone, before the inputs are
 * traded. Both ways out of Run go through Stop, whose destruction of the scene object leads to
 * OnDestroy and the release of the lock.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using FloodfillLighting.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Input.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.UI.Canvases.Interface;
using Merge.Event.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Lodestar.Merge.Logic.Implementation;

/// <summary>
/// One merge, carried out over several frames: the group is disabled, an unlike object on the drop cell
/// is pushed aside, the inputs converge on the drop cell, the consumed ones are traded for the outputs,
/// the combine event goes out once, and the outputs and the remaining members slide out to their cells
/// and are enabled again. While it runs it holds a key of the interaction lock, which goes back when it is
/// destroyed; a board cleared under it (another level loaded) stops it before it writes anything.
/// </summary>
[ContentType("pendingMerge")]
public sealed class PendingMerge : Behaviour
{
    public const string NotEnoughSpaceMessage = "Not enough available space for output of merge.";

    public FailureServiceLocator? failureServiceLocator;
    public MergeEventFactoryServiceLocator? mergeEventFactoryServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;
    public GameEventServiceLocator? gameEventServiceLocator;
    public UICanvasServiceLocator? canvasServiceLocator;
    public InputServiceLocator? inputServiceLocator;

    private Vector2Int gridCoordinate;
    /// <summary>
    /// The order matters: the dragged object is first, and consumption goes from the front.
    /// </summary>
    private IMergeObjectInstance[] inputObjectInstances = [];
    private IMergeChainElement? output;
    private int numInputsToConsume;
    private int numOutputsToProduce;
    private IGridController? gridController;
    private IFloodfillLightMap? floodfillLightMap;
    private IMergeObjectInstance? objectToPushAside;
    /// <summary>
    /// Read in Initialize while the inputs still stand, because they are destroyed before Announce
    /// needs it.
    /// </summary>
    private IMergeObject? mergedElement;
    /// <summary>
    /// Guid.Empty means that no lock is held.
    /// </summary>
    private Guid interactionKey;
    private Func<Vector2Int, bool>? isFullyLit;
    /// <summary>
    /// Holds the newly made objects and the leftover members alike, since both slide out and are
    /// enabled at the end.
    /// </summary>
    private readonly List<IMergeChainElementInstance> outputs = new();

    public Guid GetInteractionKey() => interactionKey;

    public void Initialize(
        Vector2Int gridCoordinate,
        IMergeObjectInstance[] inputObjectInstances,
        IMergeChainElement output,
        int numInputsToConsume,
        int numOutputsToProduce,
        IFloodfillLightMap? floodfillLightMap,
        IMergeObjectInstance? objectToPushAside)
    {
        this.gridCoordinate = gridCoordinate;
        this.inputObjectInstances = inputObjectInstances;
        this.output = output;
        this.numInputsToConsume = numInputsToConsume;
        this.numOutputsToProduce = numOutputsToProduce;
        this.floodfillLightMap = floodfillLightMap;
        this.objectToPushAside = objectToPushAside;
        // With an empty group the controller stays null, which IsBoardGone treats as a cleared
        // board, so Run stops without trading anything.
        gridController = inputObjectInstances.Length > 0 ? inputObjectInstances[0].GetGridController() : null;
        mergedElement = inputObjectInstances.Length > 0 ? inputObjectInstances[0].GetMergeObject() : null;
    }

    public void Begin(IMergeAnimator? pendingMergeAnimator)
    {
        // Disabling happens at once, before the first frame of the routine, so that a search
        // started meanwhile cannot take these members into a second group.
        foreach (IMergeObjectInstance member in inputObjectInstances)
        {
            member.SetEnabled(false);
        }
        // If no input controller is found the merge still runs, just without a lock.
        if (TryGetCurrentInputController(out IInputController? input))
        {
            interactionKey = input.GetInteractionLock().Lock();
        }
        StartRoutine(Run(pendingMergeAnimator));
    }

    /// <summary>
    /// The key is given back here rather than in Stop, so it is also returned when something else
    /// destroys this object in mid-merge.
    /// </summary>
    protected override void OnDestroy()
    {
        if (interactionKey != Guid.Empty && TryGetCurrentInputController(out IInputController? input))
        {
            input.GetInteractionLock().Release(interactionKey);
        }
        interactionKey = Guid.Empty;
    }

    private IEnumerator Run(IMergeAnimator? animator)
    {
        isFullyLit = IsFullyLit;
        // The push finishes before the inputs start to move. The object is disabled meanwhile,
        // which keeps it out of other groups, and is enabled again only if it survived the wait.
        if (objectToPushAside is { } pushed && !IsGone(pushed) && pushed.GetView() is { } pushedView && gridController is not null)
        {
            pushed.SetEnabled(false);
            yield return gridController.PushAside(pushed, pushedView.transform, isFullyLit);
            if (!IsGone(pushed))
            {
                pushed.SetEnabled(true);
            }
        }
        // Checked after the push, and again after the input animation, because the level may have
        // been cleared while this routine waited.
        if (IsBoardGone())
        {
            Stop();
            yield break;
        }
        if (animator is not null)
        {
            yield return animator.AnimateInputs(LiveInputs(), gridCoordinate);
        }
        if (IsBoardGone())
        {
            Stop();
            yield break;
        }
        // From here to Announce there is no wait, so the trade and its event happen in the same
        // step.
        TradeInputsForOutputs();
        // New objects must not be merged while they slide out; the leftovers in this list are
        // still disabled from Begin.
        foreach (IMergeChainElementInstance made in outputs)
        {
            (made as IMergeObjectInstance)?.SetEnabled(false);
        }
        Announce();
        if (animator is not null)
        {
            yield return animator.AnimateOutputs(LiveOutputs(), gridCoordinate);
        }
        foreach (IMergeChainElementInstance made in outputs)
        {
            if (!IsGone(made))
            {
                (made as IMergeObjectInstance)?.SetEnabled(true);
            }
        }
        Stop();
    }

    /// <summary>The consumed inputs go, the outputs are made on the nearest free cells, and the remaining members move to theirs.</summary>
    private void TradeInputsForOutputs()
    {
        outputs.Clear();
        List<IMergeObjectInstance> leftovers = new();
        int counter = 0;
        foreach (IMergeObjectInstance member in inputObjectInstances)
        {
            // Only members still standing are counted. With 7 members and 6 to consume, the last
            // one is left over; if one vanished during the animation, the other 6 are all
            // consumed, none is left over, and the 2 outputs are still made.
            if (IsGone(member))
            {
                continue;
            }
            if (counter < numInputsToConsume)
            {
                member.DestroySelf();
            }
            else
            {
                leftovers.Add(member);
            }
            counter++;
        }
        if (gridController is null || output is null)
        {
            return;
        }
        IGridTenant? outputTenant = output.GetGridTenant();
        // Each output tries fully lit cells first and then any free cell. When both searches or
        // the creation fail, that output is reported and skipped, and the loop goes on with the
        // next.
        for (int i = 0; i < numOutputsToProduce; i++)
        {
            // the consumed inputs' cells are free now; an output takes a dim free cell rather than be lost
            if (outputTenant is not null
                && (gridController.TryGetNearestAvailableCoordinate(gridCoordinate, outputTenant, isFullyLit!, false, out Vector2Int cell)
                    || gridController.TryGetNearestAvailableCoordinate(gridCoordinate, outputTenant, AnyCell, false, out cell))
                && output.CreateInstance(gridController, new GridPlacement(cell, GridOrientation.Forward), null) is IMergeChainElementInstance made)
            {
                outputs.Add(made);
            }
            else
            {
                Report();
            }
        }
        foreach (IMergeObjectInstance leftover in leftovers)
        {
            IGridTenant tenant = leftover.GetGridTenant();
            // Leftovers try lit cells without the second search that outputs get, because failing
            // here loses nothing.
            if (gridController.TryGetNearestAvailableCoordinate(gridCoordinate, tenant, isFullyLit!, false, out Vector2Int cell))
            {
                // The placement is set before it is committed, and this is done for one leftover
                // before the next one searches for a cell.
                tenant.SetGridPlacement(new GridPlacement(cell, GridOrientation.Forward));
                leftover.CommitPlacement();
            }
            else
            {
                // it slides back to the cell it was saved on, which it still holds
                Report();
            }
            // Added whether or not it moved; otherwise it would stay disabled after the merge.
            outputs.Add(leftover);
        }
    }

    /// <summary>
    /// Runs once per merge, however many outputs were made. Missing services cost the event but not
    /// the merge, since Run carries on after the logged error.
    /// </summary>
    private void Announce()
    {
        if (constantParametersServiceLocator?.Get().GetCombineMergeEventType() is not { } combine
            || mergeEventFactoryServiceLocator is null || gameEventServiceLocator is null)
        {
            host.log.Error("A merge cannot announce itself: a locator or the combine event type is missing.", this);
            return;
        }
        // The event carries the element that was merged, not the one produced.
        IMergeEvent merged = mergeEventFactoryServiceLocator.Get().CreateMergeEvent(new MergeEventSignature(combine, []), mergedElement);
        gameEventServiceLocator.Get().Dispatch(merged);
    }

    private IEnumerable<MergeAnimatorInput> LiveInputs()
    {
        // walked afresh at each step of the animation: each view where it stands now
        foreach (IMergeObjectInstance member in inputObjectInstances)
        {
            if (!IsGone(member) && member.GetView() is { } view)
            {
                // The current position is handed over as the original one, which makes the default
                // animator's steps compound. For a view 4 units away, a step at 0.05 s of 0.2 s
                // covers a quarter and leaves 3; the next at 0.1 s covers half of that and leaves
                // 1.5. A stored list would give even movement instead.
                yield return new MergeAnimatorInput(view, view.transform.position);
            }
        }
    }

    private IEnumerable<MergeAnimatorOutput> LiveOutputs()
    {
        foreach (IMergeChainElementInstance made in outputs)
        {
            if (!IsGone(made) && made.GetView() is { } view)
            {
                // The target is read from the placement, with the cell's y becoming the world's z:
                // cell (5, 2) gives (5, 0, 2). A leftover that found no new cell gets the one it
                // still holds.
                Vector2Int cell = made.GetGridTenant().GetGridPlacement().coordinate;
                yield return new MergeAnimatorOutput(view, new Vector3(cell.x, 0f, cell.y));
            }
        }
    }

    /// <summary>True when the controller lists none of the members still standing: its level was cleared since the merge began.</summary>
    private bool IsBoardGone()
    {
        if (gridController is null)
        {
            return true;
        }
        IReadOnlyCollection<IGridPlacementObject> listed = gridController.GetObjects();
        foreach (IMergeObjectInstance member in inputObjectInstances)
        {
            // One standing member that the controller still lists is enough to go on; members lost
            // one by one do not stop the merge while another remains.
            if (!IsGone(member) && Lists(listed, member))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Lists(IReadOnlyCollection<IGridPlacementObject> listed, IGridPlacementObject placed)
    {
        // Uses the collection's own lookup where it has one, which can be quicker than the walk
        // below; the walk compares by reference.
        if (listed is ICollection<IGridPlacementObject> set)
        {
            return set.Contains(placed);
        }
        foreach (IGridPlacementObject candidate in listed)
        {
            if (ReferenceEquals(candidate, placed))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Also true for an object whose scene object is merely waiting to be destroyed, so it is not
    /// used during its last frame.
    /// </summary>
    private static bool IsGone(IGridPlacementObject placed) => placed.IsDestroyed() || placed.GetSceneObject().IsDestroyedOrPending();

    private static bool AnyCell(Vector2Int cell) => true;

    /// <summary>
    /// Without a light map no cell counts as lit, so outputs then depend on the AnyCell search.
    /// </summary>
    private bool IsFullyLit(Vector2Int cell) => floodfillLightMap is not null && floodfillLightMap.IsFullyLit(cell);

    /// <summary>
    /// Reporting does not interrupt the merge; the callers go on with the remaining objects.
    /// </summary>
    private void Report() => failureServiceLocator?.Get().Fail(NotEnoughSpaceMessage, sceneObject, false, false, false);

    private void Stop() => sceneObject.DestroySelf();

    /// <summary>
    /// Looks up the controller of the current canvas at each call. It gives false when either
    /// locator is missing, and both callers then leave the lock alone.
    /// </summary>
    private bool TryGetCurrentInputController([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IInputController? inputController)
    {
        inputController = null;
        return inputServiceLocator is not null && canvasServiceLocator is not null
            && inputServiceLocator.Get().TryGetInputController(canvasServiceLocator.Get().GetCurrentCanvasController(), out inputController);
    }
}
