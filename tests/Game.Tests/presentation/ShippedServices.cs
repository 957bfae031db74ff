using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Game.Tests.Foundation;
using Lodestar.Foundation.Interface;

namespace Game.Tests.Presentation;

/// <summary>
/// The shipped service list installed on a headless host over the shipped content, with a manual clock,
/// frames of 0.02 s, a temporary data folder and every error logged collected. Services are found
/// through the shipped locators, as game code finds them.
/// </summary>
public sealed class ShippedServices : IDisposable
{
    private static readonly Lazy<string> Content = new(ShippedServicesTests.RepositoryContent);

    private readonly TempFolder? ownData;

    /// <summary>
    /// Over the shipped content, or over another content folder (a changed copy) whose extra types may come
    /// from <paramref name="extraTypes"/>; the save goes to a fresh folder of its own unless <paramref name="dataPath"/>
    /// names one, which then outlives this host (for a restart).
    /// </summary>
    public ShippedServices(int seed = 7, string? contentPath = null, string? dataPath = null, System.Reflection.Assembly? extraTypes = null)
    {
        if (dataPath is null)
        {
            ownData = new TempFolder();
            dataPath = ownData.path;
        }
        host = new GameHost(new ManualClock(FoundationRig.Start), new SharedRandom(seed), new Log { output = null });
        host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Error)
            {
                errors.Add(entry.message);
            }
        };
        AppPlatform.Set(host, new FixedAppPlatform(dataPath));
        host.content = extraTypes is null
            ? ContentLibrary.Open(contentPath ?? Content.Value, typeof(Lodestar.GameAssembly).Assembly)
            : ContentLibrary.Open(contentPath ?? Content.Value, typeof(Lodestar.GameAssembly).Assembly, extraTypes);
        host.content.LoadBlueprint("blueprints/services/ServiceRegistry").Instantiate();
    }

    public GameHost host { get; }

    public HeadlessBackend backend { get; } = new(0.02);

    public List<string> errors { get; } = new();

    /// <summary>The error texts without the responsible object's lineage.</summary>
    public List<string> errorMessages => errors.ConvertAll(e => e.Contains("\n\nFrom object: ", StringComparison.Ordinal) ? e[..e.IndexOf("\n\nFrom object: ", StringComparison.Ordinal)] : e.TrimEnd('\n'));

    public T Locate<T>()
        where T : DataAsset => host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);

    public T Asset<T>(string path)
        where T : DataAsset => host.content.LoadAsset<T>(path);

    public Blueprint Blueprint(string path) => host.content.LoadBlueprint(path);

    public void Step(int frames = 1) => backend.Step(frames, host);

    public void Dispose()
    {
        host.Dispose();
        ownData?.Dispose();
    }
}
