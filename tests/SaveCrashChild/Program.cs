using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Device;
using Engine.Hosting;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Implementation;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;

namespace SaveCrashChild;

/// <summary>
/// A small player of the save, run as its own process by the tests:
///   autosave FOLDER json|docstore   loads, then changes a counter and autosaves forever, printing "saved N" after each write
///   write FOLDER json|docstore N     loads, sets the counter to N, saves once and exits
///   read FOLDER json|docstore        loads and prints what it found
/// Every mode first prints "loaded new=BOOL count=N errors=N".
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.Write("usage: autosave|write|read FOLDER json|docstore [N]\n");
            return 2;
        }
        string mode = args[0];
        using Player player = new(args[1], args[2] == "docstore");
        Say($"loaded new={(player.counters.isNew ? "true" : "false")} count={Count(player)} errors={player.errors.Count}");
        foreach (string error in player.errors)
        {
            Say("error " + error.Replace('\n', ' '));
        }
        switch (mode)
        {
            case "autosave":
                Say("ready");
                while (true)
                {
                    player.persistence.MutateState(new CounterClient.AddMutator(1));
                    player.SaveNow();
                    Say("saved " + Count(player));
                }
            case "write":
                player.persistence.MutateState(new CounterClient.AddMutator(int.Parse(args[3], CultureInfo.InvariantCulture) - Count(player)));
                player.SaveNow();
                Say("saved " + Count(player));
                return 0;
            default:
                return 0;
        }
    }

    private static int Count(Player player) => player.persistence.GetSingletonState<ICounterState>()!.GetCount();

    private static void Say(string line)
    {
        Console.Out.Write(line + "\n");
        Console.Out.Flush();
    }
}

/// <summary>The foundation services on a headless host over a data folder, booted as a player's start does.</summary>
internal sealed class Player : IDisposable
{
    private readonly GameHost host;
    private readonly HeadlessBackend backend = new(0.02);
    private readonly CodeBuiltFoundation foundation;

    public Player(string folder, bool docStore)
    {
        host = new GameHost(new SystemClock(), new SharedRandom(5), new Log { output = null });
        host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Error)
            {
                errors.Add(entry.message);
            }
        };
        AppPlatform.Set(host, new FixedAppPlatform(folder) { deviceUniqueIdentifier = "crash-child", systemMemorySizeMB = 1024, isNetworkReachable = false });
        foundation = new CodeBuiltFoundation(docStore, new SavedTypeTable(
            System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(GameSaveContext.Default, ChildSaveContext.Default),
            typeof(Lodestar.GameAssembly).Assembly, typeof(Player).Assembly));
        CounterClient? made = null;
        foundation.Add<CounterClient>("Counter", s => made = s);
        foundation.Install();
        counters = made!;
        persistence.Load();
        // the install version is recorded by the first session, as for a player
        foundation.sessionLocator.Get().BeginTrackingSessions();
        SaveNow();
    }

    public List<string> errors { get; } = new();

    public CounterClient counters { get; }

    public BasePersistenceService persistence => foundation.persistence;

    /// <summary>Runs fixed steps until the autosave has written every change.</summary>
    public void SaveNow()
    {
        do
        {
            backend.Step(1, host);
        }
        while (persistence.dirtyGuids.Count > 0);
    }

    public void Dispose() => host.Dispose();
}

public interface ICounterState : IPersistentReadState
{
    int GetCount();
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(CounterState))]
internal sealed partial class ChildSaveContext : System.Text.Json.Serialization.JsonSerializerContext
{
}

[SavedType("ChildCounterState")]
public sealed class CounterState : PersistentState, ICounterState
{
    public int count;
    public List<string> history = new();

    public int GetCount() => count;
}

/// <summary>Owns the counter; a new player starts at 0.</summary>
internal sealed class CounterClient : BasePersistenceClientService
{
    public bool isNew;

    protected override void InitializeForNewPlayer()
    {
        isNew = true;
        persistence.CreateSingletonState<CounterState, ICounterState>();
    }

    protected override void InitializeAfterPersistenceLoad()
    {
    }

    internal readonly struct AddMutator : IPersistenceMutator<CounterState>
    {
        private readonly int amount;

        public AddMutator(int amount) => this.amount = amount;

        public bool TryExecute(CounterState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.count += amount;
            // some bulk, so that a write takes a moment
            persistentState.history.Add("step " + persistentState.count.ToString(CultureInfo.InvariantCulture) + new string('.', 200));
            if (persistentState.history.Count > 200)
            {
                persistentState.history.RemoveAt(0);
            }
            didChangeState = true;
            return true;
        }
    }
}
