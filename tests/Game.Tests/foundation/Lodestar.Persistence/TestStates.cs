/*
 * Supplies the saved states, mutators and state-owning service that the persistence tests run
 * against. CounterService creates its states for a new player or fetches the counter after a load,
 * and tests change the states through the mutators, which report separately whether they succeeded
 * and whether they changed anything. TestSaveContext holds the JSON contracts, so a new tagged
 * class here needs an entry there too.
 */
using System;
using System.Collections.Generic;
using Lodestar.Failure.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;

namespace Game.Tests.Foundation;

public interface ICounterState : IPersistentReadState
{
    int GetCount();
}

/// <summary>
/// Saves name the type by this tag and not by the class name. Changing it would leave stored saves
/// with a tag that no class answers to.
/// </summary>
[SavedType("TestCounterState")]
public sealed class CounterState : PersistentState, ICounterState
{
    public int count;
    public List<Shape> shapes = new();
    public Dictionary<string, int> tallies = new();

    public int GetCount() => count;
}

public interface IPlotState : IPersistentReadState
{
    string GetLabel();
}

[SavedType("TestPlotState")]
public sealed class PlotState : PersistentState, IPlotState
{
    public string label = string.Empty;
    public DateTime plantedAt;

    public string GetLabel() => label;
}

/// <summary>A value held under a general type: written with its tag.</summary>
public abstract class Shape
{
    public int size;
}

[SavedType("TestCircle")]
public sealed class Circle : Shape
{
    public double radius;
}

[SavedType("TestSquare")]
public sealed class Square : Shape
{
}

public readonly struct AddToCounterMutator : IPersistenceMutator<CounterState>
{
    private readonly int amount;
    /// <summary>
    /// Lets a test change the count while telling the caller that nothing changed.
    /// </summary>
    private readonly bool reportChange;

    public AddToCounterMutator(int amount, bool reportChange = true)
    {
        this.amount = amount;
        this.reportChange = reportChange;
    }

    public bool TryExecute(CounterState persistentState, IFailureService failureService, out bool didChangeState)
    {
        // The amount is added whatever reportChange says, so with false the state and the reported
        // flag disagree on purpose.
        persistentState.count += amount;
        didChangeState = reportChange;
        return true;
    }
}

public readonly struct RefuseMutator : IPersistenceMutator<CounterState>
{
    public bool TryExecute(CounterState persistentState, IFailureService failureService, out bool didChangeState)
    {
        // Refuses before touching the state, so the counter must be the same afterwards.
        didChangeState = false;
        return false;
    }
}

public readonly struct RenamePlotMutator : IGuidIndexedPersistenceMutator<PlotState>
{
    private readonly Guid guid;
    private readonly string label;

    public RenamePlotMutator(Guid guid, string label)
    {
        this.guid = guid;
        this.label = label;
    }

    /// <summary>
    /// Picks out the one plot to change, as a plot is stored under its own GUID and not as a
    /// singleton.
    /// </summary>
    public Guid GetPersistenceStateGuid() => guid;

    public bool TryExecute(PlotState persistentState, IFailureService failureService, out bool didChangeState)
    {
        persistentState.label = label;
        didChangeState = true;
        return true;
    }
}

/// <summary>The JSON contracts of the tests' saved types, made at build time as the game's are.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(CounterState))]
[System.Text.Json.Serialization.JsonSerializable(typeof(PlotState))]
[System.Text.Json.Serialization.JsonSerializable(typeof(Circle))]
[System.Text.Json.Serialization.JsonSerializable(typeof(Square))]
public sealed partial class TestSaveContext : System.Text.Json.Serialization.JsonSerializerContext
{
}

/// <summary>A state-owning service: a counter singleton and one plot per player.</summary>
public sealed class CounterService : BasePersistenceClientService
{
    /// <summary>
    /// Records which way the service was initialized, as its name followed by ":new" or ":loaded",
    /// in call order.
    /// </summary>
    public readonly List<string> told = new();

    public ICounterState? counter;

    public IPlotState? plot;

    public int ticks;

    public Guid plotGuid;

    public Action<CounterService>? onInitialize;

    public Action? onNew;

    public override void Initialize()
    {
        base.Initialize();
        onInitialize?.Invoke(this);
    }

    protected override void InitializeForNewPlayer()
    {
        // Runs before either state is created, so a callback that throws leaves both uncreated.
        onNew?.Invoke();
        told.Add(name + ":new");
        counter = persistence.CreateSingletonState<CounterState, ICounterState>();
        plot = persistence.CreateState<PlotState, IPlotState>();
        plotGuid = plot.GetGuid();
    }

    protected override void InitializeAfterPersistenceLoad()
    {
        told.Add(name + ":loaded");
        // Only the singleton can be fetched without a GUID. The plot and plotGuid fields are not
        // set on this path.
        counter = persistence.GetSingletonState<ICounterState>();
    }

    protected override void Tick() => ticks++;
}
