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

/// <summary>A headless host over the shipped content with the shipped service list installed, saving into a data folder of its own.</summary>
internal static class ShippedBenchHost
{
    /// <param name="contentRoot">The shipped content unless given (a copy with added test content, say).</param>
    public static Engine.Hosting.GameHost Create(string dataFolder, string? contentRoot = null)
    {
        Directory.CreateDirectory(dataFolder);
        Engine.Hosting.GameHost host = new(
            new Engine.Device.ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new Engine.Device.SharedRandom(1), new Engine.Device.Log { output = null });
        Lodestar.Foundation.Interface.AppPlatform.Set(host, new Lodestar.Foundation.Interface.FixedAppPlatform(dataFolder));
        host.content = Engine.Content.ContentLibrary.Open(contentRoot ?? BenchContent.Root(), typeof(Lodestar.GameAssembly).Assembly);
        host.content.LoadBlueprint("blueprints/services/ServiceRegistry").Instantiate();
        return host;
    }
}
