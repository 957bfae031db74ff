using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

public enum PrimitiveType
{
    /// <summary>A unit cube round the origin.</summary>
    Cube,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>Radius 0.5, height 2, round the y axis.</summary>
    Cylinder,

    /// <summary>10 by 10 units in the xz plane, facing up.</summary>
    Plane,

    /// <summary>1 by 1 unit in the xy plane, facing -z (towards a camera looking along +z).</summary>
    Quad,

    /// <summary>Radius 0.5, height 2, round the y axis.</summary>
    Capsule,

    /// <summary>Base radius 0.5 at y = -0.5, apex at y = 0.5.</summary>
    Cone,
}

/// <summary>
/// Triangle geometry in the engine's world convention: a triangle's front is the side from which its
/// corners run clockwise, so its outward normal is cross(b - a, c - a).
/// </summary>
public sealed class Mesh : DataAsset
{
    /// <summary>The backend draws meshes with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    private static readonly Dictionary<PrimitiveType, Mesh> Primitives = new();
    private static readonly object PrimitiveLock = new();

    private Vector3[] vertexArray = Array.Empty<Vector3>();
    private int[] triangleArray = Array.Empty<int>();

    public Mesh()
        : this("Mesh")
    {
    }

    public Mesh(string name) => this.name = name;

    /// <summary>Set for the shared primitive meshes.</summary>
    public PrimitiveType? primitive { get; private set; }

    [DontSerialize]
    public Vector3[] vertices => vertexArray;

    /// <summary>Three indices per triangle.</summary>
    public int[] triangles => triangleArray;

    public Vector3[]? normals { get; private set; }

    public Vector2[]? uv { get; private set; }

    /// <summary>Per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? colors { get; private set; }

    public Vector3 boundsMin { get; private set; }

    public Vector3 boundsMax { get; private set; }

    /// <summary>Bumped on every change; the backend re-uploads when it moves.</summary>
    public int version { get; private set; }

    public int vertexCount => vertexArray.Length;

    /// <summary>The shared mesh of a primitive kind; do not change it.</summary>
    public static Mesh GetPrimitive(PrimitiveType type)
    {
        lock (PrimitiveLock)
        {
            if (!Primitives.TryGetValue(type, out Mesh? mesh))
            {
                mesh = PrimitiveBuilder.Build(type);
                mesh.primitive = type;
                Primitives[type] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Replaces the geometry. Normals are computed when <paramref name="normals"/> is null.</summary>
    public void SetData(
        ReadOnlySpan<Vector3> vertices,
        ReadOnlySpan<int> triangles,
        ReadOnlySpan<Vector3> normals = default,
        ReadOnlySpan<Color> colors = default,
        ReadOnlySpan<Vector2> uv = default)
    {
        if (primitive is not null)
        {
            throw new InvalidOperationException($"The shared {primitive} mesh cannot be changed; make a new mesh");
        }
        if (vertices.Length > MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, got {vertices.Length}", nameof(vertices));
        }
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangle indices come in threes, got {triangles.Length}", nameof(triangles));
        }
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Triangle index {index} is outside the {vertices.Length} vertices", nameof(triangles));
            }
        }
        CheckLength(normals.Length, vertices.Length, nameof(normals));
        CheckLength(colors.Length, vertices.Length, nameof(colors));
        CheckLength(uv.Length, vertices.Length, nameof(uv));
        vertexArray = vertices.ToArray();
        triangleArray = triangles.ToArray();
        this.colors = colors.IsEmpty ? null : colors.ToArray();
        this.uv = uv.IsEmpty ? null : uv.ToArray();
        if (normals.IsEmpty)
        {
            RecalculateNormals();
        }
        else
        {
            this.normals = normals.ToArray();
        }
        RecalculateBounds();
        version++;
    }

    /// <summary>Smooth normals from the area-weighted face normals round each vertex.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertexArray.Length];
        for (int t = 0; t + 2 < triangleArray.Length; t += 3)
        {
            int a = triangleArray[t], b = triangleArray[t + 1], c = triangleArray[t + 2];
            Vector3 face = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
            result[a] += face;
            result[b] += face;
            result[c] += face;
        }
        for (int i = 0; i < result.Length; i++)
        {
            float length = result[i].Length();
            result[i] = length > 1e-12f ? result[i] / length : Vector3.UnitY;
        }
        normals = result;
        version++;
    }

    private void RecalculateBounds()
    {
        if (vertexArray.Length == 0)
        {
            boundsMin = boundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = vertexArray[0], max = vertexArray[0];
        foreach (Vector3 v in vertexArray)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        boundsMin = min;
        boundsMax = max;
    }

    private static void CheckLength(int length, int vertexCount, string what)
    {
        if (length != 0 && length != vertexCount)
        {
            throw new ArgumentException($"{what} has {length} entries for {vertexCount} vertices", what);
        }
    }

    /// <summary>Collects vertices and triangles and orients each triangle so its front faces outwards.</summary>
    public sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normalList = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color> colorList = new();
        private readonly List<int> indices = new();
        private bool usesColors;

        public int vertexCount => positions.Count;

        /// <summary>Colour given to vertices added from now on; null leaves the mesh without vertex colours.</summary>
        public Color? color { get; set; }

        public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
        {
            positions.Add(position);
            normalList.Add(normal);
            uvs.Add(uv);
            colorList.Add(color ?? Color.White);
            if (color is not null)
            {
                usesColors = true;
            }
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle whose front faces <paramref name="outward"/>, whatever order the corners came in.</summary>
        public void AddTriangle(int a, int b, int c, Vector3 outward)
        {
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(face, outward) < 0)
            {
                (b, c) = (c, b);
            }
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>Adds a triangle whose front faces away from <paramref name="inside"/>.</summary>
        public void AddTriangleAwayFrom(int a, int b, int c, Vector3 inside) =>
            AddTriangle(a, b, c, ((positions[a] + positions[b] + positions[c]) / 3f) - inside);

        /// <summary>A flat rectangle round <paramref name="center"/> facing <paramref name="normal"/>, spanned by two half-axes.</summary>
        public void AddQuad(Vector3 center, Vector3 normal, Vector3 halfRight, Vector3 halfUp)
        {
            int a = AddVertex(center - halfRight - halfUp, normal, new Vector2(0, 0));
            int b = AddVertex(center - halfRight + halfUp, normal, new Vector2(0, 1));
            int c = AddVertex(center + halfRight + halfUp, normal, new Vector2(1, 1));
            int d = AddVertex(center + halfRight - halfUp, normal, new Vector2(1, 0));
            AddTriangle(a, b, c, normal);
            AddTriangle(a, c, d, normal);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetData(
                positions.ToArray(),
                indices.ToArray(),
                normalList.ToArray(),
                usesColors ? colorList.ToArray() : default,
                uvs.ToArray());
            return mesh;
        }
    }
}
