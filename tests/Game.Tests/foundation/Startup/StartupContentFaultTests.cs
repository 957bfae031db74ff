/*
 * Boots the game headless on a copy of the shipped content that carries one deliberate mistake,
 * then compares what the loading screen and the log say with the expected text. Each theory row
 * pairs a Mistake with its message, and Damage turns that Mistake into a single edit of the copy
 * before HeadlessGame starts on it. The first theory holds the faults that stop the "Create
 * service registry" step from inside the registry's installation. The second holds those met
 * before it, after it, or without stopping the start-up at all. The copy and the game are disposed
 * inside each test, the data folder after it.
 */
using System;
using Lodestar.SceneLoading.Implementation;
using Xunit;

namespace Game.Tests.Foundation.Startup;

/// <summary>
/// A mistake in the shipped content that stops the service registry: the loading screen and the log's
/// last line name the mistake itself, its file and field, and not what the missing services led to later.
/// </summary>
public sealed class StartupContentFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each theory row, so each row boots on a
    /// TempFolder of its own and no row depends on the save of another.
    /// </summary>
    private readonly TempFolder data = new();

    /// <summary>
    /// Runs after the test method has returned, when its using locals are already disposed, so the
    /// folder goes only once the game that writes into it has stopped.
    /// </summary>
    public void Dispose() => data.Dispose();

    /// <summary>
    /// A new value needs an arm in Damage, which otherwise throws ArgumentOutOfRangeException, and
    /// a row in one of the two theories, without which the mistake is not exercised.
    /// </summary>
    public enum Mistake
    {
        UnknownServiceField,
        NegativeStoredRecordLimit,
        /// <summary>
        /// Zero is the nearest whole number below the limit of 1, so this row pins the boundary
        /// itself, which -1 alone would not.
        /// </summary>
        NoStoredRecords,
        NegativePostTimeout,
        /// <summary>
        /// The lower bound is exclusive: 0 seconds is refused just as -5 is, with the same message.
        /// </summary>
        ZeroPostTimeout,
        IconOfNoPixels,
        /// <summary>
        /// 20000 lies well over the upper limit of 4096 pixels; together with the size of 0 it
        /// covers both ends of the range.
        /// </summary>
        HugeIcon,
        ItemNamedUnlikeItsFile,
        /// <summary>
        /// Lamp Oil's reference to Oil Capacity is turned into one to Lamp Oil, so the item names
        /// itself as its storage.
        /// </summary>
        ItemStoredInItself,
        /// <summary>
        /// The output still points to a blueprint that exists, so the fault is the kind of the
        /// blueprint and not a missing file.
        /// </summary>
        RecipeMakingANonItem,
        /// <summary>
        /// In UTF-8 the byte 0xE9 opens a three-byte character and must be followed by bytes from
        /// 0x80 to 0xBF. Here 0x76 follows, so decoding fails at 0xE9, the byte the message names.
        /// </summary>
        TextThatIsNotUTF8,
        ServiceNamedTwice,
        /// <summary>
        /// The added blueprint is another one than that in slot 1, yet it still counts as a
        /// duplicate: the settings put JSONPersistenceService in its place, and slot 1 already
        /// installs that service.
        /// </summary>
        SecondPersistenceService,
        EmptyServiceSlot,
        SlotOfNoService,
        /// <summary>
        /// Links the whole folder, so the message names the folder; ItemBehindLink links one file
        /// inside it and is reported at the asset field that refers to the item.
        /// </summary>
        ItemsFolderBehindLink,
        ItemBehindLink,
        ServiceFieldLeftOut,
        InitializerFieldLeftOut,
        /// <summary>
        /// The locator's reference resolves to a real service of the wrong type. The registry is
        /// created without complaint and the fault shows only at "Load save state".
        /// </summary>
        LocatorOfAnotherService,
        RegistryBehindLink,
        GameSceneBehindLink,
        /// <summary>
        /// The one mistake here that the start-up survives: the board stays empty and the run ends
        /// without a fault.
        /// </summary>
        MergeLevelsBehindLink,
    }

    /// <summary>
    /// Relative to the content root. It serves both as the file to edit and as the start of
    /// expected messages, and has to be a constant because attribute arguments are built from it.
    /// </summary>
    private const string Registry = "blueprints/services/ServiceRegistry.blueprint.json";
    /// <summary>
    /// The slot that the service slot mistakes overwrite, at index 3 according to the expected
    /// messages. It has to match the text of the shipped registry, trailing comma included, and
    /// each replacement keeps a comma so that the array stays valid JSON.
    /// </summary>
    private const string SessionSlot = "{ \"blueprint\": \"blueprints/services/SessionService\" },";

    /// <summary>
    /// Each row gives the complete message, because the panel text and the last log line are
    /// compared for equality. How far a message locates the fault depends on the content: a
    /// blueprint names object, component and field, an asset file only the field, undecodable text
    /// the line, and a refused folder just its path.
    /// </summary>
    [Theory]
    [InlineData(Mistake.UnknownServiceField, "blueprints/services/CraftRegistryService.blueprint.json: object 'CraftRegistryService', component 'craftRegistryService', field 'bogus': CraftRegistryService has no field of this name")]
    [InlineData(Mistake.NegativeStoredRecordLimit, "blueprints/services/AnalyticsService.blueprint.json: object 'AnalyticsService', component 'analyticsService', field 'maxStoredEvents': must be 1 or more, not -1")]
    [InlineData(Mistake.NoStoredRecords, "blueprints/services/AnalyticsService.blueprint.json: object 'AnalyticsService', component 'analyticsService', field 'maxStoredEvents': must be 1 or more, not 0")]
    [InlineData(Mistake.NegativePostTimeout, "blueprints/services/AnalyticsService.blueprint.json: object 'AnalyticsService', component 'analyticsService', field 'postTimeoutSeconds': must be above 0 and at most 86400 seconds, not -5")]
    [InlineData(Mistake.ZeroPostTimeout, "blueprints/services/AnalyticsService.blueprint.json: object 'AnalyticsService', component 'analyticsService', field 'postTimeoutSeconds': must be above 0 and at most 86400 seconds, not 0")]
    [InlineData(Mistake.IconOfNoPixels, "assets/icons/Silver.asset.json: field 'size': must be 1 to 4096 pixels, not 0")]
    [InlineData(Mistake.HugeIcon, "assets/icons/Silver.asset.json: field 'size': must be 1 to 4096 pixels, not 20000")]
    [InlineData(Mistake.ItemNamedUnlikeItsFile, "resources/Items/Silver.blueprint.json: object 'Gold', field 'name': a definition is named as its file, 'Silver', not 'Gold'")]
    [InlineData(Mistake.ItemStoredInItself, "resources/Items/Lamp Oil.blueprint.json: object 'Lamp Oil', component 'item', field 'storageItem': an item cannot be its own storage item")]
    [InlineData(Mistake.RecipeMakingANonItem, "resources/Craft Recipes/Brick.blueprint.json: object 'Brick', component 'craftRecipe', field 'output': 'blueprints/services/FailureService' is not an item")]
    [InlineData(Mistake.TextThatIsNotUTF8, "resources/Items/Stone.blueprint.json: is not UTF-8 text (line 10): byte 0xE9 is not a UTF-8 character")]
    [InlineData(Mistake.ServiceNamedTwice, Registry + ": object 'ServiceRegistry', component 'serviceRegistry', field 'installedServiceBlueprints[3]': blueprint 'blueprints/services/AnalyticsService' is named twice, also at installedServiceBlueprints[2]; each service is installed once")]
    [InlineData(Mistake.SecondPersistenceService, Registry + ": object 'ServiceRegistry', component 'serviceRegistry', field 'installedServiceBlueprints[3]': blueprint 'blueprints/services/DocStorePersistenceService' gives way to the settings' 'blueprints/services/JSONPersistenceService', a second JSONPersistenceService after installedServiceBlueprints[1]; each service is installed once")]
    [InlineData(Mistake.EmptyServiceSlot, Registry + ": object 'ServiceRegistry', component 'serviceRegistry', field 'installedServiceBlueprints[3]': is empty; each slot names a service blueprint")]
    [InlineData(Mistake.SlotOfNoService, Registry + ": object 'ServiceRegistry', component 'serviceRegistry', field 'installedServiceBlueprints[3]': blueprint 'blueprints/worlds/Combat World' holds no service on its root")]
    [InlineData(Mistake.ItemsFolderBehindLink, "resources/Items: resource folder 'Items' is refused: 'resources/Items' is a symbolic link")]
    [InlineData(Mistake.ServiceFieldLeftOut, "blueprints/services/ItemRegistryService.blueprint.json: object 'ItemRegistryService', component 'itemRegistryService', field 'parameterRegistryServiceLocator': is not set")]
    [InlineData(Mistake.ItemBehindLink, "assets/constants/Constants.asset.json: field 'stone': blueprint 'resources/Items/Stone' is refused: 'resources/Items/Stone.blueprint.json' is a symbolic link")]
    public void The_loading_screen_and_the_last_log_line_name_the_first_fault_with_its_file_and_field(Mistake mistake, string fault)
    {
        using ContentCopy content = Damage(new ContentCopy(), mistake);
        using HeadlessGame game = new HeadlessGame(data.path, contentFolder: content.path).Boot();

        // SceneLoader's own method builds the expected text, so the test fixes the step and the
        // fault but leaves the wording around them free to change.
        Assert.Equal(SceneLoader.GetStartupFaultText("Create service registry", fault), game.LoaderText("Error/Panel/Detail"));
        Assert.Equal("Create service registry", game.initializer!.currentRun!.fault!.stepName);
        // The first error has to be the cause already; a consequence logged ahead of it would fail
        // here even if the cause followed.
        Assert.Contains(fault, game.errors[0], StringComparison.Ordinal);
        // The closing line repeats the fault after the step name, so a reader who sees only the
        // end of the log still learns the cause.
        Assert.Equal("The start-up ended at \"Create service registry\": " + fault, game.errors[^1]);
        // Both phrases tell of later steps asking for services or state that the failed step never
        // provided, so finding either would mean that consequences were logged beside the cause.
        Assert.DoesNotContain(game.errors, e => e.Contains("is not installed", StringComparison.Ordinal) || e.Contains("before the save was loaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// Mistakes met elsewhere than in the registry's own installation: the loading screen shows the step
    /// (none when the start-up still finishes) and the log one error that names the file and field.
    /// </summary>
    [Theory]
    [InlineData(Mistake.InitializerFieldLeftOut, "Create service registry", "scenes/Main.scene.json: object 'Game Initializer', component 'gameInitializer', field 'serviceRegistryBlueprint': is not set; the start-up needs the service registry blueprint")]
    [InlineData(Mistake.LocatorOfAnotherService, "Load save state", "assets/locators/TimeServiceLocator.asset.json: field 'service': blueprint 'blueprints/services/SessionService' holds a SessionService, which is no ITimeService")]
    [InlineData(Mistake.RegistryBehindLink, "Load Main", "scenes/Main.scene.json: object 'Game Initializer', component 'gameInitializer', field 'serviceRegistryBlueprint': blueprint 'blueprints/services/ServiceRegistry' is refused: 'blueprints/services/ServiceRegistry.blueprint.json' is a symbolic link")]
    [InlineData(Mistake.GameSceneBehindLink, "Load Main", "Scene 'Main' is refused: 'scenes/Main.scene.json' is a symbolic link.")]
    [InlineData(Mistake.MergeLevelsBehindLink, null, "Merge level 'O1 Lantern Landing' is refused: 'resources/Merge Levels' is a symbolic link; the board stays empty.")]
    public void A_fault_outside_the_registry_is_one_error_naming_its_file_and_field(Mistake mistake, string? step, string fault)
    {
        using ContentCopy content = Damage(new ContentCopy(), mistake);
        using HeadlessGame game = new(data.path, contentFolder: content.path);
        // These mistakes end in different ways, so the wait accepts either the error panel or a
        // loading screen that has gone. If neither comes, the errors logged so far become the
        // assertion's message.
        Assert.True(game.StepUntil(() => game.loader?.showsError == true || game.FindRoot(SceneLoader.LoaderSceneName, "Loading Screen") is null), string.Join(" | ", game.errors));

        if (step is null)
        {
            // The run must exist and hold no fault: the mistake was logged, but no step failed
            // because of it.
            Assert.Null(game.initializer!.currentRun!.fault);
        }
        else
        {
            Assert.Equal(SceneLoader.GetStartupFaultText(step, fault), game.LoaderText("Error/Panel/Detail"));
        }
        // Assert.Single fails on no error as well as on a second one, and returns the only entry
        // for the text check.
        Assert.Contains(fault, Assert.Single(game.errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the edited copy, which the calling test then owns and disposes. The search texts
    /// must match the shipped files exactly, spaces and line breaks included, so reformatting such
    /// a file means changing its arm too. Edits that remove a field take its comma along, which
    /// keeps the JSON well formed and lets the intended fault show instead of a syntax error.
    /// </summary>
    private static ContentCopy Damage(ContentCopy content, Mistake mistake) => mistake switch
    {
        Mistake.ServiceNamedTwice => content.Replace(Registry, SessionSlot, "{ \"blueprint\": \"blueprints/services/AnalyticsService\" },"),
        Mistake.SecondPersistenceService => content.Replace(Registry, SessionSlot, "{ \"blueprint\": \"blueprints/services/DocStorePersistenceService\" },"),
        Mistake.EmptyServiceSlot => content.Replace(Registry, SessionSlot, "null,"),
        Mistake.SlotOfNoService => content.Replace(Registry, SessionSlot, "{ \"blueprint\": \"blueprints/worlds/Combat World\" },"),
        Mistake.ItemsFolderBehindLink => content.LinkInstead("resources/Items"),
        Mistake.ItemBehindLink => content.LinkInstead("resources/Items/Stone.blueprint.json"),
        Mistake.ServiceFieldLeftOut => content.Replace("blueprints/services/ItemRegistryService.blueprint.json", "\"parameterRegistryServiceLocator\": { \"asset\": \"assets/locators/ParameterRegistryServiceLocator\" },", string.Empty),
        Mistake.InitializerFieldLeftOut => content.Replace("scenes/Main.scene.json", "\"serviceRegistryBlueprint\": {\n            \"blueprint\": \"blueprints/services/ServiceRegistry\"\n          },", string.Empty),
        Mistake.LocatorOfAnotherService => content.Replace("assets/locators/TimeServiceLocator.asset.json", "blueprints/services/TimeService", "blueprints/services/SessionService"),
        Mistake.RegistryBehindLink => content.LinkInstead(Registry),
        Mistake.GameSceneBehindLink => content.LinkInstead("scenes/Main.scene.json"),
        Mistake.MergeLevelsBehindLink => content.LinkInstead("resources/Merge Levels"),
        Mistake.UnknownServiceField => content.Replace("blueprints/services/CraftRegistryService.blueprint.json", "\"type\": \"craftRegistryService\",", "\"type\": \"craftRegistryService\", \"bogus\": 3,"),
        Mistake.NegativeStoredRecordLimit => content.Replace("blueprints/services/AnalyticsService.blueprint.json", "\"maxStoredEvents\": 1000", "\"maxStoredEvents\": -1"),
        Mistake.NoStoredRecords => content.Replace("blueprints/services/AnalyticsService.blueprint.json", "\"maxStoredEvents\": 1000", "\"maxStoredEvents\": 0"),
        Mistake.NegativePostTimeout => content.Replace("blueprints/services/AnalyticsService.blueprint.json", "\"postTimeoutSeconds\": 30", "\"postTimeoutSeconds\": -5"),
        Mistake.ZeroPostTimeout => content.Replace("blueprints/services/AnalyticsService.blueprint.json", "\"postTimeoutSeconds\": 30", "\"postTimeoutSeconds\": 0"),
        Mistake.IconOfNoPixels => content.Replace("assets/icons/Silver.asset.json", "\"size\": 64", "\"size\": 0"),
        Mistake.HugeIcon => content.Replace("assets/icons/Silver.asset.json", "\"size\": 64", "\"size\": 20000"),
        Mistake.ItemNamedUnlikeItsFile => content.Replace("resources/Items/Silver.blueprint.json", "\"name\": \"Silver\"", "\"name\": \"Gold\""),
        Mistake.ItemStoredInItself => content.Replace("resources/Items/Lamp Oil.blueprint.json", "resources/Items/Oil Capacity", "resources/Items/Lamp Oil"),
        Mistake.RecipeMakingANonItem => content.Replace("resources/Craft Recipes/Brick.blueprint.json", "\"output\": { \"blueprint\": \"resources/Items/Brick\" }", "\"output\": { \"blueprint\": \"blueprints/services/FailureService\" }"),
        Mistake.TextThatIsNotUTF8 => content.ReplaceWithBytes("resources/Items/Stone.blueprint.json", "River", [0x52, 0xE9, 0x76]), // "Rév" in Latin-1
        _ => throw new ArgumentOutOfRangeException(nameof(mistake)),
    };
}
