using System;
using System.Numerics;
using Engine.Content;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Persistence.Interface;
using ObjectViews.Interface;
using Utility.Destruction.Implementation;
using Plane = Engine.Physics.Plane;

namespace Lodestar.Grids.Placement.Implementation;

/// <summary>
/// An object standing on a grid through its tenant, made from a data definition. The tenant holds the
/// current placement, which follows a drag cell by cell; the saved state holds the committed one, on
/// which the tenant is registered in the grid's cells. The two agree except while it is dragged.
/// </summary>
[ContentType("gridPlacementObject")]
public class GridPlacementObject : Behaviour, IGridPlacementObject
{
    public const string TappableLayerName = "Tappable";

    /// <summary>The height of the input boxes, in their own units.</summary>
    private const float InputColliderHeight = 0.1f;

    public PersistenceServiceLocator? persistenceServiceLocator;
    public GridPlacementServiceLocator? gridPlacementServiceLocator;

    /// <summary>The object's tenant; its scene object is the one moved and turned.</summary>
    public GridTenantReference? gridTenant;

    /// <summary>Where the view is made.</summary>
    public Transform? viewRoot;

    /// <summary>Boxes for taps and drags, sized to the footprint.</summary>
    public BoxCollider[] inputColliders = [];

    protected IGridPlacementObjectData? data;
    protected bool isPersistent = true;

    /// <summary>The copy of the data's view under <see cref="viewRoot"/>; none while the data names no view.</summary>
    protected IObjectView? view;

    private Guid guid;

    // looked up once, on creation
    private GridController? gridController;

    private Plane groundPlane;

    protected override void OnCreate() => gridController = GetComponentInParent<GridController>(includeInactive: true);

    /// <summary>Fixes the drag plane: the grid's own plane, through the height of its origin.</summary>
    protected override void OnStart()
    {
        IGrid? grid = GetGridTenant().GetGrid();
        float height = grid?.GetTransform().position.Y ?? 0f;
        groundPlane = new Plane(Vector3.UnitY, new Vector3(0f, height, 0f));
    }

    public virtual void SetGuid(Guid guid) => this.guid = guid;

    public Guid GetGuid() => guid;

    public Guid GetPersistentStateGuid() => guid;

    public virtual void SetData(IGridPlacementObjectData data)
    {
        this.data = data;
        SetSize(data.GetGridTenant()?.GetSize() ?? Vector2Int.one);
        if (isPersistent)
        {
            Persistence().MutateState(new SetDataParameterKeyMutator(guid, data.GetName()));
        }
        UpdateView();
    }

    public virtual IGridPlacementObjectData? GetData() => data;

    public IGridTenant GetGridTenant() =>
        gridTenant?.Get() ?? throw new InvalidOperationException("Grid placement object '" + name + "' has no grid tenant.");

    public void SetPersistentPlacement(GridPlacement placement)
    {
        if (isPersistent)
        {
            Persistence().MutateState(new SetGridPlacementMutator(guid, placement));
        }
    }

    /// <summary>The committed placement of the saved state; an object without one counts its current placement as committed.</summary>
    public GridPlacement GetPersistentPlacement() =>
        persistenceServiceLocator?.Get().GetStateByGUID<IGridPlacementState>(guid)?.GetPlacement() ?? GetGridTenant().GetGridPlacement();

    public IGridController? GetGridController() => gridController;

    public void SetTapCollidersEnabled(bool enabled)
    {
        foreach (BoxCollider collider in inputColliders)
        {
            if (collider is not null && collider.sceneObject.layer == TappableLayerName)
            {
                collider.enabled = enabled;
            }
        }
    }

    public SceneObject GetSceneObject() => sceneObject;

    public void DisablePersistence() => isPersistent = false;

    public void CommitPlacement()
    {
        IGridTenant tenant = GetGridTenant();
        tenant.Vacate(GetPersistentPlacement());
        if (isPersistent)
        {
            SetPersistentPlacement(tenant.GetGridPlacement());
        }
        tenant.Occupy(GetPersistentPlacement());
    }

    /// <summary>Back to the committed placement; the grid's cells are not touched.</summary>
    public void CancelPlacement()
    {
        IGridTenant tenant = GetGridTenant();
        tenant.SetGridPlacement(GetPersistentPlacement());
        tenant.ApplyPlacementToTransform();
    }

    public void DestroySelf()
    {
        GetGridTenant().Vacate(GetPersistentPlacement());
        if (isPersistent)
        {
            Persistence().DestroyState(guid);
        }
        gridController?.RemoveObject(this);
        if (!view.IsDestroyed() && view!.GetSceneObject().TryGetComponent(out SpawnOnDestroy spawn))
        {
            spawn.DoIt();
        }
        sceneObject.DestroySelf();
    }

    public void SetSize(Vector2Int size)
    {
        GetGridTenant().SetSize(size);
        UpdateInputCollider();
    }

    public virtual bool CanDrag() => true;

    public virtual void OnStartDrag(Vector3 worldPosition)
    {
        SnapPosition(worldPosition);
        gridPlacementServiceLocator?.Get().StartPlacing(this);
    }

    public virtual void OnUpdateDrag(Vector3 worldPosition) => SnapPosition(worldPosition);

    public virtual void OnStopDrag(Vector3 worldPosition)
    {
        SnapPosition(worldPosition);
        if (CanOccupyCurrentPlacement())
        {
            CommitPlacement();
        }
        else
        {
            CancelPlacement();
        }
        gridPlacementServiceLocator?.Get().StopPlacing();
    }

    public Plane GetDragPlane() => groundPlane;

    protected void SnapPosition(Vector3 worldPosition)
    {
        IGridTenant tenant = GetGridTenant();
        GridPlacement before = tenant.GetGridPlacement();
        tenant.ApplyPositionToPlacement(worldPosition);
        tenant.ApplyPlacementToTransform();
        if (tenant.GetGridPlacement() != before)
        {
            OnChangeGridPlacement();
        }
    }

    protected void UpdateInputCollider()
    {
        Vector2Int size = GetGridTenant().GetSize();
        foreach (BoxCollider collider in inputColliders)
        {
            if (collider is not null)
            {
                collider.size = new Vector3(size.x, InputColliderHeight, size.y);
            }
        }
    }

    protected virtual void OnChangeGridPlacement() => UpdateInputCollider();

    protected virtual bool CanOccupyCurrentPlacement()
    {
        IGridTenant tenant = GetGridTenant();
        return tenant.CanOccupy(tenant.GetGridPlacement());
    }

    /// <summary>Replaces whatever stands under <see cref="viewRoot"/> with a copy of the data's view.</summary>
    protected virtual void UpdateView()
    {
        if (viewRoot is null)
        {
            return;
        }
        viewRoot.DestroyAllChildren();
        view = data?.GetView() is { } shown ? host.content.Instantiate(shown.GetSceneObject(), viewRoot.sceneObject).GetComponent<IObjectView>() : null;
    }

    private IPersistenceService Persistence() =>
        (persistenceServiceLocator ?? throw new InvalidOperationException("Grid placement object '" + name + "' has no persistence service locator.")).Get();

    /// <summary>Stores the committed placement; a change only when x, y or the orientation differ.</summary>
    public readonly struct SetGridPlacementMutator : IGuidIndexedPersistenceMutator<GridPlacementState>
    {
        private readonly Guid persistenceStateGuid;
        private readonly GridPlacement placement;

        public SetGridPlacementMutator(Guid persistenceStateGuid, GridPlacement placement)
        {
            this.persistenceStateGuid = persistenceStateGuid;
            this.placement = placement;
        }

        public Guid GetPersistenceStateGuid() => persistenceStateGuid;

        public bool TryExecute(GridPlacementState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = persistentState.placement != placement;
            persistentState.placement = placement;
            return true;
        }
    }

    /// <summary>Stores the data key; a change only when it differs (ordinal comparison).</summary>
    public readonly struct SetDataParameterKeyMutator : IGuidIndexedPersistenceMutator<GridPlacementState>
    {
        private readonly Guid persistenceStateGuid;
        private readonly string dataParameterKey;

        public SetDataParameterKeyMutator(Guid persistenceStateGuid, string dataParameterKey)
        {
            this.persistenceStateGuid = persistenceStateGuid;
            this.dataParameterKey = dataParameterKey;
        }

        public Guid GetPersistenceStateGuid() => persistenceStateGuid;

        public bool TryExecute(GridPlacementState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = !string.Equals(persistentState.dataParameterKey, dataParameterKey, StringComparison.Ordinal);
            persistentState.dataParameterKey = dataParameterKey;
            return true;
        }
    }
}
