/*
 * Keeps a status for each encounter as text in a saved singleton state and turns that text back
 * into a status definition on reading. Writes go through the two mutators, which persistence runs
 * against EncounterState; reads take the text from the state and then ask the parameter registry
 * for the definition. Both paths build the dictionary key with ToKey, so changing that format
 * would orphan entries already saved. A look-up succeeds only after Initialize has loaded the
 * definitions and the state exists.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Merge.Encounter.Interface;

namespace Merge.Encounter.Implementation;

/// <summary>
/// The saved statuses of encounters, one singleton state per player. A save made before the store existed
/// gets an empty one at load, so no earlier state is lost and nothing reads as beaten that was not.
/// </summary>
[ContentType("encounterService")]
public sealed class EncounterService : BasePersistenceClientService, IEncounterService
{
    public const string EncounterStatusFolder = "Encounter Status";

    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;

    public override void Initialize()
    {
        base.Initialize();
        // Loads the definitions that TryGetEncounterStatus later resolves saved names against.
        // Without a locator the load is skipped, and look-ups answer false.
        parameterRegistryServiceLocator?.Get().LoadParameters<EncounterStatusReference, IEncounterStatus>(EncounterStatusFolder, null, null, null);
    }

    /// <summary>
    /// Only the identifier text is saved, not the status object, so renaming a status in the folder
    /// leaves saved entries that no longer resolve.
    /// </summary>
    public void SetEncounterStatus(EncounterIdentifier encounterIdentifier, IEncounterStatus encounterStatus) =>
        persistence.MutateState(new SetEncounterStatusMutator(encounterIdentifier, encounterStatus.GetIdentifier()));

    public bool TryGetEncounterStatus(EncounterIdentifier encounterIdentifier, [NotNullWhen(true)] out IEncounterStatus? status)
    {
        status = null;
        // No state yet, no entry under the key, or no locator: each ends in false before the
        // registry is asked.
        if (persistence.GetSingletonState<IEncounterState>() is not { } state
            || !state.TryGetStatusIdentifier(encounterIdentifier, out string? statusIdentifier)
            || parameterRegistryServiceLocator is null)
        {
            return false;
        }
        // The registry can still fail to find the stored name, so false does not prove that the
        // entry is absent.
        return parameterRegistryServiceLocator.Get().TryGetParameter(statusIdentifier, out status);
    }

    public void ClearEncounterStatus(EncounterIdentifier encounterIdentifier) =>
        persistence.MutateState(new ClearEncounterStatusMutator(encounterIdentifier));

    protected override void InitializeForNewPlayer() => persistence.CreateSingletonState<EncounterState, IEncounterState>();

    protected override void InitializeAfterPersistenceLoad()
    {
        if (persistence.GetSingletonState<IEncounterState>() is null)
        {
            InitializeForNewPlayer();
        }
    }

    /// <summary>Sets the status of the identifier's key; always a change.</summary>
    public readonly struct SetEncounterStatusMutator(EncounterIdentifier encounterIdentifier, string statusIdentifier) : IPersistenceMutator<EncounterState>
    {
        public EncounterIdentifier encounterIdentifier { get; } = encounterIdentifier;

        public string statusIdentifier { get; } = statusIdentifier;

        public bool TryExecute(EncounterState persistentState, IFailureService failureService, out bool didChangeState)
        {
            // The indexer adds or overwrites, so a second call for the same cell leaves one entry
            // with the newer status. For cell (2, -1) the key ends in ":2,-1".
            persistentState.statusIdentifiersByEncounterIdentifier[encounterIdentifier.ToKey()] = statusIdentifier;
            didChangeState = true;
            return true;
        }
    }

    /// <summary>Removes the identifier's entry; reports a change even when there was none.</summary>
    public readonly struct ClearEncounterStatusMutator(EncounterIdentifier encounterIdentifier) : IPersistenceMutator<EncounterState>
    {
        public EncounterIdentifier encounterIdentifier { get; } = encounterIdentifier;

        public bool TryExecute(EncounterState persistentState, IFailureService failureService, out bool didChangeState)
        {
            // Remove does nothing for an absent key, so clearing twice does not throw.
            persistentState.statusIdentifiersByEncounterIdentifier.Remove(encounterIdentifier.ToKey());
            didChangeState = true;
            return true;
        }
    }
}

/// <summary>The status identifiers of beaten encounters by the key of their identifier.</summary>
[SavedType("EncounterState")]
public sealed class EncounterState : PersistentState, IEncounterState
{
    /// <summary>
    /// Ordinal comparison is case-sensitive; keys match because ToKey builds them on both writing
    /// and reading.
    /// </summary>
    public Dictionary<string, string> statusIdentifiersByEncounterIdentifier = new(StringComparer.Ordinal);

    public bool TryGetStatusIdentifier(EncounterIdentifier encounterIdentifier, [NotNullWhen(true)] out string? statusIdentifier) =>
        statusIdentifiersByEncounterIdentifier.TryGetValue(encounterIdentifier.ToKey(), out statusIdentifier);
}
