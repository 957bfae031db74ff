using System;

namespace Lodestar.UI.Foundation.Interface;

/// <summary>A menu, screen, popup or floater that can be shown and hidden.</summary>
public interface IUIRootController
{
    /// <summary>From now on showing and hiding this controller shows and hides the managing one instead.</summary>
    void BypassToManagingController(IUIRootController? managingController);

    void Show();

    void Hide();

    /// <summary>The handler stays for the controller's life.</summary>
    void ListenForShow(EventHandler handler);

    void ListenForHide(EventHandler handler);
}
