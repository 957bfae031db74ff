using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Scenes;
using Hero.Parameter.Interface;
using Hero.View.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Object.Interface;
using Merge.Game.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Merge.Game.Implementation;

/// <summary>
/// A hero of the campaign party standing on the board. Sent to a harvest, it is put at once beside the
/// object (free sides before near ones), faces it, takes the tool and plays the interact timeline: the
/// timeline's hit signal runs the harvest step and its end signal frees the controller's queue. A drop of
/// that step that lands on the cell the avatar stands on would hide under it, so the avatar then steps to
/// a free traversable side of the object (the nearest), or when none is left to the free traversable cell
/// nearest the object, and its new pose is saved; the drops themselves go where the harvest puts them.
/// Cell (x, y) is the world point (x, 0, y); the avatar stands on the cell its position rounds to.
/// </summary>
[ContentType("mergeHeroAvatar")]
public sealed class MergeHeroAvatar : Behaviour
{
    /// <summary>Where the interact timelines strike.</summary>
    public SignalAsset? hitSignal;

    /// <summary>Where the interact timelines end.</summary>
    public SignalAsset? endSignal;

    /// <summary>The hero's model is made under it; its forward is the avatar's facing.</summary>
    public Transform? viewContainer;

    private static readonly Vector2Int[] NeighbourOffsets = [new(-1, 0), new(1, 0), new(0, -1), new(0, 1)];

    private readonly List<Vector2Int> destinationCandidates = new(4);
    private readonly List<IGridTenant> tenants = new();
    private readonly bool[] candidateOccupied = new bool[4];
    private readonly float[] candidateDistance = new float[4];
    private Action<SignalAsset>? signalHandler;

    // the harvest the playing timeline performs
    private bool isPerforming;
    private IHarvestInteraction? harvestInteraction;
    private IMergeChainElementInstance? harvestTarget;
    private Vector2Int harvestCell;
    private Vector3 harvestCentre;
    private float standOffDistance;
    private Vector2 toDestination;

    public IHero? hero { get; private set; }

    public IMergeLevelController? mergeLevelController { get; private set; }

    public IGridController? objectGridController { get; private set; }

    public IHeroView? view { get; private set; }

    /// <summary>The tool last put in the avatar's hand; none when it holds none.</summary>
    public SceneObject? currentTool { get; private set; }

    /// <summary>From the timeline's start until its end signal, or until the avatar is switched off.</summary>
    public bool IsPerformingHarvest() => isPerforming;

    /// <summary>Takes the hero and its board, and makes the hero's model under the view container.</summary>
    public void Initialize(IHero hero, IMergeLevelController mergeLevelController, IGridController? objectGridController)
    {
        this.hero = hero;
        this.mergeLevelController = mergeLevelController;
        this.objectGridController = objectGridController;
        Blueprint? model = hero.GetView();
        if (model is null)
        {
            host.log.Error("The hero '" + hero.GetName() + "' has no model; its avatar stands empty.", this);
            return;
        }
        SceneObject made = model.Instantiate(viewContainer?.sceneObject ?? sceneObject);
        view = made.GetComponent<HeroViewReference>()?.Get() ?? made.GetComponent<IHeroView>();
        if (view is null)
        {
            host.log.Error("The model of the hero '" + hero.GetName() + "' has no hero view.", this);
        }
    }

    /// <summary>The direction the avatar faces (its view container's forward).</summary>
    public Vector3 GetForward() => (viewContainer ?? transform).forward;

    public void SetForward(Vector3 forward)
    {
        if (forward.LengthSquared() > 1e-12f)
        {
            (viewContainer ?? transform).rotation = MathUtil.LookRotation(forward, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Stands beside the target at the given distance, faces its centre, holds the tool and plays the
    /// timeline; without a traversable side the harvest is dropped and the queue freed at once.
    /// </summary>
    public void ShowHarvest(Vector2Int gridCoordinate, IHarvestInteraction harvestInteraction, IMergeChainElementInstance harvestTarget,
        TimelineAsset? timeline, SceneObject? tool, float distanceFromTarget)
    {
        destinationCandidates.Clear();
        foreach (Vector2Int offset in NeighbourOffsets)
        {
            Vector2Int neighbour = new(gridCoordinate.x + offset.x, gridCoordinate.y + offset.y);
            if (mergeLevelController?.CanTraverse(neighbour) == true)
            {
                destinationCandidates.Add(neighbour);
            }
        }
        if (destinationCandidates.Count == 0)
        {
            mergeLevelController?.FinishCurrentHarvest();
            return;
        }
        if (tool is not null)
        {
            currentTool = tool;
            view?.EquipRightHand(tool);
        }
        Vector2Int destination = NearestFreeCandidate();
        toDestination = Vector2.Normalize(new Vector2(destination.x - gridCoordinate.x, destination.y - gridCoordinate.y));
        Vector3 position = new(gridCoordinate.x + (toDestination.X * distanceFromTarget), 0f, gridCoordinate.y + (toDestination.Y * distanceFromTarget));
        transform.position = position;
        Vector2Int size = harvestTarget.GetGridTenant().GetSize();
        Vector3 centre = new(gridCoordinate.x + ((size.x - 1) * 0.5f), 0f, gridCoordinate.y + ((size.y - 1) * 0.5f));
        SetForward(Vector3.Normalize(centre - position));

        harvestCentre = centre;
        standOffDistance = distanceFromTarget;
        this.harvestInteraction = harvestInteraction;
        this.harvestTarget = harvestTarget;
        harvestCell = gridCoordinate;
        if (timeline is null || view is null)
        {
            host.log.Error("The avatar of '" + (hero?.GetName() ?? "no hero") + "' has no timeline or model to play; the harvest runs at once.", this);
            OnSignal(hitSignal);
            OnSignal(endSignal);
            return;
        }
        isPerforming = true;
        signalHandler ??= OnSignal;
        view.PlayTimeline(timeline, signalHandler);
    }

    /// <summary>Stops the timeline and forgets its harvest and its tool without freeing the queue (the level is being left).</summary>
    public void AbandonHarvest()
    {
        isPerforming = false;
        currentTool = null;
        harvestTarget = null;
        harvestInteraction = null;
        if (!view.IsDestroyed())
        {
            view!.StopTimeline();
        }
    }

    protected override void OnDisable()
    {
        if (currentTool is not null)
        {
            mergeLevelController?.ReclaimTools();
            currentTool = null;
        }
        if (isPerforming)
        {
            // switched off mid-timeline (a world switch): the timeline would otherwise strike later, or never free the queue
            AbandonHarvest();
            mergeLevelController?.FinishCurrentHarvest();
        }
    }

    private void OnSignal(SignalAsset? signal)
    {
        if (signal is null)
        {
            return;
        }
        if (ReferenceEquals(signal, hitSignal))
        {
            Strike();
        }
        else if (ReferenceEquals(signal, endSignal))
        {
            isPerforming = false;
            harvestTarget = null;
            harvestInteraction = null;
            mergeLevelController?.FinishCurrentHarvest();
        }
    }

    private void Strike()
    {
        IMergeChainElementInstance? target = harvestTarget;
        IHarvestInteraction? interaction = harvestInteraction;
        // the object may have been cleared, collected or merged away since the dispatch
        if (interaction is null || target.IsDestroyed() || (target is Behaviour behaviour && !behaviour.isActiveAndEnabled))
        {
            return;
        }
        if (interaction.CanHarvest(target!) && interaction.GetHarvestVFX() is { } effect)
        {
            SceneObject made = effect.Instantiate(sceneObject);
            made.transform.position = new Vector3(harvestCell.x + (toDestination.X * 0.5f), 0.6f, harvestCell.y + (toDestination.Y * 0.5f));
        }
        interaction.DoHarvest(target!);
        StepOffTheDrops();
    }

    /// <summary>
    /// After the step: when something now stands on the avatar's cell, the avatar goes to the nearest free
    /// traversable side of the harvested cell, at its stand-off distance, or with no such side left to the
    /// centre of the free traversable cell nearest that cell; it faces the object and its pose is saved, so
    /// it does not come back onto the drop after a restart. With nowhere free to go it stays.
    /// </summary>
    private void StepOffTheDrops()
    {
        IGrid? grid = objectGridController?.GetGrid();
        if (grid is null || mergeLevelController is null)
        {
            return;
        }
        Vector3 here = transform.position;
        if (!IsTaken(grid, new Vector2Int((int)MathF.Round(here.X), (int)MathF.Round(here.Z))))
        {
            return;
        }
        Vector3 position;
        if (TryFindFreeSide(grid, here, out Vector2Int side))
        {
            toDestination = Vector2.Normalize(new Vector2(side.x - harvestCell.x, side.y - harvestCell.y));
            position = new Vector3(harvestCell.x + (toDestination.X * standOffDistance), 0f, harvestCell.y + (toDestination.Y * standOffDistance));
        }
        else if (TryFindNearestFreeCell(grid, out Vector2Int cell))
        {
            position = new Vector3(cell.x, 0f, cell.y);
        }
        else
        {
            return;
        }
        transform.position = position;
        if (Vector3.DistanceSquared(harvestCentre, position) > 1e-8f)
        {
            SetForward(Vector3.Normalize(harvestCentre - position));
        }
        // the controller keeps the poses of the level's heroes in the save
        (mergeLevelController as MergeLevelController)?.SaveHeroPose(this);
    }

    /// <summary>The free traversable side of the harvested cell nearest the avatar; ties keep the order of the neighbour walk.</summary>
    private bool TryFindFreeSide(IGrid grid, Vector3 here, out Vector2Int side)
    {
        side = default;
        float best = float.MaxValue;
        foreach (Vector2Int offset in NeighbourOffsets)
        {
            Vector2Int neighbour = new(harvestCell.x + offset.x, harvestCell.y + offset.y);
            if (mergeLevelController!.CanTraverse(neighbour) && !IsTaken(grid, neighbour))
            {
                float distance = Vector3.Distance(new Vector3(neighbour.x, 0f, neighbour.y), here);
                if (distance < best)
                {
                    best = distance;
                    side = neighbour;
                }
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>The free traversable cell of the board nearest the harvested cell (the cell itself once cleared); ties: lower x, then lower y.</summary>
    private bool TryFindNearestFreeCell(IGrid grid, out Vector2Int found)
    {
        found = default;
        int best = int.MaxValue;
        Vector2Int min = grid.GetMin(), max = grid.GetMax();
        for (int x = min.x; x <= max.x; x++)
        {
            for (int y = min.y; y <= max.y; y++)
            {
                Vector2Int cell = new(x, y);
                int dx = x - harvestCell.x, dy = y - harvestCell.y;
                int distance = (dx * dx) + (dy * dy);
                if (distance < best && mergeLevelController!.CanTraverse(cell) && !IsTaken(grid, cell))
                {
                    best = distance;
                    found = cell;
                }
            }
        }
        return best < int.MaxValue;
    }

    private bool IsTaken(IGrid grid, Vector2Int cell)
    {
        grid.GetOccupants(cell, tenants);
        return tenants.Count > 0;
    }

    /// <summary>The first candidate after a stable sort: free cells first, then nearest to where the avatar stands.</summary>
    private Vector2Int NearestFreeCandidate()
    {
        int count = destinationCandidates.Count;
        IGrid? grid = objectGridController?.GetGrid();
        Vector3 here = transform.position;
        for (int i = 0; i < count; i++)
        {
            Vector2Int candidate = destinationCandidates[i];
            bool occupied = false;
            if (grid is not null)
            {
                grid.GetOccupants(candidate, tenants);
                occupied = tenants.Count > 0;
            }
            candidateOccupied[i] = occupied;
            candidateDistance[i] = Vector3.Distance(new Vector3(candidate.x, 0f, candidate.y), here);
        }
        int best = 0;
        for (int i = 1; i < count; i++)
        {
            // strictly better only, so equal keys keep the order of the neighbour walk
            if (IsBefore(i, best))
            {
                best = i;
            }
        }
        return destinationCandidates[best];
    }

    private bool IsBefore(int a, int b) =>
        candidateOccupied[a] != candidateOccupied[b] ? !candidateOccupied[a] : candidateDistance[a] < candidateDistance[b];
}
