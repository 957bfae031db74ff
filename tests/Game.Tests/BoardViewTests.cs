/*
 * Checks the shipped board view blueprints against the name tables at the top: Chains, Tiles and
 * LightSources. Most tests instantiate a view by its path under Root and measure its meshes with
 * Bounds, in world space, where an unparented view stands round the origin in a cell from -0.5 to
 * 0.5. The others look at materials, follow the mist particles over time, or load the "Board
 * Views" scene and compare what it shows with the tables. A view that is added, renamed or removed
 * has to be changed in the tables and in that scene together.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.Tests.Foundation;
using Xunit;

namespace Game.Tests;

/// <summary>The shipped board views: every chain element, tile and light has one, and each is built for a unit cell.</summary>
public sealed class BoardViewTests : IDisposable
{
    /// <summary>
    /// Followed by a folder and a name, as in "blueprints/views/Stone/Pebble".
    /// </summary>
    private const string Root = "blueprints/views/";

    /// <summary>The chains in tier order, as the element definitions will name them.</summary>
    private static readonly (string folder, string[] names)[] Chains =
    {
        ("Glow", new[] { "Glow Seed", "Glowcap Sprout", "Glowcap Cluster", "Lantern Bloom", "Beacon Lily", "Starwick" }),
        ("Timber", new[] { "Twig", "Stick Bundle", "Driftwood Log", "Timber Stack", "Timber Crate" }),
        ("Stone", new[] { "Pebble", "Cobble", "Stone Block", "Carved Stone", "Stone Cache" }),
        ("Treasure", new[] { "Silver Speck", "Silver Pouch", "Silver Purse", "Strongbox", "Amber Geode" }),
        ("Provisions", new[] { "Oil Drop", "Oil Flask", "Oil Jar", "Supply Crate", "Warden Chest" }),
        ("Obstacles", new[] { "Bramble Tangle", "Thornwall", "Dead Shrub", "Gnarled Tree", "Loose Rock", "Boulder", "Wreck Pile" }),
        ("Hush", new[] { "Mite Swarm", "Moth Cloud", "Toad Pack", "Bramble Knight" }),
        ("Amber Cocoons", new[] { "Lirra Cocoon", "Tamsk Cocoon", "Ottilo Cocoon", "Mabbin Cocoon", "Sabeth Cocoon" }),
        ("Light", new[] { "Landing Lantern" }),
    };

    /// <summary>
    /// These live in the "Terrain" folder, which the tile test puts in front of the name.
    /// </summary>
    private static readonly string[] Tiles = { "Meadow A", "Meadow B", "Sand A", "Sand B", "Reed Bed", "Shallows", "Boardwalk", "Turf Slab", "Sand Slab" };

    /// <summary>
    /// Written as folder/name, unlike the tables above, because they are appended to Root as they
    /// stand.
    /// </summary>
    private static readonly string[] LightSources = { "Glow/Lantern Bloom", "Glow/Beacon Lily", "Glow/Starwick", "Light/Landing Lantern" };

    /// <summary>
    /// A clock moved by hand, a fixed seed and a silent log keep runs repeatable. xUnit makes a new
    /// instance of the class for each test case, so no case sees another's objects.
    /// </summary>
    private readonly GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(3), new Log { output = null });
    private readonly HeadlessBackend backend = new();

    public BoardViewTests() => host.content = ContentLibrary.Open(ShippedServicesTests.RepositoryContent(), typeof(Lodestar.GameAssembly).Assembly);

    /// <summary>
    /// One case per chain entry, such as "Glow/Twig" style paths of folder and name, so a failure
    /// names the view at fault. It is static because MemberData requires it.
    /// </summary>
    public static TheoryData<string> ObjectViews()
    {
        TheoryData<string> data = new();
        foreach ((string folder, string[] names) in Chains)
        {
            foreach (string name in names)
            {
                data.Add(folder + "/" + name);
            }
        }
        return data;
    }

    public static TheoryData<string> TileViews() => new(Tiles);

    public void Dispose() => host.Dispose();

    /// <summary>An object view stands in its cell round (0, 0, 0), is drawn in full, and has the soft dark disc under it.</summary>
    [Theory]
    [MemberData(nameof(ObjectViews))]
    public void Object_view_instantiates_inside_its_cell_with_a_shadow_disc(string view)
    {
        SceneObject root = host.content.LoadBlueprint(Root + view).Instantiate();
        backend.Step(1, host);

        MeshRenderer[] renderers = root.GetComponentsInChildren<MeshRenderer>();
        // A renderer lacking a mesh or a material would leave a gap in the view; the message names
        // the object that has it.
        Assert.All(renderers, r => Assert.True(r.mesh is not null && r.sharedMaterial is not null, r.sceneObject.name));
        // Fails on a missing disc and equally on a second one.
        MeshRenderer shadow = Assert.Single(renderers, r => r.sceneObject.name == "Shadow");
        Assert.IsType<DiscShape>(shadow.shape);
        // The same instance is required, so a look-alike material made for one view does not pass.
        Assert.Same(host.content.LoadAsset<Material>("assets/materials/views/Shadow"), shadow.sharedMaterial);
        // the body: a light's warm pool on the ground spills over the cells round it by design
        (Vector3 min, Vector3 max) = Bounds(renderers.Where(r => r != shadow && r.sceneObject.name != "Glow Pool"));
        // resting on the tile (rocks may settle into it a little; the Hush may hover), never sunk through it
        Assert.True(min.Y >= -0.1f && max.Y > 0.05f, $"{view} is not above the ground: {min.Y}..{max.Y}");
        // Half a cell is 0.5, and 0.05 more is tolerated on each side. Height is not limited here.
        Assert.True(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)) <= 0.55f && MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.Z)) <= 0.55f, $"{view} leaves its cell: {min}..{max}");
    }

    /// <summary>A terrain tile fills its unit cell with its top face at y = 0, where objects stand.</summary>
    [Theory]
    [MemberData(nameof(TileViews))]
    public void Tile_view_fills_its_cell_below_the_ground_line(string tile)
    {
        SceneObject root = host.content.LoadBlueprint(Root + "Terrain/" + tile).Instantiate();

        MeshRenderer[] renderers = root.GetComponentsInChildren<MeshRenderer>();
        (Vector3 min, Vector3 max) = Bounds(renderers);
        // Both edges on both axes must match to two decimals, so neighbouring tiles meet without a
        // gap or an overlap.
        Assert.Equal(-0.5f, min.X, 2);
        Assert.Equal(0.5f, max.X, 2);
        Assert.Equal(-0.5f, min.Z, 2);
        Assert.Equal(0.5f, max.Z, 2);
        // the surface walked on is at 0 or just below (water); only reeds rise above it
        (Vector3 _, Vector3 ground) = Bounds(renderers.Where(r => r.sceneObject.name != "Ripple" && !r.sceneObject.name.StartsWith("Reed", StringComparison.Ordinal) && !r.sceneObject.name.StartsWith("Cattail", StringComparison.Ordinal)));
        // Ripples, reeds and cattails are left out of this measurement by name, so a new part that
        // rises above the ground needs a name with one of those prefixes.
        Assert.InRange(ground.Y, -0.12f, 0.001f);
        Assert.DoesNotContain(renderers, r => r.sceneObject.name == "Shadow");
    }

    [Fact]
    public void Each_merge_chain_tier_is_bigger_than_the_one_before_and_light_sources_glow()
    {
        // The first five entries of Chains are the ones compared by size, so their place in the
        // table matters: a chain inserted among them shifts which are checked.
        foreach ((string folder, string[] names) in Chains.Take(5))
        {
            // Reset for each chain; the first tier merely needs a volume above zero.
            float previous = 0;
            foreach (string name in names)
            {
                (Vector3 min, Vector3 max) = Bounds(host.content.LoadBlueprint(Root + folder + "/" + name).Instantiate()
                    .GetComponentsInChildren<MeshRenderer>().Where(r => r.sceneObject.name != "Shadow"));
                Vector3 size = max - min;
                // The volume of the box round the whole view, without its shadow but with any glow
                // pool. After a tier of 0.100 the next must exceed 0.110.
                float volume = size.X * size.Y * size.Z;
                Assert.True(volume > previous * 1.1f, $"{name} ({volume:0.000}) is no clear step up from the tier below ({previous:0.000})");
                previous = volume;
            }
        }
        foreach (string source in LightSources)
        {
            SceneObject view = host.content.LoadBlueprint(Root + source).Instantiate();
            // One glowing part is enough. The emission flag and the colour are both checked, since
            // a bright colour with the flag off would not count.
            Assert.Contains(view.GetComponentsInChildren<MeshRenderer>(), r => r.sharedMaterial!.emission && r.sharedMaterial.emissionColor.r > 0.5f);
        }
    }

    [Fact]
    public void Mist_plays_full_at_once_and_stops_with_its_root_and_the_beacon_shaft_is_translucent()
    {
        SceneObject mist = host.content.LoadBlueprint(Root + "Effects/Mist").Instantiate();
        ParticleEffect[] layers = mist.GetComponentsInChildren<ParticleEffect>();
        Assert.Equal(2, layers.Length);
        Assert.All(layers, layer =>
        {
            Assert.Equal(ParticleSprite.Soft, layer.sprite);
            // No frame has been stepped yet, so these particles must exist from the moment the
            // view is instantiated.
            Assert.True(layer.aliveCount >= 4, $"prewarmed mist has {layer.aliveCount} blobs");
            Assert.All(layer.alive.ToArray(), p => Assert.True(MathF.Abs(p.position.X) < 1f && MathF.Abs(p.position.Z) < 1f && p.position.Y > 0));
        });

        // Stop is called on the root's effect alone, yet both layers are expected to end.
        mist.GetComponent<ParticleEffect>()!.Stop();
        // 300 frames give the particles already in the air time to die out.
        backend.Step(60 * 5, host);
        Assert.All(layers, layer => Assert.False(layer.isAlive));

        SceneObject shaft = host.content.LoadBlueprint(Root + "Light/Beacon Shaft").Instantiate();
        // Each part of the shaft must be unlit and have an alpha below 0.6, or it would hide what
        // stands behind it.
        Assert.All(shaft.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.sharedMaterial!.unlit && r.sharedMaterial.baseColor.a < 0.6f, r.sceneObject.name));
    }

    [Fact]
    public void Board_views_scene_shows_every_view_and_runs_without_errors()
    {
        int errors = 0;
        // Attached before the scene loads, so that errors from loading are counted too.
        host.log.messageReceived += entry => errors += entry.level >= LogLevel.Error ? 1 : 0;

        Scene scene = host.scenes.LoadScene("Board Views");
        backend.Step(3, host);

        // A set, because a view with several renderers is met once for each of them.
        var shown = new HashSet<string>(StringComparer.Ordinal);
        var drawn = new List<Behaviour>();
        var renderers = new List<MeshRenderer>();
        var effects = new List<ParticleEffect>();
        scene.FindComponents(true, renderers);
        scene.FindComponents(true, effects);
        drawn.AddRange(renderers);
        drawn.AddRange(effects);
        foreach (Behaviour part in drawn)
        {
            // each view is a nested copy named "View" under an object named after it
            for (SceneObject? walk = part.sceneObject; walk is not null; walk = walk.parent)
            {
                // Walking up from a part, a parent of "View" is the cell carrying the view's name:
                // a mesh under Pebble/View adds "Pebble". A view with neither a mesh renderer nor
                // a particle effect is not found this way and shows up as missing.
                if (walk.name == "View" && walk.parent is { } cell)
                {
                    shown.Add(cell.name);
                }
            }
        }
        // The shaft and the mist are appended because they are in none of the tables. Names must
        // be unique across the tables, as the set holds each just once.
        string[] expected = Chains.SelectMany(c => c.names).Concat(Tiles).Append("Beacon Shaft").Append("Mist").ToArray();
        // Both sides are sorted the same way, so scene order does not matter, while a missing or
        // an extra view fails.
        Assert.Equal(expected.OrderBy(n => n, StringComparer.Ordinal), shown.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(0, errors);
    }

    /// <summary>
    /// Takes each vertex into world space instead of transforming a mesh's box, so rotated parts
    /// are not measured too large. The renderers must have a mesh.
    /// </summary>
    private static (Vector3 min, Vector3 max) Bounds(IEnumerable<MeshRenderer> renderers)
    {
        // Starting from the opposite extremes lets the first vertex set both corners. With no
        // renderers these values come back unchanged, min above max, which the callers' range
        // checks reject.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MeshRenderer renderer in renderers)
        {
            Matrix4x4 world = renderer.transform.localToWorldMatrix;
            foreach (Vector3 vertex in renderer.mesh!.vertices)
            {
                Vector3 p = Vector3.Transform(vertex, world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }
}
