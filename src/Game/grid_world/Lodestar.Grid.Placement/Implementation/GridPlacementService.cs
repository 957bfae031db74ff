/*
 * Keeps a single reference that a drag sets at its start and clears after committing or
 * cancelling, so queries in between find the dragged object.
 */
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;

namespace Lodestar.Grids.Placement.Implementation;

/// <summary>Remembers the one object being dragged, for the drag feedback of whoever asks.</summary>
[ContentType("gridPlacementService")]
public sealed class GridPlacementService : Service, IGridPlacementService
{
    private IGridPlacementObject? placementObject;

    public void StartPlacing(IGridPlacementObject placementObject) => this.placementObject = placementObject;

    public void StopPlacing() => placementObject = null;

    public bool TryGetObjectBeingPlaced([NotNullWhen(true)] out IGridPlacementObject? placementObject)
    {
        placementObject = this.placementObject;
        // Destroying an object does not clear the field, so one destroyed in mid-drag is still
        // remembered and must be ruled out here.
        return !placementObject.IsDestroyed();
    }
}
