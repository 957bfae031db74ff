using System;
using System.Collections;
using System.Collections.Generic;
using Engine.Mathematics;
using Engine.Scenes;
using Lodestar.Grids.Foundation.Interface;

namespace Lodestar.Grids.Placement.Interface;

/// <summary>
/// Owns the objects placed on one live grid: builds them from a level template, fresh or from the
/// save, keeps them (and, when persistent, their saved list), finds free cells and pushes objects aside.
/// </summary>
public interface IGridController
{
    /// <summary>Forgets the saved list's GUID and destroys the objects' scene objects; the save is not touched.</summary>
    void Clear();

    /// <summary>Builds the grid from the template, from the save when a GUID of a saved list is given; gives the list's GUID (empty when not persistent).</summary>
    Guid Load(IPlacementGridTemplate gridTemplate, Guid? persistenceGuid);

    IGrid GetGrid();

    void AddObject(IGridPlacementObject placementObject);

    /// <summary>Unregisters the object and recalculates the light map among the controller's parents.</summary>
    void RemoveObject(IGridPlacementObject placementObject);

    /// <summary>The live set itself.</summary>
    IReadOnlyCollection<IGridPlacementObject> GetObjects();

    /// <summary>
    /// The first cell, in square rings around the start walked clockwise from each ring's top-left
    /// corner, that the predicate accepts and where the tenant can stand at Forward; (0, 0) and false when none.
    /// </summary>
    bool TryGetNearestAvailableCoordinate(
        Vector2Int searchStartGridCoordinate,
        IGridTenant gridTenant,
        Func<Vector2Int, bool> isCoordinateAcceptable,
        bool excludeStartCoordinate,
        out Vector2Int availableCoordinate);

    bool IsPersistent();

    /// <summary>
    /// A routine (one step per frame) that moves the object to the nearest acceptable free cell with a
    /// 0.15 s slide of <paramref name="view"/>, holding a key of the interaction lock until it ends.
    /// </summary>
    IEnumerator PushAside(IGridPlacementObject placementObject, Transform view, Func<Vector2Int, bool> isCoordinateAcceptable);
}
