using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// A mesh made from a few parameters, written in content on a mesh renderer as
/// <c>"shape": { "type": "prism", "sides": 6 }</c>. Equal parameters give the same shared mesh.
/// </summary>
public abstract record class MeshShape
{
    private static readonly Dictionary<MeshShape, Mesh> Built = new();
    private static readonly object BuiltLock = new();

    /// <summary>The shared mesh for these parameters, built on first use; do not change it.</summary>
    public Mesh GetMesh()
    {
        lock (BuiltLock)
        {
            if (!Built.TryGetValue(this, out Mesh? mesh))
            {
                mesh = Build();
                // the key is a copy, so changing this shape later cannot corrupt the table
                Built[this with { }] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Builds a new mesh with these parameters.</summary>
    public abstract Mesh Build();
}

/// <summary>
/// A low-poly sphere of diameter 1 from a subdivided icosahedron, each corner pushed in or out by up to
/// <see cref="jitter"/> of the radius. The same seed gives the same lumps.
/// </summary>
[ContentType("icosphere")]
public sealed record class IcosphereShape : MeshShape
{
    /// <summary>0 is the bare icosahedron (20 faces); each step splits every face in four; at most 3.</summary>
    public int subdivisions { get; set; } = 1;

    /// <summary>Largest push of a corner as a fraction of the radius (0..0.5).</summary>
    public float jitter { get; set; }

    public int seed { get; set; }

    public override Mesh Build()
    {
        int steps = Math.Clamp(subdivisions, 0, 3);
        float amount = Math.Clamp(jitter, 0f, 0.5f);
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        List<Vector3> corners = new()
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < corners.Count; i++)
        {
            corners[i] = Vector3.Normalize(corners[i]);
        }
        List<(int a, int b, int c)> faces = new()
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int step = 0; step < steps; step++)
        {
            Dictionary<(int, int), int> middles = new();
            List<(int a, int b, int c)> split = new(faces.Count * 4);
            foreach ((int a, int b, int c) in faces)
            {
                int ab = Middle(corners, middles, a, b), bc = Middle(corners, middles, b, c), ca = Middle(corners, middles, c, a);
                split.Add((a, ab, ca));
                split.Add((b, bc, ab));
                split.Add((c, ca, bc));
                split.Add((ab, bc, ca));
            }
            faces = split;
        }
        var builder = new Mesh.Builder();
        for (int i = 0; i < corners.Count; i++)
        {
            float push = amount == 0 ? 0 : amount * ((2f * Noise(seed, i)) - 1f);
            Vector3 direction = corners[i];
            builder.AddVertex(direction * (0.5f * (1f + push)), direction);
        }
        foreach ((int a, int b, int c) in faces)
        {
            builder.AddTriangleAwayFrom(a, b, c, Vector3.Zero);
        }
        return builder.ToMesh("Icosphere");
    }

    private static int Middle(List<Vector3> corners, Dictionary<(int, int), int> middles, int a, int b)
    {
        (int, int) key = a < b ? (a, b) : (b, a);
        if (!middles.TryGetValue(key, out int index))
        {
            index = corners.Count;
            corners.Add(Vector3.Normalize(corners[a] + corners[b]));
            middles[key] = index;
        }
        return index;
    }

    /// <summary>A repeatable value in 0..1 for a corner of a seed (an integer hash; no shared random generator).</summary>
    private static float Noise(int seed, int index)
    {
        uint h = unchecked(((uint)seed * 0x9E3779B1u) ^ ((uint)index * 0x85EBCA77u));
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}

/// <summary>
/// A straight prism (or a pyramid or frustum) round the y axis: <see cref="sides"/> flat sides, height 1
/// from y = -0.5 to 0.5, corners at radius 0.5 at the bottom, the first corner on +z.
/// </summary>
[ContentType("prism")]
public sealed record class PrismShape : MeshShape
{
    /// <summary>3 to 64.</summary>
    public int sides { get; set; } = 6;

    /// <summary>Top radius as a fraction of the bottom one: 1 a prism, 0 a pyramid.</summary>
    public float topScale { get; set; } = 1f;

    public override Mesh Build()
    {
        int count = Math.Clamp(sides, 3, 64);
        float top = Math.Clamp(topScale, 0f, 4f);
        var builder = new Mesh.Builder();
        Vector3 Corner(int i, float scale, float y)
        {
            float angle = 2f * MathF.PI * i / count;
            return new Vector3(MathF.Sin(angle) * 0.5f * scale, y, MathF.Cos(angle) * 0.5f * scale);
        }
        for (int i = 0; i < count; i++)
        {
            Vector3 b0 = Corner(i, 1f, -0.5f), b1 = Corner(i + 1, 1f, -0.5f);
            Vector3 t0 = Corner(i, top, 0.5f), t1 = Corner(i + 1, top, 0.5f);
            Vector3 normal = Vector3.Normalize(Vector3.Cross(b1 - b0, t0 - b0));
            float mid = 2f * MathF.PI * (i + 0.5f) / count;
            var outward = new Vector3(MathF.Sin(mid), 0, MathF.Cos(mid));
            if (Vector3.Dot(normal, outward) < 0)
            {
                normal = -normal;
            }
            int a = builder.AddVertex(b0, normal), b = builder.AddVertex(b1, normal);
            int c = builder.AddVertex(t1, normal), d = builder.AddVertex(t0, normal);
            builder.AddTriangle(a, b, c, outward);
            if (top > 0)
            {
                builder.AddTriangle(a, c, d, outward);
            }
        }
        AddCap(builder, count, 1f, -0.5f, -Vector3.UnitY, Corner);
        if (top > 0)
        {
            AddCap(builder, count, top, 0.5f, Vector3.UnitY, Corner);
        }
        return builder.ToMesh("Prism");
    }

    private static void AddCap(Mesh.Builder builder, int count, float scale, float y, Vector3 normal, Func<int, float, float, Vector3> corner)
    {
        int center = builder.AddVertex(new Vector3(0, y, 0), normal);
        int first = builder.vertexCount;
        for (int i = 0; i < count; i++)
        {
            builder.AddVertex(corner(i, scale, y), normal);
        }
        for (int i = 0; i < count; i++)
        {
            builder.AddTriangle(center, first + i, first + ((i + 1) % count), normal);
        }
    }
}

/// <summary>
/// A wedge filling half of the unit cube round the origin: a square floor, a full-height back face at
/// z = -0.5 and a slope running down to the floor's front edge at z = 0.5.
/// </summary>
[ContentType("wedge")]
public sealed record class WedgeShape : MeshShape
{
    public override Mesh Build()
    {
        var builder = new Mesh.Builder();
        Vector3 inside = new(0, -1f / 6f, -1f / 6f);
        Vector3 fl = new(-0.5f, -0.5f, 0.5f), fr = new(0.5f, -0.5f, 0.5f);
        Vector3 bl = new(-0.5f, -0.5f, -0.5f), br = new(0.5f, -0.5f, -0.5f);
        Vector3 tl = new(-0.5f, 0.5f, -0.5f), tr = new(0.5f, 0.5f, -0.5f);
        Face(builder, inside, fl, fr, br, bl);
        Face(builder, inside, bl, br, tr, tl);
        Face(builder, inside, fl, fr, tr, tl);
        Face(builder, inside, fl, bl, tl);
        Face(builder, inside, fr, br, tr);
        return builder.ToMesh("Wedge");
    }

    private static void Face(Mesh.Builder builder, Vector3 inside, params Vector3[] corners)
    {
        Vector3 normal = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
        Vector3 center = Vector3.Zero;
        foreach (Vector3 corner in corners)
        {
            center += corner;
        }
        center /= corners.Length;
        if (Vector3.Dot(normal, center - inside) < 0)
        {
            normal = -normal;
        }
        int first = builder.vertexCount;
        foreach (Vector3 corner in corners)
        {
            builder.AddVertex(corner, normal);
        }
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            builder.AddTriangle(first, first + i, first + i + 1, normal);
        }
    }
}

/// <summary>
/// A flat disc of diameter 1 in the xz plane, facing up, whose vertex alpha is 1 at the middle and
/// falls smoothly to 0 at the rim over <see cref="softness"/> of the radius: the soft shadow under an
/// object when drawn with a dark translucent material.
/// </summary>
[ContentType("disc")]
public sealed record class DiscShape : MeshShape
{
    private const int FadeRings = 4;

    /// <summary>Fraction of the radius over which the alpha falls to 0 (0 a hard edge, 1 fading from the middle).</summary>
    public float softness { get; set; } = 0.6f;

    /// <summary>Corners round the rim, 8 to 128.</summary>
    public int segments { get; set; } = 32;

    public override Mesh Build()
    {
        int count = Math.Clamp(segments, 8, 128);
        float soft = Math.Clamp(softness, 0f, 1f);
        var builder = new Mesh.Builder { color = Color.White };
        int center = builder.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        int previous = -1;
        int rings = soft > 0 ? FadeRings : 0;
        for (int ring = 0; ring <= rings; ring++)
        {
            // the first ring closes the solid middle; the others step out through the fade
            float fade = rings == 0 ? 0f : ring / (float)rings;
            float radius = 0.5f * ((1f - soft) + (soft * fade));
            float s = 1f - fade;
            builder.color = Color.White.WithAlpha(s * s * (3f - (2f * s)));
            int first = builder.vertexCount;
            for (int i = 0; i < count; i++)
            {
                float angle = 2f * MathF.PI * i / count;
                float x = MathF.Sin(angle), z = MathF.Cos(angle);
                builder.AddVertex(new Vector3(x * radius, 0, z * radius), Vector3.UnitY, new Vector2(0.5f + (x * radius), 0.5f + (z * radius)));
            }
            for (int i = 0; i < count; i++)
            {
                int next = (i + 1) % count;
                if (previous < 0)
                {
                    if (radius > 0)
                    {
                        builder.AddTriangle(center, first + i, first + next, Vector3.UnitY);
                    }
                }
                else
                {
                    builder.AddTriangle(previous + i, first + i, first + next, Vector3.UnitY);
                    builder.AddTriangle(previous + i, first + next, previous + next, Vector3.UnitY);
                }
            }
            previous = first;
        }
        return builder.ToMesh("Disc");
    }
}
