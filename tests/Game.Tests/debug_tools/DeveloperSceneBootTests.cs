using System;
using System.Collections.Generic;
using System.IO;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Game.Tests.Foundation;
using Lodestar.Foundation.Interface;
using Lodestar.Session.Interface;
using Lodestar.Startup.Implementation;
using Xunit;

namespace Game.Tests.DebugTools;

/// <summary>The developer scenes' boot: a lab's own save survives the next start instead of being wiped as one that recorded no install version.</summary>
public sealed class DeveloperSceneBootTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData("Camera Lab")]
    [InlineData("Light Lab")]
    [InlineData("Grid Lab")]
    [InlineData("Agreements Preview")]
    [InlineData("Popup Preview")]
    public void A_labs_save_survives_a_restart(string scene)
    {
        Assert.Equal(1, Run(scene));
        // the counter is the save's: a wiped save would start at one again
        Assert.Equal(2, Run(scene));
        string folder = Path.Combine(data.path, DeveloperSceneBoot.DeveloperScenesFolder, scene);
        Assert.Empty(Directory.GetFiles(folder, "*.wiped-*", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(data.path, "current.wrapper")));
    }

    /// <summary>Boots the scene on the data folder, runs it past the autosave and ends it; gives the session number it ran.</summary>
    private int Run(string scene)
    {
        List<string> errors = new();
        using GameHost host = new(new ManualClock(FoundationRig.Start), new SharedRandom(3), new Log { output = null });
        host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Error)
            {
                errors.Add(entry.message);
            }
        };
        AppPlatform.Set(host, new FixedAppPlatform(data.path));
        host.content = ContentLibrary.Open(ShippedServicesTests.RepositoryContent(), typeof(Lodestar.GameAssembly).Assembly);
        host.scenes.LoadScene(scene);
        new HeadlessBackend(0.02).Step(120, host);
        Assert.True(host.scenes.activeScene.FindComponent<DeveloperSceneBoot>()!.isBooted);
        Assert.Empty(errors);
        return host.content.LoadAsset<SessionServiceLocator>("assets/locators/SessionServiceLocator").Get().GetSessionNumber();
    }
}
