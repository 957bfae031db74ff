using System.Numerics;
using Engine.Raylib;
using Engine.Rendering;
using Xunit;

namespace Game.Window.Tests;

/// <summary>The water's grid, written straight into the GPU mesh's buffers (no window needed).</summary>
public sealed class WaterGridTests
{
    /// <summary>
    /// The grid is the one a mesh builder makes of the same cells (each quad split along the same
    /// diagonal, fronts up) as uploaded for OpenGL: the same vertices, and each triangle's corners in
    /// the winding the z mirror of the model matrix asks for. Any other winding would cull the water.
    /// </summary>
    [Theory]
    [InlineData(1, 20f, 20f)]
    [InlineData(3, 60f, 40f)]
    [InlineData(96, 120f, 120f)]
    public void The_grid_is_the_built_mesh_as_uploaded(int resolution, float width, float depth)
    {
        int row = resolution + 1;
        Vector3[] positions = new Vector3[row * row], normals = new Vector3[row * row];
        Vector2[] uvs = new Vector2[row * row];
        ushort[] indices = new ushort[6 * resolution * resolution];

        RaylibRenderer.FillWaterGrid(resolution, new Vector2(width, depth), positions, normals, uvs, indices);

        Mesh built = Built(resolution, new Vector2(width, depth));
        Assert.Equal(built.vertices, positions);
        Assert.Equal(built.normals, normals);
        Assert.Equal(built.uv, uvs);
        int[] triangles = built.triangles;
        Assert.Equal(triangles.Length, indices.Length);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Assert.Equal((triangles[t], triangles[t + 2], triangles[t + 1]), (indices[t], indices[t + 1], indices[t + 2]));
        }
    }

    private static Mesh Built(int resolution, Vector2 size)
    {
        var builder = new Mesh.Builder();
        for (int z = 0; z <= resolution; z++)
        {
            for (int x = 0; x <= resolution; x++)
            {
                float u = x / (float)resolution, v = z / (float)resolution;
                builder.AddVertex(new Vector3((u - 0.5f) * size.X, 0, (v - 0.5f) * size.Y), Vector3.UnitY, new Vector2(u, v));
            }
        }
        int row = resolution + 1;
        for (int z = 0; z < resolution; z++)
        {
            for (int x = 0; x < resolution; x++)
            {
                int i = (z * row) + x;
                builder.AddTriangle(i, i + row, i + row + 1, Vector3.UnitY);
                builder.AddTriangle(i, i + row + 1, i + 1, Vector3.UnitY);
            }
        }
        return builder.ToMesh("Water");
    }
}
