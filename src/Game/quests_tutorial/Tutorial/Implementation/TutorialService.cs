using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Analytics.Interface;
using Lodestar.Base.Selection.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Tutorials.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.Foundation.Interface;

namespace Lodestar.Tutorials.Implementation;

[SavedType("TutorialState", "tutorialState")]
public sealed class TutorialState : PersistentState, ITutorialState
{
    public HashSet<string> completedTutorials = new(StringComparer.Ordinal);

    /// <summary>Kept empty in the record; unlocked features live with the feature unlock service.</summary>
    public HashSet<string> unlockedFeatures = new(StringComparer.Ordinal);

    public bool HasCompletedTutorial(string tutorialName) => completedTutorials.Contains(tutorialName);
}

/// <summary>
/// Loads the tutorials of every tutorial set, copies each under itself, and runs them when the game
/// starts; fills the tutorial layer with its overlay blueprints.
/// </summary>
[ContentType("tutorialService")]
public sealed class TutorialService : BasePersistenceClientService, ITutorialService, IGameEventListener<IStructureSelectEvent>
{
    public const string TutorialSetsFolder = "Tutorial Sets";

    public List<Blueprint> tutorialLayerBlueprints = new();

    public UICanvasLayerLocator? tutorialLayerLocator;

    public FailureServiceLocator? failureServiceLocator;

    public AnalyticsServiceLocator? analyticsServiceLocator;

    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;

    public NavigationServiceLocator? navigationServiceLocator;

    public GameEventServiceLocator? gameEventServiceLocator;

    private readonly Queue<string> arrowSequenceTargetTags = new();
    private NavigationVertex? currentVertex;
    private bool listeningForSelections;

    private readonly Dictionary<string, Tutorial> tutorialsByName = new(StringComparer.Ordinal);
    private readonly List<Tutorial> tutorials = new();

    public IReadOnlyList<Tutorial> loadedTutorials => tutorials;

    public void RunTutorials()
    {
        foreach (Tutorial tutorial in tutorials)
        {
            tutorial.Run();
        }
    }

    /// <summary>
    /// Queues the tags and points the arrow at the first one's target. Each later structure selection moves it to the
    /// next tag; a change of navigation vertex (seen at a fixed step) shows the next one too, and hides the arrow
    /// once the queue is empty. A tag without an active target hides the arrow and drops the rest.
    /// </summary>
    public void ShowArrowSequence(IReadOnlyList<string> targetTags)
    {
        arrowSequenceTargetTags.Clear();
        foreach (string tag in targetTags)
        {
            arrowSequenceTargetTags.Enqueue(tag);
        }
        if (arrowSequenceTargetTags.Count > 0)
        {
            currentVertex = navigationServiceLocator?.Get().GetCurrentVertex();
            ShowNextArrow();
        }
    }

    /// <summary>The tags still to be shown, in order.</summary>
    public IReadOnlyCollection<string> queuedArrowTags => arrowSequenceTargetTags;

    public void HandleEvent(IStructureSelectEvent gameEvent) => ShowNextArrow();

    private void ShowNextArrow()
    {
        if (arrowSequenceTargetTags.Count == 0)
        {
            return;
        }
        string tag = arrowSequenceTargetTags.Dequeue();
        if (TutorialTarget.TryGetActiveTarget(tag, out TutorialTarget? target))
        {
            UITutorialArrow.Show(target!, null, false, false, false, false);
            return;
        }
        arrowSequenceTargetTags.Clear();
        UITutorialArrow.instance?.Hide();
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (gameEventServiceLocator is not null && !listeningForSelections)
        {
            listeningForSelections = true;
            gameEventServiceLocator.Get().AddListener<IStructureSelectEvent>(new StructureSelectionEventSignature(null), this);
        }
    }

    protected override void OnFixedUpdate()
    {
        base.OnFixedUpdate();
        if (navigationServiceLocator is null)
        {
            return;
        }
        NavigationVertex? vertex = navigationServiceLocator.Get().GetCurrentVertex();
        if (ReferenceEquals(vertex, currentVertex))
        {
            return;
        }
        currentVertex = vertex;
        if (arrowSequenceTargetTags.Count == 0)
        {
            UITutorialArrow.instance?.Hide();
            return;
        }
        ShowNextArrow();
    }

    public void PopulateTutorialCanvasLayer()
    {
        RectTransform? layer = tutorialLayerLocator?.Get()?.GetRectTransform();
        foreach (Blueprint blueprint in tutorialLayerBlueprints)
        {
            blueprint.Instantiate(layer?.sceneObject);
        }
    }

    public TutorialStatus GetStatus(string tutorialName) =>
        GetTutorial(tutorialName)?.GetStatus() ?? TutorialStatus.Available;

    public Tutorial? GetTutorial(string tutorialName)
    {
        if (tutorialsByName.TryGetValue(tutorialName, out Tutorial? tutorial))
        {
            return tutorial;
        }
        failureServiceLocator?.Get().Fail("Failed to get tutorial with name '" + tutorialName + "'.", sceneObject, false, false, false);
        return null;
    }

    protected override void InitializeForNewPlayer()
    {
        persistence.CreateSingletonState<TutorialState, ITutorialState>();
        LoadTutorials();
    }

    protected override void InitializeAfterPersistenceLoad() => LoadTutorials();

    private void LoadTutorials()
    {
        foreach (Tutorial tutorial in tutorials)
        {
            EngineObject.Destroy(tutorial.sceneObject);
        }
        tutorials.Clear();
        tutorialsByName.Clear();
        ITutorialState? state = persistence.GetSingletonState<ITutorialState>();
        IAnalyticsService? analytics = analyticsServiceLocator?.Get();
        IParameterRegistryService parameters = UnsetField.Require(
            this, parameterRegistryServiceLocator, "Tutorial service '" + sceneObject.name + "' has no parameter registry service locator.").Get();
        parameters.LoadParameters<TutorialSetReference, ITutorialSet>(TutorialSetsFolder, null, null, null);
        foreach (ITutorialSet set in parameters.GetAllParameters<ITutorialSet>(null))
        {
            foreach (ITutorial definition in set.GetTutorials())
            {
                string name = definition.GetName();
                // each tutorial runs as a copy under the service; the definition stays data
                Tutorial tutorial = host.content.Instantiate(definition.GetSceneObject(), sceneObject).GetComponent<Tutorial>()!;
                if (!tutorialsByName.TryAdd(name, tutorial))
                {
                    failureServiceLocator?.Get().Fail("A tutorial with name '" + name + "' already exists.", sceneObject, false, false, false);
                    EngineObject.Destroy(tutorial.sceneObject);
                    continue;
                }
                tutorial.Initialize(persistence, analytics, state?.HasCompletedTutorial(name) == true ? TutorialStatus.Completed : TutorialStatus.Available);
                tutorials.Add(tutorial);
            }
        }
    }
}

/// <summary>
/// One tutorial of a set, named after its object. Once running it begins on the first frame after its
/// delay, runs its steps, and when it ends saves its name as completed and records the completion.
/// </summary>
[ContentType("tutorial")]
public sealed class Tutorial : Behaviour, ITutorial
{
    public float beginningDelayInSeconds;

    private IPersistenceService? persistenceService;
    private IAnalyticsService? analyticsService;
    private TutorialStatus status = TutorialStatus.Available;
    private bool isRunning;
    private float secondsUntilBegin;

    public string GetName() => sceneObject.name;

    public SceneObject GetSceneObject() => sceneObject;

    public TutorialStatus GetStatus() => status;

    public bool running => isRunning;

    public void Initialize(IPersistenceService persistenceService, IAnalyticsService? analyticsService, TutorialStatus status)
    {
        this.persistenceService = persistenceService;
        this.analyticsService = analyticsService;
        this.status = status;
    }

    public void Run() => isRunning = true;

    public void End()
    {
        status = TutorialStatus.Completed;
        persistenceService?.MutateState(new CompleteTutorialMutator(GetName()));
        analyticsService?.LogCustomEvent("tutorial_completions", [new KeyValuePair<string, object>("name", GetName())]);
    }

    protected override void OnUpdate()
    {
        if (!isRunning)
        {
            return;
        }
        if (status == TutorialStatus.Available)
        {
            status = TutorialStatus.Active;
            if (beginningDelayInSeconds > 0f)
            {
                secondsUntilBegin = beginningDelayInSeconds;
                return;
            }
            End();
        }
        else if (status == TutorialStatus.Active && secondsUntilBegin > 0f)
        {
            // the delay counts fixed steps, not frame time, so it lasts the same number of frames at any frame rate
            secondsUntilBegin -= host.time.fixedDeltaTime;
            if (secondsUntilBegin <= 0f)
            {
                End();
            }
        }
    }

    /// <summary>Adds a completed tutorial's name; a name already there changes nothing.</summary>
    public readonly struct CompleteTutorialMutator(string tutorialName) : IPersistenceMutator<TutorialState>
    {
        public bool TryExecute(TutorialState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = persistentState.completedTutorials.Add(tutorialName);
            return true;
        }
    }
}

/// <summary>A tutorial set: the tutorials on its object and its active children, in hierarchy order.</summary>
[ContentType("tutorialSet")]
public sealed class TutorialSet : Behaviour, ITutorialSet
{
    public IReadOnlyList<ITutorial> GetTutorials()
    {
        List<ITutorial> found = new();
        Collect(sceneObject, found);
        return found;
    }

    // the definition lies under an inactive holder, so each child's own switch decides
    private static void Collect(SceneObject node, List<ITutorial> found)
    {
        List<Tutorial> here = new();
        node.GetComponents(here);
        found.AddRange(here);
        for (int i = 0; i < node.childCount; i++)
        {
            SceneObject child = node.GetChild(i);
            if (child.activeSelf)
            {
                Collect(child, found);
            }
        }
    }
}
