using Engine.Content;
using Engine.Scenes;
using System.Diagnostics.CodeAnalysis;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Lodestar.Item.Registry.Implementation;

[ContentType("itemRegistryService")]
public sealed class ItemRegistryService : Service, IItemRegistryService, IPreparesInBackground
{
    public const string ItemsFolder = "Items";

    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;

    private IParameterRegistryService parameterRegistry =>
        UnsetField.Require(this, parameterRegistryServiceLocator, "ItemRegistryService has no parameter registry service locator.").Get();

    /// <summary>Refuses the folder, naming the file, when an item is named unlike its file or is its own storage item.</summary>
    /// <summary>The items' definitions, built ahead on the loading worker for the initialization to take.</summary>
    void IPreparesInBackground.PrepareInBackground() => BlueprintDefinitions.PrepareFolder(host, host.content, ItemsFolder);

    public override void Initialize()
    {
        base.Initialize();
        if (host.content is { } content)
        {
            DefinitionFolders.Check<Lodestar.Item.Foundation.Implementation.Item>(content, ItemsFolder, static (item, blueprint) =>
                item.storageItem == blueprint ? ("storageItem", "an item cannot be its own storage item") : null);
        }
        parameterRegistry.LoadParameters<ItemReference, IItem>(ItemsFolder, null, null, null);
    }

    public bool TryGetItem(string itemName, [NotNullWhen(true)] out IItem? item) => parameterRegistry.TryGetParameter(itemName, out item);
}
