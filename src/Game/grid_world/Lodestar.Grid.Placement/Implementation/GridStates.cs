using System;
using System.Collections.Generic;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Grids.Placement.Implementation;

/// <summary>The saved list of a grid controller's objects: the GUIDs of their placement states, in the order they joined.</summary>
[SavedType("GridState")]
public sealed class GridState : PersistentState, IGridState
{
    public HashSet<Guid> objectGuids = new();

    public IReadOnlyCollection<Guid> GetObjectGuids() => objectGuids;
}

/// <summary>The saved part of a placed object: the name of its data definition and its committed placement.</summary>
[SavedType("GridPlacementState")]
public sealed class GridPlacementState : PersistentState, IGridPlacementState
{
    public string dataParameterKey = string.Empty;

    public GridPlacement placement;

    public string GetDataParameterKey() => dataParameterKey;

    public GridPlacement GetPlacement() => placement;
}
