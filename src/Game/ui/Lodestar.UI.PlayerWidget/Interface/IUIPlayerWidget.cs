using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.UI.PlayerWidget.Interface;

/// <summary>The player's name, level and Renown on the HUD.</summary>
public interface IUIPlayerWidget
{
    void OnTap();
}

[ContentType("uiPlayerWidgetReference")]
public sealed class UIPlayerWidgetReference : ComponentReference<IUIPlayerWidget>
{
}
