/*
 * Turns a primitive type into a ready mesh by computing its vertices, normals and texture
 * coordinates from formulas. Build picks one shape method, which fills a fresh Mesh.Builder and
 * converts it to a named mesh, so no state is kept between calls. The round shapes are assembled
 * from shared pieces (sphere bands, a side wall, flat caps) that append to the same builder; each
 * piece therefore offsets its triangle indices by the vertices already there.
 */
using System;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Builds the primitive meshes.</summary>
internal static class PrimitiveBuilder
{
    private const int Segments = 24;
    /// <summary>
    /// Must stay even: Capsule cuts the sphere at Rings / 2, which is the equator only then. With
    /// 13, ring 6 would lie below the equator and the halves would no longer meet the side wall.
    /// </summary>
    private const int Rings = 12;

    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Cylinder => Cylinder(0.5f, 0.5f, 2f, caps: true, "Cylinder"),
        PrimitiveType.Cone => Cylinder(0.5f, 0f, 1f, caps: true, "Cone"),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Capsule => Capsule(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    private static Mesh Cube()
    {
        var b = new Mesh.Builder();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (Vector3 n in axes)
        {
            // The up vector must not be parallel to the normal, or the cross product below is zero
            // and the face collapses; so the top and bottom faces use Z. For the -Z face, up is Y
            // and right is Y x Z = +X, the same axes Quad uses.
            Vector3 up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            Vector3 right = Vector3.Cross(up, -n);
            b.AddQuad(n * 0.5f, n, right * 0.5f, up * 0.5f);
        }
        return b.ToMesh("Cube");
    }

    private static Mesh Quad()
    {
        var b = new Mesh.Builder();
        b.AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
        return b.ToMesh("Quad");
    }

    private static Mesh Plane()
    {
        const int cells = 10;
        var b = new Mesh.Builder();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                // The 5 is half of cells and centres the grid on the origin, so the two must
                // change together.
                b.AddVertex(new Vector3(x - 5f, 0, z - 5f), Vector3.UnitY, new Vector2(x / (float)cells, z / (float)cells));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // Each row holds cells + 1 = 11 vertices. Cell x = 2, z = 1 gives i = 13, with
                // triangles 13, 24, 25 and 13, 25, 14.
                int i = (z * (cells + 1)) + x;
                b.AddTriangle(i, i + cells + 1, i + cells + 2, Vector3.UnitY);
                b.AddTriangle(i, i + cells + 2, i + 1, Vector3.UnitY);
            }
        }
        return b.ToMesh("Plane");
    }

    private static Mesh Sphere()
    {
        var b = new Mesh.Builder();
        AddSphereBand(b, Vector3.Zero, 0.5f, 0, Rings, Rings);
        return b.ToMesh("Sphere");
    }

    private static Mesh Capsule()
    {
        var b = new Mesh.Builder();
        // the two hemispheres, with the cylinder between them
        AddSphereBand(b, new Vector3(0, 0.5f, 0), 0.5f, Rings / 2, Rings, Rings);
        AddSphereBand(b, new Vector3(0, -0.5f, 0), 0.5f, 0, Rings / 2, Rings);
        AddSide(b, 0.5f, 0.5f, -0.5f, 0.5f);
        return b.ToMesh("Capsule");
    }

    /// <summary>Rings <paramref name="fromRing"/>..<paramref name="toRing"/> of a sphere cut into <paramref name="rings"/> bands from the bottom pole.</summary>
    private static void AddSphereBand(Mesh.Builder b, Vector3 center, float radius, int fromRing, int toRing, int rings)
    {
        int start = b.vertexCount;
        for (int r = fromRing; r <= toRing; r++)
        {
            // Ring 0 is the bottom pole (y = -1), ring 6 of 12 the equator and ring 12 the top
            // pole.
            float polar = MathF.PI * r / rings;
            float y = -MathF.Cos(polar);
            float ringRadius = MathF.Sin(polar);
            // The last vertex repeats the first one's position with u = 1 instead of 0, so the
            // texture does not run backwards across the seam.
            for (int s = 0; s <= Segments; s++)
            {
                float angle = 2f * MathF.PI * s / Segments;
                var n = new Vector3(ringRadius * MathF.Sin(angle), y, ringRadius * MathF.Cos(angle));
                b.AddVertex(center + (n * radius), n, new Vector2(s / (float)Segments, r / (float)rings));
            }
        }
        int row = Segments + 1;
        for (int r = 0; r < toRing - fromRing; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                int i = start + (r * row) + s;
                // at a pole one of the two triangles of a cell collapses to a line
                if (r + fromRing != rings - 1)
                {
                    b.AddTriangleAwayFrom(i, i + row, i + row + 1, center);
                }
                // Both pole tests use the ring number in the whole sphere, not in this band: the
                // capsule's upper half starts at ring 6, where neither triangle is degenerate.
                if (r + fromRing != 0)
                {
                    b.AddTriangleAwayFrom(i, i + row + 1, i + 1, center);
                }
            }
        }
    }

    private static Mesh Cylinder(float bottomRadius, float topRadius, float height, bool caps, string name)
    {
        var b = new Mesh.Builder();
        float bottom = -height / 2f, top = height / 2f;
        AddSide(b, bottomRadius, topRadius, bottom, top);
        if (caps)
        {
            AddCap(b, bottomRadius, bottom, -Vector3.UnitY);
            if (topRadius > 0)
            {
                AddCap(b, topRadius, top, Vector3.UnitY);
            }
        }
        return b.ToMesh(name);
    }

    private static void AddSide(Mesh.Builder b, float bottomRadius, float topRadius, float bottom, float top)
    {
        int start = b.vertexCount;
        // Tilts the normals by the wall's slant: 0 for a cylinder, 0.5 for the cone (0.5 radius
        // lost over height 1). Top and bottom must differ, since their distance is the divisor.
        float slope = (bottomRadius - topRadius) / (top - bottom);
        for (int s = 0; s <= Segments; s++)
        {
            float angle = 2f * MathF.PI * s / Segments;
            var radial = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            Vector3 n = Vector3.Normalize(radial + new Vector3(0, slope, 0));
            b.AddVertex((radial * bottomRadius) + new Vector3(0, bottom, 0), n, new Vector2(s / (float)Segments, 0));
            b.AddVertex((radial * topRadius) + new Vector3(0, top, 0), n, new Vector2(s / (float)Segments, 1));
        }
        for (int s = 0; s < Segments; s++)
        {
            int i = start + (s * 2);
            float mid = 2f * MathF.PI * (s + 0.5f) / Segments;
            var outward = new Vector3(MathF.Sin(mid), 0, MathF.Cos(mid));
            // With a zero top radius, i + 1 and i + 3 are both at the apex, so this triangle would
            // have no area.
            if (topRadius > 0)
            {
                b.AddTriangle(i, i + 1, i + 3, outward);
            }
            b.AddTriangle(i, i + 3, i + 2, outward);
        }
    }

    private static void AddCap(Mesh.Builder b, float radius, float y, Vector3 normal)
    {
        // Caps get their own rim vertices because the side's carry outward normals and wrapped
        // texture coordinates, while a cap needs one flat normal and a disc-shaped mapping.
        int center = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.vertexCount;
        for (int s = 0; s <= Segments; s++)
        {
            float angle = 2f * MathF.PI * s / Segments;
            float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
            b.AddVertex(new Vector3(sin * radius, y, cos * radius), normal, new Vector2(0.5f + (sin / 2f), 0.5f + (cos / 2f)));
        }
        for (int s = 0; s < Segments; s++)
        {
            b.AddTriangle(center, first + s, first + s + 1, normal);
        }
    }
}
