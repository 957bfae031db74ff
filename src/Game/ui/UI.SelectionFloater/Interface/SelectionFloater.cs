using Engine.Content;
using Lodestar.Foundation.Interface;

namespace UI.SelectionFloater.Interface;

/// <summary>The single floater that hosts content over a board object.</summary>
public interface IUISelectionFloaterService : IService
{
    /// <summary>Hides the selection floater if one has been made; nothing otherwise.</summary>
    void HideFloater();
}

[ContentType("uiSelectionFloaterServiceLocator")]
public sealed class UISelectionFloaterServiceLocator : ServiceLocator<IUISelectionFloaterService>
{
}
