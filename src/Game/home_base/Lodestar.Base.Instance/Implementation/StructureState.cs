/*
 * Holds one structure's progress as plain public fields and answers the read-only IStructureState
 * getters straight from them.
 */
using System;
using Base.Appointment.Interface;
using Lodestar.Base.Instance.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Base.Instance.Implementation;

/// <summary>One structure's saved record: its name, its level (0 = not built) and its running appointment.</summary>
[SavedType("StructureState")]
public sealed class StructureState : PersistentState, IStructureState
{
    public string structureName = string.Empty;

    public int level = 1;

    public Guid appointmentGuid;

    public StructureAppointmentType appointmentType;

    public string? appointmentItemName;

    public string GetStructureName() => structureName;

    public int GetLevel() => level;

    public Guid GetAppointmentGuid() => appointmentGuid;

    public StructureAppointmentType GetAppointmentType() => appointmentType;

    /// <summary>
    /// A null name reads as empty, so callers never get null.
    /// </summary>
    public string GetAppointmentItemName() => appointmentItemName ?? string.Empty;

    /// <summary>
    /// Resets all three appointment fields together, so no type or item outlives its GUID; an empty
    /// GUID is what readers take as no running appointment. The level stays as it is.
    /// </summary>
    public void ClearAppointment()
    {
        appointmentGuid = Guid.Empty;
        appointmentType = StructureAppointmentType.None;
        appointmentItemName = string.Empty;
    }
}
