using Engine.Content;
using System.Diagnostics.CodeAnalysis;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;

namespace Lodestar.Item.Registry.Interface;

/// <summary>Items by their exact, case-sensitive names, from the resource folder "Items".</summary>
public interface IItemRegistryService : IService
{
    bool TryGetItem(string itemName, [NotNullWhen(true)] out IItem? item);
}

[ContentType("itemRegistryServiceLocator")]
public sealed class ItemRegistryServiceLocator : ServiceLocator<IItemRegistryService>
{
}
