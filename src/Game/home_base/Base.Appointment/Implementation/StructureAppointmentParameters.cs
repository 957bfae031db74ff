using Base.Appointment.Interface;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;

namespace Base.Appointment.Implementation;

/// <summary>Sits on a blueprint of the "Structure Appointment Parameters" folder, one per appointment type.</summary>
[ContentType("structureAppointmentParameters")]
public sealed class StructureAppointmentParameters : Behaviour, IStructureAppointmentParameters
{
    public StructureAppointmentType appointmentType;
    public Sprite? iconSprite;

    public StructureAppointmentType GetAppointmentType() => appointmentType;

    public Sprite? GetIconSprite() => iconSprite;
}
