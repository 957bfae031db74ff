/*
 * Closes the generic list view over two pairs, items and item stacks with their icons, giving each
 * its own content type; all behaviour is inherited.
 */
using Engine.Content;
using Lodestar.Item.Foundation.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.ItemIcon.Interface;

namespace Lodestar.UI.ItemIcon.Implementation;

[ContentType("uiItemIconListView")]
public sealed class UIItemIconListView : UIListView<UIItemIcon, IItem>, IUIItemIconListView
{
}

[ContentType("uiItemStackIconListView")]
public sealed class UIItemStackIconListView : UIListView<UIItemStackIcon, ItemStack>, IUIItemStackIconListView
{
}
