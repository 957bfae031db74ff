using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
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

/// <summary>A player with a given number of saved plots, saved by one of the two back ends in a folder of its own.</summary>
internal sealed class BenchPlayer : IDisposable
{
    private readonly GameHost host;
    private int round;
    private JsonTypeInfo<Dictionary<Guid, List<BasePersistenceService.PersistentStateCacheEntry>>>? contract;

    public BenchPlayer(SaveBackEnd backEnd, int states)
    {
        folder = Path.Combine(Path.GetTempPath(), "lodestar-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        host = new GameHost(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        AppPlatform.Set(host, new FixedAppPlatform(folder) { deviceUniqueIdentifier = "bench", systemMemorySizeMB = 1024, isNetworkReachable = false });
        savedTypes = new SavedTypeTable(
            System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(GameSaveContext.Default, BenchSaveContext.Default),
            typeof(Lodestar.GameAssembly).Assembly, typeof(SaveBenchmarks).Assembly);
        CodeBuiltFoundation foundation = new(backEnd == SaveBackEnd.DocStore, savedTypes);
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

    public string folder { get; }

    public SavedTypeTable savedTypes { get; }

    public BasePersistenceService persistence { get; }

    public List<Guid> plots { get; } = new();

    /// <summary>
    /// One autosave after <paramref name="dirty"/> plots changed (a different run of plots each time), as
    /// the autosave's step makes it: what the frame pays. The wrapper's new stamp is swapped in on a worker
    /// and waited for by the next autosave once its state file is written.
    /// </summary>
    public void Autosave(int dirty)
    {
        host.MakeCurrent();
        for (int i = 0; i < dirty; i++)
        {
            round++;
            persistence.MutateState(new PlotOwner.LevelUpMutator(plots[round % plots.Count]));
        }
        persistence.WriteAutosave();
    }

    /// <summary>
    /// The floor of a save: the player's whole cache written the plainest way, with the same build-time
    /// contracts, to a temporary file that is flushed and swapped in with a backup.
    /// </summary>
    public void WriteFloorJson()
    {
        contract ??= (JsonTypeInfo<Dictionary<Guid, List<BasePersistenceService.PersistentStateCacheEntry>>>)savedTypes.CreateSerializerOptions()
            .GetTypeInfo(typeof(Dictionary<Guid, List<BasePersistenceService.PersistentStateCacheEntry>>));
        string path = Path.Combine(folder, "floor.dat");
        string temporary = path + ".tmp";
        using (FileStream stream = new(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 16 * 1024))
        {
            JsonSerializer.Serialize(stream, (Dictionary<Guid, List<BasePersistenceService.PersistentStateCacheEntry>>)persistence.cacheEntries, contract);
            stream.Flush(flushToDisk: true);
        }
        if (File.Exists(path))
        {
            File.Replace(temporary, path, path + ".bak", ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temporary, path);
        }
    }

    public bool Load()
    {
        host.MakeCurrent();
        return persistence.Load();
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>
/// The JSON back end's autosave (one state changed, so the whole file is written) against its floor:
/// the same JSON written plainly with the build-time contracts to a temporary file, flushed, and swapped
/// in with a backup. The game's figure is what its frame pays: the wrapper's new stamp is swapped in on
/// a worker. The Ratio column is the game's figure over the floor's.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private BenchPlayer player = null!;

    [Params(100, 1_000, 10_000)]
    public int states { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        player = new BenchPlayer(SaveBackEnd.Json, states);
        player.WriteFloorJson();
    }

    [GlobalCleanup]
    public void Cleanup() => player.Dispose();

    /// <summary>
    /// The game's autosaves are a second apart at the least, so each finds the last one's wrapper stamp
    /// landed: run back to back, the stamp on its worker would share the disk with the next state file's
    /// flush, which no player's autosave does. One save an iteration, the floor's too.
    /// </summary>
    [IterationSetup]
    public void LandLastStamp() => player.persistence.FinishBackgroundWrites();

    [Benchmark(Baseline = true, Description = "floor: bare JSON write, flush, swap")]
    public void FloorJsonWrite() => player.WriteFloorJson();

    [Benchmark(Description = "game: JSON autosave")]
    public void JsonAutosave() => player.Autosave(1);
}

/// <summary>
/// The database back end's autosave of 10,000 states with 1, 100 or 1,000 of them changed, against a
/// full JSON write of the same 10,000 states (the JSON floor, which the JSON back end's autosave is
/// held to): it should grow with the changed states only and stay at or below the JSON write at 1,000.
/// The Ratio column is the database's figure over the JSON write's.
/// </summary>
[MemoryDiagnoser]
public class DocStoreSaveBenchmarks
{
    private BenchPlayer database = null!;

    [Params(1, 100, 1_000)]
    public int dirty { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        database = new BenchPlayer(SaveBackEnd.DocStore, 10_000);
        database.WriteFloorJson();
    }

    [GlobalCleanup]
    public void Cleanup() => database.Dispose();

    [Benchmark(Baseline = true, Description = "floor: JSON full write of the same 10,000 states")]
    public void JsonFullWrite() => database.WriteFloorJson();

    [Benchmark(Description = "game: database autosave")]
    public void DatabaseAutosave() => database.Autosave(dirty);
}

/// <summary>A full load of the save (both back ends), warm, in a running process.</summary>
[MemoryDiagnoser]
public class SaveLoadBenchmarks
{
    private BenchPlayer player = null!;

    [Params(100, 1_000, 10_000)]
    public int states { get; set; }

    [Params(SaveBackEnd.Json, SaveBackEnd.DocStore)]
    public SaveBackEnd backEnd { get; set; }

    [GlobalSetup]
    public void Setup() => player = new BenchPlayer(backEnd, states);

    [GlobalCleanup]
    public void Cleanup() => player.Dispose();

    [Benchmark]
    public bool FullLoadWarm() => player.Load();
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
