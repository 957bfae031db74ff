using System;
using Engine.Content;
using Lodestar.UI.Foundation.Implementation;

namespace UI.Navigation.Implementation;

/// <summary>
/// Where the game would ask for device permissions before it starts. The desktop needs none, so showing
/// it hides it again at once and carries on with the given action; the start-up does not go through it.
/// </summary>
[ContentType("uiPermissionsScreen")]
public sealed class UIPermissionsScreen : UIRootController
{
    public void Show(Action continueAction)
    {
        ArgumentNullException.ThrowIfNull(continueAction);
        Show();
        Hide();
        continueAction();
    }
}
