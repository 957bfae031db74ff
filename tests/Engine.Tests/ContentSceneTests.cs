/*
 * Drives the scene manager of a real GameHost with scenes written as JSON, and checks what is
 * loaded, active, running or destroyed after each call. Loads at once finish inside the call,
 * while background loads build on a worker and come to life only when the test steps the headless
 * backend, so those tests step in a loop with a ten second limit. Order is judged from two static
 * lists, TestHooks.Heard for lifecycle hooks and TestPreparer.Prepared for background preparation.
 * Both outlive a test and must be cleared before use.
 */
using System;
using System.Linq;
using System.Threading;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// TestHooks.Heard is static, and xUnit runs the tests of one collection one after another; a class
/// that used the list outside this collection could add entries in the middle of a test here.
/// </summary>
[Collection(nameof(TestHooks))]
public sealed class ContentSceneTests : IDisposable
{
    /// <summary>
    /// Director points into World, a different root, so references can only be resolved across the
    /// whole scene. Only Director carries testHooks, which is why the expected hook lists name no
    /// other object.
    /// </summary>
    private const string Level = """
        {
          "roots": [
            { "name": "World", "children": [ { "name": "Ground", "components": [ { "type": "testLabel", "text": "ground" } ] } ] },
            {
              "name": "Director",
              "components": [
                { "type": "testHooks" },
                { "type": "testLinks", "target": { "ref": "World/Ground" }, "label": { "ref": "World/Ground" }, "anchor": { "ref": "Director" } },
              ]
            }
          ]
        }
        """;

    private readonly ContentFolder folder = new();
    private readonly GameHost host = new(new ManualClock(new DateTime(2026, 1, 1)), new SharedRandom(1));
    private readonly HeadlessBackend backend = new();

    public ContentSceneTests()
    {
        folder.Write("scenes/Level.scene.json", Level)
            .Write("scenes/Shop.scene.json", """{ "roots": [ { "name": "Counter" } ] }""")
            .Write("scenes/Town.scene.json", """{ "roots": [ { "name": "Square" }, { "name": "Well" } ] }""");
        host.content = folder.Open();
        // Entries left by an earlier test would otherwise break the exact comparisons. No scene
        // has been loaded yet, so nothing of this test is lost.
        TestHooks.Heard.Clear();
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void LoadSceneByName_BuildsItsRootsWithReferencesAcrossRoots()
    {
        Scene level = host.scenes.LoadScene("Level");

        Assert.Same(level, host.scenes.activeScene);
        Assert.Equal(new[] { "World", "Director" }, new[] { level.rootObjects[0].name, level.rootObjects[1].name });
        SceneObject ground = level.FindRoot("World")!.Find("Ground")!;
        TestLinks links = level.FindRoot("Director")!.GetComponent<TestLinks>()!;
        // The type of the field decides what a reference becomes: the same World/Ground gives the
        // object itself for target and its TestLabel for label, while Director gives a Transform
        // for anchor.
        Assert.Same(ground, links.target);
        Assert.Same(ground.GetComponent<TestLabel>(), links.label);
        Assert.Same(level.FindRoot("Director")!.transform, links.anchor);
        // Create and enable run inside LoadScene. No step has followed, and the list holds no
        // start entry.
        Assert.Equal(new[] { "Director.create", "Director.enable" }, TestHooks.Heard);
    }

    [Fact]
    public void AsyncLoad_HoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        SceneLoadOperation operation = host.scenes.LoadSceneAsync("Level");
        // This has to be set before the first step, since a step may activate the scene as soon as
        // its build is complete.
        operation.allowSceneActivation = false;
        // Waiting for the build alone runs no step. Without it the progress checked below would
        // depend on how far the worker had come.
        Assert.True(SpinWait.SpinUntil(() => operation.build!.IsCompleted, TimeSpan.FromSeconds(10)));

        backend.Step(3, host);

        Assert.Equal(0.9f, operation.progress);
        Assert.False(operation.isDone);
        // While activation is held the scene cannot be found by name and none of its hooks has
        // run, although its build is complete.
        Assert.Null(host.scenes.GetSceneByName("Level"));
        Assert.Empty(TestHooks.Heard);

        operation.allowSceneActivation = true;
        // One step is enough here because the build finished earlier and only the activation was
        // left.
        backend.Step(1, host);

        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        Assert.Same(operation.scene, host.scenes.activeScene);
        Assert.NotNull(host.scenes.activeScene.FindRoot("Director"));
        Assert.Contains("Director.create", TestHooks.Heard);
    }

    /// <summary>
    /// A background load also parses the blueprints the scene refers to and those of the resource folders,
    /// and what they refer to in turn, before the scene may activate; a load at once leaves them to their first use. A blueprint that does not parse
    /// fails neither load and still reports its fault when it is first copied.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_background_load_parses_the_blueprints_the_scene_refers_to(bool background)
    {
        using ContentFolder content = new();
        // The scene names only Wave and Broken. Crate is reached through Wave, Coin only because
        // it lies in a resource folder, and Sparkle through Coin, so each way of finding a
        // blueprint has its own witness.
        content.Write("scenes/Spawner.scene.json", """
                { "roots": [
                  { "name": "Director", "components": [ { "type": "testLinks", "spawn": { "blueprint": "blueprints/Wave" } } ] },
                  { "name": "Spare", "components": [ { "type": "testLinks", "spawn": { "blueprint": "blueprints/Broken" } } ] }
                ] }
                """)
            .Write("blueprints/Wave.blueprint.json", """{ "name": "Wave", "components": [ { "type": "testLinks", "spawn": { "blueprint": "blueprints/Crate" } } ] }""")
            .Write("blueprints/Crate.blueprint.json", """{ "name": "Crate" }""")
            .Write("resources/Loot/Coin.blueprint.json", """{ "name": "Coin", "components": [ { "type": "testLinks", "spawn": { "blueprint": "blueprints/Sparkle" } } ] }""")
            .Write("blueprints/Sparkle.blueprint.json", """{ "name": "Sparkle" }""")
            .Write("blueprints/Broken.blueprint.json", """{ "name": "Broken", "components": [ { "type": "noSuchType" } ] }""");
        ContentLibrary library = content.Open();
        // Takes the place of the library the constructor set, which has no Spawner scene.
        host.content = library;

        if (background)
        {
            SceneLoadOperation operation = host.scenes.LoadSceneAsync("Spawner");
            Assert.True(SpinWait.SpinUntil(() =>
            {
                // The step belongs inside the condition: activation happens during a step on this
                // thread, so a wait that only watched isDone would run into its time limit.
                backend.Step(1, host);
                return operation.isDone;
            }, TimeSpan.FromSeconds(10)));
        }
        else
        {
            host.scenes.LoadScene("Spawner");
        }

        Assert.Equal(background, library.IsParsed("blueprints/Wave"));
        Assert.Equal(background, library.IsParsed("blueprints/Crate"));
        Assert.Equal(background, library.IsParsed("resources/Loot/Coin"));
        Assert.Equal(background, library.IsParsed("blueprints/Sparkle"));
        // Broken counts as unparsed in both cases, even though the background load did reach it
        // through Spare.
        Assert.False(library.IsParsed("blueprints/Broken"));
        Blueprint broken = host.scenes.activeScene.FindRoot("Spare")!.GetComponent<TestLinks>()!.spawn!;
        // The scene loaded with a usable Blueprint reference; the unknown component type comes up
        // only at this first copy, and the message names it.
        Assert.Contains("noSuchType", Assert.Throws<ContentException>(() => broken.Instantiate()).Message);
        // This works after either kind of load. After a load at once, Wave is parsed by this call
        // and Crate by the copy on the next line.
        SceneObject wave = host.scenes.activeScene.FindRoot("Director")!.GetComponent<TestLinks>()!.spawn!.Instantiate();
        Assert.Equal("Crate", wave.GetComponent<TestLinks>()!.spawn!.Instantiate().name);
    }

    /// <summary>
    /// A scene prepared on a worker is only built: nothing of it runs, and no scene is loaded, until the
    /// main thread loads it; it then comes to life as a load at once would. It loads once, and only on
    /// the host it was prepared for.
    /// </summary>
    [Fact]
    public void A_scene_prepared_on_a_worker_comes_to_life_only_when_loaded()
    {
        PreparedScene? prepared = null;
        Thread worker = new(() => prepared = host.scenes.PrepareScene("Level"));
        worker.Start();
        // Join ensures that prepared has been assigned, and that this thread sees the value,
        // before anything reads it.
        worker.Join();

        Assert.Empty(TestHooks.Heard);
        Assert.Null(host.scenes.GetSceneByName("Level"));
        Scene level = host.scenes.LoadScene(prepared!);

        Assert.Same(level, host.scenes.activeScene);
        SceneObject ground = level.FindRoot("World")!.Find("Ground")!;
        Assert.Same(ground, level.FindRoot("Director")!.GetComponent<TestLinks>()!.target);
        // The hooks are the same two, in the same order, as after a load by name, and none was
        // heard before LoadScene was called.
        Assert.Equal(new[] { "Director.create", "Director.enable" }, TestHooks.Heard);
        // A prepared scene is used up by its first load; a second try throws and does not build
        // another copy.
        Assert.Throws<InvalidOperationException>(() => host.scenes.LoadScene(prepared!));
        using GameHost other = new(new ManualClock(new DateTime(2026, 1, 1)), new SharedRandom(1));
        // Both hosts share one library, so the host a scene was prepared for is the only thing
        // that can cause the refusal below.
        other.content = host.content;
        PreparedScene forOther = other.scenes.PrepareScene("Town");
        Assert.Throws<ArgumentException>(() => host.scenes.LoadScene(forOther));
        // The refusal comes before anything is added: the host that was asked has no Town
        // afterwards.
        Assert.Null(host.scenes.GetSceneByName("Town"));
    }

    /// <summary>
    /// In a background load every component that prepares in the background is asked to, once, on the
    /// loading worker, inactive ones too, before anything of the scene runs; a load at once does not ask.
    /// A component that fails to prepare fails the load, and the scene never comes to life.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_background_load_lets_its_components_prepare_before_it_comes_to_life(bool background, bool fail)
    {
        using ContentFolder content = new();
        // With two dollar signs, single braces stay plain JSON and only double braces insert a
        // value. Lamp is active itself but sits below the inactive Tent, so it is asked to prepare
        // yet never gets its create hook.
        content.Write("scenes/Camp.scene.json", $$"""
                { "roots": [
                  { "name": "Fire", "components": [ { "type": "testPreparer" } ] },
                  { "name": "Tent", "active": false, "children": [ { "name": "Lamp", "components": [ { "type": "testPreparer", "fail": {{(fail ? "true" : "false")}} } ] } ] }
                ] }
                """);
        host.content = content.Open();
        // The loading worker adds to this list, so each access takes the same lock that
        // TestPreparer takes. It is static and may hold entries from the case before.
        lock (TestPreparer.Prepared)
        {
            TestPreparer.Prepared.Clear();
        }

        SceneLoadOperation? operation = null;
        if (background)
        {
            operation = host.scenes.LoadSceneAsync("Camp");
            Assert.True(SpinWait.SpinUntil(() =>
            {
                backend.Step(1, host);
                // A load that fails reports it through error, so the wait ends on either outcome
                // and the failing case need not run to the time limit.
                return operation.isDone || operation.error is not null;
            }, TimeSpan.FromSeconds(10)));
        }
        else
        {
            host.scenes.LoadScene("Camp");
        }

        (string what, int thread)[] prepared;
        lock (TestPreparer.Prepared)
        {
            // The copy lets the checks below run without holding the lock.
            prepared = TestPreparer.Prepared.ToArray();
        }
        if (!background)
        {
            Assert.Empty(prepared);
            // Lamp is missing because its parent is inactive, which keeps its create hook from
            // running.
            Assert.Equal(new[] { "Fire.create" }, TestHooks.Heard);
            return;
        }
        // TestPreparer writes the number of hooks heard so far into its entry. Zero in both shows
        // that nothing of the scene ran first, and the exact list shows that each was asked once,
        // Fire before Lamp.
        Assert.Equal(new[] { "Fire.prepare after 0 hooks", "Lamp.prepare after 0 hooks" }, prepared.Select(p => p.what));
        // The steps run on the test's own thread, so a different thread id proves that preparation
        // was not done within a step.
        Assert.All(prepared, p => Assert.NotEqual(Environment.CurrentManagedThreadId, p.thread));
        if (fail)
        {
            Assert.Contains("Lamp could not prepare", operation!.error!.Message);
            Assert.Null(host.scenes.GetSceneByName("Camp"));
            // Fire prepared without trouble, yet it gets no create hook either: one failing
            // component stops the whole scene.
            Assert.Empty(TestHooks.Heard);
        }
        else
        {
            Assert.True(operation!.isDone);
            Assert.Equal(new[] { "Fire.create" }, TestHooks.Heard);
        }
    }

    [Fact]
    public void AdditiveLoadAndUnloadByName()
    {
        Scene town = host.scenes.LoadScene("Town");
        Scene shop = host.scenes.LoadScene("Shop", LoadSceneMode.Additive);
        SceneObject counter = shop.FindRoot("Counter")!;

        // An additive load leaves the active scene as it was; Shop is only added beside Town.
        Assert.Same(town, host.scenes.activeScene);
        Assert.Same(shop, host.scenes.GetSceneByName("Shop"));
        Assert.NotNull(host.scenes.GetSceneByName("Town"));

        host.scenes.UnloadSceneAsync("Shop");

        // No step is made after the unload call, so the scene is gone and its objects are
        // destroyed by the time the call returns.
        Assert.Null(host.scenes.GetSceneByName("Shop"));
        Assert.True(counter.IsDestroyed());
        Assert.False(town.FindRoot("Well").IsDestroyed());
    }

    /// <summary>Additive loads and unloads of one scene take effect in the order they were asked for, however the builds finish.</summary>
    [Theory]
    [InlineData("load unload", false, 0)]
    [InlineData("load unload load", true, 1)]
    [InlineData("load load unload", true, 1)]
    [InlineData("load unload load unload", false, 0)]
    public void AdditiveLoadsAndUnloadsOfOneScene_RunInTheOrderAsked(string steps, bool loadedAtEnd, int shops)
    {
        // Town stays loaded throughout, so unloading Shop never removes the last scene.
        host.scenes.LoadScene("Town");
        var operations = new System.Collections.Generic.List<ICustomYield>();
        foreach (string step in steps.Split(' '))
        {
            // an unload asked while the load before it is still building waits for it instead of failing
            operations.Add(step == "load"
                ? host.scenes.LoadSceneAsync("Shop", LoadSceneMode.Additive)
                : host.scenes.UnloadSceneAsync("Shop"));
        }

        // The operations were all requested without a step between them, so the later ones are
        // queued while the first build may still be running. For load load unload, two Shops are
        // asked for and one is taken away, which leaves one.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            backend.Step(1, host);
            return operations.TrueForAll(o => !o.keepWaiting);
        }, TimeSpan.FromSeconds(10)));

        Assert.Equal(loadedAtEnd, host.scenes.GetSceneByName("Shop") is not null);
        int count = 0;
        // GetSceneByName cannot tell one Shop from two, so the loaded scenes are counted one by
        // one.
        for (int i = 0; i < host.scenes.sceneCount; i++)
        {
            count += host.scenes.GetSceneAt(i).name == "Shop" ? 1 : 0;
        }
        Assert.Equal(shops, count);
        Assert.NotNull(host.scenes.GetSceneByName("Town"));
    }

    [Fact]
    public void UnloadingASceneThatIsNeitherLoadedNorLoading_Fails()
    {
        host.scenes.LoadScene("Town");
        // The call itself throws and no operation is returned. With a Shop load still pending, the
        // same call is accepted and waits, as the ordering test shows.
        Assert.Throws<ArgumentException>(() => host.scenes.UnloadSceneAsync("Shop"));
    }

    [Fact]
    public void DontDestroyOnLoad_ObjectSurvivesASingleLoad()
    {
        Scene town = host.scenes.LoadScene("Town");
        SceneObject kept = town.FindRoot("Well")!;
        SceneObject dropped = town.FindRoot("Square")!;
        // This has to come before the next load, because a single load destroys what is left in
        // Town.
        host.scenes.DontDestroyOnLoad(kept);

        host.scenes.LoadScene("Shop");
        // After a full step the checks hold whether the old scene is torn down during the load or
        // in the step that follows.
        backend.Step(1, host);

        Assert.False(kept.IsDestroyed());
        // The kept object has moved out of Town into a scene of its own name, which is why it
        // survives while Town can no longer be found.
        Assert.Equal(SceneManager.PersistentSceneName, kept.scene!.name);
        Assert.True(dropped.IsDestroyed());
        Assert.Null(host.scenes.GetSceneByName("Town"));
        Assert.Equal("Shop", host.scenes.activeScene.name);
    }

    [Fact]
    public void UnknownSceneName_IsRefused()
    {
        // Level exists, but names are compared by case. The second name would lead to an existing
        // file if it were treated as a path, and it is refused as well.
        Assert.Throws<ArgumentException>(() => host.scenes.LoadScene("level"));
        Assert.Throws<ArgumentException>(() => host.scenes.LoadScene("../scenes/Level"));
    }
}
