using System;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Lodestar.Grids.Placement.Implementation;

/// <summary>The data definition of the grid lab's crates and barrels: a placed object's data and nothing more.</summary>
[ContentType("gridLabObjectData")]
public sealed class GridLabObjectData : GridPlacementObjectData
{
}

/// <summary>
/// A placed object of the grid lab. One standing in a template names its data definition, which it
/// takes when it starts (a template's own object has no saved state, so it keeps that in memory only).
/// </summary>
[ContentType("gridLabPlacedObject")]
public sealed class GridLabPlacedObject : GridPlacementObject
{
    public Blueprint? dataDefinition;

    protected override void OnStart()
    {
        base.OnStart();
        if (data is null && BlueprintDefinitions.Get<IGridPlacementObjectData>(dataDefinition) is { } definition)
        {
            if (GetGuid() == Guid.Empty)
            {
                DisablePersistence();
            }
            SetData(definition);
        }
    }
}

/// <summary>The grid lab's level template: an object grid whose markers a skin converts.</summary>
[ContentType("gridLabTemplate")]
public sealed class GridLabTemplate : Behaviour, IPlacementGridTemplate
{
    public GridReference? objectGrid;

    public GridSkinReference? gridSkin;

    public IGrid GetObjectGrid() =>
        objectGrid?.Get() ?? throw new InvalidOperationException("Grid lab template '" + name + "' has no object grid.");

    public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output)
    {
        output = null;
        return gridSkin?.Get() is { } skin && skin.TryConvert(input, out output);
    }
}
