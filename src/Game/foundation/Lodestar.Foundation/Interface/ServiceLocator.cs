using System;
using Lodestar.Foundation.Implementation;

namespace Lodestar.Foundation.Interface;

/// <summary>An editor asset naming one service blueprint; the installed instance is found by the blueprint's class.</summary>
public abstract class ServiceLocator
{
    /// <summary>The locator asset's name, shown in wiring-fault texts.</summary>
    public string name { get; set; } = string.Empty;

    /// <summary>The service blueprint this locator names (the blueprint, never an instance).</summary>
    public Service? service;

    /// <summary>The interface this locator promises (editor tooling).</summary>
    public abstract Type GetExpectedServiceType();
}

/// <summary>Finds the installed service of its blueprint's class as a <typeparamref name="T"/>.</summary>
public abstract class ServiceLocator<T> : ServiceLocator
    where T : class, IService
{
    public override Type GetExpectedServiceType() => typeof(T);

    /// <summary>The installed service; never null. Raises on every wiring fault.</summary>
    public T Get()
    {
        if (service is not T)
        {
            throw new InvalidOperationException("Service locator '" + name + "' failed to locate a service.");
        }
        ServiceRegistry registry = ServiceRegistry.GetInstance()
            ?? throw new InvalidOperationException("Service registry could not be accessed because it has not been instantiated yet.");
        Type serviceType = service.GetType();
        if (registry.TryGetService(serviceType, out T found))
        {
            return found;
        }
        throw new InvalidOperationException(
            "Service of type '" + TypeNames.Of(serviceType) + "' is not installed. Use the ServiceManager tool to automatically install all referenced services.");
    }
}
