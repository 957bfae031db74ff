/*
 * Checks how ServiceRegistry creates services, initializes them and serves them through locators.
 * Install puts a registry on an inactive object, hands it the factories made by Probe and then
 * activates it, which starts the installation. The probes write each step to a shared journal, and
 * logged errors are gathered in a second list, so the tests compare order and text after the fact.
 * Creation of the whole list comes before the first initialization. xUnit builds a new instance
 * for each test, so host, journal and errors start fresh.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.Foundation.Implementation;
using Lodestar.Foundation.Interface;
using Xunit;

namespace Game.Tests.Foundation;

public interface IProbeA : IService
{
}

public interface IProbeB : IService
{
}

/// <summary>
/// A service that makes its life cycle visible. Each step is written to the journal before its hook
/// runs, so whatever the hook sets off appears after that entry. The fields may stay null, in which
/// case nothing is recorded or called.
/// </summary>
public class ProbeService : Service
{
    public List<string>? journal;
    public Action<ProbeService>? onCreate;
    public Action<ProbeService>? onInitialize;

    public override void Initialize()
    {
        base.Initialize();
        journal?.Add("init " + name);
        onInitialize?.Invoke(this);
    }

    protected override void OnCreate()
    {
        journal?.Add("create " + name);
        onCreate?.Invoke(this);
    }
}

public sealed class ProbeAService : ProbeService, IProbeA
{
}

public sealed class ProbeBService : ProbeService, IProbeB
{
}

public sealed class ProbeAServiceLocator : ServiceLocator<IProbeA>
{
}

public sealed class ProbeBServiceLocator : ServiceLocator<IProbeB>
{
}

public sealed class WidgetReference : ComponentReference<IProbeA>
{
}

public sealed class ServiceRegistryTests : IDisposable
{
    private readonly GameHost host = new(new ManualClock(FoundationRig.Start), new SharedRandom(1), new Log { output = null });
    private readonly List<string> journal = new();
    private readonly List<string> errors = new();
    /// <summary>
    /// The type argument fixes the interface a caller receives, while serviceClass names the
    /// concrete class to look for in the registry. Both have to fit together for Get to succeed.
    /// </summary>
    private readonly ProbeAServiceLocator locatorA = new() { name = "ProbeAServiceLocator", serviceClass = typeof(ProbeAService) };
    private readonly ProbeBServiceLocator locatorB = new() { name = "ProbeBServiceLocator", serviceClass = typeof(ProbeBService) };

    public ServiceRegistryTests() =>
        host.log.messageReceived += e =>
        {
            // Faults during installation reach the tests through the log and not as exceptions
            // from Install, so they are collected here.
            if (e.level >= LogLevel.Error)
            {
                errors.Add(e.message);
            }
        };

    public void Dispose() => host.Dispose();

    [Fact]
    public void Services_install_in_list_order_and_one_looked_up_early_is_initialized_once_at_that_moment()
    {
        ServiceRegistry registry = Install(
            Probe<ProbeAService>("A", a => a.onInitialize = _ =>
            {
                journal.Add("A looks up B");
                // B exists by now but has not been initialized. The lookup initializes it on the
                // spot, which is why "init B" falls between the two lines that A writes.
                locatorB.Get();
                journal.Add("A got B");
            }),
            Probe<ProbeBService>("B"));

        Assert.Equal(new[] { "create A", "create B", "init A", "A looks up B", "init B", "A got B" }, journal);
        Assert.Same(registry.installedServices[1], locatorB.Get());
        Assert.Equal("B", locatorB.Get().GetName());
        // The registry reaches B in its own pass later, and the assertions above look it up again,
        // yet it was initialized only once.
        Assert.Equal(1, journal.Count(j => j == "init B"));
    }

    [Fact]
    public void A_lookup_of_a_later_service_during_creation_finds_it_not_installed()
    {
        string? fault = null;
        // The hook runs while A is being created, before the factory of B has been called.
        // Assert.Throws catches the fault inside the hook, so installation carries on and the
        // message can be compared afterwards.
        Install(
            Probe<ProbeAService>("A", a => a.onCreate = _ => fault = Assert.Throws<InvalidOperationException>(() => locatorB.Get()).Message),
            Probe<ProbeBService>("B"));

        Assert.Equal("Service of type 'ProbeBService' is not installed. Use the ServiceManager tool to automatically install all referenced services.", fault);
    }

    [Fact]
    public void Two_services_of_one_class_raise_the_duplicate_text_and_nothing_is_initialized()
    {
        Install(Probe<ProbeAService>("A1"), Probe<ProbeAService>("A2"), Probe<ProbeBService>("B"));

        Assert.Contains(errors, e => e.Contains("Attempted to register multiple services of type 'ProbeAService'.", StringComparison.Ordinal));
        Assert.DoesNotContain(journal, j => j.StartsWith("init", StringComparison.Ordinal));
        // The duplicate stops the installation at the second entry, so the factory of B, third in
        // the list, is never run.
        Assert.DoesNotContain("create B", journal);
    }

    [Fact]
    public void Locator_faults_raise_their_fixed_texts_and_the_locator_check_comes_before_the_registry_check()
    {
        ProbeAServiceLocator unset = new() { name = "Empty Locator" };
        // ProbeBService does not implement IProbeA, so this locator fails in the same way as one
        // with no class at all.
        ProbeAServiceLocator wrongType = new() { name = "Crossed Locator", serviceClass = typeof(ProbeBService) };

        // No registry exists yet, but the two faulty locators still report their own fault. Only
        // locatorA, which is set up correctly, gets as far as the missing registry.
        Assert.Equal("Service locator 'Empty Locator' failed to locate a service.", Assert.Throws<InvalidOperationException>(() => unset.Get()).Message);
        Assert.Equal("Service locator 'Crossed Locator' failed to locate a service.", Assert.Throws<InvalidOperationException>(() => wrongType.Get()).Message);
        Assert.Equal("Service registry could not be accessed because it has not been instantiated yet.",
            Assert.Throws<InvalidOperationException>(() => locatorA.Get()).Message);

        Install(Probe<ProbeAService>("A"));
        Assert.Equal("A", locatorA.Get().GetName());
        Assert.Equal("Service of type 'ProbeBService' is not installed. Use the ServiceManager tool to automatically install all referenced services.",
            Assert.Throws<InvalidOperationException>(() => locatorB.Get()).Message);
        Assert.Equal(typeof(IProbeA), locatorA.GetExpectedServiceType());
    }

    [Fact]
    public void A_second_registry_destroys_its_own_object_and_services_are_installed_once()
    {
        ServiceRegistry first = Install(Probe<ProbeAService>("A"));
        ServiceRegistry second = Install(Probe<ProbeAService>("Other A"));
        // The second registry destroys its object at the end of the frame, so one step must pass
        // before IsDestroyed can be true.
        new HeadlessBackend().Step(1, host);

        Assert.True(second.IsDestroyed());
        Assert.Same(first, ServiceRegistry.GetInstance());
        // "Other A" is absent, which shows that the second registry never ran its factories.
        Assert.Equal(new[] { "create A", "init A" }, journal);
        Assert.Equal("A", locatorA.Get().GetName());
    }

    [Fact]
    public void Component_reference_gives_the_interface_on_its_own_object_or_null()
    {
        SceneObject holder = new("Holder");
        WidgetReference reference = holder.AddComponent<WidgetReference>();
        // The null answer is not kept: once the component has been added, the same reference finds
        // it.
        Assert.Null(reference.Get());
        ProbeAService target = holder.AddComponent<ProbeAService>();
        Assert.Same(target, reference.Get());
    }

    /// <summary>
    /// The root is inactive while the registry is added, so the registry cannot start before it has
    /// its factories. Activating the root runs the installation, and it is finished when this
    /// method returns.
    /// </summary>
    private ServiceRegistry Install(params Func<SceneObject, Service>[] factories)
    {
        SceneObject root = new("Services");
        root.SetActive(false);
        ServiceRegistry registry = root.AddComponent<ServiceRegistry>();
        registry.serviceFactories = factories;
        root.SetActive(true);
        return registry;
    }

    /// <summary>
    /// Returns a factory for the registry to call with the parent object; nothing is built before
    /// that. The node stays inactive until the journal and hooks are set, since OnCreate would
    /// otherwise run without them.
    /// </summary>
    private Func<SceneObject, Service> Probe<T>(string name, Action<T>? configure = null)
        where T : ProbeService, new() =>
        parent =>
        {
            SceneObject node = new(name);
            node.SetActive(false);
            node.SetParent(parent);
            T probe = node.AddComponent<T>();
            probe.journal = journal;
            configure?.Invoke(probe);
            node.SetActive(true);
            return probe;
        };
}
