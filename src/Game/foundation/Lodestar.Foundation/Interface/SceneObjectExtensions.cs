using Engine.Scenes;

namespace Lodestar.Foundation.Interface;

public static class SceneObjectExtensions
{
    /// <summary>
    /// Hands a live object to the engine's deferred destruction (it is gone at the end of the frame);
    /// does nothing for an object outside the running game (an inert blueprint, or while the host shuts down).
    /// </summary>
    public static void DestroySelf(this SceneObject? objectToDestroy)
    {
        if (objectToDestroy.IsDestroyed() || objectToDestroy!.scene is null || objectToDestroy.host.isQuitting)
        {
            return;
        }
        EngineObject.Destroy(objectToDestroy);
    }

    /// <summary>Puts the object, then each child in child order (depth first), on the layer.</summary>
    public static void SetLayerRecursively(this SceneObject obj, string layer)
    {
        obj.layer = layer;
        for (int i = 0; i < obj.childCount; i++)
        {
            obj.GetChild(i).SetLayerRecursively(layer);
        }
    }
}
