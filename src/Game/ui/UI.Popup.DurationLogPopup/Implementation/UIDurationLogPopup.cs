/*
 * Shows a duration log as one text in a popup that its close button hides.
 */
using Engine.Content;
using Engine.UI;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Popup.Implementation;
using UI.Popup.DurationLogPopup.Interface;

namespace UI.Popup.DurationLogPopup.Implementation;

[ContentType("uiDurationLogPopup")]
public sealed class UIDurationLogPopup : UIPopup, IUIDurationLogPopup
{
    public UILabel? text;

    public Button? closeButton;

    /// <summary>
    /// The text is a snapshot: an entry still open now reads 0s, even after it closes.
    /// </summary>
    public void Initialize(DurationLog log) => text?.SetText(log.ToString());

    /// <summary>Hides the popup (its close button); the popup stack lets it go.</summary>
    public void OnTapCloseButton() => Hide();

    protected override void OnCreate()
    {
        base.OnCreate();
        closeButton?.onClick.AddListener(OnTapCloseButton);
    }
}
