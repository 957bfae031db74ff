/*
 * Checks what happens around the removal of scene objects: a timed self-destruct counted in
 * frames, and an effect spawned in an object's place. The first test steps a frame host of 0.02 s
 * a frame, while the second calls the spawner directly and steps no frames.
 */
using System.Numerics;
using Engine.Scenes;
using Lodestar.World.Interface;
using Utility.Destruction.Implementation;
using Xunit;

namespace Game.Tests.Presentation;

public sealed class DestructionTests
{
    [Theory]
    [InlineData(0f, 0, 1)] // gone at the end of its first frame
    [InlineData(-1f, 0, 1)]
    [InlineData(1f, 49, 53)] // one second of game time after its first frame, at 0.02 s a frame
    public void Self_destruct_removes_its_object_after_its_delay(float delay, int framesAlive, int framesGone)
    {
        using var frames = new FrameHost(0.02);
        var ping = new SceneObject("Ping");
        ping.AddComponent<SelfDestruct>().delayInSeconds = delay;
        frames.Step(framesAlive);
        Assert.False(ping.IsDestroyed());
        // Frames add up on the host, so only the difference is stepped, for example 53 - 49 = 4.
        frames.Step(framesGone - framesAlive);
        Assert.True(ping.IsDestroyed());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Spawn_on_destroy_leaves_its_effect_at_the_anchor_or_its_own_place_under_the_world_it_stands_in(bool withAnchor, bool inWorld)
    {
        using var lab = new PresentationRig();
        var world = new SceneObject("Campaign World");
        world.transform.position = new Vector3(100, 0, 0);
        world.AddComponent<WorldReference>();
        var board = new SceneObject("Board");
        if (inWorld)
        {
            board.SetParent(world);
        }
        var placed = new SceneObject("Boulder");
        placed.SetParent(board);
        // Set after parenting and as a world position, so the expected place is the same with or
        // without the world above the board.
        placed.transform.position = new Vector3(103, 0, 4);
        var anchor = new SceneObject("Dust Point");
        anchor.SetParent(placed);
        anchor.transform.localPosition = new Vector3(0, 0.5f, 0);
        SpawnOnDestroy spawn = placed.AddComponent<SpawnOnDestroy>();
        spawn.spawnAnchor = withAnchor ? anchor.transform : null;
        // With no object to spawn assigned yet, the call must return null.
        Assert.Null(spawn.DoIt());

        spawn.objectToSpawn = lab.Blueprint("Spark");
        SceneObject effect = spawn.DoIt()!;
        Assert.Equal("Spark", effect.name);
        Assert.Equal(withAnchor ? new Vector3(103, 0.5f, 4) : new Vector3(103, 0, 4), effect.transform.position);
        // The effect hangs under the object carrying the WorldReference, not under the board or
        // the boulder, and has no parent when there is none above.
        Assert.Same(inWorld ? world : null, effect.parent);
    }
}
