using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Foundation.Implementation;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Registry.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Lodestar.Merge.Registry.Implementation;

/// <summary>
/// Registers the board's definitions with the parameter registry and reads every chain once. The folder
/// of chains is refused at load, naming the chain's file and the element, when an entry is not a chain
/// element or an element is listed a second time (in another chain or the same one): each element stands
/// in one chain, once, so its chain, its position and the next element up always agree.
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
        if (host.content is { } content)
        {
            CheckChains(content);
        }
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

    /// <summary>Every entry of every chain is a chain element, and no element is listed twice.</summary>
    /// <exception cref="ContentException">The first entry that breaks a rule, in the chain's file.</exception>
    private static void CheckChains(ContentLibrary content)
    {
        Dictionary<string, (string chain, int index)> listed = new(System.StringComparer.Ordinal);
        DefinitionFolders.Check<MergeChain>(content, MergeChainsFolder, (chain, blueprint) =>
        {
            for (int i = 0; i < chain.sequencedElements.Length; i++)
            {
                string field = "sequencedElements[" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
                Blueprint? entry = chain.sequencedElements[i];
                if (entry is null)
                {
                    return (field, "names no element");
                }
                if (BlueprintDefinitions.Get<IMergeChainElement>(entry) is not { } element)
                {
                    return (field, "'" + entry.path + "' is not a merge chain element");
                }
                if (listed.TryGetValue(entry.path, out (string chain, int index) first))
                {
                    return (field, "the element '" + element.GetName() + "' is already listed in the chain '" + first.chain + "' at "
                        + first.index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; an element stands in one chain, once");
                }
                listed[entry.path] = (blueprint.name, i);
            }
            return null;
        });
    }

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
