/*
 * Checks how the navigation service turns requests into a history of vertices and a sequence of
 * show and hide events, and how that history shares the back action with open popups. The
 * constructor builds a small graph on real services and attaches one log to it; a test then walks
 * to a starting history, makes its call and compares history, log and popup count. Walk empties
 * the log, so the expected events cover only the call under test. The last two tests use shipped
 * vertex assets instead.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Scenes;
using Game.Tests.Presentation;
using Lodestar.GameEvent.Interface;
using Lodestar.Navigation.Implementation;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Popup.Implementation;
using Lodestar.UI.Popup.Interface;
using UI.Navigation.Implementation;
using UI.Popup.QuitPopup.Implementation;
using Xunit;

namespace Game.Tests.GridWorld.Navigation;

/// <summary>
/// The shipped navigation service over a graph of the Part's shape: A a root, B from A, E from B, D a
/// root, P opened from anywhere, X and Y each the other's source. Every show and hide event is logged.
/// </summary>
public sealed class NavigationServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so history, popups and log
    /// start fresh for every row.
    /// </summary>
    private readonly ShippedServices game = new();
    private readonly NavigationService navigation;
    private readonly UIPopupService popups;
    private readonly Dictionary<string, NavigationVertex> vertices = new(StringComparer.Ordinal);
    private readonly EventLog log = new();

    public NavigationServiceTests()
    {
        IUICanvasService canvases = game.Locate<UICanvasServiceLocator>().Get();
        canvases.SetCurrentCanvasController(canvases.InstantiateCanvasController(game.Blueprint("blueprints/ui/Game Canvas")));
        navigation = (NavigationService)game.Locate<NavigationServiceLocator>().Get();
        popups = (UIPopupService)game.Locate<UIPopupServiceLocator>().Get();
        // A source must be added before the vertices that name it, because Vertex looks it up in
        // the dictionary and an absent key throws.
        Vertex("A", null);
        Vertex("B", "A");
        Vertex("E", "B");
        Vertex("D", null);
        Vertex("P", null, anySource: true);
        Vertex("X", null);
        Vertex("Y", "X");
        // X was made without a source because Y did not exist yet. This closes the loop, which a
        // walk up the sources must be able to leave.
        vertices["X"].source = vertices["Y"];
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// GoTo follows the sources up from the target. If the chain reaches the current vertex, only
    /// the missing part is opened: from A, target E adds B, then E. If it ends at a root first, the
    /// history is closed from the top, and an uncovered vertex is shown before it is hidden in
    /// turn. B from A B E takes this second path, since its chain does not contain E. The X and Y
    /// loop stops once it comes back to the target.
    /// </summary>
    [Theory]
    [InlineData("A", "E", "A B E", "show B, show E")]
    [InlineData("A B", "D", "D", "hide B, show A, hide A, show D")]
    [InlineData("D", "E", "A B E", "hide D, show A, show B, show E")]
    [InlineData("A B", "P", "A B P", "show P")]
    [InlineData("A B", "B", "A B", "")]
    [InlineData("", "E", "A B E", "show A, show B, show E")]
    [InlineData("A B E", "B", "A B", "hide E, show B, hide B, show A, hide A, show A, show B")]
    [InlineData("D", "X", "Y X", "hide D, show Y, show X")]
    [InlineData("P", "P", "P", "")]
    public void GoTo_opens_the_missing_sources_from_the_root_down_or_starts_again_from_an_emptied_history(string before, string target, string after, string events)
    {
        Walk(before);
        navigation.GoTo(vertices[target]);
        Assert.Equal(after, History());
        Assert.Equal(events, log.Take());
        Assert.Same(vertices[target], navigation.GetCurrentVertex());
    }

    /// <summary>
    /// The listener runs in the middle of the outer GoTo, and its own GoTo finishes before the
    /// outer one resumes. In the first row B is open when P is added, so E lands above P. In the
    /// fourth, D has emptied the history, yet E still opens directly above D, without its sources.
    /// </summary>
    [Theory]
    [InlineData("A", "E", "show B", "P", "A B P E", "show B, show P, show E")]                                // the outer path goes on above the nested vertex
    [InlineData("A", "E", "show B", "E", "A B E", "show B, show E")]                                         // the nested call opened the outer target: not again
    [InlineData("A", "B", "show B", "E", "A B E", "show B, show E")]                                         // a screen that opens its tab as it shows
    [InlineData("A", "E", "show B", "D", "D E", "show B, hide B, show A, hide A, show D, show E")]            // the nested call starts again from a root
    [InlineData("A B", "D", "hide A", "P", "D", "hide B, show A, hide A, show P, hide P, show D")]            // inside the outer call's close-down
    [InlineData("A B", "D", "hide B", "P", "D", "hide B, show P, hide P, show A, hide A, show D")]            // a hide listener's vertex is closed with the rest
    public void A_listener_that_navigates_inside_GoTo_completes_its_call_and_the_outer_call_then_completes_its_own(
        string before, string target, string trigger, string nested, string after, string events)
    {
        Walk(before);
        bool fired = false;
        // The hook is set after Walk, so the events of the starting history cannot set it off.
        log.onEntry = entry =>
        {
            if (entry == trigger && !fired)
            {
                // Set before the nested call, because that call raises events through this same
                // hook and a repeated trigger would navigate again.
                fired = true;
                navigation.GoTo(vertices[nested]);
            }
        };

        navigation.GoTo(vertices[target]);

        Assert.Equal(events, log.Take());
        Assert.Equal(after, History());
        Assert.Same(vertices[after.Split(' ')[^1]], navigation.GetCurrentVertex());
    }

    /// <summary>
    /// Uncovered vertices get a show event even though they are hidden straight after. The root is
    /// closed too, which leaves an empty history and no current vertex.
    /// </summary>
    [Fact]
    public void GoToRoot_closes_the_popups_and_announces_every_vertex_it_uncovers_on_the_way_down()
    {
        Walk("A B E P");
        ShowQuitPopup();
        ShowQuitPopup();

        navigation.GoToRoot();

        Assert.Equal("hide P, show E, hide E, show B, hide B, show A, hide A", log.Take());
        Assert.Equal("", History());
        Assert.Null(navigation.GetCurrentVertex());
        Assert.Equal(0, popups.openPopupCount);
    }

    /// <summary>
    /// The popup is opened above A B. E comes from B, the current vertex, so the popup count stays
    /// 1; D has no link to B, so the history is emptied and the count drops to 0.
    /// </summary>
    [Theory]
    [InlineData("A B", "E", "A B E", 1)]     // a chain that reaches the current vertex leaves the popups open
    [InlineData("A B", "D", "D", 0)]         // one that ends at a root closes them all
    public void GoTo_with_popups_open_closes_them_only_when_it_starts_again_from_a_root(string before, string target, string after, int popupsLeft)
    {
        Walk(before);
        ShowQuitPopup();
        navigation.GoTo(vertices[target]);
        Assert.Equal(after, History());
        Assert.Equal(popupsLeft, popups.openPopupCount);
    }

    /// <summary>
    /// A back call with popups open is spent on the newest one and raises no navigation event. Two
    /// popups above P therefore take two calls, and the third hides P and shows B.
    /// </summary>
    [Fact]
    public void GoBack_closes_the_newest_popup_first_then_the_current_vertex()
    {
        Walk("A B P");
        UIQuitPopup older = ShowQuitPopup();
        UIQuitPopup newer = ShowQuitPopup();

        navigation.GoBack();
        Assert.False(newer.sceneObject.activeSelf);
        Assert.True(older.sceneObject.activeSelf);
        Assert.Equal("A B P", History());
        Assert.Equal("", log.Take());

        navigation.GoBack();
        navigation.GoBack();
        Assert.Equal("hide P, show B", log.Take());
        Assert.Equal("A B", History());
        navigation.GoBack();
        Assert.Equal("hide B, show A", log.Take());
    }

    /// <summary>
    /// One vertex or none leaves nothing to go back to, so GoBack opens the quit popup and raises
    /// no navigation event.
    /// </summary>
    [Theory]
    [InlineData("A")]
    [InlineData("")]
    public void GoBack_at_the_last_vertex_offers_the_quit_popup_and_keeps_the_vertex(string before)
    {
        Walk(before);
        navigation.GoBack();

        Assert.Equal(before, History());
        Assert.Equal("", log.Take());
        Assert.Equal(1, popups.openPopupCount);
        UIQuitPopup quit = game.host.scenes.activeScene.FindComponent<UIQuitPopup>()!;
        Assert.True(quit.sceneObject.activeInHierarchy);
        // above every layer: the last child of the canvas, after the agreements layer
        Assert.Equal("Agreements Layer", quit.sceneObject.parent!.GetChild(quit.sceneObject.siblingIndex - 1).name);
        Assert.Equal(quit.sceneObject.parent!.childCount - 1, quit.sceneObject.siblingIndex);
        Assert.Equal(UIQuitPopup.Question, quit.sceneObject.Find("Panel/Question")!.GetComponent<Engine.UI.Text>()!.text);

        // Cancel is the back action: it closes the popup and leaves the history
        quit.cancelButton!.Press();
        Assert.False(quit.sceneObject.activeSelf);
        Assert.Equal(0, popups.openPopupCount);
        Assert.Equal(before, History());
        Assert.False(game.host.isQuitting);

        // Asking again gives a new popup object. It is taken from the end of the layer, and
        // NotSame tells it from the one just cancelled.
        navigation.GoBack();
        SceneObject layer = quit.sceneObject.parent!;
        UIQuitPopup second = layer.GetChild(layer.childCount - 1).GetComponent<UIQuitPopup>()!;
        Assert.NotSame(quit, second);
        second.quitButton!.Press();
        Assert.True(game.host.isQuitting);
        Assert.Empty(game.errors);
    }

    [Fact]
    public void The_navigation_controller_shows_and_hides_the_screen_of_its_vertex_and_reports_a_stranger_of_the_same_name()
    {
        // a lab vertex: the shipped world vertices would switch worlds that this test does not register
        NavigationVertex home = game.Asset<NavigationVertex>("assets/lab-vertices/Harbour");
        NavigationVertex quests = game.Asset<NavigationVertex>("assets/navigation-vertices/Quest Menu");
        SceneObject holder = new("Navigation Controller");
        UINavigationController controller = holder.AddComponent<UINavigationController>();
        controller.gameEventServiceLocator = game.Locate<GameEventServiceLocator>();
        controller.failureServiceLocator = game.Locate<Lodestar.Failure.Interface.FailureServiceLocator>();
        controller.vertexMappings.Add(new UINavigationController.VertexMapping
        {
            vertex = quests,
            rootControllerBlueprint = game.Blueprint("blueprints/ui/Quit Popup"),
            canvasLayerLocator = game.Asset<UICanvasLayerLocator>("assets/layer-locators/Screen"),
        });
        // The locators and the mapping are set before this step, after which the screen must
        // exist, switched off, under its layer.
        game.Step();
        Assert.True(controller.TryGetScreen(quests, out var screen));
        Assert.False(screen!.sceneObject.activeSelf);
        Assert.Equal("Screen Layer", screen.sceneObject.parent!.name);

        navigation.GoTo(home);
        navigation.GoTo(quests);
        Assert.True(screen.sceneObject.activeSelf);
        navigation.GoBack();
        Assert.False(screen.sceneObject.activeSelf);
        Assert.Same(home, navigation.GetCurrentVertex());

        // The stranger matches the mapped vertex in name only, and the error shows that the
        // mapping is looked up by the vertex object. As it is the sole message, Harbour, which has
        // no mapping either, was not reported.
        var stranger = new NavigationVertex { name = "Quest Menu", canComeFromAnySource = true };
        navigation.GoTo(stranger);
        Assert.False(screen.sceneObject.activeSelf);
        Assert.Equal(["Could not find a root controller mapped to vertex 'Quest Menu."], game.errorMessages);
    }

    /// <summary>
    /// An empty source means the vertex has none: TryGetSource then returns false and gives a null
    /// vertex. In these rows the vertices that open from anywhere have no fixed source.
    /// </summary>
    [Theory]
    [InlineData("Home", "", false)]
    [InlineData("Campaign", "", false)]
    [InlineData("Combat", "Campaign", false)]
    [InlineData("Hero Unlock", "Campaign", false)]
    [InlineData("Hero Showcase", "", false)]
    [InlineData("Upgrade Menu", "Home", false)]
    [InlineData("Craft Menu", "Home", false)]
    [InlineData("Campaign Menu", "Home", false)]
    [InlineData("Hero Menu", "Home", false)]
    [InlineData("Quest Menu", "", true)]
    [InlineData("Inventory Menu", "", true)]
    [InlineData("Account Menu", "", true)]
    [InlineData("Settings Menu", "Account Menu", false)]
    public void The_shipped_vertices_open_from_their_sources(string name, string source, bool anySource)
    {
        NavigationVertex vertex = game.Asset<NavigationVertex>("assets/navigation-vertices/" + name);
        Assert.Equal(name, vertex.GetNavigationVertexName());
        Assert.Equal(source.Length > 0, vertex.TryGetSource(out NavigationVertex? from));
        Assert.Equal(source, from?.name ?? "");
        Assert.Equal(anySource, vertex.canComeFromAnySource);
        Constants.Interface.IConstantParametersService constants = game.Locate<Constants.Interface.ConstantParametersServiceLocator>().Get();
        NavigationVertex?[] worlds = [constants.GetMainWorldVertex(), constants.GetCampaignWorldVertex(), constants.GetHeroUnlockWorldVertex(), constants.GetCombatWorldVertex()];
        Assert.Equal(["Home", "Campaign", "Hero Unlock", "Combat"], Array.ConvertAll(worlds, w => w!.name));
    }

    private UIQuitPopup ShowQuitPopup() => (UIQuitPopup)popups.ShowPopup(game.Blueprint("blueprints/ui/Quit Popup"), null)!;

    private void Vertex(string name, string? source, bool anySource = false)
    {
        var vertex = new NavigationVertex { name = name, canComeFromAnySource = anySource, source = source is null ? null : vertices[source] };
        vertices[name] = vertex;
        IGameEventService events = game.Locate<GameEventServiceLocator>().Get();
        events.AddListener<INavigationShowEvent>(new NavigationEventSignature(vertex), log);
        events.AddListener<INavigationHideEvent>(new NavigationEventSignature(vertex), log);
    }

    /// <summary>
    /// Each name is a full GoTo, so an unrelated root would clear what came before it. The names
    /// used here leave exactly the history they spell.
    /// </summary>
    private void Walk(string names)
    {
        // RemoveEmptyEntries turns an empty string into no steps; without it the split gives one
        // empty name, which the dictionary lacks.
        foreach (string name in names.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            navigation.GoTo(vertices[name]);
        }
        log.Take();
    }

    private string History() => string.Join(" ", navigation.historyFromRoot.Select(v => v.name));

    private sealed class EventLog : IGameEventListener<INavigationShowEvent>, IGameEventListener<INavigationHideEvent>
    {
        private readonly List<string> entries = new();
        /// <summary>Runs inside the listener after each entry is logged.</summary>
        public Action<string>? onEntry;

        public void HandleEvent(INavigationShowEvent gameEvent) => Add("show " + gameEvent.GetVertex().name);

        public void HandleEvent(INavigationHideEvent gameEvent) => Add("hide " + gameEvent.GetVertex().name);

        private void Add(string entry)
        {
            // Logged before the hook runs, so events raised by a nested GoTo come after the entry
            // that caused them.
            entries.Add(entry);
            onEntry?.Invoke(entry);
        }

        /// <summary>
        /// Hands over the entries and clears them, so the next call covers only what happened
        /// since. No entries give an empty string.
        /// </summary>
        public string Take()
        {
            string text = string.Join(", ", entries);
            entries.Clear();
            return text;
        }
    }
}
