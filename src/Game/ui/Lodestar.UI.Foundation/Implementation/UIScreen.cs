using Engine.Content;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>
/// A screen that manages its root menu: from its creation on, showing or hiding the root menu shows or
/// hides the screen (its root and its notifications) first, then the root menu raises its own.
/// </summary>
[ContentType("uiScreen")]
public class UIScreen : UIRootController
{
    public UIRootController? rootMenu;

    protected override void OnCreate()
    {
        base.OnCreate();
        rootMenu?.BypassToManagingController(this);
    }
}
