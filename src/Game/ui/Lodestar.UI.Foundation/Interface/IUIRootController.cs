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

/// <summary>What a close control inside a root controller calls.</summary>
public interface IUIRootHider
{
    /// <summary>Closes the root controller the hider sits in.</summary>
    void HideRootElement();
}
