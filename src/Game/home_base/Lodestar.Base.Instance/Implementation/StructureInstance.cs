/*
 * Runs one structure of the base: its saved state, views, floating UI, taps, selection and builds.
 * Initialize must come first; it binds the state, makes the UI and subscribes to selection events.
 * From then on OnUpdate drives the instance each frame by placing the anchors, finishing a ready
 * build and refreshing the bubble, idle indicator and views. Taps go through OnTap, which hands
 * them to a structure function, selects the structure or begins its first build by way of
 * StartUpgrade. The level and appointment are read from structureState and changed through
 * mutators addressed by guid.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Base.Appointment.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Hero.Parameter.Interface;
using Hero.Stable.Interface;
using Lodestar.Analytics.Interface;
using Lodestar.Appointment.Interface;
using Lodestar.Audio.Implementation;
using Lodestar.Audio.Interface;
using Lodestar.Base.Function.Interface;
using Lodestar.Base.Instance.Interface;
using Lodestar.Base.Parameter.Interface;
using Lodestar.Base.Registry.Interface;
using Lodestar.Base.Selection.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.Tutorials.Implementation;
using Lodestar.UI.ActionBubble.Interface;
using Lodestar.UI.ContextMenu.Foundation.Interface;
using Lodestar.UI.DialogueBox.Interface;
using Lodestar.UI.Floater.Implementation;
using Main.Interface;
using ObjectViews.Interface;
using UI.StructureNameLabel.Interface;
using UI.StructureProgressBar.Interface;

namespace Lodestar.Base.Instance.Implementation;

/// <summary>
/// One live building of the home base. Its per-frame work runs only while the main world is active, so
/// a build that became ready elsewhere is finished in the first frame back. It shows the view of its
/// level (the empty lot before its first build), scaffolding while a build runs and a foundation once
/// built; a missing shared view is reported once and looked for again, silently, every frame.
/// </summary>
[ContentType("structureInstance")]
public sealed partial class StructureInstance : Behaviour, IStructureInstance,
    IGameEventListener<IStructureSelectEvent>, IGameEventListener<IStructureDeselectEvent>, IUIActionBubbleData, IUIActionBubbleHandler
{
    public const string StructureActionsEvent = "structure_actions";
    public const string MissingTapIconMessage = "Failed to get tap action icon sprite from structure function.";

    /// <summary>
    /// The floating UI is optional: an unset blueprint leaves its widget out, and the bubble, menu
    /// and name label also need their anchor to be set.
    /// </summary>
    public Blueprint? actionBubbleBlueprint;
    public Blueprint? contextMenuBlueprint;
    public Sprite? exclamationActionBubbleSprite;

    public Blueprint? structureNameLabelBlueprint;
    public Blueprint? structureProgressBarBlueprint;
    public AudioTrigger? buildAudioTrigger;

    /// <summary>The owner avatar of a hero's structure, made under the instance.</summary>
    public Blueprint? structureOwnerAvatar;

    /// <summary>Where the owner's four scenes are made.</summary>
    public Transform? scenarioContainer;
    public UIDialogueBoxServiceLocator? dialogueBoxServiceLocator;

    /// <summary>
    /// Of these locators, persistence and appointment are fetched through Require, which throws
    /// when they are unset. The others are null-checked where they are used: without the base
    /// registry no views are made, and without the hero stable a level 0 structure that needs a
    /// hero stays locked.
    /// </summary>
    public BaseRegistryServiceLocator? baseRegistryServiceLocator;
    public BaseSelectionServiceLocator? baseSelectionServiceLocator;
    public GameEventServiceLocator? gameEventServiceLocator;
    public FailureServiceLocator? failureServiceLocator;
    public CameraServiceLocator? cameraServiceLocator;
    public AppointmentServiceLocator? appointmentServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;
    public QuestEventFactoryServiceLocator? questEventFactoryServiceLocator;
    public AnalyticsServiceLocator? analyticsServiceLocator;
    public HeroStableServiceLocator? heroStableServiceLocator;
    public PersistenceServiceLocator? persistenceServiceLocator;

    /// <summary>
    /// UpdateView destroys all children of this transform whenever the view changes, so nothing
    /// else should be placed under it.
    /// </summary>
    public Transform? viewRoot;
    /// <summary>
    /// Kept apart from viewRoot so that the foundation survives the clearing done at each view
    /// change.
    /// </summary>
    public Transform? foundationViewRoot;
    public FloaterAnchor? actionBubbleAnchor;
    public FloaterAnchor? contextMenuAnchor;
    public FloaterAnchor? structureNameLabelAnchor;
    public FloaterAnchor? structureProgressBarAnchor;
    public AudioClipPlayerReference? audioClipPlayer;

    /// <summary>Shown while a function of the built structure waits for the player; may be none.</summary>
    public SceneObject? idleIndicator;

    /// <summary>
    /// Initialize sets their X and Z size to the grid size and keeps the authored height.
    /// </summary>
    public List<BoxCollider> inputColliders = new();
    public Transform? tutorialTargetAnchor;

    /// <summary>
    /// Key of the saved state and target of the mutators; set in Initialize, from the base's map or
    /// newly generated.
    /// </summary>
    private Guid guid;
    private IStructure? structure;
    /// <summary>
    /// The hero required for level 1, or null; it decides both the starting level and whether an
    /// owner avatar is made.
    /// </summary>
    private IHero? ownerHero;
    private IStructureState? structureState;
    /// <summary>
    /// This and scaffoldingViewBlueprint remember the sources of what is shown, while view and
    /// scaffoldingView are the copies made from them. UpdateView compares the sources by reference
    /// to see whether a rebuild is needed.
    /// </summary>
    private IObjectView? viewBlueprint;
    private IObjectView? scaffoldingViewBlueprint;
    private IObjectView? view;
    private IObjectView? scaffoldingView;
    private IObjectView? foundationView;
    private IUIActionBubble? actionBubble;
    private IUIContextMenu? contextMenu;
    private IUIStructureNameLabel? structureNameLabel;
    private IUIStructureProgressBar? structureProgressBar;
    private StructureMoveIndicator? structureMoveIndicator;
    private StructureOwnerAvatar? ownerAvatar;
    /// <summary>
    /// True from just before the build dialogue is shown until its callback runs.
    /// </summary>
    private bool dialogueRunning;
    private bool isInitialized;
    private bool reportedScaffolding;
    private bool reportedEmptyLot;
    private bool reportedFoundation;
    /// <summary>
    /// Order matters: a tap goes to the first function that handles it, and the bubble icon comes
    /// from the first that can.
    /// </summary>
    private readonly List<IStructureFunction> functions = new();

    public static string MissingScaffoldingMessage(int gridSize) => "Failed to get scaffolding view for grid size " + gridSize;

    public static string MissingEmptyLotMessage(int gridSize) => "Failed to get empty lot view for grid size " + gridSize;

    public static string MissingFoundationMessage(int gridSize) => "Failed to get foundation view for grid size " + gridSize;

    public static string AppointmentRunningMessage(string structureName) =>
        "Structure '" + structureName + "' cannot start an upgrade while an appointment runs; the running one is kept.";

    /// <summary>The level view or the empty lot shown now; none before initialization.</summary>
    public IObjectView? shownView => view;

    /// <summary>The scaffolding shown now, or none.</summary>
    public IObjectView? shownScaffolding => scaffoldingView;

    /// <summary>The foundation once the structure is built, or none.</summary>
    public IObjectView? shownFoundation => foundationView;

    public IUIStructureNameLabel? nameLabel => structureNameLabel;

    public IUIActionBubble? bubble => actionBubble;

    public IUIContextMenu? menu => contextMenu;

    public IUIStructureProgressBar? progressBar => structureProgressBar;

    /// <summary>The owner hero beside a hero's structure; none for the others and for a hero without a model.</summary>
    public StructureOwnerAvatar? owner => ownerAvatar;

    public static string MissingHeroModelMessage(string heroName) =>
        "Hero '" + heroName + "' has no model; the owner of its structure is not shown.";

    /// <summary>
    /// Call once, before the instance is tapped or updated. A null persistenceGuid means the
    /// structure has no saved state yet; the caller reads the chosen GUID back with
    /// GetPersistentStateGuid.
    /// </summary>
    public void Initialize(IStructure structure, Vector3 position, Guid? persistenceGuid)
    {
        transform.position = position;
        this.structure = structure;
        ownerHero = structure.TryGetLevelRequirement(1, out IStructureLevelRequirement? first) ? first.GetRequiredHero() : null;
        guid = persistenceGuid ?? Guid.NewGuid();
        IPersistenceService persistence = Persistence();
        // A saved GUID whose state cannot be found gets a fresh state under that same GUID, so the
        // base's map entry stays valid. An existing state skips the mutator and keeps its level.
        structureState = persistence.GetStateByGUID<IStructureState>(guid);
        if (structureState is null)
        {
            structureState = persistence.CreateOrGetState<StructureState, IStructureState>(guid);
            persistence.MutateState(new InitializeStructureStateMutator(guid, structure.GetName(), ownerHero is null ? 1 : 0));
        }
        functions.Clear();
        functions.AddRange(structure.GetFunctions());
        if (ownerHero is not null)
        {
            CreateOwner(structure, ownerHero);
        }
        CopyTutorialTarget();
        if (actionBubbleBlueprint is not null && actionBubbleAnchor is not null)
        {
            actionBubble = actionBubbleBlueprint.Instantiate().GetComponent<IUIActionBubble>();
            actionBubble?.Initialize(actionBubbleAnchor);
            actionBubble?.SetData(this);
            actionBubble?.SetHandler(this);
            actionBubble?.Hide();
        }
        if (structureProgressBarBlueprint is not null)
        {
            SceneObject made = structureProgressBarBlueprint.Instantiate();
            structureProgressBar = made.GetComponent<IUIStructureProgressBar>();
            if (structureProgressBar is not null && structureProgressBarAnchor is not null)
            {
                structureProgressBar.Initialize(structureProgressBarAnchor);
                structureProgressBar.SetStructureInstance(this);
                structureProgressBar.Hide();
            }
        }
        int gridSize = structure.GetGridSize();
        foreach (BoxCollider input in inputColliders)
        {
            input.size = new Vector3(gridSize, input.size.Y, gridSize);
        }
        // OnTap, OnUpdate and OnDestroy return early until this is set.
        isInitialized = true;
        PlaceAnchors();
        UpdateView();
        if (gameEventServiceLocator is not null)
        {
            IGameEventService events = gameEventServiceLocator.Get();
            // HandleEvent does not look at which structure an event concerns; it relies on this
            // signature to limit the events to this instance.
            StructureSelectionEventSignature own = new(this);
            events.AddListener<IStructureSelectEvent>(own, this);
            events.AddListener<IStructureDeselectEvent>(own, this);
        }
    }

    public IStructure? GetStructure() => structure;

    public SceneObject GetSceneObject() => sceneObject;

    public Guid GetPersistentStateGuid() => guid;

    public string GetName() => structure?.GetName() ?? string.Empty;

    /// <summary>
    /// Level 0 stands both for an unbuilt structure and for an instance not yet initialized.
    /// </summary>
    public int GetLevel() => structureState?.GetLevel() ?? 0;

    public StructureAppointmentType GetAppointmentType() => structureState?.GetAppointmentType() ?? StructureAppointmentType.None;

    public Guid GetAppointmentGuid() => structureState?.GetAppointmentGuid() ?? Guid.Empty;

    /// <summary>
    /// Gives screen coordinates, dropping the depth in Z. Without an anchor or a current camera the
    /// result is (0, 0).
    /// </summary>
    public Vector2 GetDooberSpawnPosition()
    {
        if (actionBubbleAnchor is null || cameraServiceLocator?.Get().GetCurrentCameraController() is not { } rig)
        {
            return Vector2.Zero;
        }
        Vector3 screen = rig.GetCamera().WorldToScreenPoint(actionBubbleAnchor.GetAnchorWorldPosition());
        return new Vector2(screen.X, screen.Y);
    }

    public Vector3 GetScrollingTextPosition() => actionBubbleAnchor?.GetAnchorWorldPosition() ?? transform.position;

    /// <summary>
    /// Replaces the recorded appointment without looking at it, unlike StartUpgrade, which refuses
    /// while one is recorded.
    /// </summary>
    public void SetAppointment(Guid appointmentGuid, StructureAppointmentType appointmentType, string appointmentItemName) =>
        Persistence().MutateState(new SetAppointmentMutator(guid, appointmentGuid, appointmentType, appointmentItemName));

    public void ClearAppointment() => Persistence().MutateState(new ClearAppointmentMutator(guid));

    public IAudioClipPlayer? GetAudioClipPlayer() => audioClipPlayer?.Get();

    public Transform? GetViewTransform() => viewRoot;

    /// <summary>
    /// Above level 0 never. At level 0 while an appointment is recorded, without a level-1 requirement,
    /// while its hero is not owned, or while a required structure is short of its level. A level 1 that
    /// names no hero (a definition changed after the save) does not lock.
    /// </summary>
    public bool IsLocked()
    {
        // An instance without its structure or state counts as locked, so callers that get false
        // may rely on both being set.
        if (structure is null || structureState is null)
        {
            return true;
        }
        if (structureState.GetLevel() > 0)
        {
            return false;
        }
        if (structureState.GetAppointmentGuid() != Guid.Empty || !structure.TryGetLevelRequirement(1, out IStructureLevelRequirement? first))
        {
            return true;
        }
        // Comparing with true also covers a missing stable service: the null result counts as not
        // owned.
        if (first.GetRequiredHero() is { } hero && heroStableServiceLocator?.Get().IsHeroOwned(hero) != true)
        {
            return true;
        }
        IReadOnlyList<IStructureLevel> required = first.GetRequiredStructureLevels();
        if (required.Count == 0)
        {
            return false;
        }
        IPersistenceService persistence = Persistence();
        // The base state is reached through the main world's saved state, because the instance
        // holds no reference to its base. If either is missing, the requirements cannot be
        // confirmed and the structure stays locked.
        if (persistence.GetSingletonState<IMainWorldState>() is not { } mainWorld
            || persistence.GetStateByGUID<IBaseState>(mainWorld.GetBaseStateGuid()) is not { } baseState)
        {
            return true;
        }
        foreach (IStructureLevel level in required)
        {
            // Each step to the other structure's state may fail, and each failure locks. If level
            // 2 is required, a saved level of 1 locks (1 < 2) and a saved level of 2 passes.
            if (level.GetStructure() is not { } other || !baseState.TryGetStructureStateGuid(other.GetName(), out Guid otherGuid)
                || persistence.GetStateByGUID<IStructureState>(otherGuid) is not { } otherState || otherState.GetLevel() < level.GetLevel())
            {
                return true;
            }
        }
        return false;
    }

    public void OnTap(float secondsPressed)
    {
        IBaseSelectionService? selection = baseSelectionServiceLocator?.Get();
        // A tap on the structure already selected is ignored, so it neither reaches the functions
        // nor selects again.
        if (!isInitialized || ReferenceEquals(selection?.GetSelectedStructure(), this) || IsLocked())
        {
            return;
        }
        if (GetLevel() > 0)
        {
            // The functions are offered the tap before selection; one that handles it ends the tap
            // and the structure is not selected.
            foreach (IStructureFunction function in functions)
            {
                if (function.TryHandleTap(this))
                {
                    return;
                }
            }
            selection?.SetSelectedStructure(this);
            return;
        }
        // the first build of a hero's structure, after its dialogue; taps during the dialogue start no second one
        if (dialogueRunning)
        {
            return;
        }
        // With no dialogue service or no lines to show, the build starts at once. The structure
        // cannot be null here, since IsLocked would have returned true.
        if (dialogueBoxServiceLocator is null || structure!.GetBuildDialogue().Count == 0)
        {
            StartUpgrade();
            return;
        }
        // Set before the call: if the callback ran at once, setting it afterwards would leave it
        // true and block later taps.
        dialogueRunning = true;
        dialogueBoxServiceLocator.Get().ShowDialogue(structure.GetBuildDialogue(), OnBuildDialogueFinished);
    }

    private void OnBuildDialogueFinished()
    {
        // Cleared ahead of the checks below, so that an early return still lets a later tap open
        // the dialogue.
        dialogueRunning = false;
        // the structure may have gone, or been built another way, while the dialogue ran
        if (this.IsDestroyedOrPending() || GetLevel() > 0 || IsLocked())
        {
            return;
        }
        StartUpgrade();
    }

    /// <summary>
    /// A hero without a view is reported, whereas an unset avatar blueprint skips the owner
    /// silently. Both checks come before the scenarios are made, so none are left without an avatar
    /// blueprint to use them.
    /// </summary>
    private void CreateOwner(IStructure structure, IHero hero)
    {
        if (hero.GetView() is null)
        {
            Fail(MissingHeroModelMessage(hero.GetName()));
            return;
        }
        if (structureOwnerAvatar is null)
        {
            return;
        }
        // The four scenarios are made first because the avatar takes them in Initialize; one whose
        // blueprint is unset is passed as null.
        IStructureOwnerScenario? readyToBuild = CreateScenario(structure.GetReadyToBuildScenario());
        IStructureOwnerScenario? build = CreateScenario(structure.GetBuildScenario());
        IStructureOwnerScenario? work = CreateScenario(structure.GetWorkScenario());
        IStructureOwnerScenario? idle = CreateScenario(structure.GetIdleScenario());
        ownerAvatar = structureOwnerAvatar.Instantiate(sceneObject).GetComponent<StructureOwnerAvatar>();
        ownerAvatar?.Initialize(hero, this, readyToBuild, build, work, idle);
    }

    /// <summary>
    /// Falls back to the instance's own scene object as parent when no scenarioContainer is set.
    /// </summary>
    private IStructureOwnerScenario? CreateScenario(Blueprint? blueprint) =>
        blueprint?.Instantiate(scenarioContainer?.sceneObject ?? sceneObject).GetComponent<IStructureOwnerScenario>();

    /// <summary>
    /// Starts the build of the next level; the level itself rises later, in FinishReadyBuild. OnTap
    /// and OnBuildDialogueFinished check IsLocked before they call it. Without a requirement
    /// defined for the next level, as at the highest one, it returns silently.
    /// </summary>
    public void StartUpgrade()
    {
        if (structure is null || structureState is null || !structure.TryGetLevelRequirement(structureState.GetLevel() + 1, out IStructureLevelRequirement? next))
        {
            return;
        }
        if (structureState.GetAppointmentGuid() != Guid.Empty)
        {
            // a second appointment would orphan the first in the save (and lose a paid craft)
            Fail(AppointmentRunningMessage(structure.GetName()));
            return;
        }
        int building = structureState.GetLevel() + 1;
        // Scheduling comes first because it yields the GUID that the saved state must record;
        // FinishReadyBuild later uses that GUID to ask whether the wait is over.
        Guid appointment = Require(appointmentServiceLocator).Get().ScheduleAppointment(next.GetWaitDuration());
        Persistence().MutateState(new StartBuildMutator(guid, appointment));
        baseSelectionServiceLocator?.Get().SetSelectedStructure(null);
        if (buildAudioTrigger is not null)
        {
            audioClipPlayer?.Get()?.Play(buildAudioTrigger);
        }
        // The logged number is the level being built, not the present one: a first build logs 1.
        analyticsServiceLocator?.Get().LogCustomEvent(StructureActionsEvent, new KeyValuePair<string, object>[]
        {
            new("structure", structure.GetName()),
            new("action", "start_upgrade"),
            new("int_argument", building),
        });
        // Brings up the scaffolding now instead of at the next OnUpdate.
        UpdateView();
    }

    public bool TryGetActionBubbleSprite([NotNullWhen(true)] out Sprite? sprite)
    {
        sprite = null;
        if (GetLevel() <= 0)
        {
            // An unbuilt structure shows the exclamation sprite when it is unlocked. While its
            // first build is recorded IsLocked is true, so no sprite is given.
            sprite = IsLocked() ? null : exclamationActionBubbleSprite;
            return sprite is not null;
        }
        foreach (IStructureFunction function in functions)
        {
            // Functions are asked in list order and the first that can take a tap decides the
            // result; if it has no icon, the later ones are not tried.
            if (function.CanHandleTap(this))
            {
                sprite = function.GetTapActionIconSprite(this);
                if (sprite is null)
                {
                    Fail(MissingTapIconMessage);
                }
                return sprite is not null;
            }
        }
        return false;
    }

    public void OnTapActionBubble() => OnTap(0f);

    public void HandleEvent(IStructureSelectEvent gameEvent)
    {
        // The menu and the name label are made at the first selection and reused afterwards;
        // deselecting hides them.
        if (contextMenu is null && contextMenuBlueprint is not null && contextMenuAnchor is not null)
        {
            contextMenu = contextMenuBlueprint.Instantiate().GetComponent<IUIContextMenu>();
            contextMenu?.Initialize(contextMenuAnchor);
        }
        // The menu is instantiated without this instance as parent, so it may be destroyed
        // separately. This check stands in for a null check too, as the field stays null when the
        // blueprint or anchor is unset.
        if (!contextMenu.IsDestroyed())
        {
            List<IUIContextMenuFunction<IStructureFunctionTarget>> entries = new();
            foreach (IStructureFunction function in functions)
            {
                // Functions that are not menu entries for this target type are left out, and the
                // rest keep their list order.
                if (function is IUIContextMenuFunction<IStructureFunctionTarget> entry)
                {
                    entries.Add(entry);
                }
            }
            contextMenu!.Show<IStructureFunctionTarget>(this, GetName(), entries);
        }
        if (structureNameLabel is null && structureNameLabelBlueprint is not null && structureNameLabelAnchor is not null)
        {
            structureNameLabel = structureNameLabelBlueprint.Instantiate().GetComponent<IUIStructureNameLabel>();
            structureNameLabel?.Initialize(structureNameLabelAnchor);
            structureNameLabel?.SetStructureInstance(this);
        }
        if (!structureNameLabel.IsDestroyed())
        {
            structureNameLabel!.Show();
        }
    }

    public void HandleEvent(IStructureDeselectEvent gameEvent)
    {
        // The indicator is destroyed and forgotten, while the label and menu below are merely
        // hidden for the next selection.
        if (structureMoveIndicator is not null)
        {
            structureMoveIndicator.sceneObject.DestroySelf();
            structureMoveIndicator = null;
        }
        if (!structureNameLabel.IsDestroyed())
        {
            structureNameLabel!.Hide();
        }
        if (!contextMenu.IsDestroyed())
        {
            contextMenu!.Hide();
        }
    }

    /// <summary>Holds a move indicator until the structure is deselected.</summary>
    public void SetMoveIndicator(StructureMoveIndicator? indicator) => structureMoveIndicator = indicator;

    protected override void OnUpdate()
    {
        if (!isInitialized || structure is null || structureState is null)
        {
            return;
        }
        // Repeated each frame because the offsets depend on the camera's direction and on the
        // level.
        PlaceAnchors();
        // Runs before UpdateView so that the new level's view and the foundation appear in the
        // same frame in which the build finishes.
        FinishReadyBuild();
        if (!actionBubble.IsDestroyed())
        {
            // A selected structure gets null bubble data. The comparison below keeps SetData to
            // the frames in which the selection actually changes.
            IUIActionBubbleData? shown = ReferenceEquals(baseSelectionServiceLocator?.Get().GetSelectedStructure(), this) ? null : this;
            if (!ReferenceEquals(actionBubble!.GetData(), shown))
            {
                actionBubble.SetData(shown);
            }
        }
        if (idleIndicator is not null)
        {
            bool idle = false;
            if (structureState.GetLevel() > 0)
            {
                foreach (IStructureFunction function in functions)
                {
                    // The |= does not short-circuit, so IsIdle is called on each function even
                    // after one has returned true.
                    idle |= function.IsIdle(this);
                }
            }
            if (idle != idleIndicator.activeSelf)
            {
                idleIndicator.SetActive(idle);
            }
        }
        UpdateView();
    }

    protected override void OnDestroy()
    {
        if (!isInitialized || gameEventServiceLocator is null)
        {
            return;
        }
        // Removal uses the same signature value and event types as Initialize; a listener type
        // added there needs its counterpart here.
        try
        {
            IGameEventService events = gameEventServiceLocator.Get();
            StructureSelectionEventSignature own = new(this);
            events.RemoveListener<IStructureSelectEvent>(own, this);
            events.RemoveListener<IStructureDeselectEvent>(own, this);
        }
        catch (InvalidOperationException)
        {
            // the registry went first, at the end of the run; nothing is left to hear
        }
    }

    private void FinishReadyBuild()
    {
        Guid appointment = structureState!.GetAppointmentGuid();
        // Appointments of other types are not finished here, even when they are ready.
        if (appointment == Guid.Empty || structureState.GetAppointmentType() != StructureAppointmentType.Build)
        {
            return;
        }
        IAppointmentService appointments = Require(appointmentServiceLocator).Get();
        if (!appointments.IsAppointmentReady(appointment))
        {
            return;
        }
        // The service finishes the appointment while its GUID is still at hand; the mutator then
        // clears it from the saved state and raises the level.
        appointments.FinishAppointment(appointment);
        Persistence().MutateState(new FinishBuildMutator(guid));
        // Dispatched after the level has risen, so listeners that read the state find the finished
        // level. Without a quest type, factory or event service the build still finishes and the
        // event is skipped.
        if (constantParametersServiceLocator?.Get().GetBuildStructureQuestEventType() is { } questType
            && questEventFactoryServiceLocator is not null && gameEventServiceLocator is not null)
        {
            QuestEventSignature signature = new(questType, [structure!.GetSceneObject()]);
            gameEventServiceLocator.Get().Dispatch(questEventFactoryServiceLocator.Get().CreateQuestEvent(signature, 1));
        }
    }

    private void PlaceAnchors()
    {
        if (structure is null)
        {
            return;
        }
        int gridSize = structure.GetGridSize();
        // Without a bounding box, the footprint is the grid size and the height is taken as 2.
        Vector3 size = structure.GetBoundingBox()?.size ?? new Vector3(gridSize, 2f, gridSize);
        Vector3 up = Vector3.UnitY;
        Vector3 back = -Vector3.UnitZ;
        if (cameraServiceLocator?.Get().GetCurrentCameraController() is { } rig)
        {
            Transform eye = rig.GetCamera().transform;
            up = eye.up;
            // The direction towards the viewer, flattened onto the ground. A camera looking
            // straight down leaves almost no length, and normalizing a zero vector would give NaN,
            // so zero is used and the menu stays at the centre.
            Vector3 flat = new(-eye.forward.X, 0f, -eye.forward.Z);
            back = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.Zero;
        }
        // A built structure carries the bubble above its top, an unbuilt one near a corner of the
        // lot at height 1. For a size of (4, 2, 4) that is (0, 2, 0) or (1, 1, 1), each raised by
        // half a unit along the camera's up.
        Vector3 bubble = (GetLevel() > 0 ? new Vector3(0f, size.Y, 0f) : new Vector3(size.X / 2f - 1f, 1f, size.Z / 2f - 1f)) + 0.5f * up;
        // Half the footprint's diagonal. A 4 by 4 footprint gives about 2.83, which is below 3, so
        // the menu stays at the centre; a 6 by 6 one gives about 4.24 and moves it about 1.24
        // towards the viewer.
        float reach = new Vector2(size.X / 2f, size.Z / 2f).Length();
        Vector3 menu = back * MathF.Max(0f, reach - 3f);
        SetLocal(actionBubbleAnchor, bubble);
        SetLocal(structureNameLabelAnchor, bubble);
        SetLocal(contextMenuAnchor, menu);
        SetLocal(structureProgressBarAnchor, menu);
    }

    /// <summary>
    /// Writes the position when it differs, so a still camera causes no transform changes although
    /// this is called every frame.
    /// </summary>
    private static void SetLocal(FloaterAnchor? anchor, Vector3 local)
    {
        if (anchor is not null && anchor.transform.localPosition != local)
        {
            anchor.transform.localPosition = local;
        }
    }

    /// <summary>
    /// Works out which views the state calls for and rebuilds when they differ from those shown,
    /// which makes it cheap enough to call every frame and safe to repeat.
    /// </summary>
    private void UpdateView()
    {
        if (structure is null || structureState is null || baseRegistryServiceLocator is null)
        {
            return;
        }
        IBaseRegistryService registry = baseRegistryServiceLocator.Get();
        int gridSize = structure.GetGridSize();
        int level = structureState.GetLevel();
        Guid appointment = structureState.GetAppointmentGuid();
        // A build whose wait is over no longer counts as building, even before FinishReadyBuild
        // has cleared it. The appointment service is needed just while a build is recorded.
        bool building = structureState.GetAppointmentType() == StructureAppointmentType.Build && appointment != Guid.Empty
            && !Require(appointmentServiceLocator).Get().IsAppointmentReady(appointment);
        IObjectView? scaffolding = null;
        if (building && !registry.TryGetScaffoldingView(gridSize, out scaffolding))
        {
            ReportOnce(ref reportedScaffolding, MissingScaffoldingMessage(gridSize));
        }
        IObjectView? main;
        // The registry's empty lot is used when a first build has scaffolding to go with it. In
        // other cases, including level 0 with no build running, the structure's own view for its
        // present level is shown, so an upgrade from 1 to 2 keeps the level 1 view.
        if (level == 0 && scaffolding is not null)
        {
            if (!registry.TryGetEmptyLotView(gridSize, out main))
            {
                ReportOnce(ref reportedEmptyLot, MissingEmptyLotMessage(gridSize));
            }
        }
        else
        {
            main = structure.GetView(level);
        }
        // The last condition tries again when a view is wanted but the previous attempt left none.
        if (!ReferenceEquals(main, viewBlueprint) || !ReferenceEquals(scaffolding, scaffoldingViewBlueprint) || (view is null && main is not null))
        {
            viewBlueprint = main;
            scaffoldingViewBlueprint = scaffolding;
            if (viewRoot is not null)
            {
                // This clears the view and the scaffolding together, so both are made anew even
                // when one of them changed.
                viewRoot.DestroyAllChildren();
                view = main is null ? null : host.content!.Instantiate(main.GetSceneObject(), viewRoot.sceneObject).GetComponent<IObjectView>();
                scaffoldingView = scaffolding is null ? null : host.content!.Instantiate(scaffolding.GetSceneObject(), viewRoot.sceneObject).GetComponent<IObjectView>();
            }
        }
        // Made once and kept for later levels. While the registry has none for this grid size, the
        // field stays null and the lookup repeats at the next call.
        if (level > 0 && foundationView is null && foundationViewRoot is not null)
        {
            if (registry.TryGetFoundationView(gridSize, out IObjectView? foundation))
            {
                foundationView = host.content!.Instantiate(foundation.GetSceneObject(), foundationViewRoot.sceneObject).GetComponent<IObjectView>();
            }
            else
            {
                ReportOnce(ref reportedFoundation, MissingFoundationMessage(gridSize));
            }
        }
    }

    /// <summary>
    /// Copies the tutorial target authored on the structure's definition onto this instance's
    /// anchor, so that a tutorial can point at the live structure. Without an authored target or an
    /// anchor nothing is added.
    /// </summary>
    private void CopyTutorialTarget()
    {
        if (structure?.GetSceneObject().GetComponent<TutorialTarget>() is not { } authored || tutorialTargetAnchor is null)
        {
            return;
        }
        TutorialTarget target = tutorialTargetAnchor.sceneObject.AddComponent<TutorialTarget>();
        target.arrowDirection = authored.arrowDirection;
        target.exclusiveAllowedVertex = constantParametersServiceLocator?.Get().GetMainWorldVertex();
        // The tags are cloned so that the copy does not share its array with the definition.
        target.SetTags((string[])authored.tags.Clone());
    }

    /// <summary>
    /// Each kind of message has its own flag, passed by reference, because UpdateView would
    /// otherwise repeat the report every frame.
    /// </summary>
    private void ReportOnce(ref bool reported, string message)
    {
        if (reported)
        {
            return;
        }
        reported = true;
        Fail(message);
    }

    /// <summary>
    /// Without a failure service the message is dropped and the caller carries on.
    /// </summary>
    private void Fail(string message) => failureServiceLocator?.Get().Fail(message, sceneObject, false, false, false);

    private IPersistenceService Persistence() => Require(persistenceServiceLocator).Get();

    /// <summary>
    /// The compiler fills in field with the text of the argument:
    /// Require(appointmentServiceLocator) reports "has no appointmentServiceLocator". Pass the
    /// field itself, not an expression, to keep the message readable.
    /// </summary>
    private T Require<T>(T? locator, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(locator))] string field = "")
        where T : class =>
        locator ?? throw UnsetField.Fault(this, field, "Structure instance '" + sceneObject.name + "' has no " + field + ".");
}
