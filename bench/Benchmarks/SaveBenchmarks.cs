using System;
using System.Collections.Generic;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine.Device;
using Engine.Hosting;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Implementation;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;

namespace Benchmarks;

public enum SaveBackEnd
{
    Json,
    DocStore,
}

/// <summary>
/// One autosave of a player with 100, 1,000 or 10,000 saved states of which one changed, with the
/// JSON document and with the document database; and a full load of the same save.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly List<Guid> plots = new();
    private GameHost host = null!;
    private BasePersistenceService persistence = null!;
    private string folder = string.Empty;
    private int round;

    [Params(100, 1_000, 10_000)]
    public int states { get; set; }

    [Params(SaveBackEnd.Json, SaveBackEnd.DocStore)]
    public SaveBackEnd backEnd { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "lodestar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        host = new GameHost(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        AppPlatform.Set(host, new FixedAppPlatform(folder) { deviceUniqueIdentifier = "bench", systemMemorySizeMB = 1024, isNetworkReachable = false });
        CodeBuiltFoundation foundation = new(backEnd == SaveBackEnd.DocStore, new SavedTypeTable(
            System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(GameSaveContext.Default, BenchSaveContext.Default),
            typeof(Lodestar.GameAssembly).Assembly, typeof(SaveBenchmarks).Assembly));
        foundation.Add<PlotOwner>("Plots", s =>
        {
            s.count = states;
            s.made = plots;
        });
        foundation.Install();
        persistence = foundation.persistence;
        persistence.Load();
        foundation.sessionLocator.Get().BeginTrackingSessions();
        persistence.UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void AutosaveOneDirtyState()
    {
        host.MakeCurrent();
        round++;
        persistence.MutateState(new PlotOwner.LevelUpMutator(plots[round % plots.Count]));
        persistence.UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);
    }

    [Benchmark]
    public bool FullLoad()
    {
        host.MakeCurrent();
        return persistence.Load();
    }
}

public interface IPlotState : IPersistentReadState
{
    int GetLevel();
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(PlotState))]
public sealed partial class BenchSaveContext : System.Text.Json.Serialization.JsonSerializerContext
{
}

/// <summary>A state about the size of a placed board object's: a name, a level, a cell and a few flags.</summary>
[SavedType("BenchPlotState")]
public sealed class PlotState : PersistentState, IPlotState
{
    public string key = string.Empty;
    public int level;
    public int x;
    public int y;
    public List<string> flags = new();

    public int GetLevel() => level;
}

/// <summary>Makes the benchmark's states for a new player.</summary>
public sealed class PlotOwner : BasePersistenceClientService
{
    public int count;
    public List<Guid>? made;

    protected override void InitializeForNewPlayer()
    {
        for (int i = 0; i < count; i++)
        {
            IPlotState plot = persistence.CreateState<PlotState, IPlotState>();
            PlotState writable = (PlotState)plot;
            writable.key = "Driftwood Pile " + (i % 17);
            writable.x = i % 100;
            writable.y = i / 100;
            writable.flags.Add("lit");
            made?.Add(plot.GetGuid());
        }
    }

    protected override void InitializeAfterPersistenceLoad()
    {
    }

    public readonly struct LevelUpMutator : IGuidIndexedPersistenceMutator<PlotState>
    {
        private readonly Guid guid;

        public LevelUpMutator(Guid guid) => this.guid = guid;

        public Guid GetPersistenceStateGuid() => guid;

        public bool TryExecute(PlotState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.level++;
            didChangeState = true;
            return true;
        }
    }
}
