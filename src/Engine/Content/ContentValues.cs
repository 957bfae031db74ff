using System;
using System.Globalization;

namespace Engine.Content;

/// <summary>
/// A value out of its field's range. Thrown by a field's setter while content is read; the loader
/// reports it as it stands, with the file, object and field it came from.
/// </summary>
public sealed class ContentValueException(string problem) : ArgumentException(problem)
{
}

/// <summary>Range checks for the setters of authored fields.</summary>
public static class ContentValues
{
    /// <summary>Largest side, in pixels, of a texture drawn in code from content.</summary>
    public const int MaxGeneratedPixels = 4096;

    /// <summary>A side or radius of a texture drawn in code: 1 to <see cref="MaxGeneratedPixels"/>.</summary>
    public static int Pixels(int value) => Between(value, 1, MaxGeneratedPixels, "pixels");

    public static int Between(int value, int lowest, int highest, string unit) =>
        value >= lowest && value <= highest
            ? value
            : throw new ContentValueException(string.Create(CultureInfo.InvariantCulture, $"must be {lowest} to {highest} {unit}, not {value}"));

    public static int AtLeast(int value, int lowest) =>
        value >= lowest ? value : throw new ContentValueException(string.Create(CultureInfo.InvariantCulture, $"must be {lowest} or more, not {value}"));

    /// <summary>Above 0 and at most <paramref name="highest"/>.</summary>
    public static float Positive(float value, float highest, string unit) =>
        value > 0f && value <= highest
            ? value
            : throw new ContentValueException(string.Create(CultureInfo.InvariantCulture, $"must be above 0 and at most {highest} {unit}, not {value}"));
}
