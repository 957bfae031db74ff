using System;
using Lodestar.Failure.Interface;

namespace Lodestar.Persistence.Interface;

/// <summary>
/// A small value object holding one change of a state of class <typeparamref name="T"/>: the only way
/// saved state changes. Addresses the singleton of <typeparamref name="T"/> unless it is GUID-indexed.
/// </summary>
public interface IPersistenceMutator<in T>
    where T : PersistentState
{
    /// <summary>Changes the state; false when it cannot do its work.</summary>
    bool TryExecute(T persistentState, IFailureService failureService, out bool didChangeState);
}

/// <summary>A mutator of a state addressed by GUID.</summary>
public interface IGuidIndexedPersistenceMutator<in T> : IPersistenceMutator<T>
    where T : PersistentState
{
    Guid GetPersistenceStateGuid();
}

/// <summary>Told once, after the load, whether the player is new.</summary>
public interface IPersistenceClient
{
    void InitializeClientAfterPersistenceLoad(bool isNewPlayerState);
}

/// <summary>A scene object that owns a saved state and gives its GUID.</summary>
public interface IPersistentStateController
{
    Guid GetPersistentStateGuid();
}
