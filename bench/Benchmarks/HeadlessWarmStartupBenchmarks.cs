using System;
using System.Collections.Generic;
using System.IO;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Lodestar.SceneLoading.Implementation;
using Lodestar.Startup.Implementation;

namespace Benchmarks;

/// <summary>
/// The program's start on the shipped content, headless and warm: from a new host to the first drawn
/// frame of the loading screen, and the game scene's start-up frame, whose steps the duration log times
/// (their summed seconds are printed at the end). Each run starts from an empty data folder, as a new
/// player, but all runs share one process, so after the first they pay no compilation or first-use
/// cost: these figures do not stand for the window's cold start, which bench/startup.sh measures in
/// fresh processes.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class HeadlessWarmStartupBenchmarks
{
    private readonly List<double> durationLogSums = new();
    private string content = string.Empty;
    private string data = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        content = BenchContent.Root();
        data = Path.Combine(Path.GetTempPath(), "lodestar-bench-startup");
    }

    [IterationSetup]
    public void EmptyDataFolder()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
        Directory.CreateDirectory(data);
    }

    [GlobalCleanup]
    public void Report()
    {
        if (durationLogSums.Count > 0)
        {
            durationLogSums.Sort();
            Console.WriteLine($"Warm headless start-up duration log, steps that ran, summed: median {durationLogSums[durationLogSums.Count / 2] * 1000:F2} ms over {durationLogSums.Count} runs");
        }
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A new host opens the content, loads "Loader" and draws its first frame.</summary>
    [Benchmark]
    public int WarmHeadlessLoaderFirstFrame()
    {
        using GameHost host = NewHost();
        host.scenes.LoadScene(SceneLoader.LoaderSceneName);
        int drawn = 0;
        HeadlessBackend backend = new(1.0 / 60.0);
        backend.rendered += _ => drawn++;
        host.RunFrame(1.0 / 60.0, backend);
        return drawn;
    }

    /// <summary>"Main" loaded at once and its first frame, in which the initializer runs every step it can.</summary>
    [Benchmark]
    public double WarmHeadlessGameSceneStartupFrame()
    {
        using GameHost host = NewHost();
        host.scenes.LoadScene(GameInitializer.GameSceneName);
        host.RunFrame(1.0 / 60.0, new HeadlessBackend(1.0 / 60.0));
        double sum = host.scenes.activeScene.FindRoot("Game Initializer")?.GetComponent<GameInitializer>()?.currentRun?.durationLog.GetTotalSeconds() ?? 0;
        durationLogSums.Add(sum);
        return sum;
    }

    private GameHost NewHost()
    {
        GameHost host = new(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        host.ConfigureDevice(new DeviceSettings { dataFolder = data });
        host.content = ContentLibrary.Open(content, typeof(Lodestar.GameAssembly).Assembly);
        return host;
    }
}
