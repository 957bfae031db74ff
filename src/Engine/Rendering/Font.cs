using System;

namespace Engine.Rendering;

/// <summary>A TrueType font by content path; the backend loads it at the sizes it is drawn at.</summary>
public sealed class Font : IEquatable<Font>
{
    public const string DefaultPath = "fonts/DejaVuSans.ttf";

    public Font(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        this.path = path;
    }

    /// <summary>The shipped font.</summary>
    public static Font Default { get; } = new(DefaultPath);

    /// <summary>Content path of the TTF file, relative to content/.</summary>
    public string path { get; }

    public bool Equals(Font? other) => other is not null && string.Equals(path, other.path, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is Font other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(path);

    public override string ToString() => path;
}
