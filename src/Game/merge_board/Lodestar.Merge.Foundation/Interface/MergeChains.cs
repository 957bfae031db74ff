using System.Collections;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Vector2Int = Engine.Mathematics.Vector2Int;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Object.Interface;

namespace Lodestar.Merge.Foundation.Interface;

/// <summary>An ordered list of chain elements: a merge of the element at i makes the one at i + 1. Identified by object identity.</summary>
public interface IMergeChain
{
    /// <summary>The elements in order, lowest first, each resolved as the sequence is walked.</summary>
    IEnumerable<IMergeChainElement> GetElements();

    /// <summary>The first position of the element (identity); -1 and false when it is not in the chain.</summary>
    bool TryGetIndexOf(IMergeChainElement element, out int index);

    /// <summary>The element at a position; none and false below 0 or past the end.</summary>
    bool TryGetElement(int index, [NotNullWhen(true)] out IMergeChainElement? element);
}

/// <summary>The data definition of everything on a board's object grid; it belongs to one chain.</summary>
public interface IMergeChainElement : IGridPlacementObjectData
{
    /// <summary>What a tap on a live object runs; none: it cannot be tapped.</summary>
    IMergeInteraction? GetTapInteraction();
}

/// <summary>A chain element the player drags and merges.</summary>
public interface IMergeObject : IMergeChainElement
{
    /// <summary>The merge animation used when an object of this kind is the dragged one; none: the default.</summary>
    IMergeAnimator? GetOverrideMergeAnimator();
}

/// <summary>A chain element that never moves: harvested, collected or only standing there.</summary>
public interface IPropObject : IMergeChainElement
{
}

/// <summary>Stands in a level template for a merge object.</summary>
public interface IMergeObjectMarker : IGridPlacementObjectMarker
{
}

/// <summary>Stands in a level template for a prop.</summary>
public interface IPropObjectMarker : IGridPlacementObjectMarker
{
}

/// <summary>What a tap on a live board object runs (collect, harvest, combat, rescue).</summary>
public interface IMergeInteraction
{
    void Execute(IMergeChainElementInstance instance);
}

/// <summary>Animates a merge; the merge rule plays the default one unless the dragged kind names its own.</summary>
public interface IMergeAnimator
{
    /// <summary>A routine drawing the inputs' views together on the drop cell; the sequence reports each view's position as it is walked.</summary>
    IEnumerator AnimateInputs(IEnumerable<MergeAnimatorInput> inputs, Vector2Int gridCoordinate);

    /// <summary>A routine sliding the outputs' views out from the drop cell to their destinations.</summary>
    IEnumerator AnimateOutputs(IEnumerable<MergeAnimatorOutput> outputs, Vector2Int gridCoordinate);
}

/// <summary>An input of a merge: its view and where that view stood when the sequence was walked.</summary>
public readonly struct MergeAnimatorInput
{
    public readonly SceneObject view;
    public readonly Vector3 originalPosition;

    public MergeAnimatorInput(SceneObject view, Vector3 originalPosition)
    {
        this.view = view;
        this.originalPosition = originalPosition;
    }
}

/// <summary>An output of a merge (a new object or a moved leftover): its view and the world point it ends at.</summary>
public readonly struct MergeAnimatorOutput
{
    public readonly SceneObject view;
    public readonly Vector3 destinationPosition;

    public MergeAnimatorOutput(SceneObject view, Vector3 destinationPosition)
    {
        this.view = view;
        this.destinationPosition = destinationPosition;
    }
}

[ContentType("mergeChainReference")]
public sealed class MergeChainReference : ComponentReference<IMergeChain>
{
}

[ContentType("mergeChainElementReference")]
public sealed class MergeChainElementReference : ComponentReference<IMergeChainElement>
{
}

[ContentType("mergeObjectReference")]
public sealed class MergeObjectReference : ComponentReference<IMergeObject>
{
}

[ContentType("propObjectReference")]
public sealed class PropObjectReference : ComponentReference<IPropObject>
{
}

[ContentType("mergeObjectMarkerReference")]
public sealed class MergeObjectMarkerReference : ComponentReference<IMergeObjectMarker>
{
}

[ContentType("propObjectMarkerReference")]
public sealed class PropObjectMarkerReference : ComponentReference<IPropObjectMarker>
{
}

[ContentType("mergeChainElementInstanceReference")]
public sealed class MergeChainElementInstanceReference : ComponentReference<IMergeChainElementInstance>
{
}

[ContentType("mergeObjectInstanceReference")]
public sealed class MergeObjectInstanceReference : ComponentReference<IMergeObjectInstance>
{
}

[ContentType("propObjectInstanceReference")]
public sealed class PropObjectInstanceReference : ComponentReference<IPropObjectInstance>
{
}

[ContentType("mergeAnimatorReference")]
public sealed class MergeAnimatorReference : ComponentReference<IMergeAnimator>
{
}
