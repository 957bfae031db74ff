/*
 * Creates camera rigs, tracks them and decides which one shows its picture. A new rig takes its
 * lens and pose from a template camera, has its anchor placed where that camera looks at the
 * ground, and is then registered. Creating a rig does not make it current;
 * SetCurrentCameraController does, and it switches cameras only on registered rigs, so
 * registration has to come first.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using RenderCamera = Engine.Rendering.Camera;

namespace Lodestar.Camera.Implementation;

/// <summary>Makes rigs from the rig blueprint under itself, keeps the live ones and activates only the current rig's cameras.</summary>
[ContentType("cameraService")]
public sealed class CameraService : Service, ICameraService
{
    public const string SetCurrentFailedMessage = "Failed to set current camera controller.";

    public FailureServiceLocator? failureServiceLocator;

    /// <summary>The rig blueprint; its root carries the <see cref="CameraController"/>.</summary>
    public Blueprint? cameraControllerBlueprint;

    // a list, not a hash set: a handful of rigs, walked in registration order when one becomes current
    private readonly List<ICameraController> cameraControllers = new();
    private ICameraController? currentCameraController;
    /// <summary>
    /// The level plane at height 0, set anew for each rig that is made.
    /// </summary>
    private Engine.Physics.Plane groundPlane;

    public IReadOnlyList<ICameraController> registeredCameraControllers => cameraControllers;

    public ICameraController InstantiateAndRegisterCameraController(RenderCamera cameraToCopyFrom, bool isCameraBlendingEnabled)
    {
        Blueprint blueprint = cameraControllerBlueprint
            ?? throw new System.InvalidOperationException("Camera service '" + sceneObject.name + "' has no camera controller blueprint.");
        SceneObject made = blueprint.Instantiate(sceneObject);
        CameraController rig = made.GetComponent<CameraController>()
            ?? throw new System.InvalidOperationException("Camera controller blueprint '" + blueprint.path + "' holds no camera controller.");
        RenderCamera camera = rig.GetCamera();
        // The check keeps a blueprint that already carries a blend from getting a second one.
        if (isCameraBlendingEnabled && camera.sceneObject.GetComponent<CameraBlend>() is null)
        {
            camera.sceneObject.AddComponent<CameraBlend>();
        }
        // The lens is copied before the pose is set, so the template's position and rotation have
        // the last word.
        rig.CopyCamerasFrom(cameraToCopyFrom);
        Transform template = cameraToCopyFrom.transform;
        camera.transform.rotation = template.rotation;
        camera.transform.position = template.position;
        groundPlane = new Engine.Physics.Plane(Vector3.UnitY, Vector3.Zero);
        var view = new Ray(camera.transform.position, camera.transform.forward);
        // A camera at (0, 10, 0) looking 45 degrees down along z hits the ground at (0, 0, 10),
        // and the anchor goes there. If the view misses the ground, the anchor is not moved.
        if (groundPlane.Raycast(view, out float distance))
        {
            Vector3 hit = view.GetPoint(distance);
            // the cameras hang below the anchor: move the anchor under them and put their pose back
            Vector3 position = camera.transform.position;
            Quaternion rotation = camera.transform.rotation;
            rig.SetLookAtPosition(new Vector3(hit.X, 0f, hit.Z));
            camera.transform.SetPositionAndRotation(position, rotation);
        }
        // The depth camera also hangs below the anchor and was carried along by its move, so it is
        // aligned only after the main camera has its final pose.
        rig.depthCamera?.transform.SetPositionAndRotation(camera.transform.position, camera.transform.rotation);
        // The rig may have registered itself when it was enabled; the duplicate check makes this
        // second call harmless.
        RegisterCameraController(rig);
        return rig;
    }

    public void RegisterCameraController(ICameraController cameraController)
    {
        if (!cameraControllers.Contains(cameraController))
        {
            cameraControllers.Add(cameraController);
        }
    }

    public void UnregisterCameraController(ICameraController cameraController) => cameraControllers.Remove(cameraController);

    public ICameraController? GetCurrentCameraController() => currentCameraController;

    public void SetCurrentCameraController(ICameraController? cameraController)
    {
        // Stored before the loop, so code that runs during activation already sees the new rig as
        // current.
        currentCameraController = cameraController;
        // by index: a rig's activation may register or unregister rigs
        for (int i = 0; i < cameraControllers.Count; i++)
        {
            ICameraController rig = cameraControllers[i];
            // Passing null switches the cameras of all registered rigs off.
            rig.SetCamerasActive(cameraController is not null && ReferenceEquals(rig, cameraController));
        }
        // The two can differ only if activating a rig set another current one during the loop;
        // that later choice stays and the failure is reported.
        if (!ReferenceEquals(currentCameraController, cameraController))
        {
            failureServiceLocator?.Get().Fail(SetCurrentFailedMessage, sceneObject, false, false, false);
        }
    }
}
