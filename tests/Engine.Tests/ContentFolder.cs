using System;
using System.IO;
using Engine.Content;

namespace Engine.Tests;

/// <summary>A content folder in the temp directory, filled with small JSON files by a test; deleted on dispose.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder() => Directory.CreateDirectory(root);

    public string root { get; } = Path.Combine(Path.GetTempPath(), "lodestar-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder Write(string relativePath, string json)
    {
        string full = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    public ContentLibrary Open() => ContentLibrary.Open(root, typeof(ContentFolder).Assembly);

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
