using Engine.Content;
using Engine.UI;
using Lodestar.Failure.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Foundation.Interface;
using Lodestar.UI.Popup.Interface;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>
/// Bound to a close control inside a root controller. When that root is the top popup or the screen of
/// the current navigation vertex, closing runs the navigation back action, which closes exactly it. Inside
/// any other root (a menu opened beside the navigation) the back action would close some other screen,
/// so the hider hides its own root instead.
/// </summary>
[ContentType("uiRootHider")]
public sealed class UIRootHider : UIBehaviour, IUIRootHider
{
    public const string NoRootMessage = "UIRootElementHider needs to be a descendant of a UIRootElement in the scene hierarchy.";

    public FailureServiceLocator? failureServiceLocator;

    /// <summary>Tells whether the root is the top popup; without it no root counts as one.</summary>
    public UIPopupServiceLocator? popupServiceLocator;

    private UIRootController? rootElement;

    public UIRootController? GetRootElement() => rootElement;

    [UICallable]
    public void HideRootElement()
    {
        if (rootElement is null)
        {
            ReportNoRoot();
            return;
        }
        if (IsClosedByTheBackAction(rootElement))
        {
            rootElement.GoBack();
        }
        else
        {
            rootElement.Hide();
        }
    }

    protected override void OnStart()
    {
        rootElement = GetComponentInParent<UIRootController>();
        if (rootElement is null)
        {
            ReportNoRoot();
        }
    }

    private bool IsClosedByTheBackAction(UIRootController root)
    {
        // a root menu is shown and hidden through its screen, so the screen is what navigation knows
        UIRootController shown = root;
        for (int depth = 0; depth < 8 && shown.GetManagingController() is UIRootController managing; depth++)
        {
            shown = managing;
        }
        if (popupServiceLocator?.Get().GetTopPopup() is { } top && (ReferenceEquals(top, shown) || ReferenceEquals(top, root)))
        {
            return true;
        }
        NavigationVertex? vertex = shown.mappedVertex;
        return vertex is not null && root.navigationServiceLocator is not null && ReferenceEquals(root.navigationServiceLocator.Get().GetCurrentVertex(), vertex);
    }

    private void ReportNoRoot()
    {
        if (failureServiceLocator is null)
        {
            host.log.Error(NoRootMessage, this);
            return;
        }
        failureServiceLocator.Get().Fail(NoRootMessage, sceneObject, false, false, false);
    }
}
