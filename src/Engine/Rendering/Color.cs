/*
 * Holds an immutable colour value with blending, channel-wise tinting and hex text conversion;
 * only the hex output and the blend factor are clamped, so channels above 1 survive the
 * arithmetic.
 */
using System;
using System.Globalization;

namespace Engine.Rendering;

/// <summary>A colour with float channels in 0..1 (values above 1 are allowed for emission).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f, 1f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        // Keeps the blend between the two ends: a t of 1.5 gives the second colour instead of
        // overshooting it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.r + ((to.r - from.r) * t),
            from.g + ((to.g - from.g) * t),
            from.b + ((to.b - from.b) * t),
            from.a + ((to.a - from.a) * t));
    }

    /// <summary>
    /// Alpha is multiplied too, so a tint built with the default alpha of 1 leaves the left alpha
    /// unchanged.
    /// </summary>
    public static Color operator *(Color left, Color right) =>
        new(left.r * right.r, left.g * right.g, left.b * right.b, left.a * right.a);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is required).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }
        if (text.Length == 7)
        {
            // Appends an opaque alpha byte so both lengths unpack alike: #F2A541 becomes
            // 0xF2A541FF.
            value = (value << 8) | 0xFF;
        }
        color = new Color(
            ((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Null fails the parse as well, so it ends in the same FormatException as malformed text.
    /// </summary>
    public static Color FromHex(string text) =>
        TryParseHex(text, out Color color) ? color : throw new FormatException($"'{text}' is not a colour of the form #RRGGBB or #RRGGBBAA");

    /// <summary>"#RRGGBBAA", channels clamped to 0..1.</summary>
    public string ToHex() =>
        string.Create(CultureInfo.InvariantCulture, $"#{Byte(r):X2}{Byte(g):X2}{Byte(b):X2}{Byte(a):X2}");

    /// <summary>
    /// Rounds because n / 255f * 255f can land just under n, which truncation would turn into n -
    /// 1.
    /// </summary>
    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
