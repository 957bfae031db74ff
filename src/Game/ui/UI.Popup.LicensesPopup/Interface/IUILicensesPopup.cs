using Engine.Content;
using Lodestar.UI.Popup.Interface;

namespace UI.Popup.LicensesPopup.Interface;

/// <summary>The licences of the third-party components the game ships: fonts, libraries and the runtime.</summary>
public interface IUILicensesPopup : IUIPopup
{
}

/// <summary>One shipped component and the licence it comes under, word for word.</summary>
[ContentType("licenseNotice")]
public sealed class LicenseNotice : DataAsset
{
    /// <summary>What ships, as the list names it ("raylib 5.5 (native library)").</summary>
    public string component = string.Empty;

    /// <summary>The licence's short name ("zlib", "MIT").</summary>
    public string license = string.Empty;

    /// <summary>The licence text, with its copyright lines.</summary>
    public string text = string.Empty;
}
