/*
 * Runs the "Motion Lab" scene without a window and collects what it logs as problems. The
 * constructor prepares log, device, platform and content in that order, then loads the scene, and
 * time passes only through Step. Tests reach objects by slash-separated paths with Find and Get.
 */
using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Game.Tests.Foundation;
using Lodestar.Foundation.Interface;

namespace Game.Tests.Presentation;

/// <summary>The shipped "Motion Lab" developer scene on a headless host with a manual clock and its own data folder.</summary>
internal sealed class MotionLabScene : IDisposable
{
    /// <summary>
    /// The content folder is looked up on first use and then shared by all instances.
    /// </summary>
    private static readonly Lazy<string> Content = new(ShippedServicesTests.RepositoryContent);
    private readonly TempFolder data = new();

    public MotionLabScene(double frameSeconds = 0.02)
    {
        // A fixed start time and a fixed seed make each run repeatable.
        host = new GameHost(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(5), new Log { output = null });
        // Subscribed before the device is configured and the scene is loaded, so warnings and
        // errors from loading are collected too.
        host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Warning)
            {
                problems.Add(entry.message);
            }
        };
        host.ConfigureDevice(new DeviceSettings { dataFolder = data.path });
        AppPlatform.Set(host, new FixedAppPlatform(data.path));
        host.content = ContentLibrary.Open(Content.Value, typeof(Lodestar.GameAssembly).Assembly);
        backend = new HeadlessBackend(frameSeconds, screenWidth: 1280, screenHeight: 720);
        host.scenes.LoadScene("Motion Lab");
    }

    public GameHost host { get; }

    public HeadlessBackend backend { get; }

    public List<string> problems { get; } = new();

    public void Step(int frames = 1) => backend.Step(frames, host);

    public SceneObject Find(string path)
    {
        // Only the first slash separates the root: "Lab Panel/Card/Signal Label" looks for the
        // root "Lab Panel" and then for "Card/Signal Label" below it.
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        SceneObject root = host.scenes.GetSceneByName("Motion Lab")!.FindRoot(slash < 0 ? path : path[..slash])!;
        return slash < 0 ? root : root.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException("No object at " + path);
    }

    public T Get<T>(string path)
        where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " at " + path);

    public void Dispose()
    {
        // The host goes first because it was configured to keep its data in this folder.
        host.Dispose();
        data.Dispose();
    }
}
