using System;
using System.Collections.Generic;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.Foundation.Interface;

namespace Lodestar.Foundation.Implementation;

/// <summary>
/// The one registry of the game scene: on creation it installs its ordered service blueprints as
/// children, keyed by concrete class, then initializes them in that order.
/// </summary>
public sealed class ServiceRegistry : Behaviour
{
    [ThreadStatic]
    private static ServiceRegistry? instance;

    private readonly Dictionary<Type, Service> servicesByType = new();
    private readonly List<Service> installed = new();

    /// <summary>The service blueprints in installation order.</summary>
    public List<Service> installedServiceBlueprints { get; set; } = new();

    /// <summary>Makes one service under the registry's object; replaces blueprint copies (tests build services in code).</summary>
    internal IReadOnlyList<Func<SceneObject, Service>>? serviceFactories { get; set; }

    /// <summary>Makes a copy of a blueprint under the given parent; the content system supplies it.</summary>
    internal static Func<Service, SceneObject, Service>? blueprintInstantiator { get; set; }

    /// <summary>Installed services in installation order.</summary>
    public IReadOnlyList<Service> installedServices => installed;

    /// <summary>The registry of the running game, or null before one was created.</summary>
    public static ServiceRegistry? GetInstance()
    {
        ServiceRegistry? current = instance;
        if (current is null || current.IsDestroyed() || current.sceneObject.host != GameHost.Current)
        {
            return null;
        }
        return current;
    }

    /// <summary>The service of exactly <paramref name="serviceType"/>, initialized first when it was not yet.</summary>
    public bool TryGetService<T>(Type serviceType, out T service)
        where T : class
    {
        if (!servicesByType.TryGetValue(serviceType, out Service? found))
        {
            service = null!;
            return false;
        }
        if (!found.IsInitialized())
        {
            found.Initialize();
        }
        if (found is T typed)
        {
            service = typed;
            return true;
        }
        service = null!;
        return false;
    }

    public void InstallServices()
    {
        int count = serviceFactories?.Count ?? installedServiceBlueprints.Count;
        for (int i = 0; i < count; i++)
        {
            Service created = CreateService(i);
            Type type = created.GetType();
            if (!servicesByType.TryAdd(type, created))
            {
                throw new InvalidOperationException("Attempted to register multiple services of type '" + TypeNames.Of(type) + "'.");
            }
            installed.Add(created);
        }
        foreach (Service service in installed)
        {
            if (!service.IsInitialized())
            {
                service.Initialize();
            }
        }
    }

    protected override void OnCreate()
    {
        if (GetInstance() is not null)
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        InstallServices();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private Service CreateService(int index)
    {
        if (serviceFactories is not null)
        {
            return serviceFactories[index](sceneObject);
        }
        Service blueprint = installedServiceBlueprints[index]
            ?? throw new InvalidOperationException($"Service registry '{sceneObject.name}' has an empty blueprint slot at {index}.");
        Func<Service, SceneObject, Service> instantiate = blueprintInstantiator
            ?? throw new InvalidOperationException("Service blueprints cannot be instantiated: no content system is running.");
        return instantiate(blueprint, sceneObject);
    }
}
