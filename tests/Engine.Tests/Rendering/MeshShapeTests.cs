/*
 * Checks the meshes that shape parameters generate: their geometry, their sharing, and how content
 * files and renderers hold them. Build is used where the geometry is examined, GetMesh where
 * identity matters, because equal parameters must yield one shared mesh. Solids feeds the closed
 * shapes to a single theory, and discs, being flat and open, have their own.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class MeshShapeTests
{
    /// <summary>
    /// Each row gives a label for messages, the shape, its triangle count and the box it must fit.
    /// An icosphere has 20 * 4^subdivisions triangles, so 2 gives 320, and a jitter of 0.2 widens
    /// the half size from 0.5 to 0.5 * 1.2 = 0.6. A prism has 4 per side, 6 * 4 = 24, and one
    /// closing to a point has 2 per side, 4 * 2 = 8.
    /// </summary>
    public static TheoryData<string, MeshShape, int, Vector3, Vector3> Solids => new()
    {
        { "icosahedron", new IcosphereShape { subdivisions = 0 }, 20, new(-0.5f), new(0.5f) },
        { "lumpy icosphere", new IcosphereShape { subdivisions = 2, jitter = 0.2f, seed = 3 }, 320, new(-0.6f), new(0.6f) },
        { "hex prism", new PrismShape { sides = 6 }, 24, new(-0.5f), new(0.5f) },
        { "square pyramid", new PrismShape { sides = 4, topScale = 0 }, 8, new(-0.5f), new(0.5f) },
        { "frustum", new PrismShape { sides = 3, topScale = 0.5f }, 12, new(-0.5f), new(0.5f) },
        { "wedge", new WedgeShape(), 8, new(-0.5f), new(0.5f) },
    };

    /// <summary>
    /// Every edge of a closed, consistently wound solid is walked once each way; fronts face away from the
    /// middle (for these near-convex shapes); the mesh fits its documented box.
    /// </summary>
    [Theory]
    [MemberData(nameof(Solids))]
    public void SolidsAreClosedWoundOutwardsAndFitTheirBox(string what, MeshShape shape, int triangles, Vector3 min, Vector3 max)
    {
        Mesh mesh = shape.Build();
        int[] t = mesh.triangles;
        Vector3[] v = mesh.vertices;
        Assert.Equal(triangles, t.Length / 3);
        // The mean of the vertices stands in for the inside of the solid, the point that fronts
        // must face away from.
        Vector3 middle = Vector3.Zero;
        foreach (Vector3 corner in v)
        {
            middle += corner / v.Length;
        }
        // Counts each edge by direction, keyed by corner position and not by index, so faces that
        // hold their own vertices at a shared corner still meet.
        var directed = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 front = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(front, ((a + b + c) / 3f) - middle) > 0, $"{what}: triangle {i / 3} faces inwards");
            foreach ((Vector3 from, Vector3 to) in new[] { (a, b), (b, c), (c, a) })
            {
                (Vector3, Vector3) key = (Round(from), Round(to));
                directed[key] = directed.GetValueOrDefault(key) + 1;
            }
        }
        foreach (((Vector3 from, Vector3 to), int count) in directed)
        {
            // Neighbours with the same winding walk a shared edge in opposite directions. A
            // missing reverse means a hole or a flipped face, and a count of 2 means two faces run
            // the same way.
            Assert.True(count == 1 && directed.ContainsKey((to, from)), $"{what}: edge {from} -> {to} is open or doubled");
        }
        Vector3 slack = new(1e-4f);
        // Min returns the lower limit unchanged just when no component of the mesh goes below it,
        // and Max does the same for the upper limit. The slack absorbs float rounding.
        Assert.True(Vector3.Min(mesh.boundsMin, min - slack) == min - slack && Vector3.Max(mesh.boundsMax, max + slack) == max + slack, $"{what}: {mesh.boundsMin}..{mesh.boundsMax}");
    }

    [Fact]
    public void EqualParametersShareOneMeshAndTheSeedMovesTheLumps()
    {
        var rock = new IcosphereShape { subdivisions = 1, jitter = 0.15f, seed = 4 };
        Mesh first = rock.GetMesh();

        // A separate object with equal values gets the same mesh, so the lookup goes by the values
        // and not by the shape instance.
        Assert.Same(first, new IcosphereShape { subdivisions = 1, jitter = 0.15f, seed = 4 }.GetMesh());
        // Shapes are mutable, so a shape that has already been used for a lookup changes here. The
        // stored entry must not follow it.
        rock.seed = 5;
        Mesh other = rock.GetMesh();
        Assert.NotSame(first, other);
        Assert.NotEqual(first.vertices, other.vertices);
        // changing the shape after use must not have changed what the first parameters give
        Assert.Same(first, new IcosphereShape { subdivisions = 1, jitter = 0.15f, seed = 4 }.GetMesh());
        // Compares the vertex values of a new build: the seed alone decides the jitter, so the
        // same numbers come out again.
        Assert.Equal(first.vertices, new IcosphereShape { subdivisions = 1, jitter = 0.15f, seed = 4 }.Build().vertices);
    }

    [Theory]
    [InlineData(0.6f, 1f, 0f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f)]
    public void DiscFacesUpAndFadesFromTheMiddleToTheRim(float softness, float middleAlpha, float rimAlpha)
    {
        Mesh disc = new DiscShape { softness = softness, segments = 16 }.Build();
        Color[] colors = disc.colors!;
        // Sorted by radius, so the last loop walks the rings from the middle to the rim.
        var byRadius = new SortedDictionary<float, float>();
        for (int i = 0; i < disc.vertexCount; i++)
        {
            Assert.Equal(0f, disc.vertices[i].Y);
            // Rounding gives the vertices of one ring the same key in spite of float error in
            // their sines and cosines.
            float radius = MathF.Round(new Vector2(disc.vertices[i].X, disc.vertices[i].Z).Length(), 4);
            // Keeps the lowest alpha of a ring. The first vertex of a ring is compared with 1,
            // full opacity.
            byRadius[radius] = MathF.Min(byRadius.GetValueOrDefault(radius, 1f), colors[i].a);
        }
        for (int i = 0; i < disc.triangles.Length; i += 3)
        {
            Vector3 a = disc.vertices[disc.triangles[i]], b = disc.vertices[disc.triangles[i + 1]], c = disc.vertices[disc.triangles[i + 2]];
            // Zero is allowed, so triangles without area pass; a negative Y would mean the face is
            // wound downwards.
            Assert.True(Vector3.Cross(b - a, c - a).Y >= 0, "a disc triangle faces down");
        }

        Assert.Equal(middleAlpha, byRadius[0f], 3);
        Assert.Equal(0.5f, byRadius.Keys.Max(), 3);
        // Softness 0 leaves the rim opaque, while 0.6 and 1 bring it down to 0.
        Assert.Equal(rimAlpha, byRadius[byRadius.Keys.Max()], 3);
        float previous = 1f;
        foreach (float alpha in byRadius.Values)
        {
            Assert.True(alpha <= previous + 1e-4f, "alpha rises towards the rim");
            previous = alpha;
        }
    }

    [Fact]
    public void ContentNamesAGeneratedMeshAndCopiesKeepIt()
    {
        using var folder = new ContentFolder()
            .Write("blueprints/Spire.blueprint.json", """
                { "name": "Spire", "components": [ { "type": "meshRenderer", "shape": { "type": "prism", "sides": 6, "topScale": 0.4 } } ] }
                """)
            .Write("blueprints/Bad.blueprint.json", """
                { "name": "Bad", "components": [ { "type": "meshRenderer", "shape": { "type": "dodecahedron" } } ] }
                """);
        using TestHost test = new();
        // Has to be set before the blueprint is loaded, since loading goes through the host's
        // content.
        test.host.content = folder.Open();
        Blueprint spire = test.host.content.LoadBlueprint("blueprints/Spire");

        MeshRenderer first = test.host.content.Instantiate(spire).GetComponent<MeshRenderer>()!;
        MeshRenderer second = test.host.content.Instantiate(spire).GetComponent<MeshRenderer>()!;
        // Cloned from a live component and not from the blueprint, so the shape has to survive
        // that path as well.
        MeshRenderer live = test.host.content.Instantiate(first);

        Mesh expected = new PrismShape { sides = 6, topScale = 0.4f }.GetMesh();
        Assert.Same(expected, first.mesh);
        Assert.Same(expected, second.mesh);
        Assert.Same(expected, live.mesh);
        // A comparison by value: the clone must hold the parameters too, not just the finished
        // mesh.
        Assert.Equal(new PrismShape { sides = 6, topScale = 0.4f }, live.shape);
        Assert.Null(live.primitive);
        // The unknown shape type already fails on loading, before anything is instantiated, and
        // the error names it.
        ContentException error = Assert.Throws<ContentException>(() => test.host.content.LoadBlueprint("blueprints/Bad"));
        Assert.Contains("dodecahedron", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SettingAPrimitiveOrNoneReplacesOnlyWhatTheRendererHolds()
    {
        using TestHost test = new();
        var renderer = new SceneObject("Rock").AddComponent<MeshRenderer>();
        var made = new Mesh("Made");

        renderer.shape = new WedgeShape();
        // Null clears a primitive if the renderer holds one. It holds a shape here, so the wedge
        // stays.
        renderer.primitive = null;
        Assert.Same(new WedgeShape().GetMesh(), renderer.mesh);
        renderer.primitive = PrimitiveType.Cube;
        Assert.Null(renderer.shape);
        // The cube has already displaced the shape, so this null has nothing to clear and the cube
        // stays.
        renderer.shape = null;
        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Cube), renderer.mesh);
        renderer.mesh = made;
        // A mesh assigned directly is neither a primitive nor a shape, so neither null may remove
        // it.
        renderer.primitive = null;
        renderer.shape = null;
        Assert.Same(made, renderer.mesh);
    }

    /// <summary>
    /// Four decimals let corners that were computed in different ways match as dictionary keys,
    /// which compare floats exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
