using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Placement.Interface;
using Merge.Event.Interface;

namespace Merge.Event.Implementation;

/// <summary>A merge event type authored as a data asset (content/assets/merge-event-types); its identifier is its name.</summary>
[ContentType("mergeEventType")]
public sealed class MergeEventType : DataAsset, IMergeEventType
{
    public string GetIdentifier() => name;
}

/// <summary>A board object was merged, collected or cleared: the signature it was made from, its type and the object's definition.</summary>
public sealed class MergeEvent : IMergeEvent
{
    public readonly MergeEventSignature signature;
    public readonly IMergeEventType? mergeEventType;
    public readonly IGridPlacementObjectData? gridPlacementObjectData;

    public MergeEvent(MergeEventSignature signature, IMergeEventType? mergeEventType, IGridPlacementObjectData? gridPlacementObjectData)
    {
        this.signature = signature;
        this.mergeEventType = mergeEventType;
        this.gridPlacementObjectData = gridPlacementObjectData;
    }

    public IGameEventSignature GetSignature() => signature;

    public IMergeEventType? GetMergeEventType() => mergeEventType;

    public IGridPlacementObjectData? GetGridPlacementObjectData() => gridPlacementObjectData;
}

[ContentType("mergeEventFactoryService")]
public sealed class MergeEventFactoryService : Service, IMergeEventFactoryService
{
    public IMergeEvent CreateMergeEvent(MergeEventSignature signature, IGridPlacementObjectData? gridPlacementObjectData) =>
        new MergeEvent(signature, signature.mergeEventType, gridPlacementObjectData);
}
