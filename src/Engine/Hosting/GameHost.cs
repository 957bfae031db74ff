using System;
using System.Collections.Generic;
using Engine.Device;
using Engine.Input;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// Runs the game: owns time, input, scenes, routines, the log and the device facilities, and calls
/// every behaviour's hooks in the frame order: input, starts, fixed steps, per frame, routines,
/// late per frame, drawing, end-of-frame routines, deferred destroys.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    [ThreadStatic]
    private static GameHost? current;

    /// <summary>How long the quit waits for a scene still being built on a worker.</summary>
    public static readonly TimeSpan ShutdownBuildWait = TimeSpan.FromSeconds(30);

    private readonly BehaviourList live = new(0);
    private readonly BehaviourList updates = new(1);
    private readonly BehaviourList lateUpdates = new(2);
    private readonly BehaviourList fixedUpdates = new(3);
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<EngineObject> pendingDestroys = new();
    // written by other threads too (a signal handler asking the run to end)
    private volatile bool quitRequested;
    private bool shutDown;

    public GameHost(IDeviceClock? clock = null, SharedRandom? random = null, Log? log = null)
    {
        this.clock = clock ?? new SystemClock();
        this.random = random ?? new SharedRandom();
        this.log = log ?? new Log();
        time = new GameTime();
        input = new InputState();
        routines = new RoutineRunner(this);
        current = this;
        scenes = new SceneManager(this);
    }

    /// <summary>The host running on this thread (the last one made or entered here).</summary>
    public static GameHost? Current => current;

    public GameTime time { get; }

    public InputState input { get; }

    public SceneManager scenes { get; }

    public RoutineRunner routines { get; }

    public Log log { get; }

    public IDeviceClock clock { get; set; }

    public SharedRandom random { get; }

    /// <summary>The backend driving this host, when one does.</summary>
    public IPlatformBackend? backend { get; private set; }

    public bool isPaused { get; private set; }

    public bool isQuitting => quitRequested;

    /// <summary>Live behaviours (enabled, on active objects).</summary>
    public int liveBehaviourCount => live.count;

    /// <summary>Makes this host the ambient one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Asks the run loop to stop after this frame; safe from any thread, e.g. a signal handler.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>Runs frames until the backend closes, <see cref="Quit"/> is called or <paramref name="maxFrames"/> ran.</summary>
    public void Run(IPlatformBackend platform, long maxFrames = -1)
    {
        backend = platform;
        current = this;
        platform.Initialize(this);
        try
        {
            long frames = 0;
            while (!quitRequested && !platform.shouldClose && (maxFrames < 0 || frames < maxFrames))
            {
                double seconds = platform.WaitForNextFrame(this);
                RunFrame(seconds, platform);
                frames++;
            }
            Shutdown();
        }
        finally
        {
            platform.Shutdown(this);
        }
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> real time.</summary>
    public void RunFrame(double realSeconds, IPlatformBackend? platform = null)
    {
        current = this;
        time.frameCount++;
        input.BeginFrame();
        (platform ?? backend)?.PollInput(this);
        input.EndFrame();
        int fixedSteps = time.BeginFrame(realSeconds);
        scenes.Update();
        RunPendingStarts();
        for (int step = 0; step < fixedSteps; step++)
        {
            time.BeginFixedStep();
            try
            {
                RunHook(fixedUpdates, static b => b.InvokeFixedUpdate());
            }
            finally
            {
                time.EndFixedStep();
            }
            RunPendingStarts();
        }
        RunHook(updates, static b => b.InvokeUpdate());
        routines.StepFrame();
        RunHook(lateUpdates, static b => b.InvokeLateUpdate());
        (platform ?? backend)?.Render(this);
        routines.StepEndOfFrame();
        ProcessDestroys();
    }

    /// <summary>Tells every live behaviour that the app was paused (lost focus, minimised) or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (isPaused == paused)
        {
            return;
        }
        isPaused = paused;
        foreach (Behaviour behaviour in live.Snapshot())
        {
            if (behaviour.live)
            {
                InvokeSafely(behaviour, paused, static (b, p) => b.InvokeAppPause(p));
            }
        }
    }

    /// <summary>App quit: every live behaviour hears it once, then every scene is torn down.</summary>
    public void Shutdown()
    {
        if (shutDown)
        {
            return;
        }
        shutDown = true;
        quitRequested = true;
        // a scene still being built on a worker may touch the data folder as it prepares (the install id,
        // say): the build ends before the host does, so nothing of a stopped host goes on writing
        if (!scenes.WaitForBackgroundBuilds(ShutdownBuildWait))
        {
            log.Warning("A scene being built in the background had not finished when the game quit.");
        }
        foreach (Behaviour behaviour in live.Snapshot())
        {
            if (behaviour.live)
            {
                InvokeSafely(behaviour, static b => b.InvokeAppQuit());
            }
        }
        for (int i = scenes.sceneCount - 1; i >= 0; i--)
        {
            Scene scene = scenes.GetSceneAt(i);
            List<SceneObject> roots = new(scene.rootObjects);
            foreach (SceneObject root in roots)
            {
                DestroyNowSafely(root);
            }
        }
    }

    public void Dispose()
    {
        Shutdown();
        if (current == this)
        {
            current = null;
        }
    }

    internal void CreateBehaviour(Behaviour behaviour)
    {
        if (behaviour.created)
        {
            return;
        }
        behaviour.created = true;
        InvokeSafely(behaviour, static b => b.InvokeCreate());
    }

    internal void EnableBehaviour(Behaviour behaviour)
    {
        if (behaviour.live || behaviour.destroyed)
        {
            return;
        }
        behaviour.live = true;
        live.Add(behaviour);
        Behaviour.HookFlags hooks = behaviour.hooks;
        if ((hooks & Behaviour.HookFlags.Update) != 0)
        {
            updates.Add(behaviour);
        }
        if ((hooks & Behaviour.HookFlags.LateUpdate) != 0)
        {
            lateUpdates.Add(behaviour);
        }
        if ((hooks & Behaviour.HookFlags.FixedUpdate) != 0)
        {
            fixedUpdates.Add(behaviour);
        }
        if (!behaviour.started && !behaviour.startQueued)
        {
            behaviour.startQueued = true;
            pendingStarts.Add(behaviour);
        }
        InvokeSafely(behaviour, static b => b.InvokeEnable());
    }

    internal void DisableBehaviour(Behaviour behaviour)
    {
        if (!behaviour.live)
        {
            return;
        }
        behaviour.live = false;
        live.Remove(behaviour);
        updates.Remove(behaviour);
        lateUpdates.Remove(behaviour);
        fixedUpdates.Remove(behaviour);
        routines.StopAll(behaviour);
        InvokeSafely(behaviour, static b => b.InvokeDisable());
    }

    internal void QueueDestroy(EngineObject target)
    {
        pendingDestroys.Add(target);
        if (target is SceneObject root)
        {
            MarkPending(root);
        }

        static void MarkPending(SceneObject node)
        {
            node.destroyPending = true;
            for (int i = 0; i < node.componentCount; i++)
            {
                node.GetComponentAt(i).destroyPending = true;
            }
            for (int i = 0; i < node.childCount; i++)
            {
                MarkPending(node.GetChild(i));
            }
        }
    }

    internal void InvokeSafely(Behaviour behaviour, Action<Behaviour> hook)
    {
        try
        {
            hook(behaviour);
        }
        catch (Exception error)
        {
            LogFault(error, behaviour);
        }
    }

    /// <summary>Most kept per component: past it, a component failing in ever new ways is still heard from.</summary>
    private const int KeptFaultsPerComponent = 16;

    /// <summary>
    /// Logs a fault of a component's hook, drawing or event handler with its trace the first time; the
    /// same fault again (a step that fails on every frame) is not logged again, and the game carries on.
    /// </summary>
    internal void LogFault(Exception error, Component component)
    {
        HashSet<string> logged = component.loggedFaults ??= new HashSet<string>(StringComparer.Ordinal);
        string fault = error.GetType().FullName + ": " + error.Message;
        if (logged.Contains(fault))
        {
            return;
        }
        if (logged.Count < KeptFaultsPerComponent)
        {
            logged.Add(fault);
        }
        log.Exception(error, component);
    }

    internal void InvokeSafely<TArg>(Behaviour behaviour, TArg argument, Action<Behaviour, TArg> hook)
    {
        try
        {
            hook(behaviour, argument);
        }
        catch (Exception error)
        {
            LogFault(error, behaviour);
        }
    }

    private void RunPendingStarts()
    {
        int count = pendingStarts.Count;
        if (count == 0)
        {
            return;
        }
        for (int i = 0; i < count; i++)
        {
            Behaviour behaviour = pendingStarts[i];
            behaviour.startQueued = false;
            if (behaviour.started || behaviour.destroyed || behaviour.destroyPending || !behaviour.live)
            {
                continue;
            }
            behaviour.started = true;
            InvokeSafely(behaviour, static b => b.InvokeStart());
        }
        pendingStarts.RemoveRange(0, count);
    }

    private void RunHook(BehaviourList list, Action<Behaviour> hook)
    {
        list.BeginIteration();
        int count = list.slotCount;
        for (int i = 0; i < count; i++)
        {
            Behaviour? behaviour = list[i];
            if (behaviour is null || !behaviour.started || behaviour.destroyPending || !behaviour.live)
            {
                continue;
            }
            InvokeSafely(behaviour, hook);
        }
        list.EndIteration();
    }

    private void ProcessDestroys()
    {
        for (int i = 0; i < pendingDestroys.Count; i++)
        {
            DestroyNowSafely(pendingDestroys[i]);
        }
        pendingDestroys.Clear();
    }

    private void DestroyNowSafely(EngineObject target)
    {
        try
        {
            target.DestroyNow();
        }
        catch (Exception error)
        {
            log.Exception(error, target);
        }
    }
}
