using System.Collections.Generic;
using System.Linq;
using Craft.Registry.Interface;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Game.Tests.Foundation;
using Lodestar.DebugSettings.Interface;
using Lodestar.Foundation.Implementation;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Tutorials.Interface;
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
        using GameHost host = new(new ManualClock(FoundationRig.Start), new SharedRandom(3), new Log { output = null });
        List<string> faults = new();
        host.log.messageReceived += e =>
        {
            if (e.level >= LogLevel.Warning)
            {
                faults.Add(e.message);
            }
        };
        AppPlatform.Set(host, new FixedAppPlatform(data.path));
        host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly);

        ServiceRegistry registry = host.content.LoadBlueprint("blueprints/services/ServiceRegistry").Instantiate().GetComponent<ServiceRegistry>()!;
        IParameterRegistryService parameters = host.content.LoadAsset<ParameterRegistryServiceLocator>("assets/locators/ParameterRegistryServiceLocator").Get();

        Assert.Null(registry.installFault);
        Assert.True(host.content.LoadAsset<DebugSettingsServiceLocator>("assets/locators/DebugSettingsServiceLocator").Get().ShouldValidateParameters());
        Assert.Equal(host.content.ListResources("Items"), parameters.GetAllParameters<IItem>(null).Select(i => i.GetName()));
        Assert.Equal(host.content.ListResources("Craft Recipes"), parameters.GetAllParameters<ICraftRecipe>(null).Select(r => r.GetName()));
        Assert.Equal(host.content.ListResources("Tutorial Sets").Count, parameters.GetAllParameters<ITutorialSet>(null).Count);
        Assert.Empty(faults);
    }
}
