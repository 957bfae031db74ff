using Lodestar.UI.Popup.Interface;

namespace UI.Popup.QuitPopup.Interface;

/// <summary>The popup offered when the back action has nothing left to close: quit, or carry on.</summary>
public interface IUIQuitPopup : IUIPopup
{
}
