using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.Navigation.Interface;

/// <summary>
/// The history of vertices the player looks at; its top is the current vertex. Every vertex that
/// becomes the top is announced with a show event and every vertex removed with a hide event, and all
/// listeners run before the step goes on; a listener that navigates again nests its call inside the
/// running one, which then completes its own path. Popups lie above the history: the back action closes them first.
/// </summary>
public interface INavigationService : IService
{
    /// <summary>Opens the vertex, with its missing sources from the one nearest the root; nothing when it is current.</summary>
    void GoTo(NavigationVertex vertex);

    /// <summary>Closes every popup, then every vertex of the history.</summary>
    void GoToRoot();

    /// <summary>Closes the newest popup, else the current vertex; at the last vertex it offers to quit.</summary>
    void GoBack();

    NavigationVertex? GetCurrentVertex();
}

[ContentType("navigationServiceLocator")]
public sealed class NavigationServiceLocator : ServiceLocator<INavigationService>
{
}
