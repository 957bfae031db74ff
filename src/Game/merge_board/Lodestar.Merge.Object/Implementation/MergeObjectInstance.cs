using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using FloodfillLighting.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Logic.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.Merge.Registry.Interface;
using Lodestar.ParameterRegistry.Interface;
using Merge.Game.Interface;
using Utility.Oscillator.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Lodestar.Merge.Object.Implementation;

/// <summary>
/// A merge object on a board. It can be dragged while enabled and fully lit: it glides after the finger
/// from cell to cell, sways when the level controller shows the group it would merge with, and on release
/// starts a merge, settles on the cell and pushes the objects already there aside, or goes back to its cell.
/// A disabled object (inside a running merge) can be neither dragged nor tapped.
/// </summary>
[ContentType("mergeObjectInstance")]
public sealed class MergeObjectInstance : MergeChainElementInstance, IMergeObjectInstance
{
    /// <summary>The glide covers this many units a second, plus <see cref="GlideSpeedPerUnit"/> for every unit still to go.</summary>
    public const float GlideBaseSpeed = 15f;

    public const float GlideSpeedPerUnit = 5f;

    /// <summary>How far a wiggle reaches towards its target.</summary>
    public const float WiggleReach = 0.3f;

    /// <summary>The definition of an object placed directly in a blueprint, used when no data was set.</summary>
    public Blueprint? mergeObjectReference;

    public MergeRegistryServiceLocator? mergeRegistryServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    public MergeLogicServiceLocator? mergeLogicServiceLocator;

    /// <summary>Drives the wiggle.</summary>
    public OscillatorReference? wiggleOscillator;

    private Vector3? wiggleStartPositionOffset;
    private Vector3? wiggleTargetPosition;
    private float wiggleValue;
    private IMergeLevelController? mergeLevelController;
    private IFloodfillLightMap? floodfillLightMap;

    // made once, so no wiggle value and no push-aside test makes garbage
    private Action<float>? onWiggleValue;
    private Func<Vector2Int, bool>? isFullyLit;
    private readonly List<IMergeObjectInstance> occupants = new();

    public bool isWiggling => wiggleStartPositionOffset.HasValue && wiggleTargetPosition.HasValue;

    protected override void OnStart()
    {
        base.OnStart();
        if (BlueprintDefinitions.Get<IMergeObject>(mergeObjectReference) is { } definition)
        {
            if (GetGuid() == Guid.Empty)
            {
                DisablePersistence();
            }
            SetData(definition);
        }
        onWiggleValue ??= OnWiggleValue;
        wiggleOscillator?.Get()?.Initialize(onWiggleValue);
        FindBoard();
    }

    public override IGridPlacementObjectData? GetData() => data ?? BlueprintDefinitions.Get<IMergeObject>(mergeObjectReference);

    public IMergeObject? GetMergeObject() => GetData() as IMergeObject;

    public void SetEnabled(bool isEnabled) => enabled = isEnabled;

    public bool IsEnabled() => enabled;

    public override void OnTap(float secondsPressed)
    {
        // a member of a running merge is neither collected nor harvested while the merge still counts it
        if (!enabled)
        {
            return;
        }
        base.OnTap(secondsPressed);
    }

    public override bool CanDrag()
    {
        FindBoard();
        return enabled && floodfillLightMap is not null && floodfillLightMap.IsFullyLit(GetGridTenant().GetGridPlacement().coordinate);
    }

    public override void OnUpdateDrag(Vector3 worldPosition)
    {
        IGridTenant tenant = GetGridTenant();
        GridPlacement before = tenant.GetGridPlacement();
        tenant.ApplyPositionToPlacement(worldPosition);
        if (!isWiggling)
        {
            UpdatePosition();
        }
        if (tenant.GetGridPlacement() != before)
        {
            OnChangeGridPlacement();
        }
    }

    public override void OnStopDrag(Vector3 worldPosition)
    {
        FindBoard();
        SnapPosition(worldPosition);
        Vector2Int cell = GetGridTenant().GetGridPlacement().coordinate;
        if (mergeLevelController is null || !mergeLevelController.CanPlace(this))
        {
            CancelPlacement();
        }
        else if (mergeLogicServiceLocator is not null
            && mergeLogicServiceLocator.Get().TryMerge(this, cell, floodfillLightMap, GetMergeObject()?.GetOverrideMergeAnimator()))
        {
            // the pending merge consumes the object or places it again
            mergeLevelController.OnMerge(this, cell);
        }
        else
        {
            CommitPlacement();
            PushAsideOthers(cell);
        }
        gridPlacementServiceLocator?.Get().StopPlacing();
    }

    public void StartWiggling(Vector3 startPositionOffset, Vector3 targetPosition)
    {
        wiggleStartPositionOffset = startPositionOffset;
        wiggleTargetPosition = targetPosition;
        wiggleOscillator?.Get()?.StartOscillation();
    }

    public void StopWiggling()
    {
        wiggleStartPositionOffset = null;
        wiggleTargetPosition = null;
        wiggleOscillator?.Get()?.StopOscillation();
        UpdatePosition();
    }

    /// <summary>Glides towards the cell of the tenant's placement, or sways about it while wiggling.</summary>
    public void UpdatePosition()
    {
        IGridTenant tenant = GetGridTenant();
        GridPlacement placement = tenant.GetGridPlacement();
        Vector2 centre = tenant.GetLocalCenter(placement.orientation);
        Vector2 at = new Vector2(placement.coordinate.x, placement.coordinate.y) + centre;
        Vector3 target = tenant.GetGrid()?.GridPositionToWorldPosition(at) ?? new Vector3(at.X, 0f, at.Y);
        if (wiggleStartPositionOffset is Vector3 offset && wiggleTargetPosition is Vector3 towards)
        {
            Vector3 a = target + offset;
            Vector3 c = MathUtil.MoveTowards(a, towards, WiggleReach);
            target = a + ((c - a) * Math.Clamp(wiggleValue, 0f, 1f));
        }
        Vector3 position = transform.position;
        float distance = Vector3.Distance(position, target);
        transform.position = MathUtil.MoveTowards(position, target, (GlideBaseSpeed + (GlideSpeedPerUnit * distance)) * host.time.deltaTime);
    }

    private void OnWiggleValue(float value)
    {
        wiggleValue = value;
        // the oscillator reports its start value when it stops, before the offsets are cleared
        if (isWiggling)
        {
            UpdatePosition();
        }
    }

    private void PushAsideOthers(Vector2Int cell)
    {
        IGrid? grid = GetGridTenant().GetGrid();
        if (grid is null)
        {
            return;
        }
        grid.GetOccupants(cell, occupants);
        isFullyLit ??= IsFullyLit;
        // the list is reused by the next drop: take a copy of this drop's occupants first
        IMergeObjectInstance[] others = occupants.Count > 1 ? occupants.ToArray() : [];
        foreach (IMergeObjectInstance other in others)
        {
            if (ReferenceEquals(other, this) || other.GetGridController() is not { } controller || other.GetView() is not { } view)
            {
                continue;
            }
            StartRoutine(controller.PushAside(other, view.transform, isFullyLit));
        }
        occupants.Clear();
    }

    private bool IsFullyLit(Vector2Int cell) => floodfillLightMap is not null && floodfillLightMap.IsFullyLit(cell);

    private void FindBoard()
    {
        mergeLevelController ??= GetComponentInParent<IMergeLevelController>(includeInactive: true);
        floodfillLightMap ??= GetComponentInParent<IFloodfillLightMap>(includeInactive: true);
    }
}
