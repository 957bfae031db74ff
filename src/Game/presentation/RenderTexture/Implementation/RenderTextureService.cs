/*
 * Rents out off-screen stages that draw objects into textures. A rent call takes an idle stage of
 * the exact size or makes one, fills and frames it, and records the rental under its GUID;
 * returning that GUID moves the rental back to its size's queue. A rental thus sits in one of the
 * two collections at a time, and a new stage is made only when no idle one of that size is left.
 */
using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using RenderTextures.Interface;

namespace RenderTextures.Implementation;

/// <summary>
/// Keeps off-screen stages pooled by exact pixel size, first in first out. Stages stand 50 units apart
/// under the service in the order they were made and are switched off, never destroyed, while pooled;
/// a rental keeps its stage, texture and GUID for the life of the service.
/// </summary>
[ContentType("renderTextureService")]
public sealed class RenderTextureService : Lodestar.Foundation.Interface.Service, IRenderTextureService
{
    private readonly Dictionary<(int width, int height), Queue<RenderTextureRental>> availableRentalsBySize = new();
    private readonly Dictionary<Guid, RenderTextureRental> unavailableRentals = new();
    /// <summary>
    /// Reused to pass a lone stage object to the list overload; SetObjects reads it within the call
    /// and does not keep it, so the next rental may overwrite it.
    /// </summary>
    private readonly List<RenderTextureStageObjectReference> single = new(1);
    private int numStagesCreated;

    public Blueprint? renderTextureStageBlueprint;

    /// <summary>How many stages the service has made.</summary>
    public int stagesCreated => numStagesCreated;

    public IRenderTextureRental RentRenderTexture(int textureWidthInPixels, int textureHeightInPixels, RenderTextureStageObjectReference stageObject, Camera? overrideCamera)
    {
        single.Clear();
        single.Add(stageObject);
        return RentRenderTexture(textureWidthInPixels, textureHeightInPixels, single, overrideCamera);
    }

    public IRenderTextureRental RentRenderTexture(int textureWidthInPixels, int textureHeightInPixels, IReadOnlyList<RenderTextureStageObjectReference> stageObjects, Camera? overrideCamera)
    {
        // A size never returned has no queue, and one whose stages are all rented has an empty
        // queue; both cases make a new stage.
        if (!availableRentalsBySize.TryGetValue((textureWidthInPixels, textureHeightInPixels), out Queue<RenderTextureRental>? queue)
            || !queue.TryDequeue(out RenderTextureRental? rental))
        {
            rental = MakeStage(textureWidthInPixels, textureHeightInPixels);
        }
        else
        {
            rental.stage.sceneObject.SetActive(true);
        }
        // Also clears out the copies left by the previous renter, which stay on the switched-off
        // stage while it is pooled.
        rental.stage.SetObjects(stageObjects, overrideCamera);
        unavailableRentals[rental.guid] = rental;
        return rental;
    }

    public void ReturnRenderTexture(Guid rentalGuid)
    {
        // Removing first means a second return of the same GUID finds nothing, so one stage cannot
        // be queued twice and handed to two renters.
        if (!unavailableRentals.Remove(rentalGuid, out RenderTextureRental? rental))
        {
            return;
        }
        RenderTexture texture = rental.GetRenderTexture();
        (int, int) size = (texture.width, texture.height);
        if (!availableRentalsBySize.TryGetValue(size, out Queue<RenderTextureRental>? queue))
        {
            queue = new Queue<RenderTextureRental>();
            availableRentalsBySize[size] = queue;
        }
        rental.stage.sceneObject.SetActive(false);
        queue.Enqueue(rental);
    }

    private RenderTextureRental MakeStage(int width, int height)
    {
        if (renderTextureStageBlueprint is null)
        {
            throw new InvalidOperationException("Render texture service '" + GetName() + "' has no stage blueprint.");
        }
        SceneObject made = renderTextureStageBlueprint.Instantiate(sceneObject);
        // The count is read before it rises: the first stage stands at x = 0 and is named Stage 1,
        // the third at x = 100 and is named Stage 3.
        made.transform.localPosition = new System.Numerics.Vector3(50f * numStagesCreated, 0f, 0f);
        numStagesCreated++;
        RenderTextureStage stage = made.GetComponent<RenderTextureStage>()
            ?? throw new InvalidOperationException("Stage blueprint '" + renderTextureStageBlueprint.path + "' holds no RenderTextureStage.");
        stage.AttachTexture(new RenderTexture(width, height, 24) { name = "Stage " + numStagesCreated.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        return new RenderTextureRental(Guid.NewGuid(), stage);
    }
}

public sealed class RenderTextureRental(Guid guid, RenderTextureStage stage) : IRenderTextureRental
{
    public Guid guid { get; } = guid;

    public RenderTextureStage stage { get; } = stage;

    public Guid GetGuid() => guid;

    public RenderTexture GetRenderTexture() => stage.renderTexture!;
}
