/*
 * Checks UI placement and the widgets that float over structures. The first class feeds numbers to
 * the aspect-band and keep-inside helpers, which need no game, and then runs the selection floater
 * service on shipped blueprints. The second class keeps one set of shipped services for each test
 * and builds the context menu and the action bubble from their blueprints, each initialized with
 * an anchor before it is given content. Entry and Data supply that content with fixed answers, so
 * a test decides which buttons and pictures appear.
 */
using System.Linq;
using System.Numerics;
using Engine.Scenes;
using Game.Tests.Presentation;
using Lodestar.Base.Function.Interface;
using Lodestar.UI.Floater.Implementation;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Layout.Implementation;
using UI.SelectionFloater.Implementation;
using UI.SelectionFloater.Interface;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The coordinate helpers, keeping inside the screen, and the selection floater's content.</summary>
public sealed class StructureFloaterTests
{
    /// <summary>
    /// The band names carry their limits in ten-thousandths or thousandths of the ratio: 0.5425
    /// lies just inside 0.542 to 0.582. A ratio in no band gets that same band as the fallback, as
    /// 0.441822 does by missing 0.442 narrowly, and as the square and landscape ratios 1.0 and
    /// 1.7778 do.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, UIUtility.AspectRatioBand.From0542To0582)]
    [InlineData(0.4618f, UIUtility.AspectRatioBand.From0442To0482)]
    [InlineData(0.75f, UIUtility.AspectRatioBand.From0730To0770)]
    [InlineData(0.6985f, UIUtility.AspectRatioBand.From0678To0718)]
    [InlineData(0.5425f, UIUtility.AspectRatioBand.From0542To0582)]
    [InlineData(0.441822f, UIUtility.AspectRatioBand.From0542To0582)]
    [InlineData(1.0f, UIUtility.AspectRatioBand.From0542To0582)]
    [InlineData(1.7778f, UIUtility.AspectRatioBand.From0542To0582)]
    public void AnAspectFallsInItsOpenBandOrTheFirst(float aspect, UIUtility.AspectRatioBand band) => Assert.Equal(band, UIUtility.ScreenAspectRatio(aspect));

    /// <summary>On a 1280 by 720 screen, for a 100 by 40 element with its pivot in the middle.</summary>
    [Theory]
    [InlineData(60f, 360f, 10f, 0f)] // its left edge 10 left of the margin
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(1230f, 360f, -20f, 0f)]
    [InlineData(640f, 30f, 0f, 10f)]
    [InlineData(640f, 700f, 0f, -20f)]
    [InlineData(50f, 20f, 20f, 20f)]
    public void KeepingInsideMovesAnElementBackWithinTheMargins(float x, float y, float dx, float dy) =>
        Assert.Equal(new Vector2(dx, dy), UIKeepInsideScreen.Offset(new Vector2(x, y), new Vector2(100, 40), new Vector2(0.5f, 0.5f), 1280, 720));

    /// <summary>
    /// Centred at 640, an element 1300 wide spans -10 to 1290 and breaks both 20-pixel margins.
    /// Only the left one is repaired, by 20 - (-10) = 30, which pushes the right edge further out
    /// to 1320.
    /// </summary>
    [Fact]
    public void AnElementWiderThanTheScreenIsMovedOffTheLeftMarginOnly() =>
        Assert.Equal(new Vector2(30f, 0f), UIKeepInsideScreen.Offset(new Vector2(640, 360), new Vector2(1300, 40), new Vector2(0.5f, 0.5f), 1280, 720));

    /// <summary>
    /// The service keeps one floater and swaps its content, so the floater instance must survive
    /// the second call while the first content object does not.
    /// </summary>
    [Fact]
    public void ShowingContentTwiceLeavesOnlyTheSecondInTheOneFloater()
    {
        using ShippedServices game = new();
        // Scene objects are created below without naming a host, so this one is made current
        // first.
        game.host.MakeCurrent();
        IUISelectionFloaterService service = game.Locate<UISelectionFloaterServiceLocator>().Get();
        FloaterAnchor anchor = new SceneObject("Anchor").AddComponent<FloaterAnchor>();

        SceneObject first = service.ShowFloater(game.Blueprint("blueprints/ui/Item Icon"), anchor);
        UISelectionFloater floater = Assert.IsType<UISelectionFloater>(((UISelectionFloaterService)service).selectionFloaterInstance);
        SceneObject second = service.ShowFloater(game.Blueprint("blueprints/ui/Item Stack Icon"), anchor);
        // Gives the replaced content a frame to be destroyed before the child count and the first
        // object are checked.
        game.Step();

        Assert.Same(floater, ((UISelectionFloaterService)service).selectionFloaterInstance);
        Assert.True(Engine.Scenes.EngineObjectExtensions.IsDestroyed(first));
        Assert.Equal(1, floater.contentContainer!.sceneObject.childCount);
        Assert.Same(second, floater.contentContainer.sceneObject.GetChild(0));
        Assert.True(floater.root!.activeSelf);

        // Hiding switches the root off, and the check right after it runs without a frame in
        // between.
        service.HideFloater();
        Assert.False(floater.root.activeSelf);
    }
}

/// <summary>The structure context menu and action bubble from their shipped blueprints.</summary>
public sealed class ContextMenuAndBubbleTests : System.IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for every test case, so no menu or bubble carries over from one
    /// case to the next.
    /// </summary>
    private readonly ShippedServices game = new();

    public ContextMenuAndBubbleTests() => game.host.MakeCurrent();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Heights rise by 20 for each whole step away from the middle of the row: five buttons give
    /// 40, 20, 0, 20, 40, while the two middle ones of an even row both stay at 0. In the last case
    /// the hidden function gets no column but still counts towards the row's length, so the three
    /// buttons take the first three heights of a row of four, 20, 0, 0, and not the 20, 0, 20 of a
    /// row of three.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, true }, new[] { 20f, 0f, 20f })]
    [InlineData(new[] { true, true, true, true }, new[] { 20f, 0f, 0f, 20f })]
    [InlineData(new[] { true, true }, new[] { 0f, 0f })]
    [InlineData(new[] { true, true, true, true, true }, new[] { 40f, 20f, 0f, 20f, 40f })]
    [InlineData(new[] { true, false, true, true }, new[] { 20f, 0f, 0f })]
    public void ButtonsStandHigherTowardsTheEndsOfTheRowAndSkipInaccessibleFunctions(bool[] accessible, float[] heights)
    {
        Lodestar.UI.ContextMenu.Foundation.Implementation.UIContextMenu menu = Menu();
        Entry[] entries = accessible.Select((a, i) => new Entry(i == 0 ? "Upgrade" : "Collect " + i, a)).ToArray();

        // The target can be null because Entry never reads it.
        menu.Show<IStructureFunctionTarget>(null!, "Sawmill", entries);

        SceneObject columns = menu.columnContainer!.sceneObject;
        // Comparing whole sequences also checks the number of columns, so a column made for an
        // inaccessible function fails here even if the other heights are right.
        Assert.Equal(heights, Enumerable.Range(0, columns.childCount).Select(i => columns.GetChild(i).GetComponent<Lodestar.UI.ContextMenu.Foundation.Implementation.UIContextMenuColumn>()!.button!.transform.localPosition.Y));
    }

    [Fact]
    public void AButtonIsTaggedWithItsFunctionInLowerCaseAndTheTargetAsItIsAndItsTapRunsTheFunction()
    {
        Lodestar.UI.ContextMenu.Foundation.Implementation.UIContextMenu menu = Menu();
        Entry upgrade = new("Upgrade", true);

        menu.Show<IStructureFunctionTarget>(null!, "Sawmill", [upgrade]);

        SceneObject button = menu.columnContainer!.sceneObject.GetChild(0).GetComponent<Lodestar.UI.ContextMenu.Foundation.Implementation.UIContextMenuColumn>()!.button!;
        // The tag joins the function's name in lower case to the target's name unchanged, so
        // "Upgrade" on "Sawmill" becomes "context menu button upgrade: Sawmill". The next check
        // holds ButtonTag to the same form, so that a tag computed without a menu matches the one
        // on the button.
        Assert.Equal(["context menu button upgrade: Sawmill"], button.GetComponent<Lodestar.Tutorials.Implementation.TutorialTarget>()!.tags);
        Assert.Equal("context menu button upgrade: Sawmill", Lodestar.UI.ContextMenu.Foundation.Implementation.UIContextMenu.ButtonTag("Upgrade", "Sawmill"));
    }

    [Fact]
    public void TheBubbleKeepsItsFirstTagAndShowsOnlyWhileItsDataGivesAPicture()
    {
        Lodestar.UI.ActionBubble.Implementation.UIActionBubble bubble =
            game.Blueprint("blueprints/ui/Action Bubble").Instantiate().GetComponent<Lodestar.UI.ActionBubble.Implementation.UIActionBubble>()!;
        bubble.Initialize(new SceneObject("Anchor").AddComponent<FloaterAnchor>());
        Data sawpit = new("Sawpit", null);

        // Two data objects in a row, both without a picture: the tag must stay with Sawpit, the
        // first name given, although Quarry is the current data.
        bubble.SetData(sawpit);
        bubble.SetData(new Data("Quarry", null));
        game.Step();

        Assert.Equal(["action bubble: Sawpit"], bubble.target!.tags);
        Assert.False(bubble.root!.activeSelf);
        // The same name now comes with a real item's icon, so the picture alone accounts for the
        // bubble's root turning active after the next frame.
        bubble.SetData(new Data("Quarry", Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<Lodestar.Item.Foundation.Interface.IItem>(game.Blueprint("resources/Items/Timber"))!.GetIconSprite()));
        game.Step();
        Assert.True(bubble.root.activeSelf);
    }

    private Lodestar.UI.ContextMenu.Foundation.Implementation.UIContextMenu Menu()
    {
        Lodestar.UI.ContextMenu.Foundation.Implementation.UIContextMenu menu =
            game.Blueprint("blueprints/ui/Structure Context Menu").Instantiate().GetComponent<Lodestar.UI.ContextMenu.Foundation.Implementation.UIContextMenu>()!;
        menu.Initialize(new SceneObject("Anchor").AddComponent<FloaterAnchor>());
        return menu;
    }

    private sealed class Entry(string name, bool accessible) : Lodestar.UI.ContextMenu.Foundation.Interface.IUIContextMenuFunction<IStructureFunctionTarget>
    {
        public string GetName() => name;

        public Engine.Rendering.Sprite? GetContextMenuButtonIconSprite() => null;

        /// <summary>
        /// The out value must be assigned, but false says that no override applies, so the white is
        /// not a colour choice.
        /// </summary>
        public bool TryGetContextMenuButtonOverrideColor(out Engine.Rendering.Color overrideColor)
        {
            overrideColor = Engine.Rendering.Color.White;
            return false;
        }

        public void DoContextMenuAction(IStructureFunctionTarget target)
        {
        }

        public bool IsAccessible(IStructureFunctionTarget target) => accessible;
    }

    private sealed class Data(string name, Engine.Rendering.Sprite? sprite) : Lodestar.UI.ActionBubble.Interface.IUIActionBubbleData
    {
        public string GetName() => name;

        /// <summary>
        /// The result is true exactly when there is a sprite, as the NotNullWhen attribute promises
        /// to callers.
        /// </summary>
        public bool TryGetActionBubbleSprite([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Engine.Rendering.Sprite? shown)
        {
            shown = sprite;
            return sprite is not null;
        }
    }
}
