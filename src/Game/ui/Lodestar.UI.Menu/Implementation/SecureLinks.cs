using System;
using Engine.Device;

namespace Lodestar.UI.Menu.Implementation;

/// <summary>The legal pages are configured addresses: only an absolute https address goes to the system browser.</summary>
public static class SecureLinks
{
    public static bool IsOpenable(string? url) =>
        url is not null && Uri.TryCreate(url, UriKind.Absolute, out Uri? address) && address.Scheme == Uri.UriSchemeHttps;

    /// <summary>False, opening nothing, for any other address; the device logs a launch that fails.</summary>
    public static bool TryOpen(DeviceFacilities device, string? url)
    {
        if (!IsOpenable(url))
        {
            return false;
        }
        device.OpenUrl(new Uri(url!).AbsoluteUri);
        return true;
    }
}
