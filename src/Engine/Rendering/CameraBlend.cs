using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// The blend state of a camera that timeline camera shots drive: which shot camera it blends towards and
/// how far. It moves nothing by itself; a driver reads and writes the state.
/// </summary>
[ContentType("cameraBlend")]
public sealed class CameraBlend : Scenes.Behaviour
{
    /// <summary>The shot the camera blends towards; none while no shot runs.</summary>
    public Camera? shotCamera { get; set; }

    /// <summary>0 is the camera's own view, 1 the shot's.</summary>
    public float blendWeight { get; set; }

    public bool isBlending => shotCamera is not null && blendWeight > 0f;
}
