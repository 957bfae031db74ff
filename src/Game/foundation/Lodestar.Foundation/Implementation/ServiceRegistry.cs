using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Foundation.Implementation;

/// <summary>
/// The one registry of the game scene: on creation it installs its ordered service blueprints as
/// children, keyed by concrete class, then initializes them in that order.
/// </summary>
[ContentType("serviceRegistry")]
public sealed class ServiceRegistry : Behaviour, IPreparesInBackground
{
    [ThreadStatic]
    private static ServiceRegistry? instance;

    private readonly Dictionary<Type, Service> servicesByType = new();
    private readonly List<Service> installed = new();

    // the service copies built inert on a worker while the registry's own copy was prepared, by slot
    private PreparedCopy?[]? preparedServices;

    /// <summary>The service blueprints in installation order.</summary>
    public List<Blueprint> installedServiceBlueprints = new();

    /// <summary>
    /// The foundation settings; their persistence blueprint, when set, is installed in place of the
    /// list's persistence service, and locators naming the list's one find it.
    /// </summary>
    public FoundationSettings? settings;

    /// <summary>Makes one service under the registry's object in place of blueprint copies (services built in code).</summary>
    internal IReadOnlyList<Func<SceneObject, Service>>? serviceFactories { get; set; }

    /// <summary>A factory for <see cref="serviceFactories"/>: the service is configured before its object goes live.</summary>
    internal static Func<SceneObject, Service> CodeService<T>(string name, Action<T> configure)
        where T : Service, new() =>
        parent =>
        {
            SceneObject node = new(name);
            node.SetActive(false);
            node.SetParent(parent);
            T service = node.AddComponent<T>();
            configure(service);
            node.SetActive(true);
            return service;
        };

    /// <summary>
    /// The fault that stopped the installation (a bad service blueprint, a service whose set-up failed),
    /// or null. Services after it are missing, so whatever asks for them later fails for this reason.
    /// </summary>
    public Exception? installFault { get; private set; }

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

    /// <summary>The concrete class of the service on a blueprint's root, or null.</summary>
    public static Type? FindServiceClass(Blueprint blueprint)
    {
        foreach (Type type in blueprint.rootComponentTypes)
        {
            if (typeof(Service).IsAssignableFrom(type))
            {
                return type;
            }
        }
        return null;
    }

    public void InstallServices()
    {
        int count = serviceFactories?.Count ?? installedServiceBlueprints.Count;
        for (int i = 0; i < count; i++)
        {
            Type? replaced = null;
            Service created = serviceFactories is not null ? serviceFactories[i](sceneObject) : CreateFromBlueprint(i, out replaced);
            Type type = created.GetType();
            if (!servicesByType.TryAdd(type, created))
            {
                throw TwiceInstalled(i, type);
            }
            if (replaced is not null && replaced != type)
            {
                servicesByType.TryAdd(replaced, created);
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

    /// <summary>
    /// Builds the copies of the service blueprints, inert, for the installation to bring to life. A slot
    /// that cannot be prepared (and the ones after it) is left to the installation, which meets its
    /// fault again and records it.
    /// </summary>
    void IPreparesInBackground.PrepareInBackground()
    {
        if (serviceFactories is not null)
        {
            return;
        }
        PreparedCopy?[] copies = new PreparedCopy?[installedServiceBlueprints.Count];
        for (int i = 0; i < copies.Length; i++)
        {
            try
            {
                copies[i] = ChooseBlueprint(i, out _).PrepareCopy(sceneObject.host);
            }
            catch (Exception)
            {
                break;
            }
        }
        preparedServices = copies;
    }

    protected override void OnCreate()
    {
        if (GetInstance() is not null)
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        try
        {
            InstallServices();
        }
        catch (Exception fault)
        {
            installFault = fault;
            throw;
        }
        finally
        {
            preparedServices = null;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private Service CreateFromBlueprint(int index, out Type? replaced)
    {
        Blueprint blueprint = ChooseBlueprint(index, out replaced);
        // asked before the copy comes to life: a blueprint of something else would start up as a service's slot
        if (FindServiceClass(blueprint) is null)
        {
            throw SlotFault(index, $"blueprint '{blueprint.path}' holds no service on its root");
        }
        PreparedCopy? prepared = preparedServices is { } copies && index < copies.Length ? copies[index] : null;
        SceneObject made = prepared is not null && prepared.blueprint == blueprint && !prepared.isTaken
            ? prepared.Instantiate(sceneObject)
            : blueprint.Instantiate(sceneObject);
        return made.GetComponent<Service>()
            ?? throw new InvalidOperationException($"Service blueprint '{blueprint.path}' holds no service on its root.");
    }

    // A second slot for one service: in content, the registry's file and field and the blueprint named twice
    private Exception TwiceInstalled(int index, Type type)
    {
        string typeName = TypeNames.Of(type);
        if (serviceFactories is not null)
        {
            return new InvalidOperationException("Attempted to register multiple services of type '" + typeName + "'.");
        }
        int first = installed.FindIndex(service => service.GetType() == type);
        Blueprint listed = installedServiceBlueprints[index];
        Blueprint? earlier = first >= 0 ? installedServiceBlueprints[first] : null;
        string earlierField = string.Create(CultureInfo.InvariantCulture, $"installedServiceBlueprints[{first}]");
        Blueprint chosen = ChooseBlueprint(index, out _);
        string problem = earlier == listed
            ? $"blueprint '{listed.path}' is named twice, also at {earlierField}; each service is installed once"
            : chosen != listed
                ? $"blueprint '{listed.path}' gives way to the settings' '{chosen.path}', a second {typeName} after {earlierField}; each service is installed once"
                : $"blueprint '{listed.path}' installs a second {typeName}, after '{earlier?.path}' at {earlierField}; each service is installed once";
        return SlotFault(index, problem);
    }

    // a slot's fault: in content, named by the registry's file and the slot's field
    private Exception SlotFault(int index, string problem)
    {
        string field = string.Create(CultureInfo.InvariantCulture, $"installedServiceBlueprints[{index}]");
        return contentOrigin is { } origin
            ? origin.Fault(field, problem)
            : new InvalidOperationException($"Service registry '{sceneObject.name}', {field}: {problem}.");
    }

    // the slot's blueprint, or the settings' persistence blueprint in place of the listed one
    private Blueprint ChooseBlueprint(int index, out Type? replaced)
    {
        replaced = null;
        Blueprint blueprint = installedServiceBlueprints[index]
            ?? throw SlotFault(index, "is empty; each slot names a service blueprint");
        if (settings?.persistenceService is { } chosen && chosen != blueprint
            && FindServiceClass(blueprint) is { } listed && typeof(IPersistenceService).IsAssignableFrom(listed))
        {
            replaced = listed;
            blueprint = chosen;
        }
        return blueprint;
    }
}
