/*
 * Polls the current world each frame and switches the water object to match; with no current world
 * the water is hidden.
 */
using Engine.Content;
using Engine.Scenes;
using Lodestar.World.Interface;

namespace Utility.Decoration.Implementation;

/// <summary>Shows the water exactly while the current world enables it.</summary>
[ContentType("worldDecorationController")]
public sealed class WorldDecorationController : Behaviour
{
    public SceneObject? water;

    public WorldServiceLocator? worldServiceLocator;

    protected override void OnUpdate()
    {
        if (water.IsDestroyed() || worldServiceLocator is null)
        {
            return;
        }
        bool show = worldServiceLocator.Get().GetCurrentWorld() is IWorld world && world.IsWaterEnabled();
        // Writes only on a change, so SetActive is not called every frame.
        if (water!.activeSelf != show)
        {
            water.SetActive(show);
        }
    }
}
