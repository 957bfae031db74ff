/*
 * Holds the writes a harvest makes to the save, each a small value that DoHarvest or Clear hands
 * to the persistence service's MutateState. Two of them edit the shared map from board object to
 * harvest state, and the third sets the count inside a single harvest state. A first harvest adds
 * the map entry and then sets the count, while a clear removes the entry once the state itself has
 * been destroyed.
 */
using System;
using Lodestar.Failure.Interface;
using Lodestar.Persistence.Interface;

namespace Merge.Game.Implementation;

public partial class HarvestInteraction
{
    /// <summary>Points a board object at its harvest state, adding or replacing the entry.</summary>
    public readonly struct AddHarvestStateMutator : IPersistenceMutator<CollectiveHarvestState>
    {
        public readonly Guid objectGuid;
        public readonly Guid harvestStateGuid;

        public AddHarvestStateMutator(Guid objectGuid, Guid harvestStateGuid)
        {
            this.objectGuid = objectGuid;
            this.harvestStateGuid = harvestStateGuid;
        }

        public bool TryExecute(CollectiveHarvestState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.harvestStateGuidsByObjectGuid[objectGuid] = harvestStateGuid;
            didChangeState = true;
            return true;
        }
    }

    /// <summary>Forgets a cleared board object's entry, if it has one.</summary>
    public readonly struct RemoveHarvestStateMutator : IPersistenceMutator<CollectiveHarvestState>
    {
        public readonly Guid objectGuid;

        public RemoveHarvestStateMutator(Guid objectGuid) => this.objectGuid = objectGuid;

        public bool TryExecute(CollectiveHarvestState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.harvestStateGuidsByObjectGuid.Remove(objectGuid);
            didChangeState = true;
            return true;
        }
    }

    /// <summary>
    /// Writes the remaining count into the harvest state whose guid GetPersistenceStateGuid
    /// returns. The number is stored as given, with no subtraction or range check here, so the
    /// caller works it out: after a step that began at 3, DoHarvest passes 2.
    /// </summary>
    public readonly struct SetNumHarvestsRemainingMutator : IGuidIndexedPersistenceMutator<HarvestState>
    {
        public readonly Guid persistenceStateGuid;
        public readonly int numHarvestsRemaining;

        public SetNumHarvestsRemainingMutator(Guid persistenceStateGuid, int numHarvestsRemaining)
        {
            this.persistenceStateGuid = persistenceStateGuid;
            this.numHarvestsRemaining = numHarvestsRemaining;
        }

        public Guid GetPersistenceStateGuid() => persistenceStateGuid;

        public bool TryExecute(HarvestState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.numHarvestsRemaining = numHarvestsRemaining;
            didChangeState = true;
            return true;
        }
    }
}
