using System.Globalization;
using System.Text;

namespace Lodestar.PlayerIdentity.Interface;

/// <summary>How a typed name is cleaned before it is stored.</summary>
public static class PlayerNames
{
    /// <summary>The longest name kept, in text elements (what a reader counts as characters).</summary>
    public const int MaxLength = 20;

    public const string NewPlayerName = "Guest";

    /// <summary>Control characters (line breaks, tabs) removed, ends trimmed, cut to <see cref="MaxLength"/> without splitting a character.</summary>
    public static string Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed))
        {
            return string.Empty;
        }
        StringBuilder kept = new(typed.Length);
        foreach (char c in typed)
        {
            if (!char.IsControl(c))
            {
                kept.Append(c);
            }
        }
        string trimmed = kept.ToString().Trim();
        StringInfo elements = new(trimmed);
        if (elements.LengthInTextElements <= MaxLength)
        {
            return trimmed;
        }
        return elements.SubstringByTextElements(0, MaxLength).TrimEnd();
    }
}
