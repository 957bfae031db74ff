/*
 * Stateless string helpers: UTF-8 decoding, repeating and cutting text, changes of letter case,
 * and the building of Path.Combine source text. The case conversions are chained: those that need
 * a capital first letter go through FirstLetterToUpper, and the title forms end in the
 * WordBoundary pattern. First-letter changes follow the current culture, while
 * LetterCaseToCamelCase capitalises by invariant rules.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Lodestar.Foundation.Interface;

public static partial class StringExtensions
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public static string Join(string separator, params object?[] args) => string.Join(separator, args);

    public static IEnumerable<char> ToEnumerable(this string s) => s;

    /// <summary>Decodes UTF-8, dropping a leading byte-order mark; invalid sequences become U+FFFD.</summary>
    public static string UTF8BytesToString(this byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            // GetString does not strip the mark itself; it would stay in the text as U+FEFF.
            span = span[3..];
        }
        return Utf8.GetString(span);
    }

    public static string Repeat(this string s, int n)
    {
        // Math.Max keeps the capacity from going negative; for n of zero or less the loop does not
        // run and the result is empty.
        StringBuilder builder = new(s.Length * Math.Max(n, 0));
        for (int i = 0; i < n; i++)
        {
            builder.Append(s);
        }
        return builder.ToString();
    }

    /// <summary>The first <paramref name="maxLength"/> characters; a shorter, empty or absent text unchanged.</summary>
    public static string? Truncate(this string? s, int maxLength) =>
        string.IsNullOrEmpty(s) || s.Length <= maxLength ? s : s[..maxLength];

    /// <summary>
    /// Texts under two characters are converted whole, which also covers the empty text, where s[0]
    /// would throw.
    /// </summary>
    public static string? FirstLetterToUpper(this string? s) =>
        s is null ? null
        : s.Length < 2 ? s.ToUpper(CultureInfo.CurrentCulture)
        : char.ToUpper(s[0], CultureInfo.CurrentCulture) + s[1..];

    public static string? FirstLetterToLower(this string? s) =>
        s is null ? null
        : s.Length < 2 ? s.ToLower(CultureInfo.CurrentCulture)
        : char.ToLower(s[0], CultureInfo.CurrentCulture) + s[1..];

    /// <summary>
    /// Removes one occurrence at most: "a.x.x" without ".x" gives "a.x".
    /// </summary>
    public static string RemoveFromEnd(this string s, string suffix) =>
        s.EndsWith(suffix, StringComparison.Ordinal) ? s[..^suffix.Length] : s;

    public static string RemoveFromStart(this string s, string prefix) =>
        s.StartsWith(prefix, StringComparison.Ordinal) ? s[prefix.Length..] : s;

    public static string? CamelCaseToPascalCase(this string? s) => s.FirstLetterToUpper();

    /// <summary>PlayerLevel gives Player Level, XMLFile gives XML File (ASCII letters only).</summary>
    public static string PascalCaseToTitleCase(this string s) => WordBoundary().Replace(s, "$1 ");

    public static string CamelCaseToTitleCase(this string s) => PascalCaseToTitleCase(s.FirstLetterToUpper()!);

    /// <summary>Drops white space and capitalises the letter after it (hello big world gives helloBigWorld).</summary>
    public static string LetterCaseToCamelCase(this string s)
    {
        StringBuilder builder = new(s.Length);
        bool capitaliseNext = false;
        foreach (char c in s)
        {
            if (char.IsWhiteSpace(c))
            {
                // Leading white space counts too, so " big world" gives BigWorld.
                capitaliseNext = true;
                continue;
            }
            builder.Append(capitaliseNext ? char.ToUpperInvariant(c) : c);
            capitaliseNext = false;
        }
        return builder.ToString();
    }

    public static string? LetterCaseToPascalCase(this string s) => LetterCaseToCamelCase(s).FirstLetterToUpper();

    /// <summary>The source text of nested Path.Combine calls that join <paramref name="prefix"/> with each segment of the path.</summary>
    public static string SanitizePath(this string path, string prefix)
    {
        // Trimming again at each level of the recursion swallows doubled separators: "a//b" leaves
        // "/b", which becomes "b".
        path = path.Trim('/', '\\');
        int separator = path.IndexOfAny(['/', '\\']);
        // The prefix goes in as it stands, so it may be an expression, while segments are quoted:
        // "a/b" with prefix root gives Path.Combine(root, Path.Combine("a", "b")).
        string inner = separator < 0
            ? "\"" + path + "\""
            : SanitizePath(path[(separator + 1)..], "\"" + path[..separator] + "\"");
        return "Path.Combine(" + prefix + ", " + inner + ")";
    }

    /// <summary>
    /// The lookaheads leave the next letter unconsumed, so only the letter before the gap is
    /// captured and written back as $1. In XMLFile the second branch matches L, because "Fi"
    /// follows.
    /// </summary>
    [GeneratedRegex("([a-z](?=[A-Z])|[A-Z](?=[A-Z][a-z]))", RegexOptions.CultureInvariant)]
    private static partial Regex WordBoundary();
}
