using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Engine.Rendering;
using Lodestar.Foundation.Interface;
using Lodestar.SceneLoading.Implementation;
using Lodestar.Startup.Implementation;

namespace Game.Tests.Foundation.Startup;

/// <summary>
/// The shipped game on the headless backend: the "Loader" scene opened as the program does, a data
/// folder of the caller's, a manual clock, scripted pointer input, no network and every browser launch recorded.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private static readonly Lazy<string> Content = new(ShippedServicesTests.RepositoryContent);

    /// <param name="contentFolder">The shipped content unless given (a damaged copy, say).</param>
    /// <param name="extraTypes">An assembly whose content types (test fakes) the content may name too.</param>
    public HeadlessGame(string dataFolder, string appVersion = "0.1.0", string? contentFolder = null, System.Reflection.Assembly? extraTypes = null)
    {
        clock = new ManualClock(Start);
        host = new GameHost(clock, new SharedRandom(5), new Log { output = null });
        host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Warning)
            {
                (entry.level >= LogLevel.Error ? errors : warnings).Add(entry.message);
            }
        };
        // offline: a test game never posts its usage records anywhere
        host.ConfigureDevice(new DeviceSettings { dataFolder = dataFolder, urlLauncher = browser, reachability = () => NetworkReachability.NotReachable });
        platform = new FixedAppPlatform(dataFolder) { appVersion = appVersion };
        AppPlatform.Set(host, platform);
        host.content = extraTypes is null
            ? ContentLibrary.Open(contentFolder ?? Content.Value, typeof(Lodestar.GameAssembly).Assembly)
            : ContentLibrary.Open(contentFolder ?? Content.Value, typeof(Lodestar.GameAssembly).Assembly, extraTypes);
        host.scenes.LoadScene(SceneLoader.LoaderSceneName);
    }

    public GameHost host { get; }

    public ManualClock clock { get; }

    public FixedAppPlatform platform { get; }

    public HeadlessBackend backend { get; } = new(0.02);

    public RecordingBrowser browser { get; } = new();

    public List<string> errors { get; } = new();

    public List<string> warnings { get; } = new();

    public SceneLoader? loader => Find<SceneLoader>("Loader", "Loading Screen");

    public GameInitializer? initializer => Find<GameInitializer>(GameInitializer.GameSceneName, "Game Initializer");

    /// <summary>
    /// Boots until the start-up has ended: on a fault, when the loading screen shows it; otherwise when the
    /// loading screen has gone, which it does once the start-up has finished and its bar is full.
    /// </summary>
    public HeadlessGame Boot()
    {
        if (!StepUntil(() => initializer?.currentRun is { } run && (run.fault is null ? FindRoot(SceneLoader.LoaderSceneName, "Loading Screen") is null : loader?.showsError == true)))
        {
            throw new InvalidOperationException("The start-up did not end; errors: " + string.Join(" | ", errors));
        }
        return this;
    }

    public void Step(int frames = 1) => backend.Step(frames, host);

    /// <summary>Steps frames of 0.02 s until the condition holds; the scene build runs on a worker, so the cap is real time.</summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 30)
    {
        Stopwatch watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds)
            {
                return false;
            }
            Step();
        }
        return true;
    }

    /// <summary>Presses and releases the left button over the middle of a rectangle, a frame each.</summary>
    public void Click(RectTransform target)
    {
        Rect screen = target.GetScreenRect();
        Vector2 centre = new(screen.x + (screen.width / 2f), screen.y + (screen.height / 2f));
        backend.MovePointer(centre);
        Step();
        backend.Press(centre);
        Step();
        backend.Release(centre);
        Step();
    }

    /// <summary>The campaign world's board, registered by the start-up (switched off unless it is the current world).</summary>
    public Campaign.World.Implementation.CampaignWorldController FindCampaignWorld() =>
        host.content.LoadAsset<Lodestar.World.Interface.WorldServiceLocator>("assets/locators/WorldServiceLocator").Get()
            .GetWorld("Campaign World")!.GetSceneObject().GetComponent<Campaign.World.Implementation.CampaignWorldController>()!;

    public T? Find<T>(string sceneName, string rootName)
        where T : class => FindRoot(sceneName, rootName)?.GetComponent<T>();

    public SceneObject? FindRoot(string sceneName, string rootName) => host.scenes.GetSceneByName(sceneName)?.FindRoot(rootName);

    /// <summary>The text shown by an object of the loading screen, by its path below the screen's root.</summary>
    public string LoaderText(string path) => FindRoot("Loader", "Loading Screen")!.Find(path)!.GetComponent<Engine.UI.Text>()!.text;

    public void Dispose() => host.Dispose();

    /// <summary>Keeps the addresses it was asked to open.</summary>
    internal sealed class RecordingBrowser : IUrlLauncher
    {
        public List<string> opened { get; } = new();

        /// <summary>False: as on a machine with no browser, every address is kept and none is handed over.</summary>
        public bool canOpen { get; set; } = true;

        public bool Launch(string absoluteUrl)
        {
            opened.Add(absoluteUrl);
            return canOpen;
        }
    }
}
