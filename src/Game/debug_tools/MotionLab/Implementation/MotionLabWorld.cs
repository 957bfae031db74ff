using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.World.Interface;

namespace MotionLab.Implementation;

/// <summary>The lab's one world: only its name and its water switch.</summary>
[ContentType("motionLabWorld")]
public sealed class MotionLabWorld : Behaviour, IWorld
{
    public string worldName = "Motion Lab";

    public bool enableWater = true;

    public string GetName() => worldName;

    public SceneObject GetSceneObject() => sceneObject;

    public bool IsWaterEnabled() => enableWater;
}

/// <summary>The lab's world service: the world the lab made current, nothing else.</summary>
[ContentType("motionLabWorldService")]
public sealed class MotionLabWorldService : Service, IWorldService
{
    private IWorld? current;

    public IWorld? GetCurrentWorld() => current.IsDestroyed() ? null : current;

    public void SetCurrentWorld(IWorld? world) => current = world;
}
