using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Placement.Interface;

namespace Merge.Event.Interface;

/// <summary>A kind of merge event (combine, collect, clear); listeners subscribe by its identifier.</summary>
public interface IMergeEventType
{
    string GetIdentifier();
}

/// <summary>Something happened to a board object; dispatched on the game-event bus under a <see cref="MergeEventSignature"/>.</summary>
public interface IMergeEvent : IGameEvent
{
    IMergeEventType? GetMergeEventType();

    /// <summary>The definition of the board object concerned (for a combine, the element that was merged).</summary>
    IGridPlacementObjectData? GetGridPlacementObjectData();
}

/// <summary>Makes the merge events the board's producers dispatch.</summary>
public interface IMergeEventFactoryService : IService
{
    IMergeEvent CreateMergeEvent(MergeEventSignature signature, IGridPlacementObjectData? gridPlacementObjectData);
}

/// <summary>
/// The kind of merge event and its argument objects. Authored as data it names the type's asset (an
/// objective, a tutorial condition); built in code it holds the resolved type and never reads the reference.
/// </summary>
public struct MergeEventSignature : IGameEventSignature
{
    /// <summary>The event type's data asset, when authored.</summary>
    public IMergeEventType? mergeEventTypeReference;

    /// <summary>May be null or empty.</summary>
    public IReadOnlyList<SceneObject>? arguments;

    private IMergeEventType? _mergeEventType;

    public MergeEventSignature(IMergeEventType mergeEventType, IReadOnlyList<SceneObject>? arguments)
    {
        mergeEventTypeReference = null;
        this.arguments = arguments;
        _mergeEventType = mergeEventType;
    }

    public IMergeEventType? mergeEventType => _mergeEventType ??= mergeEventTypeReference;

    /// <summary>The type's identifier; with argument objects, then ":" and their names joined by ",".</summary>
    public string GetKey() => GameEventKeys.Key(mergeEventType?.GetIdentifier(), arguments);
}

[ContentType("mergeEventFactoryServiceLocator")]
public sealed class MergeEventFactoryServiceLocator : ServiceLocator<IMergeEventFactoryService>
{
}
