using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Lodestar.Foundation.Interface;

// Not "RenderTexture": a namespace of that name would hide the engine's RenderTexture from its own module.
namespace RenderTextures.Interface;

/// <summary>Live 3D pictures of objects for screens: off-screen stages rented by pixel size and returned by GUID.</summary>
public interface IRenderTextureService : IService
{
    IRenderTextureRental RentRenderTexture(int textureWidthInPixels, int textureHeightInPixels, RenderTextureStageObjectReference stageObject, Camera? overrideCamera);

    /// <summary>A stage of that size showing copies of the stage objects, framed by the override camera when one is given.</summary>
    IRenderTextureRental RentRenderTexture(int textureWidthInPixels, int textureHeightInPixels, IReadOnlyList<RenderTextureStageObjectReference> stageObjects, Camera? overrideCamera);

    /// <summary>Gives a rental back to the pool of its size; a GUID that is not rented changes nothing.</summary>
    void ReturnRenderTexture(Guid rentalGuid);
}

public interface IRenderTextureRental
{
    Guid GetGuid();

    RenderTexture GetRenderTexture();
}

/// <summary>An object made to be shown on a stage: where the stage camera looks, and how big it is.</summary>
public interface IRenderTextureStageObject
{
    Vector3 GetLookAtPosition();

    float GetBoundingRadius();
}

[ContentType("renderTextureStageObjectReference")]
public sealed class RenderTextureStageObjectReference : ComponentReference<IRenderTextureStageObject>
{
}

[ContentType("renderTextureServiceLocator")]
public sealed class RenderTextureServiceLocator : ServiceLocator<IRenderTextureService>
{
}
