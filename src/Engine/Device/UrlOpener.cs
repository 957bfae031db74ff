using System;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>Hands a checked absolute http(s) address to whatever shows it (the system browser; a fake in tests).</summary>
public interface IUrlLauncher
{
    /// <summary>Opens <paramref name="absoluteUrl"/>; false when it could not be handed over.</summary>
    bool Launch(string absoluteUrl);
}

/// <summary>Opens addresses in the system browser by starting the desktop's opener directly, never through a shell.</summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public bool Launch(string absoluteUrl)
    {
        ProcessStartInfo start = CreateStartInfo(absoluteUrl);
        using Process? process = Process.Start(start);
        return process is not null;
    }

    /// <summary>The opener for this operating system, with the address as its one separate argument.</summary>
    internal static ProcessStartInfo CreateStartInfo(string absoluteUrl)
    {
        ProcessStartInfo start;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            start = new ProcessStartInfo("rundll32");
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            start = new ProcessStartInfo("open");
        }
        else
        {
            start = new ProcessStartInfo("xdg-open");
        }
        start.UseShellExecute = false;
        start.ArgumentList.Add(absoluteUrl);
        return start;
    }
}

/// <summary>Checks addresses before anything outside the game sees them.</summary>
public static class UrlPolicy
{
    /// <summary>Longer addresses are refused; nothing the game links to comes near it.</summary>
    public const int MaxLength = 2048;

    /// <summary>
    /// True for an absolute http or https address with a host, no user name or password, and no
    /// whitespace or control characters anywhere; <paramref name="normalized"/> is then its escaped form.
    /// </summary>
    public static bool TryAccept(string? url, out string normalized, out string reason)
    {
        return TryAccept(url, httpsOnly: false, out normalized, out reason);
    }

    /// <summary>The same, and with <paramref name="httpsOnly"/> an http address is refused too.</summary>
    public static bool TryAccept(string? url, bool httpsOnly, out string normalized, out string reason)
    {
        normalized = string.Empty;
        if (string.IsNullOrEmpty(url))
        {
            reason = "the address is empty";
            return false;
        }
        if (url.Length > MaxLength)
        {
            reason = "the address is too long";
            return false;
        }
        for (int i = 0; i < url.Length; i++)
        {
            char c = url[i];
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                string what = c == ' ' ? "a space" : char.IsControl(c) ? "a control character" : "a whitespace character";
                reason = $"the address contains {what} (U+{(int)c:X4}) at position {i + 1}";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            reason = "the address is not absolute";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttps && (httpsOnly || uri.Scheme != Uri.UriSchemeHttp))
        {
            reason = httpsOnly ? $"the scheme '{uri.Scheme}' is not https" : $"the scheme '{uri.Scheme}' is not http or https";
            return false;
        }
        if (uri.Host.Length == 0)
        {
            reason = "the address has no host";
            return false;
        }
        // "https://trusted.example@elsewhere.example" looks like one site and opens another
        if (uri.UserInfo.Length > 0)
        {
            reason = "the address carries a user name";
            return false;
        }
        normalized = uri.AbsoluteUri;
        reason = string.Empty;
        return true;
    }

    /// <summary>A short, printable form of an address for the log.</summary>
    public static string Describe(string? url)
    {
        if (url is null)
        {
            return "(null)";
        }
        const int Shown = 80;
        Span<char> buffer = stackalloc char[Math.Min(url.Length, Shown)];
        for (int i = 0; i < buffer.Length; i++)
        {
            char c = url[i];
            buffer[i] = char.IsControl(c) || char.IsWhiteSpace(c) ? '?' : c;
        }
        string shown = new(buffer);
        return url.Length > Shown ? shown + "..." : shown;
    }
}
