using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Game.Tests.Foundation;

/// <summary>A headless host over the shipped content with the shipped service list installed and a new player's save loaded; error log lines are kept.</summary>
internal sealed class ShippedGame : IDisposable
{
    private readonly TempFolder data = new();

    internal ShippedGame()
    {
        AppPlatform.Set(host, new FixedAppPlatform(data.path));
        host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Error)
            {
                errors.Add(entry.message);
            }
        };
        host.content = ContentLibrary.Open(ShippedServicesTests.RepositoryContent(), typeof(Lodestar.GameAssembly).Assembly);
        host.content.LoadBlueprint("blueprints/services/ServiceRegistry").Instantiate();
        Asset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator").Get().Load();
    }

    internal GameHost host { get; } = new(new ManualClock(FoundationRig.Start), new SharedRandom(3), new Log { output = null });

    internal List<string> errors { get; } = new();

    internal HeadlessBackend backend { get; } = new(0.02);

    /// <summary>The data folder the save is written to.</summary>
    internal string dataFolder => data.path;

    internal T Asset<T>(string path)
        where T : DataAsset => (T)host.content.LoadAsset(path);

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }
}
