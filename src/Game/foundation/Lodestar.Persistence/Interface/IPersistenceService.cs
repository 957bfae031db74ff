using System;
using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.Persistence.Interface;

/// <summary>Holder of all saved state.</summary>
public interface IPersistenceService : IService
{
    void RegisterClient(IPersistenceClient client);

    /// <summary>Reads the save and tells every client whether the player is new; false exactly when a save was wiped.</summary>
    bool Load();

    ReadState? CreateSingletonState<WriteState, ReadState>()
        where WriteState : PersistentState, ReadState, new()
        where ReadState : class, IPersistentReadState;

    ReadState? GetSingletonState<ReadState>()
        where ReadState : class, IPersistentReadState;

    ReadState CreateState<WriteState, ReadState>()
        where WriteState : PersistentState, ReadState, new()
        where ReadState : class, IPersistentReadState;

    void DestroyState(Guid guid);

    StateType? GetStateByGUID<StateType>(Guid guid)
        where StateType : class, IPersistentReadState;

    ReadState CreateOrGetState<WriteState, ReadState>(Guid guid)
        where WriteState : PersistentState, ReadState, new()
        where ReadState : class, IPersistentReadState;

    void MutateState<WriteState>(IPersistenceMutator<WriteState> mutator)
        where WriteState : PersistentState;

    void CreateSave(string fileName, string saveName, string? parentSnapshotName);

    void UpdateSave(string fileName);

    /// <summary>
    /// Deletes the save whose wrapper is <paramref name="fileName"/> (its state file, backups, temporary files and
    /// journal) once the writes in flight have landed, and writes nothing of the save for the rest of the run.
    /// </summary>
    void DeleteSaveAndStopSaving(string fileName);

    /// <summary>The current save's state file name ("state_….dat"), for reports that name it; null before a save is known.</summary>
    string? saveStateFileName { get; }
}

[ContentType("persistenceServiceLocator")]
public sealed class PersistenceServiceLocator : ServiceLocator<IPersistenceService>
{
}
