/*
 * Drives the tutorial arrow in a fully booted headless game and checks when it shows, moves, hides
 * and forgets its target. The constructor plays a new player's way to the base, so every test
 * starts there with an empty error list. Tests then act through the tutorial, selection and
 * navigation services or on a target itself, and step the game before reading the arrow, which
 * reacts during frames and not at the call. The last test needs none of this and checks the
 * arrow's swing as plain arithmetic.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Base.Instance.Implementation;
using Lodestar.Base.Selection.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Tutorials.Implementation;
using Lodestar.Tutorials.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Xunit;

namespace Game.Tests.QuestsTutorial;

/// <summary>The shipped arrow on the tutorial layer of the headless game, in the main world of a new player.</summary>
public sealed class TutorialArrowTests : IDisposable
{
    /// <summary>
    /// Path below the ServiceRegistry root; UI puts it before the paths it is given, so those start
    /// at a canvas layer.
    /// </summary>
    private const string Canvas = "UICanvasService/Game Canvas";

    private readonly TempFolder data = new();
    private readonly HeadlessGame game;

    public TutorialArrowTests()
    {
        game = new HeadlessGame(data.path).Boot();
        game.Click(game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        game.Step(2);
        game.Click(UI("HUD Layer/HUD/Exploration HUD/Return Button")!.GetComponent<RectTransform>()!);
        // The button may not exist yet or may be inactive while the base loads; both count as not
        // ready, and the path is looked up again at each try.
        Assert.True(game.StepUntil(() => UI("HUD Layer/HUD/Base HUD/Explore Button")?.activeInHierarchy == true));
        game.Step(5);
        // Errors from start-up are dropped so that a later check for no errors speaks for the
        // test's own steps.
        game.errors.Clear();
    }

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    private UITutorialArrow arrow => UITutorialArrow.instance!;

    private ITutorialService tutorials => Locate<ITutorialService>("TutorialServiceLocator");

    private IBaseSelectionService selection => Locate<IBaseSelectionService>("BaseSelectionServiceLocator");

    private INavigationService navigation => Locate<INavigationService>("NavigationServiceLocator");

    /// <summary>
    /// Read from the arrow's root and not from its target, because a hidden arrow can still hold a
    /// target.
    /// </summary>
    private bool shown => arrow.root!.activeInHierarchy;

    /// <summary>
    /// The Go road: the structure, its context-menu upgrade button, the upgrade menu's build button. A selection moves
    /// the arrow to the button; a change of vertex to the next tag; after the last, a selection changes nothing and
    /// the next change of vertex hides it.
    /// </summary>
    [Fact]
    public void ASequenceFollowsSelectionsAndVerticesAndHidesAfterItsLastTag()
    {
        StructureInstance sawpit = Structure("Sawpit");
        tutorials.ShowArrowSequence(["Sawpit structure", "context menu button upgrade: Sawpit", "upgrade button"]);
        game.Step();

        Assert.True(shown);
        Assert.Equal(["Sawpit structure"], arrow.target!.tags);
        // A structure stands in the world and has no rectangle on the canvas to measure, so the
        // spotlight takes the fixed world size.
        Assert.Equal(new Vector2(UITutorialArrow.WorldSpotlightSize, UITutorialArrow.WorldSpotlightSize), arrow.spotlight!.sizeDelta);
        Assert.True(arrow.northArrow!.activeSelf);
        Assert.False(arrow.screenDim!.activeSelf);
        Assert.False(arrow.raycastBlockers!.activeSelf);

        selection.SetSelectedStructure(sawpit);
        game.Step(2);
        Assert.Equal(["context menu button upgrade: Sawpit"], arrow.target!.tags);
        Assert.True(shown);

        navigation.GoTo(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Upgrade Menu"));
        // Checked before stepping, so that a missing button fails with its own message and not as
        // an arrow that did not move.
        Assert.True(TutorialTarget.TryGetActiveTarget("upgrade button", out _), "no build button");
        game.Step(3);
        Assert.Equal(["upgrade button"], arrow.target!.tags);
        Assert.True(shown);

        // The last tag is already showing, so there is no next one to move to: selecting another
        // structure must leave the arrow where it is.
        selection.SetSelectedStructure(Structure("Quarry"));
        game.Step(2);
        Assert.Equal(["upgrade button"], arrow.target!.tags);
        navigation.GoBack();
        game.Step(3);
        Assert.False(shown);
        Assert.Null(arrow.target);
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// The arrow is first shown for a good tag, which proves that the second call is what hides it.
    /// </summary>
    [Fact]
    public void AFirstTagWithoutAnActiveTargetHidesTheArrowAndDropsTheRest()
    {
        tutorials.ShowArrowSequence(["Sawpit structure"]);
        game.Step();
        Assert.True(shown);

        tutorials.ShowArrowSequence(["no such target", "Quarry structure"]);
        game.Step();

        Assert.False(shown);
        Assert.Empty(((TutorialService)tutorials).queuedArrowTags);
        // A selection would move a waiting sequence on. The arrow stays hidden, so "Quarry
        // structure" was dropped along with the tag that failed.
        selection.SetSelectedStructure(Structure("Quarry"));
        game.Step(2);
        Assert.False(shown);
    }

    /// <summary>A target made non-pointable hides the arrow and keeps it; another vertex than its exclusive one hides it too; a gone target is forgotten.</summary>
    [Fact]
    public void TheArrowHidesForAnUnpointableTargetOrAnotherVertexAndForgetsAGoneOne()
    {
        Assert.True(TutorialTarget.TryGetActiveTarget("Workshop structure", out TutorialTarget? found));
        TutorialTarget target = found!;
        // Shown directly, without the service's queue, so no later tag can take the arrow over
        // during the test.
        UITutorialArrow.Show(target, null, false, false, false, false);
        game.Step();
        Assert.True(shown);

        target.isPointable = false;
        game.Step();
        Assert.False(shown);
        Assert.Same(target, arrow.target);
        // The arrow returns without another Show call, because it kept its target while hidden.
        target.isPointable = true;
        game.Step();
        Assert.True(shown);

        // limited to a vertex that is not the current one: hidden, kept, and shown again once the vertex is its own
        NavigationVertex home = target.exclusiveAllowedVertex!;
        target.exclusiveAllowedVertex = game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Inventory Menu");
        game.Step();
        Assert.False(shown);
        Assert.Same(target, arrow.target);
        target.exclusiveAllowedVertex = home;
        game.Step();
        Assert.True(shown);

        // Unlike the two cases above, an inactive target is let go: the arrow's target becomes
        // null instead of waiting for it to return.
        target.sceneObject.SetActive(false);
        game.Step();
        Assert.False(shown);
        Assert.Null(arrow.target);
    }

    /// <summary>
    /// With an offset of 20 and a cycle of 1 s, y is 20 at 0 s, 10 at 0.25 s, 0 at 0.5 s and 10
    /// again at 0.75 s. Vector3 equality has no tolerance, so even a rounding difference fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 0.5f)]
    public void BackAndForthIsAtItsOffsetAtACyclesEndsAndAtTheOriginInItsMiddle(float seconds, float share) =>
        Assert.Equal(new Vector3(0, 20 * share, 0), UIBackAndForth.Offset(new Vector3(0, 20, 0), 1f, seconds));

    /// <summary>
    /// Gives null when nothing lies at the path, which the wait in the constructor depends on.
    /// </summary>
    private SceneObject? UI(string path) => game.FindRoot("Main", "ServiceRegistry")!.Find(Canvas + "/" + path);

    private StructureInstance Structure(string name)
    {
        List<StructureInstance> all = new();
        game.host.scenes.GetSceneByName("Main")!.FindComponents(true, all);
        // Single throws when no structure or more than one has the name, so a test cannot go on
        // with the wrong one.
        return all.Single(s => s.GetName() == name);
    }

    /// <summary>
    /// T must be the interface the named locator asset is typed with, since the asset is loaded as
    /// ServiceLocator&lt;T&gt;.
    /// </summary>
    private T Locate<T>(string locator)
        where T : class, IService => game.host.content.LoadAsset<ServiceLocator<T>>("assets/locators/" + locator).Get();
}
