using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Registry.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Lodestar.Merge.Registry.Implementation;

/// <summary>
/// Registers the board's definitions with the parameter registry and reads every chain once: an element
/// listed in several chains is recorded for the chain read last, at its position there.
/// </summary>
[ContentType("mergeRegistryService")]
public sealed class MergeRegistryService : Service, IMergeRegistryService, IPreparesInBackground
{
    public const string MergeObjectsFolder = "Merge Objects";
    public const string MergeChainsFolder = "Merge Chains";

    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    private readonly Dictionary<IMergeChainElement, MergeChainElementInfo> infosByMergeChainElement = new(ReferenceEqualityComparer.Instance);

    /// <summary>The board objects' and chains' definitions, built ahead on the loading worker for the initialization to take.</summary>
    void IPreparesInBackground.PrepareInBackground()
    {
        BlueprintDefinitions.PrepareFolder(host, host.content, MergeObjectsFolder);
        BlueprintDefinitions.PrepareFolder(host, host.content, MergeChainsFolder);
    }

    public override void Initialize()
    {
        base.Initialize();
        IParameterRegistryService parameters = UnsetField.Require(this, parameterRegistryServiceLocator, "Merge registry service '" + sceneObject.name + "' has no parameter registry service locator.").Get();
        // saved grids find board objects' definitions by name through the first
        parameters.LoadParameters<GridPlacementObjectDataReference, IGridPlacementObjectData>(MergeObjectsFolder, null, null, null);
        parameters.LoadParameters<MergeChainElementReference, IMergeChainElement>(MergeObjectsFolder, null, null, null);
        parameters.LoadParameters<MergeChainReference, IMergeChain>(MergeChainsFolder, null, null, null);
        foreach (IMergeChain chain in parameters.GetAllParameters<IMergeChain>(null))
        {
            int index = 0;
            foreach (IMergeChainElement element in chain.GetElements())
            {
                infosByMergeChainElement[element] = new MergeChainElementInfo(chain, index++);
            }
        }
    }

    public IMergeChain? GetChain(IMergeChainElement element) => Info(element)?.chain;

    public int GetIndexInChain(IMergeChainElement element) => Info(element)?.chainIndex ?? -1;

    public bool TryGetNextElementInChain(IMergeChainElement current, [NotNullWhen(true)] out IMergeChainElement? next)
    {
        next = null;
        IMergeChain? chain = GetChain(current);
        // the position is searched again in the chain, not taken from the stored info
        return chain is not null && chain.TryGetIndexOf(current, out int index) && chain.TryGetElement(index + 1, out next);
    }

    private MergeChainElementInfo? Info(IMergeChainElement element)
    {
        if (infosByMergeChainElement.TryGetValue(element, out MergeChainElementInfo? info))
        {
            return info;
        }
        failureServiceLocator?.Get().Fail("No info found for merge object '" + element.GetName() + "'.", this, false, false, false);
        return null;
    }

    /// <summary>An element's chain and its position there.</summary>
    public sealed class MergeChainElementInfo
    {
        public readonly IMergeChain chain;
        public readonly int chainIndex;

        public MergeChainElementInfo(IMergeChain chain, int chainIndex)
        {
            this.chain = chain;
            this.chainIndex = chainIndex;
        }
    }
}
