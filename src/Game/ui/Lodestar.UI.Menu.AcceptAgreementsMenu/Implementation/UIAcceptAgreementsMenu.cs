using System;
using Engine.Content;
using Engine.UI;
using Lodestar.Legal.Parameters.Interface;
using Lodestar.Legal.State.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Interface;

namespace Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;

/// <summary>
/// The agreements panel: two links open the terms of service and the privacy policy in the system
/// browser, and the accept button records the acceptance, starts the game and removes the panel.
/// </summary>
[ContentType("uiAcceptAgreementsMenu")]
public sealed class UIAcceptAgreementsMenu : UIRootController, IUIAcceptAgreementsMenu
{
    public LegalParametersServiceLocator? legalParametersServiceLocator;

    public LegalStateServiceLocator? legalPersistenceServiceLocator;

    public Button? termsOfServiceButton;

    public Button? privacyPolicyButton;

    public Button? acceptButton;

    private Action? onAcceptAgreements;
    private bool isAccepted;

    public void Show(Action onAcceptAgreements)
    {
        this.onAcceptAgreements = onAcceptAgreements;
        Show();
    }

    public void OnTapTermsOfServiceButton()
    {
        if (legalParametersServiceLocator?.Get() is { } parameters)
        {
            OpenSecurePage("terms of service", parameters.TryGetTermsOfServiceURL(out string? url, out string reason) ? url : null, reason);
        }
    }

    public void OnTapPrivacyPolicyButton()
    {
        if (legalParametersServiceLocator?.Get() is { } parameters)
        {
            OpenSecurePage("privacy policy", parameters.TryGetPrivacyPolicyURL(out string? url, out string reason) ? url : null, reason);
        }
    }

    /// <summary>Records the acceptance and runs the start action, once however often it is tapped.</summary>
    public void OnTapAcceptButton()
    {
        if (isAccepted)
        {
            return;
        }
        isAccepted = true;
        legalPersistenceServiceLocator?.Get().AcceptAgreements();
        Action? started = onAcceptAgreements;
        onAcceptAgreements = null;
        started?.Invoke();
        DestroySelf();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        termsOfServiceButton?.onClick.AddListener(OnTapTermsOfServiceButton);
        privacyPolicyButton?.onClick.AddListener(OnTapPrivacyPolicyButton);
        acceptButton?.onClick.AddListener(OnTapAcceptButton);
    }

    // the legal pages are configured addresses; only a secure web page goes to the browser
    private void OpenSecurePage(string page, string? url, string reason)
    {
        if (url is not null && Uri.TryCreate(url, UriKind.Absolute, out Uri? address) && address.Scheme == Uri.UriSchemeHttps)
        {
            host.device.OpenUrl(address.AbsoluteUri);
            return;
        }
        host.log.Warning("The " + page + " page is not opened: its address in the settings is refused (" + reason + ").", this);
    }
}
