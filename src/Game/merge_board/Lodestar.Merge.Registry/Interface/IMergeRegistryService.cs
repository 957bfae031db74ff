using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Merge.Foundation.Interface;

namespace Lodestar.Merge.Registry.Interface;

/// <summary>Knows, for every chain element, its chain, its position there and the element a merge makes of it.</summary>
public interface IMergeRegistryService : IService
{
    /// <summary>None (reported) for an element that stands in no chain.</summary>
    IMergeChain? GetChain(IMergeChainElement element);

    /// <summary>-1 (reported) for an element that stands in no chain.</summary>
    int GetIndexInChain(IMergeChainElement element);

    /// <summary>The element after the current one's first place in its chain; none and false at the top.</summary>
    bool TryGetNextElementInChain(IMergeChainElement current, [NotNullWhen(true)] out IMergeChainElement? next);
}

[ContentType("mergeRegistryServiceLocator")]
public sealed class MergeRegistryServiceLocator : ServiceLocator<IMergeRegistryService>
{
}
