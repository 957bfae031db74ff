/*
 * Measures one service lookup through a locator built in code, in a host that is given no content
 * library. Setup registers a single FailureService factory, and the benchmark makes the host
 * current before each lookup.
 */
using System;
using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.Failure.Implementation;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Implementation;
using Lodestar.Foundation.Interface;

namespace Benchmarks;

/// <summary>A service lookup through its locator, done on every use of a service: meant to allocate nothing.</summary>
[MemoryDiagnoser]
public class ServiceLookupBenchmarks
{
    private readonly FailureServiceLocator locator = new() { name = "FailureServiceLocator", serviceClass = typeof(FailureService) };
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new ManualClock(new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        SceneObject root = new("Services");
        // Kept inactive until serviceFactories is assigned, so that the registry already has its
        // factory when it is activated.
        root.SetActive(false);
        ServiceRegistry registry = root.AddComponent<ServiceRegistry>();
        registry.serviceFactories = new List<Func<SceneObject, Service>>
        {
            ServiceRegistry.CodeService<FailureService>("FailureService", static _ => { }),
        };
        root.SetActive(true);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public IFailureService LocatorGet()
    {
        // Get takes no host argument, so the current one is set first; this call is part of the
        // measured time.
        host.MakeCurrent();
        return locator.Get();
    }
}
