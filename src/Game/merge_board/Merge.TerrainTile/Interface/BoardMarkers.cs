using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;

namespace Merge.TerrainTile.Interface;

/// <summary>The ground of a board cell; it may carry a blocker, light components and a platform for props.</summary>
public interface ITerrainTile : IGridPlacementObjectData
{
    /// <summary>The slab a harvestable prop stands on; none when unset.</summary>
    Blueprint? GetStaticObjectPlatform();
}

public interface ITerrainTileInstance : IGridPlacementObject
{
}

public interface ITerrainTileMarker : IGridPlacementObjectMarker
{
    /// <summary>No rule of the board reads it: occupation follows the tiles' blockers.</summary>
    bool AllowsObjectPlacement();
}

/// <summary>Where the camera looks and the hero avatars start when the level loads.</summary>
public interface IMergeLevelStartLocation : IGridPlacementObjectData
{
}

public interface IMergeLevelStartLocationInstance : IGridPlacementObject
{
}

public interface IMergeLevelStartLocationMarker : IGridPlacementObjectMarker
{
}

/// <summary>A cell that carries tutorial tags, so that the tutorial can point at a spot of the board.</summary>
public interface IMergeLevelTutorialTarget : IGridPlacementObjectData
{
}

public interface IMergeLevelTutorialTargetInstance : IGridPlacementObject
{
}

public interface IMergeLevelTutorialTargetMarker : IGridPlacementObjectMarker
{
}

[ContentType("terrainTileReference")]
public sealed class TerrainTileReference : ComponentReference<ITerrainTile>
{
}

[ContentType("terrainTileInstanceReference")]
public sealed class TerrainTileInstanceReference : ComponentReference<ITerrainTileInstance>
{
}

[ContentType("terrainTileMarkerReference")]
public sealed class TerrainTileMarkerReference : ComponentReference<ITerrainTileMarker>
{
}

[ContentType("mergeLevelStartLocationReference")]
public sealed class MergeLevelStartLocationReference : ComponentReference<IMergeLevelStartLocation>
{
}

[ContentType("mergeLevelStartLocationInstanceReference")]
public sealed class MergeLevelStartLocationInstanceReference : ComponentReference<IMergeLevelStartLocationInstance>
{
}

[ContentType("mergeLevelStartLocationMarkerReference")]
public sealed class MergeLevelStartLocationMarkerReference : ComponentReference<IMergeLevelStartLocationMarker>
{
}

[ContentType("mergeLevelTutorialTargetReference")]
public sealed class MergeLevelTutorialTargetReference : ComponentReference<IMergeLevelTutorialTarget>
{
}

[ContentType("mergeLevelTutorialTargetInstanceReference")]
public sealed class MergeLevelTutorialTargetInstanceReference : ComponentReference<IMergeLevelTutorialTargetInstance>
{
}

[ContentType("mergeLevelTutorialTargetMarkerReference")]
public sealed class MergeLevelTutorialTargetMarkerReference : ComponentReference<IMergeLevelTutorialTargetMarker>
{
}
