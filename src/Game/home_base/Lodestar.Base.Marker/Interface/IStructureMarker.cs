using Engine.Content;
using Lodestar.Base.Parameter.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Template.Interface;

namespace Lodestar.Base.Marker.Interface;

/// <summary>A spot in the base template where a structure stands.</summary>
public interface IStructureMarker : ITemplateObjectMarker
{
    /// <summary>The definition placed here; none when the marker names none.</summary>
    IStructure? GetStructure();
}

[ContentType("structureMarkerReference")]
public sealed class StructureMarkerReference : ComponentReference<IStructureMarker>
{
}
