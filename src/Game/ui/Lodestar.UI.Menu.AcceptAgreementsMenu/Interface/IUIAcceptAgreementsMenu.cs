using System;
using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.UI.Menu.AcceptAgreementsMenu.Interface;

/// <summary>The legal agreements shown before the first game: accepting records it and starts the game.</summary>
public interface IUIAcceptAgreementsMenu
{
    /// <summary>Shows the menu; the action runs once, when the player accepts.</summary>
    void Show(Action onAcceptAgreements);
}

[ContentType("uiAcceptAgreementsMenuReference")]
public sealed class UIAcceptAgreementsMenuReference : ComponentReference<IUIAcceptAgreementsMenu>
{
}
