using System;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Game.Tests.Foundation;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Floater.Implementation;
using Lodestar.UI.HealthBar.Implementation;
using Lodestar.UI.HealthBar.Interface;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The shipped floating health bar over an anchor, bound to data a test changes; frames of 0.02 s.</summary>
public sealed class HealthBarTests : IDisposable
{
    private readonly ShippedGame game = new();
    private readonly Health data;
    private readonly UIFloatingHealthBar floater;

    public HealthBarTests()
    {
        IUICanvasService canvases = game.Asset<UICanvasServiceLocator>("assets/locators/UICanvasServiceLocator").Get();
        canvases.SetCurrentCanvasController(canvases.InstantiateCanvasController(game.host.content.LoadBlueprint("blueprints/ui/Game Canvas")));
        SceneObject target = new("Bramble Tangle");
        data = target.AddComponent<Health>();
        floater = game.host.content.LoadBlueprint("blueprints/ui/Floating Health Bar").Instantiate().GetComponent<UIFloatingHealthBar>()!;
        floater.Initialize(target.AddComponent<FloaterAnchor>());
        floater.GetHealthBar().SetData(data);
        Step();
    }

    public void Dispose() => game.Dispose();

    private UIHealthBar bar => floater.healthBar!;

    private void Step(int frames = 1) => game.backend.Step(frames, game.host);

    /// <summary>
    /// At full health the bar stays hidden; a harvest shows it, green over white, for 3 s; the white trail
    /// keeps the old health for about ten frames and then closes in on the new one.
    /// </summary>
    [Fact]
    public void AHarvestShowsTheBarForThreeSecondsWithTheTrailBehind()
    {
        Assert.Equal("Floater Layer", floater.sceneObject.parent!.name);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), bar.fill!.color);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), bar.burnFill!.color);
        Step(10);
        Assert.False(bar.isVisible);
        Assert.Equal(1f, bar.ratio);

        data.current = 2;
        Step();
        Assert.True(bar.isVisible);
        Assert.Equal(2f / 3f, bar.ratio, 5);
        Step(8);
        // a step of the way from the old health towards the new: 1 - 0.8^1.2 of it at 0.02 s a frame
        Assert.Equal(1f - ((1f / 3f) * (1f - MathF.Pow(0.8f, 1.2f))), bar.burnFillMask!.fillAmount, 3);
        Step(20);
        Assert.Equal(2f / 3f, bar.burnFillMask.fillAmount, 2);
        Step(115);
        Assert.True(bar.isVisible);
        Step(10);
        Assert.False(bar.isVisible);
        Assert.False(floater.IsDestroyed());
    }

    /// <summary>A one-blow clear from full health destroys the bar without showing it; a bar whose data is gone goes too.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBarGoesWithAOneBlowClearOrWithItsData(bool oneBlow)
    {
        if (oneBlow)
        {
            data.current = 0;
        }
        else
        {
            data.sceneObject.DestroySelf();
        }
        Step(2);
        Assert.True(bar.IsDestroyed());
        Assert.False(bar.isVisible && oneBlow);
    }

    /// <summary>With hiding at zero health, a clear after earlier harvests hides the bar half a second later.</summary>
    [Fact]
    public void AClearAfterHarvestsHidesTheBarHalfASecondLaterWhenAsked()
    {
        bar.hideWhenHealthIsZero = true;
        data.current = 1;
        Step(3);
        data.current = 0;
        Step();
        Assert.True(bar.isVisible);
        Step(24);
        Assert.True(bar.isVisible);
        Step(2);
        Assert.False(bar.isVisible);
        Assert.False(bar.IsDestroyed());
    }

    /// <summary>Three harvests of a board object, in green over white.</summary>
    private sealed class Health : Behaviour, IHealthBarData
    {
        internal int current = 3;

        public int CurrentHealth() => current;

        public int MaxHealth() => 3;

        public Color FillColor() => new(0f, 1f, 0f, 1f);

        public Color BurnInColor() => new(1f, 1f, 1f, 1f);
    }
}
