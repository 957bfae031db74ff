using System;
using Engine.Content;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using ObjectViews.Interface;

namespace Lodestar.Grids.Placement.Implementation;

/// <summary>
/// A data definition of placed objects, on a blueprint of a resource folder: the blueprint of the
/// object, the view it shows and, through the tenant beside it, the footprint. Light components beside
/// it are copied onto every object made from it.
/// </summary>
public abstract class GridPlacementObjectData : Behaviour, IGridPlacementObjectData
{
    public const string InstanceBlueprintIsNull = "instance blueprint is null";

    /// <summary>The blueprint of the placed object (its root carries the object).</summary>
    public Blueprint? instanceBlueprint;

    public PersistenceServiceLocator? persistenceServiceLocator;

    /// <summary>The view blueprint shown by placed objects.</summary>
    public Blueprint? view;

    public string GetName() => sceneObject.name;

    public IObjectView? GetView() => BlueprintDefinitions.Get<IObjectView>(view);

    public IGridTenant? GetGridTenant() => GetComponent<IGridTenant>();

    public SceneObject GetSceneObject() => sceneObject;

    public virtual bool CanBeMoved() => true;

    /// <summary>The view that stands for this data at a marker of a template.</summary>
    public virtual IObjectView? GetMarkerView() => GetView();

    public virtual IGridPlacementObject? CreateInstance(IGridController gridController, GridPlacement gridPlacement, Guid? gridPlacementStateGuid)
    {
        if (instanceBlueprint is null)
        {
            // editor data fault: callers skip the definition
            host.log.Error(InstanceBlueprintIsNull, this);
            return null;
        }
        SceneObject copy = instanceBlueprint.Instantiate(gridController.GetGrid().GetTransform().sceneObject);
        IGridPlacementObject instance = copy.GetComponent<IGridPlacementObject>()
            ?? throw new InvalidOperationException("Instance blueprint '" + instanceBlueprint.path + "' of '" + name + "' carries no grid placement object.");

        IGridPlacementState? state = null;
        if (gridController.IsPersistent())
        {
            IPersistenceService persistence = persistenceServiceLocator!.Get();
            state = gridPlacementStateGuid is Guid saved
                ? persistence.GetStateByGUID<IGridPlacementState>(saved)
                : persistence.CreateState<GridPlacementState, IGridPlacementState>();
        }
        else
        {
            instance.DisablePersistence();
        }

        CopyLightComponents(copy);
        instance.SetGuid(state?.GetGuid() ?? Guid.Empty);
        instance.SetData(this);
        IGridTenant tenant = instance.GetGridTenant();
        tenant.SetGridPlacement(gridPlacement);
        tenant.Occupy(gridPlacement);
        if (gridController.IsPersistent())
        {
            instance.SetPersistentPlacement(gridPlacement);
        }
        gridController.AddObject(instance);
        return instance;
    }

    private void CopyLightComponents(SceneObject copy)
    {
        if (TryGetComponent(out FloodfillLightSource source))
        {
            FloodfillLightSource added = copy.AddComponent<FloodfillLightSource>();
            added.intensity = source.intensity;
            added.attenuation = source.attenuation;
        }
        if (TryGetComponent(out FloodfillLightObstacle obstacle))
        {
            FloodfillLightObstacle added = copy.AddComponent<FloodfillLightObstacle>();
            added.impedance = obstacle.impedance;
            added.trapsLight = obstacle.trapsLight;
        }
        if (TryGetComponent(out FloodfillLightConductor _))
        {
            copy.AddComponent<FloodfillLightConductor>();
        }
    }
}
