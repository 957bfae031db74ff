using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Merge.Level.Interface;

namespace Lodestar.Merge.Level.Implementation;

/// <summary>A level event type authored as a data asset (content/assets/merge-level-event-types); its identifier is its name.</summary>
[ContentType("mergeLevelEventType")]
public sealed class MergeLevelEventType : DataAsset, IMergeLevelEventType
{
    public string GetIdentifier() => name;
}

/// <summary>A mission's level was entered or left: the signature it was made from, its type and the mission's name.</summary>
public sealed class MergeLevelEvent : IMergeLevelEvent
{
    public readonly MergeLevelEventSignature signature;
    public readonly IMergeLevelEventType? eventType;
    public readonly string missionName;

    public MergeLevelEvent(MergeLevelEventSignature signature, IMergeLevelEventType? eventType, string missionName)
    {
        this.signature = signature;
        this.eventType = eventType;
        this.missionName = missionName;
    }

    public IGameEventSignature GetSignature() => signature;

    public IMergeLevelEventType? GetEventType() => eventType;

    public string GetMissionName() => missionName;
}

[ContentType("mergeLevelEventFactoryService")]
public sealed class MergeLevelEventFactoryService : Service, IMergeLevelEventFactoryService
{
    public IMergeLevelEvent CreateEvent(MergeLevelEventSignature signature, string levelName) =>
        new MergeLevelEvent(signature, signature.eventType, levelName);
}
