using System;
using System.IO;
using System.Threading;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Lodestar.Startup.Implementation;
using Xunit;

namespace Game.Tests.Foundation.Startup;

/// <summary>
/// A stopped game writes nothing more into its data folder: the game started as the program starts it
/// (the device's own facilities on a fresh folder), stopped at a point of its start-up, and its folder
/// deleted at once stays deleted. Workers of the start-up write there (the scene build asks for the
/// install id, a new save's files go to disk on a worker), and the stop waits for them.
/// </summary>
public sealed class StoppedHostTests
{
    [Theory]
    [InlineData("while the game scene is built")]
    [InlineData("as the start-up ends")]
    [InlineData("after the first autosave")]
    public void A_stopped_host_writes_nothing_more_into_its_data_folder(string when)
    {
        string folder = Path.Combine(Path.GetTempPath(), "lodestar-tests", "stopped-" + Guid.NewGuid().ToString("N"));
        GameHost host = new(new ManualClock(HeadlessGame.Start), new SharedRandom(1), new Log { output = null });
        try
        {
            host.ConfigureDevice(new DeviceSettings { dataFolder = folder });
            host.content = ContentLibrary.Open(ShippedServicesTests.RepositoryContent(), typeof(Lodestar.GameAssembly).Assembly);
            host.scenes.LoadScene("Loader");
            HeadlessBackend backend = new();
            backend.Step(1, host);
            if (when != "while the game scene is built")
            {
                backend.waitsForSceneBuilds = true;
                for (int frame = 0; frame < 600 && host.scenes.GetSceneByName("Main")?.FindRoot("Game Initializer")?.GetComponent<GameInitializer>()?.currentRun is null; frame++)
                {
                    backend.Step(1, host);
                }
                Assert.True(File.Exists(Path.Combine(folder, "install_id")), "the start-up did not run");
                backend.Step(when == "as the start-up ends" ? 2 : 90, host);
            }
        }
        finally
        {
            host.Dispose();
        }

        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        using (ManualResetEventSlim never = new(false))
        {
            // time for a worker left running to write
            never.Wait(TimeSpan.FromSeconds(1));
        }
        Assert.False(Directory.Exists(folder), "written after the stop: " + string.Join(", ", Directory.Exists(folder) ? Directory.GetFiles(folder) : []));
    }
}
