using System;
using Engine.Scenes;
using Game.Tests.Foundation;
using Lodestar.Foundation.Interface;
using Lodestar.World.Implementation;
using Lodestar.World.Interface;
using Utility.Decoration.Implementation;
using Xunit;

namespace Game.Tests.Presentation;

public sealed class WorldDecorationTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly FoundationRig rig;

    public WorldDecorationTests()
    {
        rig = new FoundationRig(data.path, extraServices: r => r.Add<StandInWorlds>("WorldService"));
        rig.Install();
    }

    public void Dispose()
    {
        rig.Dispose();
        data.Dispose();
    }

    // only which world is current counts here
    private sealed class StandInWorlds : Service, IWorldService
    {
        public IWorld? current;

        public IWorld? GetCurrentWorld() => current;

        public IWorld? InstantiateAndRegisterWorld(Engine.Content.Blueprint worldReference) => null;

        public void RegisterWorld(IWorld world)
        {
        }

        public void DeregisterWorld(string worldName)
        {
        }

        public IWorld? GetWorld(string worldName) => null;

        public Lodestar.Camera.Interface.ICameraController? GetCameraController(string worldName) => null;
    }

    [Fact]
    public void The_water_shows_exactly_while_the_current_world_enables_it()
    {
        var locator = new WorldServiceLocator { name = "WorldServiceLocator", serviceClass = typeof(StandInWorlds) };
        var worlds = (StandInWorlds)locator.Get();
        var water = new SceneObject("Water");
        var decoration = new SceneObject("Decoration").AddComponent<WorldDecorationController>();
        decoration.water = water;
        decoration.worldServiceLocator = locator;
        World dry = new SceneObject("Main World").AddComponent<World>();
        dry.enableWater = false;
        World wet = new SceneObject("Campaign World").AddComponent<World>();

        bool[] seen = new bool[4];
        IWorld?[] currents = [null, wet, dry, wet];
        for (int i = 0; i < currents.Length; i++)
        {
            worlds.current = currents[i];
            rig.Step();
            seen[i] = water.activeSelf;
        }
        Assert.Equal([false, true, false, true], seen);
    }
}
