/*
 * Tests how JSON blueprints and data assets become live scene objects: by direct instantiation,
 * through copies prepared on a worker thread, and by copying objects that are already alive. xUnit
 * builds a new instance for each test case, so the constructor writes the sample files, opens them
 * as a library and gives that library to a host, and Dispose tears down host and folder. Lifecycle
 * hooks land in the static TestHooks.Heard list, which tests clear between phases and compare as
 * an ordered sequence, while backend.Step moves the host on by a frame. A test that needs a
 * further blueprint writes it first and then calls folder.Open() for a library of its own.
 */
using System;
using System.Linq;
using System.Threading;
using System.Numerics;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// TestHooks.Heard and TestPreparer.Prepared are static, and xUnit does not run classes of one
/// collection in parallel with each other. Another class that records hooks must join this
/// collection, or its entries would mix into the sequences compared here.
/// </summary>
[Collection(nameof(TestHooks))]
public sealed class ContentInstantiateTests : IDisposable
{
    /// <summary>
    /// The comments and trailing commas are deliberate: the reader has to accept both. A "ref" is a
    /// path from the object that holds the component, so "Body/Label" goes down two levels, while
    /// "." and "" both mean the object itself. "gem" and "Gem" differ only in case and must stay
    /// two keys.
    /// </summary>
    private const string Panel = """
        // a panel whose behaviour points into its own tree
        {
          "name": "Panel",
          "layer": "UI",
          "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
          "components": [
            {
              "type": "testLinks",
              "target": { "ref": "Body/Label" },
              "label": { "ref": "Body/Label", "component": "testLabel" },
              "anchor": { "ref": "." },
              "many": [ { "ref": "Body" }, { "ref": "" }, ],
              "settings": { "count": 3, "tags": ["a", "b"], "pointer": { "ref": "Body" }, "prices": { "gem": 5, "Gem": 6 } },
              "theme": { "asset": "assets/themes/Day" },
              "secret": 7,
            },
            { "type": "testHooks" },
          ],
          "children": [
            {
              "name": "Body",
              "active": true,
              "components": [ { "type": "testHooks" } ],
              "children": [
                {
                  "name": "Label",
                  "components": [
                    /* every plain value kind */
                    { "type": "testLabel", "text": "Hi", "fontSize": 20, "color": "#FF000080", "align": "Right",
                      "offset": [1, 2, 3], "turn": [0, 90, 0], "sizes": [1, 2] }
                  ]
                }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// The fallback names this very asset, so loading it has to cope with a reference to something
    /// still being loaded.
    /// </summary>
    private const string Day = """
        { "type": "testTheme", "tint": "#336699", "fallback": { "asset": "assets/themes/Day" }, "spawn": { "blueprint": "blueprints/ui/Button" } }
        """;

    /// <summary>
    /// The label reference is relative to the button, which lets Menu place this blueprint twice
    /// and have two independent labels.
    /// </summary>
    private const string Button = """
        {
          "name": "Button",
          "components": [ { "type": "testLinks", "label": { "ref": "Label", "component": "testLabel" }, "mesh": { "asset": "assets/meshes/Cube" } } ],
          "children": [ { "name": "Label", "components": [ { "type": "testLabel", "text": "Button" } ] } ]
        }
        """;

    /// <summary>
    /// Override keys are object paths inside the nested blueprint, then a component type, then
    /// fields; the "" key addresses the nested root. The "Quit" reference under Play's "" key is
    /// written in this file, so it resolves from Menu's root and reaches Play's sibling, not
    /// something inside the button.
    /// </summary>
    private const string Menu = """
        {
          "name": "Menu",
          "components": [ { "type": "testLinks", "target": { "ref": "Play/Label" }, "label": { "ref": "Quit/Label" } } ],
          "children": [
            { "blueprint": "blueprints/ui/Button", "name": "Play", "transform": { "position": [0, 1, 0] },
              "overrides": { "Label": { "testLabel": { "text": "Play" } }, "": { "testLinks": { "target": { "ref": "Quit" } } } } },
            { "blueprint": "blueprints/ui/Button", "name": "Quit", "active": false },
          ]
        }
        """;

    private readonly ContentFolder folder = new();
    /// <summary>
    /// A fixed date and a fixed seed keep time and random numbers the same from run to run.
    /// </summary>
    private readonly GameHost host = new(new ManualClock(new DateTime(2026, 1, 1)), new SharedRandom(1));
    private readonly HeadlessBackend backend = new();
    private readonly ContentLibrary library;

    /// <summary>
    /// The files are on disk before the folder is opened. Write returns the folder, which is what
    /// allows the calls to be chained.
    /// </summary>
    public ContentInstantiateTests()
    {
        folder.Write("blueprints/Panel.blueprint.json", Panel)
            .Write("blueprints/ui/Button.blueprint.json", Button)
            .Write("blueprints/Menu.blueprint.json", Menu)
            .Write("assets/themes/Day.asset.json", Day)
            .Write("assets/meshes/Cube.asset.json", """{ "type": "testMeshAsset", "vertices": 24 }""");
        library = folder.Open();
        host.content = library;
        // The list is static and outlives a test instance, so entries left by an earlier test
        // would otherwise lead the first comparison.
        TestHooks.Heard.Clear();
    }

    /// <summary>
    /// The host goes first, while the files behind its content library still exist.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void BlueprintInstantiatedTwice_EachCopyPointsAtItsOwnObjects()
    {
        // One copy comes from the blueprint itself and one from the library, so both entry points
        // are held to the same result.
        Blueprint panel = library.LoadBlueprint("blueprints/Panel");
        SceneObject first = panel.Instantiate();
        SceneObject second = library.Instantiate(panel);

        foreach (SceneObject copy in new[] { first, second })
        {
            TestLinks links = copy.GetComponent<TestLinks>()!;
            SceneObject label = copy.Find("Body/Label")!;
            Assert.Equal("Panel", copy.name);
            Assert.Same(label, links.target);
            Assert.Same(label.GetComponent<TestLabel>(), links.label);
            Assert.Same(copy.transform, links.anchor);
            // The second entry was written as { "ref": "" }, which gives the copy's own root, and
            // the list keeps the order of the file.
            Assert.Equal(new[] { copy.Find("Body"), copy }, links.many);
            Assert.Same(copy.Find("Body"), links.settings.pointer);
            Assert.Equal(new[] { "a", "b" }, links.settings.tags);
            Assert.Equal((5, 6), (links.settings.prices["gem"], links.settings.prices["Gem"]));
            Assert.Equal(7, links.secretValue);
            Assert.True(links.copied);
        }
        // Nested plain objects and their lists are separate per copy; if they were shared, a
        // change made through one panel would show in the other.
        Assert.NotSame(first.GetComponent<TestLinks>()!.settings, second.GetComponent<TestLinks>()!.settings);
        Assert.NotSame(first.GetComponent<TestLinks>()!.settings.tags, second.GetComponent<TestLinks>()!.settings.tags);
        // the data asset is loaded once and shared
        Assert.Same(first.GetComponent<TestLinks>()!.theme, second.GetComponent<TestLinks>()!.theme);
        Assert.Same(library.LoadAsset("assets/themes/Day"), first.GetComponent<TestLinks>()!.theme);
    }

    [Fact]
    public void BlueprintValuesAndPlacementAreRead()
    {
        SceneObject panel = library.LoadBlueprint("blueprints/Panel").Instantiate();
        TestLabel label = panel.Find("Body/Label")!.GetComponent<TestLabel>()!;

        Assert.Equal("UI", panel.layer);
        Assert.Equal(new Vector3(1, 2, 3), panel.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), panel.transform.localScale);
        // The angle is compared to three decimals because it has been through a rotation and back,
        // which costs some floating-point precision.
        Assert.Equal(90f, panel.transform.localEulerAngles.Y, 3);
        Assert.Equal("Hi", label.text);
        Assert.Equal(20f, label.fontSize);
        Assert.Equal("#FF000080", label.color.ToHex());
        Assert.Equal(TestAlign.Right, label.align);
        Assert.Equal(new Vector3(1, 2, 3), label.offset);
        // The turn is checked by its effect: 90 degrees about Y carries +Z onto +X. Comparing
        // quaternion components would be brittle, since q and -q are the same rotation.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, label.turn)) < 1e-4f);
        Assert.Equal(new[] { 1, 2 }, label.sizes);
    }

    [Fact]
    public void NestedBlueprintTree_RunsHooksInOrder()
    {
        // The tree covers four cases in one pass: a nested active child (C under A), an inactive
        // child (B), a component that destroys its object during creation (Gone), and an ordinary
        // root.
        folder.Write("blueprints/Tree.blueprint.json", """
            {
              "name": "Root", "components": [ { "type": "testHooks" } ],
              "children": [
                { "name": "A", "components": [ { "type": "testHooks" } ],
                  "children": [ { "name": "C", "components": [ { "type": "testHooks" } ] } ] },
                { "name": "B", "active": false, "components": [ { "type": "testHooks" } ] },
                { "name": "Gone", "components": [ { "type": "testHooks", "destroySelfOnCreate": true } ] },
              ]
            }
            """);
        Blueprint tree = folder.Open().LoadBlueprint("blueprints/Tree");

        SceneObject root = tree.Instantiate();
        // creation and enable inside the call, parents first; the inactive child waits; the self-destroyed one is never enabled
        Assert.Equal(new[] { "Root.create", "Root.enable", "A.create", "A.enable", "C.create", "C.enable", "Gone.create" }, TestHooks.Heard);

        TestHooks.Heard.Clear();
        // The first frame runs the start hooks that instantiation left pending, and after them
        // carries out Gone's destruction, which was requested during creation but deferred until
        // now.
        backend.Step(1, host);
        Assert.Equal(new[] { "Root.start", "A.start", "C.start", "Gone.destroy" }, TestHooks.Heard);

        TestHooks.Heard.Clear();
        // Active changes take effect inside the call, without a frame. Disabling A reaches down to
        // C, and B gets its create hook only now because it was inactive when the tree was built.
        root.Find("A")!.SetActive(false);
        root.Find("B")!.SetActive(true);
        Assert.Equal(new[] { "A.disable", "C.disable", "B.create", "B.enable" }, TestHooks.Heard);

        TestHooks.Heard.Clear();
        // Destroy only marks the object, so nothing is heard before the next step. In that step
        // the disable hooks come first, for Root and B alone because A and C were disabled above,
        // and then the destroy hooks run with parents before children.
        EngineObject.Destroy(root);
        Assert.Empty(TestHooks.Heard);
        backend.Step(1, host);
        // B was made this frame but is marked for destruction, so it never starts
        Assert.Equal(new[] { "Root.disable", "B.disable", "Root.destroy", "A.destroy", "C.destroy", "B.destroy" }, TestHooks.Heard);
        Assert.True(root.IsDestroyed());
    }

    /// <summary>
    /// A copy prepared on a worker runs nothing there (its background preparation excepted); taken under
    /// a parent it comes to life as an instantiated copy does: the same hooks in the same order, the same
    /// placement and references, start hooks on the next frame. It is taken once, on its own host only.
    /// </summary>
    [Fact]
    public void A_copy_prepared_on_a_worker_comes_to_life_as_an_instantiated_one()
    {
        // This is the hook tree from the test above with two additions: a reference from the root
        // down to A/C, to check wiring, and a testPreparer on C, to observe the background work.
        folder.Write("blueprints/Tree.blueprint.json", """
            {
              "name": "Root", "components": [ { "type": "testHooks" }, { "type": "testLinks", "target": { "ref": "A/C" } } ],
              "children": [
                { "name": "A", "components": [ { "type": "testHooks" } ],
                  "children": [ { "name": "C", "components": [ { "type": "testHooks" }, { "type": "testPreparer" } ] } ] },
                { "name": "B", "active": false, "components": [ { "type": "testHooks" } ] },
                { "name": "Gone", "components": [ { "type": "testHooks", "destroySelfOnCreate": true } ] },
              ]
            }
            """);
        Blueprint tree = folder.Open().LoadBlueprint("blueprints/Tree");
        SceneObject holder = new("Holder");
        // Entries are added to this list from worker threads, hence the lock around clearing it.
        lock (TestPreparer.Prepared)
        {
            TestPreparer.Prepared.Clear();
        }
        TestHooks.Heard.Clear();

        // The direct instantiation is the yardstick: its hooks and those of its first frame are
        // stored, then demanded of the prepared copy.
        SceneObject instantiated = tree.Instantiate(holder);
        string[] instantiatedHooks = TestHooks.Heard.ToArray();
        backend.Step(1, host);
        // Heard was not cleared before the step, so the hooks of the instantiation are skipped to
        // leave those of the frame.
        string[] instantiatedStarts = TestHooks.Heard.Skip(instantiatedHooks.Length).ToArray();
        // Direct instantiation does not go through background preparation, so the single entry
        // expected later can only come from the worker.
        Assert.Empty(TestPreparer.Prepared);

        PreparedCopy? prepared = null;
        int caller = Environment.CurrentManagedThreadId;
        TestHooks.Heard.Clear();
        // Join makes the worker's write to prepared visible here and ensures that its work is over
        // before the assertions run.
        Thread worker = new(() => prepared = tree.PrepareCopy(host));
        worker.Start();
        worker.Join();
        Assert.Empty(TestHooks.Heard);
        // The one child is the instantiated copy; the prepared one is not attached to anything
        // yet.
        Assert.Equal(1, holder.childCount);
        (string what, int thread) preparation = Assert.Single(TestPreparer.Prepared);
        // Heard was cleared just before the worker started, so a count of 0 shows that preparation
        // came ahead of the copy's own hooks.
        Assert.Equal("C.prepare after 0 hooks", preparation.what);
        Assert.NotEqual(caller, preparation.thread);

        SceneObject taken = prepared!.Instantiate(holder);
        Assert.Equal(instantiatedHooks, TestHooks.Heard);
        TestHooks.Heard.Clear();
        backend.Step(1, host);
        Assert.Equal(instantiatedStarts, TestHooks.Heard);

        foreach (SceneObject copy in new[] { instantiated, taken })
        {
            Assert.Same(holder, copy.parent);
            Assert.Same(holder.scene, copy.scene);
            Assert.Same(copy.Find("A/C"), copy.GetComponent<TestLinks>()!.target);
            Assert.True(copy.GetComponent<TestLinks>()!.copied);
        }
        Assert.Equal(2, holder.childCount);
        Assert.True(prepared.isTaken);
        // A second take is refused before it attaches anything, so the child count stays at 2.
        Assert.Throws<InvalidOperationException>(() => prepared.Instantiate(holder));
        Assert.Equal(2, holder.childCount);

        using GameHost other = new(new ManualClock(new DateTime(2026, 1, 1)), new SharedRandom(1));
        // This copy belongs to the other host, whereas holder was made before that host existed.
        // The refused take leaves isTaken false, so the mismatch does not use the copy up.
        PreparedCopy forOther = tree.PrepareCopy(other);
        Assert.Throws<ArgumentException>(() => forOther.Instantiate(holder));
        Assert.False(forOther.isTaken);
    }

    /// <summary>
    /// A fault met while a copy is prepared is not thrown on the worker: taking the copy throws it, the
    /// same fault an instantiation would have met, and nothing of the copy reaches the scene. A component
    /// that fails to prepare faults its copy the same way.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "testCopyFault" }""", "the copy of Child was refused")]
    [InlineData("""{ "type": "testPreparer", "fail": true }""", "Child could not prepare")]
    public void A_fault_in_preparing_a_copy_is_thrown_when_it_is_taken(string component, string message)
    {
        // With $$ a hole needs two braces, so the single braces stay literal JSON and only
        // {{component}} is replaced. The faulty component sits on a child below a root with hooks,
        // which would show up in Heard if part of the copy came to life.
        folder.Write("blueprints/Faulty.blueprint.json", $$"""
            { "name": "Faulty", "components": [ { "type": "testHooks" } ], "children": [ { "name": "Child", "components": [ {{component}} ] } ] }
            """);
        Blueprint faulty = folder.Open().LoadBlueprint("blueprints/Faulty");
        SceneObject holder = new("Holder");
        TestHooks.Heard.Clear();

        PreparedCopy? prepared = null;
        Exception? onWorker = null;
        Thread worker = new(() =>
        {
            // An exception that escapes a thread ends the whole test process, so it is caught here
            // and turned into an assertion after Join.
            try
            {
                prepared = faulty.PrepareCopy(host);
            }
            catch (Exception fault)
            {
                onWorker = fault;
            }
        });
        worker.Start();
        worker.Join();
        Assert.Null(onWorker);

        InvalidOperationException taken = Assert.Throws<InvalidOperationException>(() => prepared!.Instantiate(holder));
        Assert.Equal(message, taken.Message);
        // Only the copy fault can be compared with direct instantiation, because the other case
        // fails in the background preparation that direct instantiation skips.
        if (component.Contains("testCopyFault", StringComparison.Ordinal))
        {
            Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => faulty.Instantiate(holder)).Message);
        }
        Assert.Equal(0, holder.childCount);
        Assert.Empty(TestHooks.Heard);
        // A faulty copy stays unusable: trying again throws the same exception type and does not
        // yield a half-built object.
        Assert.Throws<InvalidOperationException>(() => prepared!.Instantiate(holder));
    }

    [Fact]
    public void NestedBlueprints_GetNamesPlacementOverridesAndTheirOwnReferences()
    {
        // Neither nested entry has children of its own in Menu, so the Label objects found below
        // come from the button blueprint.
        SceneObject menu = library.LoadBlueprint("blueprints/Menu").Instantiate();
        SceneObject play = menu.Find("Play")!;
        SceneObject quit = menu.Find("Quit")!;

        Assert.Equal(new Vector3(0, 1, 0), play.transform.localPosition);
        Assert.False(quit.activeSelf);
        Assert.Equal("Play", play.Find("Label")!.GetComponent<TestLabel>()!.text);
        // Quit has no override and keeps the text "Button", which shows that Play's override did
        // not leak into the shared blueprint.
        Assert.Equal("Button", quit.Find("Label")!.GetComponent<TestLabel>()!.text);
        // each nested copy's own reference points into that copy
        Assert.Same(play.Find("Label")!.GetComponent<TestLabel>(), play.GetComponent<TestLinks>()!.label);
        Assert.Same(quit.Find("Label")!.GetComponent<TestLabel>(), quit.GetComponent<TestLinks>()!.label);
        // references written in the outer file resolve in the outer file
        Assert.Same(quit, play.GetComponent<TestLinks>()!.target);
        Assert.Same(play.Find("Label"), menu.GetComponent<TestLinks>()!.target);
        // This reference names no component, yet the field receives the TestLabel on Quit/Label:
        // the field's type decides what is taken from the object. The same form in a SceneObject
        // field, as with target, gives the object.
        Assert.Same(quit.Find("Label")!.GetComponent<TestLabel>(), menu.GetComponent<TestLinks>()!.label);
    }

    [Fact]
    public void BlueprintVariant_KeepsItsOverridesWhenInstantiatedOrNested()
    {
        // A variant is a blueprint whose root is itself a blueprint reference. Bar nests it and
        // overrides the text alone, so the two layers of overrides must merge field by field: text
        // goes from "Button" to "Play" to "Go", while fontSize stays at the variant's 30.
        folder.Write("blueprints/ui/PlayButton.blueprint.json", """
            { "blueprint": "blueprints/ui/Button", "name": "PlayButton",
              "overrides": { "Label": { "testLabel": { "text": "Play", "fontSize": 30 } }, ".": { "testLinks": { "target": { "ref": "Label" } } } } }
            """)
            .Write("blueprints/Bar.blueprint.json", """
            { "name": "Bar", "children": [ { "blueprint": "blueprints/ui/PlayButton", "overrides": { "Label": { "testLabel": { "text": "Go" } } } } ] }
            """);
        ContentLibrary content = folder.Open();

        SceneObject play = content.LoadBlueprint("blueprints/ui/PlayButton").Instantiate();
        // Bar's entry gives no name, so the child is found under the name that the variant set.
        SceneObject nested = content.LoadBlueprint("blueprints/Bar").Instantiate().Find("PlayButton")!;

        Assert.Equal(("Play", 30f), (play.Find("Label")!.GetComponent<TestLabel>()!.text, play.Find("Label")!.GetComponent<TestLabel>()!.fontSize));
        Assert.Same(play.Find("Label"), play.GetComponent<TestLinks>()!.target);
        Assert.Equal(("Go", 30f), (nested.Find("Label")!.GetComponent<TestLabel>()!.text, nested.Find("Label")!.GetComponent<TestLabel>()!.fontSize));
        // The variant's "Label" reference was written against its own root, and it must still mean
        // that root's child when the variant sits deeper in another tree.
        Assert.Same(nested.Find("Label"), nested.GetComponent<TestLinks>()!.target);
    }

    [Fact]
    public void DataAsset_IsSharedAndMayPointAtItselfAndAtBlueprints()
    {
        TestTheme day = library.LoadAsset<TestTheme>("assets/themes/Day");

        Assert.Equal("Day", day.name);
        // The self-reference yields the same instance, not a second copy or an endless load.
        Assert.Same(day, day.fallback);
        Assert.Equal(Color.FromHex("#336699"), day.tint);
        SceneObject button = day.spawn!.Instantiate();
        Assert.Equal("Button", button.name);
    }

    [Fact]
    public void AssetStandingForAnObjectMadeInCode_IsSharedByInstancesAndCopies()
    {
        // Cube's JSON describes a mesh with 24 vertices, but the field holds the object made from
        // that description. That object is shared by separate instances and also by a copy of a
        // live component.
        Blueprint button = library.LoadBlueprint("blueprints/ui/Button");
        TestLinks first = button.Instantiate().GetComponent<TestLinks>()!;
        TestLinks second = button.Instantiate().GetComponent<TestLinks>()!;
        TestLinks copy = library.Instantiate(first);

        Assert.Equal(24, first.mesh!.vertexCount);
        Assert.Same(first.mesh, second.mesh);
        Assert.Same(first.mesh, copy.mesh);
    }

    [Fact]
    public void CopyOfALiveObject_RepointsInsideReferencesAndKeepsOutsideOnes()
    {
        // The fields set below mix references into the crate's tree (lid, its label, the crate
        // itself) with references out of it (outside). A copy must repoint the first kind and keep
        // the second.
        SceneObject outside = new("Outside");
        SceneObject original = new("Crate");
        original.transform.position = new Vector3(5, 0, 0);
        SceneObject lid = new("Lid");
        lid.SetParent(original);
        TestLabel lidLabel = lid.AddComponent<TestLabel>();
        lidLabel.text = "lid";
        TestLinks links = original.AddComponent<TestLinks>();
        links.target = lid;
        links.label = lidLabel;
        links.anchor = outside.transform;
        links.many.Add(outside);
        links.many.Add(original);
        links.settings.pointer = outside;
        links.settings.tags.Add("x");
        links.settings.prices["gem"] = 9;
        // Both the secret and the disabled state are set in code, after the component was added,
        // so the copy has to take live values and not defaults.
        links.SetSecret(42);
        links.enabled = false;

        SceneObject copy = library.Instantiate(original);
        TestLinks copied = copy.GetComponent<TestLinks>()!;

        Assert.Equal("Crate", copy.name);
        Assert.Equal("Lid", copy.GetChild(0).name);
        Assert.Equal(new Vector3(5, 0, 0), copy.transform.position);
        Assert.Same(copy.GetChild(0), copied.target);
        Assert.Same(copy.GetChild(0).GetComponent<TestLabel>(), copied.label);
        Assert.Equal("lid", copied.label!.text);
        Assert.Same(outside.transform, copied.anchor);
        // The list held outside and then original; in the copy the second entry has become the
        // copy and the order is kept.
        Assert.Equal(new[] { outside, copy }, copied.many);
        Assert.Same(outside, copied.settings.pointer);
        // The settings object and its dictionary are cloned, although the pointer inside still
        // leads to the same outside object.
        Assert.NotSame(links.settings, copied.settings);
        Assert.NotSame(links.settings.prices, copied.settings.prices);
        Assert.Equal(9, copied.settings.prices["gem"]);
        Assert.Equal(42, copied.secretValue);
        Assert.False(copied.enabled);
        Assert.True(copied.copied);
        // the original is untouched
        Assert.Same(lid, links.target);
    }

    [Fact]
    public void CopyOfAComponent_ReturnsTheCopysMatchingComponent()
    {
        SceneObject original = new("Holder");
        SceneObject child = new("Child");
        child.SetParent(original);
        TestLabel label = child.AddComponent<TestLabel>();

        SceneObject parent = new("Parent");
        // Copying a component copies the object that carries it, here "Child", puts that copy
        // under the given parent and returns the counterpart of the component passed in. The
        // source stays under its own holder.
        TestLabel copy = library.Instantiate(label, parent);

        Assert.NotSame(label, copy);
        Assert.Equal("Child", copy.sceneObject.name);
        Assert.Same(parent, copy.sceneObject.parent);
        Assert.Same(original, label.sceneObject.parent);
    }
}
