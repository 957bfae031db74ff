using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Item.Foundation.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Tooltip.Interface;

namespace Lodestar.UI.ItemTooltip.Implementation;

/// <summary>An item's name, in its name colour, and its description; a tap closes it. Only one lives at a time.</summary>
[ContentType("uiItemTooltip")]
public sealed class UIItemTooltip : UIView, IUITooltip<IItem>
{
    public UITooltipServiceLocator? tooltipServiceLocator;

    public UILabel? nameLabel;

    public UILabel? descriptionLabel;

    /// <summary>The item tooltip alive now, or none.</summary>
    public static UIItemTooltip? instance { get; private set; }

    public void SetData(IItem data)
    {
        nameLabel?.SetText(data.GetName());
        nameLabel?.SetTextColor(data.GetNameLabelColor());
        descriptionLabel?.SetText(data.GetDescription());
    }

    [UICallable]
    public void OnTap() => tooltipServiceLocator?.Get().HideTooltip(this);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (instance is not null && !ReferenceEquals(instance, this) && !instance.IsDestroyedOrPending())
        {
            EngineObject.Destroy(instance.sceneObject);
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
        base.OnDestroy();
    }
}
