using Engine.Content;
using Lodestar.Base.Marker.Interface;
using Lodestar.Base.Parameter.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Template.Implementation;

namespace Lodestar.Base.Marker.Implementation;

/// <summary>Places a structure definition (a blueprint of the "Structures" folder) at its position in the base template.</summary>
[ContentType("structureMarker")]
public sealed class StructureMarker : TemplateObjectMarker, IStructureMarker
{
    public Blueprint? structure;

    public IStructure? GetStructure() => BlueprintDefinitions.Get<IStructure>(structure);
}
