using System;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.GUID.Implementation;
using Lodestar.Template.Interface;

namespace Lodestar.Template.Implementation;

/// <summary>
/// Marks one spot inside a level template by the GUID of the <see cref="SerializedGUID"/> on the same
/// object, and can show a preview of what will stand there. Base of the grid-placement and structure markers.
/// </summary>
[ContentType("templateObjectMarker")]
public class TemplateObjectMarker : Behaviour, ITemplateObjectMarker
{
    /// <summary>Where the preview view is made; none: no preview.</summary>
    public Transform? viewContainer;

    private Blueprint? viewOriginal;

    /// <summary>The blueprint of the preview shown now, or none.</summary>
    public Blueprint? shownView => viewOriginal;

    public Guid GetMarkerGuid()
    {
        // every marker is authored with a GUID beside it; one that lacks it still gets a stable one for this run
        SerializedGUID serialized = GetComponent<SerializedGUID>() ?? sceneObject.AddComponent<SerializedGUID>();
        return serialized.guid;
    }

    public bool MatchesMarker(ITemplateObjectMarker? marker) => marker is not null && marker.GetMarkerGuid() == GetMarkerGuid();

    /// <summary>Shows one copy of the blueprint under the container (none: no preview); showing the same one again changes nothing.</summary>
    public void UpdateView(Blueprint? viewToInstantiate)
    {
        if (viewContainer is null || ReferenceEquals(viewToInstantiate, viewOriginal))
        {
            return;
        }
        viewOriginal = viewToInstantiate;
        viewContainer.DestroyAllChildren();
        viewOriginal?.Instantiate(viewContainer.sceneObject);
    }
}
