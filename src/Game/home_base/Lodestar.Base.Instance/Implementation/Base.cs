/*
 * Builds the home base from structure markers and keeps the saved map that ties a structure's name
 * to its state GUID. Load collects the markers, empties their container, finds or creates the base
 * state, and then makes and initializes one instance per collected marker. Instances that had no
 * GUID in the map are registered afterwards through AddStructureMutator, the write path into
 * BaseState. A later Load given the returned GUID finds the same structures by name again.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Base.Instance.Interface;
using Lodestar.Base.Marker.Interface;
using Lodestar.Base.Parameter.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Base.Instance.Implementation;

/// <summary>
/// The home base template: markers under a container become structure instances, each joined to its
/// saved state by its structure's name. A marker naming no structure is reported and skipped; saved
/// structures whose markers are gone stay in the base state and are not shown.
/// </summary>
[ContentType("base")]
public sealed class Base : Behaviour, IBase
{
    /// <summary>A blueprint with a <see cref="GridSkinReference"/> on its root.</summary>
    public Blueprint? gridSkin;
    public Grid? templateGrid;

    /// <summary>The blueprint every structure instance is made from.</summary>
    public Blueprint? structureInstanceBlueprint;
    public PersistenceServiceLocator? persistenceServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    private IBaseState? baseState;

    public static string MarkerWithoutStructureMessage(string markerName) => "Structure marker '" + markerName + "' names no structure; it is skipped.";

    public IBaseState? GetBaseState() => baseState;

    public IGrid GetObjectGrid() => templateGrid ?? throw UnsetField.Fault(this, nameof(templateGrid), "Base '" + name + "' has no template grid.");

    public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output)
    {
        output = null;
        // Without a skin the && stops before the call, so output keeps the null assigned above and
        // the result is false.
        return BlueprintDefinitions.Get<IGridSkin>(gridSkin) is { } skin && skin.TryConvert(input, out output);
    }

    /// <summary>
    /// Returns the GUID of the base state in use. A null argument, or a GUID for which no state is
    /// found, leads to a new state, so the result can differ from the argument and is the one to
    /// keep for the next load.
    /// </summary>
    public Guid Load(Transform structureContainer, Guid? baseStateGuid)
    {
        // Both required fields are checked before the container is touched, so an unset one throws
        // while the markers are still in place.
        IPersistenceService persistence = (persistenceServiceLocator ?? throw UnsetField.Fault(this, nameof(persistenceServiceLocator), "Base has no persistence service locator.")).Get();
        Blueprint instanceBlueprint = structureInstanceBlueprint ?? throw UnsetField.Fault(this, nameof(structureInstanceBlueprint), "Base has no structure instance blueprint.");
        // Structure and position are copied out of each marker here, because the markers are
        // destroyed before the instances are made.
        List<(IStructure structure, System.Numerics.Vector3 position)> placed = new();
        foreach (StructureMarkerReference reference in structureContainer.sceneObject.GetComponentsInChildren<StructureMarkerReference>())
        {
            if (reference.Get() is not { } marker)
            {
                continue;
            }
            if (marker.GetStructure() is not { } structure)
            {
                failureServiceLocator?.Get().Fail(MarkerWithoutStructureMessage(reference.name), reference.sceneObject, false, false, false);
                continue;
            }
            placed.Add((structure, reference.transform.position));
        }
        // Must come before the instances are made: they go under this same container and would be
        // destroyed with the markers.
        structureContainer.DestroyAllChildren();
        baseState = baseStateGuid is { } saved ? persistence.GetStateByGUID<IBaseState>(saved) : null;
        baseState ??= persistence.CreateState<BaseState, IBaseState>();
        List<IStructureInstance> made = new();
        foreach ((IStructure structure, System.Numerics.Vector3 position) in placed)
        {
            // A null GUID makes Initialize choose a new one; a found GUID joins the instance to
            // its saved state.
            Guid? guid = baseState.TryGetStructureStateGuid(structure.GetName(), out Guid found) ? found : null;
            IStructureInstance instance = instanceBlueprint.Instantiate(structureContainer.sceneObject).GetComponent<IStructureInstance>()
                ?? throw new InvalidOperationException("The structure instance blueprint '" + instanceBlueprint.path + "' holds no structure instance.");
            ((Component)instance).sceneObject.name = structure.GetName();
            // Sets the instance's structure and GUID, both of which the registration loop below
            // reads back.
            instance.Initialize(structure, position, guid);
            if (guid is null)
            {
                made.Add(instance);
            }
        }
        foreach (IStructureInstance instance in made)
        {
            string structureName = instance.GetStructure()!.GetName();
            // Asked again because two markers can name the same unsaved structure: both got a null
            // GUID above, and once the first is in the map the second is not registered over it.
            if (!baseState.IsStructureOwned(structureName))
            {
                persistence.MutateState(new AddStructureMutator(baseState.GetGuid(), instance.GetPersistentStateGuid(), structureName));
            }
        }
        return baseState.GetGuid();
    }

    /// <summary>Records a structure's state under its name, replacing an earlier entry.</summary>
    public readonly struct AddStructureMutator(Guid baseStateGuid, Guid structureStateGuid, string structureName) : IGuidIndexedPersistenceMutator<BaseState>
    {
        public Guid GetPersistenceStateGuid() => baseStateGuid;

        public bool TryExecute(BaseState persistentState, IFailureService failureService, out bool didChangeState)
        {
            // The indexer overwrites an existing name where Add would throw, so a caller that
            // wants to keep the old entry checks IsStructureOwned first, as Load does.
            persistentState.structureStateGuidsByName[structureName] = structureStateGuid;
            didChangeState = true;
            return true;
        }
    }
}

/// <summary>The base's saved map: the state GUID of each structure, by the structure's name.</summary>
[SavedType("BaseState")]
public sealed class BaseState : PersistentState, IBaseState
{
    /// <summary>
    /// Ordinal keys are case-sensitive, so "Forge" and "forge" are two entries, and renaming a
    /// structure cuts it off from its saved state.
    /// </summary>
    public Dictionary<string, Guid> structureStateGuidsByName = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view of the dictionary, not a copy: adding a structure while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyCollection<Guid> GetStructureStateGuids() => structureStateGuidsByName.Values;

    public bool IsStructureOwned(string structureName) => structureStateGuidsByName.ContainsKey(structureName);

    public bool TryGetStructureStateGuid(string structureName, out Guid structureStateGuid) =>
        structureStateGuidsByName.TryGetValue(structureName, out structureStateGuid);
}
