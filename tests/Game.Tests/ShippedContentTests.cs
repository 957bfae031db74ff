using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Craft.Registry.Interface;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Game.Tests.Foundation;
using Lodestar.DebugSettings.Interface;
using Lodestar.Foundation.Implementation;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Item.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Tutorials.Interface;
using Merge.TerrainTile.Implementation;
using Xunit;

namespace Game.Tests;

/// <summary>Everything shipped in content/ must load: a broken file would only show up when a player reaches it.</summary>
public sealed class ShippedContentTests
{
    [Fact]
    public void Every_shipped_file_loads_without_errors()
    {
        ContentLibrary library = ContentLibrary.Open(ShippedServicesTests.RepositoryContent(), typeof(Lodestar.GameAssembly).Assembly);
        string[] errors = library.ValidateAll().Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Preloading reads every definition of every registered folder at once and validation checks each, so a
    /// misnamed item, an item stored in itself or a recipe that makes no item cannot ship.
    /// </summary>
    [Fact]
    public void Every_shipped_registry_loads_in_preload_mode_with_validation_on_and_reports_nothing()
    {
        using TempFolder data = new();
        using ContentCopy content = new ContentCopy().Replace("blueprints/services/ParameterRegistryService.blueprint.json", "\"preloadParameters\": false", "\"preloadParameters\": true");
        List<string> faults = new();
        using GameHost host = QuietHost(data.path, faults);
        host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly);

        ServiceRegistry registry = host.content.LoadBlueprint("blueprints/services/ServiceRegistry").Instantiate().GetComponent<ServiceRegistry>()!;
        IParameterRegistryService parameters = host.content.LoadAsset<ParameterRegistryServiceLocator>("assets/locators/ParameterRegistryServiceLocator").Get();

        Assert.Null(registry.installFault);
        Assert.True(host.content.LoadAsset<DebugSettingsServiceLocator>("assets/locators/DebugSettingsServiceLocator").Get().ShouldValidateParameters());
        Assert.Equal(host.content.ListResources("Items"), parameters.GetAllParameters<IItem>(null).Select(i => i.GetName()));
        Assert.Equal(host.content.ListResources("Craft Recipes"), parameters.GetAllParameters<ICraftRecipe>(null).Select(r => r.GetName()));
        Assert.Equal(host.content.ListResources("Tutorial Sets").Count, parameters.GetAllParameters<ITutorialSet>(null).Count);
        Assert.Equal(host.content.ListResources("Structures"), parameters.GetAllParameters<Lodestar.Base.Parameter.Interface.IStructure>(null).Select(s => s.GetName()));
        Assert.Equal(8, host.content.ListResources("Structures").Count);
        Assert.Empty(faults);
    }

    /// <summary>
    /// The shipped registry's copy built on a worker (as the start-up builds it while the loading screen
    /// shows, its services and their definitions with it) comes to life with the same services, in the
    /// same order, and the same definitions as a copy instantiated on the frame thread, with nothing reported.
    /// </summary>
    [Fact]
    public void The_shipped_registry_prepared_on_a_worker_installs_as_an_instantiated_one()
    {
        (string[] services, string[] items, string[] faults) instantiated = InstallShippedRegistry(prepareOnWorker: false);
        (string[] services, string[] items, string[] faults) prepared = InstallShippedRegistry(prepareOnWorker: true);

        Assert.Empty(instantiated.faults);
        Assert.Empty(prepared.faults);
        Assert.NotEmpty(prepared.items);
        Assert.Equal(instantiated.services, prepared.services);
        Assert.Equal(instantiated.items, prepared.items);
    }

    private static (string[] services, string[] items, string[] faults) InstallShippedRegistry(bool prepareOnWorker)
    {
        using TempFolder data = new();
        List<string> faults = new();
        using GameHost host = QuietHost(data.path, faults);
        host.content = ContentLibrary.Open(ShippedServicesTests.RepositoryContent(), typeof(Lodestar.GameAssembly).Assembly);
        Blueprint blueprint = host.content.LoadBlueprint("blueprints/services/ServiceRegistry");
        Engine.Scenes.SceneObject made;
        if (prepareOnWorker)
        {
            PreparedCopy? prepared = null;
            System.Threading.Thread worker = new(() => prepared = blueprint.PrepareCopy(host));
            worker.Start();
            worker.Join();
            made = prepared!.Instantiate();
        }
        else
        {
            made = blueprint.Instantiate();
        }
        ServiceRegistry registry = made.GetComponent<ServiceRegistry>()!;
        Assert.Null(registry.installFault);
        IParameterRegistryService parameters = host.content.LoadAsset<ParameterRegistryServiceLocator>("assets/locators/ParameterRegistryServiceLocator").Get();
        string[] items = host.content.ListResources("Items")
            .Select(name => parameters.TryGetParameter(name, out IItem? item) && item.GetSceneObject().parent?.name == "Definitions" ? name : "missing " + name)
            .ToArray();
        return (registry.installedServices.Select(s => s.GetType().Name + " " + s.sceneObject.name).ToArray(), items, faults.ToArray());
    }

    /// <summary>A host on a data folder whose warnings and errors are kept in <paramref name="faults"/>.</summary>
    private static GameHost QuietHost(string dataPath, List<string> faults)
    {
        GameHost host = new(new ManualClock(FoundationRig.Start), new SharedRandom(3), new Log { output = null });
        host.log.messageReceived += e =>
        {
            if (e.level >= LogLevel.Warning)
            {
                faults.Add(e.message);
            }
        };
        AppPlatform.Set(host, new FixedAppPlatform(dataPath));
        return host;
    }

    /// <summary>
    /// A placed object shows the object view of its definition's view blueprint: a view blueprint without
    /// one would leave every object made from that definition invisible, with nothing logged.
    /// </summary>
    [Fact]
    public void Every_shipped_placed_object_definition_names_a_view_that_is_an_object_view()
    {
        string content = ShippedServicesTests.RepositoryContent();
        using GameHost host = new(new ManualClock(FoundationRig.Start), new SharedRandom(3), new Log { output = null });
        host.content = ContentLibrary.Open(content, typeof(Lodestar.GameAssembly).Assembly);
        List<string> checkedViews = new(), missing = new();
        foreach (string folder in Directory.GetDirectories(Path.Combine(content, "resources")).Select(d => Path.GetFileName(d)!).Order(StringComparer.Ordinal))
        {
            foreach (string name in host.content.ListResources(folder))
            {
                if (!host.content.TryGetResource(folder, name, out Blueprint blueprint) || BlueprintDefinitions.Get<GridPlacementObjectData>(blueprint) is not { } data)
                {
                    continue;
                }
                if (data.view is not null)
                {
                    checkedViews.Add(name);
                    if (data.GetView() is null)
                    {
                        missing.Add(folder + "/" + name + ": " + data.view.path);
                    }
                }
                if (data.GetMarkerView() is null && data is MergeLevelStartLocation or MergeLevelTutorialTarget)
                {
                    missing.Add(folder + "/" + name + ": its marker view");
                }
            }
        }
        Assert.True(checkedViews.Count > 40, "the definitions with views were not found: " + string.Join(", ", checkedViews));
        Assert.True(missing.Count == 0, "views without an object view:\n" + string.Join("\n", missing));
    }
}
