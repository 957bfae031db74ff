using System;
using System.IO;

namespace Game.Window.Tests;

/// <summary>A folder in the temp directory for one test (a data or content folder), deleted at the end.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory(string label)
    {
        path = Path.Combine(Path.GetTempPath(), "lodestar-" + label + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    public string path { get; }

    public void Dispose()
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }
}
