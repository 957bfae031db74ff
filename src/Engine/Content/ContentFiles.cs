using System.IO;

namespace Engine.Content;

/// <summary>
/// Finds the files that content names by path (fonts, textures, sounds): files inside the content
/// folder, reached through no symbolic link, since a link could lead anywhere on the disk. The index of
/// blueprints, scenes and assets skips links for the same reason.
/// </summary>
internal static class ContentFiles
{
    /// <summary>The full path of the file at a content path such as "fonts/DejaVuSans.ttf", or null and what is wrong.</summary>
    public static string? Find(string contentRoot, string contentPath, out string problem)
    {
        problem = "is not in the content folder";
        if (string.IsNullOrWhiteSpace(contentPath) || !ContentPaths.IsWellFormed(contentPath))
        {
            return null;
        }
        // well formed, the path has no "..", "." or empty parts: each step goes one level down inside the root
        string walk = Path.GetFullPath(contentRoot);
        string[] parts = contentPath.Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            walk = Path.Combine(walk, parts[i]);
            FileSystemInfo entry = i == parts.Length - 1 ? new FileInfo(walk) : new DirectoryInfo(walk);
            if (entry.LinkTarget is not null)
            {
                problem = "is reached through a symbolic link; content files are read only where they are, never through links";
                return null;
            }
            if (!entry.Exists)
            {
                return null;
            }
        }
        return walk;
    }
}
