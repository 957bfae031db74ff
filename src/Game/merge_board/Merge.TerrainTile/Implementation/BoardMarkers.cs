using System;
using Engine.Content;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Object.Implementation;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Tutorials.Implementation;
using Merge.TerrainTile.Interface;
using ObjectViews.Interface;

namespace Merge.TerrainTile.Implementation;

/// <summary>A terrain tile's definition; its instances get a copy of the blocker beside it.</summary>
[ContentType("terrainTile")]
public sealed class TerrainTile : GridPlacementObjectData, ITerrainTile
{
    public Blueprint? staticObjectPlatform;

    public Blueprint? GetStaticObjectPlatform() => staticObjectPlatform;

    public override bool CanBeMoved() => false;

    public override IGridPlacementObject? CreateInstance(IGridController gridController, GridPlacement gridPlacement, Guid? gridPlacementStateGuid)
    {
        IGridPlacementObject? instance = base.CreateInstance(gridController, gridPlacement, gridPlacementStateGuid);
        if (instance is not null && TryGetComponent(out MergeObjectBlocker blocker))
        {
            instance.GetSceneObject().AddComponent<MergeObjectBlocker>().isAccessibleToAvatars = blocker.isAccessibleToAvatars;
        }
        return instance;
    }
}

/// <summary>The start location's definition; its marker view shows only in templates.</summary>
[ContentType("mergeLevelStartLocation")]
public sealed class MergeLevelStartLocation : GridPlacementObjectData, IMergeLevelStartLocation
{
    public Blueprint? markerView;

    public override IObjectView? GetMarkerView() => BlueprintDefinitions.Get<IObjectView>(markerView);
}

/// <summary>A tutorial target's definition; its marker view shows only in templates.</summary>
[ContentType("mergeLevelTutorialTarget")]
public sealed class MergeLevelTutorialTarget : GridPlacementObjectData, IMergeLevelTutorialTarget
{
    public Blueprint? markerView;

    public override IObjectView? GetMarkerView() => BlueprintDefinitions.Get<IObjectView>(markerView);
}

/// <summary>
/// A fixed board object that names its definition: when it starts it takes that definition, even over
/// data it was made with; before that (a template's own object) it answers with the named one.
/// </summary>
public abstract class DefinedBoardObject<TData> : GridPlacementObject
    where TData : class, IGridPlacementObjectData
{
    protected abstract Blueprint? definitionReference { get; }

    protected override void OnStart()
    {
        base.OnStart();
        if (BlueprintDefinitions.Get<TData>(definitionReference) is { } definition)
        {
            if (GetGuid() == Guid.Empty)
            {
                DisablePersistence();
            }
            SetData(definition);
        }
    }

    public override IGridPlacementObjectData? GetData() => data ?? BlueprintDefinitions.Get<TData>(definitionReference);

    /// <summary>Nothing in the game calls it.</summary>
    public Engine.Scenes.Transform? GetViewTransform() => viewRoot;
}

[ContentType("terrainTileInstance")]
public sealed class TerrainTileInstance : DefinedBoardObject<ITerrainTile>, ITerrainTileInstance
{
    public Blueprint? terrainTileReference;

    protected override Blueprint? definitionReference => terrainTileReference;
}

[ContentType("mergeLevelStartLocationInstance")]
public sealed class MergeLevelStartLocationInstance : DefinedBoardObject<IMergeLevelStartLocation>, IMergeLevelStartLocationInstance
{
    public Blueprint? startLocationReference;

    protected override Blueprint? definitionReference => startLocationReference;
}

/// <summary>Its blueprint carries the <see cref="TutorialTarget"/> that its marker's tags go into.</summary>
[ContentType("mergeLevelTutorialTargetInstance")]
public sealed class MergeLevelTutorialTargetInstance : DefinedBoardObject<IMergeLevelTutorialTarget>, IMergeLevelTutorialTargetInstance
{
    public Blueprint? tutorialTargetReference;

    protected override Blueprint? definitionReference => tutorialTargetReference;
}

[ContentType("terrainTileMarker")]
public sealed class TerrainTileMarker : GridPlacementObjectMarker, ITerrainTileMarker
{
    public bool allowObjectPlacement;

    public bool AllowsObjectPlacement() => allowObjectPlacement;
}

[ContentType("mergeLevelStartLocationMarker")]
public sealed class MergeLevelStartLocationMarker : GridPlacementObjectMarker, IMergeLevelStartLocationMarker
{
}

/// <summary>
/// Writes its tags (the array itself) and its vertex into the instance's tutorial target. Such markers
/// belong in the terrain or light grid, which are made afresh at every load: in the object grid a reload
/// from the save would not pass the tags again.
/// </summary>
[ContentType("mergeLevelTutorialTargetMarker")]
public sealed class MergeLevelTutorialTargetMarker : GridPlacementObjectMarker, IMergeLevelTutorialTargetMarker
{
    public string[] tags = [];

    public NavigationVertex? exclusiveAllowedVertex;

    public override void InitializeInstance(IGridPlacementObject instance)
    {
        base.InitializeInstance(instance);
        if (instance.GetSceneObject().GetComponent<TutorialTarget>() is { } target)
        {
            target.tags = tags;
            target.exclusiveAllowedVertex = exclusiveAllowedVertex;
        }
        else
        {
            // editor data fault: the instance blueprint must carry a tutorial target
            host.log.Error("Tutorial target instance '" + instance.GetSceneObject().name + "' has no tutorial target for the tags of '" + name + "'.", this);
        }
    }
}
