using Engine.Audio;
using Engine.Rendering;
using RenderCamera = Engine.Rendering.Camera;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Canvases.Interface;

namespace Lodestar.World.Interface;

/// <summary>
/// One place of the game (the home base, the campaign board, the combat arena...) with its scene
/// content, the camera its rig is made from, an optional canvas of its own, its sound and camera bounds.
/// </summary>
public interface IWorld : IEngineObject
{
    /// <summary>The world's unique name.</summary>
    string GetName();

    /// <summary>The camera the world's rig copies; it never renders itself.</summary>
    RenderCamera? GetDefaultCameraTemplate();

    /// <summary>Switches the world's scene object, with everything under it, on or off.</summary>
    void SetActive(bool isActive);

    /// <summary>The root that carries the world's own controllers.</summary>
    SceneObject GetSceneObject();

    /// <summary>True when music and ambience stop while this world is current.</summary>
    bool ShouldSilenceBackgroundAudio();

    /// <summary>The ambience loop, or none to keep the last one.</summary>
    AudioClip? GetAudioAmbience();

    /// <summary>The music loop, or none to keep the last one.</summary>
    AudioClip? GetAudioMusic();

    /// <summary>The ground rectangle the camera's look-at point stays in (x along world x, y along world z), or none.</summary>
    Rect? GetCameraBounds();

    /// <summary>Whether the player may pan and zoom this world's camera.</summary>
    bool IsCameraControllable();

    /// <summary>The world's own canvas, or none to show the default canvas.</summary>
    IUICanvasController? GetCanvasController();

    bool IsCameraBlendingEnabled();

    /// <summary>Whether the water decoration shows while this world is current.</summary>
    bool IsWaterEnabled();

    bool IsCameraDepthTextureEnabled();

    /// <summary>The scene loaded beside the game scene while this world is current, or none.</summary>
    string? GetAdditiveSceneName();
}
