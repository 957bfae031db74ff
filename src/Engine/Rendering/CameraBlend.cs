using System;
using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// The blend state of a camera that timeline camera shots drive: which shot camera it blends towards and
/// how far. It moves nothing by itself: the camera on its object draws (and casts rays) from the blended
/// view, worked out when it is drawn, so whatever places the camera's transform keeps doing so.
/// </summary>
[ContentType("cameraBlend")]
public sealed class CameraBlend : Scenes.Behaviour
{
    private Camera? camera;

    /// <summary>The shot the camera blends towards; none while no shot runs.</summary>
    public Camera? shotCamera { get; set; }

    /// <summary>0 is the camera's own view, 1 the shot's.</summary>
    public float blendWeight { get; set; }

    public bool isBlending => shotCamera is not null && blendWeight > 0f;

    /// <summary>The view between <paramref name="position"/>, <paramref name="rotation"/>, <paramref name="fieldOfView"/> and the shot's, by the weight.</summary>
    public void Blend(ref Vector3 position, ref Quaternion rotation, ref float fieldOfView)
    {
        if (!isBlending || shotCamera!.destroyed)
        {
            return;
        }
        float w = Math.Clamp(blendWeight, 0f, 1f);
        position = Vector3.Lerp(position, shotCamera.transform.position, w);
        rotation = Quaternion.Normalize(Quaternion.Slerp(rotation, shotCamera.transform.rotation, w));
        fieldOfView += (shotCamera.fieldOfView - fieldOfView) * w;
    }

    protected override void OnEnable()
    {
        camera = GetComponent<Camera>();
        camera?.AttachBlend(this);
    }

    protected override void OnDisable()
    {
        camera?.DetachBlend(this);
        camera = null;
    }
}
