using Engine.Content;
using Lodestar.Audio.Implementation;
using Lodestar.Audio.Interface;
using Lodestar.Base.Instance.Interface;
using Lodestar.Base.Selection.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;

namespace Lodestar.Base.Selection.Implementation;

/// <summary>
/// Holds the selection and announces each change: the old structure's deselect events go out while
/// it is still the selection, then the camera pans to the new one, its sound plays and its select
/// events go out. Every listener has run when <see cref="SetSelectedStructure"/> returns.
/// </summary>
[ContentType("baseSelectionService")]
public sealed class BaseSelectionService : Service, IBaseSelectionService
{
    /// <summary>The pan to a selected structure takes this long, and the rig keeps the duration afterwards.</summary>
    public const float SelectionPanDurationInSeconds = 0.3f;

    public GameEventServiceLocator? gameEventServiceLocator;

    public CameraServiceLocator? cameraServiceLocator;

    /// <summary>The service's own clip player, which maps the selection cue to its pool.</summary>
    public AudioClipPlayerReference? audioClipPlayer;

    /// <summary>The selection sound cue.</summary>
    public AudioTrigger? selectAudioTrigger;

    private IStructureInstance? selectedStructureInstance;

    public IStructureInstance? GetSelectedStructure() => selectedStructureInstance;

    public void SetSelectedStructure(IStructureInstance? structure)
    {
        if (ReferenceEquals(structure, selectedStructureInstance))
        {
            return;
        }
        IGameEventService events = Require(gameEventServiceLocator, "game event").Get();
        if (selectedStructureInstance is not null)
        {
            // the old structure stays the selection until both of its deselect events are out
            events.Dispatch<IStructureDeselectEvent>(new StructureDeselectEvent(new StructureSelectionEventSignature(selectedStructureInstance)));
            events.Dispatch<IStructureDeselectEvent>(new StructureDeselectEvent(new StructureSelectionEventSignature(null)));
        }
        selectedStructureInstance = structure;
        if (structure is null)
        {
            return;
        }
        if (Require(cameraServiceLocator, "camera").Get().GetCurrentCameraController() is { } rig)
        {
            rig.SetTransitionDuration(SelectionPanDurationInSeconds);
            rig.PanToLookAt(structure.GetSceneObject().transform.position);
        }
        if (selectAudioTrigger is not null)
        {
            audioClipPlayer?.Get()?.Play(selectAudioTrigger);
        }
        events.Dispatch<IStructureSelectEvent>(new StructureSelectEvent(new StructureSelectionEventSignature(structure)));
        events.Dispatch<IStructureSelectEvent>(new StructureSelectEvent(new StructureSelectionEventSignature(null)));
    }

    private T Require<T>(T? locator, string what, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(locator))] string field = "")
        where T : class =>
        locator ?? throw UnsetField.Fault(this, field, "Base selection service '" + sceneObject.name + "' has no " + what + " service locator.");
}
