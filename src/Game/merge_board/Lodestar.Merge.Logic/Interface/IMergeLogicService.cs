using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using FloodfillLighting.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Object.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Lodestar.Merge.Logic.Interface;

/// <summary>
/// The merge rule: the group of like, enabled objects connected through the eight neighbours to a drop
/// cell, and its merge into the next element of the chain, one output for every three inputs.
/// </summary>
public interface IMergeLogicService : IService
{
    /// <summary>True when the first member's element has a next one and every member is enabled and of that element.</summary>
    bool CanMerge(IMergeObjectInstance[] objectInstances);

    /// <inheritdoc cref="CanMerge(IMergeObjectInstance[])"/>
    bool CanMerge(IEnumerable<IMergeObjectInstance> objectInstances);

    /// <summary>Searches the group at the drop cell and, when it merges, starts a pending merge; none means the default animator.</summary>
    bool TryMerge(IMergeObjectInstance draggedObjectInstance, Vector2Int gridCoordinate, IFloodfillLightMap? floodfillLightMap, IMergeAnimator? mergeAnimator);

    /// <summary>
    /// The group search alone, the dragged object first. The list is the service's own and is valid only
    /// until the next search; an unlike enabled occupant of the drop cell is given to be pushed aside.
    /// </summary>
    bool TryGetMergeableObjectInstances(
        IMergeObjectInstance objectInstance,
        Vector2Int gridCoordinate,
        [NotNullWhen(true)] out IReadOnlyList<IMergeObjectInstance>? mergeableObjectInstances,
        out IMergeObjectInstance? objectToPushAside);
}

[ContentType("mergeLogicServiceLocator")]
public sealed class MergeLogicServiceLocator : ServiceLocator<IMergeLogicService>
{
}
