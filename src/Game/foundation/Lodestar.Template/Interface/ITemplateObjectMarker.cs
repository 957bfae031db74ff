using System;

namespace Lodestar.Template.Interface;

/// <summary>A spot inside a level template, identified by the GUID kept beside it.</summary>
public interface ITemplateObjectMarker
{
    Guid GetMarkerGuid();

    /// <summary>True when the other marker carries the same GUID.</summary>
    bool MatchesMarker(ITemplateObjectMarker? marker);
}
