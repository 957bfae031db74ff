using System;
using System.Numerics;
using Base.Appointment.Interface;
using Engine.Content;
using Engine.Rendering;
using Lodestar.Audio.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Base.Function.Interface;

/// <summary>
/// What a structure offers once built (collect, craft, open a menu), in the order a tap is offered to
/// them. The functions themselves come with the craft and dispenser screens.
/// </summary>
public interface IStructureFunction
{
    bool CanHandleTap(IStructureFunctionTarget target);

    /// <summary>Executes the function and answers true when it can handle a tap; false otherwise.</summary>
    bool TryHandleTap(IStructureFunctionTarget target);

    bool CanExecute(IStructureFunctionTarget target);

    void Execute(IStructureFunctionTarget target);

    /// <summary>The bubble's picture while the function would take a tap; none otherwise.</summary>
    Sprite? GetTapActionIconSprite(IStructureFunctionTarget target);

    /// <summary>True while the function waits for the player (the structure shows its idle indicator).</summary>
    bool IsIdle(IStructureFunctionTarget target);
}

/// <summary>What a structure function acts on: the structure instance. Its GUID also keys the functions' saved states.</summary>
public interface IStructureFunctionTarget : IPersistentStateController
{
    string GetName();

    int GetLevel();

    /// <summary>Where reward icons start: screen pixels on the floater layer.</summary>
    Vector2 GetDooberSpawnPosition();

    /// <summary>The world point where floating texts start.</summary>
    Vector3 GetScrollingTextPosition();

    void SetAppointment(Guid appointmentGuid, StructureAppointmentType appointmentType, string appointmentItemName);

    Guid GetAppointmentGuid();

    void ClearAppointment();

    IAudioClipPlayer? GetAudioClipPlayer();
}

[ContentType("structureFunctionReference")]
public sealed class StructureFunctionReference : ComponentReference<IStructureFunction>
{
}
