using Engine.Audio;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using RenderCamera = Engine.Rendering.Camera;
using Engine.Scenes;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Interface;

namespace Lodestar.World.Implementation;

/// <summary>
/// The root behaviour of a world blueprint. When it wakes, the template camera is switched off (the
/// rig made from it does the drawing) and the world's own canvas, when it has one, is made, switched off.
/// </summary>
[ContentType("world")]
public sealed class World : Behaviour, IWorld
{
    public string worldName = string.Empty;

    public RenderCamera? defaultCameraTemplate;

    public bool silenceBackgroundAudio;

    public bool enableWater = true;

    public bool enableDepthTexture;

    public string additiveSceneName = string.Empty;

    public AudioClip? audioAmbience;

    public AudioClip? audioMusic;

    /// <summary>The box whose ground footprint gives the camera bounds.</summary>
    public BoxCollider? cameraBounds;

    public bool isCameraControllable = true;

    /// <summary>The world's own canvas (its root carries a canvas controller), or none.</summary>
    public Blueprint? canvasControllerBlueprint;

    public bool isCameraBlendingEnabled;

    public UICanvasServiceLocator? canvasServiceLocator;

    private IUICanvasController? canvasController;

    public string GetName() => worldName;

    public RenderCamera? GetDefaultCameraTemplate() => defaultCameraTemplate;

    public void SetActive(bool isActive) => sceneObject.SetActive(isActive);

    public SceneObject GetSceneObject() => sceneObject;

    public bool ShouldSilenceBackgroundAudio() => silenceBackgroundAudio;

    public AudioClip? GetAudioAmbience() => audioAmbience;

    public AudioClip? GetAudioMusic() => audioMusic;

    public Rect? GetCameraBounds()
    {
        if (cameraBounds is null)
        {
            return null;
        }
        // the box's own centre and size, unscaled and unturned, placed at its transform's position
        System.Numerics.Vector3 p = cameraBounds.transform.position;
        System.Numerics.Vector3 c = cameraBounds.center;
        System.Numerics.Vector3 s = cameraBounds.size;
        return new Rect(p.X + c.X - (s.X / 2f), p.Z + c.Z - (s.Z / 2f), s.X, s.Z);
    }

    public bool IsCameraControllable() => isCameraControllable;

    public IUICanvasController? GetCanvasController() => canvasController;

    public bool IsCameraBlendingEnabled() => isCameraBlendingEnabled;

    public bool IsWaterEnabled() => enableWater;

    public bool IsCameraDepthTextureEnabled() => enableDepthTexture;

    public string? GetAdditiveSceneName() => string.IsNullOrEmpty(additiveSceneName) ? null : additiveSceneName;

    protected override void OnCreate()
    {
        defaultCameraTemplate?.sceneObject.SetActive(false);
        if (canvasControllerBlueprint is not null)
        {
            IUICanvasService canvases = (canvasServiceLocator ?? throw new System.InvalidOperationException(
                "World '" + worldName + "' has a canvas but no canvas service locator.")).Get();
            canvasController = canvases.InstantiateCanvasController(canvasControllerBlueprint);
        }
    }
}
