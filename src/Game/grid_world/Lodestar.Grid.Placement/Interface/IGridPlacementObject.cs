using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Template.Interface;
using ObjectViews.Interface;

// Not "Lodestar.Grid" (see IGrid).
namespace Lodestar.Grids.Placement.Interface;

/// <summary>
/// A scene object standing on a grid through its tenant, made from a data definition. Its current
/// placement is its tenant's; its committed placement is in its saved state, and the grid's cells follow that one.
/// </summary>
public interface IGridPlacementObject : IPersistentStateController, IEngineObject
{
    /// <summary>Stores the GUID of its saved state.</summary>
    void SetGuid(Guid guid);

    /// <summary>Takes a definition: footprint, saved data key and view.</summary>
    void SetData(IGridPlacementObjectData data);

    IGridPlacementObjectData? GetData();

    IGridTenant GetGridTenant();

    /// <summary>Saves the committed placement when persistent; otherwise nothing.</summary>
    void SetPersistentPlacement(GridPlacement placement);

    /// <summary>The committed placement, read from the save at every call.</summary>
    GridPlacement GetPersistentPlacement();

    /// <summary>Leaves the grid, the save and the controller, then goes at the end of the frame.</summary>
    void DestroySelf();

    IGridController? GetGridController();

    /// <summary>Switches the input colliders on the "Tappable" layer; the others are left alone.</summary>
    void SetTapCollidersEnabled(bool enabled);

    SceneObject GetSceneObject();

    void DisablePersistence();

    /// <summary>The cells move from the committed placement to the current one, which becomes the committed one.</summary>
    void CommitPlacement();

    /// <summary>The GUID of its saved state; the empty GUID when it has none.</summary>
    Guid GetGuid();
}

/// <summary>A data definition of placed objects: a blueprint in a resource folder, found by its name.</summary>
public interface IGridPlacementObjectData : ITemplateObject, IEngineObject
{
    /// <summary>Its parameter-registry key and the saved data key of its objects.</summary>
    string GetName();

    /// <summary>The view its objects show (the view blueprint's own); none when unset.</summary>
    IObjectView? GetView();

    /// <summary>The tenant on the definition's own object, whose size is the footprint.</summary>
    IGridTenant? GetGridTenant();

    /// <summary>Makes an object on the controller's grid; none (logged) when the definition has no instance blueprint.</summary>
    IGridPlacementObject? CreateInstance(IGridController gridController, GridPlacement gridPlacement, Guid? gridPlacementStateGuid);

    SceneObject GetSceneObject();

    /// <summary>False for fixed objects (terrain tiles, props), which their markers re-initialise at every load.</summary>
    bool CanBeMoved();
}

/// <summary>A spot in a level template where an object goes: its tenant's placement.</summary>
public interface IGridPlacementObjectMarker : ITemplateObjectMarker
{
    IGridTenant? GetGridTenant();

    /// <summary>Passes the marker's own settings to an object made for it; the base does nothing.</summary>
    void InitializeInstance(IGridPlacementObject instance);
}

/// <summary>A level template: an object grid whose markers and pre-placed objects lie under its transform.</summary>
public interface IPlacementGridTemplate : ITemplate<IGridPlacementObjectMarker, IGridPlacementObjectData>
{
    IGrid GetObjectGrid();
}

/// <summary>Converts markers into data definitions by its mappings.</summary>
public interface IGridSkin : ITemplate<IGridPlacementObjectMarker, IGridPlacementObjectData>
{
}

/// <summary>Holds the one object being dragged.</summary>
public interface IGridPlacementService : IService
{
    /// <summary>Remembers the object, replacing any other.</summary>
    void StartPlacing(IGridPlacementObject placementObject);

    void StopPlacing();

    /// <summary>True when an object is remembered and not destroyed; the out value is the remembered reference either way.</summary>
    bool TryGetObjectBeingPlaced([NotNullWhen(true)] out IGridPlacementObject? placementObject);
}

/// <summary>The saved list of one grid controller's objects.</summary>
public interface IGridState : IPersistentReadState
{
    /// <summary>The GUIDs of the objects' placement states.</summary>
    System.Collections.Generic.IReadOnlyCollection<Guid> GetObjectGuids();
}

/// <summary>The saved part of a placed object: its data key and committed placement.</summary>
public interface IGridPlacementState : IPersistentReadState
{
    string GetDataParameterKey();

    GridPlacement GetPlacement();
}

[ContentType("gridPlacementServiceLocator")]
public sealed class GridPlacementServiceLocator : ServiceLocator<IGridPlacementService>
{
}

[ContentType("gridPlacementObjectDataReference")]
public sealed class GridPlacementObjectDataReference : ComponentReference<IGridPlacementObjectData>
{
}

[ContentType("gridPlacementObjectMarkerReference")]
public sealed class GridPlacementObjectMarkerReference : ComponentReference<IGridPlacementObjectMarker>
{
}

[ContentType("gridPlacementObjectReference")]
public sealed class GridPlacementObjectReference : ComponentReference<IGridPlacementObject>
{
}

[ContentType("gridSkinReference")]
public sealed class GridSkinReference : ComponentReference<IGridSkin>
{
}

[ContentType("gridControllerReference")]
public sealed class GridControllerReference : ComponentReference<IGridController>
{
}

/// <summary>A marker blueprint (every copy of it carries its marker GUID) and the data definition made for it.</summary>
public class GridPlacementTemplateMapping
{
    public Blueprint? marker;

    public Blueprint? data;

    /// <summary>The data of the first mapping whose marker carries the input's marker GUID; false and none when none does.</summary>
    public static bool TryConvert(IReadOnlyList<GridPlacementTemplateMapping> mappings, IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output)
    {
        foreach (GridPlacementTemplateMapping mapping in mappings)
        {
            IGridPlacementObjectMarker? marker = Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<IGridPlacementObjectMarker>(mapping.marker);
            if (marker is not null && marker.MatchesMarker(input))
            {
                output = Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<IGridPlacementObjectData>(mapping.data);
                return output is not null;
            }
        }
        output = null;
        return false;
    }
}
