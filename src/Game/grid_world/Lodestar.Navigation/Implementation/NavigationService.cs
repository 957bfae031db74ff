using System.Collections.Generic;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Popup.Interface;

namespace Lodestar.Navigation.Implementation;

/// <summary>
/// Keeps the history as a stack and announces each change on the game-event bus. Going back from the
/// last vertex offers the quit popup and keeps that vertex, so the player always has a world to return to.
/// </summary>
[ContentType("navigationService")]
public sealed class NavigationService : Service, INavigationService
{
    /// <summary>The popup offered when there is nothing left to go back from.</summary>
    public Blueprint? quitPopup;

    public GameEventServiceLocator? gameEventServiceLocator;

    public UIPopupServiceLocator? popupServiceLocator;

    private readonly List<NavigationVertex> history = new();

    /// <summary>The history from the bottom (the root) to the current vertex.</summary>
    public IReadOnlyList<NavigationVertex> historyFromRoot => history;

    public NavigationVertex? GetCurrentVertex() => history.Count > 0 ? history[^1] : null;

    /// <summary>
    /// Each call walks with a path of its own, so a show or hide listener may navigate again: its call
    /// runs to its end inside this one, and this one then opens the rest of its own path on top of
    /// whatever is current, skipping a vertex that the nested call has already made current.
    /// </summary>
    public void GoTo(NavigationVertex vertex)
    {
        if (vertex is null || vertex == GetCurrentVertex())
        {
            return;
        }
        // from the target back to the first vertex to open
        List<NavigationVertex> path = new() { vertex };
        if (!vertex.canComeFromAnySource)
        {
            NavigationVertex walked = vertex;
            while (true)
            {
                // a chain that ends, or comes back to a vertex already walked, is opened on an emptied history
                if (!walked.TryGetSource(out NavigationVertex? source) || path.Contains(source!))
                {
                    GoToRoot();
                    break;
                }
                if (source == GetCurrentVertex())
                {
                    break;
                }
                path.Add(source!);
                walked = source!;
            }
        }
        for (int i = path.Count - 1; i >= 0; i--)
        {
            NavigationVertex opened = path[i];
            if (opened == GetCurrentVertex())
            {
                continue;
            }
            history.Add(opened);
            Events().Dispatch<INavigationShowEvent>(new NavigationShowEvent(opened));
        }
    }

    public void GoToRoot()
    {
        IUIPopupService popups = Popups();
        while (popups.TryHidePopup())
        {
        }
        while (history.Count > 0)
        {
            HideCurrent();
        }
    }

    public void GoBack()
    {
        if (Popups().TryHidePopup())
        {
            return;
        }
        if (history.Count > 1)
        {
            HideCurrent();
            return;
        }
        if (quitPopup is not null)
        {
            Popups().ShowPopup(quitPopup, null);
        }
    }

    /// <summary>
    /// Hides the current vertex and announces the one it uncovers; only while a vertex is current. A hide
    /// listener that navigated has announced its own current vertex: the hidden one then only leaves the
    /// history (when the nested call has not closed it already) and nothing more is shown.
    /// </summary>
    public void HideCurrent()
    {
        NavigationVertex hidden = history[^1];
        int depth = history.Count;
        Events().Dispatch<INavigationHideEvent>(new NavigationHideEvent(hidden));
        if (history.Count == depth && history[^1] == hidden)
        {
            history.RemoveAt(history.Count - 1);
            if (GetCurrentVertex() is NavigationVertex uncovered)
            {
                Events().Dispatch<INavigationShowEvent>(new NavigationShowEvent(uncovered));
            }
            return;
        }
        int at = history.LastIndexOf(hidden);
        if (at >= 0)
        {
            history.RemoveAt(at);
        }
    }

    private IGameEventService Events() => UnsetField.Require(this, gameEventServiceLocator, "Navigation service '" + sceneObject.name + "' has no game event service locator.").Get();

    private IUIPopupService Popups() => (popupServiceLocator ?? throw new System.InvalidOperationException("Navigation service '" + sceneObject.name + "' has no popup service locator.")).Get();
}
