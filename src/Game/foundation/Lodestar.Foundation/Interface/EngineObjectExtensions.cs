using Engine.Scenes;

namespace Lodestar.Foundation.Interface;

public static class EngineObjectExtensions
{
    /// <summary>True when the object is absent or is an engine object the engine has destroyed; false for any other object.</summary>
    // generic so that a behaviour typed by its class binds here and not to the engine's overload for engine objects
    public static bool IsDestroyed<T>(this T? obj)
        where T : class, IEngineObject =>
        obj is null || (obj is EngineObject engineObject && Engine.Scenes.EngineObjectExtensions.IsDestroyed(engineObject));
}
