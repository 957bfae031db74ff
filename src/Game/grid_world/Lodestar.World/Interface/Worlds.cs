using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;

namespace Lodestar.World.Interface;

/// <summary>One of the game's worlds: a scene object with its own view, sound and decoration.</summary>
public interface IWorld : IEngineObject
{
    /// <summary>The world's unique name.</summary>
    string GetName();

    SceneObject GetSceneObject();

    /// <summary>Whether the water decoration shows while this world is current.</summary>
    bool IsWaterEnabled();
}

/// <summary>Points at a world blueprint; also marks a world's root, under which its effects are made.</summary>
[ContentType("worldReference")]
public sealed class WorldReference : ComponentReference<IWorld>
{
}

/// <summary>The registered worlds and the one the player is in.</summary>
public interface IWorldService : IService
{
    /// <summary>The current world; none before the first switch.</summary>
    IWorld? GetCurrentWorld();
}

[ContentType("worldServiceLocator")]
public sealed class WorldServiceLocator : ServiceLocator<IWorldService>
{
}
