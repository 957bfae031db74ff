using Engine.Physics;

namespace Engine.Hosting;

public sealed partial class GameHost
{
    private PhysicsWorld? physicsWorld;

    /// <summary>Ray casts against the colliders of this host's loaded scenes.</summary>
    public PhysicsWorld physics => physicsWorld ??= new PhysicsWorld(this);
}
