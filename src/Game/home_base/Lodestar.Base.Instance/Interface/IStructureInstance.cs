using System;
using System.Collections.Generic;
using System.Numerics;
using Base.Appointment.Interface;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Base.Function.Interface;
using Lodestar.Base.Parameter.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Input.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Base.Instance.Interface;

/// <summary>
/// One structure standing in the home base, addressed by the GUID of its saved state: it shows the
/// view of its level, finishes its ready build by itself and starts the next one.
/// </summary>
public interface IStructureInstance : ITappable, IEngineObject, IStructureFunctionTarget, IPersistentStateController
{
    /// <summary>Places the instance and joins it to its saved state (a new one when no GUID is given).</summary>
    void Initialize(IStructure structure, Vector3 position, Guid? persistenceGuid);

    IStructure? GetStructure();

    /// <summary>Starts the build of the next level; nothing at the last level or while an appointment runs.</summary>
    void StartUpgrade();

    StructureAppointmentType GetAppointmentType();

    /// <summary>The instance's scene object: its position is where the camera looks when it is selected.</summary>
    SceneObject GetSceneObject();
}

/// <summary>The saved record of one structure, addressed by the structure's GUID.</summary>
public interface IStructureState : IPersistentReadState
{
    string GetStructureName();

    /// <summary>0 before the first build.</summary>
    int GetLevel();

    /// <summary>The running appointment; the empty GUID when none runs.</summary>
    Guid GetAppointmentGuid();

    StructureAppointmentType GetAppointmentType();

    /// <summary>During a craft, the item being crafted; otherwise empty.</summary>
    string GetAppointmentItemName();
}

/// <summary>The base's saved map from structure name to the GUID of the structure's state.</summary>
public interface IBaseState : IPersistentReadState
{
    IReadOnlyCollection<Guid> GetStructureStateGuids();

    bool IsStructureOwned(string structureName);

    bool TryGetStructureStateGuid(string structureName, out Guid structureStateGuid);
}

/// <summary>The home base: a template of structure markers in the main world.</summary>
public interface IBase : IPlacementGridTemplate
{
    /// <summary>Turns the markers under the container into structures joined to the base state (a new one without a GUID); gives the base state's GUID.</summary>
    Guid Load(Transform structureContainer, Guid? baseStateGuid);
}

[ContentType("structureInstanceReference")]
public sealed class StructureInstanceReference : ComponentReference<IStructureInstance>
{
}

[ContentType("baseReference")]
public sealed class BaseReference : ComponentReference<IBase>
{
}
