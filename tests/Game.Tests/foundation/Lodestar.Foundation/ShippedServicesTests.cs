/*
 * Runs the services from the repository's own content folder, so a broken blueprint, locator or
 * setting fails here. The constructor points the platform at a temporary folder, which keeps saved
 * data out of real locations. One test installs the shipped registry and follows persistence,
 * session tracking and analytics through to a file on disk. The other changes a setting in a copy
 * of the content and checks that the same locator then yields the other back end.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.Analytics.Interface;
using Lodestar.Foundation.Implementation;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;
using Xunit;

namespace Game.Tests.Foundation;

/// <summary>The service list, locators and settings shipped in content/.</summary>
public sealed class ShippedServicesTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly GameHost host = new(new ManualClock(FoundationRig.Start), new SharedRandom(3), new Log { output = null });

    /// <summary>
    /// This has to happen before a registry is instantiated, because the persistence service writes
    /// below data.path.
    /// </summary>
    public ShippedServicesTests() => AppPlatform.Set(host, new FixedAppPlatform(data.path));

    public void Dispose()
    {
        // The host goes before the folder that its services write to.
        host.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Climbs from the directory of the test binaries to the first folder that holds Lodestar.slnx,
    /// so the depth of the build output does not matter. The loop ends with a null parent at the
    /// drive root, and then it throws.
    /// </summary>
    public static string RepositoryContent()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Lodestar.slnx")))
            {
                return Path.Combine(folder.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_shipped_registry_installs_the_foundation_services_with_the_json_back_end_and_no_endpoint()
    {
        host.content = ContentLibrary.Open(RepositoryContent(), typeof(Lodestar.GameAssembly).Assembly);
        // Only errors that mention these three folders count here; faults in other content do not
        // fail this test.
        Assert.DoesNotContain(host.content.ValidateAll(), e => e.Message.Contains("services/", StringComparison.Ordinal)
            || e.Message.Contains("locators/", StringComparison.Ordinal) || e.Message.Contains("settings/", StringComparison.Ordinal));

        SceneObject root = host.content.LoadBlueprint("blueprints/services/ServiceRegistry").Instantiate();
        ServiceRegistry registry = root.GetComponent<ServiceRegistry>()!;

        // Compares names and order exactly, so adding, removing or moving a shipped service means
        // changing this list as well.
        Assert.Equal(new[] { "FailureService", "PersistenceService", "AnalyticsService", "SessionService", "DebugSettingsService", "GameEventService", "TimeService", "ParameterRegistryService", "ItemRegistryService", "ItemTransactionService", "InventoryFactoryService", "PlayerInventoryService", "PlayerLevelService", "CraftRegistryService", "GridPlacementService", "ConstantParametersService", "PlayerIdentityService", "LegalStateService", "LegalParametersService", "QuestEventFactoryService", "FeatureUnlockService", "TutorialService", "UICanvasService", "UIThemeService", "UIPopupService", "UIDooberService", "UITooltipService", "UIDialogueBoxService", "UIBadgeStateService", "UITransitionCurtainService", "CameraService", "AudioService", "NavigationService", "UISelectionFloaterService", "InputService", "RenderTextureService", "FloodfillLightEventFactoryService", "MergeRegistryService", "MergeLogicService", "MergeEventFactoryService", "MergeLevelEventFactoryService", "CampaignRegistryService", "WorldService", "BaseSelectionService", "HeroEventFactoryService", "HeroStableService", "AppointmentService", "BaseRegistryService", "CombatSimulationService", "QuestRegistryService", "QuestStateService", "QuestNavigationService", "EncounterService" }, registry.installedServices.Select(s => s.name));
        Assert.All(registry.installedServices, s => Assert.True(s.IsInitialized()));
        IPersistenceService persistence = host.content.LoadAsset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator").Get();
        Assert.IsType<JSONPersistenceService>(persistence);
        // The assertion also does the loading, which has to come before session tracking starts
        // and before the analytics state is read.
        Assert.True(persistence.Load());
        host.content.LoadAsset<SessionServiceLocator>("assets/locators/SessionServiceLocator").Get().BeginTrackingSessions();
        host.content.LoadAsset<AnalyticsServiceLocator>("assets/locators/AnalyticsServiceLocator").Get().LogError("nobody listens");

        IAnalyticsState analytics = persistence.GetSingletonState<IAnalyticsState>()!;
        Assert.True(analytics.IsInstallRecorded());
        // With no endpoint to send to, the error logged above must not leave an event waiting for
        // acknowledgement.
        Assert.Equal(0, analytics.GetUnacknowledgedEventCount());
        // Finding the file in the temporary folder shows both that the state was saved and that
        // the platform path was honoured.
        Assert.True(File.Exists(Path.Combine(data.path, "current.wrapper")));
    }

    [Fact]
    public void The_settings_choose_the_database_back_end_and_the_persistence_locator_finds_it()
    {
        using ContentCopy content = new ContentCopy().Replace("assets/settings/Foundation.asset.json", "\"blueprints/services/JSONPersistenceService\" }", "\"blueprints/services/DocStorePersistenceService\" }");
        // Opens the altered copy, so the shipped settings stay as they are.
        host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly);

        host.content.LoadBlueprint("blueprints/services/ServiceRegistry").Instantiate();

        // The locator asset is unchanged, so it must find whichever back end the settings
        // installed.
        IPersistenceService persistence = host.content.LoadAsset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator").Get();
        Assert.IsType<DocStorePersistenceService>(persistence);
        Assert.True(persistence.Load());
    }
}
