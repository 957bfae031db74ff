/*
 * Connects navigation events to screens. OnStart walks the mappings in list order, instantiates
 * each blueprint, records its screen by vertex and subscribes this component to that vertex's show
 * and hide events. Both HandleEvent methods then go through Find, which returns the recorded
 * screen or reports a failure and returns null, in which case nothing is shown or hidden. The
 * dictionary is the state they share, and it is empty until OnStart has run.
 */
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Implementation;

namespace UI.Navigation.Implementation;

/// <summary>
/// Makes one screen per navigation vertex when it starts, each hidden under its canvas layer, and shows
/// or hides it on its vertex's navigation events. A later mapping of the same vertex replaces the earlier
/// one, whose copy stays hidden.
/// </summary>
[ContentType("uiNavigationController")]
public sealed class UINavigationController : Behaviour, IGameEventListener<INavigationShowEvent>, IGameEventListener<INavigationHideEvent>
{
    public const string NoScreenMessage = "Could not find a root controller mapped to vertex '{0}.";

    public List<VertexMapping> vertexMappings = new();

    public GameEventServiceLocator? gameEventServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    public NavigationServiceLocator? navigationServiceLocator;

    private readonly Dictionary<NavigationVertex, UIRootController> instancesByVertex = new();

    /// <summary>
    /// Unlike Find, a miss is not reported: the result is false and the screen null, as for any
    /// vertex before OnStart.
    /// </summary>
    public bool TryGetScreen(NavigationVertex vertex, out UIRootController? screen) => instancesByVertex.TryGetValue(vertex, out screen);

    public void HandleEvent(INavigationShowEvent gameEvent)
    {
        if (Find(gameEvent.GetVertex()) is UIRootController screen)
        {
            screen.Show();
        }
    }

    public void HandleEvent(INavigationHideEvent gameEvent)
    {
        if (Find(gameEvent.GetVertex()) is UIRootController screen)
        {
            screen.Hide();
        }
    }

    protected override void OnStart()
    {
        IGameEventService? events = gameEventServiceLocator?.Get();
        foreach (VertexMapping mapping in vertexMappings)
        {
            // A mapping lacking its blueprint or vertex is skipped without a report; a blueprint
            // without a root controller is reported below.
            if (mapping.rootControllerBlueprint is null || mapping.vertex is null)
            {
                continue;
            }
            // A null at any link of this chain gives a null layer, and the screen is still
            // instantiated.
            SceneObject? layer = mapping.canvasLayerLocator?.Get()?.GetRectTransform()?.sceneObject;
            SceneObject made = mapping.rootControllerBlueprint.Instantiate(layer);
            UIRootController? screen = made.GetComponent<UIRootController>();
            if (screen is null)
            {
                failureServiceLocator?.Get().Fail("Screen blueprint '" + mapping.rootControllerBlueprint.path + "' holds no root controller.", sceneObject, false, false, false);
                continue;
            }
            screen.Hide();
            // If mappings A and B share a vertex, A loses its mappedVertex here and B takes the
            // entry below, so Find returns B from then on.
            if (instancesByVertex.TryGetValue(mapping.vertex, out UIRootController? replaced))
            {
                replaced.mappedVertex = null;
            }
            screen.mappedVertex = mapping.vertex;
            instancesByVertex[mapping.vertex] = screen;
            // Subscribing comes after the screen is stored, so an event for this vertex already
            // finds it.
            var signature = new NavigationEventSignature(mapping.vertex);
            events?.AddListener<INavigationShowEvent>(signature, this);
            events?.AddListener<INavigationHideEvent>(signature, this);
        }
    }

    // by the asset itself: another vertex asset of the same name reaches this listener but has no screen
    private UIRootController? Find(NavigationVertex vertex)
    {
        if (instancesByVertex.TryGetValue(vertex, out UIRootController? screen))
        {
            return screen;
        }
        failureServiceLocator?.Get().Fail(string.Format(System.Globalization.CultureInfo.InvariantCulture, NoScreenMessage, vertex.GetNavigationVertexName()), sceneObject, false, false, false);
        return null;
    }

    /// <summary>A navigation vertex and the screen shown for it.</summary>
    public sealed class VertexMapping
    {
        public NavigationVertex? vertex;

        public Blueprint? rootControllerBlueprint;

        public UICanvasLayerLocator? canvasLayerLocator;
    }
}
