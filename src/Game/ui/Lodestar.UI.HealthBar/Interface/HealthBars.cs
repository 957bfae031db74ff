using Engine.Content;
using Engine.Rendering;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Floater.Interface;

namespace Lodestar.UI.HealthBar.Interface;

/// <summary>What a health bar shows: read every frame while the bar is bound to it.</summary>
public interface IHealthBarData : IEngineObject
{
    int CurrentHealth();

    int MaxHealth();

    Color FillColor();

    Color BurnInColor();
}

/// <summary>A bar of current over maximum health with a delayed burn-in trail behind it.</summary>
public interface IUIHealthBar
{
    /// <summary>Binds the bar to its data, takes its colours and starts from its ratio.</summary>
    void SetData(IHealthBarData data);
}

/// <summary>A health bar pinned over a point of the world.</summary>
public interface IUIFloatingHealthBar : IUIFloater
{
    IUIHealthBar GetHealthBar();
}

[ContentType("uiHealthBarReference")]
public sealed class UIHealthBarReference : ComponentReference<IUIHealthBar>
{
}

[ContentType("uiFloatingHealthBarReference")]
public sealed class UIFloatingHealthBarReference : ComponentReference<IUIFloatingHealthBar>
{
}
