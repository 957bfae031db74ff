using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Grids.Placement.Interface;

namespace Lodestar.Grids.Placement.Implementation;

/// <summary>Converts a template's markers into data definitions: the first mapping whose marker carries the same marker GUID.</summary>
[ContentType("gridSkin")]
public sealed class GridSkin : Behaviour, IGridSkin
{
    public TemplateMapping[] templateMappings = [];

    public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output) =>
        GridPlacementTemplateMapping.TryConvert(templateMappings, input, out output);

    /// <summary>A marker blueprint (every copy of it carries its marker GUID) and the data definition made for it.</summary>
    public sealed class TemplateMapping : GridPlacementTemplateMapping
    {
    }
}
