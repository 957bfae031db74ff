using System;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.Menu.Interface;

/// <summary>Music and effect volumes, mute, the legal pages and the licences.</summary>
public interface IUISettingsMenu : IUIRootController
{
}

/// <summary>The main inventory, one tab per item filter it holds.</summary>
public interface IUIInventoryMenu : IUIRootController
{
}

/// <summary>The player's name and level, with the way to rename and to the settings.</summary>
public interface IUIAccountMenu : IUIRootController
{
}

/// <summary>A message with a confirm and an optional cancel button, each running its action before the menu hides.</summary>
public interface IUIConfirmationMenu : IUIRootController
{
    void Show(string text, bool showCancelButton, Action? onConfirm, Action? onCancel);

    void OnTapConfirmButton();

    void OnTapCancelButton();
}

[ContentType("uiSettingsMenuReference")]
public sealed class UISettingsMenuReference : ComponentReference<IUISettingsMenu>
{
}

[ContentType("uiInventoryMenuReference")]
public sealed class UIInventoryMenuReference : ComponentReference<IUIInventoryMenu>
{
}

[ContentType("uiAccountMenuReference")]
public sealed class UIAccountMenuReference : ComponentReference<IUIAccountMenu>
{
}

[ContentType("uiConfirmationMenuReference")]
public sealed class UIConfirmationMenuReference : ComponentReference<IUIConfirmationMenu>
{
}
