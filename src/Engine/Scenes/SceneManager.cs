using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine.Hosting;

namespace Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unloads every other scene (the persistent one excepted) once the new one is active.</summary>
    Single,

    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive,
}

/// <summary>Builds the root objects of a named scene, inert, ready to be brought to life on the main thread.</summary>
public interface ISceneSource
{
    bool HasScene(string sceneName);

    /// <summary>Why <see cref="HasScene"/> is false for this name, in one sentence.</summary>
    string DescribeMissingScene(string sceneName) => $"There is no scene named '{sceneName}'";

    /// <summary>
    /// Builds the scene's roots. May run on a worker thread: it must only create inert objects.
    /// <paramref name="progress"/> receives values in 0..1 as the build goes.
    /// </summary>
    IReadOnlyList<SceneObject> BuildScene(GameHost host, string sceneName, Action<float> progress);

    /// <summary>
    /// Runs on the loading worker after a background build of the scene, before it may activate: the
    /// place to get ready, off the frame thread, what the scene will need once it runs. Nothing by default.
    /// </summary>
    void PrepareInBackground(string sceneName)
    {
    }
}

/// <summary>
/// A component of a scene loaded in the background that gets ready on the loading worker, while the
/// loading screen shows, work that its scene would otherwise do on its first frame. It is called once
/// the scene is built and before it may activate, on the scene's inert objects: nothing of the scene
/// has run, so it may only do work that is the same on any thread (making immutable data shared
/// through a thread-safe cache, say). It must not throw for a fault its scene meets again, and reports,
/// when it runs; an exception from it fails the scene's load. The same holds for a blueprint's copy
/// prepared in the background (<c>Blueprint.PrepareCopy</c>): there an exception is the copy's fault,
/// thrown when it is taken.
/// </summary>
public interface IPreparesInBackground
{
    void PrepareInBackground();
}

/// <summary>The loaded scenes, the active one, and loading and unloading by name.</summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds objects kept across scene changes.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameHost host;
    private readonly List<Scene> scenes = new();
    private readonly List<SceneLoadOperation> loading = new();

    // loads and unloads waiting behind an earlier operation on the same scene, in the order they were asked for
    private readonly List<ICustomYield> pending = new();
    private Scene? persistent;
    private int nextHandle = 1;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        activeScene = CreateScene("Untitled");
    }

    /// <summary>Where scenes are built from; set by the content system.</summary>
    public ISceneSource? source { get; set; }

    /// <summary>The scene new objects go to.</summary>
    public Scene activeScene { get; private set; }

    public int sceneCount => scenes.Count;

    /// <summary>Raised on the main thread after a scene was loaded and its objects brought to life.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    public event Action<Scene>? sceneUnloaded;

    public Scene GetSceneAt(int index) => scenes[index];

    public Scene? GetSceneByName(string sceneName)
    {
        foreach (Scene scene in scenes)
        {
            if (scene.name == sceneName)
            {
                return scene;
            }
        }
        return null;
    }

    public Scene CreateScene(string sceneName)
    {
        Scene scene = new(sceneName, nextHandle++);
        scenes.Add(scene);
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded)
        {
            throw new InvalidOperationException($"Scene '{scene.name}' is not loaded");
        }
        activeScene = scene;
    }

    /// <summary>Moves a root object into the scene that survives scene changes.</summary>
    public void DontDestroyOnLoad(SceneObject target)
    {
        SceneObject root = target;
        while (root.parent is not null)
        {
            root = root.parent;
        }
        persistent ??= CreateScene(PersistentSceneName);
        if (root.scene == persistent)
        {
            return;
        }
        root.scene?.RemoveRoot(root);
        persistent.AddRoot(root);
    }

    /// <summary>Loads a scene at once.</summary>
    public Scene LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) => LoadScene(PrepareScene(sceneName), mode);

    /// <summary>
    /// The first half of <see cref="LoadScene(string, LoadSceneMode)"/>: builds the scene's roots, inert.
    /// Safe on a worker thread while the main thread does something else (such as opening the window),
    /// as long as nothing else loads scenes meanwhile; nothing of the scene runs until the prepared scene
    /// is loaded on the main thread.
    /// </summary>
    public PreparedScene PrepareScene(string sceneName)
    {
        ISceneSource from = RequireSource(sceneName);
        return new PreparedScene(host, sceneName, from.BuildScene(host, sceneName, static _ => { }));
    }

    /// <summary>Brings a scene built by <see cref="PrepareScene"/> to life now, as <see cref="LoadScene(string, LoadSceneMode)"/> does; a prepared scene loads once.</summary>
    public Scene LoadScene(PreparedScene prepared, LoadSceneMode mode = LoadSceneMode.Single)
    {
        IReadOnlyList<SceneObject> roots = prepared.Take(host);
        return Activate(prepared.sceneName, roots, mode);
    }

    /// <summary>
    /// Starts loading a scene in the background. Its progress stops at 0.9 until
    /// <see cref="SceneLoadOperation.allowSceneActivation"/> is set; then it activates on a later frame.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ISceneSource from = RequireSource(sceneName);
        SceneLoadOperation operation = new(sceneName, mode);
        // the build may start at once: it only makes inert objects; activation waits its turn
        operation.build = Task.Run(() =>
        {
            IReadOnlyList<SceneObject> roots = from.BuildScene(host, sceneName, p => operation.ReportBuild(p));
            from.PrepareInBackground(sceneName);
            List<IPreparesInBackground> preparing = new();
            foreach (SceneObject root in roots)
            {
                root.GetComponentsInChildren(includeInactive: true, preparing);
            }
            foreach (IPreparesInBackground component in preparing)
            {
                component.PrepareInBackground();
            }
            SettleHeap();
            return roots;
        });
        loading.Add(operation);
        pending.Add(operation);
        return operation;
    }

    /// <summary>
    /// Unloads a scene by name. A loaded scene with nothing pending on it goes at once (its objects are
    /// destroyed in the call); while a load or unload of that scene is still pending, the unload waits
    /// behind it and runs in its turn, so loads and unloads of one scene always happen in the order asked.
    /// </summary>
    public SceneUnloadOperation UnloadSceneAsync(string sceneName)
    {
        SceneUnloadOperation operation = new(sceneName);
        if (HasPending(sceneName, before: pending.Count))
        {
            pending.Add(operation);
            return operation;
        }
        Scene scene = GetSceneByName(sceneName) ?? throw new ArgumentException($"Scene '{sceneName}' is not loaded", nameof(sceneName));
        Unload(scene);
        operation.Complete();
        return operation;
    }

    /// <summary>
    /// Blocks until every background scene build started so far has finished (or <paramref name="timeout"/>
    /// has passed), so a run whose frames take no real time sees its scenes on the same frames every time.
    /// Activation still happens in <see cref="Update"/>, in its turn. False when a build was still running.
    /// </summary>
    public bool WaitForBackgroundBuilds(TimeSpan timeout)
    {
        System.Diagnostics.Stopwatch waited = System.Diagnostics.Stopwatch.StartNew();
        foreach (SceneLoadOperation operation in loading)
        {
            if (operation.build is { IsCompleted: false } build)
            {
                TimeSpan left = timeout - waited.Elapsed;
                if (left <= TimeSpan.Zero || !((IAsyncResult)build).AsyncWaitHandle.WaitOne(left))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Advances background loads and the unloads queued behind them; the host calls this once a frame.</summary>
    internal void Update()
    {
        RunQueuedUnloads();
        for (int i = 0; i < loading.Count; i++)
        {
            SceneLoadOperation operation = loading[i];
            if (operation.build is null || !operation.build.IsCompleted)
            {
                continue;
            }
            if (HasPending(operation.sceneName, before: pending.IndexOf(operation)))
            {
                // built, but an earlier operation on the same scene has not finished yet
                continue;
            }
            if (operation.build.IsFaulted)
            {
                loading.RemoveAt(i--);
                pending.Remove(operation);
                operation.Fail(operation.build.Exception!.GetBaseException());
                host.log.Exception(operation.build.Exception.GetBaseException(), null);
                continue;
            }
            operation.MarkBuilt();
            if (!operation.allowSceneActivation)
            {
                continue;
            }
            loading.RemoveAt(i--);
            pending.Remove(operation);
            Scene scene = Activate(operation.sceneName, operation.build.Result, operation.mode);
            operation.Complete(scene);
            RunQueuedUnloads();
        }
    }

    /// <summary>
    /// Collects the whole heap once a background build is done, on the loading worker. The build leaves
    /// megabytes behind (the parsed files, their JSON documents) beside the scene's own objects; left to
    /// itself the collector sweeps them at the next allocation that fills a generation, which is the
    /// scene's first frame, where it stops the start-up for tens of milliseconds. Here the pause falls on
    /// the loading screen instead, and the first frame starts with every generation's room to allocate.
    /// </summary>
    private static void SettleHeap() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    private bool HasPending(string sceneName, int before)
    {
        for (int i = 0; i < before && i < pending.Count; i++)
        {
            if (NameOf(pending[i]) == sceneName)
            {
                return true;
            }
        }
        return false;
    }

    private static string NameOf(ICustomYield operation) =>
        operation is SceneLoadOperation load ? load.sceneName : ((SceneUnloadOperation)operation).sceneName;

    // an unload whose scene has nothing pending before it runs now; one whose scene is gone by then has nothing to do
    private void RunQueuedUnloads()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i] is not SceneUnloadOperation unload || HasPending(unload.sceneName, before: i))
            {
                continue;
            }
            pending.RemoveAt(i--);
            if (GetSceneByName(unload.sceneName) is { } scene)
            {
                Unload(scene);
            }
            unload.Complete();
        }
    }

    private Scene Activate(string sceneName, IReadOnlyList<SceneObject> roots, LoadSceneMode mode)
    {
        List<Scene>? toUnload = null;
        if (mode == LoadSceneMode.Single)
        {
            toUnload = new List<Scene>();
            foreach (Scene existing in scenes)
            {
                if (existing != persistent)
                {
                    toUnload.Add(existing);
                }
            }
        }
        Scene scene = CreateScene(sceneName);
        foreach (SceneObject root in roots)
        {
            root.PlaceInert(null, scene);
        }
        if (mode == LoadSceneMode.Single)
        {
            activeScene = scene;
            foreach (Scene old in toUnload!)
            {
                Unload(old);
            }
        }
        List<SceneObject> snapshot = new(scene.rootObjects);
        foreach (SceneObject root in snapshot)
        {
            root.BringToLife();
        }
        sceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void Unload(Scene scene)
    {
        List<SceneObject> roots = new(scene.rootObjects);
        foreach (SceneObject root in roots)
        {
            root.destroyPending = true;
            root.DestroyNow();
        }
        scene.isLoaded = false;
        scenes.Remove(scene);
        if (activeScene == scene)
        {
            activeScene = FirstOrdinaryScene() ?? CreateScene("Untitled");
        }
        sceneUnloaded?.Invoke(scene);
    }

    private Scene? FirstOrdinaryScene()
    {
        foreach (Scene scene in scenes)
        {
            if (scene != persistent)
            {
                return scene;
            }
        }
        return null;
    }

    private ISceneSource RequireSource(string sceneName)
    {
        if (source is null || !source.HasScene(sceneName))
        {
            throw new ArgumentException(source?.DescribeMissingScene(sceneName) ?? $"There is no scene named '{sceneName}'", nameof(sceneName));
        }
        return source;
    }
}

/// <summary>A scene's roots built inert by <see cref="SceneManager.PrepareScene"/>, waiting to be loaded.</summary>
public sealed class PreparedScene
{
    private readonly object gate = new();
    private readonly GameHost host;
    private IReadOnlyList<SceneObject>? roots;

    internal PreparedScene(GameHost host, string sceneName, IReadOnlyList<SceneObject> roots)
    {
        this.host = host;
        this.sceneName = sceneName;
        this.roots = roots;
    }

    public string sceneName { get; }

    /// <summary>
    /// The components of type <typeparamref name="T"/> on the objects that will be active once the scene
    /// is loaded, depth first; empty once it was. For getting ready what they will need (their objects are
    /// inert: nothing of them may be changed or run).
    /// </summary>
    public List<T> FindActiveComponents<T>()
        where T : class
    {
        List<T> found = new();
        lock (gate)
        {
            foreach (SceneObject root in roots ?? [])
            {
                Collect(root, found);
            }
        }
        return found;
    }

    private static void Collect<T>(SceneObject node, List<T> found)
        where T : class
    {
        if (!node.activeSelf)
        {
            return;
        }
        node.GetComponents(found);
        for (int i = 0; i < node.childCount; i++)
        {
            Collect(node.GetChild(i), found);
        }
    }

    internal IReadOnlyList<SceneObject> Take(GameHost loader)
    {
        if (loader != host)
        {
            throw new ArgumentException($"The scene '{sceneName}' was prepared for another host");
        }
        lock (gate)
        {
            IReadOnlyList<SceneObject> taken = roots ?? throw new InvalidOperationException($"The prepared scene '{sceneName}' was loaded already");
            roots = null;
            return taken;
        }
    }
}

/// <summary>A background scene load; a routine can yield it to wait for the end.</summary>
public sealed class SceneLoadOperation : ICustomYield
{
    private float buildProgress;

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        this.sceneName = sceneName;
        this.mode = mode;
    }

    public string sceneName { get; }

    public LoadSceneMode mode { get; }

    /// <summary>While false, the load stops at 0.9 and the scene is not shown.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>0..0.9 while building, 0.9 while held back, 1 when done.</summary>
    public float progress => isDone ? 1f : Math.Min(0.9f, buildProgress * 0.9f);

    public bool isDone { get; private set; }

    public Scene? scene { get; private set; }

    public Exception? error { get; private set; }

    public bool keepWaiting => !isDone && error is null;

    internal Task<IReadOnlyList<SceneObject>>? build { get; set; }

    internal void ReportBuild(float value) => buildProgress = Math.Clamp(value, buildProgress, 1f);

    internal void MarkBuilt() => buildProgress = 1f;

    internal void Complete(Scene loaded)
    {
        scene = loaded;
        isDone = true;
    }

    internal void Fail(Exception reason) => error = reason;
}

/// <summary>An unload; done when returned unless it waits behind another operation on its scene. Routines can yield it.</summary>
public sealed class SceneUnloadOperation : ICustomYield
{
    internal SceneUnloadOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }

    public bool isDone { get; private set; }

    public bool keepWaiting => !isDone;

    internal void Complete() => isDone = true;
}
