using System.Numerics;
using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.UI.Tooltip.Interface;

/// <summary>A tooltip made from a blueprint for data of one kind.</summary>
public interface IUITooltip<T>
{
    void SetData(T data);
}

/// <summary>Keeps the one tooltip on screen, on the tooltip layer: opening one closes any other.</summary>
public interface IUITooltipService : IService
{
    /// <summary>
    /// Closes the tooltip on screen, makes the blueprint's tooltip on the tooltip layer with the data, at the world
    /// position; none (reported, naming the blueprint) when the blueprint holds no tooltip of that kind.
    /// </summary>
    IUITooltip<T>? ShowTooltip<T>(Blueprint tooltipBlueprintReference, T tooltipData, Vector3 position);

    /// <summary>Closes the tooltip when it is the one on screen; otherwise nothing.</summary>
    void HideTooltip<T>(IUITooltip<T> tooltip);

    bool IsShowingTooltip<T>(IUITooltip<T>? tooltip);
}

[ContentType("uiTooltipServiceLocator")]
public sealed class UITooltipServiceLocator : ServiceLocator<IUITooltipService>
{
}
