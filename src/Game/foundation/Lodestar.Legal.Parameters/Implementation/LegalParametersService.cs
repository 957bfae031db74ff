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

    public bool TryGetTermsOfServiceURL([NotNullWhen(true)] out string? url) => TryGetWebAddress(termsOfServiceURL, out url);

    public bool TryGetPrivacyPolicyURL([NotNullWhen(true)] out string? url) => TryGetWebAddress(privacyPolicyURL, out url);

    // only a web page is handed to the browser: a file, script or app address in the settings opens nothing
    private static bool TryGetWebAddress(string? setting, [NotNullWhen(true)] out string? url)
    {
        if (UrlPolicy.TryAccept(setting?.Trim(), out string normalized, out _))
        {
            url = normalized;
            return true;
        }
        url = null;
        return false;
    }
}
