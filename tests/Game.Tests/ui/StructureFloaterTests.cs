using System.Numerics;
using Engine.Scenes;
using Game.Tests.Presentation;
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

    [Fact]
    public void AnElementWiderThanTheScreenIsMovedOffTheLeftMarginOnly() =>
        Assert.Equal(new Vector2(30f, 0f), UIKeepInsideScreen.Offset(new Vector2(640, 360), new Vector2(1300, 40), new Vector2(0.5f, 0.5f), 1280, 720));

    [Fact]
    public void ShowingContentTwiceLeavesOnlyTheSecondInTheOneFloater()
    {
        using ShippedServices game = new();
        game.host.MakeCurrent();
        IUISelectionFloaterService service = game.Locate<UISelectionFloaterServiceLocator>().Get();
        FloaterAnchor anchor = new SceneObject("Anchor").AddComponent<FloaterAnchor>();

        SceneObject first = service.ShowFloater(game.Blueprint("blueprints/ui/Item Icon"), anchor);
        UISelectionFloater floater = Assert.IsType<UISelectionFloater>(((UISelectionFloaterService)service).selectionFloaterInstance);
        SceneObject second = service.ShowFloater(game.Blueprint("blueprints/ui/Item Stack Icon"), anchor);
        game.Step();

        Assert.Same(floater, ((UISelectionFloaterService)service).selectionFloaterInstance);
        Assert.True(Engine.Scenes.EngineObjectExtensions.IsDestroyed(first));
        Assert.Equal(1, floater.contentContainer!.sceneObject.childCount);
        Assert.Same(second, floater.contentContainer.sceneObject.GetChild(0));
        Assert.True(floater.root!.activeSelf);

        service.HideFloater();
        Assert.False(floater.root.activeSelf);
    }
}
