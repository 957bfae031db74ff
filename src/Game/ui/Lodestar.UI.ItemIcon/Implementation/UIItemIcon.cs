/*
 * Passes one item to the inherited icon drawing, either directly, where null is accepted, or as a
 * list element that must be present.
 */
using Engine.Content;
using Lodestar.Item.Foundation.Interface;
using Lodestar.UI.Foundation.Interface;
using Lodestar.UI.ItemIcon.Interface;

namespace Lodestar.UI.ItemIcon.Implementation;

/// <summary>An item's icon without a quantity.</summary>
[ContentType("uiItemIcon")]
public sealed class UIItemIcon : UIBaseItemIcon, IUIItemIcon, IElementView<IItem>
{
    public void Show(IItem? item) => ShowItem(item);

    public void SetElement(IItem element) => Show(element);
}
