using System;
using Engine.Scenes;
using Game.Tests.Foundation;
using Lodestar.Foundation.Interface;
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
        // The rig was given the folder's path, so it is shut down before the folder is disposed.
        rig.Dispose();
        data.Dispose();
    }

    private sealed class StandInWorld : Behaviour, IWorld
    {
        public bool water;

        /// <summary>
        /// The name is that of the scene object carrying the component.
        /// </summary>
        public string GetName() => name;

        public SceneObject GetSceneObject() => sceneObject;

        public bool IsWaterEnabled() => water;
    }

    private sealed class StandInWorlds : Service, IWorldService
    {
        public IWorld? current;

        public IWorld? GetCurrentWorld() => current;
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
        StandInWorld dry = new SceneObject("Main World").AddComponent<StandInWorld>();
        StandInWorld wet = new SceneObject("Campaign World").AddComponent<StandInWorld>();
        wet.water = true;

        bool[] seen = new bool[4];
        // No world counts as no water. The wet world comes twice, so the water must also reappear
        // after being hidden.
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
