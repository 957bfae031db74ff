/*
 * Drives the persistence service in process, against real files in a temporary folder, and checks
 * its states, its mutators, its clients and its handling of old saves. A test either takes a rig
 * that Boot has already started, or calls Install and Load itself when it must hook in or look
 * between those two steps. Rigs built in the same test share one folder, so a second rig plays the
 * next start of the game and reads what the first one wrote. Dispose removes that shared folder
 * handle after the test.
 */
using System;
using System.IO;
using System.Linq;
using Lodestar.Analytics.Implementation;
using Lodestar.Analytics.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class PersistenceCoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Singletons_guid_states_and_their_two_views()
    {
        using FoundationRig rig = Rig().Boot();
        BasePersistenceService persistence = rig.persistence;

        // Boot has already created the counter singleton, so this second attempt must return null,
        // report an error and leave the first instance in place.
        Assert.Null(persistence.CreateSingletonState<CounterState, ICounterState>());
        Assert.Contains(rig.errors, e => e.StartsWith("Attempted to create multiple persistent states of type 'ICounterState'.\n", StringComparison.Ordinal));
        Assert.Same(Counter(rig), persistence.GetSingletonState<ICounterState>());

        IPlotState plot = persistence.CreateState<PlotState, IPlotState>();
        Assert.Same(plot, persistence.GetStateByGUID<PlotState>(plot.GetGuid()));
        Assert.Same(plot, persistence.GetStateByGUID<IPlotState>(plot.GetGuid()));
        // The count is taken before asking for a guid that is already known, so an extra cache
        // entry made by that lookup would show up.
        int cached = persistence.cacheEntries.Count;
        Assert.Same(plot, persistence.CreateOrGetState<PlotState, IPlotState>(plot.GetGuid()));
        Assert.Equal(cached, persistence.cacheEntries.Count);

        Guid chosen = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");
        IPlotState made = persistence.CreateOrGetState<PlotState, IPlotState>(chosen);
        Assert.Equal(chosen, made.GetGuid());
        // A state made under a chosen guid has to be marked dirty at once, or no save would pick
        // it up.
        Assert.Contains(chosen, persistence.dirtyGuids);
    }

    [Fact]
    public void Mutator_failures_report_their_texts_and_change_nothing()
    {
        using FoundationRig rig = Rig().Boot();
        BasePersistenceService persistence = rig.persistence;
        IPlotState plot = persistence.CreateState<PlotState, IPlotState>();
        Guid plotGuid = plot.GetGuid();
        // Destroying the state first makes the rename below fail to get write access, while the
        // reference kept in plot still lets the test see that its label stayed empty.
        persistence.DestroyState(plotGuid);

        persistence.MutateState(new RefuseMutator());
        persistence.MutateState(new RenamePlotMutator(plotGuid, "gone"));

        Assert.Contains(rig.errors, e => e.StartsWith("Persistence mutator of type 'RefuseMutator' failed to execute.\n\nFrom object: PersistenceService <-- Services\n", StringComparison.Ordinal));
        Assert.Contains(rig.errors, e => e.StartsWith(
            "Failed to get write-access persistent state of type 'PlotState' indexed by guid '" + plotGuid.ToString("D") + "'.", StringComparison.Ordinal));
        Assert.Equal(string.Empty, plot.GetLabel());
    }

    [Fact]
    public void A_missing_singleton_is_reported_with_its_class_name()
    {
        using FoundationRig rig = Rig();
        // Install without Load leaves the counter singleton uncreated, which is the condition the
        // mutator has to run into.
        rig.Install();
        rig.persistence.MutateState(new AddToCounterMutator(1));
        Assert.Contains(rig.errors, e => e.StartsWith("Could not find write-access persistent singleton state of type 'CounterState'.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mutator_that_reports_no_change_marks_nothing_and_no_save_follows()
    {
        using FoundationRig rig = Rig().Boot();
        // These steps let the starting states be saved. Without them the dirty set would not be
        // empty and the write time read below would be no firm baseline.
        rig.Step(100);
        Assert.Empty(rig.persistence.dirtyGuids);
        DateTime written = File.GetLastWriteTimeUtc(StateFile(rig));

        // The mutator does change the count, but reports that it did not. The 5 is therefore seen
        // in memory at the end, while the guid stays out of the dirty set and the file keeps its
        // write time.
        rig.persistence.MutateState(new AddToCounterMutator(5, reportChange: false));
        Assert.Empty(rig.persistence.dirtyGuids);
        rig.Step(100);

        Assert.Equal(written, File.GetLastWriteTimeUtc(StateFile(rig)));
        Assert.Equal(5, Counter(rig).GetCount());
    }

    [Fact]
    public void Clients_are_told_in_registration_order_and_a_late_client_is_told_not_new()
    {
        using FoundationRig rig = Rig(r =>
        {
            r.Add<CounterService>("First");
            r.Add<LateProbe>("Second");
        });
        rig.Install();
        CounterService first = (CounterService)rig.registry!.installedServices.Single(s => s.name == "First");
        // Starts as true so that the check below also fails if the callback never runs.
        bool wrapperExistedWhenTold = true;
        first.onNew = () => wrapperExistedWhenTold = File.Exists(Path.Combine(folder.path, "current.wrapper"));

        // Load returns true for an empty folder too; a new player is signalled through the client
        // hook, not through this result.
        Assert.True(rig.persistence.Load());
        LateProbe late = rig.host.scenes.activeScene.rootObjects.Single(o => o.name == "Services").Find("Second")!.GetComponent<LateProbe>()!;
        late.RegisterNow(rig.persistence);

        Assert.Equal(new[] { "First:new" }, first.told);
        Assert.False(wrapperExistedWhenTold);
        // Exactly one entry shows that the load itself did not tell this client, only its own
        // registration did. The value is false although the player is new, because the starting
        // states already exist by then.
        Assert.Equal(new bool?[] { false }, late.told.ToArray());

        // the first state file written already holds the starting states
        Assert.Contains("TestCounterState", File.ReadAllText(StateFile(rig)), StringComparison.Ordinal);
    }

    [Fact]
    public void Client_ticks_start_only_after_its_load_hook()
    {
        using FoundationRig rig = Rig(r => r.Add<CounterService>("Counter"));
        rig.Install();
        CounterService counter = rig.registry!.installedServices.OfType<CounterService>().Single();
        // The steps before Load must not tick the client at all, and afterwards ten steps give
        // exactly ten ticks.
        rig.Step(10);
        Assert.Equal(0, counter.ticks);
        rig.persistence.Load();
        rig.Step(10);
        Assert.Equal(10, counter.ticks);
    }

    [Theory]
    [InlineData(StorageKind.Json, "0.0.9")]
    [InlineData(StorageKind.Json, null)]
    [InlineData(StorageKind.DocStore, "0.0.9")]
    [InlineData(StorageKind.DocStore, null)]
    public void A_save_of_another_version_or_without_install_version_is_wiped(StorageKind storage, string? savedVersion)
    {
        using (FoundationRig first = Rig(r => r.Add<CounterService>("Counter"), storage))
        {
            // With null the version matches the current one, but no session is started, so the
            // save lacks an install version. With "0.0.9" the session does start and only the
            // version differs. Each case thus has a single reason to be wiped.
            first.platform.appVersion = savedVersion ?? "0.1.0";
            first.Boot(startSession: savedVersion is not null);
            first.persistence.MutateState(new AddToCounterMutator(41));
            first.Step(60);
        }
        // Read after the first rig is disposed; Single throws unless exactly one file matches.
        string oldStateFile = StateFileName();

        using FoundationRig second = Rig(r => r.Add<CounterService>("Counter"), storage);
        second.Install();
        CounterService counter = second.registry!.installedServices.OfType<CounterService>().Single();
        string? stateFileWhenTold = null;
        // Captures the name inside the hook, which proves that the replacement state file is
        // already there when the client is told.
        counter.onNew = () => stateFileWhenTold = StateFileName();

        // False means that an existing save was wiped, unlike the true returned for an empty
        // folder.
        Assert.False(second.persistence.Load());
        Assert.Equal(new[] { "Counter:new" }, counter.told);
        Assert.NotEqual(oldStateFile, stateFileWhenTold);
        Assert.False(File.Exists(Path.Combine(folder.path, oldStateFile)));
        Assert.Equal(0, counter.counter!.GetCount());

        // the new starting states reach the disk at the first autosave
        second.sessions.BeginTrackingSessions();
        second.Step(2);
        using FoundationRig third = Rig(r => r.Add<CounterService>("Counter"), storage);
        // The second rig is still open here, as its using ends with the method, so what this one
        // loads came from the autosave and not from a write at disposal.
        third.Install();
        Assert.True(third.persistence.Load());
        Assert.Equal("0.1.0", InstallVersion(third));
    }

    [Fact]
    public void Fail_before_the_analytics_state_exists_keeps_the_error_record_in_memory()
    {
        using FoundationRig rig = Rig();
        rig.Install();
        rig.failure.Fail("early trouble", null, false, false, true);

        // No analytics state exists before the load, so the record waits in preInstallEvents. For
        // this new player the test looks for it in the state only after session tracking has
        // begun.
        Assert.Single(rig.analytics.preInstallEvents);
        rig.persistence.Load();
        rig.sessions.BeginTrackingSessions();
        Assert.Contains(StoredRecords(rig), r => r.Contains("early trouble", StringComparison.Ordinal));
    }

    [Fact]
    public void Fail_during_installation_of_a_returning_player_reaches_the_save_at_the_load()
    {
        // This run leaves a save behind, which makes the next rig a returning player.
        using (FoundationRig first = Rig().Boot())
        {
            first.Step(1);
        }
        using FoundationRig rig = Rig();
        rig.Install();
        rig.failure.Fail("install trouble", null, false, false, false);
        rig.persistence.Load();

        // The waiting records are moved by Load alone here; unlike for a new player, no session
        // has been started at this point.
        Assert.Empty(rig.analytics.preInstallEvents);
        Assert.Contains(StoredRecords(rig), r => r.Contains("install trouble", StringComparison.Ordinal));
    }

    internal static ICounterState Counter(FoundationRig rig) => rig.persistence.GetSingletonState<ICounterState>()!;

    /// <summary>
    /// Ignores the success flag, so a state without an install version yields whatever the out
    /// parameter was set to.
    /// </summary>
    internal static string InstallVersion(FoundationRig rig)
    {
        rig.persistence.GetSingletonState<IAnalyticsState>()!.TryGetInitialInstallVersion(out string version);
        return version;
    }

    internal static string[] StoredRecords(FoundationRig rig) =>
        ((AnalyticsState)rig.persistence.GetSingletonState<IAnalyticsState>()!).jsonByEventGuid.Values.ToArray();

    private static string StateFile(FoundationRig rig) => Directory.GetFiles(rig.folder, "state_*.dat").Single();

    private string StateFileName() => Path.GetFileName(Directory.GetFiles(folder.path, "state_*.dat").Single());

    /// <summary>
    /// A given extra replaces the default counter service instead of adding to it, so a caller that
    /// still needs the counter must add it itself.
    /// </summary>
    private FoundationRig Rig(Action<FoundationRig>? extra = null, StorageKind storage = StorageKind.Json) =>
        new(folder.path, storage, extraServices: extra ?? (r => r.Add<CounterService>("Counter")));
}

/// <summary>Registers by hand, after the load.</summary>
public sealed class LateProbe : Lodestar.Foundation.Interface.Service, IPersistenceClient
{
    public readonly System.Collections.Generic.List<bool?> told = new();

    public void InitializeClientAfterPersistenceLoad(bool isNewPlayerState) => told.Add(isNewPlayerState);

    public void RegisterNow(IPersistenceService persistence) => persistence.RegisterClient(this);
}
