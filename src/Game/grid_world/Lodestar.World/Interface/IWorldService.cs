using Engine.Content;
using Lodestar.Camera.Interface;
using Lodestar.Foundation.Interface;

namespace Lodestar.World.Interface;

/// <summary>
/// The registry of worlds by unique name, each with the camera rig made for it at registration. One
/// world is current; navigation to a vertex mapped to a world switches to it.
/// </summary>
public interface IWorldService : IService
{
    /// <summary>Makes the world from its blueprint under the service, registers it and switches it off.</summary>
    IWorld? InstantiateAndRegisterWorld(Blueprint worldReference);

    /// <summary>Registers the world and makes its rig; a name already taken is reported and nothing is stored.</summary>
    void RegisterWorld(IWorld world);

    /// <summary>Forgets the world; it and its rig stay alive, and a current world stays current.</summary>
    void DeregisterWorld(string worldName);

    /// <summary>The registered world of that name; reported and none otherwise.</summary>
    IWorld? GetWorld(string worldName);

    /// <summary>The current world; none before the first switch.</summary>
    IWorld? GetCurrentWorld();

    /// <summary>The rig of the registered world of that name; reported and none otherwise.</summary>
    ICameraController? GetCameraController(string worldName);
}

[ContentType("worldServiceLocator")]
public sealed class WorldServiceLocator : ServiceLocator<IWorldService>
{
}
