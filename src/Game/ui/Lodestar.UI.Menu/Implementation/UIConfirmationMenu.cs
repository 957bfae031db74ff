using System;
using Engine.Content;
using Engine.UI;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Menu.Interface;

namespace Lodestar.UI.Menu.Implementation;

/// <summary>A message with confirm and, when asked, cancel; each runs its action (when given) and hides the menu.</summary>
[ContentType("uiConfirmationMenu")]
public sealed class UIConfirmationMenu : UIRootController, IUIConfirmationMenu
{
    public UILabel? textArea;

    public UIButton? cancelButton;

    private Action? onConfirm;
    private Action? onCancel;

    public void Show(string text, bool showCancelButton, Action? onConfirm, Action? onCancel)
    {
        textArea?.SetText(text);
        cancelButton?.sceneObject.SetActive(showCancelButton);
        this.onConfirm = onConfirm;
        this.onCancel = onCancel;
        Show();
    }

    [UICallable]
    public void OnTapConfirmButton()
    {
        Action? action = onConfirm;
        Clear();
        action?.Invoke();
        Hide();
    }

    [UICallable]
    public void OnTapCancelButton()
    {
        Action? action = onCancel;
        Clear();
        action?.Invoke();
        Hide();
    }

    // an action runs once per showing, however often its button is tapped
    private void Clear()
    {
        onConfirm = null;
        onCancel = null;
    }
}

/// <summary>Shows "v" and the build's version.</summary>
[ContentType("uiVersion")]
public sealed class UIVersion : Engine.Scenes.Behaviour
{
    public UILabel? versionLabel;

    public static string Text => "v" + Engine.Device.AppInfo.Version;

    protected override void OnCreate() => versionLabel?.SetText(Text);
}

/// <summary>Holds a settings-menu blueprint; its tap does nothing, so it is placed on no screen.</summary>
[ContentType("uiOptionsButton")]
public sealed class UIOptionsButton : Engine.Scenes.Behaviour
{
    public UISettingsMenu? optionsMenuBlueprint;

    [UICallable]
    public void OnTap()
    {
    }
}
