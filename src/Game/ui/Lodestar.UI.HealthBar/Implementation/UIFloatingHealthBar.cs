using Engine.Content;
using Lodestar.UI.Floater.Implementation;
using Lodestar.UI.HealthBar.Interface;

namespace Lodestar.UI.HealthBar.Implementation;

/// <summary>A health bar floating over its anchor, gone with it.</summary>
[ContentType("uiFloatingHealthBar")]
public sealed class UIFloatingHealthBar : UIFloater, IUIFloatingHealthBar
{
    public UIHealthBar? healthBar;

    public IUIHealthBar GetHealthBar() =>
        healthBar ?? throw new System.InvalidOperationException("Floating health bar '" + name + "' has no health bar.");
}
