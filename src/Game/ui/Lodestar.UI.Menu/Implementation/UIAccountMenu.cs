using System.Globalization;
using Engine.Content;
using Engine.UI;
using Lodestar.Navigation.Interface;
using Lodestar.PlayerIdentity.Interface;
using Lodestar.PlayerLevel.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Menu.Interface;

namespace Lodestar.UI.Menu.Implementation;

/// <summary>The player's name (plain text, as typed) and "Level N", read every frame; edit opens the change-name menu, settings goes to the settings.</summary>
[ContentType("uiAccountMenu")]
public sealed class UIAccountMenu : UIRootController, IUIAccountMenu
{
    public NavigationVertex? settingsMenuVertex;

    public PlayerIdentityServiceLocator? playerIdentityServiceLocator;

    public PlayerLevelServiceLocator? playerLevelServiceLocator;

    public UILabel? playerNameLabel;

    public UILabel? playerLevelLabel;

    public UIChangeNameMenu? changeNameMenu;

    private int shownLevel = int.MinValue;

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    [UICallable]
    public void OnTapEditNameButton() => changeNameMenu?.Show();

    [UICallable]
    public void OnTapSettingsButton()
    {
        if (settingsMenuVertex is not null)
        {
            navigationServiceLocator?.Get().GoTo(settingsMenuVertex);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (playerNameLabel?.GetComponent<Text>() is { } text)
        {
            text.richText = false;
        }
    }

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (playerNameLabel is not null && playerIdentityServiceLocator is not null)
        {
            string name = playerIdentityServiceLocator.Get().GetPlayerName();
            if (!ReferenceEquals(name, playerNameLabel.GetText()))
            {
                playerNameLabel.SetText(name);
            }
        }
        if (playerLevelLabel is not null && playerLevelServiceLocator is not null)
        {
            int level = playerLevelServiceLocator.Get().GetLevel();
            if (level != shownLevel)
            {
                shownLevel = level;
                playerLevelLabel.SetText("Level " + level.ToString(CultureInfo.InvariantCulture));
            }
        }
    }
}

/// <summary>
/// A text field prefilled with the player's name; confirm saves what it holds (cleaned by the identity
/// service, also when empty). Its close controls hide the menu itself: it stands inside the account menu,
/// and the back action would close the account menu instead.
/// </summary>
[ContentType("uiChangeNameMenu")]
public sealed class UIChangeNameMenu : UIRootController
{
    public PlayerIdentityServiceLocator? playerIdentityServiceLocator;

    public UITextInputField? inputField;

    public override void Show()
    {
        base.Show();
        if (playerIdentityServiceLocator is not null)
        {
            inputField?.SetText(playerIdentityServiceLocator.Get().GetPlayerName());
        }
        inputField?.inputField?.ActivateInputField();
    }

    [UICallable]
    public void OnTapConfirmButton()
    {
        playerIdentityServiceLocator?.Get().SetPlayerName(inputField?.GetText() ?? string.Empty);
        Hide();
    }

    [UICallable]
    public void OnTapCancelButton() => Hide();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (inputField?.inputField?.textComponent is { } text)
        {
            text.richText = false;
        }
    }
}
