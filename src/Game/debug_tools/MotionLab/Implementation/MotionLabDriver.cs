using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Camera.Interface;
using Lodestar.Input.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Interface;
using Onboarding.FeatureUnlock.Implementation;
using RenderTextures.Interface;
using Utility.TimedHelper.Implementation;
using RenderCamera = Engine.Rendering.Camera;

namespace MotionLab.Implementation;

/// <summary>
/// The "Motion Lab" developer scene's driver: boots its services and the game canvas, shows a live
/// rental of the staged object in the panel's raw image, starts the hint timer and makes the lab's
/// world current so the decoration shows its water. As in the main world, dragging the ground pans the
/// lab's rig through the input service (within its bounds), and the wheel zooms it; each view the
/// pointer leaves it at is logged.
/// </summary>
[ContentType("motionLabDriver")]
public sealed class MotionLabDriver : Behaviour
{
    public Blueprint? serviceRegistryBlueprint;

    public Blueprint? canvasControllerBlueprint;

    public UICanvasServiceLocator? canvasServiceLocator;

    public PersistenceServiceLocator? persistenceServiceLocator;

    public RenderTextureServiceLocator? renderTextureServiceLocator;

    public CameraServiceLocator? cameraServiceLocator;

    /// <summary>The camera the lab's rig is made from, switched off once the rig is current.</summary>
    public RenderCamera? templateCamera;

    public InputServiceLocator? inputServiceLocator;

    /// <summary>The game's input handler, bound to the lab's canvas: a ground press pans, the wheel zooms.</summary>
    public IInputHandler? inputHandler;

    /// <summary>Where the rig's anchor may go, as x, z, width and depth.</summary>
    public Rect cameraBounds = new(-4, -3, 8, 6);

    public float maxZoomIn = 2f;

    public float maxZoomOut = 2f;

    public RenderTextureStageObjectReference? stageObject;

    public TimedHelper? timedHelper;

    public Feature? lockingFeature;

    public MotionLabWorld? world;

    public WorldServiceLocator? worldServiceLocator;

    /// <summary>The raw image that shows the rental.</summary>
    public RawImage? portrait;

    [DontSerialize]
    public IRenderTextureRental? rental { get; private set; }

    [DontSerialize]
    public ICameraController? rig { get; private set; }

    private Vector3 lastLookAt;
    private bool viewMoving;

    protected override void OnStart()
    {
        if (serviceRegistryBlueprint is null || canvasControllerBlueprint is null || canvasServiceLocator is null
            || persistenceServiceLocator is null || renderTextureServiceLocator is null || stageObject is null)
        {
            host.log.Error("The motion lab is missing a blueprint, a locator or its staged object.");
            return;
        }
        serviceRegistryBlueprint.Instantiate();
        persistenceServiceLocator.Get().Load();
        IUICanvasService canvases = canvasServiceLocator.Get();
        IUICanvasController canvas = canvases.InstantiateCanvasController(canvasControllerBlueprint);
        canvases.SetDefaultCanvasController(canvas);
        canvases.SetCurrentCanvasController(canvas);
        if (cameraServiceLocator is not null && templateCamera is not null)
        {
            ICameraService cameras = cameraServiceLocator.Get();
            rig = cameras.InstantiateAndRegisterCameraController(templateCamera, false);
            rig.SetBounds(cameraBounds);
            rig.SetZoomLimits(maxZoomIn, maxZoomOut);
            rig.SetControllable(true);
            cameras.SetCurrentCameraController(rig);
            templateCamera.enabled = false;
            lastLookAt = rig.GetLookAtPosition();
        }
        if (inputServiceLocator is not null && inputHandler is not null)
        {
            inputServiceLocator.Get().SetCurrentInputHandler(canvas, inputHandler);
        }
        rental = renderTextureServiceLocator.Get().RentRenderTexture(256, 256, stageObject, null);
        if (portrait is not null)
        {
            portrait.texture = rental.GetRenderTexture();
        }
        if (world is not null && worldServiceLocator is not null)
        {
            (worldServiceLocator.Get() as MotionLabWorldService)?.SetCurrentWorld(world);
        }
        if (timedHelper is not null && lockingFeature is not null)
        {
            timedHelper.StartTimer(lockingFeature);
        }
        host.log.Info("Motion lab: rented " + rental.GetRenderTexture().width.ToString(CultureInfo.InvariantCulture) + " px stage " + rental.GetGuid().ToString("D"));
    }

    protected override void OnUpdate()
    {
        if (rig is null)
        {
            return;
        }
        Vector3 at = rig.GetLookAtPosition();
        if (at != lastLookAt)
        {
            lastLookAt = at;
            viewMoving = true;
        }
        else if (viewMoving)
        {
            viewMoving = false;
            host.log.Info(string.Create(CultureInfo.InvariantCulture, $"Motion lab: view at ({at.X:0.000}, {at.Z:0.000}), zoom {rig.GetZoom():0.000}"));
        }
    }
}
