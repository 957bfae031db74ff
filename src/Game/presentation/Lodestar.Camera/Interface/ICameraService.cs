using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.Camera.Interface;

/// <summary>Makes camera rigs from the rig blueprint, keeps the live ones, and makes one current: only its cameras are active.</summary>
public interface ICameraService : IService
{
    /// <summary>A new rig copying the template camera's settings and pose, its anchor on the ground point the camera looks at.</summary>
    ICameraController InstantiateAndRegisterCameraController(Engine.Rendering.Camera cameraToCopyFrom, bool isCameraBlendingEnabled);

    /// <summary>Adds the rig to the set; adding twice keeps one entry.</summary>
    void RegisterCameraController(ICameraController cameraController);

    void UnregisterCameraController(ICameraController cameraController);

    /// <summary>None before the first <see cref="SetCurrentCameraController"/>.</summary>
    ICameraController? GetCurrentCameraController();

    /// <summary>Makes the rig current and activates its cameras only; none deactivates every rig.</summary>
    void SetCurrentCameraController(ICameraController? cameraController);
}

[ContentType("cameraServiceLocator")]
public sealed class CameraServiceLocator : ServiceLocator<ICameraService>
{
}

[ContentType("cameraControllerReference")]
public sealed class CameraControllerReference : ComponentReference<ICameraController>
{
}
