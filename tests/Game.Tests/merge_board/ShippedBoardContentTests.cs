/*
 * Checks the shipped merge content against tables written into the tests: chain membership and
 * order, light values, marker conversion and tile blockers. The content is reached through one
 * ShippedGame, and the two registries are fetched from their locator assets at each use. Tests of
 * definitions read components straight from them, while tests of placed objects create instances
 * on a grid controller from LightRig and look at what the instance carries. Most tests end by
 * asserting that the game's error list is empty, so an error logged on the way fails them even
 * when the values match.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Content;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using FloodfillLighting.Interface;
using Game.Tests.Foundation;
using Lodestar.Failure.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.Merge.Registry.Interface;
using Lodestar.ParameterRegistry.Interface;
using Merge.TerrainTile.Interface;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>The shipped chains, elements, tiles, lights and markers, read through the shipped service registry.</summary>
public sealed class ShippedBoardContentTests : IDisposable
{
    /// <summary>
    /// Both sides are sorted before they are compared, so the order here is free, but adding or
    /// renaming a shipped chain means changing this list.
    /// </summary>
    private static readonly string[] Chains = ["Glow", "Timber", "Stone", "Treasure", "Provisions", "Obstacles", "Hush", "Amber Cocoons"];
    /// <summary>
    /// Names from Chains whose elements must be props; elements of the other chains must not be.
    /// </summary>
    private static readonly string[] PropChains = ["Obstacles", "Hush", "Amber Cocoons"];
    /// <summary>
    /// Each name is also part of a marker path: "Reed Bed" is loaded as
    /// "blueprints/board/markers/Reed Bed Marker".
    /// </summary>
    private static readonly string[] Tiles = ["Meadow A", "Meadow B", "Sand A", "Sand B", "Reed Bed", "Shallows", "Boardwalk"];

    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees objects or errors left by
    /// another.
    /// </summary>
    private readonly ShippedGame game = new();

    private GameHost host => game.host;

    private List<string> errors => game.errors;

    private HeadlessBackend backend => game.backend;

    public void Dispose() => game.Dispose();

    private IMergeRegistryService registry => Asset<MergeRegistryServiceLocator>("assets/locators/MergeRegistryServiceLocator").Get();

    private IParameterRegistryService parameters => Asset<ParameterRegistryServiceLocator>("assets/locators/ParameterRegistryServiceLocator").Get();

    [Fact]
    public void EveryElementStandsInExactlyOneOfTheEightChains()
    {
        // ValidateAll covers more than the board, so the filter keeps only messages that mention
        // board content, and a problem elsewhere does not fail this test.
        Assert.DoesNotContain(host.content.ValidateAll(), e => e.Message.Contains("board/", StringComparison.Ordinal) || e.Message.Contains("Merge ", StringComparison.Ordinal));
        IReadOnlyList<IMergeChain> chains = parameters.GetAllParameters<IMergeChain>(null);
        Assert.Equal(Chains.Order(), chains.Select(c => ((Behaviour)c).name).Order());

        // Keyed by reference, so two definitions count as two even if they compare equal; the
        // value is the chain name for the failure message.
        var seen = new Dictionary<IMergeChainElement, string>(ReferenceEqualityComparer.Instance);
        foreach (IMergeChain chain in chains)
        {
            string chainName = ((Behaviour)chain).name;
            int index = 0;
            foreach (IMergeChainElement element in chain.GetElements())
            {
                // TryAdd fails on a second meeting, which catches an element listed in two chains
                // as well as one listed twice in the same chain.
                Assert.True(seen.TryAdd(element, chainName), element.GetName() + " stands in " + chainName + " and in " + seen.GetValueOrDefault(element));
                Assert.Same(chain, registry.GetChain(element));
                // The registry's index must match the position in GetElements, counted from 0, so
                // the first element is 0 and the second 1.
                Assert.Equal(index++, registry.GetIndexInChain(element));
                // Compares two booleans, so it fails both for a prop outside the prop chains and
                // for a non-prop inside them.
                Assert.Equal(PropChains.Contains(chainName), element is IPropObject);
                Assert.Equal(element is IMergeObject, element.CanBeMoved());
            }
        }
        // and every definition of the folder stands in one
        Assert.Equal(seen.Count, parameters.GetAllParameters<IMergeChainElement>(null).Count);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("Glow Seed", "Glowcap Sprout")]
    [InlineData("Beacon Lily", "Starwick")]
    [InlineData("Starwick", null)]
    [InlineData("Timber Stack", "Timber Crate")]
    [InlineData("Wreck Pile", null)]
    [InlineData("Sabeth Cocoon", null)]
    public void NextElementsFollowTheChainsAndStopAtTheTop(string element, string? next)
    {
        Assert.True(parameters.TryGetParameter(element, out IMergeChainElement? current));

        // A null next marks the top of a chain: for Starwick the lookup must return false and
        // leave found null, so the name compared below is null too.
        Assert.Equal(next is not null, registry.TryGetNextElementInChain(current, out IMergeChainElement? found));
        Assert.Equal(next, found?.GetName());
        Assert.Empty(errors);
    }

    [Fact]
    public void LightDataFollowsTheDesign()
    {
        // The complete list of chain elements that may shine; a light source on any other element
        // fails the loop below.
        Dictionary<string, (int intensity, int attenuation)> sources = new()
        {
            ["Lantern Bloom"] = (12, 2), ["Beacon Lily"] = (14, 2), ["Starwick"] = (16, 2),
        };
        foreach (IMergeChainElement element in parameters.GetAllParameters<IMergeChainElement>(null))
        {
            SceneObject definition = element.GetSceneObject();
            IFloodfillLightSource? source = definition.GetComponent<IFloodfillLightSource>();
            Assert.Equal(sources.ContainsKey(element.GetName()), source is not null);
            if (source is not null)
            {
                Assert.Equal(sources[element.GetName()], (source.GetIntensity(), source.GetAttenuation()));
            }
            // Props, and only props, stand in the way of light, and Thornwall alone traps it; an
            // element without an obstacle counts as not trapping.
            IFloodfillLightObstacle? obstacle = definition.GetComponent<IFloodfillLightObstacle>();
            Assert.Equal(element is IPropObject, obstacle is not null);
            Assert.Equal(element.GetName() == "Thornwall", obstacle?.TrapsLight() ?? false);
        }
        // The lantern is no chain element, so the loop above does not reach it and it is checked
        // by its own path.
        FloodfillLightSource lantern = Definition("blueprints/board/lights/Landing Lantern").GetComponent<FloodfillLightSource>()!;
        Assert.Equal(12, lantern.GetIntensity());
    }

    [Fact]
    public void EveryElementTileAndMarkerKindInstantiatesFromTheBoardSkin()
    {
        GridController controller = LightRig.Controller(new Vector2Int(80, 0), Asset<FailureServiceLocator>("assets/locators/FailureServiceLocator"));
        IGridSkin skin = host.content.LoadBlueprint("blueprints/board/Board Skin").Instantiate().GetComponent<IGridSkin>()!;
        string[] definitions = parameters.GetAllParameters<IMergeChainElement>(null).Select(e => e.GetName())
            .Concat(Tiles).Append("Landing Lantern").Append("Start Location").Append("Tutorial Target").ToArray();
        int x = 0;
        foreach (string name in definitions)
        {
            // The marker is found by the definition's name plus " Marker", so renaming one without
            // the other breaks the load here.
            SceneObject marker = host.content.LoadBlueprint("blueprints/board/markers/" + name + " Marker").Instantiate();
            Assert.True(skin.TryConvert(marker.GetComponent<IGridPlacementObjectMarker>()!, out IGridPlacementObjectData? data), name);
            Assert.Equal(name, data.GetName());

            // Each instance takes the next cell along row 0, so no two share a cell.
            IGridPlacementObject instance = data.CreateInstance(controller, new GridPlacement(x++, 0, GridOrientation.Forward), null)!;
            backend.Step(1, host);

            Assert.Same(data, instance.GetData());
            // The start location and the tutorial target are the two kinds expected to have no
            // floodfill render controller.
            bool tinted = data is not IMergeLevelStartLocation and not IMergeLevelTutorialTarget;
            Assert.Equal(tinted, instance.GetSceneObject().GetComponentInChildren<IFloodfillRenderController>() is not null);
            if (data is IMergeChainElement element)
            {
                // the tap box is on only for elements with a tap interaction
                Assert.All(instance.GetSceneObject().GetComponentsInChildren<Engine.Physics.BoxCollider>(true).Where(c => c.sceneObject.layer == "Tappable"), c => Assert.Equal(element.GetTapInteraction() is not null, c.enabled));
            }
        }
        // Every instance must still be registered with the controller after its frame.
        Assert.Equal(definitions.Length, controller.GetObjects().Count);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("Meadow A", null, "Turf Slab")]
    [InlineData("Sand B", null, "Sand Slab")]
    [InlineData("Shallows", false, null)]
    [InlineData("Boardwalk", true, null)]
    public void TerrainTilesCopyTheirBlockerOntoTheirInstances(string tile, bool? accessibleToAvatars, string? platform)
    {
        // For accessibleToAvatars, null means no blocker at all, as on Meadow A, while false means
        // a blocker that keeps avatars out, as on Shallows.
        ITerrainTile definition = Definition("blueprints/board/tiles/" + tile).GetComponent<ITerrainTile>()!;

        IGridPlacementObject instance = definition.CreateInstance(LightRig.Controller(new Vector2Int(80, 0), Asset<FailureServiceLocator>("assets/locators/FailureServiceLocator")), new GridPlacement(0, 0, GridOrientation.Forward), null)!;

        // Read from the instance and not from the definition, which is what shows that the blocker
        // was copied.
        Assert.Equal(accessibleToAvatars, instance.GetSceneObject().GetComponent<IMergeObjectBlocker>()?.IsAccessibleToAvatars());
        Assert.Equal(platform, definition.GetStaticObjectPlatform()?.Instantiate().name);
        Assert.False(definition.CanBeMoved());
    }

    private SceneObject Definition(string path) => BlueprintDefinitions.Get(host.content.LoadBlueprint(path))!;

    private T Asset<T>(string path)
        where T : DataAsset => game.Asset<T>(path);
}
