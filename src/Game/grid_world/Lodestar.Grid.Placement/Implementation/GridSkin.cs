using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Grids.Placement.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Lodestar.Grids.Placement.Implementation;

/// <summary>Converts a template's markers into data definitions: the first mapping whose marker carries the same marker GUID.</summary>
[ContentType("gridSkin")]
public sealed class GridSkin : Behaviour, IGridSkin
{
    public TemplateMapping[] templateMappings = [];

    public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output)
    {
        foreach (TemplateMapping mapping in templateMappings)
        {
            IGridPlacementObjectMarker? marker = BlueprintDefinitions.Get<IGridPlacementObjectMarker>(mapping.marker);
            if (marker is not null && marker.MatchesMarker(input))
            {
                output = BlueprintDefinitions.Get<IGridPlacementObjectData>(mapping.data);
                return output is not null;
            }
        }
        output = null;
        return false;
    }

    /// <summary>A marker blueprint (every copy of it carries its marker GUID) and the data definition made for it.</summary>
    public sealed class TemplateMapping
    {
        public Blueprint? marker;

        public Blueprint? data;
    }
}
