/*
 * Holds the writes a StructureInstance makes to its saved StructureState through the persistence
 * service. Each mutator carries the GUID of the state to change and the new values, and its
 * TryExecute reports a change and success without looking at what was there, so conditions have to
 * be checked by the caller. A build runs through three of them: the initial level is set,
 * StartBuildMutator records the appointment, and FinishBuildMutator clears it and raises the
 * level.
 */
using System;
using Base.Appointment.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Base.Instance.Implementation;

public sealed partial class StructureInstance
{
    /// <summary>Names a new state and sets its starting level.</summary>
    public readonly struct InitializeStructureStateMutator(Guid guid, string structureName, int structureLevel) : IGuidIndexedPersistenceMutator<StructureState>
    {
        public Guid GetPersistenceStateGuid() => guid;

        public bool TryExecute(StructureState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.structureName = structureName;
            // Initialize passes 0 for a structure whose first level requires a hero and 1 for the
            // others, which therefore start out built.
            persistentState.level = structureLevel;
            didChangeState = true;
            return true;
        }
    }

    /// <summary>Records a build appointment; the item name stays.</summary>
    public readonly struct StartBuildMutator(Guid structureStateGuid, Guid appointmentGuid) : IGuidIndexedPersistenceMutator<StructureState>
    {
        public Guid GetPersistenceStateGuid() => structureStateGuid;

        public bool TryExecute(StructureState persistentState, IFailureService failureService, out bool didChangeState)
        {
            // Replaces any recorded GUID, which is why StartUpgrade refuses to go on while one is
            // present.
            persistentState.appointmentGuid = appointmentGuid;
            persistentState.appointmentType = StructureAppointmentType.Build;
            didChangeState = true;
            return true;
        }
    }

    /// <summary>Records an appointment of a structure function.</summary>
    public readonly struct SetAppointmentMutator(Guid targetGuid, Guid appointmentGuid, StructureAppointmentType appointmentType, string appointmentItemName)
        : IGuidIndexedPersistenceMutator<StructureState>
    {
        public Guid GetPersistenceStateGuid() => targetGuid;

        public bool TryExecute(StructureState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.appointmentGuid = appointmentGuid;
            persistentState.appointmentType = appointmentType;
            persistentState.appointmentItemName = appointmentItemName;
            didChangeState = true;
            return true;
        }
    }

    /// <summary>
    /// Drops the appointment and leaves the level alone, unlike FinishBuildMutator.
    /// </summary>
    public readonly struct ClearAppointmentMutator(Guid targetGuid) : IGuidIndexedPersistenceMutator<StructureState>
    {
        public Guid GetPersistenceStateGuid() => targetGuid;

        public bool TryExecute(StructureState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.ClearAppointment();
            didChangeState = true;
            return true;
        }
    }

    /// <summary>Ends a build: the appointment is cleared and the level rises by one.</summary>
    public readonly struct FinishBuildMutator(Guid structureStateGuid) : IGuidIndexedPersistenceMutator<StructureState>
    {
        public Guid GetPersistenceStateGuid() => structureStateGuid;

        public bool TryExecute(StructureState persistentState, IFailureService failureService, out bool didChangeState)
        {
            // Clearing and raising share one mutation, so the level does not rise while the
            // finished build is still recorded; a first build goes from 0 to 1.
            persistentState.ClearAppointment();
            persistentState.level++;
            didChangeState = true;
            return true;
        }
    }
}
