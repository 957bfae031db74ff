using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Engine.Content;
using Engine.Scenes;
using Campaign.Mission.Interface;
using Campaign.World.Interface;
using Constants.Interface;
using Lodestar.DebugSettings.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Implementation;
using Lodestar.Camera.Interface;
using Lodestar.Input.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Legal.State.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.SceneLoading.Implementation;
using Lodestar.Session.Interface;
using Lodestar.Tutorials.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Interface;
using Lodestar.UI.Popup.Interface;
using Lodestar.World.Interface;
using Onboarding.FeatureUnlock.Implementation;
using Onboarding.FeatureUnlock.Interface;
using UI.Popup.DurationLogPopup.Interface;
using Utility.TransitionCurtain.Interface;

namespace Lodestar.Startup.Implementation;

/// <summary>
/// The start-up of the game scene, all within its first frame: seven timed steps from the service
/// registry to the starting world, then the tutorial layer, the objects switched on afterwards, and
/// either the start of the game or the agreements menu. As the last persistence client it gives a new
/// player the starting energy and coins. A fault in a step ends the start-up there; the loading screen
/// then shows which step failed and why.
/// </summary>
[ContentType("gameInitializer")]
public sealed partial class GameInitializer : Behaviour, IPersistenceClient
{
    public const string GameSceneName = "Main";
    public const int TargetFrameRate = 30;

    public static readonly string[] StepNames =
    [
        "Create service registry",
        "Load save state",
        "Initialize game events",
        "Initialize canvas",
        "Initialize navigation and inputs",
        "Initialize worlds",
        "Load starting world",
    ];

    public UICanvasServiceLocator? canvasServiceLocator;
    public LegalStateServiceLocator? legalPersistenceServiceLocator;
    public PersistenceServiceLocator? persistenceServiceLocator;
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;
    public FailureServiceLocator? failureServiceLocator;
    public TutorialServiceLocator? tutorialServiceLocator;
    public FeatureUnlockServiceLocator? featureUnlockServiceLocator;
    public SessionServiceLocator? sessionServiceLocator;
    public UITransitionCurtainServiceLocator? transitionCurtainServiceLocator;
    public UIPopupServiceLocator? popupServiceLocator;
    public DebugSettingsServiceLocator? debugSettingsServiceLocator;
    public NavigationServiceLocator? navigationServiceLocator;
    public InputServiceLocator? inputServiceLocator;
    public WorldServiceLocator? worldServiceLocator;

    public UICanvasLayerLocator? hudLayerLocator;
    public UICanvasLayerLocator? inputLayerLocator;
    public UICanvasLayerLocator? agreementsLayerLocator;

    public Blueprint? serviceRegistryBlueprint;
    public Blueprint? gameEventControllerBlueprint;
    public Blueprint? canvasControllerBlueprint;
    public Blueprint? badgeUpdaterCollectionBlueprint;
    public Blueprint? hudBlueprint;
    public Blueprint? navigationController;
    public Blueprint? inputHandlerBlueprint;
    public Blueprint? mainWorldBlueprint;
    public Blueprint? campaignWorldBlueprint;
    public Blueprint? heroUnlockWorldBlueprint;
    public Blueprint? combatWorldBlueprint;
    public Blueprint? heroShowcaseWorldBlueprint;
    public Blueprint? transitionCurtainBlueprint;
    public Blueprint? durationLogPopupBlueprint;
    public Blueprint? acceptAgreementsMenuBlueprint;
    public Blueprint? versionUpgradeMenuBlueprint;

    /// <summary>Unlocked, the game starts in the main world; locked, in the campaign world's first onboarding mission.</summary>
    public Feature? baseFeature;

    /// <summary>Zoom limits of the two worlds the player may zoom in: in, then out.</summary>
    public const float MainWorldMaxZoomIn = 1.5f;
    public const float MainWorldMaxZoomOut = 3f;
    public const float CampaignWorldMaxZoomIn = 2f;
    public const float CampaignWorldMaxZoomOut = 4f;

    /// <summary>The first onboarding mission: a mission blueprint whose root carries its campaign mission reference.</summary>
    public Blueprint? onboardingMission1;

    /// <summary>Game-scene objects switched on, in order, once the steps are done.</summary>
    public List<SceneObject> objectsToActivateAfterInitialization = new();

    private StartupRun? run;

    /// <summary>This start-up's record: the duration log, the version decision, the fault if any.</summary>
    public StartupRun? currentRun => run;

    public bool hasStartedGame { get; private set; }

    /// <summary>Begins session tracking, then runs the tutorials: from here the game counts as started.</summary>
    public void StartGame()
    {
        hasStartedGame = true;
        Require(sessionServiceLocator, "session").Get().BeginTrackingSessions();
        Require(tutorialServiceLocator, "tutorial").Get().RunTutorials();
    }

    /// <summary>No permission screen is shown: the game starts at once.</summary>
    public void CheckPermissions() => StartGame();

    /// <summary>Shows the duration log popup on the agreements layer when the debug settings ask for it.</summary>
    public void ShowDurationLog(DurationLog durationLog)
    {
        if (!Require(debugSettingsServiceLocator, "debug settings").Get().ShouldShowStartupDurationLog() || durationLogPopupBlueprint is null)
        {
            return;
        }
        IUIPopup? popup = Require(popupServiceLocator, "popup").Get().ShowPopup(durationLogPopupBlueprint, agreementsLayerLocator?.Get());
        (popup as IUIDurationLogPopup)?.Initialize(durationLog);
    }

    public void InitializeClientAfterPersistenceLoad(bool isNewPlayerState)
    {
        if (isNewPlayerState)
        {
            InitializeForNewPlayer();
        }
    }

    /// <summary>One transaction on the main inventory that fills up to the limit; a refusal is reported.</summary>
    public void ChangeItemQuantities((IItem item, int delta)[] itemQuantityModifications)
    {
        KeyValuePair<string, int>[] deltas = new KeyValuePair<string, int>[itemQuantityModifications.Length];
        for (int i = 0; i < deltas.Length; i++)
        {
            deltas[i] = new KeyValuePair<string, int>(itemQuantityModifications[i].item.GetName(), itemQuantityModifications[i].delta);
        }
        NewPlayerGrants.ChangeItemQuantities(
            Require(playerInventoryServiceLocator, "player inventory").Get().GetInventory(),
            Require(itemTransactionServiceLocator, "item transaction").Get(),
            ReportFailure,
            deltas);
    }

    protected override void OnStart()
    {
        if (host.scenes.GetSceneByName(GameSceneName) is { } gameScene)
        {
            host.scenes.SetActiveScene(gameScene);
        }
        host.time.targetFrameRate = TargetFrameRate;
        run = new StartupRun();
        StartupFault? fault = StartupSteps.Run(
        [
            new(StepNames[0], CreateServiceRegistry),
            new(StepNames[1], LoadSaveState),
            new(StepNames[2], InitializeGameEvents),
            new(StepNames[3], InitializeCanvas),
            new(StepNames[4], InitializeNavigationAndInputs),
            new(StepNames[5], InitializeWorlds),
            new(StepNames[6], LoadStartingWorld),
        ], run.durationLog);
        fault ??= StartupSteps.Run([new("Finish start-up", FinishStartup)], new DurationLog());
        if (fault is not null)
        {
            EndOnFault(fault);
            return;
        }
        SceneLoader.initializationProgress = 1f;
        host.log.Info("The start-up finished in '" + (Require(worldServiceLocator, "world").Get().GetCurrentWorld()?.GetName() ?? "no world") + "'.");
    }

    private void InitializeForNewPlayer()
    {
        IConstantParametersService constants = Require(constantParametersServiceLocator, "constant parameters").Get();
        IItem maxEnergy = constants.GetMaxEnergyItem() ?? throw new InvalidOperationException("The constant parameters name no maximum-energy item.");
        IItem energy = constants.GetEnergyItem() ?? throw new InvalidOperationException("The constant parameters name no energy item.");
        IItem coin = constants.GetCoinItem() ?? throw new InvalidOperationException("The constant parameters name no coin item.");
        NewPlayerGrants.Grant(
            Require(playerInventoryServiceLocator, "player inventory").Get().GetInventory(),
            Require(itemTransactionServiceLocator, "item transaction").Get(),
            maxEnergy.GetName(),
            energy.GetName(),
            coin.GetName(),
            ReportFailure);
    }

    private void ReportFailure(string message) => Require(failureServiceLocator, "failure").Get().Fail(message, null, false, false, false);

    // A registry that stopped installing leaves later services missing, and every step after would fail
    // on that instead of on what stopped it: the start-up ends here, on the registry's own fault.
    private void CreateServiceRegistry()
    {
        Blueprint blueprint = Require(serviceRegistryBlueprint, "service registry blueprint");
        // built on the loading worker when the scene loaded in the background; built here on a load at once
        PreparedCopy? prepared = preparedServiceRegistry;
        preparedServiceRegistry = null;
        SceneObject made = prepared is not null && prepared.blueprint == blueprint ? prepared.Instantiate() : blueprint.Instantiate();
        if (made.GetComponent<ServiceRegistry>()?.installFault is { } fault)
        {
            throw new StartupFaultAlreadyLoggedException(fault);
        }
    }

    private void LoadSaveState()
    {
        IPersistenceService persistence = Require(persistenceServiceLocator, "persistence").Get();
        persistence.RegisterClient(this);
        // a new player's save goes to the disk on a worker: the start-up frame does not wait for the flushes
        BasePersistenceService? files = persistence as BasePersistenceService;
        bool loaded = files is not null ? files.Load(createNewSaveInBackground: true) : persistence.Load();
        run!.didVersionUpgrade = !loaded;
        // only a save that recorded another version was an upgrade: one without a version is a player who never accepted
        run.showsVersionUpgradeNotice = !loaded && files?.wipedSaveInstallVersion is not null;
    }

    private void InitializeGameEvents()
    {
        SceneObject made = Require(gameEventControllerBlueprint, "game event controller blueprint").Instantiate();
        GameEventController controller = made.GetComponent<GameEventController>()
            ?? throw new InvalidOperationException("The game event controller blueprint holds no game event controller.");
        controller.Initialize();
    }

    private void InitializeCanvas()
    {
        IUICanvasService canvases = Require(canvasServiceLocator, "canvas").Get();
        IUICanvasController canvas = canvases.InstantiateCanvasController(Require(canvasControllerBlueprint, "canvas controller blueprint"));
        canvases.SetDefaultCanvasController(canvas);
        canvases.SetCurrentCanvasController(canvas);
        badgeUpdaterCollectionBlueprint?.Instantiate();
        Require(hudBlueprint, "HUD blueprint").Instantiate(LayerObject(hudLayerLocator));
    }

    private void InitializeNavigationAndInputs()
    {
        Require(navigationController, "navigation controller blueprint").Instantiate();
        BindInputHandler();
    }

    // the five worlds in this order, each with its own rig; then the zoom limits of the two that zoom
    private void InitializeWorlds()
    {
        IWorldService worlds = Require(worldServiceLocator, "world").Get();
        Blueprint[] blueprints =
        [
            Require(mainWorldBlueprint, "main world blueprint"),
            Require(campaignWorldBlueprint, "campaign world blueprint"),
            Require(heroUnlockWorldBlueprint, "hero unlock world blueprint"),
            Require(combatWorldBlueprint, "combat world blueprint"),
            Require(heroShowcaseWorldBlueprint, "hero showcase world blueprint"),
        ];
        IWorld?[] made = new IWorld?[blueprints.Length];
        for (int i = 0; i < blueprints.Length; i++)
        {
            made[i] = worlds.InstantiateAndRegisterWorld(blueprints[i]);
        }
        SetZoomLimits(worlds, made[0], MainWorldMaxZoomIn, MainWorldMaxZoomOut);
        SetZoomLimits(worlds, made[1], CampaignWorldMaxZoomIn, CampaignWorldMaxZoomOut);
    }

    private static void SetZoomLimits(IWorldService worlds, IWorld? world, float maxZoomIn, float maxZoomOut)
    {
        ICameraController rig = (world is null ? null : worlds.GetCameraController(world.GetName()))
            ?? throw new InvalidOperationException("A world of the start-up has no camera rig.");
        rig.SetZoomLimits(maxZoomIn, maxZoomOut);
    }

    private void LoadStartingWorld()
    {
        bool baseUnlocked = baseFeature is not null && Require(featureUnlockServiceLocator, "feature unlock").Get().IsFeatureUnlocked(baseFeature);
        GoToStartingWorld(baseUnlocked);
        SceneObject curtain = Require(transitionCurtainBlueprint, "transition curtain blueprint").Instantiate();
        Require(transitionCurtainServiceLocator, "transition curtain").Get().SetCurtain(curtain.GetComponent<IUITransitionCurtain>());
    }

    // the handler is made on the input layer of the current canvas, whose input controller the service makes and binds it to
    private void BindInputHandler()
    {
        IUICanvasController canvas = Require(canvasServiceLocator, "canvas").Get().GetCurrentCanvasController()
            ?? throw new InvalidOperationException("There is no current canvas to bind the input handler to.");
        SceneObject made = Require(inputHandlerBlueprint, "input handler blueprint").Instantiate(LayerObject(inputLayerLocator));
        IInputHandler handler = made.GetComponent<IInputHandler>()
            ?? throw new InvalidOperationException("The input handler blueprint holds no input handler.");
        Require(inputServiceLocator, "input").Get().SetCurrentInputHandler(canvas, handler);
    }

    private void GoToStartingWorld(bool baseUnlocked)
    {
        IConstantParametersService constants = Require(constantParametersServiceLocator, "constant parameters").Get();
        if (baseUnlocked)
        {
            NavigationVertex home = constants.GetMainWorldVertex()
                ?? throw new InvalidOperationException("The constant parameters name no main world vertex.");
            Require(navigationServiceLocator, "navigation").Get().GoTo(home);
            return;
        }
        NavigationVertex campaign = constants.GetCampaignWorldVertex()
            ?? throw new InvalidOperationException("The constant parameters name no campaign world vertex.");
        ICampaignMission mission = BlueprintDefinitions.Get<CampaignMissionReference>(Require(onboardingMission1, "first onboarding mission blueprint"))?.Get()
            ?? throw new InvalidOperationException("The first onboarding mission blueprint '" + onboardingMission1!.path + "' holds no campaign mission reference.");
        Require(navigationServiceLocator, "navigation").Get().GoTo(campaign);
        // the campaign world is current now: its board loads the mission
        string campaignWorldName = constants.GetCampaignWorld()?.GetName()
            ?? throw new InvalidOperationException("The constant parameters name no campaign world.");
        IWorld world = Require(worldServiceLocator, "world").Get().GetWorld(campaignWorldName)
            ?? throw new InvalidOperationException("The campaign world '" + campaignWorldName + "' is not registered.");
        ICampaignWorldController controller = world.GetSceneObject().GetComponent<ICampaignWorldController>()
            ?? throw new InvalidOperationException("The campaign world '" + campaignWorldName + "' carries no campaign world controller.");
        controller.Load(mission);
    }

    private void FinishStartup()
    {
        Require(tutorialServiceLocator, "tutorial").Get().PopulateTutorialCanvasLayer();
        foreach (SceneObject toActivate in objectsToActivateAfterInitialization)
        {
            toActivate?.SetActive(true);
        }
        if (Require(legalPersistenceServiceLocator, "legal state").Get().HasAcceptedAgreements())
        {
            StartGame();
            ShowDurationLog(run!.durationLog);
            return;
        }
        ShowAgreements();
    }

    private void ShowAgreements()
    {
        SceneObject? layer = LayerObject(agreementsLayerLocator);
        SceneObject made = Require(acceptAgreementsMenuBlueprint, "agreements menu blueprint").Instantiate(layer);
        IUIAcceptAgreementsMenu menu = made.GetComponent<IUIAcceptAgreementsMenu>()
            ?? throw new InvalidOperationException("The agreements menu blueprint holds no agreements menu.");
        StartupRun record = run!;
        menu.Show(() =>
        {
            if (record.showsVersionUpgradeNotice && versionUpgradeMenuBlueprint is not null)
            {
                record.versionUpgradeNotice = versionUpgradeMenuBlueprint.Instantiate(LayerObject(agreementsLayerLocator));
            }
            CheckPermissions();
            ShowDurationLog(record.durationLog);
        });
    }

    private void EndOnFault(StartupFault fault)
    {
        run!.fault = fault;
        if (fault.exception is StartupFaultAlreadyLoggedException)
        {
            // logged in full where it happened; this last line says again what stopped the game
            host.log.Error("The start-up ended at \"" + fault.stepName + "\": " + fault.exception.Message, this);
        }
        else
        {
            host.log.Exception(fault.exception, this);
        }
        SceneLoader.ReportStartupFault(fault.stepName, fault.firstLine);
    }

    private static SceneObject? LayerObject(UICanvasLayerLocator? locator) => locator?.Get()?.GetRectTransform()?.sceneObject;

    // a field the content left out is named with its file, as the content library names what it cannot read
    private T Require<T>(T? value, string what, [CallerArgumentExpression(nameof(value))] string field = "")
        where T : class
    {
        if (value is not null)
        {
            return value;
        }
        string needed = what + (what.EndsWith("blueprint", StringComparison.Ordinal) ? string.Empty : " service locator");
        throw contentOrigin is { } origin
            ? origin.Fault(field, "is not set; the start-up needs the " + needed)
            : new InvalidOperationException("Game initializer '" + sceneObject.name + "' has no " + needed + ".");
    }
}

/// <summary>What one start-up keeps, shared with the agreements callback.</summary>
public sealed class StartupRun
{
    public DurationLog durationLog { get; } = new();

    /// <summary>True exactly when the load wiped the save.</summary>
    public bool didVersionUpgrade { get; set; }

    /// <summary>True when the wiped save recorded an install version, i.e. it came from another version.</summary>
    public bool showsVersionUpgradeNotice { get; set; }

    public SceneObject? versionUpgradeNotice { get; set; }

    public StartupFault? fault { get; set; }
}
