using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;

namespace Lodestar.Merge.Object.Interface;

/// <summary>A live object on a board's object grid, made from a chain element.</summary>
public interface IMergeChainElementInstance : IGridPlacementObject
{
}

/// <summary>A live prop: it never moves.</summary>
public interface IPropObjectInstance : IMergeChainElementInstance
{
    /// <summary>Raises a harvestable prop on the platform of the terrain tile under it.</summary>
    void CreateStaticObjectPlatform();
}

/// <summary>On a terrain tile: board objects cannot occupy its cell; avatars may still cross when it is accessible to them.</summary>
public interface IMergeObjectBlocker
{
    bool IsAccessibleToAvatars();
}

[ContentType("mergeObjectBlockerReference")]
public sealed class MergeObjectBlockerReference : ComponentReference<IMergeObjectBlocker>
{
}
