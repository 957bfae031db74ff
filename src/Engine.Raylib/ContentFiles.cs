using System;
using System.IO;
using Engine.Content;

namespace Engine.Raylib;

/// <summary>Turns a content path ("fonts/DejaVuSans.ttf") into a file inside the content folder, refusing anything that leaves it.</summary>
internal static class ContentFiles
{
    public static string? Resolve(string contentRoot, string contentPath)
    {
        if (string.IsNullOrWhiteSpace(contentPath) || !ContentPaths.IsWellFormed(contentPath))
        {
            return null;
        }
        string root = Path.GetFullPath(contentRoot);
        string full = Path.GetFullPath(Path.Combine(root, contentPath));
        return full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
