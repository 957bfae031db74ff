/*
 * Hands out the two configured legal page addresses after a check by UrlPolicy. The four public
 * methods differ only in the setting they read and in whether they pass on the reason;
 * TryGetSecurePage does the work. Nothing is cached, so a changed setting counts from the next
 * call.
 */
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Device;
using Lodestar.Foundation.Interface;
using Lodestar.Legal.Parameters.Interface;

namespace Lodestar.Legal.Parameters.Implementation;

[ContentType("legalParametersService")]
public sealed class LegalParametersService : Service, ILegalParametersService
{
    public string termsOfServiceURL = string.Empty;
    public string privacyPolicyURL = string.Empty;

    public bool TryGetTermsOfServiceURL([NotNullWhen(true)] out string? url) => TryGetSecurePage(termsOfServiceURL, out url, out _);

    public bool TryGetPrivacyPolicyURL([NotNullWhen(true)] out string? url) => TryGetSecurePage(privacyPolicyURL, out url, out _);

    public bool TryGetTermsOfServiceURL([NotNullWhen(true)] out string? url, out string reason) => TryGetSecurePage(termsOfServiceURL, out url, out reason);

    public bool TryGetPrivacyPolicyURL([NotNullWhen(true)] out string? url, out string reason) => TryGetSecurePage(privacyPolicyURL, out url, out reason);

    // only a secure web page is handed to the browser: an http, file, script or app address in the settings opens nothing
    private static bool TryGetSecurePage(string? setting, [NotNullWhen(true)] out string? url, out string reason)
    {
        // Trim lets a setting with stray spaces or line ends around it still be accepted.
        if (UrlPolicy.TryAccept(setting?.Trim(), httpsOnly: true, out string normalized, out reason))
        {
            // Callers get the normalized address from the policy, not the raw setting.
            url = normalized;
            return true;
        }
        url = null;
        return false;
    }
}
