using System;
using System.Collections.Generic;
using Engine.Scenes;
using Lodestar.Analytics.Implementation;
using Lodestar.Analytics.Interface;
using Lodestar.Failure.Implementation;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Implementation;
using Lodestar.Session.Interface;

namespace Lodestar.Foundation.Implementation;

/// <summary>
/// The core services made in code, for a host without content (tests, benchmarks, the save crash
/// child): failure, persistence (either back end), analytics and sessions in that order, then the
/// services a caller adds, all under one registry.
/// </summary>
internal sealed class CodeBuiltFoundation
{
    public readonly FailureServiceLocator failureLocator = new() { name = "FailureServiceLocator", serviceClass = typeof(FailureService) };
    public readonly PersistenceServiceLocator persistenceLocator = new() { name = "PersistenceServiceLocator" };
    public readonly AnalyticsServiceLocator analyticsLocator = new() { name = "AnalyticsServiceLocator", serviceClass = typeof(AnalyticsService) };
    public readonly SessionServiceLocator sessionLocator = new() { name = "SessionServiceLocator", serviceClass = typeof(SessionService) };

    private readonly List<Func<SceneObject, Service>> factories = new();

    public CodeBuiltFoundation(bool docStore, SavedTypeTable savedTypes, Action<AnalyticsService>? configureAnalytics = null)
    {
        persistenceLocator.serviceClass = docStore ? typeof(DocStorePersistenceService) : typeof(JSONPersistenceService);
        Add<FailureService>("FailureService", s => s.analyticsServiceLocator = analyticsLocator);
        if (docStore)
        {
            Add<DocStorePersistenceService>("PersistenceService", ConfigurePersistence);
        }
        else
        {
            Add<JSONPersistenceService>("PersistenceService", ConfigurePersistence);
        }
        Add<AnalyticsService>("AnalyticsService", s =>
        {
            s.sessionServiceLocator = sessionLocator;
            configureAnalytics?.Invoke(s);
        });
        Add<SessionService>("SessionService", s => s.analyticsServiceLocator = analyticsLocator);

        void ConfigurePersistence(BasePersistenceService service)
        {
            service.failureServiceLocator = failureLocator;
            service.savedTypes = savedTypes;
        }
    }

    /// <summary>The registry made by <see cref="Install"/>.</summary>
    public ServiceRegistry? registry { get; private set; }

    public BasePersistenceService persistence => (BasePersistenceService)persistenceLocator.Get();

    /// <summary>Adds a service made in code, configured before its creation hooks run; a persistence client is given the persistence locator first.</summary>
    public void Add<T>(string name, Action<T>? configure = null)
        where T : Service, new() =>
        factories.Add(ServiceRegistry.CodeService<T>(name, service =>
        {
            if (service is BasePersistenceClientService client)
            {
                client.persistenceServiceLocator = persistenceLocator;
            }
            configure?.Invoke(service);
        }));

    /// <summary>Creates the registry in the active scene, which installs and initializes every service.</summary>
    public ServiceRegistry Install()
    {
        SceneObject root = new("Services");
        root.SetActive(false);
        registry = root.AddComponent<ServiceRegistry>();
        registry.serviceFactories = factories;
        root.SetActive(true);
        return registry;
    }
}
