using System;
using Engine.Scenes;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>
/// Base of every menu, screen and popup: visible while <see cref="root"/> is active (or while the
/// managing controller is shown). Neither operation checks the current visibility, so showing a shown
/// controller raises its show notification again.
/// </summary>
public abstract class UIRootController : UIView, IUIRootController
{
    public NavigationServiceLocator? navigationServiceLocator;

    /// <summary>The object whose activity is the controller's visibility; the controller's own object when unset.</summary>
    public SceneObject? root;

    private IUIRootController? managingController;

    public event EventHandler? OnShow;

    public event EventHandler? OnHide;

    /// <summary>The navigation vertex this controller is the screen of, set by the navigation controller that made it; none for others.</summary>
    public NavigationVertex? mappedVertex { get; internal set; }

    public IUIRootController? GetManagingController() => managingController;

    public void BypassToManagingController(IUIRootController? managingController) => this.managingController = managingController;

    public virtual void Show()
    {
        if (managingController is not null)
        {
            managingController.Show();
        }
        else
        {
            (root ?? sceneObject).SetActive(true);
        }
        OnShow?.Invoke(this, EventArgs.Empty);
    }

    public virtual void Hide()
    {
        if (managingController is not null)
        {
            managingController.Hide();
        }
        else
        {
            (root ?? sceneObject).SetActive(false);
        }
        OnHide?.Invoke(this, EventArgs.Empty);
    }

    public void ListenForShow(EventHandler handler) => OnShow += handler;

    public void ListenForHide(EventHandler handler) => OnHide += handler;

    /// <summary>
    /// The navigation back action: the top popup first, else the current vertex, else the quit popup. A
    /// controller that is neither the top popup nor the current vertex's screen is not hidden by it.
    /// </summary>
    public void GoBack()
    {
        if (navigationServiceLocator is null)
        {
            host.log.Error("Root controller '" + name + "' has no navigation service locator and cannot go back.", this);
            return;
        }
        navigationServiceLocator.Get().GoBack();
    }
}
