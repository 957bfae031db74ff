using System;
using Engine.Content;
using Lodestar.Foundation.Implementation;

namespace Lodestar.Foundation.Interface;

/// <summary>An editor asset naming one service blueprint; the installed instance is found by the blueprint's service class.</summary>
public abstract class ServiceLocator : DataAsset
{
    /// <summary>The service blueprint this locator names (the blueprint, never an instance).</summary>
    public Blueprint? service;

    private Blueprint? resolvedFrom;
    private Type? resolvedClass;

    /// <summary>Names the service class directly, for locators made in code without a blueprint.</summary>
    [DontSerialize]
    public Type? serviceClass { get; set; }

    /// <summary>The interface this locator promises (editor tooling).</summary>
    public abstract Type GetExpectedServiceType();

    /// <summary>The concrete class of the service on the blueprint's root, or null when there is none.</summary>
    public Type? GetServiceClass()
    {
        if (serviceClass is not null)
        {
            return serviceClass;
        }
        if (service is null)
        {
            return null;
        }
        if (!ReferenceEquals(resolvedFrom, service))
        {
            resolvedClass = ServiceRegistry.FindServiceClass(service);
            resolvedFrom = service;
        }
        return resolvedClass;
    }
}

/// <summary>Finds the installed service of its blueprint's class as a <typeparamref name="T"/>.</summary>
public abstract class ServiceLocator<T> : ServiceLocator
    where T : class, IService
{
    public override Type GetExpectedServiceType() => typeof(T);

    /// <summary>The installed service; never null. Raises on every wiring fault.</summary>
    public T Get()
    {
        Type? serviceType = GetServiceClass();
        if (serviceType is null || !typeof(T).IsAssignableFrom(serviceType))
        {
            throw WiringFault(serviceType);
        }
        ServiceRegistry registry = ServiceRegistry.GetInstance()
            ?? throw new InvalidOperationException("Service registry could not be accessed because it has not been instantiated yet.");
        if (registry.TryGetService(serviceType, out T found))
        {
            return found;
        }
        throw new InvalidOperationException(
            "Service of type '" + TypeNames.Of(serviceType) + "' is not installed. Use the ServiceManager tool to automatically install all referenced services.");
    }

    // a locator read from content names its file and field; one made in code says only that it found nothing
    private Exception WiringFault(Type? serviceType)
    {
        if (contentPath.Length == 0 || serviceClass is not null)
        {
            return new InvalidOperationException("Service locator '" + name + "' failed to locate a service.");
        }
        string problem = service is null
            ? "is not set; a service locator names the blueprint of the service it finds"
            : serviceType is null
                ? $"blueprint '{service.path}' holds no service on its root"
                : $"blueprint '{service.path}' holds a {TypeNames.Of(serviceType)}, which is no {typeof(T).Name}";
        return new ContentException(contentPath + ContentLibrary.AssetExtension, null, null, "service", problem);
    }
}
