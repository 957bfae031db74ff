using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using RenderTextures.Interface;

namespace RenderTextures.Implementation;

/// <summary>One off-screen stage: a camera drawing into its texture, and the place its objects stand.</summary>
[ContentType("renderTextureStage")]
public sealed class RenderTextureStage : Behaviour
{
    public const string RenderTextureLayer = "Render Texture";

    public Camera? renderTextureCamera;

    public Transform? stage;

    [DontSerialize]
    public RenderTexture? renderTexture;

    [DontSerialize]
    public bool isCameraOrthographicByDefault;

    /// <summary>Replaces what the stage shows with copies of the stage objects and frames them.</summary>
    public void SetObjects(IReadOnlyList<RenderTextureStageObjectReference> objectBlueprints, Camera? overrideCamera)
    {
        if (stage is null)
        {
            return;
        }
        stage.DestroyAllChildren();
        float sumX = 0f, sumZ = 0f, top = 0f, radius = 0f;
        int count = 0;
        foreach (RenderTextureStageObjectReference blueprint in objectBlueprints)
        {
            if (blueprint.IsDestroyed())
            {
                continue;
            }
            SceneObject copy = host.content.Instantiate(blueprint.sceneObject, stage.sceneObject);
            copy.SetLayerRecursively(RenderTextureLayer);
            count++;
            if (copy.GetComponent<IRenderTextureStageObject>() is IRenderTextureStageObject shown)
            {
                Vector3 p = shown.GetLookAtPosition();
                sumX += p.X;
                sumZ += p.Z;
                top = MathF.Max(top, p.Y);
            }
            radius = MathF.Max(radius, blueprint.Get()?.GetBoundingRadius() ?? 0f);
        }
        // with nothing to show the stage is cleared and its camera left as it is
        if (count == 0 || renderTextureCamera is null)
        {
            return;
        }
        Frame(renderTextureCamera, new Vector3(sumX / count, top, sumZ / count), radius, overrideCamera, isCameraOrthographicByDefault);
    }

    /// <summary>Points the camera at <paramref name="centre"/> so that a sphere of <paramref name="radius"/> fills its view.</summary>
    public static void Frame(Camera camera, Vector3 centre, float radius, Camera? overrideCamera, bool orthographicByDefault)
    {
        Transform view = camera.transform;
        if (overrideCamera is not null)
        {
            camera.orthographic = overrideCamera.orthographic;
            view.position = centre + overrideCamera.transform.localPosition;
            view.rotation = MathUtil.LookRotation(overrideCamera.transform.forward, Vector3.UnitY);
            return;
        }
        camera.orthographic = orthographicByDefault;
        Vector3 forward = view.forward;
        if (orthographicByDefault)
        {
            camera.orthographicSize = radius;
            view.position = centre - (forward * 10f);
        }
        else
        {
            view.position = centre - (forward * (radius / MathF.Sin(camera.fieldOfView * MathF.PI / 360f)));
        }
    }

    /// <summary>Draws into <paramref name="texture"/> from now on.</summary>
    public void AttachTexture(RenderTexture texture)
    {
        renderTexture = texture;
        if (renderTextureCamera is not null)
        {
            renderTextureCamera.targetTexture = texture;
        }
    }

    // the default projection is taken as authored, before the first framing changes it
    protected override void OnCreate() => isCameraOrthographicByDefault = renderTextureCamera?.orthographic ?? false;
}

/// <summary>Marks an object made for stages: its size from a box, its look-at point from an optional focus.</summary>
[ContentType("renderTextureStageObject")]
public sealed class RenderTextureStageObject : Behaviour, IRenderTextureStageObject
{
    public BoxCollider? boundingBoxCollider;

    public Transform? focus;

    public Vector3 GetLookAtPosition() => (focus ?? transform).position;

    public float GetBoundingRadius() => boundingBoxCollider is null ? 0f : boundingBoxCollider.size.Length() * 0.5f;
}
