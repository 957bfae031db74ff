/*
 * Carries news of changed cell light from the light map to the game event service. While light is
 * still spreading, FloodfillLightMap wraps the reveal type in a signature, has the factory service
 * turn it and the cell into an event, and dispatches that event. The event's fields are set once,
 * in its constructor.
 */
using Engine.Content;
using Engine.Mathematics;
using FloodfillLighting.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;

namespace FloodfillLighting.Implementation;

/// <summary>A light event type authored as a data asset (content/assets/light-event-types); its identifier is its name.</summary>
[ContentType("floodfillLightEventType")]
public sealed class FloodfillLightEventType : DataAsset, IFloodfillLightEventType
{
    public string GetIdentifier() => name;
}

/// <summary>A cell's light changed: the signature it was made from, its type and the cell.</summary>
public sealed class FloodfillLightEvent : IFloodfillLightEvent
{
    public readonly FloodfillLightEventSignature signature;
    public readonly IFloodfillLightEventType? floodfillLightEventType;
    /// <summary>
    /// A grid coordinate with the map's z held in y: the cell at x 3, z 5 arrives as (3, 5),
    /// wherever the map's lower corner lies.
    /// </summary>
    public readonly Vector2Int coordinate;

    /// <summary>
    /// Stores the type without comparing it with the signature's, so the caller must pass a
    /// matching pair.
    /// </summary>
    public FloodfillLightEvent(FloodfillLightEventSignature signature, IFloodfillLightEventType? floodfillLightEventType, Vector2Int coordinate)
    {
        this.signature = signature;
        this.floodfillLightEventType = floodfillLightEventType;
        this.coordinate = coordinate;
    }

    public IGameEventSignature GetSignature() => signature;

    public IFloodfillLightEventType? GetFloodfillLightEventType() => floodfillLightEventType;

    public Vector2Int GetCoordinate() => coordinate;
}

[ContentType("floodfillLightEventFactoryService")]
public sealed class FloodfillLightEventFactoryService : Service, IFloodfillLightEventFactoryService
{
    /// <summary>
    /// Reads the type from the signature itself, which keeps the two in agreement.
    /// </summary>
    public IFloodfillLightEvent CreateEvent(FloodfillLightEventSignature signature, Vector2Int coordinate) =>
        new FloodfillLightEvent(signature, signature.floodfillLightEventType, coordinate);
}
