using Engine.Content;
using System.Diagnostics.CodeAnalysis;
using Lodestar.Foundation.Interface;

namespace Lodestar.Legal.Parameters.Interface;

/// <summary>The addresses of the legal pages, settings of the service; screens open them in the system browser.</summary>
public interface ILegalParametersService : IService
{
    /// <summary>False, and nothing to open, when the setting is empty or not an absolute https address.</summary>
    bool TryGetTermsOfServiceURL([NotNullWhen(true)] out string? url);

    /// <summary>The same for the privacy policy.</summary>
    bool TryGetPrivacyPolicyURL([NotNullWhen(true)] out string? url);

    /// <summary>As above, with why the setting is refused.</summary>
    bool TryGetTermsOfServiceURL([NotNullWhen(true)] out string? url, out string reason);

    /// <summary>As above, with why the setting is refused.</summary>
    bool TryGetPrivacyPolicyURL([NotNullWhen(true)] out string? url, out string reason);
}

[ContentType("legalParametersServiceLocator")]
public sealed class LegalParametersServiceLocator : ServiceLocator<ILegalParametersService>
{
}
