using Engine.Content;
using Engine.Scenes;
using Engine.UI;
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

/// <summary>Writes its caption into a shared label when a signal's reaction calls it.</summary>
[ContentType("signalCaption")]
public sealed class SignalCaption : Behaviour
{
    public string caption = string.Empty;

    public Text? label;

    /// <summary>How many times a signal reached this caption.</summary>
    [DontSerialize]
    public int count { get; private set; }

    [UICallable]
    public void Show()
    {
        count++;
        if (label is not null)
        {
            label.text = caption;
        }
    }
}
