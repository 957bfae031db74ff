using Engine.Audio;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Camera.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.World.Interface;
using RenderCamera = Engine.Rendering.Camera;

namespace MotionLab.Implementation;

/// <summary>The lab's one world: only its name and its water switch count.</summary>
[ContentType("motionLabWorld")]
public sealed class MotionLabWorld : Behaviour, IWorld
{
    public string worldName = "Motion Lab";

    public bool enableWater = true;

    public string GetName() => worldName;

    public SceneObject GetSceneObject() => sceneObject;

    public bool IsWaterEnabled() => enableWater;

    // the rest of a world plays no part in the lab
    public RenderCamera? GetDefaultCameraTemplate() => null;

    public void SetActive(bool isActive) => sceneObject.SetActive(isActive);

    public bool ShouldSilenceBackgroundAudio() => false;

    public AudioClip? GetAudioAmbience() => null;

    public AudioClip? GetAudioMusic() => null;

    public Rect? GetCameraBounds() => null;

    public bool IsCameraControllable() => false;

    public IUICanvasController? GetCanvasController() => null;

    public bool IsCameraBlendingEnabled() => false;

    public bool IsCameraDepthTextureEnabled() => false;

    public string? GetAdditiveSceneName() => null;
}

/// <summary>The lab's world service: the world the lab made current, nothing else.</summary>
[ContentType("motionLabWorldService")]
public sealed class MotionLabWorldService : Service, IWorldService
{
    private IWorld? current;

    public IWorld? GetCurrentWorld() => current.IsDestroyed() ? null : current;

    public void SetCurrentWorld(IWorld? world) => current = world;

    // the lab registers nothing: it only says which world is current
    public IWorld? InstantiateAndRegisterWorld(Blueprint worldReference) => null;

    public void RegisterWorld(IWorld world)
    {
    }

    public void DeregisterWorld(string worldName)
    {
    }

    public IWorld? GetWorld(string worldName) => current?.GetName() == worldName ? current : null;

    public ICameraController? GetCameraController(string worldName) => null;
}
