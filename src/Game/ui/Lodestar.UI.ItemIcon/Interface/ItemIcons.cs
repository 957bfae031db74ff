using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.ItemIcon.Interface;

/// <summary>An item's icon in the item's colours; a tap opens its tooltip.</summary>
public interface IUIBaseItemIcon
{
    /// <summary>Makes the icon a square of <paramref name="size"/> units.</summary>
    void SetSize(float size);

    /// <summary>Sizes the icon now and on every later frame to the smaller side of its parent's rectangle.</summary>
    void SetSizeToAlwaysFitParent();

    IItem? GetItem();
}

public interface IUIItemIcon : IUIBaseItemIcon
{
    /// <summary>The item's colours and icon; without an item, the empty colour and no icon.</summary>
    void Show(IItem? item);
}

/// <summary>An item icon with a quantity, red at 0 or less.</summary>
public interface IUIItemStackIcon : IUIBaseItemIcon
{
    void Show(IItem? item, int quantity);

    void Show(ItemStack itemStack);

    void SetQuantity(int quantity);
}

public interface IUIItemIconListView : IUIListView<IItem>
{
}

public interface IUIItemStackIconListView : IUIListView<ItemStack>
{
}

[ContentType("uiItemIconReference")]
public sealed class UIItemIconReference : ComponentReference<IUIItemIcon>
{
}

[ContentType("uiItemStackIconReference")]
public sealed class UIItemStackIconReference : ComponentReference<IUIItemStackIcon>
{
}

[ContentType("uiItemIconListViewReference")]
public sealed class UIItemIconListViewReference : ComponentReference<IUIItemIconListView>
{
}

[ContentType("uiItemStackIconListViewReference")]
public sealed class UIItemStackIconListViewReference : ComponentReference<IUIItemStackIconListView>
{
}
