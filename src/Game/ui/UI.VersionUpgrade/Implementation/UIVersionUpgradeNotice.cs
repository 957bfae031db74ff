using Engine.Content;
using Engine.UI;
using Lodestar.UI.Foundation.Implementation;

namespace UI.VersionUpgrade.Implementation;

/// <summary>Tells a returning player that the game was updated and their progress started over; OK removes it.</summary>
[ContentType("uiVersionUpgradeNotice")]
public sealed class UIVersionUpgradeNotice : UIView
{
    public Button? okButton;

    public void OnTapOkButton() => DestroySelf();

    protected override void OnCreate()
    {
        base.OnCreate();
        okButton?.onClick.AddListener(OnTapOkButton);
    }
}
