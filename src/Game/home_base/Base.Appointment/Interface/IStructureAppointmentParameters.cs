using Engine.Content;
using Engine.Rendering;
using Lodestar.Foundation.Interface;

namespace Base.Appointment.Interface;

/// <summary>What a structure's running appointment is for; saved as its number.</summary>
public enum StructureAppointmentType
{
    None = 0,
    Build = 1,
    Craft = 2,
}

/// <summary>The picture shown for appointments of one type (the progress bar's build icon).</summary>
public interface IStructureAppointmentParameters
{
    StructureAppointmentType GetAppointmentType();

    Sprite? GetIconSprite();
}

[ContentType("structureAppointmentParametersReference")]
public sealed class StructureAppointmentParametersReference : ComponentReference<IStructureAppointmentParameters>
{
}
