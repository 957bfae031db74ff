/*
 * Runs the foundation services on a headless host for tests, with a manual clock and a data folder
 * given by the caller. The constructor wires host, log capture, platform and foundation; Install
 * then creates the registry, and Boot adds loading the save and, if wanted, the first session.
 * After that Step and StepUntil drive the frames. Extra services are added between construction
 * and Install. The rig doesn't delete its folder, so several rigs can use one folder in turn to
 * imitate restarts.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Device;
using Engine.Hosting;
using Lodestar.Analytics.Implementation;
using Lodestar.Analytics.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Implementation;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Implementation;
using Lodestar.Session.Interface;

namespace Game.Tests.Foundation;

public enum StorageKind
{
    Json,
    DocStore,
}

/// <summary>A temporary data folder, deleted at the end.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The property initializer of path runs before this body, so the path is already set here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(path);

    public string path { get; } = Path.Combine(Path.GetTempPath(), "lodestar-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Returns bare names from the top level only, sorted ordinally so that expected lists don't
    /// depend on the file system's order or the culture.
    /// </summary>
    public string[] Files() => Directory.GetFiles(path).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A file that is still open, or a folder already gone, raises an IOException and must not
        // fail a finished test; the folder may then stay behind.
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// The foundation services under one registry on a headless host: failure, persistence (either
/// back end), analytics, sessions and any extra services of a test, with a manual clock and a
/// temporary data folder.
/// </summary>
public sealed class FoundationRig : IDisposable
{
    /// <summary>
    /// A fixed start keeps expected times the same whenever the tests run.
    /// </summary>
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The combined resolver takes the first answer it gets, so the test context only supplies
    /// types that the game's context doesn't cover.
    /// </summary>
    public static readonly SavedTypeTable TestTypes = new(
        System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(GameSaveContext.Default, TestSaveContext.Default),
        typeof(Lodestar.GameAssembly).Assembly, typeof(FoundationRig).Assembly);

    private readonly CodeBuiltFoundation foundation;

    public FoundationRig(string folder, StorageKind storage = StorageKind.Json, string server = "http://127.0.0.1:9", Action<FoundationRig>? extraServices = null)
    {
        clock = new ManualClock(Start);
        host = new GameHost(clock, new SharedRandom(7), new Log { output = null });
        // Subscribed before the foundation is built, so messages logged during its construction
        // are kept too; levels below Warning are dropped.
        host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Error)
            {
                errors.Add(entry.message);
            }
            else if (entry.level == LogLevel.Warning)
            {
                warnings.Add(entry.message);
            }
        };
        platform = new FixedAppPlatform(folder);
        AppPlatform.Set(host, platform);
        this.storage = storage;
        this.server = server;
        foundation = new CodeBuiltFoundation(storage == StorageKind.DocStore, TestTypes, s =>
        {
            s.developmentSchema = "lodestar_dev";
            s.server = this.server;
        });
        // Comes last because Add forwards to the foundation field, which has to be assigned by
        // then.
        extraServices?.Invoke(this);
    }

    public FailureServiceLocator failureLocator => foundation.failureLocator;

    public PersistenceServiceLocator persistenceLocator => foundation.persistenceLocator;

    public AnalyticsServiceLocator analyticsLocator => foundation.analyticsLocator;

    public SessionServiceLocator sessionLocator => foundation.sessionLocator;

    public GameHost host { get; }

    public ManualClock clock { get; }

    public FixedAppPlatform platform { get; }

    public StorageKind storage { get; }

    public string server { get; }

    public HeadlessBackend backend { get; } = new(0.02);

    public List<string> errors { get; } = new();

    public List<string> warnings { get; } = new();

    public ServiceRegistry? registry => foundation.registry;

    public BasePersistenceService persistence => foundation.persistence;

    /// <summary>
    /// The locator is asked on each access, and the cast throws if another implementation is
    /// installed.
    /// </summary>
    public AnalyticsService analytics => (AnalyticsService)analyticsLocator.Get();

    public SessionService sessions => (SessionService)sessionLocator.Get();

    public IFailureService failure => failureLocator.Get();

    public string folder => platform.persistentDataPath;

    /// <summary>Adds a service made in code, configured before its creation hooks run.</summary>
    public void Add<T>(string name, Action<T>? configure = null)
        where T : Service, new() => foundation.Add(name, configure);

    /// <summary>Creates the registry, which installs and initializes every service.</summary>
    public FoundationRig Install()
    {
        foundation.Install();
        return this;
    }

    /// <summary>Installs, loads the save and starts the first session, as a player's start does.</summary>
    public FoundationRig Boot(bool startSession = true, bool createNewSaveInBackground = false)
    {
        // The order matters: services have to exist before the save is loaded, and a session
        // begins only after the load.
        Install();
        persistence.Load(createNewSaveInBackground);
        if (startSession)
        {
            sessions.BeginTrackingSessions();
        }
        return this;
    }

    public void Step(int frames = 1) => backend.Step(frames, host);

    /// <summary>Runs frames of 0.02 s until the condition holds, giving up after the real time given.</summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 10)
    {
        // Real time bounds the loop, since a manual clock could not stop a condition that never
        // holds. The condition is tested first, so one that already holds runs no frame, and the
        // limit is checked only between frames.
        System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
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

    public void Dispose() => host.Dispose();
}
