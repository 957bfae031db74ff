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
/// Chains and elements of a small content folder of their own: One = A, B, C; Two = X, D, Y, D (D twice);
/// E stands in no chain. B has a tap interaction; C is a prop with a tutorial target.
/// </summary>
public sealed class MergeChainTests : IDisposable
{
    private readonly TempFolder content = new();
    private readonly TempFolder data = new();
    private readonly FoundationRig rig;

    public MergeChainTests()
    {
        Write("blueprints/Board Object", """
            { "name": "Board Object", "components": [
                { "type": "gridTenant" }, { "type": "gridTenantReference" },
                { "type": "gridPlacementObject", "gridTenant": { "ref": "" }, "viewRoot": { "ref": "View Root" },
                  "inputColliders": [ { "ref": "", "component": "boxCollider" }, { "ref": "Tap", "component": "boxCollider" } ] },
                { "type": "boxCollider" } ],
              "children": [ { "name": "View Root" }, { "name": "Tap", "layer": "Tappable", "components": [ { "type": "boxCollider" } ] } ] }
            """);
        foreach (string name in new[] { "A", "D", "E", "X", "Y" })
        {
            Element(name, "mergeObject", string.Empty, string.Empty);
        }
        Element("B", "mergeObject", """ "tapInteraction": { "ref": "", "component": "testMergeInteraction" }, """, """{ "type": "testMergeInteraction" },""");
        Element("C", "propObject", string.Empty, """{ "type": "tutorialTarget", "tags": ["jetty", "dock"], "arrowDirection": "South" },""");
        Chain("One", "A", "B", "C");
        Chain("Two", "X", "D", "Y", "D");

        rig = new FoundationRig(data.path, extraServices: r =>
        {
            r.Add<ParameterRegistryService>("ParameterRegistryService", s => s.failureServiceLocator = r.failureLocator);
            r.Add<MergeRegistryService>("MergeRegistryService", s =>
            {
                s.parameterRegistryServiceLocator = new ParameterRegistryServiceLocator { serviceClass = typeof(ParameterRegistryService) };
                s.failureServiceLocator = r.failureLocator;
            });
        });
        rig.host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly, typeof(MergeChainTests).Assembly);
        rig.Install();
    }

    public void Dispose()
    {
        rig.Dispose();
        content.Dispose();
        data.Dispose();
    }

    private IMergeRegistryService registry => new MergeRegistryServiceLocator { serviceClass = typeof(MergeRegistryService) }.Get();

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
    // listed twice: the last place counts for the position, the first for the next element
    [InlineData("D", "Two", 3, "Y")]
    [InlineData("E", null, -1, null)]
    public void TheRegistryAnswersByTheChainsItRead(string name, string? chain, int index, string? next)
    {
        IMergeChainElement element = Element(name);

        Assert.Equal(chain, (registry.GetChain(element) as Behaviour)?.name);
        Assert.Equal(index, registry.GetIndexInChain(element));
        Assert.Equal(next is not null, registry.TryGetNextElementInChain(element, out IMergeChainElement? found));
        Assert.Equal(next, found?.GetName());
        string[] reports = rig.errors.Select(e => e.Split("\n\nFrom object: ")[0].TrimEnd('\n')).ToArray();
        Assert.Equal(chain is null ? Enumerable.Repeat("No info found for merge object 'E'.", 3) : [], reports);
    }

    [Fact]
    public void ChainsFindPositionsAndElementsWithinTheirEnds()
    {
        IMergeChain two = registry.GetChain(Element("X"))!;

        Assert.Equal(["X", "D", "Y", "D"], two.GetElements().Select(e => e.GetName()));
        Assert.True(two.TryGetIndexOf(Element("D"), out int first));
        Assert.Equal(1, first);
        Assert.False(two.TryGetIndexOf(Element("A"), out int missing));
        Assert.Equal(-1, missing);
        Assert.True(two.TryGetElement(3, out IMergeChainElement? last));
        Assert.Equal("D", last.GetName());
        Assert.False(two.TryGetElement(-1, out IMergeChainElement? before));
        Assert.Null(before);
        Assert.False(two.TryGetElement(4, out IMergeChainElement? after));
        Assert.Null(after);
    }

    /// <summary>Tap boxes only with a tap interaction; the definition's tutorial tags and arrow go onto the object.</summary>
    [Theory]
    [InlineData("A", false, true, null)]
    [InlineData("B", true, true, null)]
    [InlineData("C", false, false, "jetty dock")]
    public void InstancesTakeTapBoxesAndTutorialTargetsFromTheirDefinition(string name, bool tappable, bool movable, string? tags)
    {
        IMergeChainElement element = Element(name);

        IGridPlacementObject instance = element.CreateInstance(LightRig.Controller(new Vector2Int(3, 3), rig.failureLocator), new GridPlacement(1, 1, GridOrientation.Forward), null)!;

        BoxCollider[] colliders = instance.GetSceneObject().GetComponentsInChildren<BoxCollider>(true);
        Assert.Equal(tappable, colliders.Single(c => c.sceneObject.layer == "Tappable").enabled);
        Assert.True(colliders.Single(c => c.sceneObject.layer != "Tappable").enabled);
        Assert.Equal(movable, element.CanBeMoved());
        Assert.Equal(tappable, element.GetTapInteraction() is TestMergeInteraction);
        TutorialTarget? target = instance.GetSceneObject().GetComponent<TutorialTarget>();
        Assert.Equal(tags, target is null ? null : string.Join(" ", target.tags));
        if (target is not null)
        {
            Assert.Equal(TutorialTarget.ArrowDirection.South, target.arrowDirection);
            Assert.Contains(target, TutorialTarget.WithTag("dock"));
        }
        Assert.Equal(new Vector2Int(1, 1), instance.GetGridTenant().GetGridPlacement().coordinate);
        Assert.Empty(rig.errors);
    }

    [Fact]
    public void ALevelTutorialTargetIsFoundByEitherOfItsMarkersTags()
    {
        SceneObject instanceObject = new("Tutorial Target Object");
        instanceObject.AddComponent<GridTenant>();
        MergeLevelTutorialTargetInstance instance = instanceObject.AddComponent<MergeLevelTutorialTargetInstance>();
        TutorialTarget target = instanceObject.AddComponent<TutorialTarget>();
        MergeLevelTutorialTargetMarker marker = new SceneObject("Marker").AddComponent<MergeLevelTutorialTargetMarker>();
        marker.tags = ["jetty", "lantern"];

        marker.InitializeInstance(instance);

        Assert.Same(marker.tags, target.tags);
        Assert.Contains(target, TutorialTarget.WithTag("jetty"));
        Assert.Contains(target, TutorialTarget.WithTag("lantern"));
        Assert.DoesNotContain(target, TutorialTarget.WithTag("dock"));
        Assert.Null(instance.GetData());
    }

    private void Element(string name, string type, string fields, string components) => Write("resources/Merge Objects/" + name,
        "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"" + type + "\", " + fields + " \"instanceBlueprint\": { \"blueprint\": \"blueprints/Board Object\" } }, "
        + components + " { \"type\": \"gridTenant\" }, { \"type\": \"gridPlacementObjectDataReference\" }, { \"type\": \"mergeChainElementReference\" } ] }");

    private void Chain(string name, params string[] elements) => Write("resources/Merge Chains/" + name,
        "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"mergeChain\", \"sequencedElements\": ["
        + string.Join(", ", elements.Select(e => "{ \"blueprint\": \"resources/Merge Objects/" + e + "\" }")) + "] }, { \"type\": \"mergeChainReference\" } ] }");

    private void Write(string path, string json)
    {
        string file = Path.Combine(content.path, path + ".blueprint.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }
}
