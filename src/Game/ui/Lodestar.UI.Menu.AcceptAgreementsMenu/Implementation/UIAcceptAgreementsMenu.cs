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
/// browser, and the accept button records the acceptance, starts the game and removes the panel. Where
/// no browser could be opened, the panel says so with the page's address for <see cref="noticeSeconds"/>.
/// </summary>
[ContentType("uiAcceptAgreementsMenu")]
public sealed class UIAcceptAgreementsMenu : UIRootController, IUIAcceptAgreementsMenu
{
    public LegalParametersServiceLocator? legalParametersServiceLocator;

    public LegalStateServiceLocator? legalPersistenceServiceLocator;

    public Button? termsOfServiceButton;

    public Button? privacyPolicyButton;

    public Button? acceptButton;

    /// <summary>Where the panel tells the player that a page could not be opened; its object is shown while it does.</summary>
    public Text? noticeText;

    /// <summary>Game seconds a notice stays.</summary>
    public float noticeSeconds = 6f;

    private Action? onAcceptAgreements;
    private bool isAccepted;
    private double noticeShownAt = double.NegativeInfinity;

    /// <summary>The notice for a page that no browser could open, naming its address.</summary>
    public static string NoBrowserNotice(string page, string address) =>
        "No browser could be opened here. Read the " + page + " at " + address;

    /// <summary>The notice shown now; none when none is.</summary>
    public string? GetNotice() => noticeText is not null && noticeText.sceneObject.activeSelf ? noticeText.text : null;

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

    protected override void OnUpdate()
    {
        if (noticeText is not null && noticeText.sceneObject.activeSelf && host.time.time - noticeShownAt >= noticeSeconds)
        {
            noticeText.sceneObject.SetActive(false);
        }
    }

    private void ShowNotice(string notice)
    {
        if (noticeText is null)
        {
            return;
        }
        noticeText.text = notice;
        noticeText.sceneObject.SetActive(true);
        noticeShownAt = host.time.time;
    }

    // the legal pages are configured addresses; only a secure web page goes to the browser
    private void OpenSecurePage(string page, string? url, string reason)
    {
        if (url is not null && Uri.TryCreate(url, UriKind.Absolute, out Uri? address) && address.Scheme == Uri.UriSchemeHttps)
        {
            if (!host.device.OpenUrl(address.AbsoluteUri))
            {
                // the device has logged why; the player is told where the page is
                ShowNotice(NoBrowserNotice(page, address.AbsoluteUri));
            }
            return;
        }
        host.log.Warning("The " + page + " page is not opened: its address in the settings is refused (" + reason + ").", this);
    }
}
