/*
 * Checks a box collider from its JSON text to a ray hit. Each case writes a blueprint into a
 * temporary content folder, opens it as a library, instantiates it into the host and casts rays
 * through the host's physics.
 */
using System;
using System.Numerics;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class AuthoredColliderTests : IDisposable
{
    /// <summary>
    /// New scene objects are made without naming a host, so this one must exist before the
    /// blueprint is instantiated.
    /// </summary>
    private readonly GameHost host = new(new ManualClock(new DateTime(2026, 1, 1)), new SharedRandom(1));
    private readonly ContentFolder folder = new();

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>A collider written in a blueprint keeps its size, centre and switch, and is cast on its object's layer.</summary>
    [Theory]
    [InlineData(true, 1.5f, true)]
    [InlineData(true, -0.5f, false)]
    [InlineData(false, 1.5f, false)]
    public void A_blueprint_box_collider_is_hit_where_its_fields_put_it(bool enabled, float rayX, bool expectHit)
    {
        folder.Write("blueprints/Crate.blueprint.json", $$"""
            { "name": "Crate", "layer": "Tappable",
              "components": [ { "type": "boxCollider", "size": [2, 1, 1], "center": [1, 0, 0], "enabled": {{(enabled ? "true" : "false")}} } ] }
            """);
        ContentLibrary library = folder.Open();
        SceneObject crate = library.Instantiate(library.LoadBlueprint("blueprints/Crate"));

        BoxCollider box = Assert.IsType<BoxCollider>(crate.GetComponent<BoxCollider>());
        Assert.Equal(new Vector3(2f, 1f, 1f), box.size);
        Assert.Equal(new Vector3(1f, 0f, 0f), box.center);

        // Size 2 around centre 1 spans x from 0 to 2, so 1.5 hits and -0.5 misses. With the centre
        // ignored the box would span -1 to 1 and both results would turn round.
        Ray ray = new(new Vector3(rayX, 0f, -5f), Vector3.UnitZ);
        Assert.Equal(expectHit, host.physics.Raycast(ray, out _, layerName: "Tappable"));
        Assert.False(host.physics.Raycast(ray, out _, layerName: "Default"));
    }
}
