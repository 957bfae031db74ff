using Engine.Content;
using Engine.UI;
using Lodestar.UI.Menu.Implementation;

namespace Lodestar.Tutorials.Implementation;

/// <summary>
/// A small terms panel: both links open the privacy-policy page set on it, only as an absolute https
/// address; Close deactivates the panel. The last panel made is the class-wide <see cref="instance"/>.
/// </summary>
[ContentType("uiTermsOfService")]
public sealed class UITermsOfService : Engine.Scenes.Behaviour
{
    public const string PagePath = "/tidewander.html";

    public static UITermsOfService? instance { get; private set; }

    /// <summary>The privacy-policy page; its path is <see cref="PagePath"/>.</summary>
    public string privacyPolicyURL = "https://tidewander.example" + PagePath;

    /// <summary>The page opened by both links; none when the setting is not an absolute https address.</summary>
    public string? GetPageAddress() => SecureLinks.IsOpenable(privacyPolicyURL) ? privacyPolicyURL : null;

    [UICallable]
    public void Close() => sceneObject.SetActive(false);

    [UICallable]
    public void ViewTermsOfService() => ViewPrivacyPolicy();

    [UICallable]
    public void ViewPrivacyPolicy()
    {
        if (!SecureLinks.TryOpen(host.device, privacyPolicyURL))
        {
            host.log.Warning("The terms panel's page is not opened: '" + privacyPolicyURL + "' is not an absolute https address.", this);
        }
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
