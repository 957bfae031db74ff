using System;
using System.IO;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;

namespace Game.Window.Tests;

/// <summary>A scene from the game's content run headless on a screen the size of the program's window, to find where things are drawn.</summary>
internal static class HeadlessScene
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    /// <summary>A host with <paramref name="sceneName"/> loaded and run for <paramref name="frames"/> frames; the caller disposes it.</summary>
    public static GameHost Load(string sceneName, int frames, DeviceSettings? device = null)
    {
        GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        try
        {
            if (device is not null)
            {
                host.ConfigureDevice(device);
            }
            host.content = ContentLibrary.Open(Path.Combine(GameProcess.RepositoryRoot, "content"), typeof(Lodestar.GameAssembly).Assembly);
            host.scenes.LoadScene(sceneName);
            new HeadlessBackend(screenWidth: ScreenWidth, screenHeight: ScreenHeight).Step(frames, host);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }
}
