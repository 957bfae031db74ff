/*
 * Exercises merge chains, the registry that answers questions about them, and the board objects
 * made from chain elements, all on JSON content written to temporary folders. The constructor
 * writes elements and chains, builds a rig on that folder and installs its services last, because
 * the registry reads the chains during installation. Tests then fetch elements by name from the
 * parameter registry and either query the merge registry or create instances. The refusal test
 * builds a second rig with faulty chains through the same static helpers. Failures that the
 * services report gather in the rig's errors, which several tests compare or expect to be empty.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Content;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using Game.Tests.Foundation;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Foundation.Implementation;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.Merge.Registry.Implementation;
using Lodestar.Merge.Registry.Interface;
using Lodestar.ParameterRegistry.Implementation;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Tutorials.Implementation;
using Merge.TerrainTile.Implementation;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>A tap interaction that only counts its taps.</summary>
[ContentType("testMergeInteraction")]
internal sealed class TestMergeInteraction : MergeInteraction
{
    internal int executions;

    public override void Execute(IMergeChainElementInstance instance) => executions++;
}

/// <summary>
/// Chains and elements of a small content folder of their own: One = A, B, C; Two = X, D, Y; E stands in
/// no chain. B has a tap interaction; C is a prop with a tutorial target.
/// </summary>
public sealed class MergeChainTests : IDisposable
{
    private readonly TempFolder content = new();
    private readonly TempFolder data = new();
    /// <summary>
    /// Owns the host, the installed services and the list of reported errors that the tests
    /// inspect.
    /// </summary>
    private readonly FoundationRig rig;

    public MergeChainTests()
    {
        WriteElements(content.path);
        Chain(content.path, "One", "A", "B", "C");
        Chain(content.path, "Two", "X", "D", "Y");
        rig = Rig(content.path, data.path);
        // Must follow the writing of all content: chains are read and checked here, so a file
        // written later would not be in the registry's answers.
        rig.Install();
    }

    /// <summary>
    /// Static and given its folders, so the refusal test can build a rig apart from the one in the
    /// field. Both added services report through the rig's own failure locator, which is how their
    /// messages reach its errors.
    /// </summary>
    private static FoundationRig Rig(string contentPath, string dataPath)
    {
        FoundationRig rig = new(dataPath, extraServices: r =>
        {
            r.Add<ParameterRegistryService>("ParameterRegistryService", s => s.failureServiceLocator = r.failureLocator);
            r.Add<MergeRegistryService>("MergeRegistryService", s =>
            {
                // The merge registry finds the parameter registry by its service class, so that
                // service has to be registered in the same rig.
                s.parameterRegistryServiceLocator = new ParameterRegistryServiceLocator { serviceClass = typeof(ParameterRegistryService) };
                s.failureServiceLocator = r.failureLocator;
            });
        });
        // The test assembly is passed as well because TestMergeInteraction lives in it; B's
        // definition names that component by its content type.
        rig.host.content = ContentLibrary.Open(contentPath, typeof(Lodestar.GameAssembly).Assembly, typeof(MergeChainTests).Assembly);
        return rig;
    }

    private static void WriteElements(string root)
    {
        // The blueprint every element is instantiated from. An empty ref points at the object
        // itself, so the two input colliders are the root's box and the box of the child "Tap" on
        // the Tappable layer; the tests tell them apart by that layer.
        Write(root, "blueprints/Board Object", """
            { "name": "Board Object", "components": [
                { "type": "gridTenant" }, { "type": "gridTenantReference" },
                { "type": "gridPlacementObject", "gridTenant": { "ref": "" }, "viewRoot": { "ref": "View Root" },
                  "inputColliders": [ { "ref": "", "component": "boxCollider" }, { "ref": "Tap", "component": "boxCollider" } ] },
                { "type": "boxCollider" } ],
              "children": [ { "name": "View Root" }, { "name": "Tap", "layer": "Tappable", "components": [ { "type": "boxCollider" } ] } ] }
            """);
        // Plain elements: movable merge objects with no tap interaction and no extra components.
        foreach (string name in new[] { "A", "D", "E", "X", "Y" })
        {
            Element(root, name, "mergeObject", string.Empty, string.Empty);
        }
        // The field only refers to the interaction, by an empty ref to the same object, so the
        // component itself has to be added too. Both fragments end in a comma because Element puts
        // more JSON behind them.
        Element(root, "B", "mergeObject", """ "tapInteraction": { "ref": "", "component": "testMergeInteraction" }, """, """{ "type": "testMergeInteraction" },""");
        Element(root, "C", "propObject", string.Empty, """{ "type": "tutorialTarget", "tags": ["jetty", "dock"], "arrowDirection": "South" },""");
        // R carries a hero rescue on its definition: every object made from it gets a copy of its own
        Element(root, "R", "propObject", string.Empty, """{ "type": "heroRescue", "heroStableServiceLocator": { "asset": "assets/locators/Stable" }, "inputServiceLocator": { "asset": "assets/locators/Input" } }, { "type": "heroRescueReference" },""");
        // These are the two locator assets that R's hero rescue names. CreateDirectory also makes
        // the folder that the second write relies on.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(root, "assets", "locators")).FullName, "Stable.asset.json"), """{ "type": "heroStableServiceLocator" }""");
        File.WriteAllText(Path.Combine(root, "assets", "locators", "Input.asset.json"), """{ "type": "inputServiceLocator" }""");
    }

    public void Dispose()
    {
        // The rig is closed before the folders it was opened on are deleted.
        rig.Dispose();
        content.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Makes a locator on every access and resolves the service through it, so it depends on the
    /// rig having been installed.
    /// </summary>
    private IMergeRegistryService registry => new MergeRegistryServiceLocator { serviceClass = typeof(MergeRegistryService) }.Get();

    /// <summary>
    /// Looks the element up by its parameter name. An unknown name fails the assertion at once, so
    /// callers get an element and need no null check.
    /// </summary>
    private IMergeChainElement Element(string name)
    {
        Assert.True(new ParameterRegistryServiceLocator { serviceClass = typeof(ParameterRegistryService) }.Get().TryGetParameter(name, out IMergeChainElement? element));
        return element;
    }

    /// <summary>Position, chain and next element of each element; E stands in no chain and is reported once per look-up.</summary>
    [Theory]
    [InlineData("A", "One", 0, "B")]
    [InlineData("B", "One", 1, "C")]
    [InlineData("C", "One", 2, null)]
    [InlineData("D", "Two", 1, "Y")]
    [InlineData("E", null, -1, null)]
    public void TheRegistryAnswersByTheChainsItRead(string name, string? chain, int index, string? next)
    {
        IMergeChainElement element = Element(name);

        // The chain interface is cast to Behaviour to read its object's name; for E the chain is
        // null and the whole expression yields the expected null.
        Assert.Equal(chain, (registry.GetChain(element) as Behaviour)?.name);
        Assert.Equal(index, registry.GetIndexInChain(element));
        // C and E both have no next element, but for different reasons: C is the last of its
        // chain, which is no error, while E has no chain and is reported.
        Assert.Equal(next is not null, registry.TryGetNextElementInChain(element, out IMergeChainElement? found));
        Assert.Equal(next, found?.GetName());
        // Cuts off the trailing "From object" part and line breaks, leaving the bare message to
        // compare.
        string[] reports = rig.errors.Select(e => e.Split("\n\nFrom object: ")[0].TrimEnd('\n')).ToArray();
        // E gives three equal messages, one each from GetChain, GetIndexInChain and
        // TryGetNextElementInChain. The other elements must leave the list empty, so adding
        // another registry call to this test changes the count.
        Assert.Equal(chain is null ? Enumerable.Repeat("No info found for merge object 'E'.", 3) : [], reports);
    }

    [Fact]
    public void ChainsFindPositionsAndElementsWithinTheirEnds()
    {
        IMergeChain two = registry.GetChain(Element("X"))!;

        Assert.Equal(["X", "D", "Y"], two.GetElements().Select(e => e.GetName()));
        Assert.True(two.TryGetIndexOf(Element("D"), out int first));
        Assert.Equal(1, first);
        // A belongs to chain One, so the look-up in Two fails and the index is -1, not 0, which
        // would be a valid position.
        Assert.False(two.TryGetIndexOf(Element("A"), out int missing));
        Assert.Equal(-1, missing);
        Assert.True(two.TryGetElement(2, out IMergeChainElement? last));
        Assert.Equal("Y", last.GetName());
        // Two has the positions 0 to 2; -1 and 3 are the nearest ones outside, and both must
        // return false with null instead of throwing.
        Assert.False(two.TryGetElement(-1, out IMergeChainElement? before));
        Assert.Null(before);
        Assert.False(two.TryGetElement(3, out IMergeChainElement? after));
        Assert.Null(after);
    }

    /// <summary>
    /// An element listed a second time, in another chain or in its own, and an entry that is no chain element
    /// refuse the chains at load, naming the chain's file, the entry and the element, before any chain is read.
    /// </summary>
    [Theory]
    [InlineData("A,B|X,A", "resources/Merge Chains/Two.blueprint.json: object 'Two', component 'mergeChain', field 'sequencedElements[1]': the element 'A' is already listed in the chain 'One' at 0; an element stands in one chain, once")]
    [InlineData("A,B,A|X", "resources/Merge Chains/One.blueprint.json: object 'One', component 'mergeChain', field 'sequencedElements[2]': the element 'A' is already listed in the chain 'One' at 0; an element stands in one chain, once")]
    [InlineData("A,B|X,~Board Object,Y", "resources/Merge Chains/Two.blueprint.json: object 'Two', component 'mergeChain', field 'sequencedElements[1]': 'blueprints/Board Object' is not a merge chain element")]
    [InlineData("A,B|X,-,Y", "resources/Merge Chains/Two.blueprint.json: object 'Two', component 'mergeChain', field 'sequencedElements[1]': names no element")]
    public void AnElementListedTwiceOrAnEntryThatIsNoElementIsRefusedAtLoad(string chains, string fault)
    {
        using TempFolder ownContent = new();
        using TempFolder ownData = new();
        // Starts from the same valid elements as the other tests, so the chains written next are
        // the only source of the fault.
        WriteElements(ownContent.path);
        // The bar separates the chains and the commas their entries. "A,B|X,A" gives One = A, B
        // and Two = X, A, so the fault lies at entry 1 of Two and points back to A at 0 in One;
        // "A,B,A|X" repeats A inside One, at entry 2.
        string[] lists = chains.Split('|');
        Chain(ownContent.path, "One", lists[0].Split(','));
        Chain(ownContent.path, "Two", lists[1].Split(','));
        using FoundationRig refused = Rig(ownContent.path, ownData.path);

        // Install does not throw on the refused content; the exception is kept as the registry's
        // install fault and is also reported.
        refused.Install();

        Assert.Equal(fault, Assert.IsType<ContentException>(refused.registry!.installFault).Message);
        // Only containment is checked here, as the reported text may hold more than the
        // exception's message.
        Assert.Contains(refused.errors, e => e.Contains(fault, StringComparison.Ordinal));
    }

    /// <summary>Tap boxes only with a tap interaction; the definition's tutorial tags and arrow go onto the object.</summary>
    [Theory]
    [InlineData("A", false, true, null)]
    [InlineData("B", true, true, null)]
    [InlineData("C", false, false, "jetty dock")]
    public void InstancesTakeTapBoxesAndTutorialTargetsFromTheirDefinition(string name, bool tappable, bool movable, string? tags)
    {
        IMergeChainElement element = Element(name);

        // Creates the object at cell (1, 1), which is checked again at the end through its grid
        // tenant.
        IGridPlacementObject instance = element.CreateInstance(LightRig.Controller(new Vector2Int(3, 3), rig.failureLocator), new GridPlacement(1, 1, GridOrientation.Forward), null)!;

        // Passing true includes inactive objects in the search, so the tap box is found whatever
        // its state.
        BoxCollider[] colliders = instance.GetSceneObject().GetComponentsInChildren<BoxCollider>(true);
        // Only the box on the Tappable layer follows the tap interaction; the root's box stays
        // enabled for all three elements.
        Assert.Equal(tappable, colliders.Single(c => c.sceneObject.layer == "Tappable").enabled);
        Assert.True(colliders.Single(c => c.sceneObject.layer != "Tappable").enabled);
        Assert.Equal(movable, element.CanBeMoved());
        Assert.Equal(tappable, element.GetTapInteraction() is TestMergeInteraction);
        TutorialTarget? target = instance.GetSceneObject().GetComponent<TutorialTarget>();
        // Null stands for an object with no tutorial target at all, which differs from a target
        // with no tags. C's tags keep their order and join to "jetty dock".
        Assert.Equal(tags, target is null ? null : string.Join(" ", target.tags));
        if (target is not null)
        {
            Assert.Equal(TutorialTarget.ArrowDirection.South, target.arrowDirection);
            // Searches by the second tag, so a look-up that knew only the first would fail.
            Assert.Contains(target, TutorialTarget.WithTag("dock"));
        }
        Assert.Equal(new Vector2Int(1, 1), instance.GetGridTenant().GetGridPlacement().coordinate);
        Assert.Empty(rig.errors);
    }

    /// <summary>An object made from a definition with a hero rescue gets a rescue of its own with the same hero and service locators; others get none.</summary>
    [Theory]
    [InlineData("R", true)]
    [InlineData("C", false)]
    public void AnObjectOfADefinitionWithAHeroRescueGetsACopyOfIt(string name, bool rescued)
    {
        IMergeChainElement element = Element(name);

        IGridPlacementObject instance = element.CreateInstance(LightRig.Controller(new Vector2Int(3, 3), rig.failureLocator), new GridPlacement(1, 1, GridOrientation.Forward), null)!;

        Hero.Rescue.Implementation.HeroRescue? copy = instance.GetSceneObject().GetComponent<Hero.Rescue.Implementation.HeroRescue>();
        // C is made from the same board blueprint as R, so a rescue can only come from the
        // element's definition.
        Assert.Equal(rescued, copy is not null);
        if (copy is not null)
        {
            Hero.Rescue.Implementation.HeroRescue original = element.GetSceneObject().GetComponent<Hero.Rescue.Implementation.HeroRescue>()!;
            // The copy is a separate component, yet it shares the locator assets with the
            // definition, as the next checks require.
            Assert.NotSame(original, copy);
            Assert.Same(original.heroStableServiceLocator, copy.heroStableServiceLocator);
            Assert.Same(original.inputServiceLocator, copy.inputServiceLocator);
            // R's definition sets no camera locator, so the copy must have none either.
            Assert.Null(copy.cameraServiceLocator);
            Assert.Same(original.GetHero(), copy.GetHero());
        }
        Assert.Empty(rig.errors);
    }

    [Fact]
    public void ALevelTutorialTargetIsFoundByEitherOfItsMarkersTags()
    {
        // Built by hand, without content: the object carries a grid tenant, the level instance and
        // a tutorial target before the marker initializes it.
        SceneObject instanceObject = new("Tutorial Target Object");
        instanceObject.AddComponent<GridTenant>();
        MergeLevelTutorialTargetInstance instance = instanceObject.AddComponent<MergeLevelTutorialTargetInstance>();
        TutorialTarget target = instanceObject.AddComponent<TutorialTarget>();
        MergeLevelTutorialTargetMarker marker = new SceneObject("Marker").AddComponent<MergeLevelTutorialTargetMarker>();
        marker.tags = ["jetty", "lantern"];

        marker.InitializeInstance(instance);

        // The target takes the marker's own tag array, not a copy, so a later change to an array
        // element would be seen by both.
        Assert.Same(marker.tags, target.tags);
        Assert.Contains(target, TutorialTarget.WithTag("jetty"));
        Assert.Contains(target, TutorialTarget.WithTag("lantern"));
        // WithTag must also leave the target out for a tag its marker does not carry.
        Assert.DoesNotContain(target, TutorialTarget.WithTag("dock"));
        Assert.Null(instance.GetData());
    }

    /// <summary>
    /// Splices the fragments into one definition. Each of them is followed by more JSON, so a
    /// non-empty one must end in a comma and an empty string adds nothing. The trailing reference
    /// components are the same for each element, whether mergeObject or propObject.
    /// </summary>
    private static void Element(string root, string name, string type, string fields, string components) => Write(root, "resources/Merge Objects/" + name,
        "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"" + type + "\", " + fields + " \"instanceBlueprint\": { \"blueprint\": \"blueprints/Board Object\" } }, "
        + components + " { \"type\": \"gridTenant\" }, { \"type\": \"gridPlacementObjectDataReference\" }, { \"type\": \"mergeChainElementReference\" } ] }");

    /// <summary>A chain of the elements named; "~path" names a blueprint outside the elements' folder, "-" an empty entry.</summary>
    private static void Chain(string root, string name, params string[] elements) => Write(root, "resources/Merge Chains/" + name,
        "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"mergeChain\", \"sequencedElements\": ["
        + string.Join(", ", elements.Select(e => e == "-" ? "null"
            : "{ \"blueprint\": \"" + (e.StartsWith('~') ? "blueprints/" + e[1..] : "resources/Merge Objects/" + e) + "\" }"))
        + "] }, { \"type\": \"mergeChainReference\" } ] }");

    /// <summary>
    /// Takes the path without its extension and adds ".blueprint.json", the ending that also
    /// appears in the fault messages. Missing folders are created, and an existing file of that
    /// name is overwritten.
    /// </summary>
    private static void Write(string root, string path, string json)
    {
        string file = Path.Combine(root, path + ".blueprint.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }
}
