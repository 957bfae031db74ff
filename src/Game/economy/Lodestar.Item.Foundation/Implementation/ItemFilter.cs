using Engine.Content;
using Engine.Rendering;
using Lodestar.Item.Foundation.Interface;

namespace Lodestar.Item.Foundation.Implementation;

/// <summary>An inventory-screen tab (content/assets/item-filters); one shared object per tab, so items compare filters by identity.</summary>
[ContentType("itemFilter")]
public sealed class ItemFilter : DataAsset, IItemFilter
{
    public Sprite? iconSprite;
    public int orderPriority;

    public string GetName() => name;

    public Sprite? GetIconSprite() => iconSprite;

    public int GetOrderPriority() => orderPriority;
}
