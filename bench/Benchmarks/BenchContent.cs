using System;
using System.IO;

namespace Benchmarks;

/// <summary>The repository's shipped content/ folder, found by walking up from the benchmark's build folder.</summary>
internal static class BenchContent
{
    public static string Root()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Lodestar.slnx")))
            {
                return Path.Combine(folder.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }
}
