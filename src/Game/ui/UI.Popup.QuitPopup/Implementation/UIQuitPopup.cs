using Engine.Content;
using Engine.UI;
using Lodestar.UI.Popup.Implementation;
using UI.Popup.QuitPopup.Interface;

namespace UI.Popup.QuitPopup.Implementation;

/// <summary>"Quit the game?": Quit ends the app; Cancel runs the back action, which closes this popup when it is on top.</summary>
[ContentType("uiQuitPopup")]
public sealed class UIQuitPopup : UIPopup, IUIQuitPopup
{
    public const string Question = "Quit the game?";

    public Button? quitButton;

    public Button? cancelButton;

    public void OnTapQuitButton() => host.Quit();

    public void OnTapCancelButton() => GoBack();

    protected override void OnCreate()
    {
        base.OnCreate();
        quitButton?.onClick.AddListener(OnTapQuitButton);
        cancelButton?.onClick.AddListener(OnTapCancelButton);
    }
}
