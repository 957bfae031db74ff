using Engine.Scenes;

namespace Lodestar.Foundation.Interface;

/// <summary>
/// Base of every service: a scene behaviour under the service registry, initialized once, either by
/// the registry's installation pass or at its first lookup, whichever comes first.
/// </summary>
public abstract class Service : Behaviour, IService
{
    private bool isInitialized;

    /// <summary>Runs once. Every override calls the base first, then does its own set-up.</summary>
    public virtual void Initialize() => isInitialized = true;

    public bool IsInitialized() => isInitialized;

    public string GetName() => sceneObject.name;
}
