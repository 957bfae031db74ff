/*
 * Checks where a renderer's effective shader values come from, when materials share or separate
 * their state, and which meshes are accepted. A value is looked up in the renderer's property
 * block, then in its material, then in a default. The tests that need renderers create their own
 * host first and dispose it at the end, while the mesh tests work without one.
 */
using System;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void EachPropertyBlockWriteReplacesThePreviousOne()
    {
        using var host = new GameHost(new ManualClock(new DateTime(2026, 1, 1)), new SharedRandom(1));
        var material = new Material();
        material.SetFloat(ShaderProperty.Brightness, 0.4f);
        material.color = Color.FromHex("#8DBF6A");
        var renderer = new SceneObject("Tile").AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, material);
        var block = new MaterialPropertyBlock();

        block.SetFloat(ShaderProperty.Brightness, 0.05f);
        block.SetFloat(ShaderProperty.Saturation, 0.05f);
        renderer.SetPropertyBlock(block);
        // The second write holds a colour and nothing else. If blocks were merged, the 0.05 values
        // of the first write would survive and fail the checks below.
        block.Clear();
        block.SetColor(ShaderProperty.Color, Color.White);
        renderer.SetPropertyBlock(block);
        // Changes the block after it was handed over. The renderer must still report white, so it
        // may not read the caller's block live.
        block.SetColor(ShaderProperty.Color, Color.Black);

        Assert.Equal(0.4f, renderer.GetEffectiveFloat(ShaderProperty.Brightness));
        // Neither the current block nor the material sets saturation, so the default of 1 shows.
        Assert.Equal(1f, renderer.GetEffectiveFloat(ShaderProperty.Saturation));
        Assert.Equal(Color.White, renderer.GetEffectiveColor(ShaderProperty.Color));

        // Null drops the overrides, and the material's own colour shows again.
        renderer.SetPropertyBlock(null);
        Assert.Equal(Color.FromHex("#8DBF6A"), renderer.GetEffectiveColor(ShaderProperty.Color));
    }

    [Fact]
    public void CopiedAndInstancedMaterialsAreIndependentOfTheSource()
    {
        using var host = new GameHost(new ManualClock(new DateTime(2026, 1, 1)), new SharedRandom(1));
        var shared = new Material("Glow");
        shared.EnableKeyword(ShaderProperty.EmissionKeyword);
        shared.SetColor(ShaderProperty.EmissionColor, Color.FromHex("#FFD27A"));
        var copy = new Material(shared);
        // Turning the keyword off in the copy must leave the source's keyword on, while the
        // emission colour copied before stays.
        copy.DisableKeyword(ShaderProperty.EmissionKeyword);
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading material gives this renderer its own instance, so black reaches neither the
        // shared material nor renderer b, which would happen through sharedMaterial.
        a.material.color = Color.Black;

        Assert.True(shared.IsKeywordEnabled(ShaderProperty.EmissionKeyword));
        Assert.False(copy.IsKeywordEnabled(ShaderProperty.EmissionKeyword));
        Assert.Equal(Color.FromHex("#FFD27A"), copy.GetColor(ShaderProperty.EmissionColor));
        Assert.Equal(Color.White, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Color.Black, a.GetEffectiveColor(ShaderProperty.Color));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Capsule)]
    public void ClosedPrimitivesFaceOutwards(PrimitiveType type)
    {
        Mesh mesh = Mesh.GetPrimitive(type);
        Vector3 centre = (mesh.boundsMin + mesh.boundsMax) / 2f;
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            Vector3 a = mesh.vertices[mesh.triangles[t]], b = mesh.vertices[mesh.triangles[t + 1]], c = mesh.vertices[mesh.triangles[t + 2]];
            // The cross product points to the side from which the corners run in winding order.
            // Its dot product with the line from the box centre to the triangle's middle is
            // positive when that side faces out; a triangle without area gives 0 and fails too.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, ((a + b + c) / 3f) - centre) > 0, $"{type} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void GeneratedMeshRejectsIndicesOutsideItsVertices()
    {
        var mesh = new Mesh("Wedge");
        Vector3[] points = { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };
        // Three points allow indices 0 to 2, so 3 is the first one out of range, and the message
        // has to name it.
        var error = Assert.Throws<ArgumentException>(() => mesh.SetData(points, new[] { 0, 1, 3 }));
        Assert.Contains("index 3", error.Message);

        mesh.SetData(points, new[] { 0, 1, 2 });
        // No normals were passed in, so the mesh works them out from the winding: Y cross X is -Z.
        Assert.Equal(-Vector3.UnitZ, mesh.normals![0]);
    }
}
