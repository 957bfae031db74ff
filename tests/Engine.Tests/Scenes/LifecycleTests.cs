/*
 * Pins down when behaviour hooks run over the life of a scene object: creation, enabling, start,
 * the per-frame phases, pause, quit, disabling and destruction. Tests make a TestHost and attach
 * Recorder behaviours that append "name.hook" entries to one shared list, then compare that list
 * with the exact sequence expected. Frames advance only through Step, so whatever is logged before
 * a Step ran inside the call that caused it. The list is cleared between phases, which limits each
 * comparison to what happened since. One test checks component and path lookups instead and needs
 * no log.
 */
using System.Collections.Generic;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Scenes;

public sealed class LifecycleTests
{
    /// <summary>
    /// Turns each hook into a text entry. The name it reports is that of the object carrying it, so
    /// entries from several nodes can share one list and still be told apart.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Starts as a private list because adding a recorder to a live object runs its creation
        /// and enable hooks before the caller can assign the shared one. Those early entries land
        /// here and are dropped, where a null field would throw.
        /// </summary>
        public List<string> log = new();
        /// <summary>
        /// Must be set before the recorder is added, since the creation hook runs inside
        /// AddComponent on a live object.
        /// </summary>
        public bool destroySelfOnCreate;

        protected override void OnCreate()
        {
            log.Add(name + ".create");
            if (destroySelfOnCreate)
            {
                // Targets the behaviour and not its object, so the object outlives it.
                Destroy(this);
            }
        }

        protected override void OnEnable() => log.Add(name + ".enable");

        protected override void OnStart() => log.Add(name + ".start");

        protected override void OnUpdate() => log.Add(name + ".update");

        protected override void OnLateUpdate() => log.Add(name + ".late");

        protected override void OnFixedUpdate() => log.Add(name + ".fixed");

        protected override void OnDisable() => log.Add(name + ".disable");

        protected override void OnDestroy() => log.Add(name + ".destroy");

        protected override void OnAppPause(bool paused) => log.Add(name + (paused ? ".pause" : ".resume"));

        protected override void OnAppQuit() => log.Add(name + ".quit");
    }

    /// <summary>Builds root/a, root/b (inactive), root/a/c inert, like a blueprint copy before it is born.</summary>
    private static (SceneObject root, SceneObject a, SceneObject b, SceneObject c) BuildInertTree(TestHost test, List<string> log)
    {
        // Passing born: false keeps hooks silent while the node is placed and given its recorder.
        // The shared log is therefore in place before the first hook, and creation entries are not
        // lost as they would be on a live object.
        SceneObject Make(string name, SceneObject? parent)
        {
            SceneObject node = new(test.host, name, born: false);
            node.PlaceInert(parent, test.host.scenes.activeScene);
            node.AddComponent<Recorder>().log = log;
            return node;
        }

        SceneObject root = Make("root", null);
        SceneObject a = Make("a", root);
        SceneObject b = Make("b", root);
        // Switched off before birth, so bringing the root to life passes over b and its creation
        // waits for its first activation.
        b.SetActive(false);
        SceneObject c = Make("c", a);
        return (root, a, b, c);
    }

    /// <summary>
    /// Uses a 0.02 s frame, for which one Step gives one fixed update per behaviour, so the whole
    /// sequence can be compared. Tests on the default frame length filter the fixed entries out or
    /// do not look at them.
    /// </summary>
    [Fact]
    public void Instantiated_tree_runs_hooks_in_frame_order()
    {
        using TestHost test = new(frameSeconds: 0.02);
        List<string> log = new();
        (SceneObject root, _, SceneObject b, _) = BuildInertTree(test, log);
        // Proves that building the tree, including switching b off, ran no hook.
        Assert.Empty(log);

        root.BringToLife();
        // creation and enable run inside the call, parents first; the inactive child is not created yet
        Assert.Equal(new[] { "root.create", "root.enable", "a.create", "a.enable", "c.create", "c.enable" }, log);

        log.Clear();
        test.Step();
        // Each phase visits the whole tree before the next begins: c.start comes before
        // root.fixed, so no behaviour can see an update while another active one is still
        // unstarted.
        Assert.Equal(
            new[]
            {
                "root.start", "a.start", "c.start",
                "root.fixed", "a.fixed", "c.fixed",
                "root.update", "a.update", "c.update",
                "root.late", "a.late", "c.late",
            },
            log);

        log.Clear();
        // The first activation does the creation that birth skipped, inside this call. Only the
        // start hook waits for the next frame.
        b.SetActive(true);
        Assert.Equal(new[] { "b.create", "b.enable" }, log);
        log.Clear();
        test.Step();
        // First place in the log means b starts before the older behaviours get any fixed or
        // regular update in that frame.
        Assert.Equal("b.start", log[0]);
        Assert.DoesNotContain("b.create", log);
    }

    /// <summary>
    /// Follows one subtree through off and on again. Enable and disable may repeat, while start
    /// belongs to the first activation only.
    /// </summary>
    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_without_a_second_start()
    {
        using TestHost test = new();
        List<string> log = new();
        (SceneObject root, SceneObject a, _, SceneObject c) = BuildInertTree(test, log);
        root.BringToLife();
        test.Step();
        log.Clear();

        a.SetActive(false);
        Assert.Equal(new[] { "a.disable", "c.disable" }, log);
        // The two flags differ on purpose: c keeps its own setting, and only the combined state
        // with its parents turns false. That is why reactivating a brings c back without touching
        // c.
        Assert.False(c.activeInHierarchy);
        Assert.True(c.activeSelf);

        log.Clear();
        test.Step();
        Assert.DoesNotContain("a.update", log);
        Assert.DoesNotContain("c.update", log);

        log.Clear();
        a.SetActive(true);
        Assert.Equal(new[] { "a.enable", "c.enable" }, log);
        test.Step();
        Assert.DoesNotContain("a.start", log);
        Assert.Contains("c.update", log);

        // disabling only the behaviour keeps the object active
        log.Clear();
        // Switches off one component, so only its disable hook runs and the object's own state is
        // left alone.
        c.GetComponent<Recorder>()!.enabled = false;
        Assert.Equal(new[] { "c.disable" }, log);
        Assert.True(c.activeInHierarchy);
    }

    /// <summary>
    /// Destroy only marks the object. Hooks and the destroyed state follow when the frame is
    /// stepped, so code later in the same frame can still use the reference.
    /// </summary>
    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        using TestHost test = new();
        List<string> log = new();
        (SceneObject root, SceneObject a, _, SceneObject c) = BuildInertTree(test, log);
        root.BringToLife();
        test.Step();
        log.Clear();

        EngineObject.Destroy(a);
        Assert.False(a.IsDestroyed());
        Assert.Empty(log);

        test.Step();
        Assert.True(a.IsDestroyed());
        Assert.True(c.IsDestroyed());
        // Accepts either outcome of a lookup on a destroyed object: the dead component or null.
        Assert.True(c.GetComponent<Recorder>().IsDestroyed() || c.GetComponent<Recorder>() is null);
        // The inactive b is what remains, so the destroyed child has really left its parent's
        // list.
        Assert.Equal(1, root.childCount);
        // updates of the doomed subtree stop at once; disable then destroy, parents first
        Assert.Equal(
            new[] { "root.update", "root.late", "a.disable", "c.disable", "a.destroy", "c.destroy" },
            log.FindAll(e => !e.EndsWith(".fixed", System.StringComparison.Ordinal)));
        // A null reference counts as destroyed, so callers can test a reference without a separate
        // null check.
        Assert.True(((SceneObject?)null).IsDestroyed());
    }

    /// <summary>
    /// Behaviours removed a few at a time (the list keeps their slots empty) and then most at once (it
    /// closes the gaps): the others update in the order they went live, newcomers after them, and a
    /// removed one never runs again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 0, 3, 4 })]
    [InlineData(new[] { 0, 1, 2, 3, 5, 6, 7, 8 })]
    public void Updates_keep_the_order_behaviours_went_live_in_across_removals(int[] removed)
    {
        using TestHost test = new();
        List<string> log = new();
        List<SceneObject> nodes = new();
        // Nodes go live in index order, which is the order the updates must keep.
        for (int i = 0; i < 9; i++)
        {
            SceneObject node = new("n" + i);
            node.AddComponent<Recorder>().log = log;
            nodes.Add(node);
        }
        test.Step();
        foreach (int index in removed)
        {
            // Only marks the node; the Step after the loop carries out the removals together.
            EngineObject.Destroy(nodes[index]);
        }
        test.Step();
        // Added after the removals, so a freed slot is available. Reusing it would put this update
        // ahead of older behaviours and fail the final comparison.
        SceneObject late = new("late");
        late.AddComponent<Recorder>().log = log;
        // Gets the newcomer started, so the measured frame below holds only steady updates.
        test.Step();
        log.Clear();

        test.Step();

        List<string> expected = new();
        for (int i = 0; i < 9; i++)
        {
            // IndexOf gives -1 for an index that was not removed. Removing 0, 3 and 4 leaves n1,
            // n2, n5, n6, n7, n8 and then late.
            if (System.Array.IndexOf(removed, i) < 0)
            {
                expected.Add("n" + i + ".update");
            }
        }
        expected.Add("late.update");
        Assert.Equal(expected, log.FindAll(e => e.EndsWith(".update", System.StringComparison.Ordinal)));
    }

    [Fact]
    public void A_behaviour_destroyed_in_its_creation_hook_is_never_enabled_or_started()
    {
        using TestHost test = new();
        List<string> log = new();
        SceneObject node = new("doomed");
        // Both fields are set before the recorder is attached, because its creation hook already
        // reads them.
        Recorder recorder = new() { log = log, destroySelfOnCreate = true };
        node.AddComponent(recorder);
        Assert.Equal(new[] { "doomed.create" }, log);

        test.Step();
        // There is no disable entry, as the behaviour was never enabled: destroy pairs with
        // create, and disable with enable.
        Assert.Equal(new[] { "doomed.create", "doomed.destroy" }, log);
        Assert.True(recorder.IsDestroyed());
        Assert.False(node.IsDestroyed());
        Assert.Equal(0, node.componentCount);
    }

    /// <summary>
    /// The spawner makes its object in the middle of an update. Creation and enable run at once,
    /// but start and the first update wait for the next frame.
    /// </summary>
    [Fact]
    public void Objects_made_during_a_frame_start_on_the_next_frame_before_their_first_update()
    {
        using TestHost test = new();
        List<string> log = new();
        Spawner spawner = new SceneObject("spawner").AddComponent<Spawner>();
        // Assigning the log after AddComponent is early enough here, since the spawner reads it
        // only in its update.
        spawner.log = log;
        test.Step();
        Assert.Equal(new[] { "spawned.create", "spawned.enable" }, log);
        test.Step();
        Assert.Equal(new[] { "spawned.create", "spawned.enable", "spawned.start", "spawned.update", "spawned.late" }, log.FindAll(e => !e.EndsWith(".fixed", System.StringComparison.Ordinal)));
    }

    [Fact]
    public void Pause_and_quit_reach_every_live_behaviour()
    {
        List<string> log = new();
        // The block ends before the comparison because disposing the host is what produces the
        // quit, disable and destroy entries.
        using (TestHost test = new())
        {
            SceneObject node = new("n");
            node.AddComponent<Recorder>().log = log;
            SceneObject off = new("off");
            off.AddComponent<Recorder>().log = log;
            // Its disable entry is cleared below. While inactive it hears neither pause nor quit,
            // yet it is still destroyed with the host.
            off.SetActive(false);
            test.Step();
            log.Clear();
            test.host.SetPaused(true);
            // Repeating the current state must not notify again, so the log holds a single
            // n.pause.
            test.host.SetPaused(true);
            test.host.SetPaused(false);
        }
        Assert.Equal(new[] { "n.pause", "n.resume", "n.quit", "n.disable", "n.destroy", "off.destroy" }, log);
    }

    /// <summary>
    /// Lookups skip inactive objects unless told otherwise, and an object under an inactive parent
    /// counts as inactive.
    /// </summary>
    [Fact]
    public void Component_lookups_respect_activity_and_interfaces()
    {
        using TestHost test = new();
        SceneObject root = new("root");
        SceneObject child = new("child");
        child.SetParent(root);
        SceneObject grandchild = new("grandchild");
        grandchild.SetParent(child);
        Marker marker = grandchild.AddComponent<Marker>();
        child.SetActive(false);

        Assert.Null(root.GetComponentInChildren<IMarker>());
        Assert.Same(marker, root.GetComponentInChildren<IMarker>(includeInactive: true));
        // The rule also covers the object the search starts from: the marker sits on grandchild
        // itself and is still not found.
        Assert.Null(grandchild.GetComponentInParent<IMarker>());
        Assert.Same(marker, grandchild.GetComponentInParent<IMarker>(includeInactive: true));
        Assert.Same(grandchild, root.Find("child/grandchild"));
        // Names match by exact case. The path given to Find starts below the object searched,
        // whereas GetPath includes the root's own name.
        Assert.Null(root.Find("child/Grandchild"));
        Assert.Equal("root/child/grandchild", grandchild.GetPath());
    }

    private interface IMarker
    {
    }

    private sealed class Marker : Component, IMarker
    {
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> log = new();
        private bool spawned;

        protected override void OnUpdate()
        {
            if (spawned)
            {
                return;
            }
            // Limits the spawner to one object, so the second frame's log shows only the first
            // object's progress.
            spawned = true;
            SceneObject made = new("spawned");
            // The log goes in through the initialiser because creation and enable are recorded
            // inside AddComponent.
            made.AddComponent(new Recorder { log = log });
        }
    }
}
